using Ravix.UI;

namespace Torvan;

/// <summary>One day tile of the daily-bonus calendar; its graphics switch between passed, normal and today.</summary>
public class UIDailyBonusDay : Behaviour
{
    public SceneObject? passedGraphic, normalGraphic, todayGraphic;
    public UITextField? dayTextField, prizeTextField, todayTextField;
    /// <summary>Shown on today's tile once its prize is in the wallet (the calendar pays as it opens).</summary>
    public UITextField? paidTextField;
    /// <summary>The object holding the tile's picture.</summary>
    public SceneObject? icon;

    public bool IsToday => todayGraphic != null && todayGraphic.ActiveSelf;

    public SpriteDrawable? IconDrawable => icon?.GetComponent<SpriteDrawable>();

    /// <summary>Shows one of the three states.</summary>
    public void SetState(bool passed, bool today)
    {
        passedGraphic?.SetActive(passed);
        todayGraphic?.SetActive(today);
        normalGraphic?.SetActive(!today);
        todayTextField?.SceneObject.SetActive(today);
        ShowPaid(false);
    }

    public void ShowPaid(bool paid)
    {
        if (paidTextField == null) return;
        paidTextField.SceneObject.SetActive(paid);
        if (paid) paidTextField.text = TorvanDataLoader.Instance?.GetLocaleString("daily_bonus_paid") ?? "";
    }
}
