using System.Diagnostics;
using Voxiderm.Authoring;
using Voxiderm.Engine;
using Voxiderm.Tests.Desktop;

namespace Voxiderm.Tests.EndToEnd;

/// <summary>The native release program for Linux, as a user without .NET gets it: started, installed for the desktop, opened with.</summary>
public sealed class PublishedAppTests(Display display, PublishedProgram published) : IClassFixture<Display>, IClassFixture<PublishedProgram>, IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("voxiderm-released-").FullName;

    public void Dispose() => TestFolders.Remove(dir);

    /// <summary>
    /// The program with no other environment than this, as on a machine without .NET: every program
    /// of the tests' PATH but dotnet (the app asks fontconfig for its font), no DOTNET_ROOT, nothing
    /// else of the tests'.
    /// </summary>
    private ProcessStartInfo Bare(string program, IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Clear();
        psi.Environment["PATH"] = ProgramsButDotnet();
        psi.Environment["HOME"] = dir;
        foreach (var (k, v) in environment) psi.Environment[k] = v;
        return psi;
    }

    /// <summary>A folder of links to the programs on PATH, the first of each name, all but dotnet.</summary>
    private string ProgramsButDotnet()
    {
        string bin = Path.Combine(dir, "bin");
        if (Directory.Exists(bin)) return bin;
        Directory.CreateDirectory(bin);
        foreach (string folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries).Where(Directory.Exists))
            foreach (string file in Directory.EnumerateFiles(folder))
            {
                string link = Path.Combine(bin, Path.GetFileName(file));
                if (Path.GetFileName(file) != "dotnet" && !File.Exists(link)) File.CreateSymbolicLink(link, file);
            }
        return bin;
    }

    [SkippableFact]
    public void TheProgramAndItsTwoLibrariesRunWithoutDotnetAndOpenTheSkinNamedOnTheCommandLine()
    {
        Skip.If(display.name == null, display.whyMissing);
        string program = published.Program();
        Assert.Equal(["Voxiderm", "libSkiaSharp.so", "libraylib.so"], Directory.GetFiles(Path.GetDirectoryName(program)!).Select(Path.GetFileName).Order(StringComparer.Ordinal));

        var version = AppProcess.Run(Bare(program, new Dictionary<string, string>(), "--version"), TimeSpan.FromSeconds(60));
        Assert.Equal($"Voxiderm Version {Repo.Version}", version.stdout.Trim());

        string skin = ScreenshotTests.FrontSkin(Path.Combine(dir, "front.png"));
        string shot = Path.Combine(dir, "shot.png"), data = Path.Combine(dir, "data");
        var r = AppProcess.Run(Bare(program, new Dictionary<string, string> { ["DISPLAY"] = display.name! }, "--data-dir", data, "--screenshot", shot, skin),
            TimeSpan.FromSeconds(90));

        Assert.True(r.exitCode == 0, r.stderr);
        ScreenshotTests.ShowsTheFront(shot);
        var log = File.ReadAllLines(Path.Combine(data, "voxiderm.log"));
        Assert.Contains($"Voxiderm Version {Repo.Version} starting", log[0]);
        // The bundled raylib, unpacked beside the program's other libraries, is still found for quick clicks.
        Assert.DoesNotContain(log, l => l.Contains("quick clicks between two frames may go unseen"));
    }

    /// <summary>
    /// The native program against the app run through dotnet, on the same skin and display: the same
    /// picture to the pixel, the same settings file and the same errors in the log. Compiled ahead of
    /// time and trimmed, the program keeps nothing of what is found by reflection but what is declared.
    /// </summary>
    [SkippableFact]
    public void TheNativeProgramShowsTheEditorAndKeepsItsSettingsAsTheAppRunThroughDotnetDoes()
    {
        Skip.If(display.name == null, display.whyMissing);
        string program = published.Program();
        string skin = ScreenshotTests.FrontSkin(Path.Combine(dir, "front.png"));
        var on = new Dictionary<string, string> { ["DISPLAY"] = display.name! };

        var native = AppProcess.Run(Bare(program, on, "--data-dir", Path.Combine(dir, "native"), "--screenshot", Path.Combine(dir, "native.png"), skin), TimeSpan.FromSeconds(90));
        var managed = AppProcess.Run(display.name, TimeSpan.FromSeconds(90), "--data-dir", Path.Combine(dir, "managed"), "--screenshot", Path.Combine(dir, "managed.png"), skin);

        Assert.True(native.exitCode == 0, native.stderr);
        Assert.True(managed.exitCode == 0, managed.stderr);
        Assert.Equal(ImageError.None, ImageDecoder.TryLoadFile(Path.Combine(dir, "native.png"), out var nativeShot));
        Assert.Equal(ImageError.None, ImageDecoder.TryLoadFile(Path.Combine(dir, "managed.png"), out var managedShot));
        Assert.Equal((managedShot!.width, managedShot.height), (nativeShot!.width, nativeShot.height));
        Assert.True(managedShot.ToRgbaTopDown().AsSpan().SequenceEqual(nativeShot.ToRgbaTopDown()), "the native program's screenshot differs from the app's");
        Assert.Equal(File.ReadAllText(Path.Combine(dir, "managed", "settings.json")), File.ReadAllText(Path.Combine(dir, "native", "settings.json")));
        Assert.Equal(Errors(Path.Combine(dir, "managed")), Errors(Path.Combine(dir, "native")));
    }

    /// <summary>The error lines of a run's log, without their times.</summary>
    private static List<string> Errors(string dataDir) =>
        File.ReadAllLines(Path.Combine(dataDir, "voxiderm.log")).Where(l => l.Contains(" ERROR ")).Select(l => l[(l.IndexOf(" ERROR ") + 1)..]).ToList();

    [SkippableFact]
    public void TheInstalledEntryOpensAPngInTheProgramsWindowWhichShowsTheIcon()
    {
        Skip.If(display.name == null, display.whyMissing);
        foreach (var tool in new[] { "gio", "xdotool", "xprop", "import" })
            Skip.If(Display.FindOnPath(tool) == null, $"{tool} is not installed");
        string program = published.Program();
        string dataHome = Path.Combine(dir, "share");
        var user = new Dictionary<string, string> { ["XDG_DATA_HOME"] = dataHome };

        var install = AppProcess.Run(Bare(program, user, "--install-desktop"), TimeSpan.FromSeconds(60));
        Assert.True(install.exitCode == 0, install.stderr);
        string entry = Path.Combine(dataHome, "applications", "voxiderm.desktop");
        Assert.Equal([program, "%f"], EntryFile.Arguments(new EntryFile(File.ReadAllText(entry)).keys["Exec"]));

        // "Open with": the desktop's launcher starts the entry with the file.
        string skin = ScreenshotTests.FrontSkin(Path.Combine(dir, "my skin.png"));
        var launch = Bare(Display.FindOnPath("gio")!, new Dictionary<string, string>(user) { ["DISPLAY"] = display.name! }, "launch", entry, skin);
        // The program inherits the launcher's output and outlives it: nothing here may wait for the end of that output.
        launch.RedirectStandardOutput = launch.RedirectStandardError = false;
        using (var gio = Process.Start(launch)!)
        {
            Assert.True(gio.WaitForExit(30_000), "gio did not return");
            Assert.Equal(0, gio.ExitCode);
        }
        string window = "";
        for (int i = 0; i < 300 && window == ""; i++, Thread.Sleep(100))
            window = RunningApp.Run(display.name!, "xdotool", "search", "--name", "^Voxiderm$").Split('\n')[0];
        Assert.NotEqual("", window);
        using var app = Process.GetProcessById(int.Parse(RunningApp.Run(display.name!, "xdotool", "getwindowpid", window)));
        try
        {
            Assert.Equal(AppIcon.All().Select(Argb), WindowIcons(display.name!, window));
            // The window shows the skin on the model.
            var front = ScreenshotTests.OnTheFront(ScreenshotTests.Magenta);
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
            while (RunningApp.Capture(display.name!, window, dir) is not { } shown || shown[640, 400] != front)
            {
                Assert.True(DateTime.UtcNow < deadline, "the window never showed the skin");
                Thread.Sleep(100);
            }

            // Leaving writes the skin it opened to the autosave in the user's data folder.
            RunningApp.Run(display.name!, "kill", "-s", "TERM", $"{app.Id}");
            Assert.True(app.WaitForExit(60_000), "the program did not end");
            var changed = RunningApp.ChangedTexels(Path.Combine(dataHome, "Voxiderm", "autosave.png"));
            Assert.Equal(8 * 12, changed.Count);
            Assert.All(changed, t => Assert.Equal(ScreenshotTests.Magenta, t.colour));
        }
        finally
        {
            if (!app.HasExited) app.Kill();
        }

        var uninstall = AppProcess.Run(Bare(program, user, "--uninstall-desktop"), TimeSpan.FromSeconds(60));
        Assert.True(uninstall.exitCode == 0, uninstall.stderr);
        Assert.False(File.Exists(entry));
    }

    /// <summary>An icon as the window system holds it: width, height, then a pixel an entry as 0xAARRGGBB.</summary>
    private static long[] Argb(Voxiderm.Engine.Texture2D icon)
    {
        var rgba = icon.ToRgbaTopDown();
        return new long[] { icon.width, icon.height }
            .Concat(Enumerable.Range(0, rgba.Length / 4).Select(i =>
                ((long)rgba[4 * i + 3] << 24) | ((long)rgba[4 * i] << 16) | ((long)rgba[4 * i + 1] << 8) | rgba[4 * i + 2]))
            .ToArray();
    }

    /// <summary>The window's _NET_WM_ICON, split into its icons.</summary>
    private static List<long[]> WindowIcons(string display, string window)
    {
        string text = RunningApp.Run(display, "xprop", "-len", "100000000", "-id", window, "-notype", "32c", "_NET_WM_ICON");
        Assert.Contains("=", text);
        var values = text[(text.IndexOf('=') + 1)..].Split(',', StringSplitOptions.TrimEntries).Select(long.Parse).ToArray();
        var icons = new List<long[]>();
        for (int at = 0; at + 2 <= values.Length; )
        {
            int length = 2 + (int)(values[at] * values[at + 1]);
            icons.Add(values[at..(at + length)]);
            at += length;
        }
        return icons;
    }
}
