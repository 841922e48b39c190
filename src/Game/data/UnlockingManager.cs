/*
 * Holds ownership, prices and upgrade levels of the special vehicles and counts how often the one
 * bought last must still be made to appear. Instance builds the object on first use, and Init
 * takes configured arrays and the stored counter; the vehicle records exist only once Load has
 * combined those arrays with the saved keys. Until then lookups answer null, locked, −1 or None.
 * Unlocking, buying and upgrading change the records in memory until Save writes them, whereas the
 * counter is written to the store at each change.
 */
using System.Globalization;

namespace Torvan;

/// <summary>
/// The five special vehicles (bigfoot, tank, fire truck, UFO, plane): locks, prices, unlock levels and upgrade
/// levels, and the forced appearances of the one bought last. A plain lazy singleton; the profile's load and save
/// read and write it.
/// </summary>
public class UnlockingManager
{
    /// <summary>One special vehicle.</summary>
    public class SpecialCarData
    {
        public TorvanGameplay.CarId type;
        /// <summary>
        /// 1 means locked. It only serves as the default when the store has no "locked" key for the
        /// vehicle.
        /// </summary>
        public int startLocked;
        public bool locked;
        /// <summary>
        /// Set by UnlockSpecialCar and cleared by BuySpecialCar. The vehicle stays locked in
        /// between, so this flag alone does not mean it is owned.
        /// </summary>
        public bool canBeBought;
        public int cost;
        public int alternativeCost;
        public PriceData.CurrencyType currency = PriceData.CurrencyType.SecondCurrency;
        public PriceData.CurrencyType alternativeCurrency = PriceData.CurrencyType.FirstCurrency;
        public int level;
        public int unlockAtLevel;

        /// <summary>The price of the next upgrade.</summary>
        public int upgradeCost => TorvanEconomy.Instance is { } e ? e.GetSpecialVehicleUpgradePrice(type, level + 1) : 0;
    }

    public const string forceSpecialVehicleCounterId = "fsv_c";

    /// <summary>
    /// The position here is the index into the config arrays, the number in the saved keys and the
    /// value of the matching TrasformType. Reordering it would hand one vehicle's saved state and
    /// price to another.
    /// </summary>
    private static readonly TorvanGameplay.CarId[] IndexOrder =
    {
        TorvanGameplay.CarId.Bigfoot, TorvanGameplay.CarId.Tank, TorvanGameplay.CarId.Firetruck,
        TorvanGameplay.CarId.Ufo, TorvanGameplay.CarId.Plane,
    };

    /// <summary>
    /// Each thread has its own instance, tied to the engine context it was made under; the getter
    /// makes a new one when the context differs.
    /// </summary>
    [ThreadStatic] private static UnlockingManager? instance;
    [ThreadStatic] private static EngineContext? instanceContext;

    public int specialCarsNumber = 5;
    /// <summary>
    /// This and the arrays below are defaults, each kept when the config is absent or its array is
    /// too short. Here the UFO and the plane start locked.
    /// </summary>
    public int[] startLocked = { 0, 0, 0, 1, 1 };
    public int[] specialCarsCost = { 0, 50, 100, 150, 200 };
    public int[] alternativeCosts = new int[5];
    public int[] specialCarsXPLevels = new int[5];
    public List<SpecialCarData>? specialCarsDataList;
    private TorvanGameplay.CarId lastSpecialVechileUnlocked = TorvanGameplay.CarId.None;
    public int forceSpawnMaxTimes;
    public int forceSpecialVehicleCounter;

    public static UnlockingManager Instance
    {
        get
        {
            var ctx = EngineContext.Current;
            if (instance is null || !ReferenceEquals(instanceContext, ctx))
            {
                instance = new UnlockingManager();
                instanceContext = ctx;
                // Runs after the field is assigned, so code that reads Instance during Init gets
                // this object and does not start another one.
                instance.Init();
            }
            return instance;
        }
    }

    public int SpecialCarsNumber => specialCarsNumber;

    public TorvanGameplay.CarId LastSpecialVehicleUnlocked
    {
        get => lastSpecialVechileUnlocked;
        set => lastSpecialVechileUnlocked = value;
    }

