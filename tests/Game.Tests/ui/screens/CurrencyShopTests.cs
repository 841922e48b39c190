/*
 * Tests the currency shop on two levels. CurrencyShopTableTests calls the popup's static helpers
 * for tables, bonus and texts without a launch, while CurrencyShopTests opens the shop in a
 * launched game and works its tabs, packs and close buttons. OpenShop comes before anything is
 * read from the shop's rows or tabs. Tests that buy from the store call AddPartnerLayer first and
 * queue an outcome in LocalStore before they press a pack. Credits are then read from the wallet,
 * and the log shows whether something happened twice.
 */
using Ravix.Core;
using Ravix.UI;
using T = Torvan.UICurrencyPopup.ShopPopupTypes;

namespace Torvan.Tests.UI.Screens;

/// <summary>The currency shop's tables, tabs, rows and freeze row, its fuel rule and its feedback after a store purchase.</summary>
public sealed class CurrencyShopTableTests
{
    /// <summary>
    /// Rows run from {10, 1} up to {rows * 10, rows}. Three rows give 30, 20, 10 and leave the last
    /// three defaults in place. Eight rows give 80 down to 30, so the first two rows of the table
    /// are dropped.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 30, 20, 10, 2000, 1000, 500 })]
    [InlineData(6, new[] { 60, 50, 40, 30, 20, 10 })]
    [InlineData(8, new[] { 80, 70, 60, 50, 40, 30 })]
    public void ATableIsTakenInReverseKeepingTheLastSixOrTheDefaults(int rows, int[] quantities)
    {
        var table = Enumerable.Range(1, rows).Select(i => new[] { i * 10, i }).ToList();
        int[] q = { 10000, 5000, 3000, 2000, 1000, 500 };
        float[] p = { 16, 15, 10, 5, 2, 1 };
        // LoadTable writes into the two arrays it is given, which is why the defaults are set up
        // here and survive wherever the table is too short.
        UICurrencyPopup.LoadTable(table, q, p, "coins");
        Assert.Equal(quantities, q);
        // The last row comes first after the reversal and its price equals the row count, so this
        // one check covers the price column.
        Assert.Equal(rows, (int)p[0]);
        // Only a table with more than six rows is reported, since only then is something left out.
        Assert.Equal(rows > 6 ? 1 : 0, Log.Lines.Count(l => l.Contains("the coins table has " + rows + " rows")));
    }

    /// <summary>
    /// 300 for 5 is 60 per unit of price, which is 20 percent above a rate of 50. 101 for 2 is
    /// 50.5, one percent above. A zero or negative price and a NaN or infinite rate all give 0, so
    /// no such value reaches the label.
    /// </summary>
    [Theory]
    [InlineData(300, 5f, 50f, 20f)]
    [InlineData(100, 2f, 50f, 0f)]
    [InlineData(101, 2f, 50f, 1f)]
    [InlineData(100, 0f, 50f, 0f)]
    [InlineData(100, 2f, float.NaN, 0f)]
    [InlineData(100, 2f, float.PositiveInfinity, 0f)]
    [InlineData(100, -3f, 50f, 0f)]
    public void TheBonusIsTheWholePercentAboveTheReferenceRateAndZeroWithoutASoundRate(int quantity, float price, float rate, float bonus) =>
        Assert.Equal(bonus, UICurrencyPopup.Bonus(quantity, price, rate));

    /// <summary>
    /// Packs 4 to 7 are coins and 8 is diamonds. The numbers just outside, 3 and 9, give an empty
    /// text and no exception.
    /// </summary>
    [Fact]
    public void TheFeedbackTextsAreThePacksFixedTexts()
    {
        Assert.Equal("Successfully Purchased Coins", UICurrencyPopup.FeedbackText(4));
        Assert.Equal("Successfully Purchased Coins", UICurrencyPopup.FeedbackText(7));
        Assert.Equal("Successfully Purchased Diamonds", UICurrencyPopup.FeedbackText(8));
        Assert.Equal("", UICurrencyPopup.FeedbackText(3));
        Assert.Equal("", UICurrencyPopup.FeedbackText(9));
    }
}

public sealed class CurrencyShopTests : IDisposable
{
    private readonly ShopGame s = new();
    public void Dispose() => s.Dispose();

