/*
 * Checks the redirect rule in two ways: WebRequests.Get is run against real listeners on two
 * loopback addresses, and MayRedirect is asked directly about address pairs, which covers https
 * without a certificate. Serve starts a listener with its own answering loop and hands back its
 * address; Dispose closes the listeners, which ends the loops.
 */
using System.Net;
using Voxiderm.Engine;

namespace Voxiderm.Tests.Online;

/// <summary>A service's redirect is followed only to its own host, and never from https to http.</summary>
public sealed class RedirectTests : IDisposable
{
    private readonly List<HttpListener> listeners = new();

    /// <summary>A server on <paramref name="host"/> (a loopback address) answering every request with <paramref name="answer"/>.</summary>
    private string Serve(string host, Action<HttpListenerContext> answer)
    {
        // FreePort lets go of the port before the listener takes it, so another process can get in
        // between. A failed start is tried again with a new port and a new listener, up to six
        // tries in all; the last failure is thrown.
        for (int attempt = 0; ; attempt++)
        {
            var l = new HttpListener();
            string address = $"http://{host}:{SkinServer.FreePort()}/";
            l.Prefixes.Add(address);
            try { l.Start(); }
            catch (HttpListenerException) when (attempt < 5) { continue; }
            listeners.Add(l);
            _ = Task.Run(async () =>
            {
                while (l.IsListening)
                {
                    HttpListenerContext ctx;
                    // Closing the listener makes this wait throw, which is how the loop ends.
                    try { ctx = await l.GetContextAsync(); }
                    catch (Exception) { return; }
                    answer(ctx);
                    ctx.Response.Close();
                }
            });
            return address;
        }
    }

    private static void Body(HttpListenerContext ctx, string text) => ctx.Response.OutputStream.Write(System.Text.Encoding.UTF8.GetBytes(text));

    public void Dispose()
    {
        foreach (var l in listeners) l.Close();
    }

    [Theory]
    [InlineData("the same host", true)]
    [InlineData("another loopback host", false)]
    public async Task ARedirectIsFollowedOnlyToTheSameHost(string to, bool followed)
    {
        string other = Serve("127.0.0.2", ctx => Body(ctx, "the other host's skin"));
        // Declared before it is assigned because the answer below needs the server's own address;
        // it is read only when a request comes, after Serve has returned.
        string service = "";
        service = Serve("127.0.0.1", ctx =>
        {
            // The target of the redirect answers with a body; redirected as well, it would send
            // the client round in a loop.
            if (ctx.Request.RawUrl == "/moved") { Body(ctx, "the service's skin"); return; }
            ctx.Response.StatusCode = 302;
            ctx.Response.RedirectLocation = to == "the same host" ? service + "moved" : other + "skin";
        });

        var answer = await WebRequests.Get(service + "skin", 1024);

        if (followed) Assert.Equal("the service's skin", System.Text.Encoding.UTF8.GetString(answer.body!));
        else
        {
            // A refused redirect comes back as a failed answer with a reason, not as an exception.
            Assert.False(answer.ok);
            Assert.Null(answer.body);
            Assert.Contains("another host", answer.error);
        }
    }

    [Theory]
    [InlineData("https://skins.example/a", "https://skins.example/b", true)]
    [InlineData("https://skins.example/a", "https://SKINS.example:8443/b", true)]
    [InlineData("https://skins.example/a", "http://skins.example/b", false)]
    [InlineData("https://skins.example/a", "https://cdn.skins.example/b", false)]
    [InlineData("http://127.0.0.1:80/a", "http://localhost:80/b", false)]
    public void OnlyTheSameHostAndNeverDownToHttp(string from, string to, bool allowed) =>
        Assert.Equal(allowed, WebRequests.MayRedirect(new Uri(from), new Uri(to), out _));
}
