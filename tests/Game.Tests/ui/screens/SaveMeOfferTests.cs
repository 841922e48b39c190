/*
 * Checks the rules of the save-me offer: its kind and price, what a press costs, how a decline
 * eats into the countdown, and how a free video gives way to coins. Each test reaches the offer
 * through ReachOffer or ReachOfferWithFreeVideo, then acts on the popup or its current item,
 * mostly by calling their handlers directly. Results are read from the item, the wallet, the
 * countdown and the log, where a line that must appear exactly once shows that nothing happened
 * twice.
 */
using Ravix.Core;
using Ravix.UI;
using Torvan.Tests.Run;
using T = Torvan.UISaveMePopup.SaveMeButtonType;

namespace Torvan.Tests.UI.Screens;

public class SaveMeOfferTests : IDisposable
{
    private readonly RunHost g = new();
    public void Dispose() => g.Dispose();

    /// <summary>The offer, also while it waits deactivated under the shop.</summary>
    private static UISaveMePopup Offer => UIManager.Instance!.GetPopup(UIRoot.SaveMePopupName)!.GetComponent<UISaveMePopup>()!;
    private static PlayerPersistentData Wallet => PlayerPersistentData.Instance;

    /// <summary>
    /// The kind is forced before the run starts. With null the setting is left untouched, so the
    /// caller can't count on a particular kind.
    /// </summary>
    private void ReachOffer(string? forced = null)
    {
        if (forced != null) EngineContext.Current.Settings[UISaveMePopup.OfferSetting] = forced;
        g.StartRun();
        g.RunToSaveMe();
    }

    private static string? DrawnText(string name) =>
        Offer.CurrentItem!.Transform.Find(name) is { } t && t.SceneObject.ActiveInHierarchy ? t.SceneObject.GetComponent<UITextField>()?.text : null;

