namespace Torvan.Content;

/// <summary>
/// The four environment scenes "scene_eu", "scene_ny", "scene_us" and "scene_as": a root "Root_" + postfix with
/// the extra pool items, the track and a stand-in road.
/// </summary>
public static class EnvironmentScenes
{
    public static readonly string[] Postfixes = { "eu", "ny", "us", "as" };

    public static void Register()
    {
        foreach (var p in Postfixes)
        {
            string postfix = p;
            Scenes.Register(TorvanGameplay.EnvironmentScenePrefix + postfix, b => Build(b, postfix));
        }
    }

    private static void Build(SceneBuilder b, string postfix)
    {
        var root = b.CreateObject(TorvanGameplay.EnvironmentRootPrefix + postfix);
        b.CreateObject(TorvanGameplay.AdditionalItemsName, root.Transform).AddComponent<AdditionalPoolElements>();
        b.CreateObject("Track", root.Transform).AddComponent<NeverendingTrackModified>();
        var ambience = b.CreateObject("Ambience", root.Transform).AddComponent<AmbientController>();
        ambience.ingameMusic = SoundLibrary.IngameMusic(postfix);
        RoadStandIn.Add(b, root.Transform, postfix);
    }
}
