/*
 * Builds the UI registries at creation, serves lookups from them and drives the UI each frame.
 * OnCreate has to find the layer first, because fonts initialise against it and batches are added
 * to it. WantedSuffix then decides which device variant of the listed fonts and atlases gets
 * registered, and GetResourceName later puts the matching suffix back on the plain names that
 * callers pass to the lookups. The UI clock joins the time manager on the first frame, and
 * OnDestroyed takes the batches out of the layer and frees the instance slot.
 */
using Ravix.Core;
using Asserts = Ravix.Core.Asserts;
using Ravix.Math;

namespace Ravix.UI;

/// <summary>
/// Ties the legacy overlay UI together: finds the overlay layer, registers the atlases and bitmap fonts that
/// match the simulated device, keeps the registries of batches, fonts and popup holders, routes the pointer to
/// buttons and scrollers once per frame, runs the full-screen fade and forwards the frame and GUI passes to the
/// popup holders and the optional controller. One manager at a time, reached through <see cref="Instance"/>.
/// </summary>
public sealed partial class UIManager_OLD : Behaviour
{
    public enum MultipleResolutionsBehavior { None = 0, MultipleBatches = 1, ScaleToFit = 2 }
    public enum DeviceSim { None = 0, iPhone = 1, iPhoneRetina = 2, iPad = 3, iPadRetina = 4 }
    public enum ScreenOrientation { Portrait = 1, PortraitUpsideDown = 2, LandscapeLeft = 3, LandscapeRight = 4 }

    public const string FadeBatchName = "Fade";

    private readonly record struct DeviceDesc(int ShortSide, int LongSide, float Dpi, string Suffix);

    /// <summary>
    /// Indexed by the numeric value of DeviceSim, so both must keep the same order, and a new
    /// device needs a row here and a case in WantedSuffix. Row 0 has zero sizes and a null suffix:
    /// GetDeviceSimScaling returns before dividing by it, and appending null leaves a name
    /// unchanged.
    /// </summary>
    private static readonly DeviceDesc[] Devices =
    {
        default,
        new(320, 480, 163, ""),
        new(640, 960, 326, "@x2"),
        new(768, 1024, 132, "@ipad"),
        new(1536, 2048, 264, "@ipadx2"),
    };

    /// <summary>
    /// These statics are per thread, so a manager or a custom screen rectangle set on one thread is
    /// not seen from another.
    /// </summary>
    [ThreadStatic] private static UIManager_OLD? instance;
    [ThreadStatic] private static bool useCustomScreenRect;
    [ThreadStatic] private static Rect customScreenRect;

    public BitmapFont[] _fonts = Array.Empty<BitmapFont>();
    public UIAtlas[] _batches = Array.Empty<UIAtlas>();
    public UIController? controller;
    public MultipleResolutionsBehavior multipleResBehavior = MultipleResolutionsBehavior.None;
    public DeviceSim deviceSim = DeviceSim.None;
    public ScreenOrientation deviceSimOrientation = ScreenOrientation.LandscapeLeft;
    public bool dontDestroyOnLoad = true;
    public bool iphoneOnly = true;
    /// <summary>
    /// Holds full resource names, suffix included: with "Title" and "Title@x2" listed, a given
    /// setup loads just the one whose suffix matches.
    /// </summary>
    public string[] resourceFonts = Array.Empty<string>();
    public string[] resourceBatches = Array.Empty<string>();

    /// <summary>
    /// Keeps the atlases loaded from resources so that FindCut can search their cuts; the batches
    /// dictionary holds drawing batches, not cuts.
    /// </summary>
    private readonly List<UIAtlas> loadedBatches = new();
    private OverlaysLayer? layer;
    private readonly Dictionary<string, OverlaysBatch> batches = new();
    private readonly Dictionary<string, BitmapFont> fonts = new();
    private readonly Dictionary<string, PopupsHolder> holders = new();
    // The holders again in registration order, so the frame passes walk them by index (a callback may add one).
    private readonly List<PopupsHolder> holderList = new();
    private TimeSource? uiTimeSource;
    /// <summary>
    /// True once the time manager has taken the UI clock; until then UiStep falls back to the real
    /// step, as the clock's own delta would not advance.
    /// </summary>
    private bool timeSourceAdded;

    /// <summary>
    /// A destroyed manager reads as null even while the field still refers to it.
    /// </summary>
    public static UIManager_OLD? Instance => instance is { IsDestroyed: false } live ? live : null;

    public static float screenWidth => useCustomScreenRect ? customScreenRect.Width : Screen.Width;
    public static float screenHeight => useCustomScreenRect ? customScreenRect.Height : Screen.Height;
    public static bool UsesCustomScreenRect => useCustomScreenRect;
    public static Rect CustomScreenRect => customScreenRect;

