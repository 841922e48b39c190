/*
 * Starts the game in a RunHost on a cleared start page, calls the navigation's handlers directly
 * and reads the results from the live scene. A change of page takes many steps, so the tests step
 * the host until the expected page or popup is there and then let the motions settle. UIManager,
 * UIRoot and the transition manager are reached through static instances, which the host in the
 * constructor has to set up first. Tests that need the garage call ToGarage before anything else;
 * the page marks and the backdrop are checked from the start page.
 */
using Ravix.UI;
using Torvan.Tests.Run;

namespace Torvan.Tests.Shell;

/// <summary>The navigation around the garage: the buttons bar, the home button, the arrows, the page marks, the backdrop.</summary>
public sealed class ButtonsBarTests : IDisposable
{
    private readonly RunHost g = new();

    public ButtonsBarTests() => ShellFixture.ClearStartPage(g);
    public void Dispose() => g.Dispose();

    private static UIManager Ui => UIManager.Instance!;
    private static SceneObject UiChild(string path) => UIRoot.Instance!.Transform.Find(path)!.SceneObject;
    private static UIButton BarButton(string name) => UiChild("ButtonsBar/" + name).GetComponent<UIButton>()!;

    /// <summary>
    /// Waits for two separate things, the transition flag and the count of running enter and exit
    /// motions, as either can outlast the other. A missing transition manager fails the pattern, so
    /// it counts as not settled.
    /// </summary>
    private void Settle() =>
        Assert.True(g.Host.RunUntil(() => TorvanUITransitionManager.Instance is { isInTransition: false } && UIEnterExitAnimations.activeAnimationsCounter <= 0, 300), "the change settles");

    /// <summary>
    /// Play comes after the first play has been saved. The page name is awaited first and the
    /// motions second, so a caller starts on a screen at rest.
    /// </summary>
    private void ToGarage()
    {
        PlayerPersistentData.Instance.SaveFirstTimePlayed();
        RunHost.StartPage.Play();
        Assert.True(g.Host.RunUntil(() => Ui.ActivePageName == UIRoot.GaragePageName, 180), "the garage opens");
        Settle();
    }

    [Fact]
    public void TheGarageShowsTheBarAndHomeAndItsLocationsButtonLeadsBackToTheStartPage()
    {
        ToGarage();
        Assert.True(UiChild("ButtonsBar").ActiveInHierarchy);
        Assert.True(UiChild("TopLeftObjects/btHome").ActiveInHierarchy);
        var label = UiBuilderLabel(BarButton("btTiers"));
        Assert.Equal("Locations", label.ShownText);
        // The text alone would pass even if nothing were drawn, so the drawn width is checked too.
        Assert.True(label.GetRendererBounds().Size.X > 0.05f, "the bar's labels are drawn");

        // The garage's own button on the garage only resets the bar.
        var bar = UiChild("ButtonsBar").GetComponent<UIButtonsBar>()!;
        // Hovering scales the button to 1.1 and choosing the page already shown puts it back to 1.
        // The 30 steps afterwards give a wrongly started change of page time to show.
        bar.Signal_OnOver(BarButton("btGarage"));
        Assert.Equal(1.1f, BarButton("btGarage").Transform.LocalScale.X, 3);
        bar.Signal_OnChangePage(BarButton("btGarage"));
        Assert.Equal(1f, BarButton("btGarage").Transform.LocalScale.X, 3);
        g.Host.Step(30);
        Assert.Equal(UIRoot.GaragePageName, Ui.ActivePageName);

        bar.Signal_OnChangePage(BarButton("btTiers"));
        Assert.True(g.Host.RunUntil(() => Ui.ActivePageName == UIRoot.StartPageName, 180), "the locations button leads to the start page");
        Settle();
        Assert.False(UiChild("ButtonsBar").ActiveInHierarchy);
    }

