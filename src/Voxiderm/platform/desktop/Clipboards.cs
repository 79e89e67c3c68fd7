using System.Diagnostics;
using Voxiderm.Engine;

namespace Voxiderm.Platform.Desktop;

/// <summary>
/// The desktop's clipboard. Text goes through the host window, as a text field's copy and paste
/// do. A picture goes through the clipboard program of the session when the desktop's programs may
/// run: <c>wl-copy</c>/<c>wl-paste</c> under Wayland, <c>xclip</c> under X, each started without a
/// shell and read off the main thread, so a picture copied here pastes in an image editor and one
/// copied there pastes here. <c>xsel</c> carries text only: with it, as with no program at all, a
/// copied picture stays in the app's own clipboard (<see cref="InAppClipboard"/>). A program that
/// fails or does not answer in time leaves the paste to the app's own clipboard too.
/// </summary>
public sealed class DesktopClipboard : IClipboard
{
    private readonly IHost host;
    private readonly Func<bool> programsAllowed;
    private readonly Logger log;
    private readonly InAppClipboard inApp;
    private ClipboardProgram? program;
    private bool looked;
    // Reads wait for the copy before them: a paste right after a copy finds what was copied.
    private Task written = Task.CompletedTask;

    /// <param name="program">The clipboard program to use, in place of the one the session's own would be (tests).</param>
    public DesktopClipboard(IHost host, Func<bool> programsAllowed, Logger log, ClipboardProgram? program = null)
    {
        this.host = host;
        this.programsAllowed = programsAllowed;
        this.log = log;
        (this.program, looked) = (program, program != null);
        inApp = new InAppClipboard(() => program is { carriesPictures: false } p ? p.ReadText() : host.GetClipboardText(),
            text => host.SetClipboardText(text));
    }

    /// <summary>The clipboard program used, or null for none (the desktop's programs may not run, or none is installed).</summary>
    public ClipboardProgram? Program
    {
        get
        {
            if (!programsAllowed()) return null;
            if (!looked) (program, looked) = (ClipboardProgram.Find(), true);
            return program;
        }
    }

    public string? GetText() => host.GetClipboardText();

    public void SetText(string text) => inApp.SetText(text);

    public void SetPicture(byte[] png)
    {
        var p = Program;
        if (p is not { carriesPictures: true })
        {
            inApp.SetPicture(png);
            return;
        }
        // Kept here as well: a program that fails leaves the paste to it.
        inApp.Hold(png);
        var before = written;
        written = Task.Run(async () =>
        {
            await before.ConfigureAwait(false);
            if (p.CopyPicture(png) is { } why) log.Info($"{p.name} did not take the picture ({why}); it is pasted from the app's own clipboard");
        });
    }

    public Task<ClipboardContent> Read()
    {
        var p = Program;
        if (p == null) return inApp.Read();
        if (!p.carriesPictures) return Task.Run(() => inApp.Read());
        var before = written;
        var held = inApp.held;
        return Task.Run(async () =>
        {
            await before.ConfigureAwait(false);
            var found = p.Read();
            if (found == null) log.Info($"{p.name} did not answer; pasting from the app's own clipboard");
            // An empty answer too: the clipboard's owner may have gone (a program that copied and quit).
            return found is { picture: null, text: null or "", tooLarge: false } or null
                ? new ClipboardContent(picture: held)
                : found;
        });
    }
}

/// <summary>
/// The app's own clipboard: text through <paramref name="readText"/> and <paramref name="writeText"/>
/// (the host window's), and the last picture put on it, which a paste takes for as long as the
/// text is the one the clipboard held when the picture came: text copied since (here or in
/// another program) is newer, and a paste takes that.
/// </summary>
public sealed class InAppClipboard(Func<string?> readText, Action<string> writeText) : IClipboard
{
    private string? textThen;

    /// <summary>The picture held, or null.</summary>
    public byte[]? held { get; private set; }

