using System.Globalization;
using Ravix.UI;
using EngineLog = Engine.Log;

namespace Torvan;

/// <summary>
/// The prize of a spin is kept in the store from the moment it is drawn: the spin it cost and the prize (with the
/// car a car prize unlocks) reach the disk in one save before the wheel turns, and the collect pays it and clears
/// it in one save. A game that ends in between finds the prize at its next start and offers it to collect, so
/// ending the game can neither give the spin back nor lose the prize.
/// </summary>
public partial class UIWheelPopup
{
    public const string PrizeKey = "wspin_prize", PrizeQuantityKey = "wspin_prize_q", PrizeCarKey = "wspin_prize_car";

    /// <summary>The prize the prize popup pays on collect; null when none waits.</summary>
    private WheelItem? prizeToPay;
    private TorvanGameplay.CarId prizeCar = TorvanGameplay.CarId.None;

    /// <summary>Writes the drawn prize into the store (no flush: the spin's save carries it).</summary>
    private void StorePrize(WheelItem prize, TorvanGameplay.CarId car)
    {
        prizeToPay = prize;
        prizeCar = prize.item == UIWheelItem.WheelItem.Car ? car : TorvanGameplay.CarId.None;
        EncryptedPlayerPrefs.SetString(PrizeKey, prize.item.ToString());
        EncryptedPlayerPrefs.SetInt(PrizeQuantityKey, prize.quantity);
        EncryptedPlayerPrefs.SetString(PrizeCarKey, prizeCar == TorvanGameplay.CarId.None ? "" : prizeCar.ToString());
    }

    private static void ClearStoredPrize() => EncryptedPlayerPrefs.SetString(PrizeKey, "");

    /// <summary>The prize left in the store by a game that ended before it was collected; null when none (or damaged).</summary>
    public static WheelItem? StoredPrize(out TorvanGameplay.CarId car)
    {
        car = TorvanGameplay.CarId.None;
        string kind = EncryptedPlayerPrefs.GetString(PrizeKey, "");
        if (kind.Length == 0) return null;
        int quantity = EncryptedPlayerPrefs.GetInt(PrizeQuantityKey, 1);
        if (!Enum.TryParse(kind, false, out UIWheelItem.WheelItem item) || !Enum.IsDefined(item) || int.TryParse(kind, out _) || quantity < 0)
        {
            EngineLog.Warn("Wheel: the stored prize is damaged; it is dropped");
            ClearStoredPrize();
            return null;
        }
        if (Enum.TryParse(EncryptedPlayerPrefs.GetString(PrizeCarKey, ""), false, out TorvanGameplay.CarId id) && Enum.IsDefined(id)) car = id;
        return new WheelItem(item, quantity, WheelItem.Level.cheap);
    }

    /// <summary>
    /// At a start page: a prize an earlier game drew but never paid opens its prize popup, to be collected now.
    /// False when none waits, the popup is missing or a prize is already showing.
    /// </summary>
    public bool OfferStoredPrize()
    {
        if (prizePending || IsSpinning) return false;
        var prize = StoredPrize(out var car);
        var ui = UIManager.Instance;
        if (prize == null || ui?.GetPopup(FeedbackPopupName) is not { } feedback || ui.IsPopupInStack(feedback)) return false;
        prizeToPay = prize;
        prizeCar = car;
        prizePending = true;
        ui.PushPopup(feedback, false);
        feedback.GetComponent<UIWheelFeedbackPopup>()?.Show(prize, IconOf(prize.item, car));
        EngineLog.Info("Wheel: a prize drawn earlier waits to be collected: " + prize.item + " " + prize.quantity.ToString(CultureInfo.InvariantCulture));
        return true;
    }

    /// <summary>The picture of a prize kind as the wheel's slots draw it (a car prize: that car's).</summary>
    private Sprite? IconOf(UIWheelItem.WheelItem kind, TorvanGameplay.CarId car)
    {
        if (kind == UIWheelItem.WheelItem.Car && CarSpriteOf(car) is { } carIcon) return carIcon;
        foreach (var slice in slices)
        {
            var icons = slice?.Find("icons");
            if (icons == null) continue;
            for (int c = 0; c < icons.ChildCount; c++)
            {
                var icon = icons.GetChild(c).SceneObject;
                if (icon.GetComponent<UIWheelItem>() is { } k && k.item == kind && icon.GetComponent<SpriteDrawable>() is { } d) return d.Sprite;
            }
        }
        return null;
    }

    /// <summary>
    /// Pays the prize and clears it from the store, in one save. The mark goes first, so a save that a payment
    /// makes on its way (a car unlocked, a fuel freeze started) already holds it gone.
    /// </summary>
    private void PayPrize(WheelItem w, TorvanGameplay.CarId car)
    {
        ClearStoredPrize();
        var profile = PlayerPersistentData.Instance;
        var sounds = TorvanInterfaceSounds.Instance;
        switch (w.item)
        {
            case UIWheelItem.WheelItem.Car:
                sounds?.WheelCarOrFuel();
                if (car != TorvanGameplay.CarId.None && profile.GetPlayerData(car) is { owned: false } record)
                {
                    record.UnlockCar();
                    UIGaragePage.lastWonCarId = car;
                }
                break;
            case UIWheelItem.WheelItem.Coin: sounds?.WheelCoinOrDiamonds(); profile.Coins += w.quantity; break;
            case UIWheelItem.WheelItem.Diamond: sounds?.WheelCoinOrDiamonds(); profile.Diamonds += w.quantity; break;
            case UIWheelItem.WheelItem.Fuel:
                sounds?.WheelCarOrFuel();
                if (TorvanFuelManager.Instance is { } fuel) fuel.Fuel += w.quantity;
                break;
            case UIWheelItem.WheelItem.ExtraSpin: sounds?.WheelExtraSpin(); profile.ExtraSpin += w.quantity; break;
            case UIWheelItem.WheelItem.FuelFreeze:
                sounds?.WheelCarOrFuel();
                TorvanFuelManager.Instance?.StartFuelFreeze();
                TorvanSessionsManager.Instance?.SaveTimers();
                break;
        }
        profile.Save(false);
        UIRoot.Instance?.UpdateCurrenciesItem();
        EngineLog.Info("Wheel: paid " + w.item + " " + w.quantity.ToString(CultureInfo.InvariantCulture));
    }
}
