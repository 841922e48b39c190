/*
 * Launches the game, walks it to the booster page shown before a run, and checks what the page
 * draws, what its presses do to wallet, fuel and boosters, and what it logs. In the first class
 * every test calls ToBoosterPage on its own ShopGame before it touches ShopGame.Page. The page,
 * wallet and boosters are reached through statics and singletons, so the helpers act on the launch
 * that is current. The second class makes its own launches, two in sequence, because it compares
 * what one bought with what the next one loads.
 */
using Ravix.Core;
using Ravix.UI;
using K = Torvan.TorvanBooster.BoosterType;

namespace Torvan.Tests.UI.Screens;

/// <summary>The booster page before a run: what its slots draw, what buying does, the free booster and Play.</summary>
public sealed class BoosterPageTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for every test case, so each case starts from its
    /// own launch and nothing bought or equipped carries over through this field.
    /// </summary>
    private readonly ShopGame s = new();

    public void Dispose()
    {
        // The video offer some tests switch on is a per-thread link the next launch must not find.
        ServiceLinks.RewardedVideoAvailable = null;
        s.Dispose();
    }

    /// <summary>
    /// Slots count from zero and their scene objects from one: slot 0 is ShopItem1 and slot 5 is
    /// ShopItem6.
    /// </summary>
    private static string SlotPath(int slot) => "InAppPage/CenterAnchor/Buttons/ShopItem" + (slot + 1);
    private static UIShopItem Slot(int slot) => ShopGame.Page.shopItems[slot];
    private static TorvanBooster.Booster BoosterOf(K kind) => TorvanBooster.Instance.GetBoosterById(kind)!;
    /// <summary>
    /// Counts over the whole log as it stands, so an expected 1 proves both that the event was
    /// logged and that it was not logged twice.
    /// </summary>
    private static int Lines(string text) => Log.Lines.Count(l => l.Contains(text, StringComparison.Ordinal));

    [Fact]
    public void EachSlotDrawsItsBoostersIconPriceAndCurrency()
    {
        s.ToBoosterPage();
        // Listed in slot order, which is not the order of the icon numbers. A change to
        // UIInAppPage.SlotBoosters needs the same change here.
        string[] icons = { "Icon5", "Icon6", "Icon8", "Icon3", "Icon7", "Icon4" };
        for (int slot = 0; slot < 6; slot++)
        {
            var booster = BoosterOf(UIInAppPage.SlotBoosters[slot]);
            Assert.Same(booster, Slot(slot).boosterRef);
            // Only icons that are active together with all their parents are kept, so the
            // comparison fails when the right icon is hidden and also when a second one is left
            // on.
            var shown = ShopGame.Find(SlotPath(slot) + "/Item/Icons").GetComponentsInChildren<SpriteDrawable>()
                .Where(d => d.SceneObject.ActiveInHierarchy).Select(d => d.SceneObject.Name).ToArray();
            Assert.Equal(new[] { icons[slot] }, shown);
            var drawn = ShopGame.DrawnTexts(SlotPath(slot) + "/BuyBoosterButton");
            Assert.Contains(UIRoot.FormatTextNumber(UIShopItem.PriceOf(booster)), drawn);
            // The two doubling boosters are expected to show the diamond, any other the coin. The
            // two asserts that follow also catch a button with both icons on or with neither.
            bool diamonds = booster.type is K.DoubleCoins or K.DoubleExp;
            Assert.Equal(diamonds, ShopGame.Find(SlotPath(slot) + "/BuyBoosterButton/diamond").ActiveInHierarchy);
            Assert.Equal(!diamonds, ShopGame.Find(SlotPath(slot) + "/BuyBoosterButton/coin").ActiveInHierarchy);
        }
        Assert.Contains("GET BOOSTERS", ShopGame.DrawnTexts("InAppPage/TopCenterAnchor"));
        Assert.Contains(Log.Lines, l => l.Contains("Shop: InAppPage open"));
    }

    [Fact]
    public void SlotZeroShowsAChosenSpecialVehicleThatStandsUntilTheRace()
    {
        s.ToBoosterPage();
        int choice = TruckBehaviour.randomTruckFromInAppPage;
        // InRange includes both ends, so five vehicles are possible, and the value is used as an
        // index into specialVehiclesSprites just below.
        Assert.InRange(choice, 0, 4);
        var icon = ShopGame.Find(SlotPath(0) + "/Item/Icons/Icon5").GetComponent<SpriteDrawable>()!;
        Assert.Same(TorvanRankManager.Instance!.specialVehiclesSprites[choice], icon.Sprite);
        // A refill of slot 0 has to keep the earlier choice. A new draw here would change the
        // vehicle after the player has already seen its icon.
        ShopGame.Page.FillData(ShopGame.Page.pageElements[0]!, 0);
        Assert.Equal(choice, TruckBehaviour.randomTruckFromInAppPage);
    }

    [Fact]
    public void AShortWalletOpensTheShopAndAHeldBoosterIsNotBoughtAgain()
    {
        s.ToBoosterPage();
        ShopGame.Wallet.Coins = 0;
        // The handler is called directly with a null button, so it has to know its slot without
        // its sender.
        Slot(1).Signal_OnMoreReleased(null!);
        Assert.False(BoosterOf(K.Turbo).equipped);
        Assert.Equal(0, ShopGame.Wallet.Coins);
        Assert.True(ShopGame.Ui.IsPopupInStack(UICurrencyPopup.PopupName), "the shop opens on the coins tab");
        Assert.Equal(UICurrencyPopup.ShopPopupTypes.Money, World.FindFirst<UICurrencyPopup>()!.lastPopupType);

        // The shop opened by the failed purchase is taken off the stack and the wallet filled, so
        // the second half starts from a page that can sell.
        ShopGame.Ui.ClearPopups();
        ShopGame.Wallet.Coins = 100000;
        Slot(2).Signal_OnMoreReleased(null!);
        Assert.True(BoosterOf(K.Shield).equipped);
        // Read after the first purchase has been debited, so that the second press is measured
        // against what was left.
        float coins = ShopGame.Wallet.Coins;
        Slot(2).Signal_OnMoreReleased(null!);
        Assert.Equal(coins, ShopGame.Wallet.Coins);
        Assert.Equal(1, Lines("Shop: bought Shield"));
    }

    [Fact]
    public void PlayActsOncePerEntryAndSpendsOneFuelUnit()
    {
        s.ToBoosterPage();
        int fuel = ShopGame.Fuel.Fuel;
        // Two button presses and a space press follow each other with no step between them, so the
        // page must refuse the later ones from its own state and cannot rely on the next frame.
        ShopGame.Page.Signal_OnPlayPressed(ShopGame.Page.PlayButton);
        ShopGame.Page.Signal_OnPlayPressed(ShopGame.Page.PlayButton);
        ShopGame.Page.OnSpacePressed();
        Assert.Equal(UIButton.StateType.Disabled, ShopGame.Page.PlayButton!.State);
        Assert.True(s.Host.RunUntil(() => s.G.Run.Gameplaystarted, 1200), "the run starts");
        Assert.Equal(fuel - 1, ShopGame.Fuel.Fuel);
        // The logged number is the fuel after the debit, so the unit has to be spent before this
        // line is written.
        Assert.Equal(1, Lines("Shop: InAppPage Play (fuel " + (fuel - 1) + ")"));
        Assert.Equal(TorvanGameplay.IngamePageName, ShopGame.Ui.ActivePageName);
    }

    /// <summary>Runs the surprise pick to its end.</summary>
    private void FinishPick() => Assert.True(s.Host.RunUntil(() => !ShopGame.Page.spinning, 60 * 30), "the pick ends");

    [Fact]
    public void TheFreeBoosterPicksAFreeSlotOncePerRun()
    {
        s.ToBoosterPage();
        var page = ShopGame.Page;
        // A fixed seed makes the pick repeatable. The test still reads the winner back instead of
        // naming it, so it does not depend on which slot the seed gives.
        page.random = new Rng(7);
        // Turbo is held before the press, which leaves five of the six slots to pick from.
        BoosterOf(K.Turbo).TryBuying(1, true, true);
        BoosterOf(K.Turbo).TryEquipping();
        page.UpdateAllButtons();
        var freeButton = page.freeBoosterButton!;
        page.Signal_OnFreeBoosterPressed(freeButton);
        Assert.True(page.spinning);
        // A run started in mid-pick would leave before the prize is decided, so Play stays
        // disabled until spinning ends.
        Assert.Equal(UIButton.StateType.Disabled, page.PlayButton!.State);
        FinishPick();
        Assert.False(page.spinning);
        Assert.NotEqual(UIButton.StateType.Disabled, page.PlayButton.State);
        // Turbo was equipped by hand above and is left out, so the single other equipped booster
        // must be the prize.
        var won = page.shopItems.Where(i => i.boosterRef!.type != K.Turbo && i.boosterRef.equipped).ToArray();
        Assert.Single(won);
        Assert.Equal(1, Lines("Shop: got " + won[0].boosterRef!.type + " free"));

        // Once per run: the button stays disabled and a second press grants nothing.
        Assert.Equal(UIButton.StateType.Disabled, freeButton.State);
        // Calling the handler goes past the disabled button, so the refusal must come from the
        // page itself.
        page.Signal_OnFreeBoosterPressed(freeButton);
        Assert.False(page.spinning);
        // A refresh works the button states out again and must not bring the free button back.
        page.UpdateAllButtons();
        Assert.Equal(UIButton.StateType.Disabled, freeButton.State);
        Assert.Equal(2, page.shopItems.Count(i => i.boosterRef!.equipped));
    }

    [Fact]
    public void WithAVideoOfferedTheFreeBoosterPulsesAndGrantsThePickOnlyWhenTheVideoPays()
    {
        // Both the service's switch and the availability link are set before the page opens, so
        // the page finds the offer from its first fill.
        TorvanCoinsService.Instance!.videoAdsEnabled = true;
        ServiceLinks.RewardedVideoAvailable = () => true;
        s.ToBoosterPage();
        var page = ShopGame.Page;
        page.random = new Rng(5);
        page.UpdateAllButtons();
        var pulse = page.freeBoosterButton!.SceneObject.GetComponent<ClipPlayer>()!;
        Assert.True(pulse.IsPlayingClip(UIInAppPage.FreeBoosterPulseClip));
        page.Signal_OnFreeBoosterPressed(page.freeBoosterButton);
        Assert.False(page.spinning);
        // The two service callbacks are called by hand in place of a real video. Closing without a
        // reward must neither start the pick nor use up the chance.
        TorvanCoinsService.Instance.onCoinsServiceCloseWithoutReward("");
        Assert.False(page.spinning);
        // The flag is true while the free booster can still be had and turns false once the video
        // has paid, so true here means that a second try is allowed.
        Assert.True(page.oncePerRun);
        page.Signal_OnFreeBoosterPressed(page.freeBoosterButton);
        TorvanCoinsService.Instance.onCoinsServiceReward("");
        Assert.True(page.spinning);
        Assert.False(page.oncePerRun);
        FinishPick();
        Assert.False(pulse.IsPlayingClip(UIInAppPage.FreeBoosterPulseClip));
        Assert.Equal(1, page.shopItems.Count(i => i.boosterRef!.equipped));
    }

    [Fact]
    public void ASlotMissingItsPartsIsFilledWithWhatItHasAndLoggedOnce()
    {
        s.ToBoosterPage();
        var slot = ShopGame.Page.pageElements[3]!;
        // Slot 3 sells DoubleCoins, whose icon is Icon3, so the very picture this slot needs is
        // taken away along with the coin mark.
        World.DestroyNow(slot.Transform.Find("Item/Icons/Icon3")!.SceneObject);
        World.DestroyNow(slot.Transform.Find("BuyBoosterButton/coin")!.SceneObject);
        s.Host.Step();
        // Filled twice on purpose: two missing parts and two fills must still give one log line,
        // or each refresh of the page would repeat it.
        ShopGame.Page.FillData(slot, 3);
        ShopGame.Page.FillData(slot, 3);
        Assert.Equal(1, Lines("Shop: booster slot 3 lacks"));
        Assert.Contains(UIRoot.FormatTextNumber(UIShopItem.PriceOf(BoosterOf(K.DoubleCoins))), ShopGame.DrawnTexts(SlotPath(3) + "/BuyBoosterButton"));
    }

    /// <summary>
    /// With five held, only slot 5 (MoreCheckpointTime) is free and is granted without a spin. With
    /// six held nothing is granted. Both cases end with six equipped boosters, as 5 + 1 or as 6 +
    /// 0, so the log lines tell them apart.
    /// </summary>
    [Theory]
    [InlineData(5, false)]
    [InlineData(6, true)]
    public void WithOneFreeSlotThatSlotWinsAtOnceAndWithNoneNothingIsAwarded(int held, bool noneFree)
    {
        s.ToBoosterPage();
        var page = ShopGame.Page;
        page.random = new Rng(3);
        for (int i = 0; i < held; i++) BoosterOf(UIInAppPage.SlotBoosters[i]).TryBuying(1, true, true);
        foreach (var item in page.shopItems) if (item.boosterRef!.quantity > 0) item.boosterRef.TryEquipping();
        page.UpdateAllButtons();
        page.SpinForSurprisePack();
        Assert.False(page.spinning, "no spin");
        Assert.Null(page.lastItemSelected);
        Assert.Equal(6, page.shopItems.Count(i => i.boosterRef!.equipped));
        Assert.Equal(noneFree ? 1 : 0, Lines("Shop: surprise pick found no free slot"));
        Assert.Equal(noneFree ? 0 : 1, Lines("Shop: got MoreCheckpointTime free"));
        Assert.NotEqual(UIButton.StateType.Disabled, page.PlayButton!.State);
        // The chance counts as used in both cases, even when there was nothing to award.
        Assert.True(page.purchasedRandomPowerup);
    }

    [Fact]
    public void ThePickRunsAtLeastSeventeenBlinkStepsAndNeverLandsOnAHeldSlot()
    {
        s.ToBoosterPage();
        var page = ShopGame.Page;
        page.random = new Rng(11);
        BoosterOf(K.Shield).TryBuying(1, true, true);
        BoosterOf(K.Shield).TryEquipping();
        page.UpdateAllButtons();
        page.SpinForSurprisePack();
        // Zeroed after the pick has started, so the steps counted below are those the page runs
        // without any random spin time.
        page.randomSpinTime = 0f;
        int steps = 0;
        float timeout = page.blinkTimeout;
        var seen = new HashSet<UIShopItem>();
        while (page.spinning && steps < 200)
        {
            s.Host.Step();
            // A changed blinkTimeout is taken as one blink step. A step that left the value equal
            // would go uncounted, so the count can only be too low for such steps.
            if (page.blinkTimeout != timeout) { steps++; timeout = page.blinkTimeout; }
            if (page.lastItemSelected != null) seen.Add(page.lastItemSelected);
        }
        Assert.False(page.spinning);
        Assert.True(steps >= 17, "blink steps: " + steps);
        // Looks at every slot the highlight was seen on, not just the last, so passing over the
        // held Shield slot also fails.
        Assert.DoesNotContain(seen, i => i.boosterRef!.type == K.Shield);
        Assert.Equal(2, page.shopItems.Count(i => i.boosterRef!.equipped));
    }

    [Fact]
    public void TheCurrencyPlusOpensTheShopOverTheBoosterPageAndHomeBringsThePageBack()
    {
        s.ToBoosterPage();
        s.Click("CurrencyBar/CoinsItem/btPlus");
        Assert.True(s.Host.RunUntil(() => ShopGame.Ui.FrontPopup?.SceneObject.Name == UICurrencyPopup.PopupName, 300));
        s.Settle();
        // Opening the shop sets the fuel to this value, which the last assert of the test builds
        // on.
        Assert.Equal(UICurrencyPopup.OpenedFuel, ShopGame.Fuel.Fuel);
        s.Click("CurrencyPopup/content/Tabs/DiamondsTab");
        Assert.Equal(UICurrencyPopup.ShopPopupTypes.Diamonds, World.FindFirst<UICurrencyPopup>()!.currentPopupType);
        s.Click("TopLeftObjects/btHome");
        Assert.True(s.Host.RunUntil(() => ShopGame.Ui.PopupsInStack == 0, 300), "home closes the shop");
        s.Settle();
        // The shop pauses the master time source. If it stayed paused after home, the run started
        // below could not be relied on to begin.
        Assert.False(TimeManager.Instance!.MasterSource.IsPaused);
        Assert.Equal(UIInAppPage.PageName, ShopGame.Ui.ActivePageName);
        s.Click("InAppPage/BottomRightAnchor/PlayButton");
        Assert.True(s.Host.RunUntil(() => s.G.Run.Gameplaystarted, 1200), "the run starts");
        // The shop left ten units of fuel and Play takes one, hence 9.
        Assert.Contains(Log.Lines, l => l.Contains("Shop: InAppPage Play (fuel 9)"));
    }
}