    public InAppClipboard(IHost host) : this(host.GetClipboardText, host.SetClipboardText) { }

    public string? GetText() => readText();

    public void SetText(string text)
    {
        held = null;
        writeText(text);
    }

    public void SetPicture(byte[] png)
    {
        held = png;
        textThen = readText();
    }

    /// <summary>Keeps <paramref name="png"/> for when the system's clipboard cannot give it back.</summary>
    internal void Hold(byte[] png) => held = png;

    public Task<ClipboardContent> Read()
    {
        string? text = readText();
        return Task.FromResult(held != null && text == textThen ? new ClipboardContent(picture: held) : new ClipboardContent(text: text));
    }
}

/// <summary>
/// One of the desktop's clipboard programs, run without a shell, each run bounded in time and in
/// what it may print: a picture above <see cref="ClipboardContent.MaxPictureBytes"/> is not read.
/// </summary>
public sealed class ClipboardProgram
{
    /// <summary>How long a run may take before it is ended.</summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(2);

    private const long MaxTextBytes = 64 * 1024;

    /// <summary>The kinds of picture taken from the clipboard, most wanted first; each is a kind the picture reader reads.</summary>
    public static readonly string[] PictureTypes = ["image/png", "image/jpeg", "image/bmp", "image/webp", "image/gif"];

    private static readonly string[] TextTypes = ["text/uri-list", "UTF8_STRING", "text/plain;charset=utf-8", "text/plain", "STRING"];

    public string name { get; }
    private readonly string copy, paste;
    /// <summary>The display the program is run for, when not this process's own.</summary>
    public string? display { get; init; }
    private readonly string[] copyPicture;
    private readonly string[]? listTypes;
    private readonly Func<string, string[]> readType;
    private readonly string[] readText;

    private ClipboardProgram(string name, string copy, string[] copyPicture, string paste, string[]? listTypes, Func<string, string[]> readType, string[] readText)
    {
        (this.name, this.copy, this.copyPicture, this.paste, this.listTypes, this.readType, this.readText) = (name, copy, copyPicture, paste, listTypes, readType, readText);
    }

    /// <summary>Whether it carries pictures; xsel carries text only.</summary>
    public bool carriesPictures => listTypes != null;

    public static ClipboardProgram WlClipboard(string copy, string paste) => new("wl-copy", copy, ["--type", "image/png"], paste, ["--list-types"],
        t => ["--no-newline", "--type", t], ["--no-newline"]);

    /// <summary>xclip at <paramref name="path"/>, for this process's display or <paramref name="display"/>.</summary>
    public static ClipboardProgram Xclip(string path, string? display = null) => new("xclip", path, ["-selection", "clipboard", "-t", "image/png", "-i"], path,
        ["-selection", "clipboard", "-o", "-t", "TARGETS"], t => ["-selection", "clipboard", "-o", "-t", t], ["-selection", "clipboard", "-o"]) { display = display };

    public static ClipboardProgram Xsel(string path) => new("xsel", path, [], path, null, _ => [], ["--clipboard", "--output"]);

    /// <summary>The program for the session this app runs in, when one is installed: Wayland's, else X's, else xsel.</summary>
    public static ClipboardProgram? Find()
    {
        bool wayland = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        bool x = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        if (wayland && OnPath("wl-copy") is { } wlCopy && OnPath("wl-paste") is { } wlPaste) return WlClipboard(wlCopy, wlPaste);
        if (x && OnPath("xclip") is { } xclip) return Xclip(xclip);
        if ((x || wayland) && OnPath("xsel") is { } xsel) return Xsel(xsel);
        return null;
    }

