using com.quillora;

namespace Torvan.Tests.portal;

/// <summary>A headless engine with the portal hub on "QuilloraAPI" and a stand-in page at a portal address.</summary>
internal sealed class PortalFixture : IDisposable
{
    public const string PortalAddress = "https://games.quillora.invalid/play/torvan";

    public HeadlessHost Host { get; }
    public QuilloraAPI Hub { get; }
    public QuilloraAPIManager? Manager { get; }
    public LocalHostPage Page => Host.Context.Services.Substitutes!.HostPage;

    public PortalFixture(string? address = PortalAddress, bool withManager = false, EngineSettings? settings = null)
    {
        Host = new HeadlessHost(settings);
        Host.Context.MakeCurrent();
        Page.Address = address;
        var o = World.CreateObject("QuilloraAPI");
        Hub = o.AddComponent<QuilloraAPI>();
        if (withManager) Manager = o.AddComponent<QuilloraAPIManager>();
        Host.Step();
    }

    public void Step(int n = 1) => Host.Step(n);

    /// <summary>The page services called so far (tracer and console calls left out).</summary>
    public List<(string Service, string? Data)> Services() =>
        Page.Calls.Where(c => c.Service is not null && c.Service != "flashtracer").Select(c => (c.Service!, c.Data)).ToList();

    public (string Service, string? Data) LastService() => Services()[^1];

    public IEnumerable<string> ConsoleLines() =>
        Page.Calls.Where(c => c.Function == JSCaller.ConsoleLog).Select(c => c.Args[0]);

    public void Dispose() => Host.Dispose();
}
