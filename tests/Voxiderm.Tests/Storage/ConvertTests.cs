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

    /// <summary>A layered file: a red skin, a multiplying layer over the body's front and a hidden one over the head.</summary>
    private string Layered(string name)
    {
        var d = new SkinDocument();
        d.Replace(Image(64, 64, Red).ToPicture(), ArmVariant.Classic);
        var shade = d.AddLayer("Shade");
        d.SetLayerBlend(shade, LayerBlend.Multiply);
        d.SetLayerOpacity(shade, 0.5f);
        d.Set(21, 40, new Color(0.5f, 0.5f, 0.5f, 1));
        var hidden = d.AddLayer("Hidden");
        d.Set(9, 55, Color.Black);
        d.SetLayerVisible(hidden, false);
        return s.Write(name, OraFile.Encode(d.ToLayered()));
    }

    [Fact]
    public void ALayeredFileComesOutFlattenedAsSaveFlattensIt()
    {
        string input = Layered("layered.ora");
        string output = Path.Combine(s.root, "flat.png");
        var errors = new StringWriter();

        Assert.Equal(SkinConverter.Converted, SkinConverter.Run(input, output, errors));

        var opened = new SkinDocument();
        opened.Replace(OraFile.Read(input).skin!);
        var flat = StorageHarness.Decode(output);
        Assert.Equal(opened.ToPicture().ToRgbaTopDown(), flat.ToPicture().ToRgbaTopDown());
        // Shaded where the layer multiplies at half opacity, and the hidden layer left out.
        Assert.Equal(new Color32(165, 15, 23, 255), flat.GetPixel32(21, 40));
        Assert.Equal(Red, flat.GetPixel32(9, 55));
        Assert.Equal("", errors.ToString());
    }

    [Fact]
    public void ASkinWrittenAsALayeredFileHasALayerForTheInnerPartAndOneForTheClothing()
    {
        var skin = Image(64, 64, Red);
        skin.SetPixel32(21, 20, Blue);                   // the body's front, on the clothing
        string input = s.Write("skin.png", skin.EncodeToPNG());
        string output = Path.Combine(s.root, "skin.ora");

        Assert.Equal(SkinConverter.Converted, SkinConverter.Run(input, output, new StringWriter()));

        using var zip = new System.IO.Compression.ZipArchive(File.OpenRead(output));
        var stack = System.Xml.Linq.XDocument.Load(zip.GetEntry("stack.xml")!.Open());
        var parts = stack.Descendants("layer").Select(l => (string?)l.Attribute(System.Xml.Linq.XNamespace.Get(OraFile.Namespace) + "skin"));
        Assert.Equal(["clothing", "inner"], parts);
        var read = OraFile.Read(output);
        Assert.Empty(read.skin!.layers);
        Assert.Equal((Blue, Red), (read.skin.skin.GetPixel32(21, 20), read.skin.skin.GetPixel32(21, 40)));
    }

    [Fact]
    public void ARefusedLayeredFileIsExplainedExitsWithTwoAndNothingIsWritten()
    {
        string input = s.Write("bad.ora", "PK not really"u8.ToArray());
        string output = s.Write("out.png", "keep me"u8.ToArray());
        var errors = new StringWriter();

        Assert.Equal(SkinConverter.Refused, SkinConverter.Run(input, output, errors));

        var lines = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("Can't Open Image", lines[0]);
        Assert.Equal("bad.ora cannot be opened as a layered skin: it is not an OpenRaster file (not a zip).", lines[1]);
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
