/*
 * Turns the promotion part of the advert settings into records, downloads their pictures and puts
 * them on buttons that link to the stores. FetchData builds the records and starts three
 * sequences: one each for the feature and exit pictures, and ListSequence for the rest. The single
 * fetches only fill their holders and raise a private done flag; ListSequence waits for both flags
 * and then does all the placing itself. The buttons and icon lists must therefore be assigned
 * before that last step, and the public ready flags are set only there.
 */
using System.Collections;
using System.Globalization;
using EngineLog = Engine.Log;

namespace Torvan;

/// <summary>
/// The promoted games of the advert settings turned into pictures and store links: the feature and exit pictures,
/// the more-games icons, the second exit page and the first picture of the small tile. Runs once, after the settings.
/// </summary>
public class JMoreGameList : Behaviour
{
    public const float ListStartDelay = 2f;

    [ThreadStatic] public static JMoreGameList? instance;

    public int noOfMoreGames = 5;
    public string images_Link = "";
    public JMoreGameClass? fetchedFeatureGame, fetchedExitGame;
    public List<JMoreGameClass> fetchedList = new();
    /// <summary>
    /// After FetchData this is the same list object as fetchedList, not a copy, so a change to
    /// either shows in both.
    /// </summary>
    public List<JMoreGameClass> _UnInstalledList = new();
    public SceneObject? GuiTextuerHolder;
    public TextureHolder? featureTexture, exitTexture;
    public TextureHolder?[] moreGamesTextues = Array.Empty<TextureHolder?>();
    public Sprite?[] moreGameSprite = Array.Empty<Sprite?>();
    public string featureMarketUrl = "", exitMarketUrl = "";
    public bool isFeaturePicReady, isExitPicReady, isMoreGameReady;
    public UiButton? featureSprite, exitSprite;
    public List<UiButton> moreGameIcons = new();
    public List<UiButton> exitPics = new();
    public List<UiButton> downloadPics = new();

    /// <summary>
    /// Raised when a single fetch has ended, with or without a picture, so a failed download cannot
    /// hold up the list. Nothing lowers them again, so a repeated list pass goes straight through
    /// the wait.
    /// </summary>
    private bool featureDone, exitDone;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Builds the records from the advert settings and starts the downloads.</summary>
    public void FetchData()
    {
        var settings = AdsDataHelper.instance;
        // Without settings no sequence starts and the earlier records stay as they were.
        if (settings is null) return;
        images_Link = PromotionPictures.PictureFolder();
        fetchedFeatureGame = JMoreGameClass.From(settings.featureGame);
        StartSequence(FetchSingle(fetchedFeatureGame, "feature.jpg", true), "FetchFeature");
        fetchedExitGame = JMoreGameClass.From(settings.exitGame);
        StartSequence(FetchSingle(fetchedExitGame, "exitpic.jpg", false), "FetchExit");
        noOfMoreGames = settings.moreGameList.Count;
        fetchedList.Clear();
        // Starts at 1, so entry 0 of the settings never becomes a record. With 6 entries
        // noOfMoreGames is 6 while fetchedList holds 5.
        for (int i = 1; i < settings.moreGameList.Count; i++) fetchedList.Add(JMoreGameClass.From(settings.moreGameList[i]));
        _UnInstalledList = fetchedList;
        StartSequence(ListSequence(), nameof(ListSequence));
    }

    public void Initialize() => FetchData();

    public void StarCheckingUnInStallGames()
    {
        _UnInstalledList = fetchedList;
        // Stopped by the name it was started under, so that two passes do not fill
        // moreGamesTextues at the same time.
        StopSequence(nameof(ListSequence));
        StartSequence(ListSequence(), nameof(ListSequence));
    }

    public void OpenUrl(string url) => JAllCalls.OpenAddress(url);

    private IEnumerator FetchSingle(JMoreGameClass game, string suffix, bool feature)
    {
        // The holder and store link are published before the download begins, so a holder that
        // exists may still have no texture.
        var holder = TextureHolder.Make(GuiTextuerHolder, SceneObject);
        if (feature) { featureTexture = holder; featureMarketUrl = game.marketUrl; }
        else { exitTexture = holder; exitMarketUrl = game.marketUrl; }
        string name = game.gameId + suffix;
        string? first = PromotionPictures.Address(images_Link, name, game.gameId, null, suffix);
        // The fallback swaps the suffix for the game's extra image name. It is tried only if the
        // first address could be formed; otherwise both are null.
        string? second = first is null ? null : PromotionPictures.Address(images_Link, name, game.gameId, game.appExtraImageName, ".jpg");
        yield return PromotionPictures.FetchWithFallback(first, second, name, holder);
        if (feature) featureDone = true; else exitDone = true;
    }

