/*
 * Runs the widget gallery in a headless host and uses it as a player would, clicking, hovering and
 * dragging at the screen positions of named objects. Results are read from the gallery controller,
 * which keeps the last signal, the popup events and the count of ended flyers, and from the UI
 * manager's pages, popups and clocks. Each test starts on the widgets page of its own GalleryHost,
 * and the list tests must first click through to the next page. Steps within a test build on one
 * another, so their order matters.
 */
using Ravix.Core;
using Ravix.UI;
using Torvan.Content;

namespace Torvan.Tests.UI;

public class GalleryTests : IDisposable
{
    private readonly GalleryHost g = new();
    public void Dispose() => g.Dispose();

    /// <summary>
    /// Looks the child up below its parent because names repeat: both popups have a "PopButton". A
    /// missing child fails here with a null reference.
    /// </summary>
    private static SceneObject Under(string parent, string child) => GalleryHost.Find(parent).Transform.Find(child)!.SceneObject;

    [Fact]
    public void ButtonsFireTheirSignalsAndTheToggleDisablesItsNeighbour()
    {
        Assert.Empty(Log.Lines);
        g.Click(GalleryHost.Find("PlainButton"));
        Assert.Equal("release PlainButton", g.Gallery.lastSignal);

        var disabled = GalleryHost.Find<UIButton>("DisabledButton");
        g.Click(GalleryHost.Find("ToggleButton"));
        Assert.Equal(UIButton.StateType.Disabled, disabled.State);
        // A click on the disabled button must send nothing, so the last signal is still the
        // toggle's.
        g.Click(disabled.SceneObject);
        Assert.Equal("release ToggleButton", g.Gallery.lastSignal);
        Assert.True(disabled.disabled!.ActiveSelf);

        var coloured = GalleryHost.Find<UIButton>("ColouredButton");
        g.MoveTo(g.ScreenOf(coloured.SceneObject));
        Assert.Equal(Color.Yellow, coloured.SceneObject.Transform.Find("Label")!.SceneObject.GetComponent<UITextField>()!.color);
    }

    [Fact]
    public void TheLabelledButtonRefitsItsFrameToANewText()
    {
        var button = GalleryHost.Find<UIButton>("LabelButton");
        var frame = Under("LabelButton", "Frame").GetComponent<UINineSlice>()!;
        float before = ((BoxCollider2D)button.Collider!).Size.X;
        g.Click(button.SceneObject);
        g.Host.Step();
        float after = ((BoxCollider2D)button.Collider!).Size.X;
        Assert.Equal("A much longer label", g.Gallery.labelText!.text);
        Assert.True(after > before, $"{after} > {before}");
        // The collider and the drawn frame must end up equally wide, or the clickable area would
        // no longer match what is seen.
        Assert.Equal(after, frame.width, 4);
    }

    [Fact]
    public void APausingPopupStopsTheGameClockAndPopupsStackAndUncover()
    {
        var m = g.Manager;
        var master = TimeManager.Instance!.MasterSource;
        g.Click(GalleryHost.Find("PopupButton"));
        Assert.Equal(GalleryController.PausePopup, m.FrontPopup!.Name);
        Assert.True(master.IsPaused);
        Assert.Equal(1, GalleryHost.Find<GalleryPauseCounter>("PauseListener").pauses);
        // Both clocks are read with the popup already up. Over the next 30 frames the game clock
        // must not move at all, while the UI clock gains more than 0.4.
        float ui = m.UITimeSource.TotalTime, game = master.TotalTime;
        g.Host.Step(30);
        Assert.Equal(game, master.TotalTime);
        Assert.True(m.UITimeSource.TotalTime > ui + 0.4f);

        // The blocker takes a tap aimed at a page button under the popup.
        g.Click(GalleryHost.Find("PlainButton"));
        Assert.StartsWith("blocked", g.Gallery.lastSignal);

        // This push leaves the lower popup visible, so two are stacked and both are active.
        g.Click(Under(GalleryController.PausePopup, "PushKeepButton"));
        Assert.Equal(2, m.PopupsInStack);
        Assert.True(GalleryHost.Find(GalleryController.PausePopup).ActiveSelf);
        // Bringing the lower popup forward hides the plain one but keeps it in the stack; popping
        // the front one then shows it again.
        g.Click(Under(GalleryController.PlainPopup, "BringLowerButton"));
        Assert.Equal(GalleryController.PausePopup, m.FrontPopup!.Name);
        Assert.False(GalleryHost.Find(GalleryController.PlainPopup).ActiveSelf);

        g.Click(Under(GalleryController.PausePopup, "PopButton"));
        Assert.Equal(GalleryController.PlainPopup, m.FrontPopup!.Name);
        Assert.Contains("show GalleryPopupPlain", g.Gallery.events);
        // The game clock runs again as soon as the pausing popup is gone, although the plain popup
        // is still open.
        Assert.False(master.IsPaused);
        g.Click(Under(GalleryController.PlainPopup, "PopButton"));
        Assert.Equal(0, m.PopupsInStack);
        Assert.Equal(1, GalleryHost.Find<GalleryPauseCounter>("PauseListener").resumes);
    }