    private static UICurrencyPopup Shop => ShopGame.Ui.GetPopup(UICurrencyPopup.PopupName)!.GetComponent<UICurrencyPopup>()!;
    private static string? Front => ShopGame.Ui.FrontPopup?.SceneObject.Name;

    /// <summary>
    /// Opens the shop on the given tab through UIRoot. The popup may need some steps to come to the
    /// front, so the method waits for it before settling, and a shop that never opens fails here
    /// and not in a later assert.
    /// </summary>
    private void OpenShop(T tab)
    {
        s.Settle();
        UIRoot.Instance!.OpenCurrencyPopup(tab);
        Assert.True(s.Host.RunUntil(() => Front == UICurrencyPopup.PopupName, 300), "the shop opens");
        s.Settle();
    }

    /// <summary>The partner layer the launch's first scene carries (the test launch starts later), with its store ready.</summary>
    private void AddPartnerLayer()
    {
        var root = World.CreateObject(Torvan.Content.PartnerContent.RootName);
        Torvan.Content.PartnerContent.Fill(root);
        // The order matters: the two instances exist only once the layer has started, InitStore
        // needs them, and a purchase needs the store to report that it is initialized.
        Assert.True(s.Host.RunUntil(() => JAllCalls.instance != null && JInApp.instance != null, 120), "the partner layer starts");
        JAllCalls.instance!.InitStore();
        Assert.True(s.Host.RunUntil(() => JInApp.instance!.IsInitialized(), 120), "the store is ready");
    }

    /// <summary>
    /// False as well when only a parent is hidden, so a pack inside a hidden group counts as not
    /// shown.
    /// </summary>
    private static bool Shown(string path) => ShopGame.Find(path).ActiveInHierarchy;

    /// <summary>What the window shows around the shop: the pictures drawn outside it (backdrop, page, bars), and how dark its dim is.</summary>
    private (int Pictures, float Dim) AroundTheShop()
    {
        var drawn = DrawnUi.Take(s.Host);
        var shop = ShopGame.Find("CurrencyPopup").Transform;
        // Boxes below the shop's own transform are left out, and so are those too faint to see,
        // with an alpha of 0.1 or less.
        int pictures = drawn.Boxes.Count(b => !b.Owner.Transform.IsChildOf(shop) && b.Alpha > 0.1f);
        // The dim is taken to be the shop's own box that covers at least 95 percent of the window
        // both ways; the darkest wins. DefaultIfEmpty gives 0 when there is none, where Max alone
        // would throw.
        float dim = drawn.Boxes.Where(b => b.Owner.Transform.IsChildOf(shop) && b.Area.Width >= drawn.View.Width * 0.95f && b.Area.Height >= drawn.View.Height * 0.95f)
            .Select(b => b.Alpha).DefaultIfEmpty(0f).Max();
        return (pictures, dim);
    }

    [Fact]
    public void EachTabShowsItsTitleAndStorePacksAndHidesTheRows()
    {
        OpenShop(T.Money);
        var drawn = ShopGame.DrawnTexts("CurrencyPopup/content");
        Assert.Contains("BUY COINS", drawn);
        foreach (int n in new[] { 4, 5, 6, 7 }) Assert.True(Shown("CurrencyPopup/content/StorePacks/Pack" + n));
        Assert.False(Shown("CurrencyPopup/content/StorePacks/Pack8"));
        Assert.Contains("350,000", drawn);
        Assert.Contains("45,000", drawn);

        s.Click("CurrencyPopup/content/Tabs/DiamondsTab");
        drawn = ShopGame.DrawnTexts("CurrencyPopup/content");
        Assert.True(Shown("CurrencyPopup/content/StorePacks/Pack8"));
        Assert.False(Shown("CurrencyPopup/content/StorePacks/Pack4"));
        Assert.Contains("1,000", drawn);
        Assert.Contains("$2.99", drawn);
        Assert.Contains("$4.99", drawn);

        // The fuel tab has no store packs, and the rows stay hidden here too, so both groups are
        // checked to be off.
        s.Click("CurrencyPopup/content/Tabs/FuelTab");
        drawn = ShopGame.DrawnTexts("CurrencyPopup/content");
        Assert.Contains("BUY FUEL", drawn);
        Assert.DoesNotContain("BUY COINS", drawn);
        for (int n = 4; n <= 8; n++) Assert.False(Shown("CurrencyPopup/content/StorePacks/Pack" + n));
        for (int i = 1; i <= 3; i++) Assert.False(Shown("CurrencyPopup/content/ShopItem" + i));
        // The Money line comes from the opening itself, the other two from the clicks above.
        foreach (var tab in new[] { "Money", "Diamonds", "Fuel" })
            Assert.Contains(Log.Lines, l => l == "INFO Shop: CurrencyPopup tab " + tab);
    }

