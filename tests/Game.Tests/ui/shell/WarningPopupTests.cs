/*
 * Opens the not-enough-currency warning in the garage, directly or through a purchase that fails,
 * and checks its drawn texts and what its two buttons do. ShowWarning opens it and waits until it
 * is the front popup; Drawn then collects the texts that are really visible. Ok must lead to the
 * shop on the tab of the missing currency, cancel back to the garage with no popup left.
 */
using Ravix.UI;
using Torvan.Tests.Garage;

namespace Torvan.Tests.Shell;

/// <summary>The not-enough-currency warning: what it says, and that its ok opens the shop on the missing currency.</summary>
public sealed class WarningPopupTests : IDisposable
{
    private readonly GarageHost h = new();
    public void Dispose() => h.Dispose();

    private static UIManager Ui => UIManager.Instance!;
    /// <summary>
    /// An empty name stands for no popup, so tests can compare it without a null check.
    /// </summary>
    private static string Front => Ui.FrontPopup?.SceneObject.Name ?? "";
    /// <summary>
    /// The button is found through the popup's name, not through the front popup, so it can be
    /// pressed again while the warning is already closing.
    /// </summary>
    private static UIButton WarningButton(string name) => Ui.GetPopup(UIRoot.WarningPopupName)!.Transform.Find("content/" + name)!.SceneObject.GetComponent<UIButton>()!;

    /// <summary>The texts the warning draws, read from their meshes.</summary>
    private static List<string> Drawn()
    {
        var texts = new List<string>();
        foreach (var f in Ui.GetPopup(UIRoot.WarningPopupName)!.SceneObject.GetComponentsInChildren<UITextField>())
            if (f.SceneObject.ActiveInHierarchy && f.TextMesh is { } mesh && mesh.Bounds.Size.X > 0f) texts.Add(f.ShownText);
        return texts;
    }

    private void ShowWarning(string currency)
    {
        UIRoot.Instance!.ShowWarningPopupReally(currency);
        h.Settle();
        // Two more steps come after the popup has settled and before its text meshes are read.
        h.G.Host.Step(2);
        Assert.Equal(UIRoot.WarningPopupName, Front);
    }

    [Theory]
    [InlineData("Money", "INSUFFICIENT COINS", "BUY COINS", UICurrencyPopup.ShopPopupTypes.Money)]
    [InlineData("Diamonds", "INSUFFICIENT DIAMONDS", "BUY DIAMONDS", UICurrencyPopup.ShopPopupTypes.Diamonds)]
    [InlineData("Fuel", "OUT OF FUEL", "BUY FUEL", UICurrencyPopup.ShopPopupTypes.Fuel)]
    public void EachWarningSaysWhatIsMissingAndItsOkOpensTheShopOnThatTab(string currency, string title, string ok, UICurrencyPopup.ShopPopupTypes tab)
    {
        ShowWarning(currency);
        var drawn = Drawn();
        Assert.Contains(title, drawn);
        Assert.Contains(ok, drawn);
        Assert.Contains("CANCEL", drawn);
        // The first part of the message differs by currency, so only the shared closing question
        // is matched.
        Assert.Contains(drawn, t => t.EndsWith("\nWould you like to buy some?", StringComparison.Ordinal));

        WarningButton("OkButton").Press();
        Assert.True(h.G.Host.RunUntil(() => Front == TorvanUITransitionManager.CurrencyPopup, 300), "the shop opens");
        h.Settle();
        // One popup on the stack means that the shop took the warning's place instead of opening
        // over it.
        Assert.Equal(1, Ui.PopupsInStack);
        Assert.Equal(tab, World.FindFirst<UICurrencyPopup>()!.currentPopupType);
        Assert.False(TorvanUITransitionManager.Instance!.popupOpened);
        Assert.Equal(UIRoot.GaragePageName, UIRoot.Instance!.lastPageBeforePopup);
    }

    [Fact]
    public void ACarTooDearShowsTheWarningWhoseCancelOnlyClosesAndAnUnknownCurrencyShowsNothing()
    {
        // With no coins the price is out of reach, so pressing the purchase button must give the
        // warning and leave the car unowned.
        GarageHost.Profile.Coins = 0;
        GarageHost.Profile.Level = 2;
        h.Tab(2);
        var record = GarageHost.Record(TorvanGameplay.CarId.Car_2_europe);
        GarageHost.Page.Signal_OnBuyCarButtonPressed(GarageHost.Button("AnchorCenter/purchaseCar/PurchaseButton"));
        h.Settle();
        h.G.Host.Step(2);
        Assert.Equal(UIRoot.WarningPopupName, Front);
        Assert.Contains("INSUFFICIENT COINS", Drawn());
        Assert.False(record.owned);

        // The second press comes before the first has settled. It must do no more than the first:
        // the stack ends at 0 and the garage stays the active page.
        WarningButton("CancelButton").Press();
        WarningButton("CancelButton").Press();
        h.Settle();
        Assert.Equal(0, Ui.PopupsInStack);
        Assert.Equal(UIRoot.GaragePageName, Ui.ActivePageName);
        Assert.False(TorvanUITransitionManager.Instance!.popupOpened);

        // Diamonds is set beforehand as a marker. "Stars" matches no known currency: the popup
        // still comes to the front, but without an INSUFFICIENT title, and the marker stays
        // unchanged.
        UIRoot.Instance!.currencyMissing = UICurrencyPopup.ShopPopupTypes.Diamonds;
        ShowWarning("Stars");
        Assert.DoesNotContain(Drawn(), t => t.Contains("INSUFFICIENT", StringComparison.Ordinal));
        Assert.Equal(UICurrencyPopup.ShopPopupTypes.Diamonds, UIRoot.Instance.currencyMissing);
    }
}
