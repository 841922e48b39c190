using System.Globalization;
using EngineLog = Engine.Log;

namespace Torvan;

/// <summary>
/// The partner's own four-day reward panel: when its timer's countdown ends it pops up with today's claim button;
/// a claim advances the day (1 to 4, then 1 again), starts the next period and schedules the reminder. It credits
/// nothing. One claim per offer: the flag is set and the button made non-interactive before anything is written,
/// and the day and the next due time reach the store in one flush.
/// </summary>
public class DailyReward : Behaviour
{
    public const string DayKey = "GameDay";
    public const int Days = 4;

    public SceneObject? panel;
    public List<UiButton> claimButton = new();
    public List<SceneObject> todaySymbol = new();
    public string messageToVisit = "Visit daily to claim your daily rewards ";
    public bool isClaimed;
    public bool isGain;
    public bool isLoadedPanel;

    /// <summary>The stored day, 1 to 4; anything else (or nothing) is 1.</summary>
    public static int GetDay()
    {
        int day = Prefs.GetInt(DayKey, 1);
        return day is >= 1 and <= Days ? day : 1;
    }

    public static void SetDay(int day) => Prefs.SetInt(DayKey, day < 5 ? day : 1);

    public static int GetCurrentDayValue()
    {
        int day = GetDay();
        return day % 4 != 0 ? day / 4 : day / 5;
    }

    /// <summary>The countdown ended: a new offer (the next claim is allowed again).</summary>
    public void GainSomethingByTime()
    {
        if (isLoadedPanel) return;
        isClaimed = false;
        isGain = true;
        isLoadedPanel = true;
        SetDailyRewardPanel();
        LoadRewardPanel();
        EngineLog.Info("Daily reward: panel shown, day " + GetDay().ToString(CultureInfo.InvariantCulture));
    }

    public void SetDailyRewardPanel()
    {
        for (int i = 0; i < claimButton.Count; i++) SetClaimable(i, false);
        SetClaimable(GetDay(), true);
    }

    private void SetClaimable(int index, bool on)
    {
        if (index < claimButton.Count && claimButton[index] is { } button)
        {
            button.Interactable = on;
            if (button.SceneObject.GetComponent<ClipPlayer>() is { } pulse) pulse.Enabled = on;
            if (button.SceneObject.GetComponent<ShineEffect>() is { } shine) shine.Enabled = on;
        }
        if (index < todaySymbol.Count) todaySymbol[index]?.SetActive(on);
    }

    public void LoadRewardPanel()
    {
        if (panel is null) return;
        panel.SetActive(true);
        Tweens.ScaleTo(panel, Vec3.One, 0.25f).Delay(0.12f).Ease(Ease.InCirc);
    }

    /// <summary>The panel shrinks away; the canvas draws no scale, so it is hidden once the shrink ends.</summary>
    public void UnLoadRewardPanel()
    {
        if (panel is null) return;
        Tweens.ScaleTo(panel, Vec3.Zero, 0.25f).Delay(0.12f).Ease(Ease.InCirc).OnComplete(this, nameof(OnPanelUnloaded));
    }

    public void OnPanelUnloaded() => panel?.SetActive(false);

    public void ClaimedNow()
    {
        if (isClaimed) return;
        isClaimed = true;
        int day = GetDay();
        if (day < claimButton.Count) claimButton[day].Interactable = false;
        SetDay(day + 1);
        Send("StartNextTime", ReceiverRule.Optional);
        Prefs.Save();
        isGain = false;
        isLoadedPanel = false;
        JNotification.instance?.SetNotification(24, 0, 0, "Today Reward", "Today Reward is available Tap to play and claim", JNotification.rewardID);
        UnLoadRewardPanel();
        EngineLog.Info("Daily reward: day " + day.ToString(CultureInfo.InvariantCulture) + " claimed");
    }

    public void OnClaimReward(int coins) => ClaimedNow();

    public void AnimateToUP() => CallLater(nameof(ClaimedNow), 1f);

    public void OnClaimed() { }
}
