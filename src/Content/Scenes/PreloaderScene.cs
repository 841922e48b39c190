using Ravix.Core;

namespace Torvan.Content;

/// <summary>The scene a launch starts on: the time manager and the preloader, which loads the game.</summary>
public static class PreloaderScene
{
    public const string Name = "preloader";

    public static void Register() => Scenes.Register(Name, Build);

    public static void Build(SceneBuilder b)
    {
        var time = b.CreateObject("TimeManager").AddComponent<TimeManager>();
        time.managefocus = false;
        b.CreateObject("Preloader").AddComponent<UIPreloader>();
        PartnerRootStandIn.Place(b);
        var cam = b.CreateObject("PreloaderCamera").AddComponent<Camera>();
        cam.ClearMode = CameraClear.Color;
        cam.BackgroundColor = new Color(0.05f, 0.06f, 0.09f, 1f);
        cam.CullingMask = 0;
    }
}
