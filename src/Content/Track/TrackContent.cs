using static Torvan.NeverendingTrackModified;

namespace Torvan.Content;

/// <summary>
/// The "Track" object of an environment scene: the endless track over the location's four sceneries, and the
/// scenery stages that change them (stage 0 first in every run; adjacent stages share no scenery).
/// </summary>
public static class TrackContent
{
    public const string TrackName = "Track";

    /// <summary>Stage table per location: sceneries of each stage and its length range in metres.</summary>
    private static (AmbientName[] Sceneries, float Min, float Max)[] StagesOf(TorvanEnvironment.Environments location) => location switch
    {
        TorvanEnvironment.Environments.NY => new[]
        {
            (new[] { AmbientName.NY_BRIDGE }, 600f, 900f),
            (new[] { AmbientName.NY_CITY, AmbientName.NY_HARBOUR }, 500f, 800f),
            (new[] { AmbientName.NY_TUNNEL }, 300f, 450f),
        },
        TorvanEnvironment.Environments.USA => new[]
        {
            (new[] { AmbientName.US_DESERT }, 700f, 1000f),
            (new[] { AmbientName.US_CANYON, AmbientName.US_SMALLTOWN }, 500f, 800f),
            (new[] { AmbientName.US_TUNNEL }, 300f, 450f),
        },
        TorvanEnvironment.Environments.Asia => new[]
        {
            (new[] { AmbientName.AS_OLDCITY }, 600f, 900f),
            (new[] { AmbientName.AS_DOWNTOWN, AmbientName.AS_BRIDGE }, 500f, 800f),
            (new[] { AmbientName.AS_TUNNEL }, 300f, 450f),
        },
        _ => new[]
        {
            (new[] { AmbientName.BEACH }, 700f, 1000f),
            (new[] { AmbientName.EU_CITY, AmbientName.EU_UPTOWN }, 500f, 800f),
            (new[] { AmbientName.EU_TUNNEL }, 300f, 450f),
        },
    };

    /// <summary>Makes "Track" under the environment's root, so the environment's broadcasts reach it.</summary>
    public static NeverendingTrackModified AddTrack(SceneBuilder b, Transform environmentRoot, TorvanEnvironment.Environments location)
    {
        var go = b.CreateObject(TrackName, environmentRoot);
        var track = go.AddComponent<NeverendingTrackModified>();
        track.ambientsBlockList = BlockLibrary.For(location)
            .Select(s => new AmbientData { ambientId = s.Ambient, firstAmbientBlock = s.Entry, lastAmbientBlock = s.Exit, blocks = s.Blocks })
            .ToList();
        track.randomSetSize = 5;
        // Blocks are at most 80 m, objects are placed 200 m ahead and the far plane is 300 m: the road's end stays
        // beyond it. A block recycled 20 m behind the car lies behind the camera.
        track.minDistance = 340f;
        track.distForDeletion = 20f;
        track.relaxDeltaTimeMin = 35f;
        track.relaxDeltaTimeMax = 45f;
        track.noRelaxAfterMeters = 2000f;

        var ambience = go.AddComponent<AmbientController>();
        foreach (var (sceneries, min, max) in StagesOf(location))
            ambience.ambientConfigurationList.Add(new AmbientController.StageConfiguration
            {
                ambientIdList = sceneries.ToList(),
                minDurationInMeters = min,
                maxDurationInMeters = max,
                minSingleAmbientDurationInMeters = -1f,
                maxSingleAmbientDurationInMeters = -1f,
            });
        return track;
    }

    /// <summary>The sceneries of the stage table in stage order, for drivers that walk through them.</summary>
    public static AmbientName[] StageOrder(TorvanEnvironment.Environments location) =>
        StagesOf(location).SelectMany(s => s.Sceneries).ToArray();

    public static string Postfix(TorvanEnvironment.Environments location) => location switch
    {
        TorvanEnvironment.Environments.NY => "ny",
        TorvanEnvironment.Environments.USA => "us",
        TorvanEnvironment.Environments.Asia => "as",
        _ => "eu",
    };

    /// <summary>"eu", "ny", "us" or "as" to a location; anything else is none.</summary>
    public static TorvanEnvironment.Environments FromPostfix(string? postfix) => postfix?.Trim().ToLowerInvariant() switch
    {
        "eu" => TorvanEnvironment.Environments.Europe,
        "ny" => TorvanEnvironment.Environments.NY,
        "us" => TorvanEnvironment.Environments.USA,
        "as" => TorvanEnvironment.Environments.Asia,
        _ => TorvanEnvironment.Environments.None,
    };
}
