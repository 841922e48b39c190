namespace Torvan.Content;

/// <summary>
/// The four environment scenes "scene_eu", "scene_ny", "scene_us" and "scene_as": a root "Root_" + postfix with
/// the extra pool items, "Track" (the endless road with its scenery stages) and the sky.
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
        b.CreateObject(TorvanGameplay.AdditionalItemsName, root.Transform);
        var track = TrackContent.AddTrack(b, root.Transform, TrackContent.FromPostfix(postfix));
        track.GetComponent<AmbientController>()!.ingameMusic = SoundLibrary.IngameMusic(postfix);
        EnvironmentDressing.Dress(root, EnvironmentDressing.LocationOf(postfix));
    }
}
