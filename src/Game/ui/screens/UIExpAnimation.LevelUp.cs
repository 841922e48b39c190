using System.Globalization;
using Ravix.UI;
using EngineLog = Engine.Log;

namespace Torvan;

/// <summary>
/// A level gained during a count-up: the count-up pauses and the level-up popup opens over the page; collecting
/// it resumes the count. A second level gained while the popup shows queues one more opening.
/// </summary>
public partial class UIExpAnimation
{
    public const string LevelUpPopupName = "RankFeedbackPopup";
    public const int LevelUpFireworks = 25;

    private Action<bool>? pauseLink;
    private int levelUpsQueued;
    private bool levelUpShowing;

    /// <summary>How many level-up popups are still to open after the one showing.</summary>
    public int LevelUpsQueued => levelUpsQueued;

    private void LinkLevelUp()
    {
        pauseLink = PauseExperienceBarAnimation;
        ServiceLinks.PauseExperienceBarAnimation = pauseLink;
    }

    private void UnlinkLevelUp()
    {
        if (ServiceLinks.PauseExperienceBarAnimation == pauseLink) ServiceLinks.PauseExperienceBarAnimation = null;
    }

    /// <summary>Paused by a level gained (the level-up popup opens); resumed by the popup's collect.</summary>
    public void PauseExperienceBarAnimation(bool pause)
    {
        if (pause)
        {
            PauseAnimations();
            levelUpsQueued++;
            if (!levelUpShowing) OpenNextLevelUp();
            return;
        }
        levelUpShowing = false;
        if (levelUpsQueued > 0) OpenNextLevelUp();
        else ResumeAnimations();
    }

    /// <summary>Opens the popup for the next level not paid yet; with none left (paid at once meanwhile) the count goes on.</summary>
    private void OpenNextLevelUp()
    {
        var ui = UIManager.Instance;
        var rewards = TorvanConsumableBonusManager.Instance;
        if (levelUpsQueued > 0) levelUpsQueued--;
        if (ui == null || rewards == null || ui.GetPopup(LevelUpPopupName) == null || levelUpsOwed <= 0
            || !rewards.LevelUpRewardPending(out int level, out var bonus))
        {
            levelUpsQueued = 0;
            PayLevelUpsNow();
            ResumeAnimations();
            return;
        }
        levelUpShowing = true;
        var c = CultureInfo.InvariantCulture;
        string what = bonus != null && bonus.type is not (TorvanConsumableBonusManager.ConsumableType.None or TorvanConsumableBonusManager.ConsumableType.OnlyDiamonds)
            ? bonus.type.ToString() + " " + bonus.quantity.ToString(c)
            : "diamonds " + Math.Max(1, rewards.GetDiamondsForLevelUp(level)).ToString(c);
        EngineLog.Info("Level-up: level " + level.ToString(c) + ", " + what);
        var transitions = TorvanUITransitionManager.Instance;
        if (transitions != null) transitions.OpenPopup(LevelUpPopupName);
        else ui.PushPopup(LevelUpPopupName, false);
        if (ui.FrontPopup?.SceneObject is { Name: LevelUpPopupName } popup) popup.Send("StartFireworks", ReceiverRule.Optional);
    }

    /// <summary>The results are left or skipped: no popup is owed any more (the levels were paid at once).</summary>
    public void ForgetQueuedLevelUps() => levelUpsQueued = 0;

    /// <summary>The level-up popup's close, run here on "UI" so a popup hidden meanwhile still resumes the count, once.</summary>
    public void StartLevelUpClose(float seconds) => StartSequence(CloseLevelUp(seconds), nameof(CloseLevelUp));

    private System.Collections.IEnumerator CloseLevelUp(float seconds)
    {
        yield return Wait.Seconds(seconds);
        CloseLevelUpNow();
    }

    /// <summary>Pays the level through the rank-up rewards' guard, closes the popup, then lets the count go on.</summary>
    public static void CloseLevelUpNow()
    {
        var ui = UIManager.Instance;
        var page = ui?.ActivePage?.GetComponent<UIRewardPage>();
        if (page != null) page.WillRankUp = false;
        TakeOwedLevelUp();
        ServiceLinks.UpdateCurrenciesItem?.Invoke();
        Action resume = () => ServiceLinks.PauseExperienceBarAnimation?.Invoke(false);
        var transitions = TorvanUITransitionManager.Instance;
        if (ui?.FrontPopup?.SceneObject.Name != LevelUpPopupName) resume();
        else if (transitions != null) transitions.ClosePopup(resume);
        else
        {
            ui.PopPopup();
            resume();
        }
    }
}

