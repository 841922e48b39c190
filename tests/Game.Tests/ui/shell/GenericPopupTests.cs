/*
 * Opens popups through the transition manager or UIManager from a cleared start page, then works
 * on the component of the front popup. The state set by hand before an action, such as a paused
 * level bar, is what the action is expected to undo.
 */
using Ravix.Core;
using Ravix.UI;
using Torvan.Tests.Run;

namespace Torvan.Tests.Shell;

/// <summary>The generic popups callers fill: the one-button popup's buttons and back key, the loading popup's icon.</summary>
public sealed class GenericPopupTests : IDisposable
{
    private readonly RunHost g = new();

    public GenericPopupTests() => ShellFixture.ClearStartPage(g);
    public void Dispose() => g.Dispose();

    private static UIManager Ui => UIManager.Instance!;

    /// <summary>
    /// The 30 steps let the popup come in, and the name check ensures that the component is taken
    /// from the right popup.
    /// </summary>
    private UISingleButtonPopup OpenSingle()
    {
        TorvanUITransitionManager.Instance!.OpenPopup(TorvanUITransitionManager.SingleButtonPopup);
        g.Host.Step(30);
        Assert.Equal(TorvanUITransitionManager.SingleButtonPopup, Ui.FrontPopup!.SceneObject.Name);
        return Ui.FrontPopup.GetComponent<UISingleButtonPopup>()!;
    }

    [Fact]
    public void TheBackKeyPressesCancelWhenItCanElseOkAndOkAlwaysReleasesTheLevelBar()
    {
        var popup = OpenSingle();
        var okCaption = popup.okButton!.Transform.Find("TextField")!.SceneObject.GetComponent<UITextField>()!;
        Assert.Equal(TorvanDataLoader.Instance!.GetLocaleString("ok"), okCaption.ShownText);
        Assert.True(okCaption.GetRendererBounds().Size.X > 0.02f, "the ok caption is drawn");

        var cancel = popup.cancelButton!;
        cancel.SceneObject.SetActive(true);
        // Cancel is visible but disabled, so the back key has to fall through to ok.
        cancel.State = UIButton.StateType.Disabled;
        var bar = UIRoot.Instance!.Transform.Find("TopLeftObjects/LevelBar")!.SceneObject.GetComponent<UILevelBar>()!;
        // Held by hand and read straight after the back action, so ok must release it in that same
        // call.
        bar.pauseAnimation = true;
        popup.OnBackButtonAction();
        Assert.False(bar.pauseAnimation, "ok released the held level bar");
        Assert.True(g.Host.RunUntil(() => Ui.PopupsInStack == 0, 120), "ok closed the popup");
    }

    [Fact]
    public void TheLoadingIconTurnsClockwiseWithTheGameClockAndStopsWhileItIsPaused()
    {
        Ui.PushPopup("LoadingPopup", false);
        var loading = Ui.FrontPopup!.GetComponent<UILoadingPopup>()!;
        g.Host.Step(60);
        float turned = loading.zRotation;
        // A wide range, as only a plausible turn over 60 steps matters, not the exact speed.
        Assert.InRange(turned, 100f, 200f);
        var master = TimeManager.Instance!.MasterSource;
        // The host keeps stepping while this clock stands still, so an unchanged angle shows that
        // the icon follows the clock and not the steps.
        master.Pause();
        g.Host.Step(30);
        Assert.Equal(turned, loading.zRotation, 3);
        master.Resume();
    }
}