    private void Init()
    {
        var config = TorvanDataLoader.Instance;
        if (config != null)
        {
            startLocked = FiveOr(config.GetSpecialCarsLockData(), startLocked);
            specialCarsCost = FiveOr(config.GetSpecialCarsPriceData(), specialCarsCost);
            alternativeCosts = FiveOr(config.GetAlternativeSpecialCarsPriceData(), alternativeCosts);
            specialCarsXPLevels = FiveOr(config.GetSpecialCarsXPLevelsData(), specialCarsXPLevels);
            // Without a config this stays 0, and a purchase then brings no forced appearances.
            forceSpawnMaxTimes = (int)config.GetSpecialCarData("force_spawn_counter");
        }
        // −1 means that no forced appearance is pending, which is also the state before any
        // purchase.
        forceSpecialVehicleCounter = EncryptedPlayerPrefs.GetInt(forceSpecialVehicleCounterId, -1);
    }

    /// <summary>The configured array when it has an entry per vehicle, else the default.</summary>
    private int[] FiveOr(int[]? configured, int[] fallback) =>
        configured is not null && configured.Length >= specialCarsNumber ? configured : fallback;

    private static string Key(int i, string what) => "special_" + i.ToString(CultureInfo.InvariantCulture) + "_" + what;

    /// <summary>Rebuilds the records from the store; unsaved changes in memory are dropped.</summary>
    public void Load()
    {
        var list = new List<SpecialCarData>(specialCarsNumber);
        for (int i = 0; i < specialCarsNumber; i++)
        {
            var d = new SpecialCarData
            {
                type = IndexOrder[i],
                startLocked = startLocked[i],
                cost = specialCarsCost[i],
                alternativeCost = alternativeCosts[i],
                unlockAtLevel = specialCarsXPLevels[i],
            };
            // The stored lock wins over the starting one. A UFO with startLocked 1 and no key is
            // locked; once it is bought and saved, the key holds 0 and it loads as owned.
            d.locked = EncryptedPlayerPrefs.GetInt(Key(i, "locked"), d.startLocked) == 1;
            d.canBeBought = EncryptedPlayerPrefs.GetInt(Key(i, "bebought"), 0) == 1;
            d.level = EncryptedPlayerPrefs.GetInt(Key(i, "level"), 0);
            list.Add(d);
        }
        // Assigned only when complete, so the old records stay in place until all the new ones are
        // built. References to old records no longer affect what Save writes.
        specialCarsDataList = list;
    }

    /// <summary>Writes every vehicle's three keys (no flush).</summary>
    public void Save()
    {
        // Before the first Load there is nothing to write, and the stored keys are left as they
        // are.
        if (specialCarsDataList is null) return;
        for (int i = 0; i < specialCarsDataList.Count; i++)
        {
            var d = specialCarsDataList[i];
            EncryptedPlayerPrefs.SetInt(Key(i, "locked"), d.locked ? 1 : 0);
            EncryptedPlayerPrefs.SetInt(Key(i, "bebought"), d.canBeBought ? 1 : 0);
            EncryptedPlayerPrefs.SetInt(Key(i, "level"), d.level);
        }
    }

    public SpecialCarData? GetSpecialCarData(TorvanGameplay.CarId car)
    {
        if (specialCarsDataList is null) return null;
        foreach (var d in specialCarsDataList) if (d.type == car) return d;
        return null;
    }

    public SpecialCarData? GetSpecialCarData(TruckBehaviour.TrasformType type) => GetSpecialCarData(FromTrasformTypeToCarId(type));

    /// <summary>
    /// A car without a record, and any car before Load, counts as locked.
    /// </summary>
    public bool IsCarLocked(TorvanGameplay.CarId car) => GetSpecialCarData(car)?.locked ?? true;

    public bool IsCarLocked(TruckBehaviour.TrasformType type) => GetSpecialCarData(type)?.locked ?? true;

    /// <summary>1 or 0 for the first vehicle that unlocks at exactly that level; −1 when none does.</summary>
    public int IsCarLocked(int level)
    {
        if (specialCarsDataList is null) return -1;
        foreach (var d in specialCarsDataList) if (d.unlockAtLevel == level) return d.locked ? 1 : 0;
        return -1;
    }

