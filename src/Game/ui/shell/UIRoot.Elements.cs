using Ravix.Core;
using Ravix.UI;

namespace Torvan;

/// <summary>
/// The UI root's switches of the shared elements around the pages (buttons bar, arrows, page marks, the
/// off-game backdrop and borders), the lights of the garage and the run, the garage UI camera and the page
/// memory the bars and the home button read.
/// </summary>
public partial class UIRoot
{
    public const string GarageCameraName = "uiCameraGarage";
    public const string GameLightTag = "GameLight", GarageLightTag = "GarageLight";

    /// <summary>The page active when a buttons-bar page button was pressed.</summary>
    [NotContent] public string lastPageVisited = StartPageName;
    /// <summary>The page or popup under the currency shop, where the home button goes back to.</summary>
    [NotContent] public string lastPageBeforePopup = GaragePageName;
    [NotContent] public string lastPageBeforeFriendsPopup = "";

    public Light? gameLight, garageLight;
    private Camera? uiCamera;

    public Light? GameLight => gameLight ??= World.FindByTag(GameLightTag)?.GetComponent<Light>();
    public Light? GarageLight => garageLight ??= World.FindByTag(GarageLightTag)?.GetComponent<Light>();

    public void ShowButtonsBar(bool visible)
    {
        var bar = Child("ButtonsBar");
        if (bar == null) return;
        bar.SetActive(visible);
        if (visible) bar.Send("OnShowButtonsBar", ReceiverRule.Optional);
    }

    public void ShowArrowsButtons(bool visible) => Child("ArrowsButtons")?.SetActive(visible);

    public void ShowPagesMarks(bool visible, int pages, int currentPage)
    {
        var marks = Child("PagesMarks");
        if (marks == null) return;
        marks.SetActive(visible);
        if (visible) marks.GetComponent<UIPageMarks>()?.ShowMarks(pages, currentPage);
    }

    public void ShowOffgameBG(bool visible) => Child("OffgameBG/BgCentral/bg")?.SetActive(visible);
    public void ActivateBackground(bool active) => Child("OffgameBG/BgCentral")?.SetActive(active);
    public void ShowStartPageBG(bool visible) => Child("OffgameBG/BGStartPage")?.SetActive(visible);

    public void ShowPageBorders(bool visible)
    {
        ShowUpperPageBorders(visible);
        ShowBottomPageBorders(visible);
    }

    public void ShowUpperPageBorders(bool visible) => Child("OffgameBG/BGup")?.SetActive(visible);
    public void ShowBottomPageBorders(bool visible) => Child("OffgameBG/BgDown")?.SetActive(visible);

    /// <summary>One shared element shown or hidden, as the navigation table names it.</summary>
    public void ShowSharedElement(SharedElement element, bool show)
    {
        switch (element)
        {
            case SharedElement.CurrencyBar: ShowCurrenciesItem(show); break;
            case SharedElement.HomeButton: Child("TopLeftObjects/btHome")?.SetActive(show); break;
            case SharedElement.LevelBar: Child("TopLeftObjects/LevelBar")?.SetActive(show); break;
            case SharedElement.ButtonsBar: ShowButtonsBar(show); break;
            case SharedElement.Arrows: ShowArrowsButtons(show); break;
            case SharedElement.UpperBorder: ShowUpperPageBorders(show); break;
            case SharedElement.BottomBorder: ShowBottomPageBorders(show); break;
            case SharedElement.Backdrop: ShowOffgameBG(show); break;
            case SharedElement.Logo: ShowMainLogo(show); break;
            case SharedElement.Card: GameManager.OnOffGarage(show); break;
            // The car goes when a run or the garage takes it; only the start page asks for it back.
            case SharedElement.Car: if (show) TorvanGameplay.Instance?.ShowCarAtStart(); break;
        }
    }

    /// <summary>The buttons bar's wheel button bounces only while there is a spin to draw the eye to.</summary>
    public void SetupWheelButtonBounce(SceneObject button)
    {
        if (button.GetComponent<BounceBehaviour>() is { } bounce) World.DestroyNow(bounce);
        if (CanSpinWheelButtonBounce) button.AddComponent<BounceBehaviour>();
    }

