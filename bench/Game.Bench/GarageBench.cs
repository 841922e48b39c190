using BenchmarkDotNet.Attributes;
using Ravix.UI;

namespace Torvan.Bench;

/// <summary>The real game's garage after the entry from the start page has settled.</summary>
internal static class GarageSetup
{
    public static HeadlessHost Open(out UIGaragePage garage)
    {
        var host = StartPageSetup.Open();
        PlayerPersistentData.Instance.FirstTimePlaying = false;
        UIManager.Instance!.GetPage(UIRoot.StartPageName)!.GetComponent<UIStartPage>()!.Play();
        var transitions = TorvanUITransitionManager.Instance!;
        host.RunUntil(() => UIManager.Instance!.ActivePageName == UIRoot.GaragePageName && !transitions.isInTransition, 600);
        host.Step(120);
        garage = UIManager.Instance!.ActivePage!.GetComponent<UIGaragePage>()!;
        return host;
    }
}

/// <summary>
/// Garage frames: at rest, and while the row springs back to its car after being nudged off its snap (the car
/// scaling and the flick tracking run every frame). Both allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class GarageFramesBench
{
    private HeadlessHost host = null!;
    private UIScroller row = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = GarageSetup.Open(out var garage);
        row = garage.Cars_EU_Scroller!;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void RestingFrame() => host.Step();

    [Benchmark]
    public void SettlingFrame()
    {
        row.Offset = new Vec2(row.SnapTargets.X + 0.8f, 0f);
        host.Step();
    }
}

/// <summary>The special-vehicles page at rest: the carousel's tracking and scaling allocate nothing.</summary>
[MemoryDiagnoser]
public class TrucksPageFramesBench
{
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = GarageSetup.Open(out var garage);
        garage.Signal_OnTrucksPageRelease(null!);
        host.Step(60);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void RestingFrame() => host.Step();
}

/// <summary>The user actions of the garage: a full refresh of the info panel, and the showcase changing car.</summary>
[MemoryDiagnoser]
public class GarageActionsBench
{
    private HeadlessHost host = null!;
    private UIGaragePage garage = null!;
    private bool flip;

    [GlobalSetup]
    public void Setup() => host = GarageSetup.Open(out garage);

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void FillCarInfo() => garage.FillCarInfo(false);

    [Benchmark]
    public void ShowcaseChange()
    {
        flip = !flip;
        GameManager.instace!.OnChangeIndex(flip ? "Car_2_europe" : "Car_3_oriental");
    }
}
