using Ravix.Core;
using Ravix.UI;

namespace Torvan;

/// <summary>
/// "RankBarPopup", the level bar's ranks opened by a tap on the level bar: its close button, a tap outside its
/// window and the back key close it, besides a still tap on the strip.
/// </summary>
public class UIRankBarPopup : Behaviour
{
    public SpriteDrawable? window;

    public void Signal_OnCloseRelease(UIButton? button) => Close();

    /// <summary>The popup's blocker: a release outside the window closes it; one on the window does nothing.</summary>
    public void Signal_OnOutsideRelease(UIButton? button)
    {
        var ui = UIManager.Instance;
        if (ui == null || window == null || window.Sprite == null) return;
        var p = Pointer.Position;
        var at = ui.ScreenToWorld(new Vec3(p.X, p.Y, 0f));
        Vec3 centre = window.Transform.Position, scale = window.Transform.LossyScale;
        float halfWidth = window.Sprite.WorldSize.X * scale.X / 2f, halfHeight = window.Sprite.WorldSize.Y * scale.Y / 2f;
        bool inside = MathF.Abs(at.X - centre.X) <= halfWidth && MathF.Abs(at.Y - centre.Y) <= halfHeight;
        if (!inside) Close();
    }

    public void OnBackButtonAction() => Close();

    private void Close()
    {
        var ui = UIManager.Instance;
        if (ui?.FrontPopup?.SceneObject != SceneObject) return;
        World.FindByTag(TorvanGameplay.SoundsTag)?.Send(GameplayMessages.PlayGeneralInterfaceSound, TorvanInterfaceSounds.InterfaceSoundsType.Click, ReceiverRule.Optional);
        TorvanUITransitionManager.Instance?.ClosePopup(null);
    }
}
