using Ravix.Core;

namespace Torvan;

/// <summary>The UI root's way into the level bar: every route of earned experience passes through here.</summary>
public partial class UIRoot
{
    private Action<bool>? pauseLevelBarLink;

    private UILevelBar? LevelBar => Child("TopLeftObjects/LevelBar")?.GetComponent<UILevelBar>();

    private void LinkLevelBar()
    {
        pauseLevelBarLink = PauseExperienceBarAnimation;
        ServiceLinks.PauseExperienceBarAnimation = pauseLevelBarLink;
    }

    private void UnlinkLevelBar()
    {
        if (ServiceLinks.PauseExperienceBarAnimation == pauseLevelBarLink) ServiceLinks.PauseExperienceBarAnimation = null;
    }

    /// <summary>Holds the bar's fill (a level-up waits for its popup, which the reward fly-ins open) or lets it go on.</summary>
    public void PauseExperienceBarAnimation(bool pause)
    {
        if (LevelBar is { } bar) bar.pauseAnimation = pause;
        UIExpAnimation.Instance?.OnExperienceBarPaused(pause);
    }

    /// <summary>The run's experience multiplier applied to a gain (1 outside a run).</summary>
    private static int Multiplied(int experienceGained) =>
        experienceGained * Math.Max(1, TorvanGameplay.Instance?.ExperienceMultiplier ?? 1);

    /// <summary>Experience into the profile at once; without a bar it still reaches the profile.</summary>
    public void UpdateExperienceBarImmediatly(int experienceGained)
    {
        int gained = Multiplied(experienceGained);
        if (LevelBar is { } bar) bar.UpdateExperienceBarImmediatly(gained);
        else if (gained > 0) PlayerPersistentData.Instance.UpdateExperiencePoints(gained, false);
    }

    public void UpdateExperienceBarAnimated(float delay, int experienceGained, float speed)
    {
        if (LevelBar is { } bar) bar.UpdateExperienceBarAnimated(delay, Multiplied(experienceGained), speed);
        else UpdateExperienceBarImmediatly(experienceGained);
    }

    public void SetExperienceBarValue(int experience) => LevelBar?.SetExperienceBarValue(experience);

    /// <summary>The level bar keeps showing the profile as it is now while a gain goes into it at once.</summary>
    public void HoldExperienceBar() => LevelBar?.HoldShownValues();

    /// <summary>The held level bar fills over a gain already in the profile (the multiplier already applied).</summary>
    public void ShowHeldExperienceGain(float delay, int experienceGained, float speed) => LevelBar?.ShowHeldGain(delay, experienceGained, speed);

    /// <summary>The level bar shows the profile again at once.</summary>
    public void ReleaseExperienceBar() => LevelBar?.ReleaseHold();
}