    public static void SetCustomScreenRect(int x, int y, int width, int height)
    {
        customScreenRect = new Rect(x, y, width, height);
        useCustomScreenRect = true;
    }

    /// <summary>
    /// Leaves the stored rectangle in place, so CustomScreenRect still returns the old one; check
    /// UsesCustomScreenRect before relying on it.
    /// </summary>
    public static void SetNativeScreenRect() => useCustomScreenRect = false;

    public int InputLayer { get => inputLayer; set => inputLayer = value; }
    public TimeSource? TimeSource => uiTimeSource;
    public OverlaysLayer? GetOverlaysLayer() => layer;
    public IReadOnlyDictionary<string, OverlaysBatch> Batches => batches;

    protected override void OnCreate()
    {
        // Checked before the assignment below, after which Instance would find this manager
        // itself.
        Asserts.Assert(Instance is null, "a second legacy UI manager");
        instance = this;
        // Drops a controller assigned before creation; it has to be set afterwards to receive
        // updates.
        controller = null;

        layer = World.FindFirst<OverlaysLayer>();
        if (layer is null) Log.Once("legacy-ui.no-layer", "Legacy UI: the scene has no overlay layer; nothing is drawn");
        else layer.Initialize(dontDestroyOnLoad);

        string? wanted = WantedSuffix();
        foreach (var font in _fonts)
            if (font is not null && Matches(font.Name, wanted)) InitializeAndRegister(font);
        foreach (var name in resourceFonts)
        {
            if (!Matches(name, wanted)) continue;
            if (Resources.Has(name) && Resources.Find<BitmapFont>(name) is { } font) InitializeAndRegister(font);
            else Log.Once("legacy-ui.font-resource." + name, $"Legacy UI: no font resource '{name}'; skipped");
        }
        foreach (var atlas in _batches)
            if (atlas is not null && Matches(atlas.Name, wanted)) RegisterBatch(atlas.Name, atlas.capacity, atlas.atlas);
        foreach (var name in resourceBatches)
        {
            if (!Matches(name, wanted)) continue;
            if (Resources.Has(name) && Resources.Find<UIAtlas>(name) is { } atlas)
            {
                // Added before registration, so its cuts can be found even when there is no layer
                // and RegisterBatch returns null.
                loadedBatches.Add(atlas);
                RegisterBatch(atlas.Name, atlas.capacity, atlas.atlas);
            }
            else Log.Once("legacy-ui.atlas-resource." + name, $"Legacy UI: no atlas resource '{name}'; skipped");
        }
        CreateFadeOverlay();
    }

    private void InitializeAndRegister(BitmapFont font)
    {
        // Without a layer the font is still registered but stays uninitialised, so HasFont can be
        // true while nothing is drawn.
        if (layer is not null) font.Initialize(layer);
        RegisterFont(font.fontName, font);
    }

    protected override void OnFirstFrame()
    {
        uiTimeSource = new TimeSource();
        uiTimeSource.Reset();
        if (TimeManager.Instance is { } time) { time.AddSource(uiTimeSource); timeSourceAdded = true; }
    }

    /// <summary>The step of the UI clock; without a time manager to advance it, the engine's real step.</summary>
    private float UiStep => timeSourceAdded && uiTimeSource is not null ? uiTimeSource.DeltaTime : Time.RealDelta;

    // ------------------------------------------------------------------ resolutions

    private string? WantedSuffix()
    {
        if (multipleResBehavior == MultipleResolutionsBehavior.MultipleBatches)
        {
            Asserts.Assert(false, "MultipleResolutionsBehavior.MultipleBatches == multipleResBehavior");
            return null;
        }
        // Null selects names without a suffix, not all names: outside ScaleToFit, "Hud" is
        // registered and "Hud@x2" is passed over. The plain iPhone and no simulated device also
        // end in null.
        if (multipleResBehavior != MultipleResolutionsBehavior.ScaleToFit) return null;
        return deviceSim switch
        {
            DeviceSim.iPhoneRetina => "x2",
            DeviceSim.iPad => "ipad",
            DeviceSim.iPadRetina => "ipadx2",
            _ => null,
        };
    }

    /// <summary>The text after the last "@" of a name, when that "@" is not its first character; else none.</summary>
    public static string? SuffixOf(string name)
    {
        int at = name.LastIndexOf('@');
        return at > 0 ? name[(at + 1)..] : null;
    }

    private static bool Matches(string name, string? wanted) => name is not null && SuffixOf(name) == wanted;

