/*
 * Opens the options popup from the start page as its button would, then works its switches and
 * checks stored preferences, visible objects and drawn positions. Each test follows the same
 * order: signal the start page, step the host until the popup is in front, give it some further
 * steps, and only then fetch its component. Closing counts as done when the popup stack is empty
 * and the transition manager is neither in a transition nor closing a popup, because the page
 * behind is examined next.
 */
using Ravix.UI;
using Torvan.Tests.Run;

namespace Torvan.Tests.Shell;

/// <summary>The options popup: its switches store the sound settings and show them; it closes back to the page.</summary>
public sealed class OptionsPopupTests : IDisposable
{
    private readonly RunHost g = new();

    public OptionsPopupTests() => ShellFixture.ClearStartPage(g);
    public void Dispose() => g.Dispose();

    private static UIManager Ui => UIManager.Instance!;

    [Fact]
    public void TheMusicSwitchStoresAndShowsItsStateAndCloseReturnsToTheStartPage()
    {
        RunHost.StartPage.Signal_OnOptionsRelease(null!);
        Assert.True(g.Host.RunUntil(() => Ui.FrontPopup?.SceneObject.Name == TorvanUITransitionManager.OptionsPopup, 120), "the options open");
        g.Host.Step(30);
        var options = Ui.FrontPopup!.GetComponent<UIOptionsPopup>()!;
        // The test relies on music starting on, since the first press below must turn it off and
        // the second on again.
        Assert.True(options.musicsOn!.ActiveSelf);
        Assert.False(options.musicsOff!.ActiveSelf);
        Assert.True(options.soundsOn!.ActiveSelf);
        Assert.True(options.tutorialOff!.ActiveSelf, "the tutorial reads as off");
        Assert.StartsWith(TorvanDataLoader.Instance!.GetLocaleString("version"), options.Transform.Find("content/tfVersionNum")!.SceneObject.GetComponent<UITextField>()!.ShownText);
        Assert.Equal(TorvanDataLoader.Instance.GetLocaleString("credits_production"), options.tfProduction!.ShownText);

        options.btMusics!.Press();
        // Each read passes a default that differs from the expected value, so a key that was not
        // written fails the check. Here 0 is expected and the default is 1; after the second press
        // 1 is expected and the default is 0.
        Assert.Equal(0, Prefs.GetInt(TorvanSoundsManager.MusicKey, 1));
        Assert.Equal(MainPage.Off, Prefs.GetString("Music", ""));
        Assert.True(options.musicsOff.ActiveSelf);
        Assert.False(options.musicsOn.ActiveSelf);
        options.btMusics.Press();
        Assert.Equal(1, Prefs.GetInt(TorvanSoundsManager.MusicKey, 0));
        Assert.Equal(MainPage.On, Prefs.GetString("Music", ""));

        // The credits are cut at their frame, start at the top and roll slowly upward by themselves.
        var credits = options.creditsScroller!;
        // The list has been rolling during the steps above, so it is filled again to put it back
        // at its start. The offset is read before another step can move it; rolling then shows as
        // a growing Y.
        options.FillCreditsScroller();
        float start = credits.Offset.Y;
        Assert.True(start <= credits.OffsetRect.YMin + 0.05f, "the credits start at the top");
        g.Host.Step(10);
        Assert.True(credits.Offset.Y > start, "the credits roll");
        Assert.True(options.tfLast!.TextMesh!.ClipRect.HasValue, "the credits are clipped to their frame");

        options.btClose!.Press();
        Assert.True(g.Host.RunUntil(() => Ui.PopupsInStack == 0 && TorvanUITransitionManager.Instance is { isInTransition: false, IsClosingPopup: false }, 180), "the options close");
        Assert.Equal(UIRoot.StartPageName, Ui.ActivePageName);
    }

