using System.Globalization;
using Ravix.Core;
using Ravix.UI;
using EngineLog = Engine.Log;

namespace Torvan;

/// <summary>
/// A level gained during a count-up: the level bar's fill pauses, the count-up with it, and the level-up popup
/// opens over the page; collecting it pays that level and lets both go on. A second level gained while the popup
/// shows queues one more opening. While the results are being settled at once, levels are paid without popups.
/// </summary>
public partial class UIExpAnimation
{
    public const string LevelUpPopupName = "RankFeedbackPopup";
    public const int LevelUpFireworks = 25;

    /// <summary>Levels gained whose reward has not been taken yet.</summary>
    [ThreadStatic] private static int levelUpsOwed;
    /// <summary>Set while the results pay what is owed at once: a level gained then is paid, not shown.</summary>
    [ThreadStatic] public static bool settling;

    private int levelUpsQueued;
    private bool levelUpShowing;

    public static int LevelUpsOwed => levelUpsOwed;

    private static void ResetLevelUps()
    {
        levelUpsOwed = 0;
        settling = false;
    }
    public int LevelUpsQueued => levelUpsQueued;
    public bool LevelUpShowing => levelUpShowing;

    /// <summary>Told by the UI root each time the level bar is paused (a level gained) or resumed (its popup collected).</summary>
    public void OnExperienceBarPaused(bool pause)
    {
        if (pause)
        {
            levelUpsOwed++;
            if (settling)
            {
                PayLevelUpsNow();
                LevelBarObject()?.ResumeExperienceLevelAnimation();
                return;
            }
            PauseAnimations();
            levelUpsQueued++;
            if (!levelUpShowing) OpenNextLevelUp();
            return;
        }
        levelUpShowing = false;
        if (levelUpsQueued > 0) OpenNextLevelUp();
        else ResumeAnimations();
    }

    private static UILevelBar? LevelBarObject() =>
        UIRoot.Instance?.Transform.Find("TopLeftObjects/LevelBar")?.SceneObject.GetComponent<UILevelBar>();

    /// <summary>Takes one owed level's reward through the rank-up rewards' own guard; false when none is owed.</summary>
    public static bool TakeOwedLevelUp()
    {
        if (levelUpsOwed <= 0) return false;
        levelUpsOwed--;
        return TorvanConsumableBonusManager.Instance?.TakeLevelUpReward() ?? false;
    }

    /// <summary>
    /// Pays at once every level reached and not yet paid, also those a held bar was released before showing (a
    /// repeat pays nothing). Without a paid level stored, only a level just crossed is owed.
    /// </summary>
    public static void PayLevelUpsNow()
    {
        bool crossed = levelUpsOwed > 0;
        levelUpsOwed = 0;
        if (!crossed && !EncryptedPlayerPrefs.HasKey(TorvanConsumableBonusManager.PaidLevelKey)) return;
        var rewards = TorvanConsumableBonusManager.Instance;
        while (rewards != null && rewards.TakeLevelUpReward()) { }
    }

    /// <summary>Opens the popup for the next owed level; with none left (paid at once meanwhile) the count goes on.</summary>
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
            LevelBarObject()?.ResumeExperienceLevelAnimation();
            ResumeAnimations();
            return;
        }
        levelUpShowing = true;
        var c = CultureInfo.InvariantCulture;
        string what = bonus != null && bonus.type is not (TorvanConsumableBonusManager.ConsumableType.None or TorvanConsumableBonusManager.ConsumableType.OnlyDiamonds)
            ? bonus.type.ToString() + " " + bonus.quantity.ToString(c)
            : "diamonds " + UIRankFeedbackPopup.LevelUpDiamonds(level).ToString(c);
        EngineLog.Info("Level-up: level " + level.ToString(c) + ", " + what);
        var transitions = TorvanUITransitionManager.Instance;
        if (transitions != null) transitions.OpenPopup(LevelUpPopupName);
        else ui.PushPopup(LevelUpPopupName, false);
        if (ui.FrontPopup?.SceneObject is { Name: LevelUpPopupName } popup) popup.Send("StartFireworks", ReceiverRule.Optional);
    }

    /// <summary>The results are left or skipped: no popup is owed any more (the levels are paid at once).</summary>
    public void ForgetQueuedLevelUps() => levelUpsQueued = 0;

    /// <summary>The level-up popup's close, run here on "UI" so a popup hidden meanwhile still resumes the count, once.</summary>
    public void StartLevelUpClose(float seconds) => StartSequence(CloseLevelUp(seconds), nameof(CloseLevelUp));

    private System.Collections.IEnumerator CloseLevelUp(float seconds)
    {
        yield return Wait.Seconds(seconds);
        CloseLevelUpNow();
    }

    /// <summary>
    /// Pays the level through the rank-up rewards' guard and leaves the popup: on the garage straight into its
    /// pending location notice (or simply gone when it has advice to give), over the friends popup with the invite
    /// check, else with its exit motion. A results Play held by the popup then goes on to the garage, and the
    /// count goes on once the popup has left.
    /// </summary>
    public static void CloseLevelUpNow()
    {
        var ui = UIManager.Instance;
        var page = ui?.ActivePage?.GetComponent<UIRewardPage>();
        if (page != null) page.WillRankUp = false;
        TakeOwedLevelUp();
        ServiceLinks.UpdateCurrenciesItem?.Invoke();
        Action resume = () => ServiceLinks.PauseExperienceBarAnimation?.Invoke(false);
        if (ui?.FrontPopup?.SceneObject.Name != LevelUpPopupName) resume();
        else LeaveLevelUp(ui, resume);
        if (UIRoot.Instance is { advanceToNextPage: true } root)
            root.SceneObject.Broadcast(AdvanceToNextPageMessage, ReceiverRule.Optional);
    }

    public const string AdvanceToNextPageMessage = "AdvanceToNextPage", TierUnlockedMessage = "ShowTierUnlockedPopup";

    private static void LeaveLevelUp(UIManager ui, Action resume)
    {
        var garage = ui.ActivePageName == UIRoot.GaragePageName ? ui.ActivePage?.GetComponent<UIGaragePage>() : null;
        if (garage is { ShowParkingLotPopup: true })
        {
            ui.PopPopup();
            garage.SceneObject.Send(TierUnlockedMessage, ReceiverRule.Optional);
            resume();
            return;
        }
        if (garage is { CanShowAdvicePopup: true })
        {
            ui.PopPopup();
            resume();
            return;
        }
        var transitions = TorvanUITransitionManager.Instance;
        if (transitions == null)
        {
            ui.PopPopup();
            resume();
            return;
        }
        if (ui.IsPopupInStack(UIRankingsPage.FriendsPopupName))
        {
            transitions.ClosePopup(() =>
            {
                TorvanNotificationManager.Instance?.CheckForInviteAccepted();
                resume();
            });
            return;
        }
        transitions.ClosePopup(resume);
    }
}
