using System.Numerics;
using Main.Controller;
using Voxiderm.Authoring;
using Voxiderm.Engine;

namespace Voxiderm.Tests.Desktop;

public class AppIconTests
{
    private static readonly Color32 White = new(255, 255, 255, 255);

    private static Color32 Lit(Color32 c, Vector3 facing) =>
        DirectionalShade.Scale(c.ToColor(), ModelLookController.FaceLight.For(facing)).ToColor32();

    /// <summary>The default skin's head and head clothing texels, in the light of the top, the front and a side.</summary>
    private static HashSet<Color32> HeadColours()
    {
        var skin = BuiltInResources.Create().LoadImage("Skins/steve");
        var colours = new HashSet<Color32>();
        for (int u = 0; u < 64; u++)
            for (int v = 0; v < 16; v++)
                foreach (var facing in new[] { Vector3.UnitY, -Vector3.UnitZ, Vector3.UnitX })
                    colours.Add(Lit(skin.GetPixel32(u, 63 - v), facing));
        return colours;
    }

    [Theory]
    [InlineData(16)]
    [InlineData(32)]
    [InlineData(48)]
    [InlineData(64)]
    [InlineData(128)]
    [InlineData(256)]
    public void EachSizeShowsTheHeadInItsOwnColoursWithBothEyes(int size)
    {
        var icon = AppIcon.Draw(size);

        Assert.Equal((size, size), (icon.width, icon.height));
        var head = HeadColours();
        var shown = Enumerable.Range(0, size).SelectMany(x => Enumerable.Range(0, size).Select(y => icon.GetPixel32(x, y))).Where(c => c.a > 0).ToList();
        Assert.All(shown, c => Assert.Contains(c, head));
        Assert.All(shown, c => Assert.Equal(255, c.a));
        Assert.Equal(2, Patches(icon, Lit(White, -Vector3.UnitZ)));
        if (size >= 32)
        {
            // Seen from above, the block leaves the icon's corners clear.
            foreach (var (x, y) in new[] { (0, 0), (size - 1, 0), (0, size - 1), (size - 1, size - 1) })
                Assert.Equal(0, icon.GetPixel32(x, y).a);
            Assert.Contains(Lit(new Color32(104, 64, 38, 255), Vector3.UnitY), shown); // the hair on top
        }
    }

    /// <summary>How many separate patches (side by side, not only corner to corner) of one colour the image shows.</summary>
    private static int Patches(Texture2D image, Color32 colour)
    {
        var seen = new bool[image.width, image.height];
        int patches = 0;
        for (int x = 0; x < image.width; x++)
            for (int y = 0; y < image.height; y++)
            {
                if (seen[x, y] || image.GetPixel32(x, y) != colour) continue;
                patches++;
                var open = new Stack<(int, int)>([(x, y)]);
                seen[x, y] = true;
                while (open.TryPop(out var p))
                    foreach (var (nx, ny) in new[] { (p.Item1 + 1, p.Item2), (p.Item1 - 1, p.Item2), (p.Item1, p.Item2 + 1), (p.Item1, p.Item2 - 1) })
                        if (nx >= 0 && ny >= 0 && nx < image.width && ny < image.height && !seen[nx, ny] && image.GetPixel32(nx, ny) == colour)
                        {
                            seen[nx, ny] = true;
                            open.Push((nx, ny));
                        }
            }
        return patches;
    }
}
