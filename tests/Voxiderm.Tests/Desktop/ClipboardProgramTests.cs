using System.Diagnostics;
using Voxiderm.Engine;
using Voxiderm.Platform;
using Voxiderm.Platform.Desktop;
using Voxiderm.Tests.EndToEnd;

namespace Voxiderm.Tests.Desktop;

/// <summary>
/// The desktop's clipboard through a real <c>xclip</c> on an X display of the test's own: a picture
/// copied here is an image/png other programs read, one another program put there is read here (a
/// file's name too), bounded in size; skipped without Xvfb or xclip.
/// </summary>
public sealed class ClipboardProgramTests(Display display) : IClassFixture<Display>
{
    private DesktopClipboard Clipboard()
    {
        Skip.If(display.name == null, display.whyMissing);
        var xclip = Display.FindOnPath("xclip");
        Skip.If(xclip == null, "xclip is not installed");
        return new DesktopClipboard(new HeadlessHost(), () => true, new Logger { WriteToStandardError = false }, ClipboardProgram.Xclip(xclip!, display.name));
    }

    /// <summary>Another program: xclip run by the test, giving it <paramref name="input"/>; its output.</summary>
    private byte[] Xclip(byte[]? input, params string[] args)
    {
        var psi = new ProcessStartInfo("xclip") { RedirectStandardInput = true, RedirectStandardOutput = input == null, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display.name;
        using var p = Process.Start(psi)!;
        if (input != null) p.StandardInput.BaseStream.Write(input);
        p.StandardInput.Close();
        var output = input == null ? ReadAll(p.StandardOutput.BaseStream) : [];
        Assert.True(p.WaitForExit(10_000), "xclip did not end");
        return output;
    }

    private static byte[] ReadAll(Stream s)
    {
        var m = new MemoryStream();
        s.CopyTo(m);
        return m.ToArray();
    }

    private static byte[] Png(int side) => Editor.EditorHarness.Filled(new Color32(200, 10, 90, 255), side, side).EncodeToPNG();

    [SkippableFact]
    public async Task APictureCopiedHereIsAnImagePngThatAnotherProgramReads()
    {
        var clipboard = Clipboard();
        var png = PieceFile.Encode(Picture.FromRgbaTopDown(2, 1, [1, 2, 3, 255, 4, 5, 6, 255]), 8, 48, null);
        clipboard.SetPicture(png);
        // The copy runs off the main thread; a read waits for it, as a paste right after a copy does.
        Assert.Equal(png, (await clipboard.Read()).picture);

        Assert.Contains("image/png", System.Text.Encoding.UTF8.GetString(Xclip(null, "-selection", "clipboard", "-o", "-t", "TARGETS")).Split('\n'));
        Assert.Equal(png, Xclip(null, "-selection", "clipboard", "-o", "-t", "image/png"));
    }

    [SkippableFact]
    public async Task APictureOrAFileNameAnotherProgramCopiedIsReadHereAndAHugePictureIsNot()
    {
        var clipboard = Clipboard();
        var png = Png(16);
        Xclip(png, "-selection", "clipboard", "-t", "image/png", "-i");
        var read = (await clipboard.Read());
        Assert.Equal(png, read.picture);

        Xclip("/home/someone/skin.png"u8.ToArray(), "-selection", "clipboard", "-i");
        read = (await clipboard.Read());
        Assert.Null(read.picture);
        Assert.Equal("/home/someone/skin.png", read.text);

        Xclip(new byte[ClipboardContent.MaxPictureBytes + 1], "-selection", "clipboard", "-t", "image/png", "-i");
        read = (await clipboard.Read());
        Assert.True(read.tooLarge);
        Assert.Null(read.picture);
    }
}