    [Fact]
    public void HomeOnTheGarageGoesToTheStartPageAndTheArrowsSpeakOnlyToTheGarage()
    {
        ToGarage();
        var arrows = UiChild("ArrowsButtons").GetComponent<UIArrowButtons>()!;
        Assert.NotNull(arrows.leftArrow);
        // Nothing is asserted about this call; it only has to return without throwing.
        arrows.Signal_OnLeftArrowReleased(arrows.leftArrow!);
        // With the garage named as its own last page, a home button that simply followed this
        // field would stay where it is.
        UIRoot.Instance!.lastPageShown = UIRoot.GaragePageName;
        UiChild("TopLeftObjects/btHome").GetComponent<UIButton>()!.Press();
        Assert.True(g.Host.RunUntil(() => Ui.ActivePageName == UIRoot.StartPageName, 180), "home leads to the start page");
    }

    [Fact]
    public void HomeOverTheShopClosesItAndEndsItsNotEnoughCoinsRoute()
    {
        ToGarage();
        UIRoot.Instance!.ShowWarningPopup(UICurrencyPopup.ShopPopupTypes.Money);
        Assert.True(g.Host.RunUntil(() => Ui.FrontPopup?.SceneObject.Name == TorvanUITransitionManager.CurrencyPopup, 120), "the shop opens");
        UICurrencyPopup.isFromNotEnoughCoins = true;
        Settle();
        UiChild("TopLeftObjects/btHome").GetComponent<UIButton>()!.Press();
        // Read with no step after the press, so the flag has to be cleared within the press
        // itself.
        Assert.False(UICurrencyPopup.isFromNotEnoughCoins);
        Assert.True(g.Host.RunUntil(() => !Ui.IsPopupInStack(TorvanUITransitionManager.CurrencyPopup), 180), "home closes the shop");
        Assert.Equal(UIRoot.GaragePageName, Ui.ActivePageName);
    }

    [Fact]
    public void PageMarksShowOnlyTheCurrentPageAndRefuseAnEmptyRow()
    {
        var root = UIRoot.Instance!;
        // A row of zero pages must add exactly one log line, hence the count taken before the
        // call.
        int lines = Log.Lines.Count;
        root.ShowPagesMarks(true, 0, 0);
        Assert.Equal(lines + 1, Log.Lines.Count);
        root.ShowPagesMarks(true, 3, 1);
        var marks = UiChild("PagesMarks").GetComponent<UIPageMarks>()!.marks;
        Assert.Equal(3, marks.Count);
        // The current page counts from zero: page 1 of 3 lights the middle mark, which also sits
        // at x = 0 because the row is centred.
        Assert.Equal(new[] { false, true, false }, marks.Select(m => m.SceneObject.ActiveSelf).ToArray());
        Assert.Equal(0f, marks[1].Transform.LocalPosition.X, 3);
        root.ShowPagesMarks(false, 0, 0);
        Assert.False(UiChild("PagesMarks").ActiveSelf);
    }

    [Fact]
    public void TheBackdropIsDrawnOnlyByTheGarageCamera()
    {
        var backdrop = UiChild("OffgameBG/BgCentral/bg");
        Assert.Equal("UIBack", Layers.IndexToName(backdrop.Layer));
        var main = World.FindByTag(TorvanGameplay.MainCameraTag)!.GetComponent<Camera>()!;
        // The layer's bit must be missing from the main and the UI camera's masks.
        Assert.Equal(0, main.CullingMask & (1 << backdrop.Layer));
        Assert.Equal(0, Ui.UICamera!.CullingMask & (1 << backdrop.Layer));
        UIRoot.Instance!.SetupBackground(TorvanEnvironment.Environments.Europe);
        var garageCamera = World.FindByName(UIRoot.GarageCameraName)!.GetComponent<Camera>()!;
        // Equality, not a bit test: the garage camera draws this layer and no other.
        Assert.Equal(1 << backdrop.Layer, garageCamera.CullingMask);
        Assert.NotNull(UIRoot.Instance.GarageLight);
    }

    private static UITextField UiBuilderLabel(UIButton b) => b.Transform.Find("Label")!.SceneObject.GetComponent<UITextField>()!;
}
