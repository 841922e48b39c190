using System.Globalization;
using Ravix.Core;
using EngineLog = Engine.Log;

namespace Torvan;

public partial class TorvanDailyBonusManager
{
    /// <summary>The day record at a 0-based index; −1 (or any index past the end) is the last day.</summary>
    public DailyBonusData? DayRecord(int index)
    {
        if (bonusList == null) Initialize();
        var list = bonusList!;
        if (list.Count == 0) return null;
        return index < 0 || index >= list.Count ? list[^1] : list[index];
    }

    /// <summary>
    /// Pays a day (0-based; −1 the last day) or the drawn mystery reward, clears the payment token and flushes
    /// both in one save, so a kill keeps both or neither.
    /// </summary>
    public void AssignDailyBonusReward(int daysInaRow, DailyBonusData? misteryReward)
    {
        var reward = misteryReward ?? DayRecord(daysInaRow);
        if (reward == null) return;
        rewardItem = reward;
        var profile = PlayerPersistentData.Instance;
        int quantity = reward.quantity;
        switch (reward.bonusType)
        {
            case DailyBonus.Coin: profile.Coins += quantity; break;
            case DailyBonus.Diamond: profile.Diamonds += quantity; break;
            case DailyBonus.Fuel:
                var fuel = TorvanFuelManager.Instance;
                if (fuel != null) fuel.Fuel += quantity;
                break;
            case DailyBonus.ExtraSpin: profile.ExtraSpin += quantity; break;
            case DailyBonus.Boost: PayBooster(); break;
            case DailyBonus.SpecialCar: PayCar(reward, profile); break;
            case DailyBonus.Mistery: break; // nothing drawn: nothing to pay
        }
        EncryptedPlayerPrefs.SetInt(PaymentTokenKey, 0);
        profile.Save(false);
        ServiceLinks.UpdateCurrenciesItem?.Invoke();
    }

    /// <summary>Equips the day's booster (a held one is only equipped); the next launch picks a new kind.</summary>
    private void PayBooster()
    {
        TorvanBooster.Equip(nextBoosterToWin);
        EncryptedPlayerPrefs.SetString(NextBoosterKey, "");
    }

    /// <summary>Makes the day's car buyable; without a car the day pays the diamonds its tile shows.</summary>
    private void PayCar(DailyBonusData reward, PlayerPersistentData profile)
    {
        if (nextCarToWin != TorvanGameplay.CarId.None && profile.GetPlayerData(nextCarToWin) is { } car)
        {
            EncryptedPlayerPrefs.SetString(NextCarKey, "");
            car.UnlockCar();
            nextCarToWin = TorvanGameplay.CarId.None;
        }
        else profile.Diamonds += Math.Max(1, reward.quantity);
        ServiceLinks.ActivePage?.Invoke()?.Send("OnRefreshRentedCars", ReceiverRule.Optional);
    }

    /// <summary>Logs the paid day and its prize, the last one <see cref="AssignDailyBonusReward"/> paid (the calendar calls it after paying).</summary>
    public void LogPaid(int day)
    {
        var reward = rewardItem;
        string n = (reward?.quantity ?? 0).ToString(CultureInfo.InvariantCulture);
        string prize = reward?.bonusType switch
        {
            DailyBonus.Coin => n + " coins",
            DailyBonus.Diamond => n + " diamonds",
            DailyBonus.Fuel => n + " fuel",
            DailyBonus.ExtraSpin => n + " spins",
            DailyBonus.Boost => "a booster",
            DailyBonus.SpecialCar => "a car",
            _ => "nothing",
        };
        EngineLog.Info("Daily bonus: day " + day.ToString(CultureInfo.InvariantCulture) + " paid " + prize);
    }
}
