using Voxiderm.Engine;
using static Voxiderm.Tests.Storage.Fixtures;

namespace Voxiderm.Tests.Storage;

/// <summary>Files that cannot be a skin, imported as the game's file: a clear dialog, and nothing changes in the model or on disk.</summary>
public sealed class BadInputTests : IDisposable
{
    private readonly StorageHarness s = new();

    public void Dispose() => s.Dispose();

    private const string CantLocate = "Can't Locate MCPE Skin", WrongSize = "Unsupported Skin Size.";

    public static TheoryData<string, string> Cases => new()
    {
        { "empty file", CantLocate },
        { "text named .png", CantLocate },
        { "truncated PNG", CantLocate },
        { "PNG with a broken checksum", CantLocate },
        { "file larger than 8 MB", CantLocate },
        { "64x63", WrongSize },
        { "65x64", WrongSize },
        { "32x64", WrongSize },
        { "64x48", WrongSize },
        { "128x128", WrongSize },
        { "JPEG of 64x48", WrongSize },
        { "header announcing 100000x100000", WrongSize },
        { "no game folder", CantLocate },
    };

    private static byte[]? Content(string what) => what switch
    {
        "empty file" => [],
        "text named .png" => "this is not an image"u8.ToArray(),
        "truncated PNG" => Truncated(Png(64, 64, Red)),
        "PNG with a broken checksum" => BrokenChecksum(Png(64, 64, Red)),
        "file larger than 8 MB" => Png(64, 64, Red).Concat(new byte[ImageDecoder.MaxFileBytes]).ToArray(),
        "64x63" => Png(64, 63, Red),
        "65x64" => Png(65, 64, Red),
        "32x64" => Png(32, 64, Red),
        "64x48" => Png(64, 48, Red),
        "128x128" => Png(128, 128, Red),
        "JPEG of 64x48" => Jpeg(64, 48, Red),
        "header announcing 100000x100000" => Announcing(100_000, 100_000),
        _ => null,
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ABadGameFileIsReportedAndChangesNothing(string what, string title)
    {
        var bytes = Content(what);
        if (bytes != null)
        {
            Directory.CreateDirectory(s.gameFolder);
            File.WriteAllBytes(s.customSkin, bytes);
        }
        var h = s.Start();
        var before = StorageHarness.Texels(h.character.skin);
        var colorsBefore = h.character.CurrentPixelColors();
        var filesBefore = Snapshot(s.root, h.world);

        h.character.LoadMCPE();
        h.Step(3);

        var error = h.editor.view.errorCanvas;
        Assert.True(error.gameObject.activeSelf, $"no dialog for {what}");
        Assert.Equal(title, error.title.text);
        Assert.Equal(before, StorageHarness.Texels(h.character.skin));
        Assert.Equal(colorsBefore, h.character.CurrentPixelColors());
        Assert.Equal(filesBefore, Snapshot(s.root, h.world));
    }

    [Fact]
    public void A64x64JpegIsReadAsTheDecoderReadsPngOrJpeg()
    {
        Directory.CreateDirectory(s.gameFolder);
        File.WriteAllBytes(s.customSkin, Jpeg(64, 64, Red));
        var h = s.Start();
        h.character.LoadMCPE();
        Assert.False(h.editor.view.errorCanvas.gameObject.activeSelf);
        var c = h.character.skin.GetPixel32(20, 40);
        Assert.True(Math.Abs(c.r - Red.r) < 8 && Math.Abs(c.g - Red.g) < 8 && Math.Abs(c.b - Red.b) < 8 && c.a == 255, c.ToString());
    }

    /// <summary>Every file below the folder with its bytes, except the log and the settings, which may grow (written out first, so none is half-way).</summary>
    private static List<(string, string)> Snapshot(string root, World world)
    {
        Assert.True(world.Settings!.Flush());
        return Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .Where(f => !f.EndsWith("settings.json", StringComparison.Ordinal))
            .OrderBy(f => f, StringComparer.Ordinal)
            .Select(f => (f, Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f)))))
            .ToList();
    }
}
