/*
 * Runs the road-check scene in a headless host for 3600 frames, closes the host and reads the
 * result from the log. The order matters: the location setting goes in before the host is built,
 * and the summary line is looked for only after the close and two more steps.
 */
using Torvan.Content;

namespace Torvan.Tests.Run;

/// <summary>
/// The "road_check" scene drives a location's road headless and reports its counters at quit. With the game's
/// scenes registered it loads the location's environment scene, as a launch does.
/// </summary>
public sealed class RoadCheckTests
{
    /// <summary>
    /// The location "mars" is expected to run as "eu" and to be named in one log line; "us" runs as
    /// itself.
    /// </summary>
    [Theory]
    [InlineData("us", "road_check us: ")]
    [InlineData("mars", "road_check eu: ")]
    public void A_minute_of_driving_builds_a_road_without_fallbacks_and_ends_with_one_summary_line(string location, string summary)
    {
        var settings = new EngineSettings { ["RoadCheckLocation"] = location };
        using var host = new HeadlessHost(settings);
        host.Context.MakeCurrent();
        ContentRegistry.RegisterAll();
        Scenes.Load(RoadCheckScene.Name);
        host.Step(3600);
        var track = NeverendingTrackModified.Instance;
        Assert.NotNull(track);
        Assert.True(track!.BlocksRecycled > 50);
        var status = World.FindByName("Status")!.GetComponent<TextDrawable>()!;
        Assert.Contains("difficulty 100", status.Text);
        host.Close();
        host.Step(2);

        // The filter also accepts "road_check ma", so a summary under the unknown name would break
        // Single or the prefix check.
        var line = Assert.Single(Log.Lines, l => l.Contains("road_check " + location[..2]) || l.Contains(summary));
        Assert.Contains(summary, line);
        Assert.Contains(" 0 fallbacks", line);
        var changes = System.Text.RegularExpressions.Regex.Match(line, @" (\d+) scenery changes");
        Assert.InRange(int.Parse(changes.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), 8, 9);
        Assert.DoesNotContain(Log.Lines, l => l.StartsWith("ERROR"));
        Assert.Equal(location == "mars" ? 1 : 0, Log.Lines.Count(l => l.Contains("RoadCheckLocation 'mars'")));
    }
}