    /// <summary>
    /// Turns a plain name into the registered one: with ScaleToFit and iPad, "Hud" becomes
    /// "Hud@ipad". A null result makes HasBatch and HasFont answer false and GetFont throw.
    /// </summary>
    public string? GetResourceName(string baseName)
    {
        switch (multipleResBehavior)
        {
            case MultipleResolutionsBehavior.MultipleBatches:
                Asserts.Assert(false, "MultipleResolutionsBehavior.MultipleBatches == multipleResBehavior");
                return null;
            case MultipleResolutionsBehavior.ScaleToFit:
                return baseName + Devices[(int)deviceSim].Suffix;
            default:
                return baseName;
        }
    }

    public float GetDeviceSimDpi() => deviceSim == DeviceSim.None ? Screen.Dpi : Devices[(int)deviceSim].Dpi;

    public float GetDeviceSimScreenMaxSize() =>
        deviceSim == DeviceSim.None ? MathF.Max(screenWidth, screenHeight) : Devices[(int)deviceSim].LongSide;

    public void GetDeviceSimScaling(out float sx, out float sy)
    {
        if (deviceSim == DeviceSim.None) { sx = sy = 1f; return; }
        var d = Devices[(int)deviceSim];
        // The table stores short and long sides, so orientation decides which one is the width. An
        // iPhone in landscape is 480 by 320, and a 960 by 640 screen gives 2 and 2; the axes are
        // scaled separately and may differ.
        bool portrait = deviceSimOrientation is ScreenOrientation.Portrait or ScreenOrientation.PortraitUpsideDown;
        sx = screenWidth / (portrait ? d.ShortSide : d.LongSide);
        sy = screenHeight / (portrait ? d.LongSide : d.ShortSide);
    }

    // ------------------------------------------------------------------ batches, cuts and fonts

    public OverlaysBatch? RegisterBatch(string name, int capacity, string textureName, int insertIndex = -1, RavixMatrix4x4? transform = null)
    {
        var texture = Resources.Has(textureName) ? Resources.Find<Texture2D>(textureName) : null;
        return RegisterBatch(name, capacity, texture, insertIndex, transform);
    }

    /// <summary>Adds a batch to the layer (at the end, or at insertIndex) under a name; a repeated name throws.</summary>
    public OverlaysBatch? RegisterBatch(string name, int capacity, Texture2D? texture, int insertIndex = -1, RavixMatrix4x4? transform = null)
    {
        // Tested before the layer, so a repeated name throws wherever the first one was stored;
        // without a layer nothing is stored and each call returns null.
        if (batches.ContainsKey(name)) throw new InvalidOperationException($"Legacy UI: a batch named '{name}' is already registered");
        if (layer is null) return null;
        if (texture is null)
        {
            Log.Once("legacy-ui.batch-texture." + name, $"Legacy UI: batch '{name}' has no texture; it draws white");
            texture = Texture2D.White;
        }
        var t = transform ?? RavixMatrix4x4.identity;
        var batch = insertIndex < 0 ? layer.AddBatch(capacity, texture, t) : layer.InsertBatch(capacity, texture, t, insertIndex);
        batch.Name = name;
        batches.Add(name, batch);
        // Smooths the texture once it is drawn at other than its own scale. For iPhoneRetina in
        // landscape, a 1024 by 768 screen gives about 1.07 and 1.2, so the filter changes; at 960
        // by 640 both are 1 and it stays. The filter is set on the texture object itself, so other
        // users of that object see it too, and the shared white fallback is left out.
        if (multipleResBehavior == MultipleResolutionsBehavior.ScaleToFit && texture != Texture2D.White)
        {
            GetDeviceSimScaling(out float sx, out float sy);
            if (MathF.Abs(1f - sx) > RavixMath.Epsilon || MathF.Abs(1f - sy) > RavixMath.Epsilon) texture.FilterMode = FilterMode.Bilinear;
        }
        return batch;
    }

    public bool HasBatch(string name) => GetResourceName(name) is { } n && batches.ContainsKey(n);

    public OverlaysBatch? GetBatch(string name) => GetResourceName(name) is { } n && batches.TryGetValue(n, out var b) ? b : null;

    /// <summary>The texture rectangle of a cut: scene atlases first, then loaded ones; unknown gives the zero rectangle.</summary>
    public Rect GetOverlayRect(string batchName, string overlayName)
    {
        if (FindCut(batchName, overlayName, out var rect)) return rect;
        Asserts.Assert(false, $"no overlay '{overlayName}' in batch '{batchName}'");
        Log.Once("legacy-ui.cut." + batchName + "." + overlayName, $"Legacy UI: batch '{batchName}' has no overlay '{overlayName}'");
        return default;
    }

    /// <summary>
    /// Asks without the assert and log entry of GetOverlayRect, so use it to probe for optional
    /// cuts.
    /// </summary>
    public bool HasOverlayRect(string batchName, string overlayName) => FindCut(batchName, overlayName, out _);

