/*
 * Measures the settled start page and its popups in world units: each test brings up a screen,
 * steps the host until it rests, then compares the drawn bounds of texts with boxes worked out
 * from colliders or sprites. xUnit builds a new instance for each case, so each one gets its own
 * RunHost on a cleared start page and disposes it afterwards. Waiting comes before measuring
 * throughout, because a popup still moving in would give positions that are not its final ones.
 * RunUntil takes a frame limit, and its result is asserted so that a screen that does not settle
 * fails the test.
 */
using Ravix.UI;
using Torvan.Tests.Run;

namespace Torvan.Tests.Shell;

/// <summary>
/// What the start page and its popups draw once they have settled: the location line clears the buttons around it,
/// the quit question fits its window, the help shows its lines apart, and nothing of the page stays under the options.
/// </summary>
public sealed class StartPageLayoutTests : IDisposable
{
    private readonly RunHost g = ShellFixture.OnClearStartPage();
    public void Dispose() => g.Dispose();

    [Theory]
    [InlineData("Location: Europe")]
    [InlineData("Location: New York")]
    public void TheLocationLineClearsTheTopButtons(string line)
    {
        var page = RunHost.Ui!.GetPage(UIRoot.StartPageName)!.Transform;
        var location = page.Find("CenterAnchor/Location")!.SceneObject.GetComponent<UITextField>()!;
        location.text = line;
        // The new text has to pass through frames before its bounds are read, or they could still
        // describe the old line.
        g.Host.Step(2);
        var drawn = location.GetRendererBounds();
        // An empty or undrawn text would clear all the buttons trivially, so a real width is
        // required first.
        Assert.True(drawn.Size.X > 0.2f, "the location line is drawn");
        foreach (var button in page.Find("AnchorTop")!.SceneObject.GetComponentsInChildren<UIButton>())
        {
            var box = button.SceneObject.GetComponent<BoxCollider2D>()!;
            Vec3 centre = button.Transform.Position, scale = button.Transform.LossyScale;
            // The collider's size is in local units, so the world scale is applied and then
            // halved: a width of 2 at scale 0.5 reaches 0.5 to either side of the centre.
            float halfW = box.Size.X * scale.X / 2f, halfH = box.Size.Y * scale.Y / 2f;
            // Two boxes overlap only when their ranges cross on both axes. The comparisons are
            // strict, so edges that merely touch pass.
            bool overlap = drawn.Min.X < centre.X + halfW && centre.X - halfW < drawn.Max.X
                           && drawn.Min.Y < centre.Y + halfH && centre.Y - halfH < drawn.Max.Y;
            Assert.False(overlap, $"'{line}' runs into {button.SceneObject.Name}");
        }
    }

    [Fact]
    public void TheNewsButtonIsDrawnClearOfTheOthersAndAPressAtItReachesTheNewsBoard()
    {
        var page = RunHost.Ui!.GetPage(UIRoot.StartPageName)!.Transform;
        var news = page.Find("AnchorTop/btNews")!.SceneObject;
        Assert.True(news.ActiveInHierarchy, "the start page shows its news button");
        Assert.Equal("News", news.Transform.Find("Label")!.SceneObject.GetComponent<UITextField>()!.ShownText);
        // Turns a button's collider into a world rectangle given by its lowest corner and full
        // size, taking the transform's position as the centre.
        Rect Box(UIButton b)
        {
            var box = b.SceneObject.GetComponent<BoxCollider2D>()!;
            Vec3 c = b.Transform.Position, k = b.Transform.LossyScale;
            return new Rect(c.X - box.Size.X * k.X / 2f, c.Y - box.Size.Y * k.Y / 2f, box.Size.X * k.X, box.Size.Y * k.Y);
        }
        var own = Box(news.GetComponent<UIButton>()!);
        // A neighbour fails only if it overlaps the news button without covering its centre. For
        // one that does cover the centre, the GetButton check below settles which button receives
        // the pointer. AllScreenButton is left out by name.
        foreach (var other in page.SceneObject.GetComponentsInChildren<UIButton>())
            if (other.SceneObject != news && other.SceneObject.ActiveInHierarchy && other.SceneObject.Name != "AllScreenButton")
                Assert.False(own.Overlaps(Box(other)) && !Box(other).Contains(own.Center), "the news button lies over " + other.SceneObject.Name);

        var ui = RunHost.Ui!;
        var at = ui.UICamera!.WorldToScreenPoint(news.Transform.Position);
        g.Host.PointerPosition = new Vec2(at.X, at.Y);
        g.Host.Step(2);
        // The press waits for the page to take presses (a settling screen takes none).
        Assert.True(g.Host.RunUntil(() => ui.PressTarget(g.Host.PointerPosition) is not null, 120), "the start page takes the press");
        // PressTarget only showed that something takes the press; this pins it to the news button
        // before the pointer goes down.
        Assert.Same(news, ui.GetButton(g.Host.PointerPosition)?.SceneObject);
        // The pointer is held for one frame and let go in the next, so the host sees a full press
        // and release. The two log lines must then each appear exactly once, which also rules out
        // a double click.
        g.Host.PointerHeld = true;
        g.Host.Step();
        g.Host.PointerHeld = false;
        g.Host.Step(2);
        Assert.Single(Log.Lines, l => l.EndsWith("NEWS: Signal_OnNewsRelease", StringComparison.Ordinal));
        Assert.Single(Log.Lines, l => l.EndsWith("Toast: The news board is not available in this version", StringComparison.Ordinal));
        // The press answers with a toast alone: no popup is stacked and the page does not change.
        Assert.Equal(0, ui.PopupsInStack);
        Assert.Equal(UIRoot.StartPageName, ui.ActivePageName);
    }

