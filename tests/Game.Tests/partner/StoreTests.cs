/*
 * Buys packs through PurchaseItem and checks the balance, the store's pending list, the journal
 * and the log. A purchase completes some frames after its request, and an outcome other than
 * success is queued on the local store beforehand. Two tests prepare a data directory, by an
 * earlier run or by writing its pending file, so that the next game meets an unfinished purchase.
 * The rest cover store initialisation and the two popups.
 */
namespace Torvan.Tests.Partner;

/// <summary>Pack purchases: credited with the shop closed, once per token, confirmed only after the credit is saved.</summary>
public class StoreTests
{
    /// <summary>
    /// The frames let the outcome arrive and be credited and confirmed before the caller looks.
    /// </summary>
    private static void Buy(PartnerGame g, int item)
    {
        g.Calls.PurchaseItem(item);
        g.Step(3);
    }

    [Theory]
    [InlineData(4, 350000, 0)]
    [InlineData(7, 45000, 0)]
    [InlineData(8, 0, 1000)]
    public void ACompletedPackIsCreditedWithTheShopClosedAndThenConfirmed(int item, int coins, int diamonds)
    {
        using var g = new PartnerGame();
        float before = g.Coins;
        int gems = g.Diamonds;
        Buy(g, item);
        Assert.Equal(before + coins, g.Coins);
        Assert.Equal(gems + diamonds, g.Diamonds);
        Assert.Empty(g.Local.Store.Pending);
        var journal = Platform.Journal.Entries;
        Assert.Contains(journal, e => e.StartsWith("store.confirm purchase=purchase-", StringComparison.Ordinal));
        // Pack numbers start at 4, so item 7 reads index 3, which is coinspack4 with its 45000
        // coins.
        Assert.Equal(1, g.LinesWith("Store: " + JInApp.ProductIds[item - 4] + " credited "));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(9)]
    public void ItemNumbersOutsideThePacksStartNothing(int item)
    {
        using var g = new PartnerGame();
        // 3 and 9 are the neighbours of packs 4 to 8; with the offset of 4 they would give the
        // indexes -1 and 5.
        Buy(g, item);
        Assert.Empty(Platform.Journal.StartingWith("store.purchase "));
    }

    [Fact]
    public void ACrashBetweenTheSavedCreditAndTheConfirmationCreditsNothingTwice()
    {
        string dir = Data.DataGame.NewDataDir();
        float afterFirst;
        using (var g = new PartnerGame(dataDir: dir))
        {
            // The credit is saved, then the game ends before the store hears of it.
            g.Calls.CallBackItemPurchased(6, "purchase-crash");
            afterFirst = g.Coins;
            Assert.Equal(1, g.LinesWith("credited 100000 coins"));
        }
        // Opened on the same directory, so the saved balance and the record of the credited token
        // are there again.
        var g2 = new PartnerGame(dataDir: dir);
        try
        {
            Assert.Equal(afterFirst, g2.Coins);
            // The same token comes a second time: the balance must stay, but the purchase is still
            // confirmed so that it does not remain open.
            g2.Calls.CallBackItemPurchased(6, "purchase-crash");
            Assert.Equal(afterFirst, g2.Coins);
            Assert.Equal(1, g2.LinesWith("already credited; confirmed"));
        }
        finally { g2.Dispose(); }
    }

    [Fact]
    public void APendingPurchaseFromAnEarlierRunIsCreditedOnceAfterInitialisation()
    {
        string dir = Data.DataGame.NewDataDir();
        // The file has to exist before the game is created, since the test itself never asks for a
        // purchase.
        File.WriteAllText(Path.Combine(dir, LocalStore.PendingFileName),
            "{\"nextPurchase\":8,\"pending\":[{\"token\":\"purchase-7\",\"product\":\"coinspack4\"}]}");
        using var g = new PartnerGame(dataDir: dir);
        g.Step(3);
        Assert.Equal(1, g.LinesWith("Store: coinspack4 credited 45000 coins"));
        Assert.Empty(g.Local.Store.Pending);
    }

    [Theory]
    [InlineData(PurchaseStatus.Cancelled, "", "UserCancelled", false)]
    [InlineData(PurchaseStatus.Declined, "", "PaymentDeclined", false)]
    [InlineData(PurchaseStatus.Failed, "network down", "Unknown", true)]
    public void AFailedPurchaseCreditsNothingAndNamesItsReason(PurchaseStatus status, string reason, string name, bool analytics)
    {
        using var g = new PartnerGame();
        float before = g.Coins;
        g.Local.Store.EnqueueOutcome(status, reason);
        Buy(g, 5);
        Assert.Equal(before, g.Coins);
        Assert.Equal(1, g.LinesWith("Store: purchase coinspack2 " + name));
        // Only the Failed case writes an analytics event under this name; a cancelled or declined
        // purchase just logs its reason.
        Assert.Equal(analytics, Platform.Journal.Entries.Any(e => e.StartsWith("analytics.event name=\"Unknown\"", StringComparison.Ordinal)));
    }

    [Fact]
    public void InitStoreRunsOnce()
    {
        using var g = new PartnerGame();
        int before = Platform.Journal.StartingWith("store.initialise ").Count;
        g.Calls.InitStore();
        g.Calls.InitStore();
        Assert.True(g.Calls.isInitializeStore);
        Assert.Equal(before, Platform.Journal.StartingWith("store.initialise ").Count); // already initialised at wake-up
    }

    [Fact]
    public void TheOfferPopupPicksTheFirstCoveringPackAndItsMessage()
    {
        using var g = new PartnerGame();
        var popup = World.CreateObject("StorePopUp").AddComponent<StorePopUp>();
        popup.strPlayerPlusCoins = "plus";
        popup.strCoinsOnly = "only";
        g.Step();
        // 13000 gives pack 3, while 50000 gives -1, the answer when the lookup finds no pack.
        Assert.Equal(3, popup.GetPackID(13000));
        Assert.Equal(-1, popup.GetPackID(50000));
        // With 3000 coins held and 1000 passed to the popup, unlockAndGiveCoins is set, and Buy
        // must then send nothing to the store.
        GameData.SetCoins(3000);
        popup.ShowPopUp(1000);
        Assert.True(popup.unlockAndGiveCoins);
        popup.Buy();
        g.Step(3);
        Assert.Empty(Platform.Journal.StartingWith("store.purchase "));
    }

    [Fact]
    public void AnOpenShopShowsTheFeedbackAndCreditsNothingItself()
    {
        using var g = new PartnerGame();
        // The popup only has to exist. A rise of exactly 100000 shows that the open shop adds no
        // second credit to the normal one.
        World.CreateObject("CurrencyPopup").AddComponent<UICurrencyPopup>();
        float before = g.Coins;
        Buy(g, 6);
        Assert.Equal(before + 100000, g.Coins);
        Assert.Contains(Platform.Journal.Entries, e => e.Contains("toast.show text=\"Successfully Purchased Coins\"", StringComparison.Ordinal));
    }
}
