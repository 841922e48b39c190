using EngineLog = Engine.Log;

namespace Torvan;

/// <summary>
/// The partner layer's own screen: a canvas drawn over the game that hosts the promotion views. For each request it
/// checks that the settings allow the view and its pictures are ready, clears the canvas and shows the view. The
/// small tile follows the start page: asked for when the page is entered, hidden while a popup is open over it.
/// </summary>
public class JAdsHandler : Behaviour
{
    public const string StartPageName = "StartPage";

    [ThreadStatic] public static JAdsHandler? instance;

    public Canvas? canvas_Ads;
    public BigAd2017? _bigAd2017;
    public SmallAd2017? _smallAd2017;
    public JMoreGameList? _moreGame2017;

    public SceneObject? adsParent;
    public SceneObject? gameServices;
    public SceneObject? notifcation;
    public SceneObject? firebaseManager;
    public SceneObject? inApp;

    public SceneObject? exitPage, bigAd, smallAd, camera_Ads, exitpage2, freeCreditPage;
    public List<SceneObject> moreGameContent = new();
    public List<SceneObject> exitPageInfoContent = new();
    public string closeUrl = "";
    public int noOfTimeClose;

    private bool tileWanted;
    /// <summary>The page the tile was asked for on: another page opened over it (the rankings from the results) covers its place.</summary>
    private string? tilePage;
    private bool wasOnStartPage;

