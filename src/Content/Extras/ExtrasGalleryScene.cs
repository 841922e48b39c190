/*
 * Builds the extras gallery in code and wires it together. Register ties the scene name to Build,
 * which first defines the layer and shader programs that later steps look up by name, then creates
 * the sky, sea, box, camera, morpher, conveyor, billboards, probes, poster and sounds. Billboards
 * and Probes are helpers that build their own group of objects and return the behaviour that runs
 * it. ExtrasGalleryController is created last, because it is handed references to what came
 * before, and it then drives the scene frame by frame. Objects placed under LevelRoot share its
 * transform, while the time manager, sky, ocean and camera stand outside it.
 */
using Ravix.Core;
using Ravix.Extras;
using Ravix.ImageEffects;
using UVRA;

namespace Torvan.Content;

/// <summary>
/// The "extras_gallery" check scene: the framework's rendering and scene extras side by side around a floating box
/// (sky, sea, buoyancy, morpher, texture scrolling, billboards, light probes, sounds, the frame-rate label).
/// Reached only with --scene.
/// </summary>
public static class ExtrasGalleryScene
{
    public const string Name = "extras_gallery";
    public const int NoBlurLayer = 16;

    public static void Register() => Scenes.Register(Name, Build);

    public static void Build(SceneBuilder b)
    {
        // The layer name and the programs must be in place before the camera is set up below,
        // since NameToIndex and ShaderProgram.Find look them up there.
        Layers.Define(NoBlurLayer, "NoBlur");
        ExtrasPrograms.RegisterAll();
        RenderSettings.Ambient = new Color(0.4f, 0.42f, 0.48f);

        b.CreateObject("TimeManager").AddComponent<TimeManager>().managefocus = false;
        var levelRoot = b.CreateObject("LevelRoot");
        levelRoot.AddComponent<LevelRoot>();
        var root = levelRoot.Transform;

        var sun = b.CreateObject("Sun", root);
        sun.Transform.Rotation = Quat.Euler(50f, -30f, 0f);
        sun.AddComponent<Light>().Intensity = 1.05f;

        var sky = b.CreateObject("Sky");
        var skyDraw = sky.AddComponent<MeshDrawable>();
        // The radius of 300 has to stay below the camera's far distance of 400, or the dome would
        // be clipped away.
        skyDraw.Mesh = ExtrasArt.InsideOutSphere(300f);
        skyDraw.SharedMaterial = new Material(MaterialKind.Standard, BlendMode.Opaque, false, "ExtrasSky") { MainTexture = ExtrasArt.SkyTexture() };

        var ocean = b.CreateObject("Ocean");
        ocean.AddComponent<OceanBase>();
        var oceanDraw = ocean.AddComponent<MeshDrawable>();
        oceanDraw.Mesh = MeshBuilder.Plane(400f, 400f);
        // Thirty repeats across the plane rely on the ripple texture's Repeat wrap mode, as does
        // the steady scroll the controller sets up on this material.
        var sea = new Material(MaterialKind.Standard, BlendMode.Opaque, true, "ExtrasSea") { MainTexture = ExtrasArt.Ripples(), MainTextureScale = new Vec2(30f, 30f) };
        oceanDraw.SharedMaterial = sea;

        var box = b.CreateObject("BuoyBox", root);
        box.Layer = NoBlurLayer;
        // Starting above the water and tilted by 8 degrees, the box has to drop and come to rest
        // before the controller logs it as settled.
        box.Transform.Position = new Vec3(0f, 2.5f, 0f);
        box.Transform.Rotation = Quat.Euler(8f, 0f, 0f);
        var boxDraw = box.AddComponent<MeshDrawable>();
        boxDraw.Mesh = MeshBuilder.Box(new Vec3(1.6f, 1.0f, 1.6f));
        boxDraw.SharedMaterial = Material.CreateLit(new Color(0.62f, 0.42f, 0.22f));
        box.AddComponent<Body>().Mass = 100f;
        // Same size as the mesh above; change the two together, or the box will collide with a
        // shape other than the one drawn.
        box.AddComponent<BoxCollider>().Size = new Vec3(1.6f, 1.0f, 1.6f);
        var buoyancy = box.AddComponent<Buoyancy>();
        // Four points placed evenly round the centre, 0.2 in from the sides and 0.2 above the
        // bottom face, given half sizes of 0.8 and 0.5. Resizing the box means moving them as
        // well.
        buoyancy.samplePoints = new[] { new Vec3(0.6f, -0.3f, 0.6f), new Vec3(-0.6f, -0.3f, 0.6f), new Vec3(0.6f, -0.3f, -0.6f), new Vec3(-0.6f, -0.3f, -0.6f) };

        var cam = b.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.Far = 400f;
        cam.AddComponent<Listener>();
        var follower = cam.AddComponent<CameraSky>();
        follower.sky = sky.Transform;
        follower.staticHeight = true;
        var dof = cam.AddComponent<DepthOfField>();
        dof.blurShader = ShaderProgram.Find(ExtrasPrograms.SeparableBlur);
        dof.dofShader = ShaderProgram.Find(ExtrasPrograms.DepthOfFieldComposite);
        dof.focalPoint = box.Transform;
        dof.focalSize = 4f;
        // Both camera effects start off, matching the controller's flags, which start false;
        // otherwise the first press of D or B would not change what is seen.
        dof.Enabled = false;
        var blur = cam.AddComponent<MotionBlur>();
        // Layer 16 gives the mask 1 << 16 = 65536, the layer the floating box was put on.
        blur.noBlurMask = 1 << Layers.NameToIndex("NoBlur");
        blur.updateFunction = MotionBlur.UpdateFunction.LateFrame;
        blur.quality = MotionBlur.Quality.Medium;
        blur.Enabled = false;
        var fps = cam.AddComponent<FpsCounter>();

        var morph = b.CreateObject("Morpher", root);
        morph.Transform.Position = new Vec3(-5f, 1.6f, 3f);
        var morphDraw = morph.AddComponent<MeshDrawable>();
        morphDraw.Mesh = ExtrasArt.MorphCube(8, false);
        morphDraw.SharedMaterial = Material.CreateLit(new Color(0.3f, 0.75f, 0.45f));
        var morpher = morph.AddComponent<MeshMorpher>();
        // Made with the same cell count as the cube, so vertex order, triangles and uvs agree: 6
        // faces of 9 × 9 points, 486 in each mesh. A different count here would break that
        // pairing.
        morpher.morphMesh = ExtrasArt.MorphCube(8, true);

        var texShift = b.CreateObject("TexShift", root).AddComponent<TexShiftManager>();
        var conveyor = b.CreateObject("Conveyor", root);
        conveyor.Transform.Position = new Vec3(5f, 0.6f, 3f);
        var conveyorDraw = conveyor.AddComponent<MeshDrawable>();
        conveyorDraw.Mesh = MeshBuilder.Box(new Vec3(4f, 0.3f, 1f));
        var belt = new Material(MaterialKind.Standard, BlendMode.Opaque, false, "ExtrasConveyor") { MainTexture = ExtrasArt.Arrows() };
        conveyorDraw.SharedMaterial = belt;

        Billboards(b, root);
        var probes = Probes(b, root);

        var poster = b.CreateObject("Poster", root);
        // On the far side with the billboards, facing the middle.
        float posterAngle = -120f * MathF.PI / 180f;
        // Sine and cosine of the yaw place the poster 14 units out, at about x = -12.1, z = -7.
        // The rotation below repeats the -120, so change both together.
        poster.Transform.Position = new Vec3(MathF.Sin(posterAngle) * 14f, 2.5f, MathF.Cos(posterAngle) * 14f);
        poster.Transform.Rotation = Quat.Euler(0f, -120f, 0f);
        poster.AddComponent<MeshDrawable>().Mesh = MeshBuilder.Box(new Vec3(3.2f, 1.6f, 0.05f));
        // Sets no material here: the poster's OnCreate finds the MeshDrawable on this same object
        // and gives it the finished picture.
        poster.AddComponent<ExtrasPoster>();

        var sounds = b.CreateObject("Sounds", root);
        var manager = sounds.AddComponent<SoundsManager>();
        var music = ExtrasArt.MusicLoop();
        // The manager and the looping source are given the same clip object. Playback is started
        // later, by the controller's first frame.
        manager.musicClip = music;
        var musicSource = b.CreateObject("Music", sounds.Transform).AddComponent<SoundSource>();
        musicSource.Clip = music;
        musicSource.Loop = true;
        musicSource.Volume = 0.6f;
        // A child of the box, so the sound moves with it. The camera circles about 16.5 units
        // away, between the minimum distance of 2 and the maximum of 30.
        var bell = b.CreateObject("Bell", box.Transform).AddComponent<SoundSource>();
        bell.Clip = ExtrasArt.BellLoop();
        bell.Loop = true;
        bell.Spatial = true;
        bell.MinDistance = 2f;
        bell.MaxDistance = 30f;
        var gulls = b.CreateObject("Gulls", root);
        gulls.Transform.Position = new Vec3(8f, 6f, 10f);
        var random = gulls.AddComponent<RandomSound>();
        random.soundClips = new[] { ExtrasArt.Chirp(1800f, 2600f), ExtrasArt.Chirp(2400f, 1500f), ExtrasArt.Chirp(2000f, 3000f) };
        random.minDistance = 5f;
        random.maxDistance = 25f;
        random.volume = 1f;

        var template = b.CreateObject("AutoTemplate", root);
        template.AddComponent<AutoTemplate>();
        template.AddComponent<AutoTemplateSettings>();

        var controller = b.CreateObject("ExtrasGallery", root).AddComponent<ExtrasGalleryController>();
        controller.cameraObject = cam.Transform;
        controller.box = buoyancy;
        controller.morpher = morpher;
        controller.sky = follower;
        controller.fps = fps;
        controller.depthOfField = dof;
        controller.motionBlur = blur;
        controller.conveyor = belt;
        controller.sea = sea;
        controller.texShift = texShift;
        controller.music = musicSource;
        controller.bell = bell;
        controller.probes = probes;
    }

