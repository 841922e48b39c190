/*
 * Gives billboard materials their pictures in one of two ways, chosen by enableTessalySDK. With it
 * off, the listed files are loaded one after another into their materials. With it on, default
 * images go on first, and network pictures come from clients that CreateClients makes, either for
 * copies prepared by PreloadTessalyTextures and later dealt out by AssignMaterials, or for
 * materials that FillMaterialList finds in the scene. Both network routes share one container
 * object and the definition cache, and each new set of clients replaces the previous one.
 */
using System.Collections;
using UVRA;

namespace Ravix.Extras;

/// <summary>Keeps the container of ad-tag clients alive across scene loads.</summary>
public class AdvRootBehaviour : Behaviour
{
    protected override void OnCreate() => World.KeepAcrossLoads(SceneObject);
}

/// <summary>
/// Puts sponsor pictures on the billboards of a level (objects tagged "Sponsor", "Sponsor2" or "Sponsor3"): files
/// from the data folder, built-in default pictures, or pictures from the ad network through one ad-tag client per
/// billboard material.
/// </summary>
public class ExternalTexturesManager : Behaviour
{
    /// <summary>
    /// The member names are themselves the scene tags searched for, through ToString, so renaming
    /// one changes which objects are found.
    /// </summary>
    public enum SponsorTags { Sponsor = 0, Sponsor2 = 1, Sponsor3 = 2 }

    public sealed class ExternalTextureItem
    {
        public string url = "";
        public Material? material;
    }

    public sealed class TessalyImageDefinition
    {
        /// <summary>
        /// Serves as the lookup key: it must equal the width and height of the material's current
        /// texture, written like "256x128".
        /// </summary>
        public string description = "";
        public string baseURL = "";
        public int zoneId;
        public string location = "";
        /// <summary>
        /// How many copies of the source material Prepare makes, each with a client of its own when
        /// a definition matches.
        /// </summary>
        public int billboardMaxNum;
        public Material? sourceMaterial;
    }

    public const string ContainerName = "TessalyObjects";

    public bool enableTessalySDK;
    public bool preloadTessalyADV;
    [NotContent] public SponsorTags[] tagsEnable = Array.Empty<SponsorTags>();
    [NotContent] public Texture2D[] defaultImages = Array.Empty<Texture2D>();
    [NotContent] public List<ExternalTextureItem> texturesList = new();
    [NotContent] public List<TessalyImageDefinition> tessalyImages = new();
    [NotContent] public List<Material>? materialList;
    [NotContent] public Dictionary<string, TessalyImageDefinition>? imgDefinitionCache;
    [NotContent] public SceneObject? parentObj;
    [NotContent] public List<Material>? preparedMaterial;

    /// <summary>Files that loaded, in order, for the scene's log.</summary>
    public event Action<ExternalTextureItem>? FileLoaded;

    protected override void OnFirstFrame() => LoadTextures();

    public void LoadTextures()
    {
        if (enableTessalySDK) InitializeTessalySDK();
        else StartSequence(LoadFiles());
    }

    private IEnumerator LoadFiles()
    {
        foreach (var item in texturesList)
        {
            string? address = Ravix.Core.CoreUtils.GetFullPath(item.url, true);
            // An entry without a resolvable path or a material is skipped, and the rest still
            // load.
            if (address == null || item.material == null) continue;
            var r = Http.GetTexture(address);
            r.MaxBytes = AdTagManager.MaxPictureBytes;
            yield return r;
            var texture = r.Texture;
            // A failed load leaves the material's present texture in place and raises no event.
            if (texture == null) continue;
            item.material.MainTexture = texture;
            FileLoaded?.Invoke(item);
        }
    }

    /// <summary>
    /// Starts with a fresh list and cache, so materials collected before are forgotten and
    /// definitions are looked up again.
    /// </summary>
    public void InitializeTessalySDK()
    {
        materialList = new List<Material>();
        imgDefinitionCache = new Dictionary<string, TessalyImageDefinition>();
        LoadDefaultTextures();
    }

    public void LoadDefaultTextures()
    {
        if (defaultImages.Length == 0)
        {
            if (texturesList.Count > 0) Log.Warn("ExternalTexturesManager: no default images to give the sponsor materials");
            return;
        }
        // Images repeat in turn: with 2 images, 5 entries get 0, 1, 0, 1, 0. An entry without a
        // material still uses up its turn.
        for (int i = 0; i < texturesList.Count; i++)
            if (texturesList[i].material is { } m) m.MainTexture = defaultImages[i % defaultImages.Length];
    }

    /// <summary>With the network off nothing happens; before the start the definition cache is made first.</summary>
    private bool NetworkReady(string call)
    {
        if (!enableTessalySDK)
        {
            Log.Info($"ExternalTexturesManager: {call} with the ad network off does nothing");
            return false;
        }
        imgDefinitionCache ??= new Dictionary<string, TessalyImageDefinition>();
        materialList ??= new List<Material>();
        return true;
    }

