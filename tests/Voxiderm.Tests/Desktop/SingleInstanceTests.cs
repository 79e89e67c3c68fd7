using System.Diagnostics;
using System.Net.Sockets;
using System.Text;
using Voxiderm.Authoring;
using Voxiderm.Engine;
using Voxiderm.Platform;
using Voxiderm.Tests.Editor;

namespace Voxiderm.Tests.Desktop;

/// <summary>The data folder's lock, the hand-off socket, and what the running editor does with a request.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class SingleInstanceTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("voxiderm-instance-").FullName;
    private readonly List<IDisposable> held = new();

    public void Dispose()
    {
        foreach (var d in held) d.Dispose();
        TestFolders.Remove(dir);
    }

    /// <summary>A listener on <paramref name="path"/>, stopped when the test ends.</summary>
    private HandOffListener Listen(string path)
    {
        var listener = HandOffListener.Start(path, new Logger { WriteToStandardError = false }, out var problem);
        Assert.True(listener != null, problem);
        held.Add(listener);
        return listener;
    }

    [Fact]
    public void TheLockIsOneHoldersUntilItIsLetGo()
    {
        // A lock is per open file: a second take in the same process is refused as another process's would be.
        using var first = InstanceLock.TryTake(dir, out var problem);
        Assert.True(first != null, problem);
        Assert.Null(InstanceLock.TryTake(dir, out problem));
        Assert.Null(problem);
        Assert.Equal(Environment.ProcessId, InstanceLock.Holder(dir));

        first.Dispose();
        using var second = InstanceLock.TryTake(dir, out problem);
        Assert.True(second != null, problem);
    }

    [SkippableFact]
    public void AnotherProgramsLockKeepsTheFolderUntilThatProgramEnds()
    {
        Skip.If(EndToEnd.Display.FindOnPath("flock") == null, "flock is not installed");
        var psi = new ProcessStartInfo("flock") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "--exclusive", "--close", InstanceLock.PathIn(dir), "sh", "-c", "echo locked; exec sleep 60" }) psi.ArgumentList.Add(a);
        using var holder = Process.Start(psi)!;
        Assert.Equal("locked", holder.StandardOutput.ReadLine());
        try
        {
            Assert.Null(InstanceLock.TryTake(dir, out var problem));
            Assert.Null(problem);
        }
        finally
        {
            holder.Kill(true);
            holder.WaitForExit();
        }
        // Killed: the system let its lock go.
        using var taken = InstanceLock.TryTake(dir, out var after);
        Assert.True(taken != null, after);
    }

    [Fact]
    public void AProgramStartedWhileTheLockIsHeldDoesNotKeepIt()
    {
        // The file chooser or a browser the app starts may outlive it: they must not inherit the lock.
        var first = InstanceLock.TryTake(dir, out var problem);
        Assert.True(first != null, problem);
        using var child = Process.Start(new ProcessStartInfo("sleep", "60") { UseShellExecute = false })!;
        try
        {
            first.Dispose();
            using var again = InstanceLock.TryTake(dir, out problem);
            Assert.True(again != null, problem ?? "the program started while the lock was held keeps it");
        }
        finally
        {
            child.Kill();
            child.WaitForExit();
        }
    }

    private string socketPath => Path.Combine(dir, HandOff.FileName);

    [Fact]
    public async Task ARequestIsHeardCheckedAndPassedOnInTheOrderItCame()
    {
        // What a killed run left: a socket file nobody listens on.
        var stale = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        stale.Bind(new UnixDomainSocketEndPoint(socketPath));
        stale.Dispose();
        Assert.IsType<HandOff.Answer.NoListener>(await Send(HandOffRequest.Show));

        var listener = Listen(socketPath);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(socketPath));

        // Taken before anyone takes them from the listener, and answered all the same.
        var open = HandOffRequest.Open("/home/ada/skins/new skin.png");
        Assert.IsType<HandOff.Answer.Heard>(await Send(open));
        Assert.IsType<HandOff.Answer.Heard>(await Send(HandOffRequest.Player("Hazel")));
        var got = new List<HandOffRequest>();
        listener.Attach(r => { lock (got) got.Add(r); });
        Assert.IsType<HandOff.Answer.Heard>(await Send(HandOffRequest.Show));
        lock (got) Assert.Equal([open, HandOffRequest.Player("Hazel"), HandOffRequest.Show], got);

        listener.Dispose();
        Assert.False(File.Exists(socketPath));
        Assert.IsType<HandOff.Answer.NoListener>(await Send(HandOffRequest.Show));
    }

    private Task<HandOff.Answer> Send(HandOffRequest request) => HandOff.Send(socketPath, request, DateTime.UtcNow + TimeSpan.FromSeconds(10));

    public static TheoryData<byte[], string> Refused => new()
    {
        { "open\nskins/relative.png"u8.ToArray(), "not absolute" },
        { "open\n/a\0b.png"u8.ToArray(), "NUL" },
        { Encoding.UTF8.GetBytes("open\n/" + new string('a', HandOff.MaxValueBytes)), $"longer than {HandOff.MaxValueBytes} bytes" },
        { Encoding.UTF8.GetBytes("open\n/" + new string('a', 100_000)), $"longer than {HandOff.MaxMessageBytes} bytes" },
        { [.. "open\n/"u8, 0xC3, 0x28, .. ".png"u8], "not UTF-8" },
        { "delete\n/home"u8.ToArray(), "names nothing" },
        { "/home/ada/skin.png"u8.ToArray(), "names nothing" },
        { "show\n/home/ada/skin.png"u8.ToArray(), "takes nothing more" },
        { "player\n  "u8.ToArray(), "name is empty" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void AMessageThatIsNoRequestIsRefusedAndPassesNothingOn(byte[] message, string why)
    {
        var listener = Listen(socketPath);
        int passed = 0;
        listener.Attach(_ => Interlocked.Increment(ref passed));

        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        socket.Connect(new UnixDomainSocketEndPoint(socketPath));
        socket.ReceiveTimeout = 10_000;
        try
        {
            socket.Send(message);
            socket.Shutdown(SocketShutdown.Send);
        }
        catch (SocketException) { } // a message over the limit is answered before all of it is read
        var answer = new byte[1024];
        int n = 0;
        for (int k; (k = socket.Receive(answer, n, answer.Length - n, SocketFlags.None)) > 0;) n += k;

        string text = Encoding.UTF8.GetString(answer, 0, n);
        Assert.StartsWith("refused\n", text);
        Assert.Contains(why, text);
        Assert.Equal(0, passed);
    }

    [Fact]
    public async Task AnAppThatTakesTheConnectionButNeverAnswersIsSilent()
    {
        using var silent = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        silent.Bind(new UnixDomainSocketEndPoint(socketPath));
        silent.Listen(1);
        var answer = await HandOff.Send(socketPath, HandOffRequest.Show, DateTime.UtcNow + TimeSpan.FromMilliseconds(300));
        Assert.IsType<HandOff.Answer.Silent>(answer);
    }

    [Fact]
    public async Task AFolderWhosePathIsTooLongForASocketHasItsSocketElsewhereNamedByTheFolder()
    {
        string shortFolder = Path.Combine(dir, "data");
        Assert.Equal(Path.Combine(shortFolder, HandOff.FileName), HandOff.SocketPath(shortFolder));

        string deep = Path.Combine(dir, new string('d', 60), new string('e', 60));
        string other = Path.Combine(dir, new string('d', 60), new string('f', 60));
        string socket = HandOff.SocketPath(deep);
        Assert.True(Encoding.UTF8.GetByteCount(socket) < 108, socket);
        Assert.False(socket.StartsWith(deep, StringComparison.Ordinal));
        Assert.Equal(socket, HandOff.SocketPath(deep + "/"));
        Assert.NotEqual(socket, HandOff.SocketPath(other));

        // It works there as in the folder.
        Directory.CreateDirectory(deep);
        Listen(socket);
        Assert.IsType<HandOff.Answer.Heard>(await HandOff.Send(socket, HandOffRequest.Show, DateTime.UtcNow + TimeSpan.FromSeconds(10)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task AFileHandedOverOpensInTheEditorAsOneStepAndTheWindowComesToTheFront(bool fromTheStartScreen)
    {
        var red = new Color32(200, 20, 30, 255);
        string file = Path.Combine(dir, "handed.png");
        File.WriteAllBytes(file, EditorHarness.Filled(red).EncodeToPNG());
        var host = new HeadlessHost();
        var world = new World(host, new Logger { WriteToStandardError = false })
        {
            Resources = BuiltInResources.Create(),
            Settings = new Settings(null, new Logger { WriteToStandardError = false }),
            RethrowHookErrors = true,
        };
        world.Services.Set(new DeviceSettings { noAds = true });
        int fronted = 0;
        var requests = new EditorRequests(world, () => fronted++);
        StartScene.Register(world, requests.Built);
        world.LoadScene(fromTheStartScreen ? StartScene.Index : CustomLoding.EditorSceneIndex);
        host.Step(world, 3);
        Assert.Equal(fromTheStartScreen, requests.editor == null);

        // As the listener hands it on: from its own thread, onto the main thread.
        await Task.Run(() => world.Context.Post(_ => requests.HandedOff(HandOffRequest.Show), null));
        host.Step(world, 3);
        Assert.Equal(1, fronted);
        Assert.Equal(fromTheStartScreen, requests.editor == null);

        await Task.Run(() => world.Context.Post(_ => requests.HandedOff(HandOffRequest.Open(file)), null));
        host.Step(world, 5);
        Assert.Equal(2, fronted);
        var character = requests.editor!.character;
        Assert.Equal(file, character.file.path);
        Assert.Equal(red, character.CurrentPixelColors()[20, 40].ToColor32());

        requests.editor.controller.undoRedo.Undo();
        host.Step(world);
        Assert.NotEqual(red, character.CurrentPixelColors()[20, 40].ToColor32());
    }
}
