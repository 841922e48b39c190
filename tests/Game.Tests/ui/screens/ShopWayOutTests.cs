using Ravix.Core;
using Ravix.UI;
using Torvan.Tests.Run;
using Tab = Torvan.UICurrencyPopup.ShopPopupTypes;

namespace Torvan.Tests.UI.Screens;

/// <summary>
/// The currency shop opened from every screen that sends a short wallet to it, left by each of its ways out: its X,
/// the home button and the back key. The shop goes, the screen it covered is back as it was (its page, its popups,
/// the buttons it showed), and the interface takes presses again: no change of screen is left hanging.
/// </summary>
public sealed class ShopWayOutTests
{
    private static UIManager Ui => UIManager.Instance!;
    private static TorvanUITransitionManager Transitions => TorvanUITransitionManager.Instance!;
    private static UIHomeButton Home => ShopGame.Find("TopLeftObjects/btHome").GetComponent<UIHomeButton>()!;

    /// <summary>The screens whose short wallet opens the shop: the short-wallet table, and the special vehicles.</summary>
    private static Func<ShopGame, UIButton> Reach(string name) => name switch
    {
        "special vehicles" => s =>
        {
            s.ToGarage();
            ShopGame.Find(UIRoot.GaragePageName + "/AnchorBottomRight/TrucksButton").GetComponent<UIButton>()!.Press();
            Assert.True(s.Host.RunUntil(() => Ui.ActivePageName == UIGaragePage.TrucksPageName, 300), "the special vehicles show");
            s.Settle();
            s.Host.Step(60);
            UnlockingManager.Instance.GetSpecialCarData(TruckBehaviour.TrasformType.Bigfoot)!.locked = false;
            ShopGame.Ui.ActivePage!.GetComponent<UITrucksPage>()!.FillCarInfo();
            PlayerPersistentData.Instance.Coins = 0;
            return ShopGame.Find("TrucksPage/LeftCenterAnchor/InfoPanel/BuyPopup/UpgradePanel/InfoItem/UpgradeButton").GetComponent<UIButton>()!;
        },
        // The results go on to their second step behind the skip popup; the shop is opened once they have.
        "skip mission" => s =>
        {
            var buy = ShortWalletTests.Cases[name].Reach(s);
            Assert.True(s.Host.RunUntil(() => Log.Lines.Any(l => l.EndsWith("Results: second step", StringComparison.Ordinal)), 60 * 30), "the results reach their second step");
            return buy;
        },
        _ => ShortWalletTests.Cases[name].Reach,
    };

    public static TheoryData<string, string> Routes()
    {
        var data = new TheoryData<string, string>();
        foreach (var screen in ShortWalletTests.Cases.Keys.Append("special vehicles"))
            foreach (var way in new[] { "X", "Home", "Escape" })
                data.Add(screen, way);
        return data;
    }

    /// <summary>What a player sees of a screen: the page, the popups over it, and every button shown.</summary>
    internal static List<string> Snapshot()
    {
        var seen = new List<string> { "page " + Ui.ActivePageName };
        for (int i = 0; i < Ui.PopupsInStack; i++) seen.Add("popup " + Ui.PopupAt(i)!.SceneObject.Name);
        foreach (var button in Ui.SceneObject.GetComponentsInChildren<UIButton>())
            if (button.SceneObject.ActiveInHierarchy) seen.Add(PathOf(button.SceneObject) + " at " + Place(button));
        seen.Sort(StringComparer.Ordinal);
        return seen;
    }

    /// <summary>Where a button is drawn, to the nearest 10 pixels: a bar left off the screen shows here.</summary>
    private static string Place(UIButton button)
    {
        var at = Ui.UICamera!.WorldToScreenPoint(button.Transform.Position);
        bool onScreen = at.X >= 0f && at.Y >= 0f && at.X < Screen.Width && at.Y < Screen.Height;
        return onScreen ? $"{MathF.Round(at.X / 10f) * 10f},{MathF.Round(at.Y / 10f) * 10f}" : "off the screen";
    }

    private static string PathOf(SceneObject o)
    {
        string path = o.Name;
        for (var t = o.Transform.Parent; t != null && t.SceneObject != Ui.SceneObject; t = t.Parent) path = t.SceneObject.Name + "/" + path;
        return path;
    }

