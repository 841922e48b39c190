namespace Torvan;

/// <summary>
/// Prices derived from the average coins of a run: car and special-vehicle upgrades, mission slots, the
/// save-me offer and boosters. Arithmetic is single precision, as the price tables were tuned with it.
/// </summary>
[RunOrder(CreationOrder.Economy)]
public class TorvanEconomy : Behaviour
{
    public sealed class MissionEconomyData
    {
        public int cost;
        public int rewardXP;
    }

    [ThreadStatic] private static TorvanEconomy? instance;

    [NotContent] public int avgCoinsForRun;
    [NotContent] public int avgXPForRun;

    /// <summary>The registered economy; null before one is created.</summary>
    public static TorvanEconomy? Instance => instance == null ? null : instance;

    protected override void OnCreate()
    {
        if (instance != null && !ReferenceEquals(instance, this)) Asserts.Assert(false, "a second economy was created");
        instance = this;
        World.KeepAcrossLoads(SceneObject);
        var loader = TorvanDataLoader.Instance;
        if (loader == null)
        {
            Log.Error("The economy found no configuration loader; prices stay 0");
            return;
        }
        avgCoinsForRun = loader.GetAvgCoinsForRun();
        avgXPForRun = loader.GetAvgXPForRun();
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    private static TorvanDataLoader? Loader => TorvanDataLoader.Instance;

    /// <summary>A float price as an int: truncated, 0 when not finite, clamped to the int range.</summary>
    internal static int ToInt(float v)
    {
        if (!float.IsFinite(v)) return 0;
        if (v >= int.MaxValue) return int.MaxValue;
        if (v <= int.MinValue) return int.MinValue;
        return (int)v;
    }

    /// <summary>Rounds up to whole hundreds, through an int, as the tables expect.</summary>
    private static int CeilHundreds(float v) => ToInt(MathF.Ceiling((float)ToInt(MathF.Ceiling(v / 100f) * 100f)));

    private static int FamilyFactor(TorvanGameplay.CarId id)
    {
        string name = id.ToString();
        if (name.Contains("oriental", StringComparison.Ordinal)) return 2;
        if (name.Contains("american", StringComparison.Ordinal)) return 3;
        if (name.Contains("muscle", StringComparison.Ordinal)) return 4;
        return 1;
    }

    /// <summary>The upgrade price keys by stat index (as <see cref="PlayerPersistentData.PlayerData.GetStatAmountByIndex"/>).</summary>
    public static readonly string[] UpgradeStats = { "acceleration", "maxSpeed", "resistance", "turboSpeed" };

    /// <summary>
    /// Coins for every level a car still lacks up to the given top levels (by stat index), each at the price the
    /// garage would ask for it one by one: what raising all four stats at once costs. 0 when nothing is left.
    /// </summary>
    public int GetCarUpgradesLeftCost(PlayerPersistentData.PlayerData car, ReadOnlySpan<int> maxima)
    {
        if (car is null) return 0;
        var next = new PlayerPersistentData.PlayerData(car.carId, car.acceleration, car.maxSpeed, car.resistance, car.turboSpeed);
        long total = 0;
        for (int stat = 0; stat < UpgradeStats.Length && stat < maxima.Length; stat++)
            for (int level = next.GetStatAmountByIndex(stat); level < maxima[stat]; level++)
            {
                next.SetStatAmountByIndex(stat, level);
                total += Math.Max(0, GetCarUpgradeCost(next, UpgradeStats[stat]));
            }
        return (int)Math.Min(total, int.MaxValue);
    }

    /// <summary>Coins for the next level of a stat ("acceleration", "maxSpeed", "resistance", "turboSpeed").</summary>
    public int GetCarUpgradeCost(PlayerPersistentData.PlayerData car, string stat)
    {
        if (car is null) return 0;
        var loader = Loader;
        if (loader == null) return 0;
        int f = FamilyFactor(car.carId);
        string id = car.carId.ToString();
        var m = loader.GetCarUpgradeMultiplierData(id);
        int n;
        float mult;
        switch (stat)
        {
            case "acceleration": n = car.acceleration + 1; mult = m.acceleration_mult; break;
            case "maxSpeed": n = car.maxSpeed + 1; mult = m.maxSpeed_mult; break;
            case "resistance": n = car.resistance + 1; mult = m.resistance_mult; break;
            case "turboSpeed": n = car.turboSpeed + 1; mult = m.turbo_speed_mult; break;
            default: n = 1; mult = 0f; break;
        }
        int avg = avgCoinsForRun;
        float scaled = MathF.Pow(mult, n / 1.5f - 1f) * (f * avg);
        int basePrice = CeilHundreds(scaled);
        int p = basePrice + avg;
        float d = loader.GetCarsUpgradesDiscount(id);
        if (d > 0f)
        {
            float discounted = MathF.Ceiling(p - p / 100f * d);
            return ToInt(MathF.Ceiling(discounted / 50f) * 50f);
        }
        return p;
    }

    /// <summary>The price of upgrade <paramref name="level"/> of a special vehicle.</summary>
    public int GetSpecialVehicleUpgradePrice(TorvanGameplay.CarId carId, int level)
    {
        float m = 1f;
        int index = carId switch
        {
            TorvanGameplay.CarId.Bigfoot => 0,
            TorvanGameplay.CarId.Tank => 1,
            TorvanGameplay.CarId.Firetruck => 2,
            TorvanGameplay.CarId.Ufo => 3,
            TorvanGameplay.CarId.Plane => 4,
            _ => -1,
        };
        if (index >= 0)
        {
            var upgrades = Loader?.GetSpecialCarsUpgradeData() ?? Array.Empty<float>();
            m = index < upgrades.Length ? upgrades[index] : 1f;
        }
        int avg = avgCoinsForRun;
        float v = avg / 1.5f + MathF.Pow(m, level - 1) * (2 * level * avg);
        return CeilHundreds(v);
    }

    public MissionEconomyData GetMissionData(int slot)
    {
        var loader = Loader;
        return new MissionEconomyData
        {
            cost = avgCoinsForRun + slot * (loader?.GetMissionsCostData() ?? 0),
            rewardXP = avgXPForRun + slot * (loader?.GetMissionsXpData() ?? 0),
        };
    }

    public int GetSaveMeCost(UISaveMePopup.SaveMeButtonType button)
    {
        var data = Loader?.GetSaveMeData(button);
        return data is { Length: > 0 } ? ToInt(data[0] * avgCoinsForRun) : 0;
    }

    /// <summary>DoubleCoins, DoubleExp, SurprisePack and MultiplePack cost their value; the others value x average coins.</summary>
    public float GetBoostPrice(TorvanBooster.BoosterType booster)
    {
        float v = Loader?.GetBoostPrice(booster) ?? 0f;
        int bit = (int)booster;
        bool flat = bit >= 0 && bit < 32 && ((0xd8 >> bit) & 1) == 1;
        return flat ? v : v * avgCoinsForRun;
    }
}
