/*
 * Turns run events into changes on the HUD elements that FindElements has looked up; a null
 * element is passed over. A combo reset only raises startComboFadeOut, and UpdateComboBar then
 * moves the fill and the fade by master time. The turbo methods share the turboIndicators slots
 * and fullBarWidth, and ResetTurboIndicators brings the bolts back in line with the gameplay
 * manager's counter. The tutorial arrows are split the same way: ActivateArrowBlink sets flags,
 * timers and directions, and UpdateTutorialAnimations steps them by UI time.
 */
using Ravix.UI;

namespace Torvan;

/// <summary>The HUD's answers to the run: combo bar and text, turbo bolts and bar, saved time, hints, tutorial hooks.</summary>
public partial class UIIngamePage
{
    public const string TurboBoltClip = "TurboBolt@";
    public const float TimeSavedSeconds = 5f;
    /// <summary>
    /// Opacity lost per second of master time; at 2 a full fade takes half a second.
    /// </summary>
    public const float ComboFadeSpeed = 2f;

    private float comboAlpha;
    /// <summary>
    /// Raised when the multiplier falls to zero or below; cleared when the fade ends, when a new
    /// multiplier arrives, or when the page is activated.
    /// </summary>
    private bool startComboFadeOut;
    private SceneObject? timeStopped;
    /// <summary>
    /// 1 means the arrow is growing and -1 that it is shrinking; PulseArrow treats the initial 0 as
    /// growing.
    /// </summary>
    private int tutorialArrowDirectionLeft, tutorialArrowDirectionRight;
    /// <summary>
    /// The blink timer starts below zero, so the first update with a running tutorial toggles the
    /// text at once instead of waiting 0.3 s.
    /// </summary>
    private float tutorialBLinkingTimer = -1f, animateLeftArrowTimer = -1f, animateRightArrowTimer = -1f;
    private bool animateArrowLeft, animateArrowRight;

    public float ComboAlpha => comboAlpha;
    public bool ComboBarShown => comboBar != null && comboBar.ActiveSelf;
    public bool ComboFadingOut => startComboFadeOut;
    /// <summary>
    /// An X scale, not a share: UpdateComboBar writes twice the value of ComboFill, so it can reach
    /// 2 * fullComboBarWidth.
    /// </summary>
    public float ComboFillWidth => comboBarFill != null ? comboBarFill.LocalScale.X : 0f;
    public float TurboFillWidth => turboBarFill != null ? turboBarFill.LocalScale.X : 0f;
    public SceneObject? TimeStoppedBadge => timeStopped;

    /// <summary>How many bolts show lit.</summary>
    public int LitTurboIndicators
    {
        get
        {
            int n = 0;
            foreach (var ind in turboIndicators)
                if (ind.active != null && ind.active.SceneObject.ActiveSelf) n++;
            return n;
        }
    }

    // ------------------------------------------------------------------ combo

    public void OnScoreMultiplierChange()
    {
        // Missing shared data reads as 0 and so takes the same path as a reset combo.
        int multiplier = uiSharedData?.ScoreDistanceMultiplier ?? 0;
        if (multiplier <= 0) { startComboFadeOut = true; return; }
        // A new multiplier cancels a fade that is under way and puts the opacity back to full, so
        // the bar never resumes from a half-faded state.
        startComboFadeOut = false;
        comboBar?.SetActive(true);
        comboAlpha = 1f;
        OnSetAlphaOnCombo(comboAlpha);
        SetText(scoreMultiplier, TorvanGameplay.Localized("combo") + " " + NumberTexts.Plain(multiplier));
        scoreMultiplier?.SceneObject.SetActive(true);
        multiplierAnim?.Play();
    }

    public void OnSetAlphaOnCombo(float alpha)
    {
        // Math.Clamp passes NaN through, and NaN differs from every colour value, so the setters
        // below would write it each time; a non-finite alpha therefore becomes 0.
        alpha = float.IsFinite(alpha) ? Math.Clamp(alpha, 0f, 1f) : 0f;
        SetAlpha(comboBarBg, alpha);
        SetAlpha(comboBarFill?.SceneObject, alpha);
        SetAlpha(comboBarGrayBg, alpha);
        SetAlpha(scoreMultiplier, alpha);
        SetAlpha(scoreMultiplierStroke, alpha);
    }

