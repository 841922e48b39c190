using System.Globalization;

namespace Torvan;

public partial class PlayerPersistentData
{
    /// <summary>The check setting that gives a new profile that much experience inside its first level.</summary>
    public const string StartExperienceSetting = "StartExperience";

    /// <summary>A new profile starts with "StartExperience" points, kept below the next level; a bad value is one line.</summary>
    private void ApplyStartExperience()
    {
        string value = EngineContext.Current.Settings.Get(StartExperienceSetting, "") ?? "";
        if (value.Length == 0) return;
        if (!long.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long points))
        {
            Log.Warn("StartExperience: \"" + value + "\" is not a whole number; ignored");
            return;
        }
        int threshold = Threshold(playerLevel);
        playerExperiencePoints = (int)Math.Clamp(points, 0L, Math.Max(0, threshold - 1));
    }
}