    [Fact]
    public void TheQuitQuestionStaysOnItsWindow()
    {
        // This call toggles, so the one at the end of the test puts the exit page away again.
        UIRoot.Instance!.ToggleExitPage();
        g.Host.Step(2);
        // The exit page may not be a direct child of the UI root, so a search by name through the
        // world is the fallback.
        var exit = RunHost.Ui!.Transform.Find("ExitPage") ?? World.FindByName("ExitPage")!.Transform;
        var question = exit.Find("Text")!.SceneObject.GetComponent<UITextField>()!;
        Assert.Equal("Do you really want to quit?", question.ShownText);
        var drawn = question.GetRendererBounds();
        var window = exit.Find("Window")!.SceneObject.GetComponent<SpriteDrawable>()!;
        // Half the window's drawn width is its sprite's world width times its scale, halved. Both
        // ends of the question must fall within that distance of the window's centre; height is
        // not checked.
        float half = window.Sprite!.WorldSize.X * window.Transform.LossyScale.X / 2f, centre = window.Transform.Position.X;
        Assert.InRange(drawn.Min.X, centre - half, centre + half);
        Assert.InRange(drawn.Max.X, centre - half, centre + half);
        UIRoot.Instance.ToggleExitPage();
    }

    [Fact]
    public void UnderTheOptionsNothingOfTheStartPageStaysOnScreen()
    {
        RunHost.StartPage.Signal_OnOptionsRelease(null!);
        // Three conditions must hold in the same frame: the options are in front, no transition
        // runs and no enter or exit animation is active. Any one alone can hold while the page is
        // still sliding away.
        Assert.True(g.Host.RunUntil(() => RunHost.Ui!.FrontPopup?.SceneObject.Name == TorvanUITransitionManager.OptionsPopup
                                          && TorvanUITransitionManager.Instance is { isInTransition: false }
                                          && UIEnterExitAnimations.activeAnimationsCounter <= 0, 600), "the options open");
        g.Host.Step(30);
        // An orthographic size is half the view's height, so the visible band runs from -half to
        // half with the camera level with y = 0.
        float half = UIManager.Instance!.UICamera!.OrthographicSize;
        var page = RunHost.Ui!.GetPage(UIRoot.StartPageName)!;
        foreach (var field in page.SceneObject.GetComponentsInChildren<UITextField>())
        {
            // Hidden, empty or zero-width fields draw nothing and would only give meaningless
            // bounds.
            if (!field.SceneObject.ActiveInHierarchy || field.ShownText.Length == 0) continue;
            var drawn = field.GetRendererBounds();
            if (drawn.Size.X <= 0f) continue;
            // A text must be wholly above or wholly below the view. One that left sideways would
            // still fail, since x is not looked at.
            Assert.True(drawn.Min.Y > half || drawn.Max.Y < -half, $"'{field.ShownText}' stays on screen at {drawn.Center}");
        }
    }

    [Fact]
    public void TheTitleShowsWholeUnderTheCurrencyBar()
    {
        var title = RunHost.Ui!.GetPage(UIRoot.StartPageName)!.Transform.Find("Logo/trv_logo_main/Title")!.SceneObject.GetComponent<UITextField>()!;
        var bar = RunHost.Ui.Transform.Find("CurrencyBar/CoinsItem/bg") ?? World.FindByName("CurrencyBar")!.Transform.Find("CoinsItem/bg")!;
        var bg = bar.SceneObject.GetComponent<SpriteDrawable>()!;
        // The bar's lower edge is its centre minus half its scaled height. The title's top may
        // touch that edge but not pass it.
        float barBottom = bg.Transform.Position.Y - bg.Sprite!.WorldSize.Y * bg.Transform.LossyScale.Y / 2f;
        Assert.True(title.GetRendererBounds().Max.Y <= barBottom, $"title top {title.GetRendererBounds().Max.Y} above the bar's bottom {barBottom}");
    }