    protected override void OnCreate()
    {
        instance = this;
        _bigAd2017 = SceneObject.GetComponent<BigAd2017>();
        _smallAd2017 = SceneObject.GetComponent<SmallAd2017>();
        _moreGame2017 = SceneObject.GetComponent<JMoreGameList>();
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    private static AdsDataHelper? Settings => AdsDataHelper.instance;
    private static int MoreGamesCount => Settings?.moreGameList.Count ?? 0;

    // ---- requests ----

    public void ShowExitPage()
    {
        if (_moreGame2017 is not { isExitPicReady: true } || Settings is not { exitGame.showAds: true }) return;
        Show(exitPage);
    }

    public void ShowExitPage2()
    {
        if (_moreGame2017 is not { isMoreGameReady: true } || Settings is not { exitGame.showAds: true }) return;
        Show(exitpage2);
    }

    public void ShowCBigAds()
    {
        if (MoreGamesCount <= 0 || Settings is not { bigAdGame.showAds: true } || _bigAd2017 is not { canShow: true }) return;
        HideAllToShow();
        _bigAd2017.ShowBigAd();
        Reveal(bigAd);
        EngineLog.Info("Promotion: big promotion shown");
    }

    public void ShowCBannerAds()
    {
        if (_smallAd2017 is not { canShow: true } || Settings is not { showCBanner: true }) return;
        Show(smallAd);
        tileWanted = true;
        tilePage = ActivePageName;
        if (!TileMayShow) smallAd?.SetActive(false);
        EngineLog.Info("Promotion: small tile shown");
    }

    public void ShowMoreGame()
    {
        var settings = Settings;
        if (_moreGame2017 is not { isMoreGameReady: true } || settings is null || settings.moreGameList.Count == 0 || !settings.moreGameList[0].showAds)
        {
            OpenAppStore();
            return;
        }
        HideAllToShow();
        foreach (var o in moreGameContent) o.SetActive(true);
        Reveal(null);
        int shown = 0;
        foreach (var s in _moreGame2017.moreGameSprite) if (s is not null) shown++;
        EngineLog.Info("Promotion: more-games page shown (" + shown.ToString(System.Globalization.CultureInfo.InvariantCulture) + " games)");
    }

    /// <summary>The free-credits page joins whatever is shown.</summary>
    public void ShowFreeCredit()
    {
        freeCreditPage?.SetActive(true);
        if (canvas_Ads != null) canvas_Ads.Enabled = true;
        camera_Ads?.SetActive(true);
    }

    public void HideAll()
    {
        HideMoreGame();
        smallAd?.SetActive(false);
        tileWanted = false;
        _smallAd2017?.DeTween();
        bigAd?.SetActive(false);
        exitPage?.SetActive(false);
        camera_Ads?.SetActive(false);
        if (canvas_Ads != null) canvas_Ads.Enabled = false;
        freeCreditPage?.SetActive(false);
    }

    // ---- controls ----

    /// <summary>
    /// The back key over a promotion page that covers the screen (the big promotion, the exit pages, the more
    /// games and free credits pages): that page closes as its own X would. False when none is shown.
    /// </summary>
    public bool CloseShownPageForBack()
    {
        if (bigAd is { ActiveInHierarchy: true }) { OnCloseBigAd(); return true; }
        if (!IsPageShown) return false;
        HideAll();
        return true;
    }

    /// <summary>True while one of the promotion's own pages (the big promotion, its exit pages, free credit, more games) is shown.</summary>
    public bool IsPageShown
    {
        get
        {
            bool shown = bigAd is { ActiveInHierarchy: true } || exitPage is { ActiveInHierarchy: true }
                         || exitpage2 is { ActiveInHierarchy: true } || freeCreditPage is { ActiveInHierarchy: true };
            foreach (var o in moreGameContent) shown |= o is { ActiveInHierarchy: true };
            return shown;
        }
    }

    public void OnCloseBigAd()
    {
        if (noOfTimeClose > 0 || _bigAd2017 is not { canclickable: true })
        {
            HideAll();
            return;
        }
        noOfTimeClose++;
        OpenUrl(closeUrl);
    }

    public void OnShowInfoExitPage()
    {
        bool shown = exitPageInfoContent.Count > 0 && exitPageInfoContent[0].ActiveInHierarchy;
        SetInfoContentVisibilityTo(!shown);
    }

    public void SetInfoContentVisibilityTo(bool val)
    {
        foreach (var o in exitPageInfoContent) o.SetActive(val);
    }

    public void OpenAppStore() => OpenUrl(JAds.moreGameUrlAndroid);

    /// <summary>Opens an address through the partner's link rule (store links are only noted).</summary>
    public void OpenUrl(string url)
    {
        if (PromotionPictures.IsSafeLink(url)) JAllCalls.OpenAddress(url);
        else EngineLog.Warn("Promotion: link refused (close)");
    }

    public void HideMoreGame()
    {
        foreach (var o in moreGameContent) o.SetActive(false);
    }

    public void HideBanner() => JAdController.instance?.HideBanner();

    /// <summary>The small tile's close control: the tile goes away until it is asked for again.</summary>
    public void HideSmallTile()
    {
        tileWanted = false;
        smallAd?.SetActive(false);
    }

    public void ChangePositionOfCBanner(string type)
    {
        if (type is not ("Fail" or "Com")) return;
        if (_smallAd2017?.adPic?.SceneObject.GetComponent<UiRect>() is { } rect) rect.AnchoredPosition = new Vec2(115, -47);
    }

    /// <summary>The tile's first picture arrived: it shows at once when the start page is up without popups.</summary>
    public void OnTileReady()
    {
        if (OnStartPage && !PopupsOpen) JAllCalls.instance?.ShowCSmallBanner();
    }

    // ---- the start page's tile ----

    // Through the UI root's links: no search for a UI manager in the scenes that have none (the start-up scenes).
    private static bool OnStartPage => ActivePageName == StartPageName;
    private static string? ActivePageName => ServiceLinks.ActivePage?.Invoke()?.Name;
    /// <summary>The tile stands beside its page's own pieces: under a popup or another page it would cover them.</summary>
    private bool TileMayShow => !PopupsOpen && ActivePageName == tilePage;
    private static bool PopupsOpen => ServiceLinks.FrontPopup?.Invoke() is not null;

    protected override void OnFrame()
    {
        bool onStart = OnStartPage;
        if (onStart != wasOnStartPage)
        {
            wasOnStartPage = onStart;
            if (onStart) JAllCalls.instance?.ShowCSmallBanner();
            else HideAll();
        }
        if (tileWanted && smallAd != null)
        {
            bool visible = TileMayShow;
            if (smallAd.ActiveSelf != visible) smallAd.SetActive(visible);
        }
    }

    private void Show(SceneObject? view)
    {
        HideAllToShow();
        Reveal(view);
    }

    private void Reveal(SceneObject? view)
    {
        view?.SetActive(true);
        if (canvas_Ads != null) canvas_Ads.Enabled = true;
        camera_Ads?.SetActive(true);
    }

    private void HideAllToShow()
    {
        HideBanner();
        HideMoreGame();
        smallAd?.SetActive(false);
        tileWanted = false;
        bigAd?.SetActive(false);
        exitPage?.SetActive(false);
        exitpage2?.SetActive(false);
        camera_Ads?.SetActive(false);
        if (canvas_Ads != null) canvas_Ads.Enabled = false;
    }
}
