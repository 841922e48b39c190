using Env = Torvan.TorvanEnvironment.Environments;

namespace Torvan.Content;

/// <summary>
/// What the road content adds under an environment scene's root: the extra pool list on "AdditionalItems" and
/// the sky with its drifting cloud band.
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

    /// <summary>Adds the road content under an environment root: the location's pool list and its sky.</summary>
    public static void Dress(SceneObject root, Env env)
    {
        var items = Child(root, TorvanGameplay.AdditionalItemsName);
        (items.GetComponent<AdditionalPoolElements>() ?? items.AddComponent<AdditionalPoolElements>()).additionalPoolList = RoadContent.EnvironmentPoolList(env);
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
