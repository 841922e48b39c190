namespace Torvan.Content;

/// <summary>
/// The main scene's run objects under the level root: the gameplay managers, the player's car, the camera, the
/// sounds and the light.
/// </summary>
public static class RunContent
{
    public static void Add(SceneBuilder b)
    {
        RenderSettings.Ambient = new Color(0.4f, 0.42f, 0.48f);
        RenderSettings.Skybox = Material.CreateSky(new Color(0.25f, 0.45f, 0.85f), new Color(0.8f, 0.85f, 0.95f), new Color(0.3f, 0.3f, 0.3f));

        var levelRoot = b.CreateObject("LevelRoot");
        levelRoot.AddComponent<LevelRoot>();
        var root = levelRoot.Transform;

        var tiers = new SceneObject[4][];
        // By location index: Europe, Asia, New York (the american cars), USA (the muscle cars).
        for (int i = 0; i < 4; i++) tiers[i] = CarLibrary.Tier(ShellContent.RowLocations[i]);
        AddGameplayManagers(b, root, tiers);

        var player = b.Instantiate(tiers[0][0], root);
        player.Name = TorvanGameplay.PlayerTag;
        player.Tag = TorvanGameplay.PlayerTag;

        var camera = CameraContent.AddMainCamera(b, root, player);
        camera.Transform.Position = new Vec3(0f, 3f, -6f);
        camera.GetComponent<Camera>()!.CullingMask =
            Layers.AllMask & ~(1 << Layers.UI) & ~(1 << GarageShowcaseContent.ShowcaseLayer) & ~(1 << ShellContent.UIBackLayer);

        AddSounds(b, root);

        var light = b.CreateObject("GameLight", root);
        light.Tag = UIRoot.GameLightTag;
        light.Transform.Rotation = Quat.Euler(50f, -30f, 0f);
        light.AddComponent<Light>().Intensity = 1.1f;
    }

    private static void AddGameplayManagers(SceneBuilder b, Transform root, SceneObject[][] tiers)
    {
        var o = b.CreateObject(TorvanGameplay.GameplayManagersTag, root);
        o.Tag = TorvanGameplay.GameplayManagersTag;
        // The order matters: a send to this object reaches the run controller first.
        var gameplay = o.AddComponent<TorvanGameplay>();
        var spawner = o.AddComponent<TorvanSpawnManager>();
        var pool = o.AddComponent<TorvanObjectsPool>();
        // One set of actor templates serves the pools and the special vehicles.
        var actors = PooledTemplates.Current.Actors;
        ActorScene.SetUpEnemies(o.AddComponent<TorvanEnemiesManager>());
        var environment = o.AddComponent<TorvanEnvironment>();
        o.AddComponent<TrackObstaclesManager>();
        o.AddComponent<TorvanTutorialManager>();
        o.AddComponent<TorvanFBFriendsSpawner>();
        o.AddComponent<TorvanSingleRunMissions>();
        b.CreateObject("CheatsManager", root).AddComponent<CheatsManager>();
        RoadContent.ConfigureManagers(spawner, pool, environment);

        gameplay.carsList = new List<SceneObject?> { tiers[0][0] };
        gameplay.carsList.AddRange(actors.SpecialVehicles);
        gameplay.Cars_EU = tiers[0];
        gameplay.Cars_JP = tiers[1];
        gameplay.Cars_NY = tiers[2];
        gameplay.Cars_USA = tiers[3];
        gameplay.blinkCarSound = SoundLibrary.BlinkCar;
        CarLibrary.Effects.SetTrails(gameplay);
#if DEBUG
        gameplay.logIsEnabled = true;
#endif
    }

    private static void AddSounds(SceneBuilder b, Transform root)
    {
        var o = b.CreateObject(TorvanGameplay.SoundsTag, root);
        o.Tag = TorvanGameplay.SoundsTag;
        o.AddComponent<TorvanSoundsManager>();

        var s = o.AddComponent<TorvanSounds>();
        s.ingameMusic = SoundLibrary.IngameMusic("eu");
        s.ingameMusicBadGuys = SoundLibrary.IngameMusicBadGuys;
        s.metersOk = SoundLibrary.MetersOk;
        s.bonusTurbo = SoundLibrary.BonusTurbo;
        s.bonusMoney = SoundLibrary.BonusMoney;
        s.bonusBigMoney = SoundLibrary.BonusBigMoney;
        s.bonusMagnet = SoundLibrary.BonusMagnet;
        s.bonusShield = SoundLibrary.BonusShield;
        s.ramp = SoundLibrary.Ramp;
        s.startBigfoot = SoundLibrary.StartBigfoot;
        s.startTank = SoundLibrary.StartTank;
        s.tankCannon = SoundLibrary.TankCannon;
        s.landing = SoundLibrary.Landing;
        s.landingTank = SoundLibrary.LandingTank;
        s.backToCar = SoundLibrary.BackToCar;
        s.jingleTv = SoundLibrary.JingleTv;
        s.moneyOnAir = SoundLibrary.MoneyOnAir;
        s.ufoTractorBeam = SoundLibrary.UfoTractorBeam;
        s.planeGun = SoundLibrary.PlaneGun;
        s.firetruckSiren = SoundLibrary.FiretruckSiren;
        s.woodHit = SoundLibrary.WoodHit;
        s.wind = SoundLibrary.Wind;
        s.missionCompleted = SoundLibrary.MissionCompleted;
        s.gameSourcesNumber = 10;

        var ui = o.AddComponent<TorvanInterfaceSounds>();
        ui.scroll_car = SoundLibrary.ScrollCar;
        ui.popup = SoundLibrary.Popup;
        ui.buy = SoundLibrary.Buy;
        ui.change_location = SoundLibrary.ChangeLocation;
        ui.counter_star = SoundLibrary.CounterStar;
        ui.counter_coin = SoundLibrary.CounterCoin;
        ui.panel_exit = SoundLibrary.PanelExit;
        ui.panel_enter = SoundLibrary.PanelEnter;
        ui.padlock_open = SoundLibrary.PadlockOpen;
        ui.click = SoundLibrary.Click;
        ui.spin_peg = SoundLibrary.SpinPeg;
        ui.spin_coin = SoundLibrary.SpinCoin;
        ui.spin_powerup = SoundLibrary.SpinPowerup;
        ui.spin_main = SoundLibrary.SpinMain;
        ui.fireworks = SoundLibrary.Fireworks;
        ui.offgameMusic = SoundLibrary.OffgameMusic;
        ui.jinglePos = SoundLibrary.JinglePos;
        ui.jingleNeg = SoundLibrary.JingleNeg;
        ui.hurryUp = SoundLibrary.HurryUp;
        ui.ready = SoundLibrary.Ready;
        ui.go = SoundLibrary.Go;
        ui.swish = SoundLibrary.Swish;
        ui.endingTime = SoundLibrary.EndingTime;
        ui.turboExplosion = SoundLibrary.TurboExplosion;
        ui.checkPointClips = SoundLibrary.CheckPointClips;

        var fx = o.AddComponent<TorvanEffectsSounds>();
        fx.Explosions = SoundLibrary.Explosions;
        fx.fxSourcesNum = 8;
    }
}