    /// <summary>
    /// With preloading on, PreloadTessalyTextures must have filled the prepared list before this
    /// call, or AssignMaterials only warns.
    /// </summary>
    public void OnLevelStarted()
    {
        if (!NetworkReady(nameof(OnLevelStarted))) return;
        if (preloadTessalyADV) AssignMaterials();
        else InitializeTessalySDK();
    }

    public void PreloadTessalyTextures()
    {
        if (!NetworkReady(nameof(PreloadTessalyTextures))) return;
        preparedMaterial = new List<Material>();
        StartSequence(Prepare());
    }

    /// <summary>Whether the last preparation has finished (a frame after its clients were made).</summary>
    public bool PreparationDone { get; private set; }

    private IEnumerator Prepare()
    {
        PreparationDone = false;
        foreach (var d in tessalyImages)
            for (int i = 0; i < d.billboardMaxNum; i++)
            {
                if (d.sourceMaterial == null) continue;
                // Each billboard gets a copy, so a client's picture changes neither the source nor
                // the other copies. Numbering restarts for each definition, so names can repeat.
                preparedMaterial!.Add(new Material(d.sourceMaterial) { Name = "sponsor" + i });
            }
        CreateClients(preparedMaterial!, preloadTessalyADV);
        yield return Wait.EndOfFrame;
        // Says that the clients exist, not that their pictures have arrived: each client fetches
        // in a sequence of its own.
        PreparationDone = true;
    }

    private void CreateClients(List<Material> materials, bool survive)
    {
        // Removing the old container first keeps a single set of clients under this manager.
        if (parentObj != null) World.Destroy(parentObj);
        parentObj = World.CreateObject(ContainerName);
        if (survive) parentObj.AddComponent<AdvRootBehaviour>();
        for (int k = 1; k <= materials.Count; k++)
        {
            var material = materials[k - 1];
            var child = World.CreateObject("Adv" + k, parentObj.Transform);
            var main = material.MainTexture;
            // The size is read before a client replaces the texture, so the picture the material
            // starts with decides its zone.
            string key = main == null ? "" : main.Width + "x" + main.Height;
            var d = GetTessalyImageDefinition(key);
            // Without a definition the child object stays, but without a client, and the material
            // keeps its texture.
            if (d == null) continue;
            var client = child.AddComponent<AdTagManager>();
            // These fields must be set right after the component is added, because the client
            // reads them in its first frame and starts its fetch there. A material given here also
            // stops it from searching its parents for one.
            client.BaseUrl = d.baseURL;
            client.ZoneId = d.zoneId;
            client.Location = d.location;
            client.AdMaterial = material;
        }
    }

    public void AssignMaterials()
    {
        if (preparedMaterial == null || preparedMaterial.Count == 0)
        {
            Log.Warn("ExternalTexturesManager: no prepared materials to deal to the billboards");
            return;
        }
        int index = 0;
        foreach (var tag in tagsEnable)
            foreach (var o in World.FindAllByTag(tag.ToString()))
            {
                var d = o.GetComponent<MeshDrawable>();
                if (d == null) continue;
                // Replaces the drawable's whole material list with one entry. The index runs on
                // across tags, so 3 materials on 5 billboards go out as 0, 1, 2, 0, 1.
                d.SharedMaterials = new Material?[] { preparedMaterial[index] };
                index = (index + 1) % preparedMaterial.Count;
            }
    }

    public void FillMaterialList()
    {
        if (!NetworkReady(nameof(FillMaterialList))) return;
        foreach (var tag in tagsEnable)
            foreach (var o in World.FindAllByTag(tag.ToString()))
            {
                var d = o.GetComponent<MeshDrawable>();
                if (d == null) continue;
                foreach (var m in d.Materials)
                    if (m != null && CheckSponsorMaterial(m.Name)) materialList!.Add(m);
            }
        StartSequence(FillClients());
    }

    private IEnumerator FillClients()
    {
        CreateClients(materialList!, false);
        yield return Wait.EndOfFrame;
    }

    /// <summary>
    /// A prefix is enough, so "board (Instance)" matches a listed material called "board"; case
    /// matters.
    /// </summary>
    public bool CheckSponsorMaterial(string name)
    {
        foreach (var item in texturesList)
            if (item.material != null && name.StartsWith(item.material.Name, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>
    /// The first definition with that key wins and is cached, so later edits to tessalyImages do
    /// not affect a key already found until the cache is renewed. Misses are not cached: each one
    /// searches and warns again.
    /// </summary>
    public TessalyImageDefinition? GetTessalyImageDefinition(string key)
    {
        imgDefinitionCache ??= new Dictionary<string, TessalyImageDefinition>();
        if (imgDefinitionCache.TryGetValue(key, out var cached)) return cached;
        foreach (var d in tessalyImages)
            if (d.description == key)
            {
                imgDefinitionCache[key] = d;
                return d;
            }
        Log.Warn("*** NO TESSALY IMAGE DEFINED FOR " + key);
        return null;
    }
}
