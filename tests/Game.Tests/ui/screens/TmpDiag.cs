/*
 * Prints to standard error each active button outside the front popup that a press at its own
 * position would still reach. It covers the shop over the garage, the shop over the trucks page,
 * and the wheel; the findings are printed, not asserted.
 */
using Ravix.Core;
using Ravix.UI;
using Torvan.Tests.Run;
namespace Torvan.Tests.UI.Screens;
public sealed class TmpDiag
{
    [Theory]
    [InlineData("garage")]
    [InlineData("wheel")]
    [InlineData("trucks")]
    public void Pressable(string where)
    {
        using var s = new ShopGame();
        var ui = UIManager.Instance!;
        if (where == "wheel")
        {
            // Reach opens the wheel, empties the wallet and returns the spin button unpressed, so
            // the wheel itself is the front popup here.
            var b = ShortWalletTests.Cases["wheel spins"].Reach(s);
            s.Settle(); s.Host.Step(60);
        }
        else
        {
            s.ToGarage();
            if (where == "trucks")
            {
                ShopGame.Find(UIRoot.GaragePageName + "/AnchorBottomRight/TrucksButton").GetComponent<UIButton>()!.Press();
                Assert.True(s.Host.RunUntil(() => ui.ActivePageName == UIGaragePage.TrucksPageName, 300));
                s.Settle(); s.Host.Step(60);
            }
            UIRoot.Instance!.OpenCurrencyPopup(UICurrencyPopup.ShopPopupTypes.Money);
            Assert.True(s.Host.RunUntil(() => ui.FrontPopup?.SceneObject.Name == UICurrencyPopup.PopupName, 300));
            s.Settle(); s.Host.Step(60);
        }
        var front = ui.FrontPopup!.SceneObject.Transform;
        foreach (var button in ui.SceneObject.GetComponentsInChildren<UIButton>())
        {
            // Buttons inside the front popup are meant to be reachable, and inactive ones cannot
            // be pressed, so neither is reported.
            if (!button.SceneObject.ActiveInHierarchy || button.Transform.IsChildOf(front)) continue;
            var at = ui.UICamera!.WorldToScreenPoint(button.Transform.Position);
            var hit = ui.GetButton(new Vec2(at.X, at.Y));
            if (hit == button) Console.Error.WriteLine("DIAG " + where + " pressable behind " + ui.FrontPopup.SceneObject.Name + ": " + button.SceneObject.Name + " parent " + button.Transform.Parent?.SceneObject.Name);
        }
    }
}
