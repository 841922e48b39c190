/*
 * Plays long scripted sessions and judges them by the log and the page that is showing. The first
 * test drives two whole runs through one host and expects two results, no errors and no message
 * without a receiver. The second presses the same cheat key in a host without debug keys and in
 * one with them.
 */
using Ravix.UI;

namespace Torvan.Tests.Run;

public class ScriptedRunTests
{
    /// <summary>
    /// Three minutes of play from the preloader: two runs with steering, checkpoints, bolts, a vehicle, a pause and
    /// a continuation, the results between them, and no message without its receiver.
    /// </summary>
    [Fact]
    public void AMultiMinuteSessionLogsNoMessageWithoutReceiver()
    {
        using var g = new RunHost();
        g.StartRun();
        for (int second = 0; second < 30; second++)
        {
            // The key changes every two rounds: left in rounds 0 and 1, right in 2 and 3. A press
            // and 59 steps make a round about one second long.
            g.Host.PressKey(second % 4 < 2 ? Key.Left : Key.Right);
            g.Host.Step(59);
            RunHost.DeclineVehicleOffer();
            // Fires in rounds 5, 15 and 25, which keeps the run supplied with time while the other
            // events happen.
            if (second % 10 == 5) UIRoot.Instance!.OnCheckpointEnter();
            if (second == 8) for (int i = 0; i < 3; i++) g.Run.OnBonusCollected(new BonusBehaviour.BonusData(TorvanObjectsPool.ObjectType.BonusTurbo, 0));
            if (second == 15) SpecialVehicleFiller.OnUsed(2);
            if (second == 22)
            {
                g.Host.PressKey(Key.Escape);
                g.Host.Step(30);
                g.Host.PressKey(Key.Escape);
            }
        }
        g.RunToSaveMe(60 * 120);
        UISaveMeItem.DoSaveMe(UISaveMePopup.SaveMeButtonType.HelpingHand);
        // This second offer is left unanswered, so it runs out by itself and leads to the results
        // within the 10 s allowed below.
        g.RunToSaveMe(60 * 60);
        Assert.True(g.Host.RunUntil(() => RunHost.Ui!.ActivePageName == TorvanGameplay.RewardPageName, 60 * 10));
        World.FindFirst<UIRewardPage>()!.Continue();
        g.Host.Step(30);
        g.StartRun(tier: 3);
        g.RunToSaveMe(60 * 90);
        World.FindFirst<UISaveMePopup>()!.SkipPopup();
        g.Host.Step(60);

        Assert.Equal(2, Log.Lines.Count(l => l.Contains("Run result:")));
        // Must come from the first run, as the second one skips its offer.
        Assert.Contains(Log.Lines, l => l.Contains("1 continuations"));
        Assert.Equal(0, RunHost.NoReceiverLines());
        Assert.DoesNotContain(Log.Lines, l => l.StartsWith("ERROR", StringComparison.Ordinal));
    }

    [Fact]
    public void TheCheatKeysWorkOnlyWithDebugKeys()
    {
        // The block disposes the first host before the second is built; both are reached through
        // the same static instances.
        using (var g = new RunHost())
        {
            g.StartRun();
            g.Host.PressKey(CheatsManager.SkipToRewardKey);
            Assert.Equal(TorvanGameplay.IngamePageName, RunHost.Ui!.ActivePageName);
        }
        using (var g = new RunHost(debugKeys: true))
        {
            g.StartRun();
            g.Host.PressKey(CheatsManager.SkipToRewardKey);
            g.Host.Step();
            Assert.Equal(TorvanGameplay.RewardPageName, RunHost.Ui!.ActivePageName);
            Assert.Equal(CheatsManager.SkipCoins, World.FindFirst<UIRewardPage>()!.lastCoins);
            Assert.Equal(TorvanGameplay.GameplayStates.Offgame, g.Run.GameState);
        }
    }
}
