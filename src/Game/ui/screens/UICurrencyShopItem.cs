/*
 * Fills and switches the objects of one shop row on orders from UICurrencyPopup.Initialize, which
 * activates the row, sets its type and icons, then hands over quantity, price and bonus through
 * SetTypeText. The setters share child references that FindObjects looks up on the first call, so
 * they need no earlier setup step. Later calls overwrite what earlier ones showed: SetFreezeState
 * comes last in SetTypeText because it may replace the quantity, the fuel icon and the button
 * state. Between those calls OnFrame keeps the freeze countdown current, and itemType decides
 * whether it does.
 */
using System.Globalization;
using Ravix.UI;

namespace Torvan;

/// <summary>
/// One row of the currency shop's price table: quantity, bonus tag, price, tags and, on the fuel tab, the fuel
/// quantity or the fuel-freeze offer with its running time. The freeze time text is rebuilt only when the
/// shown second changes.
/// </summary>
public class UICurrencyShopItem : Behaviour
{
    /// <summary>
    /// Looked up by child path in FindObjects; a reference stays null where the row has no such
    /// child, so the setters check before use.
    /// </summary>
    [NotContent] public UITextField? tfQuantity, tfOldQuantity, tfPrice;
    [NotContent] public SceneObject? bestValue, specialOffer;
    [NotContent] public UIButton? purchaseButton;
    [NotContent] public SceneObject? freezeObjects;
    /// <summary>
    /// FindObjects searches these two groups for their text fields, so they must be set before the
    /// first setter call.
    /// </summary>
    public SceneObject? fuelGroup, fuelFreezeGroup;
    [NotContent] public UITextField? tfFuelQuantity, tfFuelFreezeText, tfFuelFreezeTime;
    public SceneObject? coinIcon, diamondIcon, fuelIcon;
    [NotContent] public SceneObject? redStripe;
    [NotContent] public UICurrencyPopup.ShopPopupTypes itemType = UICurrencyPopup.ShopPopupTypes.None;

    private bool found;
    /// <summary>
    /// The second last written to the countdown; long.MinValue matches no real time and so forces
    /// the next write.
    /// </summary>
    private long shownFreezeSeconds = long.MinValue;

    private SceneObject? Child(string path) => Transform.Find(path)?.SceneObject;

    private void FindObjects()
    {
        // The flag is set before the lookups, so they run once even when children are missing, and
        // the default visibility at the end cannot undo what a later setter has shown.
        if (found) return;
        found = true;
        purchaseButton = Child("PurchaseButton")?.GetComponent<UIButton>();
        tfPrice = Child("PurchaseButton/tfPrice")?.GetComponent<UITextField>();
        bestValue = Child("BestValue");
        specialOffer = Child("SpecialOffer");
        tfQuantity = Child("tfQuantity")?.GetComponent<UITextField>();
        tfOldQuantity = Child("tfOldQuantity")?.GetComponent<UITextField>();
        // The stripe has no path of its own: it is taken as the first child of the old-quantity
        // field.
        if (tfOldQuantity != null && tfOldQuantity.Transform.ChildCount > 0) redStripe = tfOldQuantity.Transform.GetChild(0).SceneObject;
        freezeObjects = Child("Background_ice");
        if (fuelGroup != null) tfFuelQuantity = fuelGroup.Transform.Find("tfQuantity")?.SceneObject.GetComponent<UITextField>();
        if (fuelFreezeGroup != null)
        {
            tfFuelFreezeText = fuelFreezeGroup.Transform.Find("tfText")?.SceneObject.GetComponent<UITextField>();
            tfFuelFreezeTime = fuelFreezeGroup.Transform.Find("tfTime")?.SceneObject.GetComponent<UITextField>();
        }
        tfQuantity?.SceneObject.SetActive(true);
        tfOldQuantity?.SceneObject.SetActive(false);
        fuelGroup?.SetActive(false);
        fuelFreezeGroup?.SetActive(false);
    }

    /// <summary>
    /// Besides switching the two fuel groups this stores itemType, which OnFrame reads. The shop
    /// calls it twice for its last row on the fuel tab, first with Fuel and then with FuelFreeze,
    /// and the second call wins.
    /// </summary>
    public void SetItemType(UICurrencyPopup.ShopPopupTypes type)
    {
        FindObjects();
        itemType = type;
        fuelGroup?.SetActive(type == UICurrencyPopup.ShopPopupTypes.Fuel);
        fuelFreezeGroup?.SetActive(type == UICurrencyPopup.ShopPopupTypes.FuelFreeze);
    }

    /// <summary>
    /// Switches icons without touching itemType. The shop asks for the diamond on the button on the
    /// money and fuel tabs.
    /// </summary>
    public void SetType(UICurrencyPopup.ShopPopupTypes tab, bool showDiamondIcon)
    {
        FindObjects();
        purchaseButton?.Transform.Find("diamond")?.SceneObject.SetActive(showDiamondIcon);
        coinIcon?.SetActive(tab == UICurrencyPopup.ShopPopupTypes.Money);
        diamondIcon?.SetActive(tab == UICurrencyPopup.ShopPopupTypes.Diamonds);
        fuelIcon?.SetActive(tab is UICurrencyPopup.ShopPopupTypes.Fuel or UICurrencyPopup.ShopPopupTypes.FuelFreeze);
    }

    public void SetTypeText(string quantity, string price, UICurrencyPopup.ShopPopupTypes shopType, float bonusPercentage)
    {
        SetQuantityText(quantity, bonusPercentage, shopType);
        SetPriceText(price);
        // Must follow the quantity step, since on a fuel tab it blanks and hides the quantity
        // field that step has just handled.
        SetFreezeState(shopType is UICurrencyPopup.ShopPopupTypes.Fuel or UICurrencyPopup.ShopPopupTypes.FuelFreeze);
    }

