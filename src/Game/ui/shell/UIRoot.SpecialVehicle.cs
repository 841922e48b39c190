namespace Torvan;

/// <summary>
/// The feedback for a special vehicle the player's level has reached: shown once per vehicle (a flag in the
/// encrypted store), it makes the vehicle buyable and takes nothing.
/// </summary>
public partial class UIRoot
{
    /// <summary>Base of the per-vehicle shown-flags in the encrypted store.</summary>
    public string alreadyUnlockedBaseId = "kbsunlck_bsid";

    private string ShownFlagKey(TruckBehaviour.TrasformType type) => alreadyUnlockedBaseId + "_" + type;

    /// <summary>The first special vehicle the player's level has reached while it is still locked; None when there is none.</summary>
    public TruckBehaviour.TrasformType SpecialVehicleJustUnlockedByXPPopup() => UnlockingManager.Instance.GetUnlockedVehicleByXP();

    /// <summary>True when such a vehicle exists and its feedback has not been shown yet.</summary>
    public bool CheckForSpecialVehicleUnlockedPopup()
    {
        var type = SpecialVehicleJustUnlockedByXPPopup();
        return type != TruckBehaviour.TrasformType.None && EncryptedPlayerPrefs.GetInt(ShownFlagKey(type), 0) == 0;
    }

    /// <summary>
    /// Marks the vehicle's feedback as shown (before showing it, so a second entry cannot show it again), shows the
    /// after-purchase popup for a purchase of price 0, makes the vehicle buyable and counts the achievement.
    /// </summary>
    public void ShowSpecialVehicleUnlockedPopup()
    {
        var type = SpecialVehicleJustUnlockedByXPPopup();
        if (type == TruckBehaviour.TrasformType.None) return;
        EncryptedPlayerPrefs.SetInt(ShownFlagKey(type), 1);
        var car = UnlockingManager.FromTrasformTypeToCarId(type);
        PlayerPersistentData.Instance.BuyItem(PriceData.CurrencyType.SecondCurrency, 0f, true, TorvanGameplay.Localized("popup_amazing"),
            TorvanGameplay.Localized("popup_unlocked_special"), UIBuyFeedbackPopup.ItemBought.SpecialUnlock, TorvanGameplay.GetCarLocalizedStr(car));
        UnlockingManager.Instance.UnlockSpecialCar(car);
        TorvanAchievements.AchievementEvent(TorvanAchievements.AchievementType.BUY_SPECIAL_VEHICLE, 1);
    }
}