    private bool FindCut(string batchName, string overlayName, out Rect rect)
    {
        rect = default;
        if (GetResourceName(batchName) is not { } name) return false;
        // The first atlas of that name wins: if a scene atlas matches but lacks the cut, a loaded
        // atlas of the same name is not searched.
        var atlas = FindAtlas(_batches, name) ?? FindAtlas(loadedBatches, name);
        if (atlas is null) return false;
        foreach (var cut in atlas.cuts)
            if (cut.name == overlayName) { rect = cut.rect; return true; }
        return false;
    }

    private static UIAtlas? FindAtlas(IEnumerable<UIAtlas> atlases, string name)
    {
        foreach (var a in atlases) if (a is not null && a.Name == name) return a;
        return null;
    }

    public void RegisterFont(string name, BitmapFont font)
    {
        // The name is stored exactly as given, while HasFont and GetFont add the device suffix
        // first. Under ScaleToFit with iPad, GetFont("Title") finds a font registered as
        // "Title@ipad", not one registered as "Title".
        if (!fonts.TryAdd(name, font)) throw new InvalidOperationException($"Legacy UI: a font named '{name}' is already registered");
    }

    public bool HasFont(string name) => GetResourceName(name) is { } n && fonts.ContainsKey(n);

    public BitmapFont GetFont(string name) =>
        GetResourceName(name) is { } n && fonts.TryGetValue(n, out var f) ? f : throw new KeyNotFoundException($"Legacy UI: no font named '{name}'");

    // ------------------------------------------------------------------ popup holders

    public PopupsHolder RegisterPopupsHolder(string name)
    {
        if (holders.ContainsKey(name)) throw new InvalidOperationException($"Legacy UI: a popup holder named '{name}' is already registered");
        var holder = new PopupsHolder();
        // The dictionary and the list must hold the same holders: lookups use the first, while the
        // frame passes and destruction walk the second.
        holders.Add(name, holder);
        holderList.Add(holder);
        return holder;
    }

    public bool HasPopupHolder(string name) => holders.ContainsKey(name);

    public PopupsHolder GetPopupHolder(string name) =>
        holders.TryGetValue(name, out var h) ? h : throw new KeyNotFoundException($"Legacy UI: no popup holder named '{name}'");

    // ------------------------------------------------------------------ the frame

    protected override void OnAfterFrame()
    {
        UpdateFade();
        // Count is read again on each turn, so a holder registered by a callback is updated in
        // this same pass.
        for (int i = 0; i < holderList.Count; i++) holderList[i].Update();
        UpdateScrollers();
        UpdateButtons();
        // Runs backwards and checks the index again because an update may shorten the list. If the
        // update at index 2 of three leaves one entry, index 1 is skipped and index 0 still runs.
        for (int i = animatedOverlays.Count - 1; i >= 0; i--)
            if (i < animatedOverlays.Count) animatedOverlays[i].Update();
        controller?.Update();
    }

    protected override void OnGui()
    {
        for (int i = 0; i < holderList.Count; i++) holderList[i].GUIUpdate();
        controller?.GUIUpdate();
    }

    /// <summary>Only a manager kept from an earlier scene re-initialises; the load that built it already did.</summary>
    protected override void OnSceneLoaded(string scene, LoadMode mode)
    {
        if (SceneObject.Scene == KeptScene) OnNewLevelLoaded();
    }

    private const string KeptScene = "KeptAcrossLoads";

    /// <summary>After a load: the kept overlay layer is found and initialised again, adopting its kept batches.</summary>
    public void OnNewLevelLoaded()
    {
        // Only the layer is looked up again; the batches dictionary keeps its entries, which
        // therefore have to belong to the layer found here.
        if (!dontDestroyOnLoad) return;
        layer = World.FindFirst<OverlaysLayer>();
        layer?.Initialize(dontDestroyOnLoad);
    }

    protected override void OnDestroyed()
    {
        if (uiTimeSource is not null) TimeManager.Instance?.RemoveSource(uiTimeSource);
        fonts.Clear();
        // A holder's Destroy must not register another holder, since changing the list during this
        // foreach throws.
        foreach (var holder in holderList) holder.Destroy();
        holders.Clear();
        holderList.Clear();
        // The layer may be destroyed before the manager, and then there is nothing to remove from
        // it. The dictionary is cleared after this loop because the loop reads it.
        if (layer is not null && !layer.IsDestroyed)
            foreach (var batch in batches.Values) layer.RemoveBatch(batch);
        batches.Clear();
        Asserts.Assert(ReferenceEquals(instance, this), "legacy UI manager registration");
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