    [Theory]
    [MemberData(nameof(Routes))]
    public void TheShopIsLeftByEachWayOutAndTheScreenBehindComesBackWhole(string screen, string way)
    {
        using var s = new ShopGame(configure: settings => settings["ForceSkipMission"] = "2");
        var button = Reach(screen)(s);
        s.Settle();
        s.Host.Step(30);
        var before = Snapshot();
        int linesBefore = Log.Lines.Count;

        button.Press();
        Assert.True(s.Host.RunUntil(() => Ui.FrontPopup?.SceneObject.Name == UICurrencyPopup.PopupName, 300), "the shop opens");
        s.Settle();
        // A player looks the packs over for a while: nothing behind the shop runs out meanwhile.
        s.Host.Step(60 * 15);

        switch (way)
        {
            case "X": s.Click(UICurrencyPopup.PopupName + "/content/CloseButton"); break;
            case "Home":
                Assert.True(Home.SceneObject.ActiveInHierarchy, "the shop shows the home button");
                s.Click("TopLeftObjects/btHome");
                break;
            case "Escape": s.Host.PressKey(Key.Escape); break;
        }

        Assert.True(s.Host.RunUntil(() => !Ui.IsPopupInStack(UICurrencyPopup.PopupName) && ScreenWalk.Settled() && !Home.IsGoingHome, 300),
            $"the shop is left ({screen}, {way}): front {Ui.FrontPopup?.SceneObject.Name}, going home {Home.IsGoingHome}, in transition {Transitions.isInTransition}");
        s.Settle();
        s.Host.Step(60);
        var lines = Log.Lines.Skip(linesBefore).ToList();
        Assert.DoesNotContain(lines, l => l.StartsWith("ERROR", StringComparison.Ordinal));
        Assert.Equal(before, Snapshot());
    }

    /// <summary>
    /// A coin pack bought in the shop opened over the wheel, its feedback and the shop left by the back key, then the
    /// wheel by home: the page the wheel was opened on comes back as it was, and the home button is free again.
    /// </summary>
    [Fact]
    public void AfterAPurchaseOverTheWheelItsWayBackEndsOnThePageUnderTheWheel()
    {
        using var s = new ShopGame();
        s.AddPartnerLayer();
        s.Settle();
        s.Host.Step(60);
        var startPage = Snapshot();
        int linesBefore = Log.Lines.Count;

        var extraSpin = ShortWalletTests.Cases["wheel spins"].Reach(s);
        s.Settle();
        extraSpin.Press();
        Assert.True(s.Host.RunUntil(() => Ui.FrontPopup?.SceneObject.Name == UICurrencyPopup.PopupName, 300), "the shop opens");
        s.Settle();
        s.Click(UICurrencyPopup.PopupName + "/content/Tabs/CoinsTab");
        ((LocalStore)Platform.Services.Get<IStore>()!).EnqueueOutcome(PurchaseStatus.Complete);
        s.Click(UICurrencyPopup.PopupName + "/content/StorePacks/Pack6");
        Assert.True(s.Host.RunUntil(() => Ui.FrontPopup?.SceneObject.Name == TorvanUITransitionManager.SingleButtonPopup, 120), "the feedback opens");
        s.Settle();
        s.Host.Step(20);

        s.Host.PressKey(Key.Escape);
        Assert.True(s.Host.RunUntil(() => Ui.FrontPopup?.SceneObject.Name == UICurrencyPopup.PopupName, 300), "the feedback closes onto the shop");
        s.Settle();
        s.Host.Step(20);
        s.Host.PressKey(Key.Escape);
        Assert.True(s.Host.RunUntil(() => Ui.FrontPopup?.SceneObject.Name == UIWheelPopup.PopupName && !Home.IsGoingHome, 300), "the shop closes onto the wheel");
        s.Settle();
        s.Host.Step(60);
        s.Click("TopLeftObjects/btHome");
        Assert.True(s.Host.RunUntil(() => Ui.PopupsInStack == 0 && ScreenWalk.Settled() && !Home.IsGoingHome, 300), "the wheel closes");
        s.Settle();
        s.Host.Step(60);

        Assert.Equal(UIRoot.StartPageName, Ui.ActivePageName);
        Assert.DoesNotContain(Log.Lines.Skip(linesBefore), l => l.StartsWith("ERROR", StringComparison.Ordinal));
        Assert.Equal(startPage, Snapshot());
    }
}
