using Ravix.Core;
using Ravix.UI;
using EngineLog = Engine.Log;

namespace Torvan;

/// <summary>
/// The level bar ("TopLeftObjects/LevelBar"): the player's level, the experience gathered in the level against
/// its threshold and a fill. It is where earned experience enters the profile: at once, or animated, carrying
/// level-ups over with a burst of stars. A tap opens the rank popup.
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

    private static bool AtMaxLevel() => IsCapped(Profile.Level, TorvanDataLoader.Instance?.GetMaxPlayerLevel() ?? 0);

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

    /// <summary>Books what a running or pending fill still owes, so a new update starts from the true profile.</summary>
    private void FinishRunning()
    {
        if (!startedAnimation && animatedExperienceDelay <= 0f) return;
        startedAnimation = false;
        animatedExperienceDelay = 0f;
        int rest = currentExperienceGained;
        currentExperienceGained = 0;
        if (rest > 0 && !AtMaxLevel()) Profile.UpdateExperiencePoints(rest, true);
        ShowProfile();
    }

    private void StartAnimation()
    {
        if (AtMaxLevel())
        {
            currentExperienceGained = 0;
            return;
        }
        ShowProfile();
        expBar?.SceneObject.SetActive(true);
        var p = Profile;
        startedAnimation = true;
        animatedExperienceValue = Perc(p) * totalBarWidth;
        goalBarScale = totalBarWidth * (p.Experience + currentExperienceGained) / MathF.Max(1f, p.NextExperienceLevelThreshold);
    }

    private static float Perc(PlayerPersistentData p)
    {
        float perc = p.CurrentExperiencePerc;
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
        var p = Profile;
        animatedExperienceValue += dt * animatedExperienceSpeed;
        float width = Math.Clamp(animatedExperienceValue, 0f, totalBarWidth);
        if (expBar != null) expBar.width = width;
        ShowExperience((int)(width / totalBarWidth * p.NextExperienceLevelThreshold), p.NextExperienceLevelThreshold);

        if (animatedExperienceValue > totalBarWidth && goalBarScale > totalBarWidth)
        {
            int rest = Math.Max(0, p.NextExperienceLevelThreshold - p.Experience);
            p.UpdateExperiencePoints(rest, true);
            animatedExperienceValue = 0f;
            currentExperienceGained = Math.Max(0, currentExperienceGained - rest);
            particleEffect?.SceneObject.GetComponent<Particles>()?.Play();
            SetLevelText();
            goalBarScale = totalBarWidth * (p.Experience + currentExperienceGained) / MathF.Max(1f, p.NextExperienceLevelThreshold);
            if (AtMaxLevel())
            {
                // The top level takes no more: what was left is dropped, as an immediate gain would be.
                startedAnimation = false;
                currentExperienceGained = 0;
                ShowProfile();
            }
            return;
        }
        if (animatedExperienceValue < goalBarScale) return;
        startedAnimation = false;
        int left = currentExperienceGained;
        currentExperienceGained = 0;
        if (left > 0 && !AtMaxLevel()) p.UpdateExperiencePoints(left, true);
        ShowProfile();
    }

    /// <summary>Ends a running fill at once, booking its rest.</summary>
    public void StopExperienceLevelAnimation() => FinishRunning();

    public void PauseExperienceLevelAnimation() => pauseAnimation = true;
    public void ResumeExperienceLevelAnimation() => pauseAnimation = false;
    public float GetLevelBarProgress() => animatedExperienceValue / totalBarWidth;

    /// <summary>The profile as it is: fill shown only with some experience, texts, fill width.</summary>
    private void ShowProfile()
    {
        var p = Profile;
        expBar?.SceneObject.SetActive(p.Experience > 0);
        SetLevelText();
        if (expBar != null) expBar.width = Math.Clamp(Perc(p) * totalBarWidth, 0f, totalBarWidth);
    }

    public void SetLevelText()
    {
        var p = Profile;
        if (p.Level != shownLevel && tfLevelValue != null) tfLevelValue.text = NumberTexts.Grouped(p.Level);
        shownLevel = p.Level;
        ShowExperience(p.Experience, p.NextExperienceLevelThreshold);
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
