namespace Voxiderm.Colour
{
    /// <summary>
    /// "Colours of this skin": every colour a texel of the skin has, of the texels its faces show and
    /// that are not wholly see-through, both layers, each once with the number of texels that have it.
    /// Most used first; colours used as often come in the order they are first met, reading the image
    /// from its top left row by row. At most <see cref="PaletteFile.MaxColours"/>, the most used.
    /// </summary>
    public static class SkinColours
    {
        public static List<(Color32 colour, int texels)> Of(SkinDocument skin)
        {
            var counts = new Dictionary<Color32, int>();
            var order = new List<Color32>();
            // The document counts its rows from the bottom; the image's top row is the last.
            for (int y = SkinDocument.Size - 1; y >= 0; y--)
                for (int x = 0; x < SkinDocument.Size; x++)
                {
                    if (!skin.Shows(x, y)) continue;
                    var c = skin.Get(x, y).ToColor32();
                    if (c.a == 0) continue;
                    if (counts.TryGetValue(c, out int n)) counts[c] = n + 1;
                    else
                    {
                        counts[c] = 1;
                        order.Add(c);
                    }
                }
            // OrderBy is a stable sort: equal counts keep the order first met.
            return order.OrderByDescending(c => counts[c]).Take(PaletteFile.MaxColours).Select(c => (c, counts[c])).ToList();
        }
    }
}