    private static string? OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, program)).FirstOrDefault(File.Exists);

    /// <summary>Puts <paramref name="png"/> on the clipboard as image/png; null when done, else why not.</summary>
    public string? CopyPicture(byte[] png)
    {
        // The program stays in the background to hand the picture over, until another copy takes
        // the clipboard; only the run that started it is waited for.
        var run = Run(copy, copyPicture, png, cap: 0, read: false);
        return run == null ? "it did not end in time or could not be started" : run.Value.exit != 0 ? $"exit {run.Value.exit}" : null;
    }

    /// <summary>What the clipboard holds, or null when the program failed.</summary>
    public ClipboardContent? Read()
    {
        var list = Run(paste, listTypes!, null, MaxTextBytes);
        if (list == null) return null;
        // An empty clipboard: the program says so with an error.
        if (list.Value.exit != 0) return ClipboardContent.Empty;
        var types = System.Text.Encoding.UTF8.GetString(list.Value.output).Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        if (PictureTypes.FirstOrDefault(types.Contains) is { } pictureType)
        {
            var picture = Run(paste, readType(pictureType), null, ClipboardContent.MaxPictureBytes);
            if (picture == null) return null;
            if (picture.Value.overCap) return new ClipboardContent(tooLarge: true);
            if (picture.Value.exit == 0 && picture.Value.output.Length > 0) return new ClipboardContent(picture: picture.Value.output);
        }
        if (TextTypes.FirstOrDefault(types.Contains) is { } textType)
        {
            var text = Run(paste, readType(textType), null, MaxTextBytes);
            if (text == null) return null;
            if (text.Value.exit == 0 && !text.Value.overCap) return new ClipboardContent(text: System.Text.Encoding.UTF8.GetString(text.Value.output));
        }
        return ClipboardContent.Empty;
    }

    /// <summary>The clipboard's text as the program reads it, or null.</summary>
    public string? ReadText()
    {
        var run = Run(paste, readText, null, MaxTextBytes);
        return run is { exit: 0, overCap: false } r ? System.Text.Encoding.UTF8.GetString(r.output) : null;
    }

    /// <summary>
    /// Runs <paramref name="program"/> with <paramref name="arguments"/>, each literal, giving it <paramref name="input"/>;
    /// reads at most <paramref name="cap"/> bytes of what it prints. Null when it could not be started or did not end in time.
    /// </summary>
    private (int exit, byte[] output, bool overCap)? Run(string program, string[] arguments, byte[]? input, long cap, bool read = true)
    {
        var psi = new ProcessStartInfo(program)
        {
            RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        foreach (var a in arguments) psi.ArgumentList.Add(a);
        if (display != null) psi.Environment["DISPLAY"] = display;
        Process? p;
        try { p = Process.Start(psi); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException) { return null; }
        if (p == null) return null;
        using (p)
        {
            try
            {
                if (input != null) p.StandardInput.BaseStream.Write(input);
                p.StandardInput.Close();
            }
            catch (IOException) { }
            // What it prints is read only when asked for: a program that stays in the background keeps
            // its output open, and reading it to the end would wait for that program to end.
            var output = read ? Task.Run(() => ReadBounded(p.StandardOutput.BaseStream, cap)) : Task.FromResult((bytes: Array.Empty<byte>(), overCap: false));
            if (!output.Wait(Timeout))
            {
                End(p);
                return null;
            }
            if (output.Result.overCap)
            {
                End(p);
                return (-1, Array.Empty<byte>(), true);
            }
            if (!p.WaitForExit((int)Timeout.TotalMilliseconds))
            {
                End(p);
                return null;
            }
            return (p.ExitCode, output.Result.bytes, false);
        }
    }

    private static void End(Process p)
    {
        try
        {
            p.Kill();
            p.WaitForExit((int)Timeout.TotalMilliseconds);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception) { }
    }

    private static (byte[] bytes, bool overCap) ReadBounded(Stream from, long cap)
    {
        var o = new MemoryStream();
        var chunk = new byte[81920];
        int n;
        while ((n = from.Read(chunk, 0, chunk.Length)) > 0)
        {
            o.Write(chunk, 0, n);
            if (o.Length > cap) return (Array.Empty<byte>(), true);
        }
        return (o.ToArray(), false);
    }
}
