using Ravix.UI;

namespace Torvan.Tests.UI.Screens;

/// <summary>The booster page before a run: its slots, purchases, the free booster and Play.</summary>
public sealed class BoosterPageTests : IDisposable
{
    private readonly ShopGame s = new();
    public void Dispose() => s.Dispose();

    [Fact]
    public void ThePlusButtonOpensTheShop()
    {
        s.ToBoosterPage();
        s.Click("InAppPage/CenterAnchor/Buttons/ShopItem2/BuyBoosterButton");
        s.Host.Step(30);
        s.Click("CurrencyBar/CoinsItem/btPlus");
        Assert.True(s.Host.RunUntil(() => ShopGame.Ui.FrontPopup?.SceneObject.Name == UICurrencyPopup.PopupName, 300));
    }
}
