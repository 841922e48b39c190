using Ravix.UI;
using AnimationType = Torvan.UIEnterExitAnimations.AnimationType;

namespace Torvan.Content;

/// <summary>The enter and exit motions the page transitions drive, and the standard moving popup built on them.</summary>
public sealed partial class UiBuilder
{
    public const float BarExitDistance = 0.6f, BarExitSeconds = 0.25f, BarEnterSeconds = 0.35f;
    public const float PopupMoveSeconds = 0.3f, PopupLowY = -2.2f, BackdropFadeSeconds = 0.25f, BackdropAlpha = 0.7f;

    /// <summary>
    /// A bar entry's two motions on its own object: out by <paramref name="exitDistance"/> units (up for
    /// <paramref name="side"/> +1, down for −1) in 0.25 s, back to where it was built in 0.35 s after
    /// <paramref name="enterDelay"/>. A bar reaching further into the screen than 0.6 units from its edge passes a
    /// longer distance, so it leaves the screen.
    /// </summary>
    public static UIEnterExitAnimations BarMotions(SceneObject bar, int side, float enterDelay, float exitDistance = BarExitDistance)
    {
        var motions = MotionsOf(bar);
        motions.objectsToMove.Add(bar);
        float home = bar.Transform.LocalPosition.Y;
        motions.animations.Add(new UIEnterExitAnimations.AnimationData
        {
            type = AnimationType.ExitNavBar, coordinateToMove = "y", endPoint = home + side * exitDistance,
            duration = BarExitSeconds, easingType = Ease.InBack,
        });
        motions.animations.Add(new UIEnterExitAnimations.AnimationData
        {
            type = AnimationType.EnterNavBar, coordinateToMove = "y", endPoint = home,
            duration = BarEnterSeconds, delay = enterDelay, easingType = Ease.OutBack,
        });
        return motions;
    }

    /// <summary>A popup's backdrop fading in to <paramref name="alpha"/> on show and out on hide, in 0.25 s.</summary>
    public static UIEnterExitAnimations PopupFade(SceneObject backdrop, float alpha = BackdropAlpha)
    {
        var fade = MotionsOf(backdrop);
        fade.objectsToMove.Add(backdrop);
        fade.animations.Add(new UIEnterExitAnimations.AnimationData { type = AnimationType.FadeInPopup, coordinateToMove = "alpha", endPoint = alpha, duration = BackdropFadeSeconds });
        fade.animations.Add(new UIEnterExitAnimations.AnimationData { type = AnimationType.FadeOutPopup, coordinateToMove = "alpha", endPoint = alpha, duration = BackdropFadeSeconds });
        return fade;
    }

    /// <summary>A popup's "content" rising from below to its place on show and sinking back on hide, in 0.3 s.</summary>
    public static UIEnterExitAnimations PopupMotions(SceneObject popup, SceneObject content)
    {
        var motions = MotionsOf(popup);
        motions.objectsToMove.Add(content);
        motions.animations.Add(new UIEnterExitAnimations.AnimationData { type = AnimationType.EnterPopup, coordinateToMove = "y", endPoint = 0f, duration = PopupMoveSeconds, easingType = Ease.OutBack });
        motions.animations.Add(new UIEnterExitAnimations.AnimationData { type = AnimationType.ExitPopup, coordinateToMove = "y", endPoint = PopupLowY, duration = PopupMoveSeconds, easingType = Ease.InBack });
        return motions;
    }

    private static UIEnterExitAnimations MotionsOf(SceneObject o) =>
        o.GetComponent<UIEnterExitAnimations>() ?? o.AddComponent<UIEnterExitAnimations>();

    /// <summary>
    /// The standard popup that leaves the game running: its screen component (when given) first, its motions, the
    /// <see cref="UIPopup"/>, a full-screen blocker on <paramref name="blockerLayer"/>, a dark
    /// "background/bg_black_gradient" that fades to 0.7 and an empty "content" that rises from below. Returns the
    /// popup; the window and buttons go under <paramref name="content"/>.
    /// </summary>
    public UIPopup MovingPopup(Transform ui, string name, float z, int blockerLayer, int order, out Transform content,
                               Action<SceneObject>? addScreen = null)
    {
        var o = Node(ui, name, 0, 0, z);
        addScreen?.Invoke(o);
        // The motions sit before the popup so they are ready when its show signal starts them.
        MotionsOf(o);
        var popup = o.AddComponent<UIPopup>();
        popup.pausesGame = false;
        Blocker(o.Transform, blockerLayer);

        PopupFade(Shade(o.Transform, order));

        var c = Node(o.Transform, "content", 0, 0, 0f);
        PopupMotions(o, c);
        content = c.Transform;
        return popup;
    }
}
