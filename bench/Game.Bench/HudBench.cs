using BenchmarkDotNet.Attributes;
using Ravix.UI;

namespace Torvan.Bench;

/// <summary>
/// The run's HUD: its steady per-frame work (score state, turbo bar, cached number texts), a whole headless run
/// frame with the HUD up, a frame with 50 coin flyers in the air, and a pause and resume round trip.
/// </summary>
[MemoryDiagnoser]
public class HudBench
{
    private HeadlessHost host = null!;
    private UIIngamePage page = null!;
    private UISharedData shared = null!;
    private float ratio = 1f;

    [GlobalSetup]
    public void Setup()
    {
        host = RunSetup.StartRun();
        TorvanGameplay.Instance!.SetGameplayTime(1e6f);
        page = UIManager.Instance!.GetPage(TorvanGameplay.IngamePageName)!.GetComponent<UIIngamePage>()!;
        shared = UIRoot.Instance!.GetComponent<UISharedData>()!;
        page.OnTurboActive(true);
        page.Signal_OnPauseRelease(null!);
        host.Step(3);
        page.Signal_OnResumeRelease(null!);
        host.Step(60);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int SteadyHudWork()
    {
        shared.UpdateSharedData();
        ratio = ratio > 0.05f ? ratio - 0.001f : 1f;
        page.OnTurboBarUpdate(ratio);
        return UIIngamePage.SecondsText(23.4f).Length + NumberTexts.Grouped(318).Length + (int)UIIngamePage.ComboFill(null, 0.96f);
    }

    [Benchmark]
    public void RunFrameWithHud() => host.Step();

    [Benchmark]
    public void PauseAndResume()
    {
        page.Signal_OnPauseRelease(null!);
        host.Step();
        page.Signal_OnResumeRelease(null!);
        host.Step();
    }
}

/// <summary>A run frame with 50 coin flyers waiting in the air (they never arrive during the measurement).</summary>
[MemoryDiagnoser]
public class HudFlyersBench
{
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = RunSetup.StartRun();
        TorvanGameplay.Instance!.SetGameplayTime(1e6f);
        var page = UIManager.Instance!.GetPage(TorvanGameplay.IngamePageName)!.GetComponent<UIIngamePage>()!;
        for (int i = 0; i < 50; i++)
        {
            var copy = World.Instantiate(page.coinsFlyer!, UIRoot.Instance!.Transform);
            copy.SetActive(true);
            copy.GetComponent<UICoinsFlyer>()!.Initialize(new UICoinsFlyer.CoinsFlyerData
            {
                text = "10", initPosition = new Vec3(i * 0.02f, 0f, 0f), goalPosition = new Vec3(0f, -2f, 0f),
                scaleSpeed = 7f, timeInIdle = 1e6f, coinsGained = 10,
            });
        }
        host.Step(60);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void RunFrameWith50Flyers() => host.Step();
}
