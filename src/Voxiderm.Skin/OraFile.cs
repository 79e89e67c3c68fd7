using System.Globalization;
using System.IO.Compression;
using System.Text;
using System.Xml;

namespace Voxiderm.Skin;

/// <summary>Why a layered file could not be used.</summary>
public enum OraProblem
{
    None,
    /// <summary>No file of that name.</summary>
    Missing,
    /// <summary>A folder, a pipe or a device: refused unread.</summary>
    NotAFile,
    /// <summary>More bytes than the cap; refused unread.</summary>
    FileTooLarge,
    /// <summary>The file or a file in it cannot be read (damaged, truncated).</summary>
    Unreadable,
    /// <summary>Not a zip, or a zip without the OpenRaster mimetype and stack.</summary>
    NotOpenRaster,
    /// <summary>A path in the zip leaves its folder (<c>../</c>, absolute, backslashes).</summary>
    UnsafePath,
    /// <summary>It unpacks to more than the cap, or a file in it to more than it declares.</summary>
    TooLarge,
    /// <summary>Its stack.xml is not XML, too large or too deep, or lacks what it must say.</summary>
    BadStack,
    /// <summary>The picture, or a layer of it, is not of a skin's size.</summary>
    WrongSize,
    /// <summary>A layer's composite-op is one Voxiderm does not draw.</summary>
    UnknownBlend,
    /// <summary>A layer names a file the zip does not hold.</summary>
    MissingLayer,
    /// <summary>A layer's file cannot be read as a picture.</summary>
    BadLayer,
    /// <summary>More layers than a skin has.</summary>
    TooManyLayers,
}

/// <summary>
/// What reading a layered file came to: the skin with its layers, or the problem and the reason in
/// words (see <see cref="OraFile.Wording"/>). <see cref="olderLayout"/> says the picture was 64x32,
/// converted; <see cref="fingerprint"/> is the one Voxiderm's autosave wrote in it, if any.
/// </summary>
public sealed record OraRead(OraProblem problem, string reason, LayeredSkin? skin = null, bool olderLayout = false, byte[]? fingerprint = null)
{
    public bool loaded => skin != null;
}

/// <summary>
/// The OpenRaster file (<c>.ora</c>) that other paint programs open and save: a zip whose first entry
/// is <c>mimetype</c>, stored, holding <c>image/openraster</c>; <c>stack.xml</c>; one PNG a layer in
/// <c>data/</c>; <c>mergedimage.png</c>, the picture flattened; and <c>Thumbnails/thumbnail.png</c>.
/// Each layer is written with its name, visibility, opacity, composite-op and edit lock as the
/// standard names them; what it cannot say (which part of a texel a layer covers, which layers are
/// the skin's own, the arms) is in attributes of <see cref="Namespace"/>, which other programs keep
/// or ignore. The skin's own layers are written as two layers at the bottom (its inner part and its
/// clothing part), so every program sees the whole picture.
/// </summary>
/// <remarks>
/// Reading takes files of any program: a stack of 64x64 layers (or of 64x32, converted as the older
/// layout is) opens as work layers, nested stacks flattened in order with their visibility, opacity
/// and offset applied; a layer smaller than the picture is placed where its offset says. Everything
/// read is bounded: the file and what it unpacks to (by the sizes declared and by those found) at
/// <see cref="MaxBytes"/>, stack.xml at <see cref="MaxStackBytes"/> and <see cref="MaxDepth"/>
/// nested elements with no DTD, and at most <see cref="SkinDocument.MaxLayers"/> work layers.
/// </remarks>
public static class OraFile
{
    public const string MimeType = "image/openraster";
    public const string Extension = ".ora";

    /// <summary>The namespace of Voxiderm's own attributes in stack.xml.</summary>
    public const string Namespace = "https://voxiderm.invalid/ns/openraster/1";

