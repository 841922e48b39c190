using System.Collections;
using Ravix.UI;

namespace Torvan;

/// <summary>
/// The slides and fades of pages, popups, bars and widgets. Each component lists at most one motion per
/// <see cref="AnimationType"/>; "StartEnterExitAnimation" and "ResetEnterExitAnimation" (sent or broadcast with a
/// type) play or snap the listed motion on every object of <see cref="objectsToMove"/>. Exit motions that a page
/// change waits for are counted in <see cref="activeAnimationsCounter"/>.
/// </summary>
public class UIEnterExitAnimations : Behaviour
{
    public enum AnimationType
    {
        EnterNavBar = 0, ExitNavBar = 1, FadeIn = 2, FadeOut = 3, EnterPage = 4, ExitPage = 5, EnterPopup = 6,
        ExitPopup = 7, FadeInPopup = 8, FadeOutPopup = 9, EnterRewardNavBar = 10, ExitRewardNavBar = 11,
        NextPageStepEnter = 12, NextPageStepExit = 13,
    }

    [Content]
    public sealed class AnimationData
    {
        public AnimationType type;
        public float endPoint;
        public float duration;
        public string coordinateToMove = "";
        public float delay;
        public Ease easingType = Ease.Linear;
    }

    [ThreadStatic] public static int activeAnimationsCounter;

    public List<SceneObject?> objectsToMove = new();
    public List<AnimationData> animations = new();
    [NotContent] public float additionalDelay;

    private Dictionary<AnimationType, AnimationData>? animationsDictionary;
    private int dictionaryBuiltFrom;

    public static bool IsCounted(AnimationType t) => t is AnimationType.ExitNavBar or AnimationType.FadeOut or AnimationType.ExitPage
        or AnimationType.ExitPopup or AnimationType.FadeOutPopup;

    private static bool IsFadeIn(AnimationType t) => t is AnimationType.FadeIn or AnimationType.FadeInPopup;
    private static bool IsFadeOut(AnimationType t) => t is AnimationType.FadeOut or AnimationType.FadeOutPopup;

    /// <summary>The exit type an enter type snaps to before it moves in; null for the others.</summary>
    public static AnimationType? PairedReset(AnimationType t) => t switch
    {
        AnimationType.EnterNavBar => AnimationType.ExitNavBar,
        AnimationType.EnterPage => AnimationType.ExitPage,
        AnimationType.EnterPopup => AnimationType.ExitPopup,
        AnimationType.FadeInPopup => AnimationType.FadeOutPopup,
        AnimationType.EnterRewardNavBar => AnimationType.ExitRewardNavBar,
        AnimationType.NextPageStepEnter => AnimationType.NextPageStepExit,
        _ => null,
    };

    protected override void OnCreate() => BuildDictionary();

    private Dictionary<AnimationType, AnimationData> BuildDictionary()
    {
        // Rebuilt when motions are added after creation (an object built in a running world).
        if (animationsDictionary != null && dictionaryBuiltFrom == animations.Count) return animationsDictionary;
        dictionaryBuiltFrom = animations.Count;
        animationsDictionary = new Dictionary<AnimationType, AnimationData>();
        foreach (var a in animations)
            if (a != null) animationsDictionary[a.type] = a;
        return animationsDictionary;
    }

    public bool Lists(AnimationType type) => BuildDictionary().ContainsKey(type);

    public void StartEnterExitAnimation(AnimationType type)
    {
        if (PairedReset(type) is AnimationType reset) ResetEnterExitAnimation(reset);
        if (!BuildDictionary().TryGetValue(type, out var data))
        {
            additionalDelay = 0f;
            return;
        }
        float delay = data.delay + additionalDelay + TorvanUITransitionManager.delayFactor;
        if (delay < 0f) delay = 0f;
        bool counted = IsCounted(type);
        bool lockStarted = false;
        foreach (var o in objectsToMove)
        {
            if (o == null || !World.Exists(o)) continue;
            if (counted && o.ActiveInHierarchy) activeAnimationsCounter++;
            var receiver = o.GetComponent<UIEnterExitAnimations>() != null ? o : o.Transform.Parent?.SceneObject ?? o;
            Tween tween;
            if (IsFadeIn(type) || IsFadeOut(type))
            {
                float full = FadeBound(data);
                tween = IsFadeIn(type)
                    ? Tweens.Value(o, 0f, full, data.duration, nameof(setAlpha))
                    : Tweens.Value(o, full, 0f, data.duration, nameof(setAlpha));
            }
            else tween = Tweens.MoveLocal(o, data.coordinateToMove, EndPointOf(o, data), data.duration);
            tween = tween.Delay(delay).Ease(data.easingType);
            if (counted) tween.OnComplete(receiver, nameof(OnTweenEnd));
            if ((type == AnimationType.EnterPopup || type == AnimationType.ExitPopup) && !lockStarted)
            {
                lockStarted = true;
                var ui = UIManager.Instance;
                if (ui != null && !ui.disableInputs)
                {
                    ui.disableInputs = true;
                    StartSequence(EnablePlayerInput(data.duration), nameof(EnablePlayerInput));
                }
            }
        }
        additionalDelay = 0f;
    }

