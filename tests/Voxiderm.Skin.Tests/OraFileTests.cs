using System.IO.Compression;
using System.Text;
using System.Xml.Linq;
using static Voxiderm.Skin.Tests.LayerFixtures;

namespace Voxiderm.Skin.Tests;

/// <summary>The layered OpenRaster file: what Voxiderm writes against the standard, what it reads of other programs' files, and every file it refuses.</summary>
public sealed class OraFileTests
{
    private static readonly XNamespace Ours = OraFile.Namespace;

    /// <summary>A zip as another program writes one: the mimetype first and stored, then the files given.</summary>
    private static byte[] Zip(params (string name, byte[] bytes)[] files) => Zip(mimetype: true, files);

    private static byte[] Zip(bool mimetype, params (string name, byte[] bytes)[] files)
    {
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            if (mimetype) Add(zip, "mimetype", "image/openraster"u8.ToArray(), CompressionLevel.NoCompression);
            foreach (var (name, bytes) in files) Add(zip, name, bytes, CompressionLevel.Optimal);
        }
        return buffer.ToArray();
    }

    private static void Add(ZipArchive zip, string name, byte[] bytes, CompressionLevel level)
    {
        using var s = zip.CreateEntry(name, level).Open();
        s.Write(bytes);
    }

    private static byte[] Png(int w, int h, Color32 c)
    {
        var p = new Picture(w, h);
        for (int x = 0; x < w; x++)
            for (int y = 0; y < h; y++)
                p.SetPixel32(x, y, c);
        return p.EncodeToPng();
    }

    private static byte[] Xml(string stack, int w = 64, int h = 64) =>
        Encoding.UTF8.GetBytes($"<?xml version='1.0' encoding='UTF-8'?>\n<image version=\"0.0.3\" w=\"{w}\" h=\"{h}\"><stack>{stack}</stack></image>");

    // ------------------------------------------------------------ written

    [Fact]
    public void AWrittenFileIsWhatTheStandardSays()
    {
        var d = ThreeLayers();
        d.SetLayerVisible(d.layers[2], false);
        d.SetLayerLocked(d.layers[0], true);
        d.ChoosePaintLayer(d.layers[1]);
        var bytes = OraFile.Encode(d.ToLayered());

        // The first local header: "mimetype", stored (method 0), no extra field, its text right after the name.
        Assert.Equal("PK\u0003\u0004", Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(0, BitConverter.ToUInt16(bytes, 8));
        Assert.Equal((16u, 16u), (BitConverter.ToUInt32(bytes, 18), BitConverter.ToUInt32(bytes, 22)));
        Assert.Equal((8, 0), (BitConverter.ToUInt16(bytes, 26), BitConverter.ToUInt16(bytes, 28)));
        Assert.Equal("mimetypeimage/openraster", Encoding.ASCII.GetString(bytes, 30, 24));

        using var zip = new ZipArchive(new MemoryStream(bytes));
        Assert.Equal("mimetype", zip.Entries[0].FullName);
        var stack = XDocument.Load(zip.GetEntry("stack.xml")!.Open()).Root!;
        Assert.Equal(("image", "64", "64"), (stack.Name.LocalName, (string?)stack.Attribute("w"), (string?)stack.Attribute("h")));
        Assert.StartsWith("0.0.", (string?)stack.Attribute("version"));
        Assert.Equal("classic", (string?)stack.Attribute(Ours + "arms"));
        var layers = Assert.Single(stack.Elements("stack")).Elements("layer").ToList();
        // Top first, the skin's own two at the bottom, each with the standard's attributes.
        Assert.Equal(["Light", "Shade", "Base", "Clothing layer", "Inner layer"], layers.Select(l => (string?)l.Attribute("name")));
        Assert.Equal(["svg:screen", "svg:multiply", "svg:src-over", "svg:src-over", "svg:src-over"], layers.Select(l => (string?)l.Attribute("composite-op")));
        Assert.Equal(["hidden", "visible", "visible", "visible", "visible"], layers.Select(l => (string?)l.Attribute("visibility")));
        Assert.Equal(["1", "0.5", "1", "1", "1"], layers.Select(l => (string?)l.Attribute("opacity")));
        Assert.Equal(["false", "false", "true", "false", "false"], layers.Select(l => (string?)l.Attribute("edit-locked")));
        Assert.Equal(["both", "inner", "both", null, null], layers.Select(l => (string?)l.Attribute(Ours + "cover")));
        Assert.Equal([null, null, null, "clothing", "inner"], layers.Select(l => (string?)l.Attribute(Ours + "skin")));
        Assert.Equal("true", (string?)layers[1].Attribute("selected"));
        Assert.All(layers, l => Assert.Equal(("0", "0"), ((string?)l.Attribute("x"), (string?)l.Attribute("y"))));

        // One PNG a layer, each the layer's texels; the merged image is the skin as drawn, and so is the thumbnail.
        Picture Entry(string name) => PictureDecoder.TryDecode(ReadAll(zip.GetEntry(name)!), out var p) == ImageError.None ? p! : throw new Exception(name);
        Assert.Equal(d.layers[1].ToPicture().ToRgbaTopDown(), Entry((string)layers[1].Attribute("src")!).ToRgbaTopDown());
        Assert.Equal(d.ToPicture().ToRgbaTopDown(), Entry("mergedimage.png").ToRgbaTopDown());
        var thumbnail = Entry("Thumbnails/thumbnail.png");
        Assert.True(thumbnail.width <= 256 && thumbnail.height <= 256);
        Assert.Equal(new Color32(100, 100, 100, 255), Entry("data/inner.png").GetPixel32(Inner.x, Inner.y));
        Assert.Equal(new Color32(0, 0, 0, 0), Entry("data/inner.png").GetPixel32(Cloth.x, Cloth.y));
        Assert.Equal(new Color32(100, 100, 100, 255), Entry("data/clothing.png").GetPixel32(Cloth.x, Cloth.y));
    }

    private static byte[] ReadAll(ZipArchiveEntry e)
    {
        using var s = e.Open();
        var m = new MemoryStream();
        s.CopyTo(m);
        return m.ToArray();
    }

    private static string Layers(LayeredSkin l) => string.Join("\n",
        new[] { $"{l.arms} paint {l.paintLayer} {Convert.ToHexString(l.skin.ToRgbaTopDown())}" }
            .Concat(l.layers.Select(s => $"{s.properties} {Convert.ToHexString(s.picture.ToRgbaTopDown())}")));

    [Fact]
    public void AFileWrittenOpenedChangedSavedAndReopenedHoldsEachLayerAsItWas()
    {
        var d = ThreeLayers();
        d.Change("Arms", () => d.SetArms(ArmVariant.Slim));
        var first = OraFile.Decode(OraFile.Encode(d.ToLayered()));
        Assert.Equal(OraProblem.None, first.problem);
        Assert.Equal(Layers(d.ToLayered()), Layers(first.skin!));

        var opened = new SkinDocument();
        opened.Replace(first.skin!);
        // Composed from the file's 8-bit layers, the skin looks as it did to within a level.
        Assert.All(d.ToPicture().ToRgbaTopDown().Zip(opened.ToPicture().ToRgbaTopDown()), p => Assert.InRange(p.First - p.Second, -1, 1));
        Paint(opened, opened.layers[2], Inner, new Color(0.2f, 0.4f, 0.6f, 0.8f));
        opened.SetLayerVisible(opened.layers[0], false);
        opened.SetLayerOpacity(opened.layers[1], 0.3f);
        // What XML cannot hold (a tab, half a character) is left out of a name.
        opened.RenameLayer(opened.layers[2], "Glanz <&>\t \"licht\" \uD800");
        Assert.Equal("Glanz <&> \"licht\" \uFFFD", opened.layers[2].name);
        opened.SetLayerLocked(opened.layers[2], true);
        opened.MoveLayer(opened.layers[0], 2);
        opened.ChoosePaintLayer(null);

        var second = OraFile.Decode(OraFile.Encode(opened.ToLayered()));
        Assert.Equal(Layers(opened.ToLayered()), Layers(second.skin!));
        Assert.NotEqual(Layers(first.skin!), Layers(second.skin!));
    }

    [Fact]
    public void AFileInTheLayoutOtherProgramsWriteOpensAsWorkLayersInOrder()
    {
        var stack = """
            <layer name="Highlights" src="data/layer003.png" composite-op="svg:screen" visibility="hidden" x="0" y="0"/>
            <stack name="Shading" opacity="0.5" visibility="visible" composite-op="svg:src-over" isolation="isolate" x="16" y="20">
              <stack name="Body">
                <layer name="Shadow" src="data/layer002.png" composite-op="svg:multiply" opacity="1.0" x="4" y="0" selected="false"/>
              </stack>
            </stack>
            <layer name="Colours" src="data/layer001.png" opacity="0.5" composite-op="svg:src-over" edit-locked="true"/>
            <layer name="Background" src="data/layer000.png"/>
            """;
        var bytes = Zip(("stack.xml", Xml(stack)),
            ("data/layer000.png", Png(64, 64, new Color32(200, 200, 200, 255))),
            ("data/layer001.png", Png(64, 64, new Color32(255, 0, 0, 255))),
            ("data/layer002.png", Png(8, 12, new Color32(128, 128, 128, 255))),  // cropped to what it holds
            ("data/layer003.png", Png(64, 64, new Color32(255, 255, 255, 255))),
            ("mergedimage.png", Png(64, 64, new Color32(0, 0, 0, 255))));

        var read = OraFile.Decode(bytes);

        Assert.Equal(OraProblem.None, read.problem);
        var skin = read.skin!;
        Assert.Equal(["Background", "Colours", "Shadow", "Highlights"], skin.layers.Select(l => l.properties.name));
        Assert.Equal([1f, 0.5f, 0.5f, 1f], skin.layers.Select(l => l.properties.opacity));
        Assert.Equal([LayerBlend.Normal, LayerBlend.Normal, LayerBlend.Multiply, LayerBlend.Screen], skin.layers.Select(l => l.properties.blend));
        Assert.Equal([true, true, true, false], skin.layers.Select(l => l.properties.visible));
        Assert.Equal([false, true, false, false], skin.layers.Select(l => l.properties.locked));
        Assert.Equal((3, ArmVariant.Classic, false), (skin.paintLayer, skin.arms, read.olderLayout));
        // The shadow lies where its group's offset and its own say: columns 20..27, rows 20..31 from the top (the body's front).
        var shadow = skin.layers[2].picture;
        Assert.Equal(new Color32(128, 128, 128, 255), shadow.GetPixel32(20, 63 - 20));
        Assert.Equal(new Color32(128, 128, 128, 255), shadow.GetPixel32(27, 63 - 31));
        Assert.Equal(0, shadow.GetPixel32(19, 63 - 20).a);
        Assert.Equal(0, shadow.GetPixel32(20, 63 - 32).a);

        // Drawn: the grey, half the red over it, the shadow at half multiplying where it lies; the hidden highlights nowhere.
        var d = new SkinDocument();
        d.Replace(skin);
        var red = LayerBlending.Over(Color.FromBytes(200, 200, 200), Color.Red, 0.5f, LayerBlend.Normal);
        Assert.Equal(red.ToColor32(), d.Get(Cloth.x, Cloth.y).ToColor32());
        Assert.Equal(LayerBlending.Over(red, Color.FromBytes(128, 128, 128), 0.5f, LayerBlend.Multiply).ToColor32(), d.Get(21, 63 - 25).ToColor32());
    }

    [Fact]
    public void AFileOf64x32LayersIsConvertedLayerByLayer()
    {
        var old = new Picture(64, 32);
        old.SetPixel32(5, 3, new Color32(0, 0, 255, 255));                   // the leg's front, as the older layout has it
        var bytes = Zip(("stack.xml", Xml("""<layer name="Legs" src="data/a.png" composite-op="svg:multiply"/>""", 64, 32)), ("data/a.png", old.EncodeToPng()));

        var read = OraFile.Decode(bytes);

        Assert.True(read.olderLayout);
        var layer = Assert.Single(read.skin!.layers);
        Assert.Equal(LegacySkin.Convert(old)!.ToRgbaTopDown(), layer.picture.ToRgbaTopDown());
        Assert.Equal(new Color32(0, 0, 255, 255), layer.picture.GetPixel32(22, 3));    // the other leg, made from it
    }

    // ------------------------------------------------------------ refused

    private static readonly byte[] Red = Png(64, 64, new Color32(255, 0, 0, 255));

    private static byte[] One(string layer, string src = "data/a.png", byte[]? png = null, int w = 64, int h = 64) =>
        Zip(("stack.xml", Xml(layer.Replace("SRC", src), w, h)), (src, png ?? Red));

    private const string Plain = """<layer name="Paint" src="SRC"/>""";

    public static TheoryData<string, OraProblem, string> Broken => new()
    {
        { "a layer of another size", OraProblem.WrongSize, "“Paint” is larger than the 64x64 picture" },
        { "a layer beyond the picture", OraProblem.WrongSize, "“Paint” is 32x32 at (40, 0), beyond the 64x64 picture" },
        { "a picture of another size", OraProblem.WrongSize, "the picture is 128x128" },
        { "a blend not drawn", OraProblem.UnknownBlend, "“Paint” uses the blend svg:overlay" },
        { "a group's blend not drawn", OraProblem.UnknownBlend, "uses the blend svg:color-dodge" },
        { "a missing layer file", OraProblem.MissingLayer, "“Paint” names data/none.png, which the file does not hold" },
        { "a layer that is no picture", OraProblem.BadLayer, "“Paint” cannot be read as a PNG image" },
        { "a zip bomb", OraProblem.TooLarge, "unpacks to more than 16 MiB" },
        { "a size that lies", OraProblem.Unreadable, "“Paint” does not unpack to the size and checksum it declares" },
        { "a path up out of the folder", OraProblem.UnsafePath, "leaves its folder (data/../../evil.png)" },
        { "an absolute path", OraProblem.UnsafePath, "leaves its folder (/etc/passwd)" },
        { "a file beside the layers outside the folder", OraProblem.UnsafePath, "leaves its folder (../notes.txt)" },
        { "backslashes", OraProblem.UnsafePath, @"leaves its folder (data\a.png)" },
        { "a stack that is not XML", OraProblem.BadStack, "its stack.xml cannot be read as XML (" },
        { "a stack with a DTD", OraProblem.BadStack, "DTD" },
        { "a stack too large", OraProblem.BadStack, "stack.xml is larger than 1024 KiB" },
        { "a stack too deep", OraProblem.BadStack, "nests more than 32 deep" },
        { "too many layers", OraProblem.TooManyLayers, "more than 64 layers" },
        { "one layer too many", OraProblem.TooManyLayers, "more than 64 layers" },
        { "not a zip", OraProblem.NotOpenRaster, "not an OpenRaster file (not a zip)" },
        { "no mimetype", OraProblem.NotOpenRaster, "no mimetype" },
        { "an opacity that is no number", OraProblem.BadStack, "opacity that is not a number (half)" },
    };

    private static byte[] BrokenFile(string what) => what switch
    {
        "a layer of another size" => One(Plain, png: Png(128, 128, new Color32(1, 2, 3, 255))),
        "a layer beyond the picture" => One("""<layer name="Paint" src="SRC" x="40" y="0"/>""", png: Png(32, 32, new Color32(1, 2, 3, 255))),
        "a picture of another size" => One(Plain, w: 128, h: 128),
        "a blend not drawn" => One("""<layer name="Paint" src="SRC" composite-op="svg:overlay"/>"""),
        "a group's blend not drawn" => One("""<stack composite-op="svg:color-dodge"><layer name="Paint" src="SRC"/></stack>"""),
        "a missing layer file" => Zip(("stack.xml", Xml("""<layer name="Paint" src="data/none.png"/>""")), ("data/a.png", Red)),
        "a layer that is no picture" => One(Plain, png: "not a picture"u8.ToArray()),
        "a zip bomb" => Zip(("stack.xml", Xml(Plain.Replace("SRC", "data/a.png"))), ("data/a.png", Red), ("data/filler.bin", new byte[17 * 1024 * 1024])),
        "a size that lies" => Understated(One(Plain), "data/a.png"),
        "a path up out of the folder" => One(Plain, src: "data/../../evil.png"),
        "an absolute path" => Zip(("stack.xml", Xml(Plain.Replace("SRC", "/etc/passwd")))),
        "a file beside the layers outside the folder" => Zip(("stack.xml", Xml(Plain.Replace("SRC", "data/a.png"))), ("data/a.png", Red), ("../notes.txt", "hello"u8.ToArray())),
        "backslashes" => One(Plain, src: @"data\a.png"),
        "a stack that is not XML" => Zip(("stack.xml", "<image w='64' h='64'><stack><layer"u8.ToArray())),
        "a stack with a DTD" => Zip(("stack.xml", Encoding.UTF8.GetBytes(
            "<?xml version='1.0'?><!DOCTYPE image [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;\">]><image w='64' h='64'><stack><layer name='&b;' src='data/a.png'/></stack></image>")), ("data/a.png", Red)),
        "a stack too large" => One(Plain + "<!--" + new string('x', 1024 * 1024) + "-->"),
        "a stack too deep" => One(string.Concat(Enumerable.Repeat("<stack>", 40)) + Plain + string.Concat(Enumerable.Repeat("</stack>", 40))),
        // Counted before any is read: none of these files is there.
        "too many layers" => One(string.Concat(Enumerable.Repeat(Plain.Replace("SRC", "data/none.png"), 1000))),
        "one layer too many" => One(string.Concat(Enumerable.Repeat(Plain, SkinDocument.MaxLayers + 1))),
        "not a zip" => Red,
        "no mimetype" => Zip(mimetype: false, ("stack.xml", Xml(Plain.Replace("SRC", "data/a.png"))), ("data/a.png", Red)),
        _ => One("""<layer name="Paint" src="SRC" opacity="half"/>"""),
    };

    /// <summary>The zip with the size <paramref name="name"/> declares (in its local and its central header) made smaller than it unpacks to.</summary>
    private static byte[] Understated(byte[] zip, string name)
    {
        var bytes = (byte[])zip.Clone();
        var key = Encoding.ASCII.GetBytes(name);
        for (int at = 0; at + 4 <= bytes.Length; at++)
        {
            uint signature = BitConverter.ToUInt32(bytes, at);
            // The uncompressed size is 22 bytes into a local header and 24 into a central one; the name follows at 30 and 46.
            int size = signature == 0x04034b50 ? 22 : signature == 0x02014b50 ? 24 : -1;
            int nameAt = signature == 0x04034b50 ? 30 : 46;
            if (size < 0 || at + nameAt + key.Length > bytes.Length || !bytes.AsSpan(at + nameAt, key.Length).SequenceEqual(key)) continue;
            BitConverter.GetBytes(BitConverter.ToUInt32(bytes, at + size) - 10).CopyTo(bytes, at + size);
        }
        return bytes;
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void EachBrokenFileIsRefusedWithAClearReason(string what, OraProblem problem, string reason)
    {
        var read = OraFile.Decode(BrokenFile(what));
        Assert.Equal((problem, (LayeredSkin?)null), (read.problem, read.skin));
        Assert.Contains(reason, read.reason);
        var (title, text) = OraFile.Wording(read, "shaded.ora");
        Assert.Equal("Can't Open Image", title);
        Assert.StartsWith("shaded.ora cannot be opened as a layered skin: ", text);
    }

    [Fact]
    public void AFileOnDiskIsReadOnlyWhenItIsARegularFileWithinTheCap()
    {
        var folder = Directory.CreateTempSubdirectory("voxiderm-ora-").FullName;
        try
        {
            Assert.Equal(OraProblem.Missing, OraFile.Read(Path.Combine(folder, "none.ora")).problem);
            Assert.Equal(OraProblem.NotAFile, OraFile.Read(folder).problem);
            string big = Path.Combine(folder, "big.ora");
            using (var f = File.Create(big)) f.SetLength(OraFile.MaxBytes + 1);
            Assert.Equal(OraProblem.FileTooLarge, OraFile.Read(big).problem);
            string good = Path.Combine(folder, "good.ora");
            File.WriteAllBytes(good, OraFile.Encode(ThreeLayers().ToLayered()));
            Assert.Equal(3, OraFile.Read(good).skin!.layers.Count);
        }
        finally { Directory.Delete(folder, true); }
    }
}
