using System.Net.Sockets;
using Voxiderm.Engine;
using Voxiderm.Platform;
using Voxiderm.Tests.Editor;

namespace Voxiderm.Tests.EndToEnd;

/// <summary>One app per data folder: a second start hands its file to the running window and ends.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class SingleInstanceEndToEndTests(Display display) : IClassFixture<Display>, IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("voxiderm-instance-").FullName;

    public void Dispose() => TestFolders.Remove(dir);

    private static readonly Color32 Handed = new(220, 40, 170, 255);

    /// <summary>A second start on <paramref name="dataDir"/> from the test's folder, run to its end.</summary>
    private AppProcess.Result SecondStart(string dataDir, params string[] args)
    {
        var psi = AppProcess.StartInfo(display.name, ["--data-dir", dataDir, .. args]);
        psi.WorkingDirectory = dir;
        psi.Environment["HOME"] = dir;
        return AppProcess.Run(psi, TimeSpan.FromSeconds(60));
    }

    [SkippableFact]
    public void ASecondStartBringsTheRunningWindowToTheFrontAndOpensItsFileThere()
    {
        string data = Path.Combine(dir, "data");
        // A run killed on the folder leaves its lock file and its socket: the next start takes the folder all the same.
        using (var killed = RunningApp.Shown(display, dir)) killed.Kill();
        Assert.True(File.Exists(HandOff.SocketPath(data)), "the killed run left no socket");
        using var app = RunningApp.Shown(display, dir);

        // Nothing to open: the window only comes to the front.
        string root = RunningApp.Run(display.name!, "xwininfo", "-root").Split('\n').First(l => l.Contains("Window id:")).Split(' ', StringSplitOptions.RemoveEmptyEntries)[3];
        app.Xdotool("windowfocus", "--sync", root);
        Assert.NotEqual(app.window, app.Xdotool("getwindowfocus"));
        var shown = SecondStart(data);
        Assert.True(shown.exitCode == 0, shown.stderr);
        Assert.True(SpinWait.SpinUntil(() => app.Xdotool("getwindowfocus") == app.window, TimeSpan.FromSeconds(20)), "the window did not come to the front");

        // A file named relative to where the second start runs.
        File.WriteAllBytes(Path.Combine(dir, "handed.png"), EditorHarness.Filled(Handed).EncodeToPNG());
        var opened = SecondStart(data, "handed.png");
        Assert.True(opened.exitCode == 0, opened.stderr);
        string title = "";
        Assert.True(SpinWait.SpinUntil(() => (title = app.Xdotool("getwindowname", app.window)) == "handed.png - Voxiderm", TimeSpan.FromSeconds(20)), title);

        app.RequestClose();
        Assert.Equal(0, app.WaitForExit());
        var changed = RunningApp.ChangedTexels(app.autosave);
        Assert.True(changed.Count > 100, $"only {changed.Count} texels of the handed file are in the autosave");
        Assert.All(changed, t => Assert.Equal(Handed, t.colour));
        // Left normally: the socket goes with the run.
        Assert.False(File.Exists(HandOff.SocketPath(data)));
    }

    /// <summary>Every entry of a folder with its size and time of last write.</summary>
    private static List<string> Listing(string folder, string? except = null) =>
        Directory.EnumerateFileSystemEntries(folder).Where(p => Path.GetFileName(p) != except).Order()
            .Select(p => $"{Path.GetFileName(p)} {new FileInfo(p).Length} {File.GetLastWriteTimeUtc(p):O}").ToList();

    [SkippableFact]
    public void ASecondStartOnAFolderHeldByAnAppThatDoesNotAnswerSaysSoAndTouchesNothing()
    {
        // The second start still asks for a display before anything else; no window opens.
        Skip.If(display.name == null, display.whyMissing);
        string data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), "{\"SoundOn\": 0}");
        File.WriteAllText(Path.Combine(data, "voxiderm.log"), "an earlier run's line\n");
        string skin = Path.Combine(dir, "handed.png");
        File.WriteAllBytes(skin, EditorHarness.Filled(Handed).EncodeToPNG());

        // Held by this process, which takes connections on the socket and never answers.
        using var held = InstanceLock.TryTake(data, out var problem);
        Assert.True(held != null, problem);
        using var silent = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        silent.Bind(new UnixDomainSocketEndPoint(HandOff.SocketPath(data)));
        silent.Listen(4);
        var before = Listing(data);

        var r = SecondStart(data, skin);
        Assert.True(r.exitCode == 1, $"exit code {r.exitCode}: {r.stderr}");
        Assert.Contains($"(process {Environment.ProcessId}) holds the data folder {data} but did not answer", r.stderr);
        Assert.Equal(before, Listing(data));

        // A picture keeps nothing: it is drawn while the folder is held, and adds only its log lines there.
        string picture = Path.Combine(dir, "picture.png");
        var render = SecondStart(data, "--render", picture, "--size", "64", skin);
        Assert.True(render.exitCode == 0, render.stderr);
        Assert.True(File.Exists(picture));
        Assert.Equal(before.Where(l => !l.StartsWith("voxiderm.log ", StringComparison.Ordinal)), Listing(data, except: "voxiderm.log"));
    }
}