    [Fact]
    public void TheCoinPacksCostMoreAsTheyGrowAndReadSmallestToLargestWithTabsInOneCase()
    {
        AddPartnerLayer();
        OpenShop(T.Money);
        // The shown texts are turned back into numbers, without thousands commas or a leading
        // dollar sign, and in the invariant culture so that the machine's settings play no part.
        static float Amount(string text) => float.Parse(text.Replace(",", ""), System.Globalization.CultureInfo.InvariantCulture);
        static float Price(string text) => float.Parse(text.TrimStart('$'), System.Globalization.CultureInfo.InvariantCulture);
        // Sorted by position on screen and not by pack number, because the player reads the packs
        // from left to right.
        var packs = Enumerable.Range(4, 4).Select(n => ShopGame.Find("CurrencyPopup/content/StorePacks/Pack" + n))
            .Select(o => (x: o.Transform.Position.X,
                          amount: Amount(o.Transform.Find("tfQuantity")!.SceneObject.GetComponent<UITextField>()!.ShownText),
                          price: Price(o.Transform.Find("tfPrice")!.SceneObject.GetComponent<UITextField>()!.ShownText)))
            .OrderBy(p => p.x).ToArray();
        // Starts at 1 to compare each pack with its left neighbour, three pairs for the four
        // packs.
        for (int i = 1; i < packs.Length; i++)
        {
            Assert.True(packs[i].amount > packs[i - 1].amount, "left to right the packs grow");
            Assert.True(packs[i].price > packs[i - 1].price, $"a pack of {packs[i].amount} costs more than one of {packs[i - 1].amount}");
        }
        var labels = new[] { "CoinsTab", "DiamondsTab", "FuelTab" }
            .Select(t => ShopGame.Find("CurrencyPopup/content/Tabs/" + t + "/Label").GetComponent<UITextField>()!.ShownText).ToArray();
        foreach (var label in labels) Assert.Equal(label.ToUpperInvariant(), label);
    }

    [Fact]
    public void TheRowsAreFilledFromTheReversedTablesBeforeTheyAreHidden()
    {
        OpenShop(T.Money);
        // The first row must hold the table's last entry, coins[^1], because the tables are taken
        // in reverse.
        var coins = TorvanDataLoader.Instance!.GetShopData(T.Money);
        Assert.Equal(coins[^1][0], Shop.tempMoneyQuantity[0]);
        var row = Shop.items[0]!;
        Assert.Equal(UIRoot.FormatTextNumber(coins[^1][0]), row.tfQuantity!.text);
        Assert.Equal(UIButton.StateType.Normal, row.purchaseButton!.State);
        // Covers the places a short table leaves to the defaults as well, so no row can offer a
        // quantity of zero.
        Assert.True(Shop.tempMoneyQuantity.All(q => q > 0));
    }

    [Fact]
    public void TheFreezeRowShowsTheOfferOrWhileAFreezeRunsItsTimeAndADisabledButton()
    {
        OpenShop(T.Fuel);
        var row = Shop.items[2]!;
        Assert.Equal(T.FuelFreeze, row.itemType);
        Assert.Equal(UIButton.StateType.Normal, row.purchaseButton!.State);
        Assert.Contains(TorvanGameplay.Localized("currency_buy_freeze_prefix"), row.tfFuelFreezeText!.text);

        // The row was filled before the freeze began, so the shop is initialized again to make it
        // choose between offer and running time anew.
        ShopGame.Fuel.StartFuelFreeze();
        Shop.Initialize(T.Fuel);
        // The tab keeps its rows hidden, so this one is switched on by hand and given two steps to
        // write its time.
        row.SceneObject.SetActive(true);
        s.Host.Step(2);
        Assert.Equal(UIButton.StateType.Disabled, row.purchaseButton.State);
        Assert.Equal("", row.tfQuantity!.text);
        Assert.Equal(TorvanGameplay.Localized("currency_bought_freeze"), row.tfFuelFreezeText.text);
        // Rounded up, so a second that has begun still counts in full. The row has to round the
        // same way for the texts to match.
        long seconds = (long)Math.Ceiling(ShopGame.Fuel.FuelFreezeTimer.TotalSeconds);
        Assert.Equal(UICurrencyBarItem.FormatFreeze(seconds), row.tfFuelFreezeTime!.text);
        Assert.StartsWith("2", row.tfFuelFreezeTime.text);
    }

