/*
 * Decides which special vehicle the next transport truck carries. ResetAvailableSpecialVehicles
 * fills availableSpecialVehicles with the unlocked vehicles, and OnStartGame calls it before a
 * run. GetNextSpecialVehicles then draws from the list and removes what it drew, refilling it when
 * it runs empty. While moreSpecialVehicle is set, ForcedVehicle makes a weighted draw instead and
 * leaves the list untouched.
 */
namespace Torvan;

public partial class TorvanSpawnManager
{
    [NotContent] public List<TruckBehaviour.TrasformType> availableSpecialVehicles = new();
    [NotContent] public int currentSpecialVehiclesIdx;
    [NotContent] public TruckBehaviour.TrasformType lastSpecialVehiclesSpawned = TruckBehaviour.TrasformType.None;
    [NotContent] public TruckBehaviour.TrasformType moreSpecialVehicle = TruckBehaviour.TrasformType.None;

    /// <summary>Refills the cycle with every unlocked special vehicle, shuffled.</summary>
    public void ResetAvailableSpecialVehicles()
    {
        currentSpecialVehiclesIdx = 0;
        availableSpecialVehicles.Clear();
        var unlocks = UnlockingManager.Instance;
        for (int i = 0; i < unlocks.SpecialCarsNumber; i++)
        {
            var vehicle = (TruckBehaviour.TrasformType)i;
            if (!unlocks.IsCarLocked(vehicle)) availableSpecialVehicles.Add(vehicle);
        }
        Suffler.Shuffle(availableSpecialVehicles);
    }

    /// <summary>
    /// The special vehicle the next transport truck carries: each unlocked vehicle once per cycle, or the forced
    /// one by its configured chance. None when no vehicle is unlocked.
    /// </summary>
    public TruckBehaviour.TrasformType GetNextSpecialVehicles()
    {
        int count = availableSpecialVehicles.Count;
        if (count == 0) return TruckBehaviour.TrasformType.None;
        if (moreSpecialVehicle != TruckBehaviour.TrasformType.None) return ForcedVehicle();

        int index = Rng.Shared.Range(0, count);
        if (lastSpecialVehiclesSpawned != TruckBehaviour.TrasformType.None)
        {
            // A repeat can come up only after a refill, since a drawn vehicle leaves the list. The
            // neighbour is taken instead: with 3 entries, index 2 becomes 1. With a single entry,
            // index 0 becomes −1 and is put back to 0 below, so the only vehicle may repeat.
            if (availableSpecialVehicles[index] == lastSpecialVehiclesSpawned) index = index + 1 < count ? index + 1 : index - 1;
            lastSpecialVehiclesSpawned = TruckBehaviour.TrasformType.None;
        }
        if (index < 0) index = 0;
        var result = availableSpecialVehicles[index];
        availableSpecialVehicles.RemoveAt(index);
        lastSpecialVehiclesSpawned = result;
        // Refilled at once rather than on the next draw, because SpawnObject refuses a transport
        // truck while the list is empty.
        if (availableSpecialVehicles.Count == 0) ResetAvailableSpecialVehicles();
        return result;
    }

    private TruckBehaviour.TrasformType ForcedVehicle()
    {
        int count = availableSpecialVehicles.Count;
        // A single entry needs no draw, and returning here keeps count - 1 below from being zero.
        if (count == 1) return availableSpecialVehicles[0];
        float p = TorvanDataLoader.Instance?.GetPercentageForceSpecialVehicle() ?? 0f;
        // The chance left over is shared equally. With p = 70 and 4 vehicles the others get 10
        // each; if the forced one is second, the running sums are 10, 80, 90 and 100, and r = 75
        // picks it.
        float other = (100f - p) / (count - 1);
        float r = Rng.CreateIndependent().Value * 100f;
        float sum = 0f;
        foreach (var vehicle in availableSpecialVehicles)
        {
            sum += vehicle == moreSpecialVehicle ? p : other;
            if (r < sum) return vehicle;
        }
        return availableSpecialVehicles[0];
    }

    /// <summary>Whether a transport truck could carry anything now.</summary>
    public bool HasSpecialVehicles => availableSpecialVehicles.Count > 0;

    /// <summary>Forces a vehicle (a special-vehicle index, −1 for none) by its configured chance.</summary>
    public void MoreSpecialVehiclesActivated(int vehicle) =>
        moreSpecialVehicle = vehicle >= 0 && vehicle < (int)TruckBehaviour.TrasformType.Count ? (TruckBehaviour.TrasformType)vehicle : TruckBehaviour.TrasformType.None;

    public void ResetSpecialVehiclesActivated() => moreSpecialVehicle = TruckBehaviour.TrasformType.None;
}