    /// <summary>
    /// Builds seven boards and the three texture managers that fill them: one from files, one from
    /// the network's zone 3 and one from zone 90. The boards come first because the managers take
    /// their materials from the dictionary the loop fills; a name no board uses would throw there.
    /// </summary>
    private static ExtrasBillboards Billboards(SceneBuilder b, Transform root)
    {
        var ad = ExtrasArt.DefaultSponsor(512, 256);
        var refused = ExtrasArt.DefaultSponsor(256, 256);
        var materials = new Dictionary<string, Material>();
        Material Shared(string name, Texture2D picture)
        {
            // Boards naming the same material get one object, so a new picture on BillboardAd
            // shows on Board1 to Board4 at once. The picture passed with the first board of a name
            // is the one kept.
            if (!materials.TryGetValue(name, out var m))
                materials[name] = m = new Material(MaterialKind.Standard, BlendMode.Opaque, false, name) { MainTexture = picture };
            return m;
        }
        (string name, string material, string tag, Texture2D picture, float angle)[] boards =
        {
            ("Board1", "BillboardAd", "Sponsor2", ad, -204f), ("Board2", "BillboardAd", "Sponsor2", ad, -184f),
            ("Board3", "BillboardAd", "Sponsor2", ad, -164f), ("Board4", "BillboardAd", "Sponsor2", ad, -144f),
            ("Board5", "BillboardFile", "Sponsor", ad, -124f), ("Board6", "BillboardFile2", "Sponsor", ad, -104f),
            ("Board7", "BillboardRefused", "Sponsor3", refused, -84f),
        };
        for (int i = 0; i < boards.Length; i++)
        {
            // The angle step is 20 degrees, and the distance cycles through 25, 30 and 35, so
            // neighbouring boards stand at different depths.
            var (name, material, tag, picture, angle) = boards[i];
            // A fan across the far side of the circle, seen behind the box when the camera has come round (about 12 s in).
            float distance = 25f + (i % 3) * 5f;
            float rad = angle * MathF.PI / 180f;
            // At 12 s the camera has turned 144 degrees and looks along -144, straight at Board4
            // behind the box.
            var o = b.CreateObject(name, root);
            // The tag decides which manager deals with the board, through tagsEnable below, and
            // lets ExtrasBillboards find it for its log line.
            o.Tag = tag;
            o.Transform.Position = new Vec3(MathF.Sin(rad) * distance, 3f, MathF.Cos(rad) * distance);
            // The panel faces the box at the centre.
            o.Transform.Rotation = Quat.Euler(0f, angle, 0f);
            var panel = o.AddComponent<MeshDrawable>();
            panel.Mesh = MeshBuilder.Box(new Vec3(4f, 2f, 0.1f));
            panel.SharedMaterial = Shared(material, picture);
            var post = b.CreateObject(name + " Post", o.Transform);
            // Relative to the board, so the post turns with it. Its centre is at y = 1 and its top
            // at 2.25, overlapping the panel's lower edge at 2, and the 0.1 sets it behind the
            // panel's front.
            post.Transform.LocalPosition = new Vec3(0f, -2f, 0.1f);
            var postDraw = post.AddComponent<MeshDrawable>();
            postDraw.Mesh = MeshBuilder.Box(new Vec3(0.2f, 2.5f, 0.2f));
            postDraw.SharedMaterial = Material.CreateLit(new Color(0.35f, 0.35f, 0.38f));
        }

        // With no ad network configured the local stand-in serves the zones, its host in place of the network's.
        string host = AdTagManager.NetworkHost;
        if (host.Length == 0)
        {
            var server = new LocalAdServer();
            // Zone 3 gets two pictures, and a bundled file that cannot be read becomes an empty
            // array, not null. Zone 90, used by the scene manager below, is given nothing here.
            server.SetZone(3, ContentFiles.Read(ExtrasBillboards.PictureA) ?? Array.Empty<byte>(), ContentFiles.Read(ExtrasBillboards.PictureB) ?? Array.Empty<byte>());
            server.Register();
            host = LocalAdServer.BaseAddress;
        }
        // Uses host as it stands when called, so it may only be called after the choice above has
        // been made.
        ExternalTexturesManager.TessalyImageDefinition Definition(string size, int zone, int count, Material source) =>
            new() { description = size, baseURL = host + AdTagManager.DeliveryPath, zoneId = zone, location = host + "/", billboardMaxNum = count, sourceMaterial = source };

        var files = b.CreateObject("SponsorsFiles", root).AddComponent<ExternalTexturesManager>();
        files.defaultImages = new[] { ad };
        // These are the names ExtrasBillboards writes into the data folder when they are missing;
        // Board5 shows file C and Board6 file A.
        files.texturesList.Add(new() { url = ExtrasBillboards.FileC, material = materials["BillboardFile"] });
        files.texturesList.Add(new() { url = ExtrasBillboards.FileA, material = materials["BillboardFile2"] });

        var network = b.CreateObject("SponsorsNetwork", root).AddComponent<ExternalTexturesManager>();
        network.enableTessalySDK = true;
        network.preloadTessalyADV = true;
        network.defaultImages = new[] { ad };
        // Has to match the tag on Board1 to Board4. ExtrasBillboards preloads this manager, waits
        // for PreparationDone, and calls OnLevelStarted on a later frame.
        network.tagsEnable = new[] { ExternalTexturesManager.SponsorTags.Sponsor2 };
        network.texturesList.Add(new() { material = materials["BillboardAd"] });
        network.tessalyImages.Add(Definition("512x256", 3, 2, materials["BillboardAd"]));

        var scene = b.CreateObject("SponsorsScene", root).AddComponent<ExternalTexturesManager>();
        scene.enableTessalySDK = true;
        scene.defaultImages = new[] { refused };
        scene.tagsEnable = new[] { ExternalTexturesManager.SponsorTags.Sponsor3 };
        scene.texturesList.Add(new() { material = materials["BillboardRefused"] });
        // Board7 alone uses this material, and its default picture is the square 256 × 256 one.
        // ExtrasBillboards fills this manager's list on the first frame, without the wait the
        // network manager needs.
        scene.tessalyImages.Add(Definition("256x256", 90, 1, materials["BillboardRefused"]));

        var driver = b.CreateObject("Billboards", root).AddComponent<ExtrasBillboards>();
        driver.files = files;
        driver.network = network;
        driver.scene = scene;
        return driver;
    }

