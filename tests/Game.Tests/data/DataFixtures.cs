/*
 * Supplies what the configuration tests run on: an engine with a loader in a scene, the documents
 * to feed it, and a local HTTP server to download from. A test usually packs an archive with Docs,
 * then either writes it to the cache through the beforeStart hook of LoaderHost or serves it from
 * LoopbackServer. Both LoaderHost and LoopbackServer hold live resources and must be disposed.
 */
using System.Net;
using System.Net.Sockets;
using System.Threading;
using Torvan.Content;

namespace Torvan.Tests.Data;

/// <summary>A headless engine with a configuration loader holding the built-in documents (or replacements).</summary>
public sealed class LoaderHost : IDisposable
{
    /// <summary>
    /// Shared by all hosts in the process and raised atomically, so each registered scene gets its
    /// own name even if tests run in parallel.
    /// </summary>
    private static int sceneCounter;

    public HeadlessHost Host { get; }
    public TorvanDataLoader Loader { get; }
    public string CachePath => Path.Combine(Host.Context.App.PersistentDataPath, TorvanDataLoader.configurationZipFile);

    /// <param name="beforeStart">Runs after the engine exists and before the loader is created (e.g. to seed the cache).</param>
    public LoaderHost(EngineSettings? settings = null, string? configuration = null, string? localization = null,
        Action<LoaderHost>? beforeStart = null, bool network = false, bool withEconomy = false)
    {
        Host = new HeadlessHost(settings);
        if (network) Host.Context.Http.NetworkEnabled = true;
        Directory.CreateDirectory(Host.Context.App.PersistentDataPath);
        // Host is set and the data folder exists by now, so the hook can use CachePath and
        // WriteCache. Loader is still null, because the scene that creates it is loaded further
        // down.
        beforeStart?.Invoke(this);
        string name = "loader_test_" + Interlocked.Increment(ref sceneCounter);
        string config = configuration ?? BuiltInData.Configuration;
        string locale = localization ?? BuiltInData.Localization;
        Scenes.Register(name, b =>
        {
            var l = b.CreateObject("Loader").AddComponent<TorvanDataLoader>();
            l.configuration = config;
            l.localization = locale;
            l.version = BuiltInData.Version;
            if (withEconomy) b.CreateObject("Economy").AddComponent<TorvanEconomy>();
        });
        Scenes.Load(name);
        // One frame runs before the loader is looked up, so a test receives a host whose first
        // frame is already over.
        Host.Step();
        Loader = World.FindFirst<TorvanDataLoader>()!;
    }

    public void WriteCache(byte[] bytes) => File.WriteAllBytes(CachePath, bytes);

    /// <summary>
    /// Case-sensitive match anywhere in the line, including the level prefix such as "INFO ".
    /// </summary>
    public IEnumerable<string> LinesWith(string text) => Log.Lines.Where(l => l.Contains(text, StringComparison.Ordinal));

    public void Dispose() => Host.Dispose();
}

public static class Docs
{
    public static string Config => BuiltInData.Configuration;
    public static string Locale => BuiltInData.Localization;

    /// <summary>The built-in documents packed with the default password, at the given versions.</summary>
    public static byte[] Archive(int configVersion, int localeVersion, string? config = null, string? locale = null) =>
        ConfigPacker.Pack(config ?? Config, locale ?? Locale, TorvanDataLoader.DefaultArchivePassword, configVersion, localeVersion);

    /// <summary>The built-in configuration with one marker value changed, to tell a downloaded copy apart.</summary>
    public static string MarkedConfig(int avgCoins) =>
        Config.Replace("<avg_coins_per_run value=\"500\"/>", "<avg_coins_per_run value=\"" + avgCoins + "\"/>", StringComparison.Ordinal);

    /// <summary>
    /// Replaces one exact piece of text. If the built-in document no longer contains it, the copy
    /// comes back unmarked and a test would see "YES".
    /// </summary>
    public static string MarkedLocale(string yes) =>
        Locale.Replace("<yes><![CDATA[YES]]></yes>", "<yes><![CDATA[" + yes + "]]></yes>", StringComparison.Ordinal);
}

/// <summary>A loopback HTTP server on a free port that answers by path, for the download tests.</summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly CancellationTokenSource stop = new();
    public string Root { get; }
    public int Port { get; }
    /// <summary>
    /// Runs on pool threads, possibly for several requests at once. Until a test sets it, each path
    /// gets a 404.
    /// </summary>
    public Func<string, Reply> Handler { get; set; } = _ => new Reply(404, Array.Empty<byte>());
    /// <summary>
    /// A field, not a property, because Interlocked.Increment needs a reference to it. It is raised
    /// on arrival, before Handler runs, so a stalled request is counted too.
    /// </summary>
    public int Requests;

    public sealed record Reply(int Status, byte[] Body, bool Stall = false);

    public LoopbackServer()
    {
        // Port 0 lets the system pick a free port, which HttpListener needs spelled out in its
        // prefix. The probe has to be stopped before the listener can take the port.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        Port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Root = "http://127.0.0.1:" + Port;
        listener.Prefixes.Add(Root + "/");
        listener.Start();
        _ = Task.Run(Loop);
    }

    private async Task Loop()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext c;
            try { c = await listener.GetContextAsync(); } catch (Exception) { return; }
            Interlocked.Increment(ref Requests);
            // Each request gets its own task, so a stalled reply does not keep the loop from
            // accepting the next one.
            _ = Task.Run(async () =>
            {
                try
                {
                    var reply = Handler(c.Request.Url!.AbsolutePath);
                    if (reply.Stall)
                    {
                        // Holds the request open without sending anything until Dispose cancels
                        // the token.
                        try { await Task.Delay(Timeout.Infinite, stop.Token); } catch (OperationCanceledException) { }
                        return;
                    }
                    c.Response.StatusCode = reply.Status;
                    c.Response.ContentLength64 = reply.Body.Length;
                    await c.Response.OutputStream.WriteAsync(reply.Body);
                    c.Response.Close();
                }
                catch (Exception) { }
            });
        }
    }

    public void Dispose()
    {
        // Cancelling first releases stalled replies; stopping the listener then makes the pending
        // GetContextAsync throw, which ends the loop.
        stop.Cancel();
        try { listener.Stop(); listener.Close(); } catch (Exception) { }
    }
}
