namespace Torvan.Content;

/// <summary>Registers the game's scenes with the engine and names the one a launch starts on.</summary>
public static class ContentRegistry
{
    /// <summary>The small scene that exercises the engine layer on its own.</summary>
    public const string EngineCheck = EngineCheckScene.Name;

    /// <summary>The scene a launch loads unless another is asked for.</summary>
    public const string FirstScene = SplashScene.Name;

    /// <summary>Registers every scene by name. Safe to call more than once.</summary>
    public static void RegisterAll()
    {
        Scenes.Register(EngineCheck, EngineCheckScene.Build);
        MainScene.Register();
        PreloaderScene.Register();
        SplashScene.Register();
        SignInScene.Register();
        MenuScene.Register();
        EnvironmentScenes.Register();
        UiGalleryScene.Register();
        HudGalleryScene.Register();
        CarCheckScene.Register();
        ActorsGalleryScene.Register();
        VehicleCheckScene.Register();
        CircuitRaceScene.Register();
        PortalCheckScene.Register();
        RoadCheckScene.Register();
        ExtrasGalleryScene.Register();
        RewardsGalleryScene.Register();
        ResultsGalleryScene.Register();
        LegacyGalleryScene.Register();
        PromotionGalleryScene.Register();
    }
}
