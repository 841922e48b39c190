/*
 * Draws one special vehicle from its UnlockingManager record and hands the button presses to the
 * active UITrucksPage. specialCarIndex selects the record, so it has to be set before FillData
 * runs. Each press handler lets the page act first and then refills, so the panel shows the record
 * as the page left it.
 */
using System.Globalization;
using Ravix.UI;

namespace Torvan;

/// <summary>
/// Least form of the special-vehicle panel on the special-vehicles page: the vehicle's name, level and next upgrade
/// price, the page's lock panel or buy buttons, and the upgrade button (owned vehicles below level 10).
/// </summary>
public partial class UIBuyPopup : Behaviour
{
    public const int MaxLevel = 10;

    public int specialCarIndex;
    public SceneObject? truckRef;
    public UITextField? nameText, levelText, priceText;
    public UIButton? upgradeButton;
    /// <summary>The duration bar: its children "barElement1" … "barElement10", each with "empty" and "full".</summary>
    public Transform? bar;

    public UnlockingManager.SpecialCarData? Record =>
        UnlockingManager.Instance.GetSpecialCarData((TruckBehaviour.TrasformType)specialCarIndex);

    /// <summary>
    /// Looked up on each use, so it follows the active page; when it is null the presses do
    /// nothing, yet the panel still fills.
    /// </summary>
    private static UITrucksPage? Page => UIManager.Instance?.ActivePage?.GetComponent<UITrucksPage>();

    public void FillData(bool clearSteppers)
    {
        var page = Page;
        if (clearSteppers) page?.ClearSteppers();
        var record = Record;
        if (record == null) return;
        int level = Math.Min(record.level, MaxLevel);
        if (nameText != null) nameText.text = TorvanGameplay.GetCarLocalizedStr(record.type);
        if (levelText != null) levelText.text = level.ToString(CultureInfo.InvariantCulture) + "/" + MaxLevel.ToString(CultureInfo.InvariantCulture);
        // An owned vehicle at level 10 keeps its upgrade button in view but disabled, while a
        // locked one hides it.
        bool canUpgrade = !record.locked && record.level < MaxLevel;
        if (priceText != null) priceText.text = canUpgrade ? UIRoot.FormatTextNumber(record.upgradeCost) : TorvanDataLoader.Instance?.GetLocaleString("maxed") ?? "";
        if (upgradeButton != null)
        {
            upgradeButton.SceneObject.SetActive(!record.locked);
            upgradeButton.State = canUpgrade ? UIButton.StateType.Normal : UIButton.StateType.Disabled;
        }
        // Level 3 fills elements 1 to 3 and leaves 4 to 10 empty. A missing element is skipped,
        // and without a bar the loop does not run.
        for (int k = 1; bar != null && k <= MaxLevel; k++)
        {
            var element = bar.Find("barElement" + k.ToString(CultureInfo.InvariantCulture));
            if (element == null) continue;
            element.Find("empty")?.SceneObject.SetActive(level < k);
            element.Find("full")?.SceneObject.SetActive(level >= k);
        }
        page?.SetupLockedPanel(record);
    }

    public void UpdatePopupStatus() => FillData(false);

    public void OnMoreDurationReleased(UIButton button)
    {
        Page?.OnMoreDurationPressed(specialCarIndex);
        FillData(false);
    }

    public void OnBuyReleased(UIButton button)
    {
        // The page goes first because the refill reads the record again; false leaves the page's
        // steppers alone.
        Page?.OnBuyPressed(specialCarIndex, truckRef);
        FillData(false);
    }

    public void OnBuyAlternativeReleased(UIButton button)
    {
        Page?.OnBuyAlternativePressed(specialCarIndex, truckRef);
        FillData(false);
    }
}
