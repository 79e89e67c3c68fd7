namespace Voxiderm.Model
{
    /// <summary>
    /// The hidden work layers that hold texels a face shows: a flattened export (the game's 64x64 PNG)
    /// leaves them out, which the export's check tells before it writes.
    /// </summary>
    public sealed class HiddenLayers
    {
        private readonly List<(string name, int texels)> found = new();

        /// <summary>Each hidden layer that holds any, bottom first, with how many texels it holds.</summary>
        public IReadOnlyList<(string name, int texels)> Layers => found;
        public int Count => found.Count;

        public static HiddenLayers Find(SkinDocument document)
        {
            var hidden = new HiddenLayers();
            foreach (var layer in document.layers)
            {
                if (layer.visible) continue;
                int held = 0;
                for (int y = 0; y < SkinDocument.Size; y++)
                    for (int x = 0; x < SkinDocument.Size; x++)
                        if (layer.Get(x, y).a > 0 && document.Shows(x, y)) held++;
                if (held > 0) hidden.found.Add((layer.name, held));
            }
            return hidden;
        }

        /// <summary>"The hidden layer "Shading" holds 12 texels; the export leaves it out."</summary>
        public string Message(string write)
        {
            bool one = Count == 1;
            var names = found.Select(l => $"\"{l.name}\"").ToList();
            string named = names.Count == 1 ? names[0] : string.Join(", ", names.Take(names.Count - 1)) + " and " + names[^1];
            int texels = found.Sum(l => l.texels);
            return $"The hidden layer{(one ? "" : "s")} {named} hold{(one ? "s" : "")} {texels} texel{(texels == 1 ? "" : "s")}; {write} leaves {(one ? "it" : "them")} out.";
        }
    }
}
