using System.Text;
using Voxiderm.Engine;
using Voxiderm.Tests.Editor;

namespace Voxiderm.Tests.Colour;

/// <summary>The palette files painters trade, read and written.</summary>
public sealed class PaletteFileTests
{
    private static List<Color32> Codes(string codes) =>
        codes.Split(' ').Select(c => new Color32(Convert.ToByte(c[0..2], 16), Convert.ToByte(c[2..4], 16), Convert.ToByte(c[4..6], 16), c.Length > 6 ? Convert.ToByte(c[6..8], 16) : (byte)255)).ToList();

    // Each row: a file's name and text ("|" a line break), and the colours it holds (RRGGBB or RRGGBBAA).
    public static TheoryData<string, string, string> Readable => new()
    {
        { "named.gpl", "GIMP Palette|Name: Skin tones|Columns: 4|#|255   0   0\tRed|  0 128 255\tSky blue|", "FF0000 0080FF" },
        { "bare.gpl", "GIMP Palette|12 34 56|7 8 9|", "0C2238 070809" },
        { "comments.gpl", "GIMP Palette\r|# made by hand\r|\r|  1   2   3 name with spaces\r|# end\r|", "010203" },
        { "bom.gpl", "\uFEFFGIMP Palette|Name: x|255 255 255|", "FFFFFF" },
        // A file that says it is GIMP's is read as GIMP's, whatever its name.
        { "gimp.txt", "GIMP Palette|10 20 30|", "0A141E" },
        { "plain.hex", "ff0000|00FF00|0000ff|", "FF0000 00FF00 0000FF" },
        { "hashes.hex", "#3b99d8|\r|#AbCdEf", "3B99D8 ABCDEF" },
        { "paint.txt", "; paint.net Palette File|; Lines that start with a semicolon are comments|FFFF0000|80102030|;|ff00ff00|", "FF0000FF 10203080 00FF00FF" },
        { "short.txt", "; six digits are opaque|3B99D8|", "3B99D8" },
    };

    [Theory]
    [MemberData(nameof(Readable))]
    public void APaletteFileIsReadInItsFormat(string name, string text, string colours)
    {
        var read = PaletteFile.Parse(Encoding.UTF8.GetBytes(text.Replace('|', '\n')), PaletteFile.FormatOf(name), out var problem);
        Assert.Equal("", problem);
        Assert.Equal(Codes(colours), read);
    }

    // Each row: the format, and whether the file keeps the colours' opacity.
    [Theory]
    [InlineData("out.gpl", false)]
    [InlineData("out.hex", false)]
    [InlineData("out.txt", true)]
    public void WhatIsWrittenReadsBackAsTheSameColours(string name, bool keepsOpacity)
    {
        var colours = Codes("000000 FFFFFF 3B99D8 01020380 FEDCBA00");
        var format = PaletteFile.FormatOf(name);
        var text = PaletteFile.Write(colours, format, "My palette");
        var read = PaletteFile.Parse(Encoding.UTF8.GetBytes(text), format, out var problem);
        Assert.Equal("", problem);
        Assert.Equal(keepsOpacity ? colours : colours.Select(c => c with { a = 255 }).ToList(), read);
        if (format == PaletteFormat.Gimp) Assert.StartsWith("GIMP Palette\nName: My palette\n", text);
    }

    // Each row: a file that is no palette, and the words that say why.
    public static TheoryData<string, byte[], string> Broken => new()
    {
        { "words.hex", Encoding.UTF8.GetBytes("hello\nworld\n"), "line 1 reads \"hello\"" },
        { "seven.hex", Encoding.UTF8.GetBytes("ff0000\n1234567\n"), "line 2 reads \"1234567\"" },
        { "argb.hex", Encoding.UTF8.GetBytes("FFFF0000\n"), "line 1" },
        { "header.gpl", Encoding.UTF8.GetBytes("255 0 0\n"), "does not begin with \"GIMP Palette\"" },
        { "byte.gpl", Encoding.UTF8.GetBytes("GIMP Palette\n255 0 256\n"), "line 2 reads \"255 0 256\"" },
        { "two.gpl", Encoding.UTF8.GetBytes("GIMP Palette\n255 0\n"), "line 2" },
        { "comment.hex", Encoding.UTF8.GetBytes("; a Paint.NET comment is no hex line\nff0000\n"), "line 1" },
        { "letters.txt", Encoding.UTF8.GetBytes("; fine\nGG000000\n"), "line 2 reads \"GG000000\"" },
        { "empty.txt", Array.Empty<byte>(), "holds no colours" },
        { "comments.txt", Encoding.UTF8.GetBytes("; nothing but comments\n\n"), "holds no colours" },
        { "names.gpl", Encoding.UTF8.GetBytes("GIMP Palette\nName: empty\n"), "holds no colours" },
        { "picture.gpl", EditorHarness.Filled(new Color32(1, 2, 3, 255), 4, 4).EncodeToPNG(), "not a text file" },
        { "latin1.hex", new byte[] { 0x66, 0x66, 0xE9, 0x0A }, "not a text file" },
        { "many.hex", Encoding.UTF8.GetBytes(string.Concat(Enumerable.Range(0, PaletteFile.MaxColours + 1).Select(k => $"{k:x6}\n"))), "more than 1,024 colours" },
        { "huge.txt", Encoding.UTF8.GetBytes("FF000000\n" + new string(';', (int)PaletteFile.MaxBytes)), "larger than 1 MiB" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void AFileThatIsNoPaletteGivesNoColoursAndSaysWhy(string name, byte[] bytes, string why)
    {
        Assert.Null(PaletteFile.Parse(bytes, PaletteFile.FormatOf(name), out var problem));
        Assert.Contains(why, problem);
        Assert.EndsWith(".", problem);
    }

    [Fact]
    public void ExactlyTheMostColoursIsStillAPalette()
    {
        var text = string.Concat(Enumerable.Range(0, PaletteFile.MaxColours).Select(k => $"{k:x6}\n"));
        var read = PaletteFile.Parse(Encoding.UTF8.GetBytes(text), PaletteFormat.Hex, out _);
        Assert.Equal(PaletteFile.MaxColours, read!.Count);
        Assert.Equal(new Color32(0, 3, 0xFF, 255), read[^1]);
    }
}
