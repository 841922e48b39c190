/*
 * Plays the real game headlessly through RunHost and checks that what a run earns reaches the
 * profile once: mission pass, payment, rank up and slot refill. ShortRun supplies the settings for
 * the tests that want a quick run with a known mission, and the others build a RunHost of their
 * own. The checks read the game's singletons and Log.Lines while the host is alive. Two tests
 * start a second host on data left by a first one, which shows what was really stored.
 */
using Ravix.UI;
using Torvan.Tests.Run;

namespace Torvan.Tests.Progression;

/// <summary>The real game from the preloader: a short run passes the forced mission, the results pay it once and refill.</summary>
public class ProgressionFlowTests
{
    private static RunHost ShortRun(string? dataDir = null) => new(dataDir: dataDir, configure: s =>
    {
        // The run then starts with 25 on its clock in place of the first checkpoint time, so it
        // ends soon by itself.
        s["RunTimeOut"] = "25";
        s["ForceMission"] = "dm_runfor_first";
        s["StartExperience"] = "1000000";
    });

    [Fact]
    public void AShortRunPassesTheForcedMissionAndTheResultsPayItOnceAndRankUp()
    {
        using var g = ShortRun();
        // The requested 1000000 arrives as 4999 on a new level 1 profile. The 4100 the mission
        // pays later is enough to lift it to level 2.
        Assert.Equal(4999, PlayerPersistentData.Instance.Experience);
        g.StartRun();
        Assert.Equal(25f, g.Run.GameplayTime, 1);
        g.RunToSaveMe(60 * 40);
        // Read after the run and before the results, so the one diamond gained further down can
        // only come from the results.
        int diamonds = PlayerPersistentData.Instance.Diamonds;
        World.FindFirst<UISaveMePopup>()!.SkipPopup();
        Assert.True(g.Host.RunUntil(() => RunHost.Ui!.ActivePageName == TorvanGameplay.RewardPageName, 60 * 10));
        var page = World.FindFirst<UIRewardPage>()!;
        page.OnPageEnter(RunHost.Ui!.GetPage(TorvanGameplay.RewardPageName)!.GetComponent<UIPage>()!); // a reopened page pays nothing
        page.Continue();
        g.Host.Step(5);

        Assert.Single(Log.Lines, l => l.Contains("Mission passed: dm_runfor_first 1000/1000"));
        Assert.Single(Log.Lines, l => l.Contains("Mission paid: dm_runfor_first, 4100 experience"));
        Assert.Single(Log.Lines, l => l.Contains("Rank up: level 2, rank "));
        // Slot 0 may log a refill before the payment, so only the lines from the payment onwards
        // are searched for exactly one.
        var afterPay = Log.Lines.SkipWhile(l => !l.Contains("Mission paid:")).ToList();
        Assert.Single(afterPay, l => l.Contains("Missions: slot 0 refilled: "));
        Assert.Equal(2, PlayerPersistentData.Instance.Level);
        Assert.Equal(diamonds + 1, PlayerPersistentData.Instance.Diamonds); // level 2 pays a coins pack and its one diamond
        Assert.NotEqual("dm_runfor_first", TorvanSingleRunMissions.Instance!.activeMissions[0]!.id);
        Assert.Equal(0, RunHost.NoReceiverLines());
    }

    [Fact]
    public void AContinuationKeepsTheMissionsProgressAndACheckpointAddsNoTimeUnderRunTimeOut()
    {
        using var g = ShortRun();
        var m = TorvanSingleRunMissions.Instance!.activeMissions[0]!;
        g.StartRun();
        g.Host.Step(60 * 5);
        float before = g.Run.GameplayTime;
        UIRoot.Instance!.OnCheckpointEnter();
        // The checkpoint is raised by hand without stepping the host, so any added time would show
        // here as a larger clock value.
        Assert.True(g.Run.GameplayTime <= before);
        g.RunToSaveMe(60 * 40);
        float counted = m.counter;
        // A counter above 100 makes a reset visible: restarted from zero, it would have to regain
        // all of that in the 60 steps after the continuation.
        Assert.True(counted > 100f);
        UISaveMeItem.DoSaveMe(UISaveMePopup.SaveMeButtonType.HelpingHand);
        Assert.True(g.Host.RunUntil(() => g.Run.Gameplaystarted, 600));
        g.Host.Step(60);
        Assert.True(m.counter >= counted);
    }

    [Fact]
    public void AFailedFlushAtTheResultsLeavesNeitherTheTakenRewardNorTheExperienceOnDisk()
    {
        string crashed;
        string id;
        int experience;
        using (var g = new RunHost())
        {
            var m = TorvanSingleRunMissions.Instance!.activeMissions[0]!;
            id = m.id;
            // The mission is marked passed by hand and flushed, so the results page has something
            // to pay without a run being played.
            m.Done = true;
            m.JustPassed = true;
            PlayerPersistentData.Instance.Save(true);
            experience = PlayerPersistentData.Instance.Experience;
            // The payment still happens in memory and is logged while the store refuses writes.
            // Only the disk must stay as the flushed save left it.
            MissionGame.WithFailingStore(() =>
            {
                RunHost.Ui!.GoToPage(TorvanGameplay.RewardPageName);
                Assert.True(g.Host.RunUntil(() => Log.Lines.Any(l => l.Contains("Mission paid:")), 120));
            });
            Assert.Single(Log.Lines, l => l.Contains("Mission paid: " + id));
            // Taken before the host is disposed, so nothing written during disposal can slip into
            // the data the second host starts from.
            crashed = MissionGame.Snapshot(g.Host.Context.App.PersistentDataPath);
        }
        using var again = new RunHost(dataDir: crashed);
        Assert.Equal(0, EncryptedPlayerPrefs.GetInt(id + "_rt"));
        Assert.Equal(experience, PlayerPersistentData.Instance.Experience);
        // The mission is still done while its taken mark reads 0, so mission, mark and experience
        // all agree that nothing was paid.
        Assert.True(TorvanSingleRunMissions.Instance!.activeMissions[0]!.done);
    }

    [Fact]
    public void TheCheckSettingsOnlyTakeGoodValues()
    {
        using var g = new RunHost(configure: s =>
        {
            s["RunTimeOut"] = "0";
            s["StartExperience"] = "lots";
        });
        Assert.Equal(0, PlayerPersistentData.Instance.Experience);
        g.StartRun();
        // A RunTimeOut of 0 is refused, so the clock starts from the first checkpoint time. Each
        // refused setting is logged once with its raw text in quotes.
        Assert.Equal(g.Run.checkpointTimeList[0], g.Run.GameplayTime, 1);
        Assert.Single(Log.Lines, l => l.Contains("RunTimeOut: \"0\""));
        Assert.Single(Log.Lines, l => l.Contains("StartExperience: \"lots\""));
    }

    [Fact]
    public void StartExperienceIsIgnoredForAStoredProfile()
    {
        string dir = Torvan.Tests.Data.DataGame.NewDataDir();
        // The first host is disposed at the end of this statement, so the profile is stored and
        // the folder released before the second host opens it.
        using (var first = new RunHost(dataDir: dir)) PlayerPersistentData.Instance.Save(true);
        using var g = ShortRun(dir);
        Assert.Equal(0, PlayerPersistentData.Instance.Experience);
    }
}
