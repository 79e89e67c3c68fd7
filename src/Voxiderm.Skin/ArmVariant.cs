
namespace Voxiderm.Skin
{
    /// <summary>The two shapes of the model's arms: 4 texels wide, or 3 wide on the slim model.</summary>
    public enum ArmVariant { Classic, Slim }

    /// <summary>Which arms a skin image was painted for, told by the texels only a classic arm shows.</summary>
    public static class ArmDetection
    {
        /// <summary>
        /// The texels of the inner layer that only a classic arm covers and that decide: image columns
        /// 54..55 of rows 20..31 (the right arm's back) and columns 46..47 of rows 52..63 (the left
        /// arm's back), as (x, first row, last row) with rows counted from the top.
        /// </summary>
        private static readonly (int x0, int x1, int v0, int v1)[] ClassicOnly = { (54, 55, 20, 31), (46, 47, 52, 63) };

        /// <summary>
        /// Slim when every deciding texel of a 64x64 image is fully transparent, classic otherwise
        /// (and for an image of any other size: a 64x32 skin has classic arms).
        /// </summary>
        public static ArmVariant Detect(IPixels image)
        {
            if (image.width != SkinLayout.Size || image.height != SkinLayout.Size) return ArmVariant.Classic;
            foreach (var (x0, x1, v0, v1) in ClassicOnly)
                for (int x = x0; x <= x1; x++)
                    for (int v = v0; v <= v1; v++)
                        // Texel rows run from the bottom of the image.
                        if (image.GetPixel32(x, SkinLayout.Size - 1 - v).a != 0) return ArmVariant.Classic;
            return ArmVariant.Slim;
        }
    }
}
