using Voxiderm.Platform;
using static Voxiderm.Tests.Storage.Fixtures;

namespace Voxiderm.Tests.Storage;

public sealed class ConvertTests : IDisposable
{
    private readonly StorageHarness s = new();

    public void Dispose() => s.Dispose();

    [Fact]
    public void ALegacySkinComesOutConvertedAndThroughTheCells()
    {
        var legacy = Image(64, 32, Red);
        legacy.SetPixel32(5, 3, Blue);
        string input = s.Write("old.png", legacy.EncodeToPNG());
        string output = Path.Combine(s.root, "new.png");
        var errors = new StringWriter();

        Assert.Equal(SkinConverter.Converted, SkinConverter.Run(input, output, errors));

        var skin = StorageHarness.Decode(output);
        Assert.Equal((64, 64), (skin.width, skin.height));
        Assert.Equal(Blue, skin.GetPixel32(5, 35));
        Assert.Equal(Blue, skin.GetPixel32(22, 3));
        Assert.Equal(Clear, skin.GetPixel32(0, 63)); // shown by no face
        Assert.Equal(Clear, skin.GetPixel32(0, 0));  // the second layer the old layout lacks
        Assert.Equal("", errors.ToString());
    }

    [Theory]
    [InlineData("text", "Can't Open Image", "cannot be read as a PNG or JPEG image")]
    [InlineData("64x48", "Unsupported Skin Size.", "We only support 64x32 or 64x64 skin.")]
    [InlineData("missing", "Can't Open Image", "missing.png was not found.")]
    public void ARefusedSkinIsExplainedAndNothingIsWritten(string what, string title, string text)
    {
        string input = what == "missing" ? Path.Combine(s.root, "missing.png")
            : s.Write("in.png", what == "text" ? "hello"u8.ToArray() : Png(64, 48, Red));
        string output = s.Write("out.png", "keep me"u8.ToArray());
        var errors = new StringWriter();

        Assert.Equal(SkinConverter.Refused, SkinConverter.Run(input, output, errors));

        var lines = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(title, lines[0]);
        Assert.Contains(text, lines[1]);
        Assert.Equal("keep me"u8.ToArray(), File.ReadAllBytes(output));
    }

    [Fact]
    public void AnOutputThatCannotBeWrittenIsExplained()
    {
        string input = s.Write("in.png", Png(64, 64, Red));
        var errors = new StringWriter();
        Assert.Equal(SkinConverter.CannotWrite, SkinConverter.Run(input, Path.Combine(s.root, "no-such-folder", "out.png"), errors));
        Assert.StartsWith("Can't Save Skin", errors.ToString());
        Assert.Contains("the folder does not exist", errors.ToString());
    }

    [Theory]
    [InlineData(new[] { "--convert", "in.png", "out.png" }, null)]
    [InlineData(new[] { "--convert", "in.png" }, "--convert needs an input and an output file")]
    [InlineData(new[] { "--convert", "in.png", "out.png", "skin.png" }, "--convert works alone")]
    public void TheConvertOptionTakesTwoFilesAndWorksAlone(string[] args, string? error)
    {
        var o = AppOptions.Parse(args, out var e);
        if (error == null) Assert.Equal(("in.png", "out.png", (string?)null), (o.convertIn, o.convertOut, e));
        else Assert.StartsWith(error, e);
    }
}
