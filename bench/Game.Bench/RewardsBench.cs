/*
 * Measures frames of the daily calendar and the wheel popup, and a daily bonus setup call, in the
 * game loaded from its preloader scene. Both classes load it in global setup and wait on a UI
 * condition: the calendar popup in front, or the start page active. The wheel benchmarks also need
 * OpenWheel before each iteration, because the setup leaves the calendar on top.
 */
using BenchmarkDotNet.Attributes;
using Ravix.Core;
using Ravix.UI;
using Torvan.Content;

namespace Torvan.Bench;

/// <summary>The reward popups' frames on the start page: the calendar after its reveal, the wheel idle and spinning.</summary>
[MemoryDiagnoser]
public class RewardsFrameBench
{
    private HeadlessHost host = null!;
    private UIWheelPopup wheel = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        ContentRegistry.RegisterAll();
        Scenes.Load(PreloaderScene.Name);
        host.RunUntil(() => UIManager.Instance?.FrontPopup?.SceneObject.Name == "DailyBonusPopup", 900);
        host.Step(120);
        wheel = UIManager.Instance!.GetPopup(UIWheelPopup.PopupName)!.GetComponent<UIWheelPopup>()!;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void CalendarFrame() => host.Step();

    /// <summary>
    /// Naming the targets keeps this away from CalendarFrame, which needs the calendar still open.
    /// By default BenchmarkDotNet makes one call per iteration when an iteration setup is present.
    /// </summary>
    [IterationSetup(Targets = new[] { nameof(WheelIdleFrame), nameof(WheelSpinningFrame) })]
    public void OpenWheel()
    {
        // The stack is emptied first, so the wheel is the only popup on it when the two frames
        // run.
        var ui = UIManager.Instance!;
        while (ui.PopupsInStack > 0) ui.PopPopup();
        ui.PushPopup(ui.GetPopup(UIWheelPopup.PopupName)!, false);
        host.Step(2);
    }

    [Benchmark]
    public void WheelIdleFrame() => host.Step();

    [Benchmark]
    public void WheelSpinningFrame()
    {
        // A spin is started only when none is running. The extra spin is set before StartSpin, and
        // deltaRot after it, so that nothing StartSpin assigns can replace the huge value.
        if (wheel.state != UIWheelPopup.WheelStates.Spinning)
        {
            PlayerPersistentData.Instance.ExtraSpin = 1;
            wheel.StartSpin(false, 0f);
            wheel.deltaRot = 1e9f; // keeps turning for the whole measurement
        }
        host.Step();
    }
}

/// <summary>A session begin with no day due.</summary>
[MemoryDiagnoser]
public class DailyBonusSetupBench
{
    private HeadlessHost host = null!;
    private TorvanDailyBonusManager manager = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        ContentRegistry.RegisterAll();
        Scenes.Load(PreloaderScene.Name);
        host.RunUntil(() => UIManager.Instance?.ActivePageName == UIRoot.StartPageName, 900);
        manager = TorvanDailyBonusManager.Instance!;
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void SetupWithNothingDue() => manager.SetupDailyBonus(false);
}