    /// <summary>
    /// The fuel is set to ten and not topped up: 2 rises to 10 and 14 falls to 10. The second
    /// opening uses another tab to show that the rule does not belong to the coins tab.
    /// </summary>
    [Fact]
    public void EveryOpeningLeavesTheFuelAtTen()
    {
        ShopGame.Fuel.Fuel = 2;
        OpenShop(T.Money);
        Assert.Equal(10, ShopGame.Fuel.Fuel);
        ShopGame.Fuel.Fuel = 14;
        ShopGame.Transitions.ClosePopup(null);
        s.Settle();
        OpenShop(T.Diamonds);
        Assert.Equal(10, ShopGame.Fuel.Fuel);
        Assert.Equal(T.Diamonds, Shop.currentPopupType);
    }

    [Fact]
    public void LeavingTheShopUnpausesAndBringsThePageBack()
    {
        OpenShop(T.Money);
        s.Host.Step(60); // the home button slides in with the shop
        s.Click("TopLeftObjects/btHome");
        // The stack can be empty while the transition still runs, so both have to be over before
        // the page is judged.
        Assert.True(s.Host.RunUntil(() => ShopGame.Ui.PopupsInStack == 0 && !ShopGame.Transitions.isInTransition, 300), "home leaves the shop");
        s.Host.Step();
        Assert.False(TimeManager.Instance!.MasterSource.IsPaused);
        Assert.Equal(UIRoot.StartPageName, ShopGame.Ui.ActivePageName);
        Assert.False(ShopGame.Ui.disableInputs);
    }

    [Fact]
    public void AStoreButtonWithoutAPackBuysNothing()
    {
        OpenShop(T.Money);
        // Hands over the button of a hidden row, which is not one of the store packs, so the
        // handler has to turn it down by itself.
        Shop.Signal_OnPurchaseItemRelease(Shop.items[0]!.purchaseButton!);
        Assert.Contains(Log.Lines, l => l.Contains("Shop: PurchaseButton sells no pack; nothing is bought"));
        Assert.DoesNotContain(Log.Lines, l => l.Contains("Shop: store purchase"));
    }

