using Ravix.Core;
using Ravix.UI;
using EngineLog = Engine.Log;

namespace Torvan;

/// <summary>
/// The level bar ("TopLeftObjects/LevelBar"): the player's level, the experience gathered in the level against
/// its threshold and a fill. Experience enters the profile through it, at once or animated, carrying level-ups
/// over with a burst of stars. A gain the results have already put into the profile is only shown: the bar is
/// held at the values before it (<see cref="HoldShownValues"/>) and fills over it (<see cref="ShowHeldGain"/>),
/// with the same level-up stops, until it shows the profile again. A tap opens the rank popup.
/// </summary>
public class UILevelBar : Behaviour
{
    public const string RankBarPopupName = "RankBarPopup";

    public UITextField? tfLevelValue;
    public UITextField? tfCompleteLevel;
    /// <summary>The fill "Bar/bar_green_bg"; its width is the shown progress.</summary>
    public UINineSlice? expBar;
    /// <summary>The burst "FxStars2D" played at each animated level-up.</summary>
    public Transform? particleEffect;

    [NotContent] public float totalBarWidth = 1f;
    [NotContent] public float animatedExperienceDelay;
    [NotContent] public float animatedExperienceSpeed = 1f;
    [NotContent] public bool startedAnimation;
    [NotContent] public float animatedExperienceValue;
    [NotContent] public float goalBarScale;
    [NotContent] public int currentExperienceGained;
    [NotContent] public bool pauseAnimation;

    private int shownLevel = int.MinValue, shownExperience = int.MinValue, shownThreshold = int.MinValue;

    // While held, the bar shows these instead of the profile, which is already ahead of them.
    private bool holding;
    private int heldLevel, heldExperience, heldThreshold;

    public bool IsHolding => holding;

    protected override void OnCreate()
    {
        if (Transform.Find("Bar/bar_top_bg")?.SceneObject.GetComponent<UINineSlice>() is { } top) totalBarWidth = MathF.Max(1e-4f, top.width);
        if (expBar != null) expBar.width = 0f;
    }

    protected override void OnActivated()
    {
        shownLevel = shownExperience = shownThreshold = int.MinValue;
        UpdateExperienceBarImmediatly(0);
    }

    private static PlayerPersistentData Profile => PlayerPersistentData.Instance;

    /// <summary>Whether a level takes no more experience: at or above a maximum; a maximum of 0 or less (none configured) caps nothing.</summary>
    public static bool IsCapped(int level, int maxLevel) => maxLevel > 0 && level >= maxLevel;

    private static int MaxLevel => TorvanDataLoader.Instance?.GetMaxPlayerLevel() ?? 0;

    private static bool AtMaxLevel() => IsCapped(Profile.Level, MaxLevel);

    /// <summary>The level and experience the bar shows: the held ones, or the profile's.</summary>
    private int BarLevel => holding ? heldLevel : Profile.Level;
    private int BarExperience => holding ? heldExperience : Profile.Experience;
    private int BarThreshold => holding ? heldThreshold : Profile.NextExperienceLevelThreshold;
    private bool BarAtMaxLevel => IsCapped(BarLevel, MaxLevel);

    /// <summary>
    /// Puts experience into the profile at once, level over level, without popups, and as far as the top level
    /// takes it: how the results book a run's gain before showing it.
    /// </summary>
    public static void AddToProfile(int experience)
    {
        var p = Profile;
        int max = MaxLevel;
        for (int left = Math.Max(0, experience); left > 0 && !IsCapped(p.Level, max);)
        {
            int step = Math.Min(left, Math.Max(1, p.NextExperienceLevelThreshold - p.Experience));
            p.UpdateExperiencePoints(step, false);
            left -= step;
        }
    }

    /// <summary>
    /// Keeps showing the profile as it is now, while gains go into it at once; <see cref="ShowHeldGain"/> then
    /// shows them. A fill still running books its rest first.
    /// </summary>
    public void HoldShownValues()
    {
        if (holding) return;
        FinishRunning();
        holding = true;
        heldLevel = Profile.Level;
        heldExperience = Profile.Experience;
        heldThreshold = Profile.NextExperienceLevelThreshold;
    }

    /// <summary>
    /// Fills the held bar by <paramref name="experienceGained"/> (already in the profile) as
    /// <see cref="UpdateExperienceBarAnimated"/> fills a real gain, each level crossed stopping for its popup; when
    /// the shown values reach the profile's the hold ends. Without a hold it shows the profile at once.
    /// </summary>
    public void ShowHeldGain(float delay, int experienceGained, float speed)
    {
        if (!holding)
        {
            ShowProfile();
            return;
        }
        if (!Usable(experienceGained, "shown gain")) return;
        CompleteFill();
        BeginFill(delay, experienceGained, speed);
    }

