namespace Torvan.Content;

/// <summary>
/// The main scene "scene": the long-lived game services. The configuration loader carries the built-in
/// documents; the services are created loader first and economy after the coin service (their run order).
/// </summary>
public static class MainScene
{
    public const string Name = "scene";

    public static void Register() => Scenes.Register(Name, Build);

    /// <summary>The configuration loader with the built-in documents.</summary>
    public static TorvanDataLoader AddDataLoader(SceneBuilder b)
    {
        var loader = b.CreateObject("TorvanDataLoader").AddComponent<TorvanDataLoader>();
        loader.configuration = BuiltInData.Configuration;
        loader.localization = BuiltInData.Localization;
        loader.version = BuiltInData.Version;
        return loader;
    }

    public static void Build(SceneBuilder b) => AddServicesAndInterface(b);

    /// <summary>Everything of the main scene; answers the interface's "UI" object.</summary>
    public static Transform AddServicesAndInterface(SceneBuilder b)
    {
        AddDataLoader(b);

        b.CreateObject("TorvanCoinsService").AddComponent<TorvanCoinsService>();
        b.CreateObject("TorvanEconomy").AddComponent<TorvanEconomy>();
        PlayerDataScene.AddPlayerDataObjects(b);
        ProgressionScene.AddProgressionObjects(b);
        var core = PlayerDataScene.AddCore(b);
        GarageShowcaseContent.Add(b);
        RunContent.Add(b);
        core.fpsText = ShellContent.Add(b);
        ShellContent.AddBackButtonManager(b);
        b.CreateObject("TorvanFBLoginPopupManager").AddComponent<TorvanFBLoginPopupManager>();
        ShellContent.AddGarageLight(b);
        RewardsContent.Add(b, core.fpsText.Transform.Parent!);
        ShellContent.AddWheelBadge(core.fpsText.Transform.Parent!);
        ShellContent.LocalizeFixedTexts(core.fpsText.Transform.Parent!);
        FireworksContent.Add(b);
        PortalContent.AddHub(b);
        ShellContent.PlaceInBands(core.fpsText.Transform.Parent!);
        ShellContent.AnchorPageCorners(core.fpsText.Transform.Parent!);
        return core.fpsText.Transform.Parent!;
    }
}
