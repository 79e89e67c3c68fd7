using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;
using Voxiderm.Engine;

namespace Voxiderm.App;

/// <summary>What a second start on a data folder asks of the app running there.</summary>
public sealed record HandOffRequest(HandOffRequest.Kind kind, string value = "")
{
    public enum Kind { Show, Open, Player }

    public static readonly HandOffRequest Show = new(Kind.Show);

    /// <summary>Opens a skin file, named by its absolute path.</summary>
    public static HandOffRequest Open(string absolutePath) => new(Kind.Open, absolutePath);

    /// <summary>Downloads a player's skin, as <c>--player</c> does.</summary>
    public static HandOffRequest Player(string name) => new(Kind.Player, name);

    private static readonly string[] Verbs = ["show", "open", "player"];

    /// <summary>The message: the verb on a line of its own, then the path or the name, UTF-8.</summary>
    public byte[] Encode() => Encoding.UTF8.GetBytes($"{Verbs[(int)kind]}\n{value}");

    /// <summary>
    /// A message read back; null with <paramref name="problem"/> when it is not one: an unknown verb,
    /// a value that is not UTF-8, holds a NUL or is longer than <see cref="HandOff.MaxValueBytes"/>,
    /// a path that is not absolute, an empty name, or a value given to Show.
    /// </summary>
    public static HandOffRequest? Decode(ReadOnlySpan<byte> message, out string? problem)
    {
        problem = null;
        string text;
        try { text = Strict.GetString(message); }
        catch (DecoderFallbackException)
        {
            problem = "the message is not UTF-8 text";
            return null;
        }
        int end = text.IndexOf('\n');
        int kind = end < 0 ? -1 : Array.IndexOf(Verbs, text[..end]);
        if (kind < 0)
        {
            problem = "the message names nothing to do";
            return null;
        }
        string value = text[(end + 1)..];
        problem = Encoding.UTF8.GetByteCount(value) > HandOff.MaxValueBytes ? $"it is longer than {HandOff.MaxValueBytes} bytes"
            : value.Contains('\0') ? "it holds a NUL character"
            : (Kind)kind == Kind.Show && value.Length > 0 ? "showing the window takes nothing more"
            : (Kind)kind == Kind.Open && !Path.IsPathFullyQualified(value) ? "the skin file's path is not absolute"
            : (Kind)kind == Kind.Player && string.IsNullOrWhiteSpace(value) ? "the player's name is empty"
            : null;
        return problem == null ? new HandOffRequest((Kind)kind, value) : null;
    }

    private static readonly UTF8Encoding Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
}

/// <summary>
/// The local socket through which a second start hands its request to the app running on the
/// same data folder: a Unix domain socket, one message a connection (the request, then the end of
/// the sender's writing), answered with "ok" once the request is taken, or why it is refused.
/// </summary>
public static class HandOff
{
    public const string FileName = "voxiderm.sock";
    /// <summary>The longest path or name a request carries: the longest path the system opens.</summary>
    public const int MaxValueBytes = 4096;
    /// <summary>The longest message: the verb's line and the value.</summary>
    public const int MaxMessageBytes = MaxValueBytes + 16;
    /// <summary>How long the second start waits for the app to answer, and the app for a message.</summary>
    public static readonly TimeSpan AnswerTime = TimeSpan.FromSeconds(2);
    // sun_path has 108 bytes, the terminating NUL among them.
    private const int MaxSocketPathBytes = 107;

    /// <summary>
    /// The socket of <paramref name="dataFolder"/>: in the folder, unless that path is too long for a
    /// socket's address; then in the user's runtime folder (else /tmp), named by a hash of the folder.
    /// </summary>
    public static string SocketPath(string dataFolder)
    {
        string inFolder = Path.Combine(dataFolder, FileName);
        if (Encoding.UTF8.GetByteCount(inFolder) <= MaxSocketPathBytes) return inFolder;
        string key = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(Path.TrimEndingDirectorySeparator(Path.GetFullPath(dataFolder)))))[..16];
        string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        string folder = !string.IsNullOrEmpty(runtime) && Path.IsPathFullyQualified(runtime) && Directory.Exists(runtime)
            && Encoding.UTF8.GetByteCount(runtime) < 64 ? runtime : "/tmp";
        return Path.Combine(folder, $"voxiderm-{key}.sock");
    }

    public abstract record Answer
    {
        /// <summary>The app took the request.</summary>
        public sealed record Heard : Answer;
        /// <summary>The app read the request and refused it, saying why.</summary>
        public sealed record Refused(string why) : Answer;
        /// <summary>Nothing listens on the socket (yet, or any more).</summary>
        public sealed record NoListener : Answer;
        /// <summary>The app took the connection but gave no answer in time.</summary>
        public sealed record Silent : Answer;
    }

    /// <summary>Sends <paramref name="request"/> to the app listening on <paramref name="socketPath"/> and waits for its answer until <paramref name="deadline"/>.</summary>
    public static async Task<Answer> Send(string socketPath, HandOffRequest request, DateTime deadline)
    {
        var left = deadline - DateTime.UtcNow;
        if (left <= TimeSpan.Zero) return new Answer.Silent();
        using var time = new CancellationTokenSource(left);
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try { await socket.ConnectAsync(new UnixDomainSocketEndPoint(socketPath), time.Token); }
        catch (OperationCanceledException) { return new Answer.Silent(); }
        catch (SocketException) { return new Answer.NoListener(); }
        try
        {
            await socket.SendAsync(request.Encode(), SocketFlags.None, time.Token);
            socket.Shutdown(SocketShutdown.Send);
            var answer = await ReadAll(socket, 1024, time.Token);
            if (answer == null) return new Answer.Silent();
            string text = Encoding.UTF8.GetString(answer);
            if (text == "ok\n") return new Answer.Heard();
            return text.StartsWith("refused\n", StringComparison.Ordinal) ? new Answer.Refused(text["refused\n".Length..].Trim())
                : new Answer.Silent();
        }
        catch (OperationCanceledException) { return new Answer.Silent(); }
        catch (SocketException) { return new Answer.Silent(); }
    }

    /// <summary>Everything the other side sends until it stops writing; null when it sends more than <paramref name="max"/> bytes.</summary>
    internal static async Task<byte[]?> ReadAll(Socket socket, int max, CancellationToken cancel)
    {
        var buffer = new byte[max + 1];
        int length = 0;
        for (int n; (n = await socket.ReceiveAsync(buffer.AsMemory(length), SocketFlags.None, cancel)) > 0;)
        {
            length += n;
            if (length > max) return null;
        }
        return buffer[..length];
    }
}

