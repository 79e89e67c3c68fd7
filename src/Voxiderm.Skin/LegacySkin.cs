namespace Voxiderm.Skin
{
    /// <summary>The game's older 64x32 skin layout, and its conversion into the 64x64 one.</summary>
    public static class LegacySkin
    {
        public const int Width = 64, Height = 32;

        /// <summary>
        /// Where the leg and arm areas of the lower half of a 64x32 image go in the 64x64 layout: each
        /// source texel (x, y) of a rectangle goes to (k − x, y), each 4-texel strip mirrored.
        /// </summary>
        private static readonly (int x0, int x1, int y0, int y1, int k)[] LimbCopies =
        {
            (0, 3, 0, 11, 27),    // leg, first side strip
            (4, 7, 0, 15, 27),    // leg, front strip and its top face
            (8, 11, 0, 11, 27),   // leg, second side strip
            (12, 15, 0, 11, 43),  // leg, back strip
            (8, 11, 12, 15, 35),  // leg, bottom face
            (40, 43, 0, 11, 83),  // arm, first side strip
            (44, 47, 0, 15, 83),  // arm, front strip and its top face
            (48, 51, 0, 11, 83),  // arm, second side strip
            (52, 55, 0, 11, 99),  // arm, back strip
            (48, 51, 12, 15, 91), // arm, bottom face
        };

        /// <summary>
        /// A 64x64 skin from a 64x32 one: the old image becomes the upper half, its leg and arm give
        /// the second leg and arm, and every other texel is transparent. Null for any other size.
        /// </summary>
        public static Picture? Convert(IPixels source)
        {
            if (source.width != Width || source.height != Height) return null;
            // A new image is transparent throughout.
            var skin = new Picture(SkinLayout.Size, SkinLayout.Size);
            for (int x = 0; x < Width; x++)
                for (int y = 0; y < Height; y++)
                    skin.SetPixel32(x, y + Height, source.GetPixel32(x, y));
            foreach (var (x0, x1, y0, y1, k) in LimbCopies)
                for (int x = x0; x <= x1; x++)
                    for (int y = y0; y <= y1; y++)
                        skin.SetPixel32(k - x, y, source.GetPixel32(x, y));
            return skin;
        }
    }
}
