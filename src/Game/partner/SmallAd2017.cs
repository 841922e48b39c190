namespace Torvan;

/// <summary>
/// The small promotion tile: one picture of the more-games list; each hide picks a random game of the list for the
/// next showing. Its control opens only the shown game's store page.
/// </summary>
public class SmallAd2017 : Behaviour
{
    [ThreadStatic] public static SmallAd2017? instance;

    public bool canShow;
    public int currentMoreGameCount;
    public UiButton? adPic;

    private readonly Rng pick = Rng.CreateIndependent();

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>The list's first picture; the tile becomes usable.</summary>
    public void SetPics(Sprite newSprite, string urlToOpen)
    {
        bool first = !canShow;
        canShow = true;
        JMoreGameList.Show(adPic, newSprite);
        PromotionPictures.Bind(adPic, urlToOpen, "small tile");
        currentMoreGameCount = JMoreGameList.instance?._UnInstalledList.Count ?? 1;
        if (first) JAdsHandler.instance?.OnTileReady();
    }

    public void GetANewPic()
    {
        if (!canShow || currentMoreGameCount <= 0) return;
        int index = pick.Range(0, currentMoreGameCount);
        var list = JMoreGameList.instance;
        if (list is null || index >= list.moreGameSprite.Length || list.moreGameSprite[index] is not { } sprite) return;
        JMoreGameList.Show(adPic, sprite);
        PromotionPictures.Bind(adPic, list._UnInstalledList[index].marketUrl, "small tile");
    }

    public void Close() => GetANewPic();
    public void DeTween() => GetANewPic();
    public void OpenUrl(string url) => JAllCalls.OpenAddress(url);
}
