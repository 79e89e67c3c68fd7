using Voxiderm.Authoring;
using Voxiderm.Engine;

namespace Voxiderm.Tests.Shell;

public class PanelArtTests
{
    public static TheoryData<string> Pictures => new() { "star", "tick", "folder" };

    private static Texture2D Draw(string picture) => picture switch
    {
        "star" => PanelArt.StarTexture(64),
        "tick" => PanelArt.TickTexture(64),
        _ => PanelArt.FolderTexture(),
    };

    private static Color32[] Texels(Texture2D t) =>
        Enumerable.Range(0, t.height).SelectMany(y => Enumerable.Range(0, t.width).Select(x => t.GetPixel32(x, y))).ToArray();

    [Theory]
    [MemberData(nameof(Pictures))]
    public void EveryCallGivesAPictureOfItsOwnThatAChangeToAnotherLeavesAlone(string picture)
    {
        var first = Draw(picture);
        var drawn = Texels(first);
        Assert.Contains(drawn, c => c.a == 255);
        Assert.Contains(drawn, c => c.a == 0);
        Assert.Contains(drawn, c => c.a is > 0 and < 255);

        for (int x = 0; x < first.width; x++)
            for (int y = 0; y < first.height; y++)
                first.SetPixel32(x, y, new Color32(1, 2, 3, 4));
        var second = Draw(picture);

        Assert.NotSame(first, second);
        Assert.Equal(drawn, Texels(second));
        Assert.False(second.pointFilter);
    }

    [Fact]
    public void TheTickRunsFromItsShortStrokeAtTheLowerLeftUpToTheRight()
    {
        var tick = PanelArt.TickTexture(64);

        // Texel y runs up: the long stroke ends near (0.85, 0.74) of the picture, the short one starts near (0.16, 0.52).
        Assert.Equal(255, tick.GetPixel32(54, 47).a);
        Assert.Equal(255, tick.GetPixel32(11, 33).a);
        Assert.Equal(0, tick.GetPixel32(47, 54).a);
        Assert.Equal(0, tick.GetPixel32(33, 11).a);
    }
}
