/*
 * Downloads the pictures named by a parsed XML list and lays out one clickable tile per listed
 * game. Initialize starts Build, which reads the feature entry, the numbered game entries and the
 * exit entry in that order, waiting for each picture before the next. Finish then shows and links
 * the feature and exit pictures, and AddToScroller makes the tiles. The steps pass results through
 * fields: textures and sprites are indexed by slot from 1, the game list from 0, so slot k belongs
 * to list entry k - 1.
 */
using System.Collections;
using Ravix.XML;
using System.Globalization;
using EngineLog = Engine.Log;

namespace Torvan;

/// <summary>One game of the XML more-games list.</summary>
public sealed class MoreGameClass
{
    public string marketUrl = "";
    public string gameId = "";
    public string comId = "";
    public string appExtraImageName = "";
    public Texture2D? texture;
    public UiButton? button;
}

/// <summary>
/// The scrolling more-games grid fed by an XML list: a feature picture, an exit picture and one tile per listed
/// game, each opening the game's store page. A document that lacks an element or attribute stops the build at that
/// step and keeps what was made (one line).
/// </summary>
public class MoreGame2017 : Behaviour
{
    public const int MinSlots = 1, MaxSlots = 33;
    public const float PortraitRow = 430f, LandscapeRow = 340f, TileStep = 320f, LandscapeColumn = 402f;

    [ThreadStatic] public static MoreGame2017? instance;

    /// <summary>
    /// Counts one more than the tiles, because slot 0 is never filled: 5 gives tiles 1 to 4.
    /// </summary>
    public int noOfMoreGames = 5;
    public List<MoreGameClass> moreGamesList = new();
    public TextureHolder?[] moreGamesTextues = Array.Empty<TextureHolder?>();
    public Sprite?[] moreGameSprite = Array.Empty<Sprite?>();
    public SceneObject? GuiTextuerHolder;
    public TextureHolder? featureTexture, exitTexture;
    public string featureMarketUrl = "", exitMarketUrl = "";
    public string images_Link = "";
    public string market_Link = "market://details?id=";
    public string url = "";
    public UiButton? featureSprite, exitSprite;
    public bool isFeaturePicReady, isExitPicReady, isMoreGameReady;
    public UiRect? ContentScorller;
    public SceneObject? MObj;
    public SceneObject? ParentObj;
    public bool isPortrait;
    public int moreGameStartingIndex = 1;

    /// <summary>The tiles made by the last build, in slot order.</summary>
    public readonly List<SceneObject> tiles = new();

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        // A newer grid may already have taken the field, so only the current holder clears it.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void Initialize(XMLNode xmlDoc)
    {
        World.KeepAcrossLoads(SceneObject.Transform.Root.SceneObject);
        // Build only appends to this list, so a second document's games would otherwise follow the
        // first's and land in the wrong slots.
        moreGamesList = new List<MoreGameClass>();
        if (images_Link.Length == 0) images_Link = PromotionPictures.PictureFolder();
        StartSequence(Build(xmlDoc), nameof(Build));
    }

    public IEnumerator CreateMoreGamesStuff()
    {
        if (moreGamesList.Count == 0) yield break;
        var game = moreGamesList[0];
        var holder = TextureHolder.Make(GuiTextuerHolder, SceneObject);
        string name = game.gameId + game.appExtraImageName + ".jpg";
        yield return PromotionPictures.Fetch(PromotionPictures.Address(images_Link, name, game.gameId, game.appExtraImageName, ".jpg"), name, holder);
    }

    public void OpenUrl(string address) => JAllCalls.OpenAddress(address);