    public void StartEnterExitAnimationWithParameters(AnimationType type, float extraDelay)
    {
        additionalDelay = extraDelay;
        StartEnterExitAnimation(type);
    }

    public void ResetEnterExitAnimation(AnimationType type)
    {
        if (!BuildDictionary().TryGetValue(type, out var data)) return;
        foreach (var o in objectsToMove)
        {
            if (o == null || !World.Exists(o)) continue;
            // A fade-in's end state is its own bound: a popup's backdrop that fades to 0.7 stays 0.7 when reset
            // (at full alpha it would black out everything behind the popup).
            if (IsFadeIn(type)) SetAlphaOf(o, FadeBound(data));
            else if (IsFadeOut(type)) SetAlphaOf(o, 0f);
            else
            {
                var p = o.Transform.LocalPosition;
                if (data.coordinateToMove == "x") o.Transform.LocalPosition = new Vec3(EndPointOf(o, data), p.Y, p.Z);
                else if (data.coordinateToMove == "y") o.Transform.LocalPosition = new Vec3(p.X, EndPointOf(o, data), p.Z);
            }
        }
    }

    /// <summary>The alpha a fade reaches: 1 for a full fade (no coordinate named), else its end point.</summary>
    private static float FadeBound(AnimationData data) => data.coordinateToMove.Length == 0 ? 1f : data.endPoint;

    /// <summary>
    /// Where a slide ends on its axis: the built place, moved as far as the object's layout moved it, so a bar
    /// anchored to a window edge comes back to that edge and leaves from it.
    /// </summary>
    private static float EndPointOf(SceneObject o, AnimationData data)
    {
        var layout = o.GetComponent<UILayoutAndScaling>();
        if (layout == null) return data.endPoint;
        var shift = layout.LaidOutShift;
        return data.coordinateToMove switch
        {
            "x" => data.endPoint + shift.X,
            "y" => data.endPoint + shift.Y,
            _ => data.endPoint,
        };
    }

    public void ResetAnimationsCounter() => activeAnimationsCounter = 0;

    public void StopRunningAnimations()
    {
        foreach (var o in objectsToMove)
            if (o != null) Tweens.Stop(o);
        activeAnimationsCounter = 0;
    }

    public void OnTweenEnd() => activeAnimationsCounter--;

    /// <summary>Per-step target of the fades: the alpha of the object's drawables, or of its nine-slice.</summary>
    public void setAlpha(float newAlpha) => SetAlphaOf(SceneObject, newAlpha);

    [ThreadStatic] private static List<SpriteDrawable>? drawablesScratch;
    [ThreadStatic] private static List<UITextField>? textsScratch;

    private static void SetAlphaOf(SceneObject o, float alpha)
    {
        bool any = false;
        var drawables = drawablesScratch ??= new List<SpriteDrawable>();
        var texts = textsScratch ??= new List<UITextField>();
        drawables.Clear();
        texts.Clear();
        o.GetComponents(drawables);
        o.GetComponents(texts);
        foreach (var d in drawables)
        {
            var c = d.Color;
            d.Color = new Color(c.R, c.G, c.B, alpha);
            any = true;
        }
        foreach (var t in texts)
        {
            var c = t.color;
            t.color = new Color(c.R, c.G, c.B, alpha);
            t.ApplyParameters();
            any = true;
        }
        if (any) return;
        var slice = o.GetComponent<UINineSlice>();
        if (slice != null)
        {
            var c = slice.color;
            slice.color = new Color(c.R, c.G, c.B, alpha);
            slice.ApplyParameters();
        }
    }

    private IEnumerator EnablePlayerInput(float duration)
    {
        yield return Wait.Seconds(duration);
        var ui = UIManager.Instance;
        if (ui != null) ui.disableInputs = false;
    }
}