/// <summary>
/// The running app's end of <see cref="HandOff"/>: accepts on the thread pool, reads each message
/// within <see cref="HandOff.AnswerTime"/> and at most <see cref="HandOff.MaxMessageBytes"/>, checks
/// it, hands the request on (see <see cref="Attach"/>) and answers, whatever the main thread is doing.
/// The socket file is the user's alone (mode 0600).
/// </summary>
public sealed class HandOffListener : IDisposable
{
    private readonly Socket socket;
    private readonly Logger log;
    private readonly CancellationTokenSource stop = new();
    private readonly object gate = new();
    private readonly List<HandOffRequest> early = new();
    private Action<HandOffRequest>? deliver;

    public string path { get; }

    private HandOffListener(Socket socket, string path, Logger log)
    {
        this.socket = socket;
        this.path = path;
        this.log = log;
        _ = Task.Run(Accept);
    }

    /// <summary>
    /// Listens on <paramref name="path"/>, replacing what a run that was killed left there: only the
    /// holder of the data folder's lock starts one. Null, with the reason, when the socket cannot be made.
    /// </summary>
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public static HandOffListener? Start(string path, Logger log, out string? problem)
    {
        problem = null;
        var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            File.Delete(path);
            // Made the user's alone from the start: no other user can connect between the bind and the mode's change.
            int mask = Native.umask(Convert.ToInt32("177", 8));
            try { socket.Bind(new UnixDomainSocketEndPoint(path)); }
            finally { Native.umask(mask); }
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            socket.Listen(8);
            return new HandOffListener(socket, path, log);
        }
        catch (Exception e) when (e is SocketException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            socket.Dispose();
            problem = $"{path}: {e.Message}";
            return null;
        }
    }

    /// <summary>
    /// From now on every request goes to <paramref name="to"/>, on the thread that read it; the ones
    /// taken before go first, in their order.
    /// </summary>
    public void Attach(Action<HandOffRequest> to)
    {
        lock (gate)
        {
            deliver = to;
            foreach (var r in early) to(r);
            early.Clear();
        }
    }

    private async Task Accept()
    {
        while (!stop.IsCancellationRequested)
        {
            Socket client;
            try { client = await socket.AcceptAsync(stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException) { return; }
            catch (SocketException e)
            {
                log.Error($"the socket {path} stopped taking connections: {e.Message}");
                return;
            }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(Socket client)
    {
        using var _ = client;
        using var time = CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
        time.CancelAfter(HandOff.AnswerTime);
        try
        {
            var message = await HandOff.ReadAll(client, HandOff.MaxMessageBytes, time.Token);
            string? problem = $"it is longer than {HandOff.MaxMessageBytes} bytes";
            var request = message == null ? null : HandOffRequest.Decode(message, out problem);
            if (request == null)
            {
                log.Error($"A request on {path} is refused: {problem}.");
                await client.SendAsync(Encoding.UTF8.GetBytes($"refused\n{problem}\n"), SocketFlags.None, time.Token);
                // What is left unread would reset the connection and lose the answer: it is read and dropped, for the time left.
                if (message == null) while (await client.ReceiveAsync(new byte[4096], SocketFlags.None, time.Token) > 0) { }
                return;
            }
            lock (gate)
            {
                if (deliver == null) early.Add(request);
                else deliver(request);
            }
            await client.SendAsync("ok\n"u8.ToArray(), SocketFlags.None, time.Token);
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException) { }
    }

    /// <summary>Stops listening and removes the socket file; a later start finds nothing to connect to.</summary>
    public void Dispose()
    {
        if (stop.IsCancellationRequested) return;
        stop.Cancel();
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        socket.Dispose();
    }

    private static class Native
    {
        [System.Runtime.InteropServices.DllImport("libc.so.6")]
        public static extern int umask(int mask);
    }
}
