using BenchmarkDotNet.Attributes;
using Ravix.UI;

namespace Torvan.Bench;

/// <summary>A frame of the real game with the save-me offer up: the countdown drains the bar and the seconds text.</summary>
[MemoryDiagnoser]
public class SaveMeCountdownBench
{
    private HeadlessHost host = null!;
    private UISaveMePopup offer = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = RunSetup.StartRun();
        host.RunUntil(() => UIManager.Instance!.FrontPopup?.Name == UIRoot.SaveMePopupName, 60 * 600);
        offer = World.FindFirst<UISaveMePopup>()!;
        host.Step(30);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void CountdownFrame()
    {
        if (offer.timer < 1f) offer.ResetSaveMeTimer();
        host.Step();
    }
}