    private static void SetAlpha(SceneObject? o, float alpha)
    {
        // The object may carry a plain sprite, a nine-slice or both, so each is tried. Colours are
        // written only when the alpha differs, and a nine-slice also needs ApplyParameters after
        // the change.
        var d = o?.GetComponent<SpriteDrawable>();
        if (d != null && d.Color.A != alpha) d.Color = new Color(d.Color.R, d.Color.G, d.Color.B, alpha);
        var n = o?.GetComponent<UINineSlice>();
        if (n != null && n.color.A != alpha) { n.color = new Color(n.color.R, n.color.G, n.color.B, alpha); n.ApplyParameters(); }
    }

    private static void SetAlpha(UITextField? t, float alpha)
    {
        if (t != null && t.color.A != alpha) t.color = new Color(t.color.R, t.color.G, t.color.B, alpha);
    }

    public bool IsComboBarActive() => comboBar != null && comboBar.ActiveInHierarchy;

    /// <summary>The combo window's time left as the bar's fill, then the fade after a reset.</summary>
    private void UpdateComboBar()
    {
        // While DraftUSAActive is set, the fill keeps its last width and the opacity is not forced
        // back to 1; the fade further down still runs.
        if (comboBar != null && comboBar.ActiveInHierarchy && (playerDraft == null || !playerDraft.DraftUSAActive))
        {
            float w = ComboFill(playerDraft, fullComboBarWidth);
            if (comboBarFill != null)
            {
                float width = 2f * w;
                if (comboBarFill.LocalScale.X != width) comboBarFill.LocalScale = new Vec3(width, comboBarFill.LocalScale.Y, 1f);
            }
            // An open combo window holds the opacity at full, so a pending fade loses one step per
            // update and regains it on the next; it can only finish once the fill is 0.
            if (w > 0f) comboAlpha = 1f;
            else if (comboAlpha <= 0f) comboBar.SetActive(false);
        }
        if (!startComboFadeOut) return;
        // With a master step of 0.1 s the opacity drops by 0.2 per update, reaching 0 after five.
        // Only then are the flag cleared and both the bar and the multiplier text hidden.
        comboAlpha = Math.Clamp(comboAlpha - ComboFadeSpeed * MasterStep, 0f, 1f);
        OnSetAlphaOnCombo(comboAlpha);
        if (comboAlpha > 0f) return;
        startComboFadeOut = false;
        comboBar?.SetActive(false);
        scoreMultiplier?.SceneObject.SetActive(false);
    }

    /// <summary>Half the combo fill: full while drafting, else the draft timer's share of its duration, clamped.</summary>
    public static float ComboFill(PlayerDraft? draft, float fullWidth)
    {
        // A negative timer during a draft gives the full width; a timer of zero or more gives its
        // share even in a draft. With fullWidth 0.96, timer 1 and duration 4 the result is 0.24,
        // which UpdateComboBar draws as 0.48. fullWidth must not be negative, because Math.Clamp
        // throws when its maximum is below its minimum.
        if (draft == null) return 0f;
        float w;
        if (draft.IsInDraft && draft.DraftTimer < 0f) w = fullWidth;
        else if (!(draft.draftDuration > 0f)) w = draft.IsInDraft ? fullWidth : 0f;
        else w = fullWidth * draft.DraftTimer / draft.draftDuration;
        return float.IsFinite(w) ? Math.Clamp(w, 0f, fullWidth) : 0f;
    }

    // ------------------------------------------------------------------ turbo

    public void OnTurboBonusCollected(int count)
    {
        // The count is 1-based and lights just that one bolt: 2 lights slot 1, while 0 or 4 is
        // ignored. Earlier bolts are expected to be lit already.
        if (count >= 1 && count <= turboIndicators.Length) SetIndicatorActive(count - 1, true, true);
    }

    public void SetIndicatorActive(int id, bool active) => SetIndicatorActive(id, active, false);

    public void SetIndicatorActive(int id, bool active, bool withAnim)
    {
        if (id < 0 || id >= turboIndicators.Length) return;
        var ind = turboIndicators[id];
        // Ghost and lit bolt are switched as a pair so that exactly one of them is active in a
        // slot that has both.
        ind.ghost?.SceneObject.SetActive(!active);
        ind.active?.SceneObject.SetActive(active);
        if (!active || ind.active == null) return;
        var anim = ind.active.SceneObject.GetComponent<ClipPlayer>();
        if (anim == null) return;
        if (withAnim)
        {
            anim.Rewind();
            anim.Play(TurboBoltClip);
            return;
        }
        // Without animation the clip is started, moved to its end, sampled and stopped, which
        // leaves the bolt in its final pose with no visible motion.
        anim.Play(TurboBoltClip);
        var state = anim[TurboBoltClip];
        if (state != null) state.NormalizedTime = 1f;
        anim.Sample();
        anim.Stop();
    }

