using System.Globalization;
using Ravix.Core;
using EngineLog = Engine.Log;

namespace Torvan;

/// <summary>
/// The rank-up rewards: the configured reward of each level (diamonds by a simple rule where none is
/// configured), swapped for its alternative once the item that level would unlock is already open, and paid
/// once per level gained.
/// </summary>
[RunOrder(CreationOrder.Progression)]
public partial class TorvanConsumableBonusManager
{
    public const string globalCounterId = "cbm_contr";
    public const string PaidLevelKey = "rkup_lvl";

    public Sprite? gemsSpriteRef, coinsSpriteRef, fuelSpriteRef, fuelFreezeSpriteRef, freeSpinsSpriteRef;
    [NotContent] public int globalCounter = 1;
    private List<ConsumableBonus>? listOfConsumablesBonus;

    /// <summary>The registered manager, its list built on first use.</summary>
    public static TorvanConsumableBonusManager? Instance
    {
        get
        {
            var m = Get();
            if (m != null && m.listOfConsumablesBonus == null) m.Initialize();
            return m;
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        World.KeepAcrossLoads(SceneObject);
        ServiceLinks.SpecialVehicleBought = OnSpecialVehicleBought;
        PlayerPersistentData.Instance.WhenLoaded(PayLevelsLeftOwed);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (ReferenceEquals(ServiceLinks.SpecialVehicleBought?.Target, this)) ServiceLinks.SpecialVehicleBought = null;
    }

    /// <summary>Reads the level-up rule and the per-level list, then swaps the rewards whose item is already open.</summary>
    public void Initialize()
    {
        var loader = TorvanDataLoader.Instance;
        diamondsForLevelUpStart = loader?.GetLevelUpRewardData("first_time", 1) ?? 1;
        diamondsForLevelUpIncrease = loader?.GetLevelUpRewardData("increase", 1) ?? 1;
        int every = loader?.GetLevelUpRewardData("increase_every_levels", 10) ?? 10;
        diamondsForLevelUpThreshold = every >= 1 ? every : 10;
        int counter = Prefs.GetInt(globalCounterId, 1);
        globalCounter = counter >= 1 ? counter : 1;

        listOfConsumablesBonus = new List<ConsumableBonus>();
        int count = loader?.GetLevelBonusCount() ?? 0;
        for (int i = 0; i < count; i++) listOfConsumablesBonus.Add(loader!.GetLevelBonus(i));
        var profile = PlayerPersistentData.Instance;
        for (int i = 0; i < listOfConsumablesBonus.Count; i++)
        {
            var b = listOfConsumablesBonus[i];
            if (b.type != ConsumableType.Other) continue;
            if (profile.IsParkingLotLockedByLevel(b.level) == 0 || UnlockingManager.Instance.IsCarLocked(b.level) == 0 || profile.IsCarLocked(b.level) == 0)
                OnSpecialVehicleBought(b.level);
        }
    }

    public List<ConsumableBonus> GetConsumableBonusList()
    {
        if (listOfConsumablesBonus == null) Initialize();
        return listOfConsumablesBonus!;
    }

    public ConsumableBonus? GetCurrentConsumableBonus(int playerLevel)
    {
        foreach (var b in GetConsumableBonusList()) if (b.level == playerLevel) return b;
        return null;
    }

    public ConsumableBonus? IsConsumableBounsAvailable() => GetCurrentConsumableBonus(PlayerPersistentData.Instance.Level);

    public int GetDiamondsForLevelUp(int currLevel) =>
        diamondsForLevelUpStart + diamondsForLevelUpIncrease * (currLevel / Math.Max(1, diamondsForLevelUpThreshold));

    public Sprite? GetConsumableSprite(ConsumableType type) => type switch
    {
        ConsumableType.GemsPack => gemsSpriteRef,
        ConsumableType.CoinsPack => coinsSpriteRef,
        ConsumableType.FuelPack => fuelSpriteRef,
        ConsumableType.FreeSpinsPack or ConsumableType.Car => freeSpinsSpriteRef,
        ConsumableType.FuelFreeze => fuelFreezeSpriteRef,
        ConsumableType.Other => UnlockableSpriteAt(PlayerPersistentData.Instance.Level),
        _ => null,
    };

    private static Sprite? UnlockableSpriteAt(int level)
    {
        var rank = TorvanRankManager.Instance;
        if (rank == null) return null;
        foreach (var u in rank.UnlockableItems) if (u.rankLevel == level) return u.sprite;
        return null;
    }

    /// <summary>Swaps the reward of that level for its alternative (or level-up diamonds) once its item is open.</summary>
    public void OnSpecialVehicleBought(int unlock_level)
    {
        var list = GetConsumableBonusList();
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].level != unlock_level) continue;
            list[i] = TorvanDataLoader.Instance?.GetLevelBonusAlternative(unlock_level)
                      ?? new ConsumableBonus(ConsumableType.OnlyDiamonds, GetDiamondsForLevelUp(unlock_level), unlock_level, -1);
            return;
        }
    }

    /// <summary>Pays the current level's configured reward (nothing without one).</summary>
    public void TakeConsumableBonusReward()
    {
        var reward = GetCurrentConsumableBonus(PlayerPersistentData.Instance.Level);
        if (reward == null) return;
        string paid = PayBonus(reward, PlayerPersistentData.Instance.Level, saveNow: true);
        EngineLog.Info("Rank-up bonus: level " + PlayerPersistentData.Instance.Level.ToString(CultureInfo.InvariantCulture) + " paid " + paid);
    }

    /// <summary>
    /// Pays a reward; without <paramref name="saveNow"/> the currencies wait for the caller's one flush. Returns
    /// what was paid, for the caller's log line.
    /// </summary>
    private string PayBonus(ConsumableBonus reward, int level, bool saveNow)
    {
        var profile = PlayerPersistentData.Instance;
        switch (reward.type)
        {
            case ConsumableType.GemsPack:
                if (saveNow) profile.IncrementCurrency(PriceData.CurrencyType.SecondCurrency, reward.quantity);
                else profile.Diamonds += reward.quantity;
                break;
            case ConsumableType.CoinsPack:
                if (saveNow) profile.IncrementCurrency(PriceData.CurrencyType.FirstCurrency, reward.quantity);
                else profile.Coins += reward.quantity;
                break;
            case ConsumableType.FuelPack:
                if (TorvanFuelManager.Instance is { } fuel) fuel.Fuel += reward.quantity;
                break;
            case ConsumableType.FreeSpinsPack:
                profile.ExtraSpin += reward.quantity;
                break;
            case ConsumableType.FuelFreeze:
                TorvanFuelManager.Instance?.StartFuelFreeze();
                break;
            case ConsumableType.Other:
                UnlockCarOfLevel(level);
                break;
        }
        globalCounter++;
        Prefs.SetInt(globalCounterId, globalCounter);
        ServiceLinks.UpdateCurrenciesItem?.Invoke();
        return PaidText(reward);
    }

    private static string PaidText(ConsumableBonus reward)
    {
        string n = reward.quantity.ToString(CultureInfo.InvariantCulture);
        return reward.type switch
        {
            ConsumableType.GemsPack => n + " diamonds",
            ConsumableType.CoinsPack => n + " coins",
            ConsumableType.FuelPack => n + " fuel",
            ConsumableType.FreeSpinsPack => n + " spins",
            ConsumableType.FuelFreeze => "a fuel freeze",
            ConsumableType.Other => "the level's unlock",
            _ => "nothing",
        };
    }

    private static void UnlockCarOfLevel(int level)
    {
        var rank = TorvanRankManager.Instance;
        if (rank == null) return;
        var items = rank.UnlockableItems;
        for (int i = items.Count - 1; i >= 0; i--)
        {
            if (items[i].category != TorvanRankManager.UnlockableType.Car || items[i].rankLevel != level) continue;
            var car = PlayerPersistentData.Instance.GetCarLockedId(level);
            if (car != TorvanGameplay.CarId.None) PlayerPersistentData.Instance.GetPlayerData(car)?.UnlockCar();
            return;
        }
    }

    // ---- one payment per level gained ----

    /// <summary>Whether <see cref="TakeLevelUpReward"/> would pay now, and which level and reward it would show.</summary>
    public bool LevelUpRewardPending(out int level, out ConsumableBonus? bonus)
    {
        level = HighestPaidLevel() + 1;
        bonus = null;
        if (level > PlayerPersistentData.Instance.Level) return false;
        bonus = GetCurrentConsumableBonus(level);
        return true;
    }

    /// <summary>
    /// The one way a level-up is paid: the next level not paid yet, when the profile has reached it. The paid
    /// level is written before the payment and both reach the disk in one flush; every further call for the
    /// same level pays nothing.
    /// </summary>
    public bool TakeLevelUpReward()
    {
        if (!LevelUpRewardPending(out int level, out var bonus)) return false;
        EncryptedPlayerPrefs.SetInt(PaidLevelKey, level);
        float rank = TorvanRankManager.Instance?.CurrentRank ?? level;
        var profile = PlayerPersistentData.Instance;
        string paid;
        if (bonus != null && bonus.type != ConsumableType.None && bonus.type != ConsumableType.OnlyDiamonds)
        {
            paid = PayBonus(bonus, level, saveNow: false) + " and 1 diamond";
            profile.Diamonds += 1;
        }
        else
        {
            int diamonds = GetDiamondsForLevelUp(level);
            profile.Diamonds += diamonds;
            paid = diamonds.ToString(CultureInfo.InvariantCulture) + (diamonds == 1 ? " diamond" : " diamonds");
        }
        profile.Save(true);
        EngineLog.Info("Rank up: level " + level.ToString(CultureInfo.InvariantCulture) + ", rank " + rank.ToString(CultureInfo.InvariantCulture) + ", paid " + paid);
        return true;
    }

    /// <summary>
    /// Before the results put levels into the profile at once: a missing or out-of-range paid level is written as
    /// the level reached so far, so that every level the bar then shows crossing is paid by its own popup.
    /// </summary>
    public static void KeepPaidLevel()
    {
        int current = PlayerPersistentData.Instance.Level;
        int paid = EncryptedPlayerPrefs.GetInt(PaidLevelKey, -1);
        if (paid < 0 || paid > current) EncryptedPlayerPrefs.SetInt(PaidLevelKey, current);
    }

    /// <summary>
    /// At start: levels reached whose popup was never collected (the game ended while it showed) are paid now,
    /// once each. Only with a paid level stored: a profile that never gained a level owes nothing.
    /// </summary>
    private void PayLevelsLeftOwed()
    {
        int paid = EncryptedPlayerPrefs.GetInt(PaidLevelKey, -1);
        if (paid < 0 || paid >= PlayerPersistentData.Instance.Level) return;
        while (TakeLevelUpReward()) { }
    }

    /// <summary>"rkup_lvl", read as the level below the profile's when missing or out of range (nothing is paid backwards).</summary>
    private static int HighestPaidLevel()
    {
        int current = PlayerPersistentData.Instance.Level;
        int paid = EncryptedPlayerPrefs.GetInt(PaidLevelKey, -1);
        return paid >= 0 && paid <= current ? paid : current - 1;
    }
}
