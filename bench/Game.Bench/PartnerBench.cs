using BenchmarkDotNet.Attributes;
using Torvan.Content;

namespace Torvan.Bench;

/// <summary>
/// The partner layer at rest: a steady frame with "PartnerRoot" woken and no advert showing, and a page advert
/// request whose interval gate is closed (a table lookup, no text built).
/// </summary>
[MemoryDiagnoser]
public class PartnerFrameBench
{
    private HeadlessHost host = null!;
    private JAdController controller = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.Context.MakeCurrent();
        var root = World.CreateObject(PartnerContent.RootName);
        PartnerContent.Fill(root);
        host.Step(30);
        controller = JAdController.instance!;
        controller.previousTime = (float)Time.GameTime + 1000f; // the "ad" gate stays closed
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark] public void SteadyFrame() => host.Step();

    [Benchmark] public void ShowAdWithAClosedGate() => controller.ShowAd("menu");
}

/// <summary>Parsing the advert settings: the shipped text and a 16 KiB hostile text of separators and long values.</summary>
[MemoryDiagnoser]
public class AdvertSettingsParseBench
{
    private HeadlessHost host = null!;
    private AdsDataHelper helper = null!;
    private string hostile = "", shipped = "";

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.Context.MakeCurrent();
        helper = World.CreateObject("AdsData").AddComponent<AdsDataHelper>();
        var sb = new System.Text.StringBuilder();
        while (sb.Length < 16 * 1024) sb.Append("x:").Append(new string('y', 300)).Append("|!;#");
        hostile = sb.ToString(0, 16 * 1024);
        shipped = PartnerContent.DefaultSettings;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark] public int ShippedText() { helper.inAppDetail.items.Clear(); helper.versionToDisable.ver.Clear(); return helper.Initialize(shipped); }

    [Benchmark] public int HostileText() { helper.inAppDetail.items.Clear(); helper.versionToDisable.ver.Clear(); return helper.Initialize(hostile); }
}