    public void ResetTurboIndicators()
    {
        // A counter of 2 lights slots 0 and 1 and leaves slot 2 dark; without a gameplay manager
        // all go dark. OnActivated calls this after TakeReferences so that the counter can be
        // read.
        int counter = gameplayManager?.TurboCounter ?? 0;
        for (int i = 0; i < turboIndicators.Length; i++) SetIndicatorActive(i, counter >= i + 1, false);
        turboBarFill?.SceneObject.SetActive(false);
        turboBarSpark?.SceneObject.SetActive(false);
    }

    public void OnTurboActive(bool active)
    {
        turboBarFill?.SceneObject.SetActive(active);
        turboBarSpark?.SceneObject.SetActive(active);
        if (active && turboBarFill != null) turboBarFill.LocalScale = new Vec3(fullBarWidth, turboBarFill.LocalScale.Y, 1f);
    }

    /// <summary>The turbo bar drains; the third bolt goes dark at width 0.75, the second at 0.5 (widths, not shares).</summary>
    public void OnTurboBarUpdate(float ratio)
    {
        if (!float.IsFinite(ratio)) ratio = 0f;
        // With fullBarWidth 1, a ratio of 0.6 gives width 0.6 and darkens only the third bolt;
        // with fullBarWidth 2 the same ratio gives 1.2 and darkens neither. The first bolt is not
        // touched here.
        float width = Math.Clamp(fullBarWidth * ratio, 0f, fullBarWidth);
        if (turboBarFill != null) turboBarFill.LocalScale = new Vec3(width, turboBarFill.LocalScale.Y, 1f);
        // The spark's X equals the fill's X scale, so it moves along with the draining end.
        if (turboBarSpark != null) turboBarSpark.LocalPosition = new Vec3(width, 0.07f, 0f);
        if (width <= 0.75f) turboIndicators[2].active?.SceneObject.SetActive(false);
        if (width <= 0.5f) turboIndicators[1].active?.SceneObject.SetActive(false);
    }

    public void OnTurboEnd()
    {
        turboBarSpark?.SceneObject.SetActive(false);
        turboBarFill?.SceneObject.SetActive(false);
    }

    // ------------------------------------------------------------------ time, badges, hints

    public void OnTimeSaved(int seconds)
    {
        if (timeSaveField == null) return;
        timeSaveField.SceneObject.SetActive(true);
        timeSaveField.text = "+" + NumberTexts.Plain(seconds);
        // The hiding method is scheduled by name, so DisableTimeSaveField must stay callable
        // without arguments.
        CallLater(nameof(DisableTimeSaveField), TimeSavedSeconds);
    }

    public void DisableTimeSaveField() => timeSaveField?.SceneObject.SetActive(false);

    public void OnLaunchTimeStoppedFlyer()
    {
        if (timeStoppedFlyer == null) return;
        // An earlier badge is destroyed first, so at most one exists and timeStopped refers to it.
        if (timeStopped != null) World.Destroy(timeStopped);
        var ui = FlyerParent();
        timeStopped = World.Instantiate(timeStoppedFlyer, ui);
        UISortingBand.Place(timeStopped, UISortingBand.Band.Flyers);
        timeStopped.SetActive(true);
        timeStopped.GetComponent<ClipPlayer>()?.Play();
        // Added after the badge has been placed, so gOffset shifts it from that position.
        timeStopped.Transform.Position += gOffset;
    }

    public void OnDestroyTimeStoppedFlyer()
    {
        // Clearing the field makes a repeated call harmless; Signal_OnExit calls this whether or
        // not a badge is up.
        if (timeStopped != null) World.Destroy(timeStopped);
        timeStopped = null;
    }

    public void ActivateSpecialPowerText(bool active, TruckBehaviour.TrasformType type)
    {
        // Both fields are hidden before the choice. They receive the same text, but only
        // specialCarText is shown again; a type without a key gets an empty text.
        specialCarText?.SceneObject.SetActive(false);
        specialCarTextKeys?.SceneObject.SetActive(false);
        if (active)
        {
            string key = type switch
            {
                TruckBehaviour.TrasformType.Tank => "tap_to_shoot",
                TruckBehaviour.TrasformType.Firetruck => "tap_to_cannon",
                TruckBehaviour.TrasformType.Ufo => "ufo_active",
                TruckBehaviour.TrasformType.Plane => "plane_active",
                _ => "",
            };
            string text = key.Length > 0 ? TorvanGameplay.Localized(key) : "";
            SetText(specialCarText, text);
            SetText(specialCarTextKeys, text);
        }
        specialCarText?.SceneObject.SetActive(active);
    }