    /// <summary>Ends a hold at once: the bar shows the profile (levels crossed on the way are the caller's to pay).</summary>
    public void ReleaseHold()
    {
        if (!holding) return;
        startedAnimation = false;
        animatedExperienceDelay = 0f;
        currentExperienceGained = 0;
        holding = false;
        ShowProfile();
    }

    /// <summary>Adds a gain to what the bar shows: to the held values, or to the profile.</summary>
    private void Advance(int gained)
    {
        if (gained <= 0) return;
        if (!holding)
        {
            Profile.UpdateExperiencePoints(gained, true);
            return;
        }
        heldExperience += gained;
        // Level over level as the profile took them: its threshold of the moment, then each new level's.
        while (heldExperience >= heldThreshold && !BarAtMaxLevel)
        {
            heldLevel++;
            heldExperience -= heldThreshold;
            heldThreshold = Profile.Threshold(heldLevel);
            ServiceLinks.PauseExperienceBarAnimation?.Invoke(true);
        }
    }

    /// <summary>The held values have caught up with the profile (or the top level): the bar follows the profile again.</summary>
    private void ReleaseHoldWhenCaughtUp()
    {
        if (!holding) return;
        var p = Profile;
        if (heldLevel > p.Level || (heldLevel == p.Level && heldExperience >= p.Experience) || BarAtMaxLevel) ReleaseHold();
    }

    private static bool Usable(int gained, string what)
    {
        if (gained >= 0) return true;
        EngineLog.Warn("Level bar: a negative " + what + " of " + gained + " experience is ignored");
        return false;
    }

    /// <summary>Puts experience into the profile and shows it at once; a running animation first books its own rest.</summary>
    public void UpdateExperienceBarImmediatly(int experienceGained)
    {
        if (!Usable(experienceGained, "gain") || AtMaxLevel()) return;
        FinishRunning();
        ReleaseHold();
        if (experienceGained > 0) Profile.UpdateExperiencePoints(experienceGained, true);
        ShowProfile();
    }

    /// <summary>Sets the experience within the level (one threshold taken off when it reaches it); the level stays.</summary>
    public void SetExperienceBarValue(int experience)
    {
        var p = Profile;
        if (experience >= p.NextExperienceLevelThreshold) experience -= p.NextExperienceLevelThreshold;
        p.Experience = Math.Max(0, experience);
        ShowProfile();
    }

    /// <summary>
    /// Fills the bar by <paramref name="experienceGained"/> at <paramref name="speed"/> bar widths a second after
    /// <paramref name="delay"/> seconds of game time. A running or pending fill books its own amount first, so
    /// no gain is lost or counted twice.
    /// </summary>
    public void UpdateExperienceBarAnimated(float delay, int experienceGained, float speed)
    {
        if (!Usable(experienceGained, "animated gain")) return;
        FinishRunning();
        ReleaseHold();
        BeginFill(delay, experienceGained, speed);
    }

    private void BeginFill(float delay, int experienceGained, float speed)
    {
        animatedExperienceSpeed = speed > 0f && float.IsFinite(speed) ? speed : 1f;
        currentExperienceGained = experienceGained;
        if (!float.IsFinite(delay)) delay = 0f;
        if (delay > 0f)
        {
            animatedExperienceDelay = delay;
            return;
        }
        StartAnimation();
    }

    /// <summary>Books what a running or pending fill still owes, so a new update starts from the true profile; a held bar shows the profile again.</summary>
    private void FinishRunning()
    {
        if (holding)
        {
            ReleaseHold();
            return;
        }
        CompleteFill();
    }

    /// <summary>Books the rest of a running or pending fill on what the bar shows (a hold stays).</summary>
    private void CompleteFill()
    {
        if (!startedAnimation && animatedExperienceDelay <= 0f) return;
        startedAnimation = false;
        animatedExperienceDelay = 0f;
        int rest = currentExperienceGained;
        currentExperienceGained = 0;
        if (rest > 0 && !BarAtMaxLevel) Advance(rest);
        ShowProfile();
    }

    private void StartAnimation()
    {
        if (BarAtMaxLevel)
        {
            currentExperienceGained = 0;
            ReleaseHoldWhenCaughtUp();
            return;
        }
        ShowProfile();
        expBar?.SceneObject.SetActive(true);
        startedAnimation = true;
        animatedExperienceValue = Perc(BarExperience, BarThreshold) * totalBarWidth;
        goalBarScale = totalBarWidth * (BarExperience + currentExperienceGained) / MathF.Max(1f, BarThreshold);
    }

