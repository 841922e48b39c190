using Ravix.Core;
using Ravix.UI;
using Torvan.Tests.Run;
using Tab = Torvan.UICurrencyPopup.ShopPopupTypes;

namespace Torvan.Tests.UI.Screens;

/// <summary>
/// Every "not enough currency" press, made through the pointer as a player makes it and followed by the pointer
/// wandering over the shop that opens: the shop opens once, on the missing currency, and the game goes on.
/// </summary>
public sealed class ShortWalletTests
{
    private static UIManager Ui => UIManager.Instance!;
    private static PlayerPersistentData Wallet => PlayerPersistentData.Instance;

    /// <summary>Each case reaches its screen, empties the wallet and returns the button a player presses.</summary>
    internal static readonly Dictionary<string, (Func<ShopGame, UIButton> Reach, Tab Shop)> Cases = new()
    {
        ["booster for coins"] = (s => BoosterSlot(s, 1), Tab.Money),
        ["booster for diamonds"] = (s => BoosterSlot(s, 3), Tab.Diamonds),
        ["garage upgrade"] = (s =>
        {
            s.ToGarage();
            Empty();
            return PageButton(UIRoot.GaragePageName, "LeftCenterAnchor/InfoPanel/StatsPanel/CarInfoItem1/GreenButtonSquare");
        }, Tab.Money),
        ["wheel spins"] = (s =>
        {
            var opener = PageButton(UIRoot.StartPageName, "AnchorBottomLeft/btSpinWheel");
            World.FindFirst<WheelOpener>()!.OnSpinWheelRelease(opener);
            Assert.True(s.Host.RunUntil(() => Ui.FrontPopup?.Name == UIWheelPopup.PopupName, 120), "the wheel opens");
            var wheel = UIWheelPopup.Instance!;
            Assert.True(s.Host.RunUntil(() => wheel.state == UIWheelPopup.WheelStates.RotateDots, 300), "the wheel waits for a spin");
            Empty();
            return wheel.extraSpinButton!;
        }, Tab.Diamonds),
        ["save-me"] = (s =>
        {
            s.G.StartRun();
            s.G.RunToSaveMe();
            Empty();
            return World.FindFirst<UISaveMePopup>()!.CurrentItem!.saveMeButton!;
        }, Tab.Money),
        ["skip mission"] = (s =>
        {
            ResultsSequenceTests.EndRun(s.G);
            Assert.True(s.Host.RunUntil(() => Ui.FrontPopup?.Name == UIRewardPage.SkipMissionPopupName, 60), "the skip popup opens");
            var buy = Ui.FrontPopup!.Transform.Find("content/step2/BuyButton")!.SceneObject.GetComponent<UIButton>()!;
            var last = new Vec2(float.NaN, float.NaN);
            Assert.True(s.Host.RunUntil(() =>
            {
                var now = ScreenOf(buy.SceneObject);
                bool still = now == last && now.Y > 0f;
                last = now;
                return still;
            }, 600), "the skip popup slides in");
            Empty();
            return buy;
        }, Tab.Diamonds),
    };

    public static TheoryData<string> CaseNames => new(Cases.Keys);

    private static void Empty()
    {
        Wallet.Coins = 0;
        Wallet.Diamonds = 0;
    }

    private static UIButton PageButton(string page, string path) =>
        Ui.GetPage(page)!.Transform.Find(path)!.SceneObject.GetComponent<UIButton>()!;

    private static UIButton BoosterSlot(ShopGame s, int slot)
    {
        s.ToBoosterPage();
        Empty();
        return PageButton(UIInAppPage.PageName, "CenterAnchor/Buttons/ShopItem" + (slot + 1) + "/BuyBoosterButton");
    }

    private static Vec2 ScreenOf(SceneObject o)
    {
        var p = Ui.UICamera!.WorldToScreenPoint(o.Transform.Position);
        return new Vec2(p.X, p.Y);
    }

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void APressWithTooLittleCurrencyOpensTheShopOnceOnTheMissingCurrency(string name)
    {
        using var s = new ShopGame(configure: settings => settings["ForceSkipMission"] = "2");
        var (reach, tab) = Cases[name];
        var button = reach(s);
        var host = s.Host;
        int linesBefore = Log.Lines.Count;

        var at = ScreenOf(button.SceneObject);
        host.PointerPosition = at;
        host.Step(2);
        // As a player who waits for the screen: a press right after a popup opened is not taken.
        Assert.True(host.RunUntil(() => Ui.PressTarget(at) == button, 120),
            name + ": a press would reach " + Ui.GetButton(at)?.SceneObject.Name + ", not the button");
        host.PointerHeld = true;
        host.Step();
        host.PointerHeld = false;
        host.Step();
        Assert.True(host.RunUntil(() => Ui.IsPopupInStack(UICurrencyPopup.PopupName), 300), "the shop opens");

        // The pointer leaves the pressed button and crosses the shop, as a player's hand does.
        foreach (var p in new[] { at, new Vec2(host.ScreenWidth / 2f, host.ScreenHeight / 2f), new Vec2(5f, 5f), at })
        {
            host.PointerPosition = p;
            host.Step(10);
        }

        var opened = Log.Lines.Skip(linesBefore).Where(l => l.Contains("Shop: CurrencyPopup tab ", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { "Shop: CurrencyPopup tab " + tab }, opened.Select(l => l[l.IndexOf("Shop:", StringComparison.Ordinal)..]));
        int shops = 0;
        for (int i = 0; i < Ui.PopupsInStack; i++)
            if (Ui.PopupAt(i)!.Name == UICurrencyPopup.PopupName) shops++;
        Assert.Equal(1, shops);
        // Nothing was bought on credit (the results go on paying the run's coins meanwhile).
        Assert.Equal(0f, tab == Tab.Money ? Wallet.Coins : Wallet.Diamonds);
    }
}