    public void SetProgressBarVisibility(bool visible)
    {
        progressBarHorizontal?.SetActive(visible);
        if (visible) ShowMissionPanelIfAny();
    }

    // ------------------------------------------------------------------ tutorial hooks

    public void ActivateArrows(bool value, int side)
    {
        // The sign of side picks the target: negative the left button, positive the right, and 0
        // the full-screen button that ActivateTapToContinue uses.
        if (side < 0) arrowLeftButton?.SetActive(value);
        else if (side > 0) arrowRightButton?.SetActive(value);
        else allScreenButton?.SetActive(value);
    }

    public void ActivateTapToContinue(bool value)
    {
        ActivateArrows(value, 0);
        tapToContinueText?.SetActive(value);
    }

    public void DectivateTapToContinue()
    {
        allScreenButton?.SetActive(false);
        tapToContinueText?.SetActive(false);
    }

    public void ActivateArrowBlink(bool value, int side)
    {
        // Switching off ignores side and stops both arrows, which keep their last scale. Switching
        // on restarts one arrow, and here a side of 0 counts as right.
        if (!value)
        {
            animateArrowLeft = animateArrowRight = false;
            animateLeftArrowTimer = animateRightArrowTimer = 0f;
            return;
        }
        if (side < 0) { animateArrowLeft = true; animateLeftArrowTimer = 0f; tutorialArrowDirectionLeft = 1; }
        else { animateArrowRight = true; animateRightArrowTimer = 0f; tutorialArrowDirectionRight = 1; }
    }

    public void ActivateSpecialVehicleTextForTutorial(bool active)
    {
        // Neither showing nor hiding has an effect unless a special car is active.
        if (gameplayManager != null && gameplayManager.IsSpecialCarActive) specialCarText?.SceneObject.SetActive(active);
    }

    public void OnTutorialPopupShown() => DestroyComboFlyer();

    /// <summary>The tutorial's pulsing arrows and blinking text; the text is hidden whenever no tutorial runs.</summary>
    private void UpdateTutorialAnimations()
    {
        bool paused = UIManager.Instance is { } ui && ui.IsPopupInStack(UIRoot.PausePopupName);
        // A pause popup in the stack or a missing UIManager makes the step 0, which freezes both
        // the arrow pulse and the blink countdown.
        float uiStep = paused ? 0f : UIManager.Instance?.UITimeSource.DeltaTime ?? 0f;
        if (Tutorial is { TutorialActive: true, CanBeSkipped: true })
        {
            float step = 0.35f * uiStep;
            if (animateArrowLeft) PulseArrow(arrowLeftUp, ref animateLeftArrowTimer, ref tutorialArrowDirectionLeft, step, 1f);
            if (animateArrowRight) PulseArrow(arrowRightUp, ref animateRightArrowTimer, ref tutorialArrowDirectionRight, step, -1f);
        }
        if (currentTutorialText == null) return;
        if (!TutorialRuns)
        {
            if (currentTutorialText.SceneObject.ActiveSelf) currentTutorialText.SceneObject.SetActive(false);
            return;
        }
        tutorialBLinkingTimer -= uiStep;
        if (tutorialBLinkingTimer >= 0f) return;
        // The text changes state every 0.3 s of UI time, so a full on-and-off cycle takes about
        // 0.6 s.
        tutorialBLinkingTimer = 0.3f;
        currentTutorialText.SceneObject.SetActive(!currentTutorialText.SceneObject.ActiveSelf);
    }

    private static void PulseArrow(SpriteDrawable? arrow, ref float timer, ref int direction, float step, float side)
    {
        // The timer passes each limit by up to one step, and the call that finds it past the limit
        // only turns the direction. With a step of 0.007 it climbs to 0.105, waits one call, then
        // falls until it is below 0.
        if (direction >= 0) { if (timer <= 0.1f) timer += step; else direction = -1; }
        else { if (timer >= 0f) timer -= step; else direction = 1; }
        // A side of -1 makes the X scale negative, so the right arrow stays mirrored while it
        // grows and shrinks evenly in both axes.
        if (arrow != null) arrow.Transform.LocalScale = new Vec3(side * (1f + timer), 1f + timer, 1f);
    }
}
