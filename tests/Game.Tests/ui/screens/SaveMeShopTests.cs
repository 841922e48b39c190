using Ravix.Core;
using Ravix.UI;
using Torvan.Tests.Run;

namespace Torvan.Tests.UI.Screens;

/// <summary>
/// The save-me offer sends a player who cannot pay to the currency shop: the run waits there with the offer's
/// countdown held, and the offer comes back where it stopped when the shop closes.
/// </summary>
public sealed class SaveMeShopTests : IDisposable
{
    private readonly RunHost g = new();
    public void Dispose() => g.Dispose();

    private static UIManager Ui => RunHost.Ui!;
    private static UISaveMePopup Offer => World.FindFirst<UISaveMePopup>()!;
    private static PlayerPersistentData Wallet => PlayerPersistentData.Instance;

    /// <summary>A first offer (coins) or, after one paid continuation, a second one (diamonds), with an empty wallet.</summary>
    private void ReachUnaffordableOffer(bool diamonds)
    {
        EngineContext.Current.Settings[UISaveMePopup.OfferSetting] = "Time";
        g.StartRun();
        g.RunToSaveMe();
        if (diamonds)
        {
            var first = Offer.CurrentItem!;
            Wallet.Coins = first.price;
            first.Signal_OnBuySaveMe(first.saveMeButton!);
            g.Host.Step(2);
            g.RunToSaveMe();
            Assert.Equal(PriceData.CurrencyType.SecondCurrency, Offer.CurrentItem!.currentCurrency);
        }
        Wallet.Coins = 0;
        Wallet.Diamonds = 0;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheRunWaitsUnderTheShopAndTheOfferComesBackWithItsCountdownWhereItStopped(bool diamonds)
    {
        ReachUnaffordableOffer(diamonds);
        var offer = Offer;
        g.Host.Step(30);
        var item = offer.CurrentItem!;
        item.Signal_OnBuySaveMe(item.saveMeButton!);
        Assert.True(g.Host.RunUntil(() => Ui.FrontPopup?.Name == UICurrencyPopup.PopupName, 120), "the shop opens");
        float left = offer.timer;

        // Far longer than the whole countdown: the run must not end behind the shop.
        g.Host.Step((int)(offer.duration * 60f * 2f));
        Assert.True(offer.IsOpen, "the offer is still up under the shop");
        Assert.Equal(left, offer.timer, 3);
        Assert.DoesNotContain(Log.Lines, l => l.Contains("Save-me: declined"));
        Assert.DoesNotContain(Log.Lines, l => l.Contains("Results: run"));
        Assert.NotEqual(TorvanGameplay.RewardPageName, Ui.ActivePageName);

        Ui.PopPopup();
        Assert.True(g.Host.RunUntil(() => Ui.FrontPopup?.Name == UIRoot.SaveMePopupName, 120), "the offer is in front again");
        Assert.True(offer.IsOpen);
        Assert.InRange(offer.timer, left - 0.5f, left);
        // The countdown goes on from there and ends the run when it runs out.
        Assert.True(g.Host.RunUntil(() => Ui.ActivePageName == TorvanGameplay.RewardPageName, (int)(left * 60f) + 120), "the results open once the countdown is over");
        Assert.Single(Log.Lines, l => l.Contains("Save-me: declined (the countdown ran out)"));
    }
}
