using BenchmarkDotNet.Attributes;
using Ravix.UI;
using Torvan.Content;

namespace Torvan.Bench;

/// <summary>The real game from "preloader" on the start page after its entry has settled.</summary>
internal static class StartPageSetup
{
    public static HeadlessHost Open()
    {
        var host = new HeadlessHost();
        ContentRegistry.RegisterAll();
        Scenes.Load(PreloaderScene.Name);
        host.RunUntil(() => UIManager.Instance?.ActivePageName == UIRoot.StartPageName, 600);
        host.Step(240);
        return host;
    }
}

/// <summary>
/// The start page at rest after its entry, with the fuel refill countdown running (one unit used): a frame
/// allocates nothing except when the countdown's shown second changes.
/// </summary>
[MemoryDiagnoser]
public class StartPageAtRestBench
{
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = StartPageSetup.Open();
        var fuel = TorvanFuelManager.Instance!;
        fuel.Fuel = fuel.maxFuel - 1;
        host.Step(60);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void RestingFrame() => host.Step();
}

/// <summary>
/// From the start page to the garage and back through the transition manager: the frames that wait for the
/// exit motions, and one whole round trip.
/// </summary>
[MemoryDiagnoser]
public class NavigationBench
{
    private HeadlessHost host = null!;
    private TorvanUITransitionManager transitions = null!;
    private UIStartPage startPage = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = StartPageSetup.Open();
        PlayerPersistentData.Instance.FirstTimePlaying = false;
        transitions = TorvanUITransitionManager.Instance!;
        startPage = UIManager.Instance!.GetPage(UIRoot.StartPageName)!.GetComponent<UIStartPage>()!;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void StartPageToGarageAndBack()
    {
        startPage.Play();
        host.RunUntil(() => UIManager.Instance!.ActivePageName == UIRoot.GaragePageName && !transitions.isInTransition, 300);
        var garage = UIManager.Instance!.ActivePage!.GetComponent<UIGaragePage>()!;
        garage.OnBackButtonAction();
        host.RunUntil(() => UIManager.Instance!.ActivePageName == UIRoot.StartPageName && !transitions.isInTransition, 300);
    }

    [Benchmark]
    public void WaitingFrame()
    {
        // A frame while an exit motion holds the page change: the counter stays up, nothing moves.
        UIEnterExitAnimations.activeAnimationsCounter = 1;
        host.Step();
        UIEnterExitAnimations.activeAnimationsCounter = 0;
    }
}

/// <summary>
/// The level bar's fill running on the start page, so slowly that its shown experience stays the same number:
/// a frame moves the fill and allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class LevelBarAnimationBench
{
    private HeadlessHost host = null!;
    private UILevelBar bar = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = StartPageSetup.Open();
        bar = UIRoot.Instance!.Transform.Find("TopLeftObjects/LevelBar")!.SceneObject.GetComponent<UILevelBar>()!;
        bar.UpdateExperienceBarAnimated(0f, 1000, 1e-7f);
        host.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void AnimatingFrame() => host.Step();
}
