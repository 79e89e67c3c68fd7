using System.Net;

namespace Voxiderm.Bench;

/// <summary>A server on 127.0.0.1 for one benchmark, answering each path with the bytes <c>answer</c> gives it (404 for null).</summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener listener = new();
    public string address { get; }

    public LoopbackServer(Func<string, Task<byte[]?>> answer)
    {
        var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        address = $"http://127.0.0.1:{port}";
        listener.Prefixes.Add(address + "/");
        listener.Start();
        _ = Task.Run(async () =>
        {
            while (listener.IsListening)
            {
                HttpListenerContext ctx;
                try { ctx = await listener.GetContextAsync(); } catch (Exception) { return; }
                _ = Task.Run(async () =>
                {
                    try
                    {
                        var body = await answer(ctx.Request.Url!.AbsolutePath);
                        ctx.Response.StatusCode = body == null ? 404 : 200;
                        body ??= [];
                        ctx.Response.ContentLength64 = body.Length;
                        await ctx.Response.OutputStream.WriteAsync(body);
                        ctx.Response.Close();
                    }
                    catch (Exception) { ctx.Response.Abort(); }
                });
            }
        });
    }

    public void Dispose() => listener.Stop();
}
