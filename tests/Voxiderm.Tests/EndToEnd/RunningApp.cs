using System.Diagnostics;
using System.Runtime.InteropServices;
using Voxiderm.Engine;

namespace Voxiderm.Tests.EndToEnd;

/// <summary>
/// The built app in its window, with its data folder, shared storage and HOME in a test's folder,
/// driven with xdotool as a user would. Killed when disposed if it is still running.
/// </summary>
public sealed class RunningApp : IDisposable
{
    private readonly Process process;
    private readonly Task<string> stderr, stdout;
    private readonly string folder;

    public string display { get; }
    public string dataDir { get; }
    public string autosave => Path.Combine(dataDir, "autosave.png");
    /// <summary>The app's window, once <see cref="WaitForWindow"/> has found it.</summary>
    public string window { get; private set; } = "";

    public RunningApp(string display, string dir, params string[] args) : this(display, dir, ads: false, args) { }

    /// <summary>As the other, with the ads shown when <paramref name="ads"/> is true (the other tests go without).</summary>
    public RunningApp(string display, string dir, bool ads, params string[] args) : this(display, dir, ads, null, args) { }

    /// <summary>As the others, with <paramref name="environment"/> added to the app's environment.</summary>
    public RunningApp(string display, string dir, IReadOnlyDictionary<string, string> environment, params string[] args)
        : this(display, dir, false, environment, args) { }

