/*
 * Holds the ratio table and applies the current gear's ratio in both directions, to torque on its
 * way out and to shaft speed on its way back to the clutch. Each SetGearRatio recounts the usable
 * gears, and those counts bound both the lookup and ChangeGear.
 */
namespace Ravix.Racing;

/// <summary>Gear ratios by gear number (negative: reverse, 0: neutral) and the gear in use.</summary>
public class Gearbox
{
    public readonly Dictionary<int, float> gearRatios = new();
    public float forwardGears, reverseGears;
    public float shiftDelay;
    public int currentGear;

    public Gearbox(float shiftDelay, int currentGear)
    {
        this.shiftDelay = shiftDelay;
        this.currentGear = currentGear;
    }

    public float ShiftDelay => shiftDelay;
    public int CurrentGear => currentGear;
    public float ForwardGears => forwardGears;
    public float ReverseGears => reverseGears;

    public void Refresh(float shiftDelay) => this.shiftDelay = shiftDelay;

    public void SetGearRatio(int gear, float ratio)
    {
        gearRatios[gear] = ratio;
        // Recounting here lets ratios arrive in any order: after 1 and 3 there is one forward
        // gear, and adding 2 makes it three.
        InitGears();
    }

    /// <summary>Counts the forward and reverse gears that follow on from neutral without a gap.</summary>
    public void InitGears()
    {
        int f = 0;
        while (gearRatios.ContainsKey(f + 1)) f++;
        int r = 0;
        while (gearRatios.ContainsKey(-(r + 1))) r++;
        forwardGears = f;
        reverseGears = r;
    }

    public float GetGearRatio(int gear)
    {
        // A gear beyond a gap counts as out of range and gets ratio 1 even if the table has an
        // entry for it. Gear 0 passes this test, and without its own entry it also yields 1.
        if (gear < -reverseGears || gear > forwardGears) return 1f;
        return gearRatios.TryGetValue(gear, out float r) ? r : 1f;
    }

    public void ChangeGear(int gear)
    {
        // A gear out of range is ignored and the present one stays.
        if (gear >= -reverseGears && gear <= forwardGears) currentGear = gear;
    }

    public float GetTorque(float clutchTorque) => GetGearRatio(currentGear) * clutchTorque;
    public float GetClutchSpeed(float driveShaftSpeed) => GetGearRatio(currentGear) * driveShaftSpeed;
    public float UpdateClutchSpeed(float driveShaftSpeed) => GetGearRatio(currentGear) * driveShaftSpeed;
}