    private IEnumerator ListSequence()
    {
        yield return Wait.Seconds(ListStartDelay);
        var list = _UnInstalledList;
        moreGamesTextues = new TextureHolder?[list.Count];
        for (int i = 0; i < list.Count; i++)
        {
            var game = list[i];
            var holder = TextureHolder.Make(GuiTextuerHolder, SceneObject);
            moreGamesTextues[i] = holder;
            string name = game.gameId + game.appExtraImageName + ".jpg";
            // Each fetch is waited for before the next starts, so the list downloads one picture
            // at a time and in order.
            yield return PromotionPictures.Fetch(PromotionPictures.Address(images_Link, name, game.gameId, game.appExtraImageName, ".jpg"), name, holder);
        }
        yield return null;
        yield return null;
        // The single pictures run alongside; the views read all three together.
        while (!featureDone || !exitDone) yield return null;
        SetFeaturePic();
        SetExitPic();
        FillList();
        EngineLog.Info("Promotion: pictures ready (feature " + (featureTexture?.texture != null ? "ok" : "missing") +
                       ", exit " + (exitTexture?.texture != null ? "ok" : "missing") + ", list " +
                       PictureCount().ToString(CultureInfo.InvariantCulture) + " of " + list.Count.ToString(CultureInfo.InvariantCulture) + ")");
    }

    private int PictureCount()
    {
        int n = 0;
        foreach (var h in moreGamesTextues) if (h?.texture != null) n++;
        return n;
    }

    private void SetFeaturePic()
    {
        if (featureTexture is null) return;
        // Means the attempt is over, not that a picture arrived: with an empty holder the button
        // keeps its old picture but still gets its link.
        isFeaturePicReady = true;
        Show(featureSprite, PromotionPictures.MakeSprite(featureTexture));
        PromotionPictures.Bind(featureSprite, fetchedFeatureGame?.marketUrl, "feature");
    }

    private void SetExitPic()
    {
        if (exitTexture is null) return;
        isExitPicReady = true;
        Show(exitSprite, PromotionPictures.MakeSprite(exitTexture));
        PromotionPictures.Bind(exitSprite, fetchedExitGame?.marketUrl, "exit");
    }

    /// <summary>Puts each downloaded picture on its slot; games beyond the icons the page has are not shown (one line).</summary>
    private void FillList()
    {
        var list = _UnInstalledList;
        moreGameSprite = new Sprite?[list.Count];
        // A page with no icons at all logs nothing; 7 games on 5 icons log 2 as not shown.
        if (list.Count > moreGameIcons.Count && moreGameIcons.Count > 0)
            EngineLog.Info("Promotion: " + (list.Count - moreGameIcons.Count).ToString(CultureInfo.InvariantCulture) + " more games not shown (the page has " +
                           moreGameIcons.Count.ToString(CultureInfo.InvariantCulture) + " icons)");
        for (int i = 0; i < list.Count; i++)
        {
            // The holder array was sized at the start of the pass, so the index is checked in case
            // the list has grown since.
            var sprite = PromotionPictures.MakeSprite(i < moreGamesTextues.Length ? moreGamesTextues[i] : null);
            // A game without a picture leaves its slot null and its icon unchanged, and the games
            // after it keep their own positions.
            if (sprite is null) continue;
            var game = list[i];
            moreGameSprite[i] = sprite;
            var icon = i < moreGameIcons.Count ? moreGameIcons[i] : null;
            Show(icon, sprite);
            // Only the first game feeds the small tile; if its picture is missing, the tile gets
            // nothing rather than the second game's.
            if (i == 0) SmallAd2017.instance?.SetPics(sprite, game.marketUrl);
            // The exit page and its download buttons take at most the first four games, indices 0
            // to 3, and fewer if the page has fewer buttons.
            if (i <= 3)
            {
                if (i < exitPics.Count) { Show(exitPics[i], sprite); PromotionPictures.Bind(exitPics[i], game.marketUrl, game.gameId); }
                if (i < downloadPics.Count) PromotionPictures.Bind(downloadPics[i], game.marketUrl, game.gameId);
            }
            PromotionPictures.Bind(icon, game.marketUrl, game.gameId);
            // Set by the first picture placed, so it stays false when every list download failed.
            isMoreGameReady = true;
        }
        // Icons without a game are hidden.
        for (int i = 0; i < moreGameIcons.Count; i++) moreGameIcons[i].SceneObject.SetActive(i < list.Count);
    }

    /// <summary>Puts a picture on a control's image (the control keeps what it had when there is none).</summary>
    public static void Show(UiButton? control, Sprite? sprite)
    {
        if (control is null || sprite is null) return;
        if (control.SceneObject.GetComponent<Image>() is { } image)
        {
            image.Sprite = sprite;
            image.Color = Color.White;
        }
    }
}