    [Fact]
    public void AStorePurchaseWhileTheShopIsOpenIsCreditedOnceAndShowsTheFeedback()
    {
        AddPartnerLayer();
        OpenShop(T.Money);
        float coins = ShopGame.Wallet.Coins;
        var store = Platform.Services.Get<IStore>() as LocalStore;
        Assert.NotNull(store);
        // Queued before the click so that the outcome is already waiting when the store handles
        // the purchase.
        store!.EnqueueOutcome(PurchaseStatus.Complete);
        s.Click("CurrencyPopup/content/StorePacks/Pack6");
        // The last six log lines go into the failure message, to show how far the purchase got.
        Assert.True(s.Host.RunUntil(() => Front == TorvanUITransitionManager.SingleButtonPopup, 120), "the feedback opens: " + string.Join(" | ", Log.Lines.TakeLast(6)));
        s.Settle();
        // Pack6 is the product coinspack3 in the log and is worth 100000 coins.
        Assert.Equal(coins + 100000, ShopGame.Wallet.Coins);
        Assert.Contains(Log.Lines, l => l.Contains("Shop: store purchase coinspack3 requested"));
        Assert.Contains("Successfully Purchased Coins", ShopGame.DrawnTexts(TorvanUITransitionManager.SingleButtonPopup + "/content"));
        Assert.Contains(Platform.Journal.Entries, e => e.Contains("toast.show text=\"Successfully Purchased Coins\"", StringComparison.Ordinal));
        // The wallet check could hide a credit that was made twice and partly undone; a single log
        // line rules that out.
        Assert.Equal(1, Log.Lines.Count(l => l.Contains("credited 100000 coins")));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AfterAStorePurchaseTheFeedbackIsInFrontItsOkBuysNothingAndTheShopComesBackWholeAndIsLeft(bool byBackKey)
    {
        AddPartnerLayer();
        OpenShop(T.Money);
        s.Host.Step(60); // the home button slides in with the shop
        // Measured once the home button has slid in. Taken earlier, the picture count would lack
        // it and could not match the count taken afterwards.
        var before = AroundTheShop();
        Assert.True(before.Pictures > 0 && before.Dim is > 0.3f and < 0.9f, "the screen behind shows dimmed under the shop: " + before);
        var store = (LocalStore)Platform.Services.Get<IStore>()!;
        store.EnqueueOutcome(PurchaseStatus.Complete);
        s.Click("CurrencyPopup/content/StorePacks/Pack6");
        Assert.True(s.Host.RunUntil(() => Front == TorvanUITransitionManager.SingleButtonPopup, 120), "the feedback opens");
        s.Settle();
        var over = DrawnUi.Take(s.Host);
        Assert.True(over.FrontPopupShadesWindow(), "the feedback dims the window");
        // Mapped to paths so that a failure names the objects drawn over the dim.
        Assert.Empty(over.DrawnOverFrontDim().Select(DrawnUi.PathOf));
        // Read after the credit, so any later change could only come from the press that closes
        // the feedback.
        float coins = ShopGame.Wallet.Coins;
        // The feedback's OK (or the back key) closes the feedback and buys nothing: the OK is tapped where it is drawn, in front of the pack tile it covers.
        s.Host.Step(20); // a press right after the last change is held off
        if (byBackKey) s.Host.PressKey(Key.Escape);
        else s.Click(TorvanUITransitionManager.SingleButtonPopup + "/content/OkButton");
        s.Settle();
        // The extra steps give a purchase started by mistake time to reach the wallet and the log
        // before both are checked.
        s.Host.Step(30);
        Assert.Equal(coins, ShopGame.Wallet.Coins);
        Assert.Equal(1, Log.Lines.Count(l => l.Contains("Shop: store purchase coinspack3 requested")));
        Assert.Equal(TorvanUITransitionManager.CurrencyPopup, Front);
        Assert.True(ShopGame.Find("CurrencyPopup").ActiveSelf, "the shop is shown again");
        // Kept for the last assert, which wants this same page back and not a new one.
        var page = ShopGame.Ui.ActivePage!;
        Assert.True(page.SceneObject.ActiveSelf, "the page under the shop is still there");
        var after = AroundTheShop();
        // The picture count must match exactly, while the dim may differ by less than 0.05.
        Assert.True(after.Pictures == before.Pictures && MathF.Abs(after.Dim - before.Dim) < 0.05f,
            "the shop comes back as it was: " + before + " then " + after);

        // The same way out is used a second time, now on the shop itself, to show that it still
        // answers after the feedback has covered it.
        if (byBackKey) s.Host.PressKey(Key.Escape);
        else s.Click("CurrencyPopup/content/CloseButton");
        Assert.True(s.Host.RunUntil(() => ShopGame.Ui.PopupsInStack == 0, 300), "the shop is left");
        s.Settle();
        Assert.Equal(page, ShopGame.Ui.ActivePage);
    }

    [Fact]
    public void APurchaseFinishingAfterTheShopClosedIsCreditedWithoutAPopup()
    {
        AddPartnerLayer();
        OpenShop(T.Diamonds);
        int diamonds = ShopGame.Wallet.Diamonds;
        var store = (LocalStore)Platform.Services.Get<IStore>()!;
        // The delay of one second lets the shop close while the purchase is still pending.
        store.EnqueueOutcome(PurchaseStatus.Complete, delaySeconds: 1);
        Shop.Signal_OnPurchaseItemRelease(ShopGame.Find("CurrencyPopup/content/StorePacks/Pack8").GetComponent<UIButton>()!);
        // Called directly and before any step, so the purchase has no chance to finish first.
        Shop.OnExitCurrencyPopup();
        // Long enough to carry the game past the store's delay. The diamonds must then arrive
        // although no shop is open to announce them.
        s.Host.Step(120);
        Assert.Equal(diamonds + 1000, ShopGame.Wallet.Diamonds);
        Assert.Equal(0, ShopGame.Ui.PopupsInStack);
    }
}
