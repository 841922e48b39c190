/*
 * Computes the fractional rank from the player profile and lists what is still locked, with the
 * level that opens it. Reading UnlockableItems runs Rebuild, which gathers locked locations, then
 * unowned third cars, then locked special vehicles into scratch lists, and turns them into one
 * list sorted by level. Nothing is cached between reads except the gameplay manager, so the result
 * follows the profile. The object survives scene loads and hooks its Load and Save into
 * ServiceLinks while it lives.
 */
using Ravix.Core;

namespace Torvan;

/// <summary>
/// The rank shown on the level bar (level plus the share of the level's experience) and what the player will
/// unlock at higher levels: locked locations, each location's rank car and the locked special vehicles.
/// </summary>
[RunOrder(CreationOrder.Progression)]
public class TorvanRankManager : Manager<TorvanRankManager>
{
    public enum UnlockableType { Tier = 0, Car = 1, SpecialVehicle = 2 }

    /// <summary>
    /// One entry of the unlock list. tierIndex holds a location for Tier entries only; the other
    /// categories carry 0 there, and Tier entries carry CarId.None.
    /// </summary>
    public readonly record struct Unlockable(UnlockableType category, int rankLevel, TorvanGameplay.CarId carId, int tierIndex, Sprite? sprite);

    private static readonly TorvanGameplay.CarId[] SpecialVehicles =
    {
        TorvanGameplay.CarId.Bigfoot, TorvanGameplay.CarId.Tank, TorvanGameplay.CarId.Firetruck,
        TorvanGameplay.CarId.Ufo, TorvanGameplay.CarId.Plane,
    };
    private static readonly Comparison<Unlockable> ByLevel = (a, b) => a.rankLevel.CompareTo(b.rankLevel);

    public Sprite?[] tierSprites = new Sprite?[4];
    /// <summary>One car picture per location, picked by the locked car's location.</summary>
    public Sprite?[] carSprites = new Sprite?[4];
    /// <summary>By special-vehicle kind: Bigfoot, Tank, Firetruck, Ufo, Plane.</summary>
    public Sprite?[] specialVehiclesSprites = new Sprite?[5];

    private TorvanGameplay? gameplayManager;
    private readonly List<Unlockable> unlockablesList = new();
    private readonly List<int> lockedTiers = new();
    /// <summary>
    /// lockedCars, lockedCarsLevel and lockedCarsTier run in parallel: index i describes the same
    /// car in each, so they must be cleared and appended together.
    /// </summary>
    private readonly List<TorvanGameplay.CarId> lockedCars = new();
    private readonly List<int> lockedCarsLevel = new();
    private readonly List<int> lockedCarsTier = new();
    private readonly List<TorvanGameplay.CarId> lockedSpecialVehicles = new();

    public static TorvanRankManager? Instance => Get();

    protected override void OnCreate()
    {
        base.OnCreate();
        World.KeepAcrossLoads(SceneObject);
        ServiceLinks.RankManagerLoad = Load;
        ServiceLinks.RankManagerSave = Save;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        // The link is cleared only while it still points at this instance, so a manager that has
        // hooked itself in since keeps its own.
        if (ReferenceEquals(ServiceLinks.RankManagerLoad?.Target, this)) ServiceLinks.RankManagerLoad = null;
        if (ReferenceEquals(ServiceLinks.RankManagerSave?.Target, this)) ServiceLinks.RankManagerSave = null;
    }

    /// <summary>
    /// Rank is derived from the profile at each read, so there is nothing to load or save here;
    /// both methods serve as targets for the links.
    /// </summary>
    public void Load() { }
    public void Save() { }

    /// <summary>Level plus experience over threshold, rounded to two places (halves to even); a threshold of 0 gives the level.</summary>
    public float CurrentRank => ComputeRank(PlayerPersistentData.Instance.Level, PlayerPersistentData.Instance.Experience,
        PlayerPersistentData.Instance.NextExperienceLevelThreshold);

    /// <summary>
    /// The cast to float keeps the share from being cut to 0 by integer division. Level 3 with 1 of
    /// 8 experience is 3.125 and comes out as 3.12.
    /// </summary>
    public static float ComputeRank(int level, int xp, int threshold) =>
        threshold == 0 ? level : (float)Math.Round((double)(xp / (float)threshold + level), 2, MidpointRounding.ToEven);

    /// <summary>Rebuilt at every read, sorted by level; the list is the manager's own and reused.</summary>
    public List<Unlockable> UnlockableItems
    {
        get
        {
            Rebuild();
            return unlockablesList;
        }
    }

    private void Rebuild()
    {
        unlockablesList.Clear();
        var profile = PlayerPersistentData.Instance;
        lockedTiers.Clear();
        for (int t = 0; t < 4; t++) if (profile.IsParkingLotLocked(t)) lockedTiers.Add(t);
        var tierLevels = TorvanDataLoader.Instance?.GetTiersPlayerLevelThreshold();

        lockedCars.Clear();
        lockedCarsLevel.Clear();
        lockedCarsTier.Clear();
        // While no gameplay manager is found the search repeats at each rebuild, and the list then
        // holds locations and special vehicles but no cars.
        gameplayManager ??= World.FindByTag(TorvanGameplay.GameplayManagersTag)?.GetComponent<TorvanGameplay>();
        if (gameplayManager != null)
        {
            for (int tier = 0; tier < 4; tier++)
            {
                var cars = gameplayManager.GetCarsFromIndex(tier);
                // The rank car is the third in its location (index 2); a location with fewer cars,
                // an empty slot or no PlayerKinematics adds nothing.
                if (cars.Length < 3 || cars[2]?.GetComponent<PlayerKinematics>() is not { } car) continue;
                if (!profile.CarList.TryGetValue(car.carId, out var record) || record.owned) continue;
                lockedCars.Add(car.carId);
                lockedCarsLevel.Add(record.unlockAtLevel);
                lockedCarsTier.Add(tier);
            }
        }

        lockedSpecialVehicles.Clear();
        var unlocking = UnlockingManager.Instance;
        foreach (var v in SpecialVehicles) if (unlocking.IsCarLocked(v)) lockedSpecialVehicles.Add(v);

        foreach (int t in lockedTiers)
        {
            // A missing or too short level table gives 0, which sorts ahead of every positive
            // level.
            int level = tierLevels is not null && t < tierLevels.Length ? (int)tierLevels[t] : 0;
            unlockablesList.Add(new Unlockable(UnlockableType.Tier, level, TorvanGameplay.CarId.None, t, Picture(tierSprites, t)));
        }
        for (int i = 0; i < lockedCars.Count; i++)
            unlockablesList.Add(new Unlockable(UnlockableType.Car, lockedCarsLevel[i], lockedCars[i], 0, Picture(carSprites, lockedCarsTier[i])));
        foreach (var v in lockedSpecialVehicles)
        {
            int level = unlocking.GetSpecialCarData(v)?.unlockAtLevel ?? 0;
            // The picture index comes from the vehicle's kind, not from its place in
            // SpecialVehicles.
            unlockablesList.Add(new Unlockable(UnlockableType.SpecialVehicle, level, v, 0,
                Picture(specialVehiclesSprites, (int)UnlockingManager.FromCarIdToTrasformType(v))));
        }
        // List.Sort is not stable, so entries of equal level may come out in any order.
        unlockablesList.Sort(ByLevel);
    }

    private static Sprite? Picture(Sprite?[] pictures, int index) => index >= 0 && index < pictures.Length ? pictures[index] : null;
}
