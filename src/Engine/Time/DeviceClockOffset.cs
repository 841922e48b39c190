using System.Globalization;

namespace Engine;

/// <summary>
/// The check setting "DeviceClockOffsetHours": the device clock reads as if it had been set that many hours
/// ahead (or back) before the launch. The monotonic counter is not moved.
/// </summary>
public static class DeviceClockOffset
{
    public const string Setting = "DeviceClockOffsetHours";
    /// <summary>Ten years either way.</summary>
    public const double MaxHours = 87_600;

    /// <summary>
    /// The offset in hours; false with a reason when the setting is there but not a finite number within the
    /// range, and false with no reason when it is not set.
    /// </summary>
    public static bool TryRead(EngineSettings settings, out double hours, out string error)
    {
        hours = 0;
        error = "";
        if (settings[Setting] is not { Length: > 0 } text) return false;
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value) || !double.IsFinite(value)
            || Math.Abs(value) > MaxHours)
        {
            error = "Check setting: " + Setting + " must be a number of hours within ±" +
                    MaxHours.ToString("N0", CultureInfo.InvariantCulture) + "; ignored";
            return false;
        }
        hours = value;
        return true;
    }

    public static TimeSpan Of(EngineSettings settings) => TryRead(settings, out double h, out _) ? TimeSpan.FromHours(h) : TimeSpan.Zero;
}