    [Fact]
    public void TheFlyerPlaysItsTextAndEndsOnceAndStopEndsTheRest()
    {
        g.Click(GalleryHost.Find("FlyerButton"));
        g.Click(GalleryHost.Find("FlyerButton"));
        var active = g.Manager.GetActiveFlyers(GalleryController.FlyerName)!;
        Assert.Equal(2, active.Count);
        Assert.Equal("Flyer 1", active.Head!.GetComponentInChildren<UITextField>()!.text);
        // 70 frames are enough for both flyers to finish by themselves.
        g.Host.Step(70);
        Assert.Equal(2, g.Gallery.flyersEnded);
        g.Gallery.PlayFlyer();
        g.Gallery.PlayFlyer();
        g.Click(GalleryHost.Find("StopFlyersButton"));
        // Stopping ends both new flyers at once: 2 + 2 = 4.
        Assert.Equal(4, g.Gallery.flyersEnded);
        Assert.Empty(active);
        // This waits longer than a full flight, so a stopped flyer that ended a second time would
        // push the count past 4.
        g.Host.Step(80);
        Assert.Equal(4, g.Gallery.flyersEnded);
    }

    [Fact]
    public void TheCardListSnapsAfterADragAndItsBarFollowsAndDrives()
    {
        g.Click(GalleryHost.Find("NextPageButton"));
        Assert.Equal(GalleryController.ListsPage, g.Manager.ActivePageName);
        var list = g.Gallery.cardList!;
        var centre = g.ScreenOf(list.SceneObject);
        var bar = GalleryHost.Find("CardBar");
        g.Host.Step(2);
        float barStart = bar.Transform.Position.X;

        // The drag covers 300 pixels leftwards and a card takes 200, so about one and a half cards
        // go by; the range below leaves room for either way of settling.
        g.Drag(centre + new Vec2(150, 0), centre - new Vec2(150, 0), 10);
        g.Host.Step(600);
        Assert.InRange(list.snapX, -3, -1);
        // The offset is in units of 320 pixels: a snap of -2 means -2 * 200 / 320 = -1.25, give or
        // take 0.02.
        Assert.InRange(list.Offset.X - list.snapX * 200f / 320f, -0.02f, 0.02f);
        Assert.True(bar.Transform.Position.X > barStart);

        // Dragging the handle back to the left end brings the first card back.
        var handle = g.ScreenOf(bar);
        g.Drag(handle, handle - new Vec2(400, 0), 8);
        g.Host.Step(600);
        Assert.Equal(0, list.snapX);

        g.Click(GalleryHost.Find("BackButton"));
        Assert.Equal(GalleryController.WidgetsPage, g.Manager.ActivePageName);
    }

    [Fact]
    public void TheLongTextScrollsAndTheFittedTextShrinks()
    {
        g.Click(GalleryHost.Find("NextPageButton"));
        var list = g.Gallery.textList!;
        Assert.True(list.OffsetRect.YMax > 0.1f, "the wrapped text is taller than its area");
        var c = g.ScreenOf(list.SceneObject);
        // 120 pixels are 120 / 320 = 0.375 units, comfortably above the 0.2 asked for.
        g.Drag(c, c + new Vec2(0, 120), 6);
        Assert.True(list.Offset.Y > 0.2f);
        Assert.Contains('\n', GalleryHost.Find<UITextField>("LongText").ShownText);

        var fits = GalleryHost.Find<UITextField>("FitsText");
        var shrinks = GalleryHost.Find<UITextField>("ShrinksText");
        Assert.True(shrinks.TextMesh!.CharacterSize < fits.TextMesh!.CharacterSize);
    }

    [Fact]
    public void CornerLabelsKeepToTheEdgesOfAWiderWindow()
    {
        var label = GalleryHost.Find("CornerBottomRight");
        // Read before the resize, since the gap to the design's right edge, 1.5 - x, is what must
        // be kept in the wider window.
        float x = label.Transform.Position.X;
        g.Host.ScreenWidth = 1280;
        g.Host.ScreenHeight = 640;
        g.Host.Step(2);
        float halfWidth = g.Manager.UICamera!.OrthographicSize * g.Manager.UICamera.Aspect;
        Assert.Equal(halfWidth - (1.5f - x), label.Transform.Position.X, 3);
        // The bottom edge is at -320 / 320 = -1, so the label stays 10 pixels above it.
        Assert.Equal(-310f / 320f, label.Transform.Position.Y, 3);
        Assert.Contains("page GalleryWidgets", g.Gallery.status!.text);
    }
}
