using Env = Torvan.TorvanEnvironment.Environments;
using AmbientName = Torvan.NeverendingTrackModified.AmbientName;
using Stage = Torvan.AmbientController.StageConfiguration;

namespace Torvan.Content;

/// <summary>
/// What the road content adds under an environment scene's root: the extra pool list on "AdditionalItems",
/// the scenery stages on "Track", and the sky with its drifting cloud band.
/// </summary>
public static class EnvironmentDressing
{
    /// <summary>The location of a scene postfix ("eu", "ny", "us", "as"); Europe for anything else.</summary>
    public static Env LocationOf(string? postfix) => postfix switch
    {
        "ny" => Env.NY,
        "us" => Env.USA,
        "as" => Env.Asia,
        _ => Env.Europe,
    };

    /// <summary>Offset of the sky dome's centre from the camera.</summary>
    public static readonly Vec3 SkyOffset = new(0f, -20f, 0f);

    /// <summary>Three stages per location; neighbouring stages share no scenery and keep one for their length.</summary>
    public static List<Stage> Stages(Env env)
    {
        var (a, b, c, d) = env switch
        {
            Env.NY => (AmbientName.NY_CITY, AmbientName.NY_BRIDGE, AmbientName.NY_TUNNEL, AmbientName.NY_HARBOUR),
            Env.USA => (AmbientName.US_DESERT, AmbientName.US_CANYON, AmbientName.US_SMALLTOWN, AmbientName.US_TUNNEL),
            Env.Asia => (AmbientName.AS_DOWNTOWN, AmbientName.AS_OLDCITY, AmbientName.AS_BRIDGE, AmbientName.AS_TUNNEL),
            _ => (AmbientName.EU_CITY, AmbientName.EU_UPTOWN, AmbientName.EU_TUNNEL, AmbientName.BEACH),
        };
        return new List<Stage>
        {
            new() { ambientIdList = { a }, minDurationInMeters = 1500f, maxDurationInMeters = 2200f },
            new() { ambientIdList = { b, c }, minDurationInMeters = 1000f, maxDurationInMeters = 1600f },
            new() { ambientIdList = { d }, minDurationInMeters = 1200f, maxDurationInMeters = 1800f },
        };
    }

    /// <summary>Adds the road content under an environment root; "Track" is used when present, else made.</summary>
    public static void Dress(SceneObject root, Env env, SoundClip? music)
    {
        var items = Child(root, "AdditionalItems");
        (items.GetComponent<AdditionalPoolElements>() ?? items.AddComponent<AdditionalPoolElements>()).additionalPoolList = RoadContent.EnvironmentPoolList(env);

        var track = Child(root, "Track");
        var ambient = track.GetComponent<AmbientController>() ?? track.AddComponent<AmbientController>();
        ambient.ambientConfigurationList = Stages(env);
        if (music is not null) ambient.ingameMusic = music;

        AddSky(root, env);
    }

    private static SceneObject Child(SceneObject root, string name)
    {
        var found = root.Transform.Find(name);
        return found is not null ? found.SceneObject : root.CreateChild(name);
    }

    private static void AddSky(SceneObject root, Env env)
    {
        RenderSettings.Skybox = RoadArt.Skybox(env);
        var sky = root.CreateChild("Sky");
        var sm = sky.AddComponent<TorvanSkyManager>();
        sm.startOffset = SkyOffset;
        var dome = sky.AddComponent<MeshDrawable>();
        dome.Mesh = RoadArt.Dome(env);
        dome.SharedMaterial = Material.CreateUnlit(Color.White);

        var clouds = sky.CreateChild("Clouds");
        var band = clouds.AddComponent<MeshDrawable>();
        band.Mesh = RoadArt.CloudBand;
        var cloudMaterial = Material.CreateUnlit(Color.White, BlendMode.Alpha);
        cloudMaterial.MainTexture = RoadArt.Clouds;
        band.SharedMaterial = cloudMaterial;
        var shifter = clouds.AddComponent<TextureShifter>();
        shifter.smooth = true;
        shifter.dt = 1f;
        shifter.shift = new Vec2(0.004f, 0f);
    }
}