    public void UnlockSpecialCar(TorvanGameplay.CarId car)
    {
        var d = GetSpecialCarData(car);
        // Only makes the vehicle purchasable; BuySpecialCar is what clears the lock.
        if (d is not null) d.canBeBought = true;
    }

    /// <summary>The vehicle becomes owned; its forced appearances restart. The caller saves the profile.</summary>
    public void BuySpecialCar(TorvanGameplay.CarId car)
    {
        // Called before the lookup, so it also runs for a car that has no record.
        ServiceLinks.AddMissionSpecialVehicleConstrain?.Invoke(car);
        var d = GetSpecialCarData(car);
        if (d is null) return;
        d.canBeBought = false;
        d.locked = false;
        LastSpecialVehicleUnlocked = car;
        // Starts the count anew, dropping appearances left over from an earlier purchase.
        forceSpecialVehicleCounter = forceSpawnMaxTimes;
        EncryptedPlayerPrefs.SetInt(forceSpecialVehicleCounterId, forceSpecialVehicleCounter);
        // Comes last, so listeners already see the vehicle as owned and the counter restarted.
        // They receive its unlock level, not its id.
        ServiceLinks.SpecialVehicleBought?.Invoke(d.unlockAtLevel);
    }

    public void UpgradeSpecialCarLevel(TorvanGameplay.CarId car)
    {
        var d = GetSpecialCarData(car);
        // Also moves upgradeCost on, since that price is looked up for level + 1 at each read.
        if (d is not null) d.level += 1;
    }

    /// <summary>The first vehicle still locked although the player's level has reached its unlock level; None when none.</summary>
    public TruckBehaviour.TrasformType GetUnlockedVehicleByXP()
    {
        if (specialCarsDataList is null) return TruckBehaviour.TrasformType.None;
        int level = PlayerPersistentData.Instance.Level;
        // Goes by vehicle order, not by lowest level: for a player at level 10, with a locked tank
        // due at 8 and a locked plane due at 5, the tank is returned.
        foreach (var d in specialCarsDataList)
            if (d.locked && level >= d.unlockAtLevel) return FromCarIdToTrasformType(d.type);
        return TruckBehaviour.TrasformType.None;
    }

    public static TruckBehaviour.TrasformType FromCarIdToTrasformType(TorvanGameplay.CarId car) => car switch
    {
        TorvanGameplay.CarId.Bigfoot => TruckBehaviour.TrasformType.Bigfoot,
        TorvanGameplay.CarId.Tank => TruckBehaviour.TrasformType.Tank,
        TorvanGameplay.CarId.Firetruck => TruckBehaviour.TrasformType.Firetruck,
        TorvanGameplay.CarId.Ufo => TruckBehaviour.TrasformType.Ufo,
        TorvanGameplay.CarId.Plane => TruckBehaviour.TrasformType.Plane,
        _ => TruckBehaviour.TrasformType.None,
    };

    /// <summary>
    /// The number is checked before it is used as an index, so None and other values outside 0 to 4
    /// give CarId.None and not an exception.
    /// </summary>
    public static TorvanGameplay.CarId FromTrasformTypeToCarId(TruckBehaviour.TrasformType type) =>
        (int)type is >= 0 and < 5 ? IndexOrder[(int)type] : TorvanGameplay.CarId.None;

    /// <summary>
    /// Called by each forced transform truck: true while the vehicle bought last still has forced appearances.
    /// The counter is stored (no flush).
    /// </summary>
    public bool ForceSpawnSpecialVehicleCounter()
    {
        // With forceSpawnMaxTimes at 2, a purchase sets the counter to 2; the calls then leave 1
        // (true), 0 (true) and −1 (false). From there on this line returns at once, without
        // writing to the store.
        if (forceSpecialVehicleCounter < 0) return false;
        forceSpecialVehicleCounter--;
        EncryptedPlayerPrefs.SetInt(forceSpecialVehicleCounterId, forceSpecialVehicleCounter);
        return forceSpecialVehicleCounter >= 0;
    }
}
