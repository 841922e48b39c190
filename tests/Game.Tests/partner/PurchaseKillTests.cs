using Torvan.Tests.Data;

namespace Torvan.Tests.Partner;

/// <summary>
/// A pack purchase killed at any moment: the next launch finds either the old wallet with the purchase still
/// pending, or the new wallet with the purchase marked credited, and ends with the pack paid exactly once. A
/// purchase pending at launch waits for the stored profile instead of landing on an empty one.
/// </summary>
public sealed class PurchaseKillTests : IDisposable
{
    private const long Coins = 100000, Pack1 = 350000;
    private const int Diamonds = 500, Level = 5, Experience = 1234, Best = 777;

    private readonly LaunchFolder folder = new();

    public void Dispose() => folder.Dispose();

    private void SeedReturningPlayer(string dir) => StoredWallet.Seed(dir, Coins, Diamonds, Level, Experience, Best);

    private static void WritePending(string dir, string token, string product) =>
        File.WriteAllText(Path.Combine(dir, LocalStore.PendingFileName),
            "{\"nextPurchase\":8,\"pending\":[{\"token\":\"" + token + "\",\"product\":\"" + product + "\"}]}");

    /// <summary>Everything but the coins is the returning player's, whichever side of the credit the kill fell.</summary>
    private static void AssertProgressKept(StoredWallet w)
    {
        Assert.Equal((Diamonds, Level, Experience, Best), (w.Diamonds, w.Level, w.Experience, w.BestMeters));
    }

    /// <summary>One of the two allowed states: the old wallet with the purchase pending, or the new one with it marked.</summary>
    private static void AssertOneOfTwoStates(StoredWallet w, string token, string point)
    {
        AssertProgressKept(w);
        if (w.Coins == Coins) Assert.True(w.PendingTokens.Contains(token), "old wallet without the pending purchase at " + point);
        else
        {
            Assert.True(w.Coins == Coins + Pack1, "wallet " + w.Coins + " at " + point);
            Assert.True(w.CreditedTokens.Contains(token) || !w.PendingTokens.Contains(token), "credited but not marked at " + point);
        }
    }

    [Fact]
    public void APurchasePendingAtLaunchIsCreditedOnceOnTheStoredProfile()
    {
        SeedReturningPlayer(folder.DataDir);
        WritePending(folder.DataDir, "purchase-7", "coinspack1");
        using var kills = new KillPoints(folder.DataDir);
        using (var host = folder.LaunchToStartPage())
        {
            kills.Stop();
            var p = PlayerPersistentData.Instance;
            Assert.Equal((Coins + Pack1, Diamonds, Level, Experience), ((long)p.Coins, p.Diamonds, p.Level, p.Experience));
            Assert.Equal(Best, p.GetBestMeters(0));
            Assert.Single(Log.Lines, l => l.EndsWith("Store: coinspack1 credited 350000 coins", StringComparison.Ordinal));
            Assert.Empty(Platform.Services.Substitutes!.Store.Pending);
            Assert.DoesNotContain(Log.Lines, l => l.Contains("before the profile was loaded was refused", StringComparison.Ordinal));
        }

        // A kill at any write of that launch: one of the two states, and the launch after it pays the pack once.
        Assert.True(kills.Folders.Count > 3, "the launch wrote its files");
        foreach (var (point, w) in DistinctStates(kills))
        {
            AssertOneOfTwoStates(w, "purchase-7", Path.GetFileName(point));
            Assert.Equal(Coins + Pack1, Relaunch(kills, point).Coins);
        }
    }

    /// <summary>
    /// Every kill point's stored state, checked by the caller; the points that hold the same wallet and store
    /// lists as an earlier one are left out, since a launch from them goes the same way.
    /// </summary>
    private static List<(string Point, StoredWallet Wallet)> DistinctStates(KillPoints kills)
    {
        var seen = new HashSet<string>();
        var distinct = new List<(string, StoredWallet)>();
        foreach (string point in kills.Folders)
        {
            var w = StoredWallet.Read(point);
            string key = w.Coins + "|" + string.Join(",", w.PendingTokens) + "|" + string.Join(",", w.CreditedTokens);
            if (seen.Add(key)) distinct.Add((point, w));
            else AssertProgressKept(w);
        }
        return distinct;
    }

    /// <summary>The launch after a kill at that point, to the start page; what it leaves stored.</summary>
    private StoredWallet Relaunch(KillPoints kills, string point)
    {
        using var again = new LaunchFolder(kills.CopyOf(point));
        using (again.LaunchToStartPage()) { }
        var after = StoredWallet.Read(again.DataDir);
        AssertProgressKept(after);
        Assert.Empty(after.PendingTokens);
        return after;
    }

    [Fact]
    public void APurchaseKilledAtAnyStepIsPaidOnceOrNotAtAll()
    {
        SeedReturningPlayer(folder.DataDir);
        KillPoints kills;
        using (var host = folder.LaunchToStartPage())
        {
            kills = new KillPoints(folder.DataDir);
            JAllCalls.instance!.PurchaseItem(4);
            host.Step(5);
            kills.Stop();
            Assert.Equal(Coins + Pack1, (long)PlayerPersistentData.Instance.Coins);
        }
        using (kills)
        {
            Assert.True(kills.Folders.Count >= 3, "the purchase, the credit and the confirmation were written");
            bool sawPending = false;
            foreach (var (point, w) in DistinctStates(kills))
            {
                string? token = w.PendingTokens.FirstOrDefault() ?? w.CreditedTokens.FirstOrDefault();
                long expectedAfterRelaunch = Coins;
                if (token is null) Assert.Equal(Coins, w.Coins); // killed before the store recorded the purchase
                else
                {
                    AssertOneOfTwoStates(w, token, Path.GetFileName(point));
                    sawPending |= w.Coins == Coins;
                    expectedAfterRelaunch = Coins + Pack1;
                }
                Assert.Equal(expectedAfterRelaunch, Relaunch(kills, point).Coins);
            }
            Assert.True(sawPending, "one point holds the purchase recorded and not yet credited");
        }
    }

    [Fact]
    public void ASaveBeforeTheProfileHasLoadedIsRefusedWithOneLine()
    {
        SeedReturningPlayer(folder.DataDir);
        using var host = folder.Launch();
        var p = PlayerPersistentData.Instance;
        Assert.False(p.IsLoaded);
        p.Coins = 1;
        p.Save(true);
        p.SaveCars();
        Assert.Single(Log.Lines, l => l.EndsWith("Profile: a save before the profile was loaded was refused", StringComparison.Ordinal));
        Assert.Single(Log.Lines, l => l.EndsWith("Profile: writing the cars before the profile was loaded was refused", StringComparison.Ordinal));
        Prefs.Save();
        Assert.Equal(Coins, StoredWallet.Read(folder.DataDir).Coins);
    }
}
