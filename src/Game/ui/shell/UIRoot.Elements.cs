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
        uiCamera.OrthographicSize = manager.baseScreenHeight * 0.5f / manager.pixelsPerUnit;
        uiCamera.Far = manager.maxDepth;
    }

    public void DestroyGarageCamera()
    {
        if (uiCamera != null) World.DestroyNow(uiCamera.SceneObject);
        uiCamera = null;
    }


    /// <summary>A new run from the pause popup: back to the start page, then its Play.</summary>
    public void RestartFromGame()
    {
        var m = UIManager.Instance;
        if (m == null) return;
        if (m.PopupsInStack > 0) m.PopPopup();
        QuitFromGame();
        var garage = m.GetPage(GaragePageName)?.GetComponent<UIGaragePage>();
        if (garage != null) garage.RestartSession();
        else m.GetPage(StartPageName)?.GetComponent<UIStartPage>()?.Play();
    }
}
