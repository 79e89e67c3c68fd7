using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Voxiderm.Tests.Online;

/// <summary>What the test server answers for one path; with <paramref name="parts"/>, the body is sent in that many parts, <paramref name="pause"/> apart.</summary>
public sealed record Answer(int status = 200, byte[]? body = null, TimeSpan delay = default, bool resetMidBody = false, int parts = 1, TimeSpan pause = default);

/// <summary>One request as the server received it.</summary>
public sealed record Received(string method, string path, string? contentType, string body);

/// <summary>A skin service on 127.0.0.1 for one test: answers by path, records every path asked.</summary>
public sealed class SkinServer : IDisposable
{
    private HttpListener listener = new();
    private readonly ConcurrentDictionary<string, Answer> answers = new();
    private readonly CancellationTokenSource stop = new();

    public string address { get; }
    public ConcurrentQueue<string> requested { get; } = new();
    /// <summary>Every request with its method, content type and body, in the order they came.</summary>
    public ConcurrentQueue<Received> received { get; } = new();

    /// <summary>The answer for paths not given one.</summary>
    public Answer fallback = new(404);

    public SkinServer()
    {
        for (int attempt = 0; ; attempt++)
        {
            int port = FreePort();
            // A listener that failed to start is closed by the failure: each attempt takes a new one.
            if (attempt > 0) listener = new HttpListener();
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                listener.Start();
                address = $"http://127.0.0.1:{port}";
                break;
            }
            catch (HttpListenerException) when (attempt < 5) { }
        }
        _ = Task.Run(Serve);
    }

    public void Answer(string path, Answer answer) => answers[path] = answer;

    /// <summary>Points an editor at this server, with a time limit for its downloads.</summary>
    public void Serve(EditorScene e, TimeSpan timeout, string? address = null)
    {
        e.settings.skinServiceAddress = address ?? this.address;
        e.settings.webTimeout = timeout;
    }

    private static readonly List<Socket> refusing = new();

    /// <summary>
    /// A port where nothing listens, for "no server": bound by this process (never listening) for as
    /// long as it runs, so connections to it are refused and no test's server is ever given it. A
    /// server whose listener is being started while a client still knocks on its port can fail in
    /// the runtime's own accept.
    /// </summary>
    public static int RefusingPort()
    {
        var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { ExclusiveAddressUse = true };
        s.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        lock (refusing) refusing.Add(s);
        return ((IPEndPoint)s.LocalEndPoint!).Port;
    }

    /// <summary>A port nothing listens on now, for a listener about to start on it.</summary>
    public static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    private async Task Serve()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext ctx;
            try { ctx = await listener.GetContextAsync(); }
            catch (Exception) { return; }
            _ = Task.Run(() => Respond(ctx));
        }
    }

    private async Task Respond(HttpListenerContext ctx)
    {
        string path = ctx.Request.RawUrl ?? "";
        requested.Enqueue(path);
        var a = answers.TryGetValue(path, out var found) ? found : fallback;
        try
        {
            using (var reader = new StreamReader(ctx.Request.InputStream))
                received.Enqueue(new Received(ctx.Request.HttpMethod, path, ctx.Request.ContentType, await reader.ReadToEndAsync()));
            if (a.delay > TimeSpan.Zero) await Task.Delay(a.delay, stop.Token);
            ctx.Response.StatusCode = a.status;
            var body = a.body ?? Array.Empty<byte>();
            ctx.Response.ContentLength64 = body.Length;
            if (a.resetMidBody)
            {
                await ctx.Response.OutputStream.WriteAsync(body.AsMemory(0, body.Length / 2));
                await ctx.Response.OutputStream.FlushAsync();
                ctx.Response.Abort();
                return;
            }
            int part = (body.Length + a.parts - 1) / Math.Max(1, a.parts);
            for (int at = 0; at < body.Length; at += part)
            {
                if (at > 0 && a.pause > TimeSpan.Zero) await Task.Delay(a.pause, stop.Token);
                await ctx.Response.OutputStream.WriteAsync(body.AsMemory(at, Math.Min(part, body.Length - at)));
                await ctx.Response.OutputStream.FlushAsync();
            }
            ctx.Response.Close();
        }
        catch (Exception)
        {
            try { ctx.Response.Abort(); } catch (Exception) { }
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        try { listener.Stop(); listener.Close(); } catch (Exception) { }
    }
}
