/*
 * Checks the finished mission texts against the real localization, which the run host loads for
 * the language set in its configuration. Catalogue reads the live manager, so a RunHost must exist
 * before it is called. One test compares exact English lines, and the other applies general rules
 * to the whole catalogue in each language.
 */
using Torvan.Tests.Run;

namespace Torvan.Tests.Progression;

/// <summary>
/// The mission lines a player reads, in every shipped language: the garage's line (what to do, the goal, what
/// with) reads as one sentence, and the run's panel title names the action, not a bare noun.
/// </summary>
public sealed class MissionTextsTests
{
    private static List<TorvanSingleRunMissions.DriverMission> Catalogue()
    {
        var missions = TorvanSingleRunMissions.Instance!;
        return missions.missions.Concat(missions.firstTimeMissions).ToList();
    }

    [Theory]
    [InlineData("dm_des_with_firetruck", "Push away 9 vehicles with the Fire Truck")]
    [InlineData("dm_des_with_bigfoot", "Smash 9 vehicles with the Bigfoot")]
    [InlineData("dm_des_plane_w_lane", "Destroy 4 vehicles in the wrong lane with the Plane")]
    [InlineData("dm_des_ufo_w_lane", "Abduct 4 vehicles in the wrong lane with the UFO")]
    [InlineData("dm_avoid_barriers", "Drive for 3,000 meters without hitting barriers")]
    [InlineData("dm_runleftfor", "Drive for 2,000 meters in the left lane")]
    [InlineData("dm_run_with_bigfoot", "Drive for 600 meters with the Bigfoot")]
    [InlineData("dm_destraff_first", "Destroy 10 traffic cars")]
    public void TheGaragesMissionLineReadsAsOneSentence(string id, string line)
    {
        using var g = new RunHost(configure: s => s["Language"] = "en");
        // Single fails on a missing or doubled id, so a renamed mission shows up as an error. The
        // numbers are first goals, written with a thousands separator.
        Assert.Equal(line, Catalogue().Single(m => m.id == id).description);
    }

    [Theory]
    [InlineData("en")]
    [InlineData("it")]
    public void EveryMissionLineStartsWithItsActionAndDistancesSayTheirUnit(string language)
    {
        using var g = new RunHost(configure: s => s["Language"] = language);
        // Taken from the loaded language, so the unit check below follows the translation.
        string meters = TorvanDataLoader.Instance!.GetLocaleString("meters");
        // Faults are gathered and reported together, so one run lists every bad line of a
        // language.
        var faults = new List<string>();
        foreach (var m in Catalogue())
        {
            if (m.description.Length == 0 || !char.IsUpper(m.description[0])) faults.Add(m.id + " line: " + m.description);
            if (m.MissionPrefix.Length == 0 || !char.IsUpper(m.MissionPrefix[0])) faults.Add(m.id + " run title: " + m.MissionPrefix);
            // The unit must stand as a separate word, inside the line or at its end; "600meters"
            // would be reported.
            if (m.unit == TorvanSingleRunMissions.MissionUnit.Meters && !m.description.Contains(" " + meters + " ", StringComparison.Ordinal)
                && !m.description.EndsWith(" " + meters, StringComparison.Ordinal))
                faults.Add(m.id + " has no unit: " + m.description);
        }
        Assert.True(faults.Count == 0, language + ":\n" + string.Join("\n", faults));
    }
}
