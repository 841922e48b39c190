using Ravix.UI;
using Torvan.Tests.Run;
using Torvan.Tests.Shell;

namespace Torvan.Tests.UI.Screens;

/// <summary>
/// A launch taken to the booster page or the garage the way a returning player gets there, with clicks through
/// the pointer as a player makes them and the drawn texts of a subtree.
/// </summary>
internal sealed class ShopGame : IDisposable
{
    public RunHost G { get; }
    public HeadlessHost Host => G.Host;

    public ShopGame(Action<EngineSettings>? configure = null, string? dataDir = null)
    {
        G = new RunHost(configure: configure, dataDir: dataDir);
        ShellFixture.ClearStartPage(G);
        PlayerPersistentData.Instance.FirstTimePlaying = false;
    }

    public void Dispose() => G.Dispose();

    public static UIManager Ui => UIManager.Instance!;
    public static TorvanUITransitionManager Transitions => TorvanUITransitionManager.Instance!;
    public static UIInAppPage Page => Ui.GetPage(UIInAppPage.PageName)!.GetComponent<UIInAppPage>()!;
    public static TorvanFuelManager Fuel => TorvanFuelManager.Instance!;
    public static PlayerPersistentData Wallet => PlayerPersistentData.Instance;

    public void Settle(int frames = 300) =>
        Assert.True(Host.RunUntil(() => !Transitions.isInTransition && !Transitions.IsClosingPopup
                                        && UIEnterExitAnimations.activeAnimationsCounter <= 0 && !Ui.disableInputs && !FrontPopupMoving(), frames), "the screen settles");

    /// <summary>Whether the front popup's window is still rising in (or its dim fading in): its buttons are not where they rest yet.</summary>
    private static bool FrontPopupMoving()
    {
        if (Ui.FrontPopup is not { } popup) return false;
        foreach (var motions in popup.SceneObject.GetComponentsInChildren<UIEnterExitAnimations>())
            foreach (var o in motions.objectsToMove)
                if (Tweens.IsRunning(o)) return true;
        return false;
    }

    /// <summary>From the start page to the garage placeholder.</summary>
    public void ToGarage()
    {
        RunHost.StartPage.Play();
        Assert.True(Host.RunUntil(() => Ui.ActivePageName == UIRoot.GaragePageName, 300), "the garage shows");
        Settle();
        // The bottom bar slides in after the page has changed.
        Host.Step(60);
    }

    /// <summary>The garage's Play as a player presses it.</summary>
    public void PressGaragePlay() => Click(UIRoot.GaragePageName + "/AnchorBottomRight/PlayButton");

    /// <summary>From the start page through the garage's Play to the booster page, settled.</summary>
    public void ToBoosterPage()
    {
        ToGarage();
        PressGaragePlay();
        Assert.True(Host.RunUntil(() => Ui.ActivePageName == UIInAppPage.PageName, 600),
            "the booster page shows (page " + Ui.ActivePageName + "): " + string.Join(" | ", Log.Lines.TakeLast(8)));
        Settle();
        // The top bar slides back in after the page has changed.
        Host.Step(60);
    }

    public static SceneObject Find(string path)
    {
        var t = Ui.SceneObject.Transform.Find("UI/" + path);
        Assert.True(t != null, path + " exists");
        return t!.SceneObject;
    }

    /// <summary>
    /// Moves the pointer onto the object, waits as a player does until a press there is taken (a popup that just
    /// opened or closed settles first), presses for a frame and releases, as the input script's click does.
    /// </summary>
    public void Click(string path) => Click(path, waitUntilTaken: true);

    /// <summary>A click made at once, as a quick second tap is: it may fall in a settle or hold-off time.</summary>
    public void ClickNow(string path) => Click(path, waitUntilTaken: false);

    private void Click(string path, bool waitUntilTaken)
    {
        var o = Find(path);
        Assert.True(o.ActiveInHierarchy, path + " is shown");
        var at = Ui.UICamera!.WorldToScreenPoint(o.Transform.Position);
        Host.PointerPosition = new Vec2(at.X, at.Y);
        Host.Step(2);
        if (waitUntilTaken) Host.RunUntil(() => Ui.PressTarget(Host.PointerPosition) is not null, 60);
        Assert.True(Ui.GetButton(Host.PointerPosition)?.SceneObject == o, path + " is under the pointer at " + at + ", found " + Ui.GetButton(Host.PointerPosition)?.SceneObject.Name + " inputs off " + Ui.disableInputs);
        Host.PointerHeld = true;
        Host.Step();
        Host.PointerHeld = false;
        Host.Step();
    }

    /// <summary>The texts drawn under a subtree: active text fields with a drawn mesh.</summary>
    public static List<string> DrawnTexts(string path)
    {
        var texts = new List<string>();
        foreach (var field in Find(path).GetComponentsInChildren<UITextField>())
            if (field.SceneObject.ActiveInHierarchy && field.TextMesh is { } mesh && mesh.Bounds.Size.X > 0f) texts.Add(field.ShownText);
        return texts;
    }

    public static string ShownText(string path) => Find(path).GetComponent<UITextField>()!.ShownText;
}