    /// <summary>
    /// Places three spheres in a row at z = -7, between the box and the camera's starting point.
    /// With centres 2.2 apart and a radius of 0.8, a gap of 0.6 is left between them.
    /// </summary>
    private static ExtrasProbes Probes(SceneBuilder b, Transform root)
    {
        var group = b.CreateObject("Probes", root);
        group.Transform.Position = new Vec3(0f, 1.5f, -7f);
        var p = group.AddComponent<ExtrasProbes>();
        // The array length and the loop bound must agree, or an entry would stay null or the index
        // would run past the end.
        p.spheres = new MeshDrawable[3];
        for (int i = 0; i < 3; i++)
        {
            var s = b.CreateObject("ProbeSphere" + (i + 1), group.Transform);
            s.Transform.LocalPosition = new Vec3((i - 1) * 2.2f, 0f, 0f);
            var d = s.AddComponent<MeshDrawable>();
            d.Mesh = MeshBuilder.Sphere(0.8f, 24, 16);
            // A new material for each sphere, so a change made to one does not show on the others.
            d.SharedMaterial = new Material(MaterialKind.Standard, BlendMode.Opaque, false, "ExtrasProbeSphere");
            p.spheres[i] = d;
        }
        // Given no position, so it starts at the group's centre; ExtrasProbes receives its
        // Transform below.
        var lamp = b.CreateObject("Lamp", group.Transform);
        var lampDraw = lamp.AddComponent<MeshDrawable>();
        lampDraw.Mesh = MeshBuilder.Sphere(0.15f, 8, 6);
        lampDraw.SharedMaterial = Material.CreateUnlit(new Color(1f, 0.6f, 0.2f));
        p.lamp = lamp.Transform;
        return p;
    }
}
