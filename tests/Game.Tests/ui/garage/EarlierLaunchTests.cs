using Ravix.Core;
using Ravix.UI;

namespace Torvan.Tests.Garage;

/// <summary>What an earlier launch on the same thread leaves behind never reaches the garage of a later one.</summary>
public sealed class EarlierLaunchTests
{
    [Fact]
    public void AVideoOfferOfAnEarlierLaunchDoesNotTurnTheFuelShopIntoTheRefillPopup()
    {
        using (new HeadlessHost())
        {
            // A partner layer with a video ready, as a test stands one in.
            ServiceLinks.RewardedVideoAvailable = () => true;
            ServiceLinks.PlayRewardedVideo = _ => { };
            Assert.NotNull(ServiceLinks.RewardedVideoAvailable);
        }

        using var h = new GarageHost();
        Assert.Null(ServiceLinks.RewardedVideoAvailable);
        Assert.Null(ServiceLinks.PlayRewardedVideo);
        PlayerPersistentData.Instance.SaveFirstTimeFuelFinished();
        TorvanFuelManager.Instance!.Fuel = 0;
        GarageHost.Button("AnchorBottomRight/PlayButton").Press();
        Assert.True(h.G.Host.RunUntil(() => GarageHost.Ui.FrontPopup?.SceneObject.Name == TorvanUITransitionManager.CurrencyPopup, 120),
            "the fuel shop opens, not " + GarageHost.Ui.FrontPopup?.SceneObject.Name);
        Assert.Equal(UICurrencyPopup.ShopPopupTypes.Fuel, World.FindFirst<UICurrencyPopup>()!.currentPopupType);
    }
}