    /// <summary>The most bytes a layered file has, and the most all its files unpack to together.</summary>
    public const long MaxBytes = 16 * 1024 * 1024;

    public const int MaxStackBytes = 1024 * 1024, MaxDepth = 32, MaxEntries = 1024;

    private const string Version = "0.0.5", SkinInner = "inner", SkinClothing = "clothing";
    private const int Size = SkinLayout.Size;

    /// <summary>Whether <paramref name="path"/> names a layered file, by its extension.</summary>
    public static bool IsLayered(string path) => path.EndsWith(Extension, StringComparison.OrdinalIgnoreCase);

    // ------------------------------------------------------------ writing

    /// <summary>
    /// The file's bytes for <paramref name="skin"/>, its merged image the skin as drawn (<see cref="LayeredSkin.Flatten"/>);
    /// with a <paramref name="fingerprint"/>, as the autosave keeps it.
    /// </summary>
    public static byte[] Encode(LayeredSkin skin, byte[]? fingerprint = null)
    {
        var flat = skin.Flatten().EncodeToPng();
        var inner = new Picture(Size, Size);
        var cloth = new Picture(Size, Size);
        for (int t = 0; t < Size * Size; t++)
            (Clothing[t] ? cloth : inner).SetPixel32(t % Size, t / Size, skin.skin.GetPixel32(t % Size, t / Size));

        var files = new List<(string path, byte[] png)> { ("data/inner.png", inner.EncodeToPng()), ("data/clothing.png", cloth.EncodeToPng()) };
        for (int k = 0; k < skin.layers.Count; k++) files.Add(($"data/layer{k + 1}.png", skin.layers[k].picture.EncodeToPng()));

        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true, entryNameEncoding: Encoding.UTF8))
        {
            // First and stored, so that the file's type is told from its first bytes.
            Add(zip, "mimetype", Encoding.ASCII.GetBytes(MimeType), CompressionLevel.NoCompression);
            Add(zip, "stack.xml", Stack(skin, fingerprint), CompressionLevel.Optimal);
            // PNGs are compressed already.
            foreach (var (path, png) in files) Add(zip, path, png, CompressionLevel.NoCompression);
            Add(zip, "Thumbnails/thumbnail.png", flat, CompressionLevel.NoCompression);
            Add(zip, "mergedimage.png", flat, CompressionLevel.NoCompression);
        }
        return buffer.ToArray();
    }

    private static readonly DateTimeOffset Written = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private static void Add(ZipArchive zip, string path, byte[] bytes, CompressionLevel level)
    {
        var entry = zip.CreateEntry(path, level);
        // The same skin makes the same file.
        entry.LastWriteTime = Written;
        using var s = entry.Open();
        s.Write(bytes);
    }

    private static byte[] Stack(LayeredSkin skin, byte[]? fingerprint)
    {
        var settings = new XmlWriterSettings { Encoding = new UTF8Encoding(false), Indent = true, IndentChars = "  " };
        using var text = new MemoryStream();
        using (var w = XmlWriter.Create(text, settings))
        {
            w.WriteStartDocument();
            w.WriteStartElement("image");
            w.WriteAttributeString("version", Version);
            w.WriteAttributeString("w", "64");
            w.WriteAttributeString("h", "64");
            w.WriteAttributeString("xmlns", "voxiderm", null, Namespace);
            w.WriteAttributeString("voxiderm", "arms", Namespace, skin.arms == ArmVariant.Slim ? "slim" : "classic");
            if (fingerprint != null) w.WriteAttributeString("voxiderm", "fingerprint", Namespace, Convert.ToHexStringLower(fingerprint));
            w.WriteStartElement("stack");
            // The first layer of a stack is its top one.
            for (int k = skin.layers.Count - 1; k >= 0; k--)
            {
                var sheet = skin.layers[k];
                Layer(w, sheet.properties, $"data/layer{k + 1}.png", selected: skin.paintLayer == k);
                w.WriteAttributeString("voxiderm", "cover", Namespace, CoverWord(sheet.properties.cover));
                if (sheet.id > 0) w.WriteAttributeString("voxiderm", "id", Namespace, sheet.id.ToString(CultureInfo.InvariantCulture));
                w.WriteEndElement();
            }
            Layer(w, new LayerProperties("Clothing layer"), "data/clothing.png", selected: false);
            w.WriteAttributeString("voxiderm", "skin", Namespace, SkinClothing);
            w.WriteEndElement();
            Layer(w, new LayerProperties("Inner layer"), "data/inner.png", selected: false);
            w.WriteAttributeString("voxiderm", "skin", Namespace, SkinInner);
            w.WriteEndElement();
            w.WriteEndElement();
            w.WriteEndElement();
            w.WriteEndDocument();
        }
        return text.ToArray();
    }

    private static void Layer(XmlWriter w, LayerProperties p, string src, bool selected)
    {
        w.WriteStartElement("layer");
        w.WriteAttributeString("name", p.name);
        w.WriteAttributeString("src", src);
        w.WriteAttributeString("x", "0");
        w.WriteAttributeString("y", "0");
        w.WriteAttributeString("visibility", p.visible ? "visible" : "hidden");
        // The shortest text that reads back as the same float.
        w.WriteAttributeString("opacity", p.opacity.ToString(CultureInfo.InvariantCulture));
        w.WriteAttributeString("composite-op", LayerBlending.CompositeOp(p.blend));
        w.WriteAttributeString("edit-locked", p.locked ? "true" : "false");
        if (selected) w.WriteAttributeString("selected", "true");
    }

    private static string CoverWord(LayerCover c) => c switch { LayerCover.Inner => "inner", LayerCover.Clothing => "clothing", _ => "both" };

    /// <summary>Which texels a clothing face shows; a texel is of the same part on either arms.</summary>
    private static readonly bool[] Clothing = ClothingTexels();

    private static bool[] ClothingTexels()
    {
        var map = new bool[Size * Size];
        foreach (var f in SkinLayout.AllFaces(ArmVariant.Classic).Where(f => f.isClothing))
            for (int i = 0; i < f.width; i++)
                for (int j = 0; j < f.height; j++)
                    map[f.skinX + i + (f.skinY + j) * Size] = true;
        return map;
    }

    // ------------------------------------------------------------ reading

    /// <summary>Reads the layered file at <paramref name="path"/>: only a regular file, and only within <see cref="MaxBytes"/>.</summary>
    public static OraRead Read(string path) => BoundedFile.TryReadAll(path, MaxBytes, out var bytes) switch
    {
        FileRead.Read => Decode(bytes),
        FileRead.Missing => new(OraProblem.Missing, "it does not exist"),
        FileRead.NotARegularFile => new(OraProblem.NotAFile, "it is not a regular file (a pipe, a device or a folder)"),
        FileRead.TooLarge => new(OraProblem.FileTooLarge, $"it is larger than {MaxBytes / (1024 * 1024)} MiB"),
        _ => new(OraProblem.Unreadable, "it cannot be read"),
    };

    /// <summary>The message a refused file is told with: its title and text.</summary>
    public static (string title, string text) Wording(OraRead read, string fileName) => read.problem switch
    {
        OraProblem.Missing => ("Can't Open Image", $"{fileName} was not found."),
        OraProblem.NotAFile => ("Can't Open Image", $"{fileName} is not a picture file: it is a folder, a pipe or a device."),
        _ => ("Can't Open Image", $"{fileName} cannot be opened as a layered skin: {read.reason}."),
    };

    /// <summary>A refusal met while reading, with its reason.</summary>
    private sealed class Refused(OraProblem problem, string reason) : Exception(reason)
    {
        public OraProblem problem { get; } = problem;
    }

    /// <summary>Reads a layered file's bytes; nothing is written anywhere.</summary>
    public static OraRead Decode(byte[] bytes)
    {
        if (bytes.Length > MaxBytes) return new(OraProblem.FileTooLarge, $"it is larger than {MaxBytes / (1024 * 1024)} MiB");
        try
        {
            using var zip = Open(bytes);
            return Read(zip);
        }
        catch (Refused r)
        {
            return new(r.problem, r.Message);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or NotSupportedException)
        {
            return new(OraProblem.Unreadable, "it is damaged");
        }
    }

    private static ZipArchive Open(byte[] bytes)
    {
        ZipArchive zip;
        try { zip = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read, leaveOpen: false, entryNameEncoding: Encoding.UTF8); }
        catch (InvalidDataException) { throw new Refused(OraProblem.NotOpenRaster, "it is not an OpenRaster file (not a zip)"); }
        if (zip.Entries.Count > MaxEntries) throw new Refused(OraProblem.TooLarge, $"it holds more than {MaxEntries} files");
        long declared = 0;
        foreach (var e in zip.Entries)
        {
            if (!SafePath(e.FullName)) throw new Refused(OraProblem.UnsafePath, $"it holds a path that leaves its folder ({Shown(e.FullName)})");
            declared += e.Length;
            if (e.Length < 0 || declared > MaxBytes) throw new Refused(OraProblem.TooLarge, $"it unpacks to more than {MaxBytes / (1024 * 1024)} MiB");
        }
        return zip;
    }

    /// <summary>A path inside the file that stays in it: relative, with forward slashes, and no part of it "..".</summary>
    internal static bool SafePath(string path)
    {
        if (path.Length == 0 || path.Length > 1024 || path[0] == '/' || path.IndexOfAny(['\\', '\0', ':']) >= 0) return false;
        var parts = path.Split('/');
        for (int k = 0; k < parts.Length; k++)
            if (parts[k] is ".." or "." || (parts[k].Length == 0 && k < parts.Length - 1)) return false;
        return true;
    }

    private static string Shown(string s) => s.Length <= 80 ? s : s[..80] + "…";

    /// <summary>An entry's bytes, at most <paramref name="cap"/> and exactly as many as it declares.</summary>
    private static byte[] Bytes(ZipArchiveEntry entry, long cap, string what)
    {
        if (entry.Length > cap) throw new Refused(OraProblem.TooLarge, $"{what} is larger than {Math.Max(1, cap / (1024 * 1024))} MiB");
        var bytes = new byte[entry.Length];
        using var s = entry.Open();
        int n = 0;
        while (n < bytes.Length && s.Read(bytes, n, bytes.Length - n) is var k and > 0) n += k;
        if (n < bytes.Length) throw new Refused(OraProblem.Unreadable, $"{what} is shorter than it declares");
        // Never more than the size declared is unpacked.
        if (s.Read(new byte[1], 0, 1) > 0) throw new Refused(OraProblem.TooLarge, $"{what} unpacks to more than it declares");
        // The unpacking stops at the size declared: a size that understates it shows in the checksum.
        if (Crc32(bytes) != entry.Crc32) throw new Refused(OraProblem.Unreadable, $"{what} does not unpack to the size and checksum it declares");
        return bytes;
    }

    private static readonly uint[] CrcTable = Enumerable.Range(0, 256).Select(n =>
    {
        uint c = (uint)n;
        for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    /// <summary>The zip's checksum (CRC-32, as IEEE 802.3 reckons it) of <paramref name="bytes"/>.</summary>
    private static uint Crc32(byte[] bytes)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in bytes) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return ~c;
    }

    /// <summary>A layer of the stack as read, before its picture.</summary>
    private sealed record Raw(LayerProperties properties, string src, int x, int y, string? skinPart, bool coverGiven, bool selected, int id);

    /// <summary>What a stack passes on to what it holds: visibility, opacity, offset.</summary>
    private readonly record struct Group(bool visible, float opacity, int x, int y);

    private static OraRead Read(ZipArchive zip)
    {
        var mimetype = zip.GetEntry("mimetype") ?? throw new Refused(OraProblem.NotOpenRaster, "it is not an OpenRaster file (no mimetype)");
        if (Encoding.ASCII.GetString(Bytes(mimetype, 256, "its mimetype")).Trim() != MimeType)
            throw new Refused(OraProblem.NotOpenRaster, $"it is not an OpenRaster file (its mimetype is not {MimeType})");
        var stackEntry = zip.GetEntry("stack.xml") ?? throw new Refused(OraProblem.NotOpenRaster, "it is not an OpenRaster file (no stack.xml)");
        if (stackEntry.Length > MaxStackBytes) throw new Refused(OraProblem.BadStack, $"its stack.xml is larger than {MaxStackBytes / 1024} KiB");
        var xml = Bytes(stackEntry, MaxStackBytes, "its stack.xml");

        var (w, h, arms, fingerprint, raws) = ParseStack(xml);
        if (!(w == Size && h is Size or LegacySkin.Height))
            throw new Refused(OraProblem.WrongSize, $"the picture is {w}x{h}, not a skin's 64x64 or 64x32");

        // Bottom first from here on.
        raws.Reverse();
        var pictures = raws.ConvertAll(r => Place(zip, r, w, h));
        var skin = new Picture(Size, Size);
        int own = 0;
        var parts = new HashSet<string>();
        // The skin's own layers are the marked ones at the very bottom, as Voxiderm writes them.
        while (own < raws.Count && raws[own] is { skinPart: { } part } r && parts.Add(part) && IsPlain(r.properties))
        {
            for (int t = 0; t < Size * Size; t++)
                if (Clothing[t] == (part == SkinClothing)) skin.SetPixel32(t % Size, t / Size, pictures[own].GetPixel32(t % Size, t / Size));
            own++;
        }
        int work = raws.Count - own;
        if (work > SkinDocument.MaxLayers) throw new Refused(OraProblem.TooManyLayers, $"it has more than {SkinDocument.MaxLayers} layers");
        var sheets = new List<LayerSheet>(work);
        int? paint = null;
        for (int k = own; k < raws.Count; k++)
        {
            var r = raws[k];
            // A layer of the skin's own moved among the others covers its own part.
            var p = !r.coverGiven && r.skinPart != null ? r.properties with { cover = r.skinPart == SkinClothing ? LayerCover.Clothing : LayerCover.Inner } : r.properties;
            sheets.Add(new LayerSheet(p, pictures[k], r.id));
            if (r.selected) paint = k - own;
        }
        // A file of another program: its top layer is painted on.
        if (paint == null && own == 0 && work > 0) paint = work - 1;
        var layered = new LayeredSkin(skin, arms ?? ArmVariant.Classic, sheets, paint);
        if (arms == null && h == Size) layered = new LayeredSkin(skin, ArmDetection.Detect(layered.Flatten()), sheets, paint);
        return new OraRead(OraProblem.None, "", layered, olderLayout: h == LegacySkin.Height, fingerprint);
    }

    private static bool IsPlain(LayerProperties p) => p.visible && p.opacity == 1f && p.blend == LayerBlend.Normal;

    /// <summary>The layer's picture on the whole skin: decoded, placed at its offset, a 64x32 one converted.</summary>
    private static Picture Place(ZipArchive zip, Raw r, int w, int h)
    {
        string what = $"its layer “{Shown(r.properties.name)}”";
        if (!SafePath(r.src)) throw new Refused(OraProblem.UnsafePath, $"{what} names a path that leaves its folder ({Shown(r.src)})");
        var entry = zip.GetEntry(r.src) ?? throw new Refused(OraProblem.MissingLayer, $"{what} names {Shown(r.src)}, which the file does not hold");
        var bytes = Bytes(entry, PictureDecoder.MaxFileBytes, what);
        switch (PictureDecoder.TryDecode(bytes, out var picture, Size))
        {
            case ImageError.TooLarge: throw new Refused(OraProblem.WrongSize, $"{what} is larger than the {w}x{h} picture");
            case not ImageError.None: throw new Refused(OraProblem.BadLayer, $"{what} cannot be read as a PNG image");
        }
        var p = picture!;
        if (r.x < 0 || r.y < 0 || r.x + p.width > w || r.y + p.height > h)
            throw new Refused(OraProblem.WrongSize, $"{what} is {p.width}x{p.height} at ({r.x}, {r.y}), beyond the {w}x{h} picture");
        var placed = new Picture(w, h);
        // Offsets count rows from the top; pictures count them from the bottom.
        for (int j = 0; j < p.height; j++)
            for (int i = 0; i < p.width; i++)
                placed.SetPixel32(r.x + i, h - 1 - (r.y + (p.height - 1 - j)), p.GetPixel32(i, j));
        return h == LegacySkin.Height ? LegacySkin.Convert(placed)! : placed;
    }

    // ------------------------------------------------------------ stack.xml

    private static (int w, int h, ArmVariant? arms, byte[]? fingerprint, List<Raw> topFirst) ParseStack(byte[] xml)
    {
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            MaxCharactersInDocument = MaxStackBytes,
            MaxCharactersFromEntities = 1024,
            IgnoreComments = true,
            IgnoreWhitespace = true,
            IgnoreProcessingInstructions = true,
        };
        try
        {
            using var r = XmlReader.Create(new MemoryStream(xml), settings);
            if (r.MoveToContent() != XmlNodeType.Element || r.LocalName != "image" || r.NamespaceURI != "")
                throw new Refused(OraProblem.BadStack, "its stack.xml does not describe an image");
            int w = Int(r, "w", null), h = Int(r, "h", null);
            ArmVariant? arms = r.GetAttribute("arms", Namespace) switch { "slim" => ArmVariant.Slim, "classic" => ArmVariant.Classic, _ => null };
            byte[]? fingerprint = null;
            if (r.GetAttribute("fingerprint", Namespace) is { Length: 64 } hex)
                try { fingerprint = Convert.FromHexString(hex); }
                catch (FormatException) { }
            var layers = new List<Raw>();
            bool stacked = false;
            if (!r.IsEmptyElement)
            {
                int depth = r.Depth;
                r.Read();
                while (!(r.NodeType == XmlNodeType.EndElement && r.Depth == depth) && !r.EOF)
                {
                    if (r.NodeType == XmlNodeType.Element && r.LocalName == "stack" && r.NamespaceURI == "" && !stacked)
                    {
                        stacked = true;
                        Children(r, GroupOf(r, new Group(true, 1f, 0, 0)), layers);
                    }
                    else if (r.NodeType == XmlNodeType.Element)
                    {
                        r.Skip();
                        continue;
                    }
                    r.Read();
                }
            }
            if (!stacked) throw new Refused(OraProblem.BadStack, "its stack.xml holds no stack");
            return (w, h, arms, fingerprint, layers);
        }
        catch (XmlException e)
        {
            throw new Refused(OraProblem.BadStack, $"its stack.xml cannot be read as XML ({e.Message.TrimEnd('.')})");
        }
    }

    /// <summary>The elements of the stack the reader stands on, in order; it is left on the stack's end.</summary>
    private static void Children(XmlReader r, Group group, List<Raw> layers)
    {
        if (r.IsEmptyElement) return;
        int depth = r.Depth;
        r.Read();
        while (!(r.NodeType == XmlNodeType.EndElement && r.Depth == depth))
        {
            if (r.EOF) throw new Refused(OraProblem.BadStack, "its stack.xml ends inside a stack");
            if (r.NodeType != XmlNodeType.Element)
            {
                r.Read();
                continue;
            }
            if (r.Depth > MaxDepth) throw new Refused(OraProblem.BadStack, $"its stack.xml nests more than {MaxDepth} deep");
            if (r.NamespaceURI == "" && r.LocalName == "stack")
            {
                Children(r, GroupOf(r, group), layers);
                r.Read();
                continue;
            }
            if (r.NamespaceURI == "" && r.LocalName == "layer")
            {
                layers.Add(LayerOf(r, group));
                if (layers.Count > SkinDocument.MaxLayers + 2) throw new Refused(OraProblem.TooManyLayers, $"it has more than {SkinDocument.MaxLayers} layers");
            }
            // Elements of other kinds (text, filters) are not drawn here.
            r.Skip();
        }
    }

    private static Group GroupOf(XmlReader r, Group outer)
    {
        string name = r.GetAttribute("name") is { Length: > 0 } n ? $"its group “{Shown(n)}”" : "a group of it";
        if (r.GetAttribute("composite-op") is { } op && op != "svg:src-over")
            throw new Refused(OraProblem.UnknownBlend, $"{name} uses the blend {Shown(op)}, which Voxiderm does not draw (it draws groups as normal)");
        return new Group(outer.visible && r.GetAttribute("visibility") != "hidden", outer.opacity * Opacity(r, name),
            checked(outer.x + Int(r, "x", 0)), checked(outer.y + Int(r, "y", 0)));
    }

    private static Raw LayerOf(XmlReader r, Group group)
    {
        string name = r.GetAttribute("name") ?? "Layer";
        string what = $"its layer “{Shown(name)}”";
        string src = r.GetAttribute("src") ?? throw new Refused(OraProblem.BadStack, $"{what} names no file");
        string op = r.GetAttribute("composite-op") ?? "svg:src-over";
        var blend = LayerBlending.FromCompositeOp(op)
            ?? throw new Refused(OraProblem.UnknownBlend, $"{what} uses the blend {Shown(op)}, which Voxiderm does not draw (only normal, multiply and screen)");
        string? coverWord = r.GetAttribute("cover", Namespace);
        var cover = coverWord switch { "inner" => LayerCover.Inner, "clothing" => LayerCover.Clothing, _ => LayerCover.Both };
        string? part = r.GetAttribute("skin", Namespace) switch { SkinInner => SkinInner, SkinClothing => SkinClothing, _ => null };
        int id = int.TryParse(r.GetAttribute("id", Namespace), NumberStyles.None, CultureInfo.InvariantCulture, out int i) && i > 0 ? i : 0;
        var p = new LayerProperties(name)
        {
            visible = group.visible && r.GetAttribute("visibility") != "hidden",
            opacity = group.opacity * Opacity(r, what),
            blend = blend,
            cover = cover,
            locked = r.GetAttribute("edit-locked") == "true",
        };
        return new Raw(p, src, checked(group.x + Int(r, "x", 0)), checked(group.y + Int(r, "y", 0)), part, coverWord != null,
            r.GetAttribute("selected") == "true", id);
    }

    private static float Opacity(XmlReader r, string what)
    {
        if (r.GetAttribute("opacity") is not { } text) return 1f;
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) || !double.IsFinite(v))
            throw new Refused(OraProblem.BadStack, $"{what} has an opacity that is not a number ({Shown(text)})");
        return (float)Math.Clamp(v, 0, 1);
    }

    private static int Int(XmlReader r, string attribute, int? otherwise)
    {
        var text = r.GetAttribute(attribute);
        if (text == null && otherwise is { } o) return o;
        if (text == null || !int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) || Math.Abs((long)v) > 1_000_000)
            throw new Refused(OraProblem.BadStack, $"its stack.xml gives {r.LocalName} a {attribute} that is not a whole number ({Shown(text ?? "none")})");
        return v;
    }
}
