using Ravix.Core;
using Ravix.UI;

namespace Torvan.Tests.UI.Screens;

/// <summary>
/// A popup-page (the shop, the wheel) keeps the top bars in front of it: the currency bar's "+", the level bar and
/// the home button. Everything else of the page behind it, its bottom bar and arrows too, is covered as behind any
/// popup: a press there reaches nothing behind.
/// </summary>
public sealed class PopupPageCoverTests
{
    private static UIManager Ui => UIManager.Instance!;

    private static readonly string[] KeptInFront = { "CurrencyBar", "TopLeftObjects" };

    [Theory]
    [InlineData("shop over the garage")]
    [InlineData("shop over the special vehicles")]
    [InlineData("wheel over the garage")]
    public void OnlyTheTopBarsTakePressesBehindAPopupPage(string screen)
    {
        using var s = new ShopGame();
        s.ToGarage();
        if (screen.EndsWith("special vehicles", StringComparison.Ordinal))
        {
            s.Click(UIRoot.GaragePageName + "/AnchorBottomRight/TrucksButton");
            Assert.True(s.Host.RunUntil(() => Ui.ActivePageName == UIGaragePage.TrucksPageName, 300), "the special vehicles show");
            s.Settle();
            s.Host.Step(60);
        }
        if (screen.StartsWith("wheel", StringComparison.Ordinal)) s.Click("ButtonsBar/SpinWheelButton");
        else UIRoot.Instance!.OpenCurrencyPopup(UICurrencyPopup.ShopPopupTypes.Money);
        string popup = screen.StartsWith("wheel", StringComparison.Ordinal) ? UIWheelPopup.PopupName : UICurrencyPopup.PopupName;
        Assert.True(s.Host.RunUntil(() => Ui.FrontPopup?.SceneObject.Name == popup, 300), popup + " opens");
        s.Settle();
        s.Host.Step(60);

        var front = Ui.FrontPopup!.Transform;
        var reached = new List<string>();
        var keptReached = new List<string>();
        foreach (var button in Ui.SceneObject.GetComponentsInChildren<UIButton>())
        {
            if (!button.SceneObject.ActiveInHierarchy || button.Transform.IsChildOf(front)) continue;
            var at = Ui.UICamera!.WorldToScreenPoint(button.Transform.Position);
            if (Ui.GetButton(new Vec2(at.X, at.Y)) != button) continue;
            var kept = KeptInFront.Any(k => ShopGame.Find(k).Transform is var bar && button.Transform.IsChildOf(bar));
            (kept ? keptReached : reached).Add(button.Transform.Parent?.SceneObject.Name + "/" + button.SceneObject.Name);
        }
        Assert.Empty(reached);
        Assert.Contains("TopLeftObjects/btHome", keptReached);
        Assert.Contains("CoinsItem/btPlus", keptReached);
    }
}
