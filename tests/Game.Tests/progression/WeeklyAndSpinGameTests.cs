/*
 * Tests the weekly challenges and the spin game on a DataGame with a hand-built managers object,
 * without the full game. NewGame assembles that scene, and each test steps it a few frames before
 * using the managers. Results are checked both in memory and in EncryptedPlayerPrefs. Each test
 * deletes its data folder in a finally block, so a failed assertion leaves nothing behind.
 */
using Torvan.Content;
using Torvan.Tests.Data;

namespace Torvan.Tests.Progression;

public class WeeklyAndSpinGameTests
{
    private static DataGame NewGame(string? dir = null) => new(dir, new DataGame.Options
    {
        GameplayManagers = false,
        Extra = b =>
        {
            MainScene.AddDataLoader(b);
            var gm = b.CreateObject("GameplayManagers");
            gm.Tag = TorvanGameplay.GameplayManagersTag;
            gm.AddComponent<TorvanWeeklyChallenges>();
            b.CreateObject("TorvanSpinGameManager").AddComponent<TorvanSpinGameManager>();
        },
    });

    private static TorvanWeeklyChallenges Weekly => World.FindFirst<TorvanWeeklyChallenges>()!;

    [Fact]
    public void TheFirstLoadStartsTheWeekAndEachNewWeekAsksOneSessionADayMoreUpToTheCap()
    {
        var g = NewGame();
        try
        {
            g.Step(3);
            var w = Weekly;
            w.Load();
            Assert.Equal(140_000, w.WeeklyMeters.goalValue);
            Assert.Equal(140_000, w.WeeklyCoins.goalValue);
            Assert.True(w.WeeklyChallengeTimer > TimeSpan.FromDays(6.9));

            // Progress is held between 0 and the goal: 200,000 metres stop at 140,000, and -50
            // coins leave the counter at 0.
            w.UpdateWeeklyChallenges(200_000, -50);
            Assert.Equal(140_000, w.WeeklyMeters.currentValue);
            Assert.True(w.WeeklyMeters.Passed);
            Assert.Equal(0, w.WeeklyCoins.currentValue);
            w.Save();
            w.Load(); // the timer runs: only the stored values are read
            Assert.Equal(140_000, w.WeeklyMeters.currentValue);

            for (int week = 0; week < 20; week++)
            {
                // Forcing the timer to zero makes the week run out, and the next steps start a new
                // one with cleared counters.
                g.Sessions.SetTimer(TorvanWeeklyChallenges.TimerId, TimeSpan.Zero, true);
                g.Step(2);
            }
            Assert.Equal(0, w.WeeklyMeters.currentValue);
            // Twenty weeks are more than the cap allows. The goal stops 60,000 above the first
            // week's 140,000, with the stored delta_day at 12.
            Assert.Equal(200_000, w.WeeklyMeters.goalValue);
            Assert.Equal(12, EncryptedPlayerPrefs.GetInt("delta_day"));
        }
        finally { g.DisposeAndDelete(); }
    }

    [Fact]
    public void EverySpinGameDrawPaysFromItsGradesRowAndSavesIt()
    {
        var g = NewGame();
        try
        {
            g.Step(3);
            PlayerPersistentData.Instance.Load();
            var spin = TorvanSpinGameManager.Instance!;
            // Indexed by grade. The returned text must match one entry of its own row exactly, so
            // a prize from another grade fails.
            string[][] rows =
            {
                new[] { "1 spins", "100 coins", "1 diamonds", "1 fuel" },
                new[] { "2 spins", "500 coins", "2 diamonds", "3 fuel" },
                new[] { "25 diamonds", "10 fuel", "nothing" },
            };
            // A fixed seed makes the 60 draws the same in each test run, so a failure can be
            // repeated.
            Rng.Shared.Reseed(7);
            for (int grade = 0; grade < 3; grade++)
                for (int n = 0; n < 20; n++)
                {
                    int diamonds = PlayerPersistentData.Instance.Diamonds;
                    string paid = spin.SpinGameReward((TorvanSpinGameManager.SpinPrizes)grade);
                    Assert.Contains(paid, rows[grade]);
                    // Checked after each draw, so a prize that is paid in memory but not saved
                    // shows up at once.
                    Assert.Equal(PlayerPersistentData.Instance.Diamonds, EncryptedPlayerPrefs.GetInt("diamonds"));
                    if (paid.EndsWith("diamonds")) Assert.True(PlayerPersistentData.Instance.Diamonds > diamonds);
                }
            // A grade outside the three rows pays nothing and does not throw.
            Assert.Equal("nothing", spin.SpinGameReward((TorvanSpinGameManager.SpinPrizes)9));
        }
        finally { g.DisposeAndDelete(); }
    }
}