    private IEnumerator Build(XMLNode doc)
    {
        // The old tiles go before anything is checked, so even a list with an unusable count
        // leaves none behind.
        foreach (var old in tiles) World.Destroy(old);
        tiles.Clear();
        var root = doc["GameName"];
        var noof = root?["noof"]?.GetAttributeAsString("noof");
        // Digits with an optional sign pass, spaces do not; a value here also proves that root
        // exists, which the later root! relies on.
        if (noof is null || !int.TryParse(noof, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
        {
            Stop("noof");
            yield break;
        }
        // Bounds the number of downloads and the array sizes: 40 becomes 33, while 0 or -3 becomes
        // 1, which gives no game tiles.
        if (n < MinSlots || n > MaxSlots)
        {
            EngineLog.Warn("Promotion: the more-games list's slot count " + n.ToString(CultureInfo.InvariantCulture) + " was clamped");
            n = Math.Clamp(n, MinSlots, MaxSlots);
        }
        noOfMoreGames = n;

        // Without the feature entry the build ends before Finish, so no picture is shown and no
        // tile made.
        if (!TryReadGame(root!, "featureimage", out var feature)) { Stop("featureimage"); yield break; }
        featureMarketUrl = feature.marketUrl;
        featureTexture = TextureHolder.Make(GuiTextuerHolder, SceneObject);
        yield return FetchPicture(feature, featureTexture);

        moreGamesTextues = new TextureHolder?[n];
        moreGameSprite = new Sprite?[n];
        for (int i = 1; i < n; i++)
        {
            string tag = "mg" + i.ToString(CultureInfo.InvariantCulture);
            // Finish still runs with the games read so far: if mg3 is missing from a count of 5,
            // tiles 1 and 2 are made and the exit entry is not read.
            if (!TryReadGame(root!, tag, out var game)) { Stop(tag); Finish(); yield break; }
            var holder = TextureHolder.Make(GuiTextuerHolder, SceneObject);
            moreGamesTextues[i] = holder;
            yield return FetchPicture(game, holder);
            // A failed download leaves null here, yet the game is still added; skipping it would
            // move later games to the wrong slot.
            game.texture = holder.texture;
            moreGamesList.Add(game);
        }

        if (!TryReadGame(root!, "exitpic", out var exit)) { Stop("exitpic"); Finish(); yield break; }
        exitMarketUrl = exit.marketUrl;
        exitTexture = TextureHolder.Make(GuiTextuerHolder, SceneObject);
        yield return FetchPicture(exit, exitTexture);
        Finish();
    }

    private void Finish()
    {
        if (featureTexture is not null)
        {
            isFeaturePicReady = true;
            JMoreGameList.Show(featureSprite, PromotionPictures.MakeSprite(featureTexture));
            PromotionPictures.Bind(featureSprite, featureMarketUrl, "grid feature");
        }
        if (exitTexture is not null)
        {
            isExitPicReady = true;
            JMoreGameList.Show(exitSprite, PromotionPictures.MakeSprite(exitTexture));
            PromotionPictures.Bind(exitSprite, exitMarketUrl, "grid exit");
        }
        AddToScroller();
    }

    /// <summary>Lays the tiles out under the scroll content, slot 1 at the template's place.</summary>
    public void AddToScroller()
    {
        int n = noOfMoreGames;
        if (ContentScorller != null)
        {
            // With n = 5, portrait gives 5 * 430 = 2150; landscape divides whole numbers, so 2 *
            // 340 + 340 = 1020.
            float height = isPortrait ? n * PortraitRow : (n / 2) * LandscapeRow + LandscapeRow;
            ContentScorller.SizeDelta = new Vec2(0f, height);
        }
        foreach (var old in tiles) World.Destroy(old);
        tiles.Clear();
        var templateRect = MObj?.GetComponent<UiRect>();
        var parent = MObj?.Transform.Parent?.SceneObject;
        if (MObj is null || templateRect is null || parent is null) return;
        UiRect? previous = null;
        // The list can hold fewer than n - 1 games after an early stop, hence the second bound.
        for (int k = 1; k < n && k - 1 < moreGamesList.Count; k++)
        {
            var tile = World.Instantiate(MObj, parent.Transform);
            tile.Name = "MoreGame" + k.ToString(CultureInfo.InvariantCulture);
            tile.SetActive(true);
            var rect = tile.GetComponent<UiRect>()!;
            rect.AnchoredPosition = templateRect.AnchoredPosition;
            tiles.Add(tile);
            // The array is empty until Build has sized it, hence the length test; a tile without a
            // picture keeps its place but gets no link here.
            var sprite = PromotionPictures.MakeSprite(k < moreGamesTextues.Length ? moreGamesTextues[k] : null);
            if (sprite is not null)
            {
                moreGameSprite[k] = sprite;
                var game = moreGamesList[k - 1];
                // A child named Pic takes the picture and the click; without that child or its
                // button the tile's own button serves.
                var pic = tile.Transform.Find("Pic")?.SceneObject.GetComponent<UiButton>() ?? tile.GetComponent<UiButton>();
                JMoreGameList.Show(pic, sprite);
                PromotionPictures.Bind(pic, game.marketUrl, game.gameId);
                if (k == 1 && SmallAd2017.instance is { canShow: false } tileAd) tileAd.SetPics(sprite, game.marketUrl);
                isMoreGameReady = true;
            }
            if (previous is not null)
            {
                // With the template at (0, 0), landscape puts tiles 1 to 4 at (0, 0), (402, 0),
                // (0, -320) and (402, -320): even slots go right on the same row, odd ones start a
                // new row. Portrait puts each tile 320 below the last.
                var p = previous.AnchoredPosition;
                rect.AnchoredPosition = isPortrait ? new Vec2(p.X, p.Y - TileStep)
                    : k % 2 == 0 ? new Vec2(templateRect.AnchoredPosition.X + LandscapeColumn, p.Y)
                    : new Vec2(templateRect.AnchoredPosition.X, p.Y - TileStep);
            }
            previous = rect;
        }
        if (ParentObj is not null && ContentScorller is not null) ParentObj.Transform.SetParent(ContentScorller.Transform, false);
    }

    private IEnumerator FetchPicture(MoreGameClass game, TextureHolder holder)
    {
        // Id abc with extra _1 gives the name abc_1.jpg; Address returns null for an unsafe id,
        // and Fetch then ends with the holder empty.
        string name = game.gameId + game.appExtraImageName + ".jpg";
        yield return PromotionPictures.Fetch(PromotionPictures.Address(images_Link, name, game.gameId, game.appExtraImageName, ".jpg"), name, holder);
    }

    /// <summary>Reads one game element; false when the element or one of its four attributes is missing.</summary>
    private bool TryReadGame(XMLNode root, string tag, out MoreGameClass game)
    {
        game = new MoreGameClass();
        var e = root[tag];
        // appName must be present but its value is not kept; the other three may be empty, since
        // only null is refused.
        if (e is null || !e.HasAttribute("appName")) return false;
        string? appId = e.GetAttributeAsString("appId"), comId = e.GetAttributeAsString("comId"), extra = e.GetAttributeAsString("appextraname");
        if (appId is null || comId is null || extra is null) return false;
        game.gameId = appId;
        game.comId = comId;
        game.appExtraImageName = extra;
        // The store link is built from ids only when both are plain ids; otherwise the tile gets no link.
        game.marketUrl = PromotionPictures.IsSafeId(comId) && PromotionPictures.IsSafeId(appId) ? market_Link + comId + appId : "";
        return true;
    }

    /// <summary>
    /// Only logs; the caller must end the sequence itself.
    /// </summary>
    private static void Stop(string step) =>
        EngineLog.Warn("Promotion: the more-games list stops at \"" + TorvanDataLoader.Printable(step, 64) + "\" (missing or not valid)");
}
