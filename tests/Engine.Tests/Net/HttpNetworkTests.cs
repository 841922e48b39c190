/*
 * Runs the HTTP client over real sockets against a small server in the same process. Serve answers
 * on a pool thread, one request at a time, with a path for each case: success, form echo,
 * oversized body, missing page and three kinds of redirect. The test starts the server, turns the
 * engine's network on, issues the requests together and steps frames until all have finished.
 * Results reach the requests only through those steps, so the loop both waits for the sockets and
 * drives the engine.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Engine.Tests.Net;

/// <summary>The real transport against a loopback server (the headless host normally keeps it off).</summary>
public class HttpNetworkTests
{
    private static int FreePort()
    {
        // Port 0 makes the system pick a free port; it is released again so that HttpListener can
        // bind the same number.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    private static void Serve(HttpListener listener)
    {
        _ = Task.Run(async () =>
        {
            while (listener.IsListening)
            {
                HttpListenerContext c;
                // Stopping the listener makes a waiting GetContextAsync throw, and that ends the
                // loop.
                try { c = await listener.GetContextAsync(); } catch (Exception) { return; }
                var res = c.Response;
                try
                {
                    switch (c.Request.Url!.AbsolutePath)
                    {
                        case "/ok":
                            byte[] body = Encoding.UTF8.GetBytes("hello " + c.Request.HttpMethod + " " + c.Request.Url.Query);
                            res.ContentLength64 = body.Length;
                            res.OutputStream.Write(body);
                            break;
                        case "/form":
                            using (var r = new StreamReader(c.Request.InputStream)) { byte[] echo = Encoding.UTF8.GetBytes(r.ReadToEnd()); res.OutputStream.Write(echo); }
                            break;
                        case "/big":
                            res.SendChunked = true;
                            var chunk = new byte[64 * 1024];
                            // 100 chunks of 64 KiB come to 6.25 MiB against a cap of 1 MiB. Being
                            // chunked, the reply declares no length, so the client has to count
                            // bytes as they arrive.
                            for (int i = 0; i < 100; i++) res.OutputStream.Write(chunk);
                            break;
                        case "/loop":
                            res.StatusCode = 302;
                            res.RedirectLocation = "/loop";
                            break;
                        case "/away":
                            res.StatusCode = 302;
                            res.RedirectLocation = "http://elsewhere.test/ok";
                            break;
                        case "/redirect":
                            res.StatusCode = 302;
                            res.RedirectLocation = "/ok?after=redirect";
                            break;
                        default:
                            res.StatusCode = 404;
                            byte[] page = Encoding.UTF8.GetBytes("<html>missing</html>");
                            res.OutputStream.Write(page);
                            break;
                    }
                }
                catch (Exception) { }
                // A client that gives up on the big body can make the write or this close throw;
                // swallowing it keeps the server answering the requests still queued.
                try { res.Close(); } catch (Exception) { }
            }
        });
    }

    [Fact]
    public void TheNetworkTransportAppliesStatusCapsAndRedirectsAtTheResultsPoint()
    {
        int port = FreePort();
        using var listener = new HttpListener();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        Serve(listener);

        var settings = new EngineSettings();
        settings["AllowedHosts"] = "127.0.0.1";
        using var e = new TestEngine(settings);
        // The allow list alone is not enough, since the headless host keeps the network off until
        // this is set.
        e.Ctx.Http.NetworkEnabled = true;
        string root = $"http://127.0.0.1:{port}";

        var ok = Http.Get(root + "/ok?x=1");
        var form = Http.PostForm(root + "/form", new[] { new KeyValuePair<string, string>("a", "b c") });
        var big = Http.Get(root + "/big");
        big.MaxBytes = 1024 * 1024;
        var missing = Http.Get(root + "/nothing");
        var redirected = Http.Get(root + "/redirect");
        var loop = Http.Get(root + "/loop");
        var away = Http.Get(root + "/away");
        var all = new[] { ok, form, big, missing, redirected, loop, away };
        // Timeouts count engine time, and 2000 steps are about 33 engine seconds, so the default
        // of 15 could expire before a slow socket answers.
        foreach (var r in all) r.Timeout = 1000f;

        // No step has run yet, so no request may be done, even if its reply has already arrived.
        Assert.All(all, r => Assert.False(r.IsDone));
        for (int i = 0; i < 2000 && !all.All(r => r.IsDone); i++)
        {
            e.Step();
            Thread.Sleep(5);
        }

        Assert.Equal("hello GET ?x=1", ok.Text);
        Assert.Equal(200, ok.StatusCode);
        Assert.Equal("a=b+c", form.Text);
        Assert.Equal("too large", big.Error);
        // Bytes received before the cap was hit are not handed over.
        Assert.Empty(big.Bytes);
        Assert.Equal("HTTP 404", missing.Error);
        Assert.Empty(missing.Bytes);
        Assert.Equal("hello GET ?after=redirect", redirected.Text);
        Assert.Equal("too many redirects", loop.Error);
        Assert.Equal("host not allowed", away.Error);
        Assert.Single(Log.Lines, l => l.Contains("redirect refused, host not allowed: elsewhere.test", StringComparison.Ordinal));
        listener.Stop();
    }
}
