using Ravix.Core;

namespace Torvan.Content;

/// <summary>
/// The scene "preloader": the time manager's object with the preloader, and under it "Loader", a dark screen
/// with a progress bar seen by its own camera. The bar's clip "LoaderProgress" scales the fill from 0 to 1.
/// </summary>
public static class PreloaderScene
{
    public const string Name = "preloader";
    public const string LoaderClipName = "LoaderProgress";
    /// <summary>A layer only the loader's camera draws.</summary>
    public const int LoaderLayer = 12;

    private const float BarWidth = 4f, BarHeight = 0.18f;

    public static void Register()
    {
        Layers.Define(LoaderLayer, "Loader");
        Scenes.Register(Name, Build);
    }

    public static void Build(SceneBuilder b)
    {
        var timeObject = b.CreateObject("TimeManager");
        timeObject.AddComponent<TimeManager>().managefocus = false;
        var preloader = timeObject.AddComponent<UIPreloader>();
        preloader.sceneToLoad = UIPreloader.MainSceneName;
        preloader.pageToLoad = UIRoot.StartPageName;

        var loader = timeObject.CreateChild(UIPreloader.LoaderObjectName);
        loader.Layer = LoaderLayer;
        loader.Transform.LocalPosition = new Vec3(0f, -100f, 0f);
        var cam = loader.CreateChild("LoaderCamera");
        cam.Transform.LocalPosition = new Vec3(0f, 0f, -10f);
        var camera = cam.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 1f;
        camera.ClearMode = CameraClear.Color;
        camera.BackgroundColor = new Color(0.05f, 0.06f, 0.09f, 1f);
        camera.CullingMask = 1 << LoaderLayer;
        camera.Depth = -10f;

        var block = UiBuilder.WhiteSquare();
        Block(loader, "Backdrop", new Vec3(0f, 0f, 1f), new Vec3(6f, 2.4f, 1f), block, new Color(0.09f, 0.1f, 0.15f, 1f), 0);
        Block(loader, "BarFrame", new Vec3(0f, -0.5f, 0.5f), new Vec3(BarWidth + 0.06f, BarHeight + 0.06f, 1f), block, new Color(0.3f, 0.32f, 0.4f, 1f), 1);
        // The fill grows from the bar's left end: its pivot object sits there and the clip scales it on x.
        var fillPivot = loader.CreateChild("BarFill");
        fillPivot.Layer = LoaderLayer;
        fillPivot.Transform.LocalPosition = new Vec3(-BarWidth / 2f, -0.5f, 0.4f);
        fillPivot.Transform.LocalScale = new Vec3(0f, 1f, 1f);
        Block(fillPivot, "Fill", new Vec3(BarWidth / 2f, 0f, 0f), new Vec3(BarWidth, BarHeight, 1f), block, new Color(0.95f, 0.62f, 0.12f, 1f), 2);

        var player = loader.AddComponent<ClipPlayer>();
        player.PlayAutomatically = false;
        var clip = new Clip(LoaderClipName, 1f, WrapMode.ClampForever);
        clip.SetCurve<Transform>("BarFill", "LocalScale.X", new Curve(new Keyframe(0f, 0f), new Keyframe(1f, 1f)));
        player.DefaultClip = clip;
        player.AddClip(clip);
        preloader.loader = player;
    }

    private static SceneObject Block(SceneObject parent, string name, Vec3 position, Vec3 scale, Sprite sprite, Color colour, int order)
    {
        var o = parent.CreateChild(name);
        o.Layer = LoaderLayer;
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        var d = o.AddComponent<SpriteDrawable>();
        d.Sprite = sprite;
        d.Color = colour;
        d.SortingOrder = order;
        return o;
    }
}