    [Fact]
    public void TheStartPagesHelpShowsTheHelpLinesApartAndBackCloses()
    {
        RunHost.StartPage.Signal_OnHelpWebRelease(null!);
        Assert.True(g.Host.RunUntil(() => TorvanUITransitionManager.Instance is { isInTransition: false }, 300));
        g.Host.Step(30);
        var front = RunHost.Ui!.FrontPopup!;
        Assert.Equal(TorvanUITransitionManager.HelpPopup, front.SceneObject.Name);
        // Only fields that are active, have words and have a drawn width are kept, since the
        // checks below compare real bounds.
        var drawn = front.SceneObject.GetComponentsInChildren<UITextField>()
            .Where(f => f.SceneObject.ActiveInHierarchy && f.ShownText.Length > 0 && f.GetRendererBounds().Size.X > 0f).ToList();
        var texts = drawn.Select(f => f.ShownText).ToList();
        foreach (var line in new[] { "COLLECT BOLTS", "Three bolts fill the turbo", "SLIPSTREAM", "TRUCKS", "BACK" })
            Assert.Contains(line, texts);
        // The popup's key must not turn up as a visible text.
        Assert.DoesNotContain(TorvanUITransitionManager.HelpPopup, texts);
        // Every line is drawn on the popup's window, where the popup has come to rest.
        var window = front.Transform.Find("content/Window")!.SceneObject.GetComponent<SpriteDrawable>()!;
        // Holds half the window's width and height, for comparing distances from its centre.
        Vec3 centre = window.Transform.Position, half = new Vec3(window.Sprite!.WorldSize.X * window.Transform.LossyScale.X / 2f, window.Sprite.WorldSize.Y * window.Transform.LossyScale.Y / 2f, 0f);
        foreach (var f in drawn)
        {
            // Only the centre of each line has to be on the window; its ends are not tested here.
            var c = f.GetRendererBounds().Center;
            Assert.True(MathF.Abs(c.X - centre.X) < half.X && MathF.Abs(c.Y - centre.Y) < half.Y, $"'{f.ShownText}' is drawn off the window at {c}");
        }
        // Starting j at i + 1 visits each pair once and keeps a line from being compared with
        // itself, which would always overlap. Three lines give the pairs 0-1, 0-2 and 1-2.
        for (int i = 0; i < drawn.Count; i++)
            for (int j = i + 1; j < drawn.Count; j++)
            {
                Bounds a = drawn[i].GetRendererBounds(), b = drawn[j].GetRendererBounds();
                bool overlap = a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;
                Assert.False(overlap, $"'{drawn[i].ShownText}' overlaps '{drawn[j].ShownText}'");
            }

        front.Transform.Find("content/OkButton")!.SceneObject.GetComponent<UIButton>()!.Press();
        Assert.True(g.Host.RunUntil(() => RunHost.Ui!.PopupsInStack == 0, 300), "back closes the help");
    }

    [Fact]
    public void ThePleaseWaitPopupHasItsCallersTitleAndItsTwoButtonsApartOnItsWindow()
    {
        TorvanUITransitionManager.Instance!.OpenPopup(TorvanUITransitionManager.PleaseWaitPopUp);
        Assert.True(g.Host.RunUntil(() => TorvanUITransitionManager.Instance is { isInTransition: false }, 300));
        g.Host.Step(30);
        var content = RunHost.Ui!.FrontPopup!.Transform.Find("content")!;
        // The title its callers write, empty until then: the popup's key is never shown.
        Assert.Equal("", content.Find("titleTextField")!.SceneObject.GetComponent<UITextField>()!.ShownText);
        // Gives the world bounds of a sprite found by its path under the popup's content. Bounds
        // receives the full scaled size, not the half used for the distance checks in the other
        // tests.
        Bounds Drawn(string path)
        {
            var face = content.Find(path)!.SceneObject.GetComponent<SpriteDrawable>()!;
            var size = new Vec3(face.Sprite!.WorldSize.X * face.Transform.LossyScale.X, face.Sprite.WorldSize.Y * face.Transform.LossyScale.Y, 0f);
            return new Bounds(face.Transform.Position, size);
        }
        Bounds ok = Drawn("OkButton/Normal"), retry = Drawn("RetryButton/Normal"), window = Drawn("Window");
        // A gap on a single axis is enough to keep two boxes apart, so any one of the four
        // comparisons passes, shared edges included.
        Assert.True(ok.Max.X <= retry.Min.X || retry.Max.X <= ok.Min.X || ok.Max.Y <= retry.Min.Y || retry.Max.Y <= ok.Min.Y, "ok and retry overlap");
        foreach (var b in new[] { ok, retry })
            Assert.True(b.Min.X >= window.Min.X && b.Max.X <= window.Max.X && b.Min.Y >= window.Min.Y && b.Max.Y <= window.Max.Y, $"a button at {b.Center} leaves the window");
    }
}
