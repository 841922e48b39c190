/*
 * Fetches and shows a single promotion picture. Initialize needs the advert settings parsed
 * beforehand, since FetchData takes the record from them and does nothing without a settings
 * holder. Every change of the promoted list goes through Restart, which runs PictureSequence to
 * download the picture and then AddImages to put it on the button and bind the store address.
 * canShow turns true only at the end of that path, and ShowBigAd makes the button visible.
 */
using System.Collections;

namespace Torvan;

/// <summary>
/// The big promotion: one full-window picture of the game the advert settings name for it, downloaded once after
/// the settings (its "BigAd" + play-mode picture, else its plain picture). Pressing the picture opens its store page.
/// </summary>
public class BigAd2017 : Behaviour
{
    public bool canShow;
    public TextureHolder?[] moreGamesTextues = Array.Empty<TextureHolder?>();
    public SceneObject? GuiTextuerHolder;
    public List<JMoreGameClass> fetchedList = new();
    public List<JMoreGameClass> _UnInstalledList = new();
    public int maxCount = 6;
    public string playMod = "";
    public bool canclickable;
    public UiButton? bigAdPic;

    /// <summary>After the advert settings: kept across scene loads, then the one record is fetched.</summary>
    public void Initialize()
    {
        // The root object is kept, so everything under the same root survives scene loads too.
        World.KeepAcrossLoads(SceneObject.Transform.Root.SceneObject);
        fetchedList = new List<JMoreGameClass>();
        FetchData();
    }

    public void FetchData()
    {
        var settings = AdsDataHelper.instance;
        if (settings is null) return;
        maxCount = 1;
        moreGamesTextues = new TextureHolder?[1];
        fetchedList.Add(JMoreGameClass.From(settings.bigAdGame));
        // Both names now refer to the same list, so a change through one shows in the other.
        _UnInstalledList = fetchedList;
        Restart();
    }

    public void StarCheckingUnInStallGames()
    {
        _UnInstalledList = fetchedList;
        Restart();
    }

    /// <summary>Promotes the first game of the more-games list instead.</summary>
    public void CallBackFinishWork()
    {
        var list = JMoreGameList.instance?._UnInstalledList;
        // A new list is built so that fetchedList keeps the settings' own record, which
        // StarCheckingUnInStallGames can return to.
        _UnInstalledList = new List<JMoreGameClass>();
        if (list is { Count: > 0 }) _UnInstalledList.Add(list[0]);
        Restart();
    }

    public void ShowBigAd()
    {
        bigAdPic?.SceneObject.SetActive(true);
        if (JAdsHandler.instance is { } handler && _UnInstalledList.Count > 0) handler.closeUrl = _UnInstalledList[0].marketUrl;
    }

    public void OpenUrl(string url) => JAllCalls.OpenAddress(url);

    private void Restart()
    {
        // Stopping the earlier run by name keeps two downloads from filling moreGamesTextues at
        // once.
        StopSequence(nameof(PictureSequence));
        StartSequence(PictureSequence(), nameof(PictureSequence));
    }

    private IEnumerator PictureSequence()
    {
        var list = _UnInstalledList;
        moreGamesTextues = new TextureHolder?[list.Count];
        string folder = PromotionPictures.PictureFolder();
        for (int i = 0; i < list.Count; i++)
        {
            var game = list[i];
            var holder = TextureHolder.Make(GuiTextuerHolder, SceneObject);
            moreGamesTextues[i] = holder;
            // With gameId "12" and playMod "2" the name is "12BigAd2.jpg"; it goes with both
            // addresses, the plain fallback included.
            string name = game.gameId + "BigAd" + playMod + ".jpg";
            string? first = PromotionPictures.Address(folder, name, game.gameId, "BigAd" + playMod, ".jpg");
            string? second = first is null ? null : PromotionPictures.Address(folder, name, game.gameId, null, ".jpg");
            yield return PromotionPictures.FetchWithFallback(first, second, name, holder);
        }
        AddImages();
    }

    private void AddImages()
    {
        // Reset first, so an empty list or a picture that gives no sprite leaves the promotion
        // marked as not showable.
        canShow = false;
        if (moreGamesTextues.Length == 0) return;
        var sprite = PromotionPictures.MakeSprite(moreGamesTextues[0]);
        if (sprite is null) return;
        JMoreGameList.Show(bigAdPic, sprite);
        PromotionPictures.Bind(bigAdPic, _UnInstalledList[0].marketUrl, "big promotion");
        canShow = true;
    }
}