    [Theory]
    [InlineData("Time", T.Time)]
    [InlineData("ThirdBolt", T.ThirdBolt)]
    [InlineData("HelpingHand", T.HelpingHand)]
    public void TheFirstOfferOfARunIsTheForcedKindForItsCoinPrice(string forced, T kind)
    {
        ReachOffer(forced);
        var item = Offer.CurrentItem!;
        // The expected price is read from the economy and not written here, so a change of price
        // doesn't break the test; the item, its text and the log must agree with it.
        int price = TorvanEconomy.Instance!.GetSaveMeCost(kind);
        Assert.Equal(kind, item.type);
        Assert.True(item.SceneObject.ActiveInHierarchy);
        Assert.Equal(PriceData.CurrencyType.FirstCurrency, item.currentCurrency);
        Assert.Equal(price, item.price);
        Assert.True(item.coinsIcon!.ActiveInHierarchy);
        Assert.False(item.diamondIcon!.ActiveInHierarchy);
        Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), item.tfPrice!.text);
        Assert.Single(Log.Lines, l => l.EndsWith("Save-me: offered " + forced + ", " + price + " coins", StringComparison.Ordinal));
        // only the offered panel shows
        Assert.Single(World.FindAll<UISaveMeItem>(), i => i.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void TheOfferedSecondsStayInsideTheClockIcon()
    {
        ReachOffer("Time");
        g.Host.Step(30);
        var item = Offer.CurrentItem!;
        Assert.StartsWith("+", item.tfSecs!.ShownText);
        var text = item.tfSecs.GetRendererBounds();
        var icon = item.crono!.GetComponent<SpriteDrawable>()!;
        // Half the icon's width on screen, taken around its position: a sprite 2 wide at scale 0.5
        // and centred on 3 allows the text from 2.5 to 3.5. Only the horizontal extent is checked.
        float half = icon.Sprite!.WorldSize.X * icon.Transform.LossyScale.X / 2f, centre = icon.Transform.Position.X;
        Assert.InRange(text.Min.X, centre - half, centre + half);
        Assert.InRange(text.Max.X, centre - half, centre + half);
    }

    [Fact]
    public void ADoublePressPaysOnceSavesAndTheNextOfferCostsDiamonds()
    {
        ReachOffer("Time");
        var item = Offer.CurrentItem!;
        // The extra 1000 is what must remain after one charge, so a second charge would show as a
        // lower balance.
        Wallet.Coins = item.price + 1000;
        Wallet.Diamonds = 50;
        item.Signal_OnBuySaveMe(item.saveMeButton!);
        // The second call comes with no frame in between, so the item must refuse it by its own
        // state and can't rely on the popup having closed.
        item.Signal_OnBuySaveMe(item.saveMeButton!);
        Assert.Equal(1000f, Wallet.Coins);
        Assert.Single(Log.Lines, l => l.EndsWith("Save-me: took Time", StringComparison.Ordinal));
        Assert.Single(Log.Lines, l => l.EndsWith($"Save-me: paid {item.price} coins", StringComparison.Ordinal));
        Assert.Equal(1000f, EncryptedPlayerPrefs.GetFloat("coins", -1f)); // the charge is in the store at once
        g.Host.Step(2);
        Assert.NotEqual(UIRoot.SaveMePopupName, RunHost.Ui!.FrontPopup?.Name);
        Assert.True(RunHost.Ui.GetPage(TorvanGameplay.IngamePageName)!.SceneObject.ActiveSelf);

        // Same run, second offer: the currency changes to diamonds and the price is the first
        // entry of the cost table, cut to a whole number.
        g.RunToSaveMe();
        var second = Offer.CurrentItem!;
        float[] costs = TorvanDataLoader.Instance!.GetSaveMeCost()!;
        Assert.Equal(PriceData.CurrencyType.SecondCurrency, second.currentCurrency);
        Assert.Equal((int)costs[0], second.price);
        Assert.True(second.diamondIcon!.ActiveInHierarchy);
    }

    [Fact]
    public void WithoutTheCoinsNothingIsPaidAndTheOfferStaysUp()
    {
        ReachOffer("Time");
        var item = Offer.CurrentItem!;
        // One coin short is the nearest balance that must be refused.
        Wallet.Coins = item.price - 1;
        item.Signal_OnBuySaveMe(item.saveMeButton!);
        Assert.Equal(item.price - 1, Wallet.Coins);
        Assert.True(Offer.IsOpen);
        Assert.DoesNotContain(Log.Lines, l => l.Contains("Save-me: took"));
        Assert.NotEqual(TorvanGameplay.GameplayStates.Offgame, g.Run.GameState);
    }

    [Fact]
    public void ADeclineWithAQuarterOrMoreLeftOnlyShortensTheCountdownThenEndsTheRun()
    {
        ReachOffer("Time");
        var offer = Offer;
        var bar = offer.CurrentItem!.Transform.Find(UISaveMePopup.BarPath)!;
        float d = offer.duration;
        // The timer is set by hand and no frame is stepped until the end, so only the presses move
        // it: 0.8 becomes 0.55, then 0.30, then 0.05 of the duration. That last value is under a
        // quarter, so the next press declines.
        offer.timer = 0.8f * d;
        offer.OnBackButtonAction();
        Assert.Equal(0.55f * d, offer.timer, 3);
        // The bar is scaled to the fraction left, and the press itself must update it, as no frame
        // has run since.
        Assert.Equal(0.55f, bar.LocalScale.X, 3);
        offer.OnBackButtonAction();
        offer.OnBackButtonAction();
        Assert.Equal(0.05f * d, offer.timer, 3);
        Assert.True(offer.IsOpen);
        offer.OnBackButtonAction();
        offer.OnBackButtonAction(); // a press after the decline is ignored
        g.Host.Step();
        Assert.Equal(TorvanGameplay.RewardPageName, RunHost.Ui!.ActivePageName);
        Assert.Equal(0, RunHost.Ui.PopupsInStack);
        Assert.Single(Log.Lines, l => l.EndsWith("Save-me: declined", StringComparison.Ordinal));
    }

    /// <summary>
    /// The key as a player presses it: each press is a "No thanks" that only shortens the countdown while a quarter
    /// or more is left, the offer staying up and counting; then a press ends the run and the results pay it once.
    /// </summary>
    [Fact]
    public void TheBackKeyIsTheNoThanksTheOfferStaysThenTheRunEndsAndIsPaidOnce()
    {
        ReachOffer("Time");
        g.Host.Step(90);
        var offer = Offer;
        var ui = RunHost.Ui!;
        float coins = Wallet.Coins;
        // The limit of eight presses only keeps the loop finite; each press takes a quarter of the
        // duration, so far fewer are needed.
        for (int press = 0; press < 8 && offer.IsOpen; press++)
        {
            float before = offer.timer;
            // Read before the press, because the press changes the timer. When it is true this
            // press is the one that ends the run, so the checks for an open offer are skipped.
            bool lastQuarter = before / offer.duration < 0.25f;
            g.Host.PressKey(Key.Escape);
            g.Host.Step(40);
            if (lastQuarter) break;
            Assert.Equal(UIRoot.SaveMePopupName, ui.FrontPopup?.Name);
            Assert.True(offer.IsOpen && offer.SceneObject.ActiveInHierarchy, "the offer stays up");
            // The 40 frames stepped after the press also run the countdown, so the drop must be
            // more than the quarter alone.
            Assert.True(offer.timer < before - 0.25f * offer.duration, "the press shortened the countdown");
        }
        Assert.True(g.Host.RunUntil(() => ui.ActivePageName == TorvanGameplay.RewardPageName && ui.GetPage(TorvanGameplay.RewardPageName)!
            .GetComponent<UIRewardPage>()!.Payout is { settled: true }, 60 * 20), "the results show and pay: " + string.Join(" | ", Log.Lines.TakeLast(8)));
        Assert.Single(Log.Lines, l => l.EndsWith("Save-me: declined", StringComparison.Ordinal));
        Assert.Equal(TorvanGameplay.GameplayStates.Offgame, g.Run.GameState);
        var payout = ui.GetPage(TorvanGameplay.RewardPageName)!.GetComponent<UIRewardPage>()!.Payout!;
        // Two more seconds of frames give a repeated payout time to show in the wallet.
        g.Host.Step(120);
        Assert.Equal(coins + payout.coins, Wallet.Coins);
    }

    [Fact]
    public void AReturnFromTheShopKeepsTheOfferAndItsCountdown()
    {
        ReachOffer("ThirdBolt");
        g.Host.Step(60);
        var offer = Offer;
        // Taken just before the popup is deactivated and compared right after it is reactivated
        // with no frame between, so any time counted while hidden would show. The single "offered"
        // line proves that coming back doesn't draw a new offer.
        float left = offer.timer;
        int price = offer.CurrentItem!.price;
        offer.SceneObject.SetActive(false); // the shop goes over the offer
        g.Host.Step(60);
        offer.SceneObject.SetActive(true);
        Assert.Equal(left, offer.timer, 3);
        Assert.Equal(T.ThirdBolt, offer.CurrentItem!.type);
        Assert.Equal(price, offer.CurrentItem.price);
        Assert.Single(Log.Lines, l => l.Contains("Save-me: offered"));
    }

    /// <summary>A run started from the booster page with a video that the test switches on and off.</summary>
    private Func<bool> ReachOfferWithFreeVideo()
    {
        // The availability callback reads this captured variable at each call, so the returned
        // function can withdraw the video while the offer is already up.
        bool ready = true;
        var coins = TorvanCoinsService.Instance!;
        coins.videoAdsEnabled = true;
        ServiceLinks.RewardedVideoAvailable = () => ready;
        // Playing does nothing here, so these tests cover what is offered and not the reward for
        // watching.
        ServiceLinks.PlayRewardedVideo = _ => { };
        EngineContext.Current.Settings[UISaveMePopup.OfferSetting] = "Time";
        g.StartRun();
        // Set once the run has started and before the offer is reached, as the offer is to be the
        // free one.
        UISaveMeItem.IsFirstTimeInSession = true;
        g.RunToSaveMe();
        return () => ready = false;
    }

    [Fact]
    public void AFreeVideoOfferIsLoggedAsWhatIsShown()
    {
        ReachOfferWithFreeVideo();
        var item = Offer.CurrentItem!;
        Assert.True(item.videoNode!.ActiveInHierarchy);
        Assert.False(item.saveMeButton!.SceneObject.ActiveInHierarchy);
        Assert.Single(Log.Lines, l => l.EndsWith("Save-me: offered Time, free with a video", StringComparison.Ordinal));
        // Guards against logging a coin price for an offer that shows the video button.
        Assert.DoesNotContain(Log.Lines, l => l.Contains("Save-me: offered Time, ") && l.EndsWith(" coins", StringComparison.Ordinal));
    }

    [Fact]
    public void AFreeVideoThatIsNoLongerReadyFallsBackToTheCoinPrice()
    {
        var videoGone = ReachOfferWithFreeVideo();
        var item = Offer.CurrentItem!;
        Assert.True(item.videoNode!.ActiveInHierarchy);
        videoGone();
        // The offer is already open, so it has to notice the missing video by itself within these
        // two frames and swap the video node for the priced button.
        g.Host.Step(2);
        int price = TorvanEconomy.Instance!.GetSaveMeCost(T.Time);
        Assert.False(item.videoNode.ActiveInHierarchy);
        Assert.True(item.saveMeButton!.SceneObject.ActiveInHierarchy);
        Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), item.tfPrice!.text);
        Assert.True(item.coinsIcon!.ActiveInHierarchy);
        Assert.Single(Log.Lines, l => l.EndsWith("Save-me: no video ready, offered Time, " + price + " coins", StringComparison.Ordinal));
        // Ten coins more than the price, so exactly 10 must be left once the run goes on.
        float wallet = Wallet.Coins = price + 10;
        item.saveMeButton.GetComponent<UIButton>()!.Press();
        Assert.True(g.Host.RunUntil(() => g.Run.Gameplaystarted, 600), "the priced offer continues the run");
        Assert.Equal(wallet - price, Wallet.Coins);
    }
}