    public void SetQuantityText(string quantity, float bonus, UICurrencyPopup.ShopPopupTypes shopType)
    {
        FindObjects();
        if (tfQuantity != null && quantity.Length > 0)
        {
            // Text that is no whole number leaves 0 in number, so the row then shows a formatted
            // zero.
            int.TryParse(quantity, NumberStyles.Integer, CultureInfo.InvariantCulture, out int number);
            string text = UIRoot.FormatTextNumber(number);
            if (shopType == UICurrencyPopup.ShopPopupTypes.Fuel)
            {
                if (tfFuelQuantity != null)
                {
                    tfFuelQuantity.text = text;
                    tfFuelQuantity.SceneObject.SetActive(true);
                }
                tfQuantity.SceneObject.SetActive(false);
            }
            else
            {
                tfQuantity.text = text;
                tfQuantity.SceneObject.SetActive(true);
            }
            if (tfOldQuantity != null)
            {
                // A bonus of zero or less hides the tag. With the default coin table the reference
                // is 1000 / 2 = 500 per price unit, so 10000 for 16 is compared with 8000 and
                // gives 25, shown as "+25%" when the loader allows percentages; 5000 for 10 equals
                // its reference and gives 0.
                tfOldQuantity.SceneObject.SetActive(bonus > 0f);
                bool showPercent = bonus > 0f && (TorvanDataLoader.Instance?.GetShowShopPerc(shopType) ?? false);
                tfOldQuantity.text = showPercent ? "+" + ((int)bonus).ToString(CultureInfo.InvariantCulture) + "%" : "";
            }
            redStripe?.SetActive(false);
        }
        else if (tfQuantity != null && tfQuantity.SceneObject.ActiveInHierarchy) tfQuantity.text = "-";
    }

    public void SetPriceText(string price)
    {
        FindObjects();
        // A price is written only while its field is active in the hierarchy, so the row has to be
        // activated before this call; otherwise the old text stays.
        if (tfPrice != null && tfPrice.SceneObject.ActiveInHierarchy) tfPrice.text = price;
    }

    /// <summary>The fuel-freeze row: its offer, or, while a freeze runs, the time left and a disabled button.</summary>
    public void SetFreezeState(bool active)
    {
        FindObjects();
        // Rows without the ice background have no freeze display and keep what the quantity step
        // set.
        if (freezeObjects == null) return;
        fuelFreezeGroup?.SetActive(active);
        freezeObjects.SetActive(active);
        tfQuantity?.SceneObject.SetActive(!active);
        if (!active)
        {
            purchaseButton?.SceneObject.SetActive(true);
            return;
        }
        if (tfQuantity != null) tfQuantity.text = "";
        fuelIcon?.SetActive(false);
        var fuel = TorvanFuelManager.Instance;
        bool running = fuel != null && fuel.IsFuelFreezeActive();
        // The running freeze alone decides the button here, replacing a state set earlier by
        // EnableButton or DisableButton.
        if (purchaseButton != null) purchaseButton.State = running ? UIButton.StateType.Disabled : UIButton.StateType.Normal;
        tfFuelFreezeTime?.SceneObject.SetActive(running);
        // Forgetting the shown second makes OnFrame write the time again on its next run, even if
        // the second is unchanged.
        shownFreezeSeconds = long.MinValue;
        if (tfFuelFreezeText == null) return;
        if (running) tfFuelFreezeText.text = TorvanGameplay.Localized("currency_bought_freeze");
        else
        {
            // Without a data loader the offer names 24 hours.
            float hours = TorvanDataLoader.Instance?.GetFuelFreezeTime() ?? 24f;
            tfFuelFreezeText.text = TorvanGameplay.Localized("currency_buy_freeze_prefix") + " " + hours.ToString(CultureInfo.InvariantCulture) + " "
                                    + TorvanGameplay.Localized("currency_buy_freeze_postfix");
        }
    }

    public void ActivateBestTag(bool active)
    {
        FindObjects();
        bestValue?.SetActive(active);
    }

    /// <summary>
    /// The old-quantity field follows the offer here, but a later SetQuantityText call with a
    /// quantity sets its visibility again from the bonus.
    /// </summary>
    public void ActivateSpecialOffer(bool active)
    {
        FindObjects();
        specialOffer?.SetActive(active);
        tfOldQuantity?.SceneObject.SetActive(active);
        if (!active || specialOffer == null) return;
        var label = specialOffer.Transform.Find("label")?.SceneObject.GetComponent<UITextField>();
        if (label != null) label.text = TorvanGameplay.Localized("popular_tag");
    }

    public void EnableButton()
    {
        FindObjects();
        if (purchaseButton != null) purchaseButton.State = UIButton.StateType.Normal;
    }

    public void DisableButton()
    {
        FindObjects();
        if (purchaseButton != null) purchaseButton.State = UIButton.StateType.Disabled;
    }

    protected override void OnFrame()
    {
        // Rows of another type, or with a hidden time field, leave here before the fuel manager is
        // asked.
        if (itemType != UICurrencyPopup.ShopPopupTypes.FuelFreeze || tfFuelFreezeTime == null || !tfFuelFreezeTime.SceneObject.ActiveInHierarchy) return;
        var fuel = TorvanFuelManager.Instance;
        if (fuel == null) return;
        // Rounding up keeps the last partial second visible: 59.2 seconds left show as 60, and 0.4
        // as 1.
        long seconds = (long)Math.Ceiling(fuel.FuelFreezeTimer.TotalSeconds);
        if (seconds == shownFreezeSeconds) return;
        shownFreezeSeconds = seconds;
        tfFuelFreezeTime.text = UICurrencyBarItem.FormatFreeze(seconds);
    }
}