    private static float Perc(int experience, int threshold)
    {
        float perc = threshold == 0 ? 0f : experience / (float)threshold;
        return float.IsFinite(perc) ? Math.Clamp(perc, 0f, 1f) : 0f;
    }

    protected override void OnFrame()
    {
        if (pauseAnimation) return;
        float dt = TimeManager.Instance?.MasterSource.DeltaTime ?? Time.Delta;
        if (startedAnimation) Animate(dt);
        else if (animatedExperienceDelay > 0f)
        {
            animatedExperienceDelay -= dt;
            if (animatedExperienceDelay <= 0f)
            {
                animatedExperienceDelay = 0f;
                StartAnimation();
            }
        }
    }

    private void Animate(float dt)
    {
        int threshold = BarThreshold;
        animatedExperienceValue += dt * animatedExperienceSpeed;
        float width = Math.Clamp(animatedExperienceValue, 0f, totalBarWidth);
        if (expBar != null) expBar.width = width;
        ShowExperience((int)(width / totalBarWidth * threshold), threshold);

        if (animatedExperienceValue > totalBarWidth && goalBarScale > totalBarWidth)
        {
            int rest = Math.Max(0, threshold - BarExperience);
            Advance(rest);
            animatedExperienceValue = 0f;
            currentExperienceGained = Math.Max(0, currentExperienceGained - rest);
            particleEffect?.SceneObject.GetComponent<Particles>()?.Play();
            SetLevelText();
            goalBarScale = totalBarWidth * (BarExperience + currentExperienceGained) / MathF.Max(1f, BarThreshold);
            if (BarAtMaxLevel)
            {
                // The top level takes no more: what was left is dropped, as an immediate gain would be.
                startedAnimation = false;
                currentExperienceGained = 0;
                ReleaseHoldWhenCaughtUp();
                ShowProfile();
            }
            return;
        }
        if (animatedExperienceValue < goalBarScale) return;
        startedAnimation = false;
        int left = currentExperienceGained;
        currentExperienceGained = 0;
        if (left > 0 && !BarAtMaxLevel) Advance(left);
        ReleaseHoldWhenCaughtUp();
        ShowProfile();
    }

    /// <summary>Ends a running fill at once, booking its rest.</summary>
    public void StopExperienceLevelAnimation() => FinishRunning();

    public void PauseExperienceLevelAnimation() => pauseAnimation = true;
    public void ResumeExperienceLevelAnimation() => pauseAnimation = false;
    public float GetLevelBarProgress() => animatedExperienceValue / totalBarWidth;

    /// <summary>The profile (or the held values) as it is: fill shown only with some experience, texts, fill width.</summary>
    private void ShowProfile()
    {
        expBar?.SceneObject.SetActive(BarExperience > 0);
        SetLevelText();
        if (expBar != null) expBar.width = Math.Clamp(Perc(BarExperience, BarThreshold) * totalBarWidth, 0f, totalBarWidth);
    }

    public void SetLevelText()
    {
        int level = BarLevel;
        if (level != shownLevel && tfLevelValue != null) tfLevelValue.text = NumberTexts.Grouped(level);
        shownLevel = level;
        ShowExperience(BarExperience, BarThreshold);
    }

    // Written only when a shown number changes, so a fill that moves within one number allocates nothing.
    private void ShowExperience(int experience, int threshold)
    {
        if (experience == shownExperience && threshold == shownThreshold) return;
        shownExperience = experience;
        shownThreshold = threshold;
        if (tfCompleteLevel != null) tfCompleteLevel.text = NumberTexts.Grouped(experience) + "/" + NumberTexts.Grouped(threshold);
    }

    /// <summary>A tap: the rank popup, except while the wheel spins or the results page is in its first step.</summary>
    public void Signal_OnLevelBarClicked(UIButton b)
    {
        var ui = UIManager.Instance;
        if (ui == null) return;
        if (ui.FrontPopup?.SceneObject.Name == UIWheelPopup.PopupName && UIWheelPopup.Instance is { IsSpinning: true }) return;
        if (ui.ActivePageName == TorvanGameplay.RewardPageName && UIRewardPage.firstStep) return;
        if (ui.GetPopup(RankBarPopupName) == null) return;
        TorvanUITransitionManager.Instance?.OpenPopup(RankBarPopupName);
        var front = ui.FrontPopup;
        if (front?.SceneObject.Name != RankBarPopupName) return;
        var title = front.Transform.Find("content/popupTitle")?.SceneObject.GetComponent<UITextField>();
        if (title != null) title.text = TorvanDataLoader.Instance?.GetLocaleString("rank_bar_title") ?? "";
        front.SceneObject.Broadcast("InitRankScroller", true, ReceiverRule.Optional);
    }

    public void UpdateFacebookButtonText() { }
    public void UpdateAvatarPicture() { }
}
