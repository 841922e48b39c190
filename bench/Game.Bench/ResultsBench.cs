using BenchmarkDotNet.Attributes;
using Ravix.UI;

namespace Torvan.Bench;

/// <summary>The real game at its results: from a run's end to the results page, for the benchmarks below.</summary>
internal static class ResultsSetup
{
    public static HeadlessHost ToResults()
    {
        var host = RunSetup.StartRun();
        host.RunUntil(() => UIManager.Instance!.FrontPopup?.Name == UIRoot.SaveMePopupName, 60 * 600);
        World.FindFirst<UISaveMePopup>()!.SkipPopup();
        host.RunUntil(() => UIManager.Instance!.ActivePageName == TorvanGameplay.RewardPageName, 60);
        return host;
    }

    public static HeadlessHost ToSecondStep()
    {
        var host = ToResults();
        host.RunUntil(() => !UIRewardPage.firstStep && TorvanUITransitionManager.Instance is { isInTransition: false }, 60 * 20);
        host.Step(60);
        return host;
    }

    public static UIButton Button(string path) => UIRoot.Instance!.Transform.Find(path)!.SceneObject.GetComponent<UIButton>()!;
}

/// <summary>A steady frame of the results' second step, and a rank-marker update on its bar.</summary>
[MemoryDiagnoser]
public class ResultsSecondStepBench
{
    private HeadlessHost host = null!;
    private UIRankScroller marker = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = ResultsSetup.ToSecondStep();
        marker = UIManager.Instance!.ActivePage!.GetComponent<UIRewardPage>()!.rankPanel!;
        marker.InitRankScroller(false);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void SecondStepFrame() => host.Step();

    [Benchmark]
    public void RankMarkerUpdate() => marker.UpdatePlayerElement();
}

/// <summary>Steady frames of the rankings page, and of the rank bar popup over it.</summary>
[MemoryDiagnoser]
public class RankingsBench
{
    private HeadlessHost host = null!;

    [Params(false, true)]
    public bool RankBarPopup;

    [GlobalSetup]
    public void Setup()
    {
        host = ResultsSetup.ToSecondStep();
        ResultsSetup.Button("RewarBottomBar/BottomLeftAnchor/btRankings").Press();
        host.RunUntil(() => UIManager.Instance!.ActivePageName == UIRankingsPage.PageName && TorvanUITransitionManager.Instance is { isInTransition: false }, 300);
        if (RankBarPopup) ResultsSetup.Button("TopLeftObjects/LevelBar").Press();
        host.Step(60);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame() => host.Step();
}

/// <summary>
/// A count-up frame whose texts do not change while ten each of stars, diamonds, fuel and show-only stars fly; a
/// fireworks call and step after the first.
/// </summary>
[MemoryDiagnoser]
public class ResultsFlyInsBench
{
    private HeadlessHost host = null!;
    private UIExpAnimation fly = null!;
    private Transform points = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = ResultsSetup.ToSecondStep();
        fly = UIExpAnimation.Instance!;
        var start = UIManager.Instance!.ActivePage!.GetComponent<UIRewardPage>()!.m_pCoinsValueText!.SceneObject;
        // Counts that never end within the measurement: one unit per arrival, texts not written.
        fly.StartExpAnimation(0, 1_000_000_000, start, 1e-9f, 0f, false, false);
        fly.m_pDiamondsText = null;
        fly.StartDiamondsAnimation(1_000_000_000, start, 1e-9f, 0f);
        fly.StartFuelsAnimation(1_000_000_000, start, 1e-9f, 0f);
        fly.StartExpAnimationFake(1_000_000_000, start, 1e-9f, 0f);
        host.Step(120);
        points = UIManager.Instance!.ActivePage!.Transform.Find("fireworks")!;
        TorvanFireworks.Instance!.StartFireworksEffect(5, points);
        host.Step(60);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void CountUpFrame() => host.Step();

    [Benchmark]
    public void FireworksAgain()
    {
        var fireworks = TorvanFireworks.Instance!;
        fireworks.StartFireworksEffect(5, points);
        fireworks.fireworksTimer = 0.0001f;
        fireworks.UpdateFireworks();
    }
}

/// <summary>Building the rank bar over 50 levels from level 1.</summary>
[MemoryDiagnoser]
public class RankBarBuildBench
{
    private HeadlessHost host = null!;
    private UIRankScroller bar = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = ResultsSetup.ToSecondStep();
        bar = UIManager.Instance!.GetPopup(UIRankScroller.PopupName)!.SceneObject.GetComponentInChildren<UIRankScroller>(true)!;
        bar.maxLevel = 50;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void InitRankScroller50() => bar.InitRankScroller(true);
}