    /// <summary>Rebuilds the garage UI camera, which draws the off-game backdrop behind everything else.</summary>
    public void SetupBackground(TorvanEnvironment.Environments env) => CreateUICamera();

    public void CreateUICamera()
    {
        var manager = Manager;
        if (manager == null) return;
        uiCamera ??= World.FindByName(GarageCameraName)?.GetComponent<Camera>();
        var bar = Child("ButtonsBar")?.GetComponent<UIButtonsBar>();
        if (uiCamera == null)
        {
            var o = World.CreateObject(GarageCameraName);
            o.Transform.Position = manager.Transform.Position;
            o.Transform.Rotation = manager.Transform.Rotation;
            uiCamera = o.AddComponent<Camera>();
            uiCamera.Orthographic = true;
            uiCamera.ClearMode = CameraClear.Color;
            uiCamera.BackgroundColor = Color.Black;
            uiCamera.Depth = float.MinValue;
            uiCamera.Near = 0f;
        }
        uiCamera.CullingMask = bar?.uiLayersGarage ?? 0;
        uiCamera.OrthographicSize = manager.DesignOrthographicSize / manager.HeightScale;
        uiCamera.Far = manager.maxDepth;
    }

    public void DestroyGarageCamera()
    {
        if (uiCamera != null) World.DestroyNow(uiCamera.SceneObject);
        uiCamera = null;
    }

    /// <summary>
    /// The help popup. Over a paused run (the pause popup's help) it is pushed directly, so the pause stays;
    /// otherwise it opens through the transitions.
    /// </summary>
    public void OpenHelpPopup()
    {
        var m = Manager;
        if (m == null) return;
        const string help = TorvanUITransitionManager.HelpPopup;
        if (TimeManager.Instance?.MasterSource is { IsPaused: true })
        {
            m.PushPopup(help, true);
            if (m.FrontPopup?.Transform.Find("content") is { } content) content.LocalPosition = Vec3.Zero;
        }
        else TorvanUITransitionManager.Instance?.OpenPopup(help);
        var front = m.FrontPopup;
        if (front == null || front.SceneObject.Name != help) return;
        var loader = TorvanDataLoader.Instance;
        foreach (var (path, key) in HelpTexts)
            if (front.Transform.Find(path)?.SceneObject.GetComponent<UITextField>() is { } field && loader != null) field.text = loader.GetLocaleString(key);
    }

    private static readonly (string Path, string Key)[] HelpTexts =
    {
        ("content/moveTitle", "web_help_directions"), ("content/collectTitle", "web_help_collectbolts"),
        ("content/collectText", "web_help_bolttext"), ("content/slipstreamTitle", "web_help_slipstream"),
        ("content/trucksTitle", "web_help_trucks"), ("content/slipstreamDesc", "web_help_slipstreamtext"),
        ("content/trucksDesc", "web_help_truckstext"), ("content/OkButton/tfTextField", "web_help_back"),
    };

    /// <summary>
    /// A new run from the pause popup. With fuel left (or frozen) the popup goes and the garage starts the run
    /// again at once; without, the run is left for the garage and a fuel popup offers more.
    /// </summary>
    public void RestartFromGame()
    {
        var m = UIManager.Instance;
        if (m == null) return;
        var fuel = TorvanFuelManager.Instance;
        bool frozen = fuel != null && fuel.IsFuelFreezeActive();
        StopGoingRewardIfNecessary();
        if (fuel == null || fuel.Fuel > 0 || frozen)
        {
            m.PopPopup();
            var garage = m.GetPage(GaragePageName)?.GetComponent<UIGaragePage>();
            if (garage != null) garage.RestartSession();
            else
            {
                QuitFromGame();
                m.GetPage(StartPageName)?.GetComponent<UIStartPage>()?.Play();
            }
            return;
        }
        QuitFromGame();
        if (frozen || TorvanDailyBonusManager.Instance is { ShowFirstTimeMissionPopup: true }) return;
        var loader = TorvanDataLoader.Instance;
        bool gift = PlayerPersistentData.Instance.FirstTimeFuelFinished && loader != null && loader.GetFirstFuelGiftEnabled();
        TorvanUITransitionManager.Instance?.OpenPopup(gift ? "FuelGiftPopup" : "FuelRefillPopup");
    }
}
