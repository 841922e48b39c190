using System.Collections;
using System.Globalization;
using Ravix.UI;

namespace Torvan;

/// <summary>The UI root's daily-bonus and spin-wheel members.</summary>
public partial class UIRoot
{
    public const float StartPageDailyBonusDelay = 1.6f;

    [ThreadStatic] private static bool canSpinWheelButtonBounce;

    /// <summary>Whether the spin-wheel button should bounce to draw the eye.</summary>
    public static bool CanSpinWheelButtonBounce { get => canSpinWheelButtonBounce; set => canSpinWheelButtonBounce = value; }

    /// <summary>A number as every screen shows it: whole, with the language's digit-group separator.</summary>
    public static string FormatTextNumber(int value) => NumberTexts.Grouped(value);

    /// <summary>Opens the lost-streak popup or the calendar when one is due, after the start page's delay, and a wheel prize left to collect.</summary>
    public void ShowDailyBonusPopup()
    {
        float delay = Manager?.ActivePageName == StartPageName ? StartPageDailyBonusDelay : 0f;
        StartSequence(ShowDelayedDailyBonusPopup(delay), nameof(ShowDelayedDailyBonusPopup));
    }

    private static IEnumerator ShowDelayedDailyBonusPopup(float delay)
    {
        if (delay > 0f) yield return Wait.Seconds(delay);
        else yield return null;
        if (Gameplay is { } gameplay) gameplay.checkForDailyBonusAfterPause = false;
        var m = Manager;
        // A run that began meanwhile is not interrupted: the unpaid day opens at the next start page.
        if (m == null || m.ActivePageName == TorvanGameplay.IngamePageName) yield break;
        // An AutoPlay launch drives a run with nobody there to collect: the calendar would cover the whole run.
        if (EngineContext.Current.Settings.Get(UIStartPage.AutoPlaySetting, "").Length > 0)
        {
            Engine.Log.Info("Daily bonus: calendar skipped (AutoPlay)");
            yield break;
        }
        string? key = TorvanDailyBonusManager.TakePopupToOpen(m);
        if (key != null && m.GetPopup(key) is { } popup && !m.IsPopupInStack(popup)) m.PushPopup(popup, true);
        // A wheel prize an earlier game drew and never paid is offered here, in front of the day's bonus.
        UIWheelPopup.Instance?.OfferStoredPrize();
    }

    /// <summary>Refreshes the spin-wheel buttons: the buttons bar's, when the bar shows.</summary>
    public void RefreshSpinWheelButton()
    {
        var bar = Child("ButtonsBar");
        if (bar != null && bar.ActiveInHierarchy) bar.Send("RefreshSpinWheelButton", ReceiverRule.Optional);
    }
}