    [Fact]
    public void TheStartPagesMusicAndSoundLabelsFollowTheSwitchesOfTheOptions()
    {
        RunHost.StartPage.Signal_OnOptionsRelease(null!);
        Assert.True(g.Host.RunUntil(() => Ui.FrontPopup?.SceneObject.Name == TorvanUITransitionManager.OptionsPopup, 120), "the options open");
        g.Host.Step(30);
        var options = Ui.FrontPopup!.GetComponent<UIOptionsPopup>()!;
        // One press each takes music and sound from on to off, which is why the labels are
        // compared with the off texts after the close.
        options.btMusics!.Press();
        options.btSounds!.Press();
        options.btClose!.Press();
        Assert.True(g.Host.RunUntil(() => Ui.PopupsInStack == 0 && TorvanUITransitionManager.Instance is { isInTransition: false, IsClosingPopup: false }, 180), "the options close");
        g.Host.Step();

        var texts = TorvanDataLoader.Instance!;
        Assert.Equal(texts.GetLocaleString("music_off"), RunHost.StartPage.musicText!.ShownText);
        Assert.Equal(texts.GetLocaleString("sound_off"), RunHost.StartPage.soundText!.ShownText);
    }

    [Fact]
    public void TheCreditsScrollBelowTheTitleWhereverTheListStands()
    {
        RunHost.StartPage.Signal_OnOptionsRelease(null!);
        Assert.True(g.Host.RunUntil(() => Ui.FrontPopup?.SceneObject.Name == TorvanUITransitionManager.OptionsPopup, 120), "the options open");
        // The title and the clip frame are measured in screen pixels, so the popup's opening
        // motion has to be over first.
        g.Host.Step(60);
        var options = Ui.FrontPopup!.GetComponent<UIOptionsPopup>()!;
        var camera = Ui.UICamera!;
        var title = options.Transform.Find("content/titletText")!.SceneObject.GetComponent<UITextField>()!.GetRendererBounds();
        // Screen Y grows upward, so the lower corner of the title's bounds gives its bottom edge
        // and the clip's YMax is the top of the credits. With a title bottom at 600 px, a clip top
        // of 590 passes and 610 fails.
        float titleBottom = camera.WorldToScreenPoint(title.Min).Y;
        var clip = options.creditsScroller!.ScreenClipRect()!.Value;
        Assert.True(clip.YMax <= titleBottom, $"the credits are drawn up to {clip.YMax} px, the title starts at {titleBottom} px");
    }

    [Fact]
    public void OptionsReopenedAfterTheirCloseShowTheirWindowInPlace()
    {
        // Minus one marks that no alpha has been stored yet. The first round stores the window's
        // alpha and compares it with itself; the second round compares the reopened window with
        // that stored value.
        float firstAlpha = -1f;
        for (int time = 0; time < 2; time++)
        {
            RunHost.StartPage.Signal_OnOptionsRelease(null!);
            // The wait also covers the running enter and exit motions, because the content's
            // resting position is checked next. A close that left the content shifted would show
            // in the second round as a Y other than 0.
            Assert.True(g.Host.RunUntil(() => Ui.FrontPopup?.SceneObject.Name == TorvanUITransitionManager.OptionsPopup
                                              && TorvanUITransitionManager.Instance is { isInTransition: false }
                                              && UIEnterExitAnimations.activeAnimationsCounter <= 0, 300), "the options open");
            g.Host.Step(60);
            var options = Ui.FrontPopup!.GetComponent<UIOptionsPopup>()!;
            var content = options.Transform.Find("content")!;
            Assert.Equal(0f, content.LocalPosition.Y, 3);
            var window = content.Find("Window")!.SceneObject.GetComponent<SpriteDrawable>()!;
            Assert.True(window.SceneObject.ActiveInHierarchy && window.Color.A > 0.5f, "the window is drawn");
            if (firstAlpha < 0f) firstAlpha = window.Color.A;
            Assert.Equal(firstAlpha, window.Color.A, 3);
            options.btClose!.Press();
            Assert.True(g.Host.RunUntil(() => Ui.PopupsInStack == 0 && TorvanUITransitionManager.Instance is { isInTransition: false, IsClosingPopup: false }, 300), "the options close");
            g.Host.Step(30);
        }
    }
}
