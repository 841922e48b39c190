using Ravix.UI;
using Torvan.Tests.Run;
using Torvan.Tests.UI;

namespace Torvan.Tests.Shell;

/// <summary>
/// Every popup, the quit question among them, opened over its usual screen as a player reaches it: it dims the
/// whole window, nothing of the screens behind it is drawn over that dim, and the services see it in front (so the
/// partner's promotion tile, drawn by its own canvas over the whole interface, hides while it is up).
/// </summary>
public sealed class PopupDimTests
{
    private static UIManager Ui => UIManager.Instance!;

    public static TheoryData<string> Popups()
    {
        var data = new TheoryData<string>();
        foreach (var screen in ScreenWalk.All)
            if (screen.Name.EndsWith("Popup", StringComparison.Ordinal) || screen.Name.EndsWith("PopUp", StringComparison.Ordinal)
                || screen.Name.StartsWith("CurrencyPopup", StringComparison.Ordinal) || screen.Name == "ExitPage")
                data.Add(screen.Name);
        return data;
    }

    /// <summary>What the layering rule lets stand in front of a popup: the top band, and the shared bars a popup keeps.</summary>
    private static bool MayStandInFront(SceneObject o, SceneObject popup)
    {
        var band = o.GetComponentInParent<UISortingBand>();
        return band is { band: UISortingBand.Band.Top }
               || band is { band: UISortingBand.Band.PageBars } && popup.GetComponent<UIPopup>() is { barsInFront: true };
    }

    [Theory]
    [MemberData(nameof(Popups))]
    public void APopupDimsTheWholeWindowAndNothingBehindItStaysBright(string screen)
    {
        var entry = ScreenWalk.All.Single(s => s.Name == screen);
        using var g = ScreenWalk.Start("en", entry);
        entry.Open(g);
        g.Host.Step(10);
        AssertDimmed(g, screen);
    }

    /// <summary>The shop's thanks after a purchase, over the shop's pack tiles.</summary>
    [Fact]
    public void TheShopsFeedbackDimsTheShop()
    {
        var entry = ScreenWalk.All.Single(s => s.Name == "CurrencyPopup");
        using var g = ScreenWalk.Start("en", entry);
        entry.Open(g);
        Ui.GetPopup(UICurrencyPopup.PopupName)!.GetComponent<UICurrencyPopup>()!.ShowFeedbackPopupPurchase("AWESOME", UICurrencyPopup.FeedbackText(4));
        ScreenWalk.Settle(g);
        Assert.Equal(TorvanUITransitionManager.SingleButtonPopup, Ui.FrontPopup?.SceneObject.Name);
        AssertDimmed(g, "the shop's feedback");
    }

    /// <summary>The small promotion tile, drawn by the partner's canvas over the whole interface, hides under the quit question.</summary>
    [Fact]
    public void ThePromotionTileHidesWhileTheQuitQuestionIsUp()
    {
        using var g = ShellFixture.OnClearStartPage();
        var root = World.CreateObject(Torvan.Content.PartnerContent.RootName);
        Torvan.Content.PartnerContent.Fill(root);
        Assert.True(g.Host.RunUntil(() => JAdsHandler.instance is { smallAd: not null } && AdsDataHelper.instance != null, 120), "the partner layer starts");
        var ads = JAdsHandler.instance!;
        AdsDataHelper.instance!.showCBanner = true;
        ads._smallAd2017!.canShow = true;
        ads.ShowCBannerAds();
        g.Host.Step(5);
        Assert.True(ads.smallAd!.ActiveInHierarchy, "the tile shows on the clear start page");

        UIRoot.Instance!.ToggleExitPage();
        g.Host.Step(5);
        Assert.False(ads.smallAd.ActiveInHierarchy, "the tile hides under the quit question");
        UIRoot.Instance.Signal_OnCancelExit();
        g.Host.Step(5);
        Assert.True(ads.smallAd.ActiveInHierarchy, "the tile comes back once the question is answered");
    }

    private static void AssertDimmed(RunHost g, string screen)
    {
        var popup = DrawnUi.FrontPopup();
        Assert.True(popup is not null, screen + " is in front");

        var faults = new List<string>();
        var drawn = DrawnUi.Take(g.Host);
        if (!drawn.FrontPopupShadesWindow()) faults.Add("no dim covers the window");
        foreach (var o in drawn.DrawnOverFrontDim())
            if (!MayStandInFront(o, popup!)) faults.Add("drawn bright over the dim: " + DrawnUi.PathOf(o));
        // The promotion tile hides while the services see a popup in front.
        if (ServiceLinks.FrontPopup?.Invoke() != popup) faults.Add("the services see " + (ServiceLinks.FrontPopup?.Invoke()?.Name ?? "no popup") + " in front");
        Assert.True(faults.Count == 0, screen + ":\n" + string.Join("\n", faults));
    }
}