/// <summary>A booster purchase is on disk at once: a second launch on the same data folder holds it.</summary>
public sealed class BoosterPurchaseFlushTests
{
    private static string SlotPath(int slot) => "InAppPage/CenterAnchor/Buttons/ShopItem" + (slot + 1);
    private static TorvanBooster.Booster BoosterOf(K kind) => TorvanBooster.Instance.GetBoosterById(kind)!;

    [Fact]
    public void APaidPurchaseStampsTheSlotDebitsTheWalletAndReachesTheDisk()
    {
        // The fresh GUID keeps runs on the same machine from finding each other's saves.
        string dir = Path.Combine(Path.GetTempPath(), "torvan-shop-" + Guid.NewGuid().ToString("N"));
        try
        {
            int price;
            float after;
            // The block ends the first launch before the second one begins, since both are reached
            // through the same statics.
            using (var first = new ShopGame(dataDir: dir))
            {
                first.ToBoosterPage();
                var turbo = BoosterOf(K.Turbo);
                price = UIShopItem.PriceOf(turbo);
                float before = ShopGame.Wallet.Coins;
                first.Click(SlotPath(1) + "/BuyBoosterButton");
                after = ShopGame.Wallet.Coins;
                Assert.Equal(before - price, after);
                Assert.True(turbo.equipped);
                Assert.False(ShopGame.Find(SlotPath(1) + "/BuyBoosterButton").ActiveSelf);
                Assert.True(ShopGame.Find(SlotPath(1) + "/Background_active").ActiveSelf);
                Assert.True(ShopGame.Find(SlotPath(1) + "/FxSoldOut").ActiveSelf);
                Assert.Contains(Log.Lines, l => l == "INFO Shop: bought Turbo for " + price + " coins");
                // The folder as a kill right after the purchase leaves it.
                CopyFolder(dir, dir + "-killed");
            }
            // Starts from the copy and not from the first folder. The first launch has been
            // disposed by now, and anything it wrote on its way out would hide a purchase that had
            // not been saved at once.
            using var again = new ShopGame(dataDir: dir + "-killed");
            Assert.True(BoosterOf(K.Turbo).equipped, "the held booster was on disk");
            Assert.Equal(after, ShopGame.Wallet.Coins);
        }
        finally
        {
            // The second launch is declared inside the try block, so it is disposed before its
            // folder is deleted. The Exists check covers a failure that came before the copy was
            // made.
            foreach (var d in new[] { dir, dir + "-killed" })
                if (Directory.Exists(d)) Directory.Delete(d, true);
        }
    }

    private static void CopyFolder(string from, string to)
    {
        // Takes the top level only: GetFiles does not descend, so a save kept in a subfolder would
        // be missing from the copy.
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
    }
}