    private RunningApp(string display, string dir, bool ads, IReadOnlyDictionary<string, string>? environment, string[] args)
    {
        this.display = display;
        folder = dir;
        dataDir = Path.Combine(dir, "data");
        // Straight into the editor: the start screen has its own test.
        string[] common = ["--skip-start", "--data-dir", dataDir, "--storage-root", Path.Combine(dir, "storage")];
        var psi = AppProcess.StartInfo(display, [.. common, .. ads ? Array.Empty<string>() : ["--no-ads"], .. args]);
        psi.Environment["HOME"] = dir; // the gallery and the file chooser stay in the test's folder
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) psi.Environment[name] = value;
        process = Process.Start(psi)!;
        stderr = process.StandardError.ReadToEndAsync();
        stdout = process.StandardOutput.ReadToEndAsync();
    }

    /// <summary>
    /// Starts the app and waits until its window shows the editor; the test is skipped without a
    /// display or the programs that drive and watch the window.
    /// </summary>
    public static RunningApp Shown(Display display, string dir)
    {
        Skip.If(display.name == null, display.whyMissing);
        foreach (var program in new[] { "xdotool", "import" })
            Skip.If(Display.FindOnPath(program) == null, $"{program} is not installed");
        var app = new RunningApp(display.name!, dir);
        try { app.WaitForWindow(); }
        catch
        {
            app.Dispose();
            throw;
        }
        return app;
    }

    /// <summary>A point inside a cell of the body's front, in the middle of the window.</summary>
    public static readonly (int x, int y) BodyFront = (647, 394);

    public bool HasExited => process.HasExited;

    /// <summary>What the app wrote to standard error, once it has ended.</summary>
    public string Stderr => stderr.Result;
    /// <summary>What the app (and the libraries in it) printed on standard output, once it has ended.</summary>
    public string Stdout => stdout.Result;

    /// <summary>Waits for the window to be shown and gives it the keyboard focus.</summary>
    public void WaitForWindow()
    {
        for (int i = 0; i < 300 && window == "" && !process.HasExited; i++)
        {
            Thread.Sleep(100);
            window = Xdotool("search", "--name", "^Voxiderm$").Split('\n')[0];
        }
        Assert.True(window != "", $"no window was shown: {(process.HasExited ? Stderr : "")}");
        Xdotool("windowfocus", "--sync", window);
        // Against the background at the end of the same row: a theme's gradient runs down the window.
        WaitForScreen(s => s[640, 400] != s[1275, 400], "the model");
    }

    public string Xdotool(params string[] args) => Run(display, "xdotool", args);

    /// <summary>Runs a program against this display and returns its standard output.</summary>
    public static string Run(string display, string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        _ = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10_000);
        return output.Trim();
    }

    /// <summary>Keys typed on the keyboard as X11 names them ("b", "ctrl+z", "plus", "KP_Add").</summary>
    public void Key(string key) => Xdotool("key", key);

    /// <summary>Moves the pointer to a point of the window (pixels from its top-left corner).</summary>
    public void MoveTo(int x, int y) => Xdotool("mousemove", "--window", window, $"{x}", $"{y}");

    /// <summary>Types a shortcut and waits until the window answers it in the toolbars.</summary>
    public void Shortcut(string key)
    {
        var before = Shot();
        Key(key);
        WaitForScreen(s => s.Differs(before, 0, 0, s.width, 100) || s.Differs(before, 0, 0, 100, s.height), $"an answer to {key}");
    }

    /// <summary>
    /// Paints with the left button held from the first point through the others, as a hand does:
    /// each point is left only once the window shows it painted (so no frame is skipped however
    /// slow the machine), then the button is let go.
    /// </summary>
    public void Paint(params (int x, int y)[] path)
    {
        MoveTo(path[0].x, path[0].y);
        var before = Shot();
        for (int k = 0; k < path.Length; k++)
        {
            var (x, y) = path[k];
            if (k == 0) Xdotool("mousedown", "1");
            else MoveTo(x, y);
            WaitForScreen(s => s[x, y] != before[x, y], $"paint at ({x}, {y})");
        }
        Xdotool("mouseup", "1");
    }

    /// <summary>The window as shown now, rows from the top.</summary>
    public Screen Shot() => TryShot() ?? throw new InvalidOperationException($"the window {window} cannot be captured");

    /// <summary>Null while the window cannot be captured yet (just created, not shown).</summary>
    private Screen? TryShot() => Capture(display, window, folder);

    /// <summary>A window of a display as shown now, through a file in <paramref name="folder"/>; null while it cannot be captured.</summary>
    public static Screen? Capture(string display, string window, string folder)
    {
        string file = Path.Combine(folder, $"screen-{Guid.NewGuid():N}.png");
        Run(display, "import", "-window", window, "png:" + file);
        var problem = ImageDecoder.TryLoadFile(file, out var image);
        File.Delete(file);
        return problem == ImageError.None ? new Screen(image!) : null;
    }

    /// <summary>Takes screenshots until one shows what <paramref name="seen"/> looks for, and returns it.</summary>
    public Screen WaitForScreen(Func<Screen, bool> seen, string what)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        for (;;)
        {
            if (TryShot() is { } shot && seen(shot)) return shot;
            Assert.True(DateTime.UtcNow < deadline, $"the window never showed {what}");
            Thread.Sleep(50);
        }
    }

    /// <summary>Sends a signal ("TERM", "INT") to the app, as <c>kill</c> does.</summary>
    public void Signal(string name) => Run(display, "kill", "-s", name, $"{process.Id}");

    /// <summary>Asks the window to close as a window manager does when its close button is pressed.</summary>
    public void RequestClose() => CloseRequest.Send(display, ulong.Parse(window));

    /// <summary>Waits for the app to end; its exit code.</summary>
    public int WaitForExit()
    {
        Assert.True(process.WaitForExit(60_000), "the app did not end");
        return process.ExitCode;
    }

    public bool EndsWithin(TimeSpan time) => process.WaitForExit(time);

    /// <summary>Ends the app at once (SIGKILL), with no chance to write anything on the way out.</summary>
    public void Kill()
    {
        if (!process.HasExited) process.Kill(true);
        process.WaitForExit(10_000);
    }

    public void Dispose()
    {
        Kill();
        process.Dispose();
    }

    /// <summary>A screenshot of the window, read by screen position.</summary>
    public sealed class Screen(Texture2D image)
    {
        public int width => image.width;
        public int height => image.height;
        // Texel rows of an image run from the bottom.
        public Color32 this[int x, int y] => image.GetPixel32(x, image.height - 1 - y);

        /// <summary>Whether any pixel of the rectangle is another colour in <paramref name="other"/>.</summary>
        public bool Differs(Screen other, int x0, int y0, int x1, int y1)
        {
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                    if (this[x, y] != other[x, y]) return true;
            return false;
        }

        /// <summary>How many pixels of row <paramref name="y"/> show something other than the background at its right end.</summary>
        public int ModelWidth(int y) => Enumerable.Range(100, width - 100).Count(x => this[x, y] != this[width - 5, y]);
    }

    /// <summary>
    /// The texels of a written skin that differ from the default skin as the editor saves it, by
    /// image position (rows from the top).
    /// </summary>
    public static List<(int x, int y, Color32 colour)> ChangedTexels(string skinFile)
    {
        var expected = new Editor.EditorHarness();
        expected.character.UpdateSkinFromPixels();
        Assert.Equal(ImageError.None, ImageDecoder.TryLoadFile(skinFile, out var saved));
        var changed = new List<(int, int, Color32)>();
        for (int x = 0; x < 64; x++)
            for (int y = 0; y < 64; y++)
                if (saved!.GetPixel32(x, y) != expected.character.skin.GetPixel32(x, y)) changed.Add((x, 63 - y, saved.GetPixel32(x, y)));
        return changed;
    }

    /// <summary>
    /// The message a window manager sends when the user closes a window: a ClientMessage of type
    /// WM_PROTOCOLS carrying WM_DELETE_WINDOW, sent to the window itself (xdotool has no command for
    /// it: its windowclose destroys the window instead).
    /// </summary>
    private static class CloseRequest
    {
        private const string X11 = "libX11.so.6";
        [DllImport(X11)] private static extern nint XOpenDisplay(string name);
        [DllImport(X11)] private static extern ulong XInternAtom(nint display, string name, int onlyIfExists);
        [DllImport(X11)] private static extern int XSendEvent(nint display, ulong window, int propagate, long mask, long[] xevent);
        [DllImport(X11)] private static extern int XFlush(nint display);
        [DllImport(X11)] private static extern int XCloseDisplay(nint display);

        public static void Send(string displayName, ulong window)
        {
            nint display = XOpenDisplay(displayName);
            Assert.True(display != 0, $"the display {displayName} cannot be opened");
            try
            {
                // XClientMessageEvent in the 192 bytes of an XEvent: type, then window at 32,
                // message_type at 40, format at 48 and the data longs from 56.
                var e = new long[24];
                e[0] = 33; // ClientMessage
                e[4] = (long)window;
                e[5] = (long)XInternAtom(display, "WM_PROTOCOLS", 0);
                e[6] = 32;
                e[7] = (long)XInternAtom(display, "WM_DELETE_WINDOW", 0);
                Assert.NotEqual(0, XSendEvent(display, window, 0, 0, e));
                XFlush(display);
            }
            finally { XCloseDisplay(display); }
        }
    }
}
