/*
 * Drives purchases and unlocks of locations through the start page's own handlers and checks the
 * player's data, the encrypted store, the log and the message trace. Each test runs on a fresh
 * RunHost with the start page cleared, and those that buy first call Settle so that no transition
 * is running when the button is released. A purchase takes effect only after
 * UIStartPage.UnlockDelay, so the tests step the host past it before they look.
 */
using Ravix.UI;
using Torvan.Tests.Run;

namespace Torvan.Tests.Shell;

/// <summary>Buying a location on the start page: the price in the tier's own currency, once, saved with the unlock.</summary>
public sealed class TierTileTests : IDisposable
{
    private readonly RunHost g = new();

    public TierTileTests() => ShellFixture.ClearStartPage(g);
    public void Dispose() => g.Dispose();

    private static UITierItem Tile(int tier) => RunHost.StartPage.tiers[tier];
    private static UIButton BuyButton(int tier) => Tile(tier).buyButton!;

    /// <summary>
    /// Waits at most 300 steps for transitions and closing popups to end. The pattern does not
    /// match null, so a missing manager counts as not settled.
    /// </summary>
    private void Settle() => Assert.True(g.Host.RunUntil(() => TorvanUITransitionManager.Instance is { isInTransition: false, IsClosingPopup: false }, 300));

    [Theory]
    [InlineData(1500, PriceData.CurrencyType.FirstCurrency, "1,500 COINS")]
    [InlineData(40, PriceData.CurrencyType.SecondCurrency, "40 diamonds")]
    public void APriceNamesItsOwnCurrency(int price, PriceData.CurrencyType currency, string shown) =>
        Assert.Equal(shown, UITierItem.PriceText(price, currency));

    [Fact]
    public void ALockedLocationIsBoughtOnceAndTheDebitIsSavedWithTheUnlock()
    {
        Settle();
        var data = PlayerPersistentData.Instance;
        var (price, currency) = UITierItem.PriceOf(1);
        Assert.Equal(PriceData.CurrencyType.FirstCurrency, currency);
        Assert.Equal("1,500 COINS", Tile(1).priceText!.text);
        // Ten coins above the price make the debit exact to read: 1,510 - 1,500 leaves 10, which
        // neither a missing charge nor an emptied purse would give.
        data.Coins = price + 10;
        RunHost.StartPage.BuyTierReleased(BuyButton(1));
        // The delay is in seconds and the host runs 60 steps a second; ten more steps leave room
        // for the unlock itself.
        g.Host.Step((int)(UIStartPage.UnlockDelay * 60) + 10);
        Assert.False(data.IsParkingLotLocked(1));
        Assert.Equal(10f, data.Coins);
        // The store holds the unlock and the debit together.
        Assert.Equal(0, EncryptedPlayerPrefs.GetInt("lot_1_locked", 1));
        // The fallbacks (1 for the lock, -1 for the coins) differ from the expected values, so a
        // key that was never saved fails the test.
        Assert.Equal(10f, EncryptedPlayerPrefs.GetFloat("coins", -1f));
        Assert.False(Tile(1).lockedArea!.ActiveSelf);
        // The debit writes its one line with the price.
        Assert.Single(Log.Lines, l => l.Contains("Start page: bought ", StringComparison.Ordinal)
                                      && l.EndsWith(" for " + price.ToString(System.Globalization.CultureInfo.InvariantCulture) + " coins", StringComparison.Ordinal));

        // Pressed again once open (the lock shown by mistake): nothing more is charged.
        Settle();
        // Popups are closed one at a time, each left to finish closing before the next, until the
        // stack is empty.
        while (UIManager.Instance!.PopupsInStack > 0) { TorvanUITransitionManager.Instance!.ClosePopup(null); Settle(); }
        // The purse is filled again, so an unchanged balance shows that the open location stopped
        // the charge, not a lack of coins.
        data.Coins = price + 10;
        RunHost.StartPage.BuyTierReleased(BuyButton(1));
        g.Host.Step(120);
        Assert.Equal(price + 10f, data.Coins);
        Assert.Single(Log.Lines, l => l.Contains("Start page: bought ", StringComparison.Ordinal));
    }

    [Fact]
    public void TheOpeningPadlocksClipShakesTheCameraAsItStartsAndHidesThePadlockASecondLater()
    {
        Settle();
        var data = PlayerPersistentData.Instance;
        // Exactly the price is enough to buy.
        data.Coins = UITierItem.PriceOf(1).Price;
        // The trace is attached before the press, so that messages from the clip's first frame are
        // recorded too.
        var trace = g.Host.Context.Messages.Trace = new List<string>();
        RunHost.StartPage.BuyTierReleased(BuyButton(1));
        var padlock = Tile(1).LockAnimationUnlock!;
        Assert.True(g.Host.RunUntil(() => padlock.ActiveSelf, (int)(UIStartPage.UnlockDelay * 60) + 10));

        // The shake comes from the clip's event on its first frame, sent to the padlock like any named message.
        int fromClip = trace.IndexOf("send UnlockAndShakeCam -> LockAnimationUnlock");
        // FindIndex gives -1 when no shake was sent, which fails the comparison with fromClip
        // below; one check covers both a missing shake and one sent too early.
        int shake = trace.FindIndex(l => l.StartsWith("send StartShakeCamera", StringComparison.Ordinal));
        Assert.True(fromClip >= 0, "the clip calls the unlock event");
        Assert.True(shake > fromClip, "the camera is shaken by that event");

        // At 60 steps a second, 50 steps fall short of the clip's end and the next 20 reach past
        // it, which brackets the one second.
        g.Host.Step(50);
        Assert.True(padlock.ActiveSelf, "the open padlock shows for a second");
        Assert.True(g.Host.RunUntil(() => !padlock.ActiveSelf, 20), "the clip's last event hides it");
        Assert.Single(trace, l => l == "send UnlockAndShakeCam -> LockAnimationUnlock");
    }

    [Fact]
    public void TooLittleMoneyOpensTheShopOnTheCoinsTabAndChargesNothing()
    {
        Settle();
        var data = PlayerPersistentData.Instance;
        data.Coins = 5;
        RunHost.StartPage.BuyTierReleased(BuyButton(2));
        // The shop comes up once the start page's exit motions have ended.
        Assert.True(g.Host.RunUntil(() => UIManager.Instance!.IsPopupInStack("CurrencyPopup"), 120), "the shop opens");
        Assert.Equal(UICurrencyPopup.ShopPopupTypes.Money, World.FindFirst<UICurrencyPopup>()!.currentPopupType);
        Assert.True(data.IsParkingLotLocked(2));
        Assert.Equal(5f, data.Coins);
    }

    [Fact]
    public void AnUnlockFromVideosOutsideTheLocationsIsIgnoredWithOneLine()
    {
        // Tier ids run from 0 to 3: 7 is refused with a log line, while 3, the last valid id,
        // opens without any payment.
        RunHost.StartPage.UnlockMode(7);
        Assert.Single(Log.Lines, l => l.Contains("Unlock mode: tier 7 is not a location"));
        RunHost.StartPage.UnlockMode(3);
        Assert.False(PlayerPersistentData.Instance.IsParkingLotLocked(3));
    }
}
