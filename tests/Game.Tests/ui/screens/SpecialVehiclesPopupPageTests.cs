using Ravix.UI;
using Torvan.Tests.Run;

namespace Torvan.Tests.UI.Screens;

/// <summary>
/// A popup-page (the wheel, the shop, the options, the friends) opened over the special vehicles and closed by the
/// home button: the special vehicles come back as they were, their bottom bar whole and every button where it was.
/// </summary>
public sealed class SpecialVehiclesPopupPageTests
{
    private static UIManager Ui => UIManager.Instance!;
    private static UIButtonsBar Bar => ShopGame.Find("ButtonsBar").GetComponent<UIButtonsBar>()!;

    /// <summary>How each popup-page is opened over the special vehicles.</summary>
    private static readonly Dictionary<string, Action<ShopGame>> Openings = new()
    {
        ["WheelPopup"] = s => s.Click("ButtonsBar/SpinWheelButton"),
        [UICurrencyPopup.PopupName] = s => UIRoot.Instance!.OpenCurrencyPopup(UICurrencyPopup.ShopPopupTypes.Money),
        [TorvanUITransitionManager.OptionsPopup] = s => Bar.Signal_OnOptionsPage(null!),
        ["FBFriendsPopup"] = s => Bar.SuccessCallback(true),
    };

    public static TheoryData<string> PopupPages() => new(Openings.Keys);

    [Theory]
    [MemberData(nameof(PopupPages))]
    public void APopupPageLeftByHomeGivesTheSpecialVehiclesBackTheirWholeBottomBar(string popupPage)
    {
        using var s = new ShopGame();
        s.ToGarage();
        s.Click(UIRoot.GaragePageName + "/AnchorBottomRight/TrucksButton");
        Assert.True(s.Host.RunUntil(() => Ui.ActivePageName == UIGaragePage.TrucksPageName, 300), "the special vehicles show");
        s.Settle();
        s.Host.Step(60);
        var before = ShopWayOutTests.Snapshot();
        Assert.Contains(before, l => l.StartsWith("UI/ButtonsBar/btFBFriends at ", StringComparison.Ordinal) && !l.EndsWith("off the screen", StringComparison.Ordinal));

        Openings[popupPage](s);
        Assert.True(s.Host.RunUntil(() => Ui.FrontPopup?.SceneObject.Name == popupPage, 300), popupPage + " opens");
        s.Settle();
        s.Host.Step(60);
        s.Click("TopLeftObjects/btHome");
        Assert.True(s.Host.RunUntil(() => Ui.PopupsInStack == 0 && ScreenWalk.Settled(), 300), popupPage + " closes");
        s.Settle();
        s.Host.Step(60);

        Assert.Equal(UIGaragePage.TrucksPageName, Ui.ActivePageName);
        Assert.Equal(before, ShopWayOutTests.Snapshot());
    }
}
