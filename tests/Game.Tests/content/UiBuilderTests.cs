/*
 * Drives the interface builder on a headless UI: each test builds a piece under the root, steps
 * frames so that it is laid out and drawn, then reads back bounds, sorting orders, colours or
 * clicks. Sizes and places are handed to the builder in its own units and compared in world units
 * through UiBuilder.P. xUnit makes a new instance of the class for each test, so host and builder
 * are not shared between tests, and Dispose closes the host after each one.
 */
using Ravix.Core;
using Ravix.UI;
using Torvan.Content;
using Torvan.Tests.UI;

namespace Torvan.Tests.Content;

/// <summary>The shared interface builder: what its pieces draw and how they answer, on a bare headless UI.</summary>
public sealed class UiBuilderTests : IDisposable
{
    private readonly UiHost h = new();
    private readonly UiBuilder u = new();
    public void Dispose() => h.Dispose();

    /// <summary>Hovers over <paramref name="world"/> for two frames, presses for one, releases: a whole click.</summary>
    private void Click(Vec3 world)
    {
        h.Host.PointerPosition = h.ScreenOf(world);
        h.Host.Step(2);
        // Each pointer state gets a step of its own. Without the one between press and release,
        // the UI would see no change at all and there would be no click.
        h.Host.PointerHeld = true;
        h.Host.Step();
        h.Host.PointerHeld = false;
        h.Host.Step();
    }

    private sealed class Receiver : Behaviour
    {
        public int releases;
        /// <summary>
        /// The tests pass this method to the builder by name, along with the object that carries
        /// the component, so no code here calls it directly.
        /// </summary>
        public void OnRelease(UIButton b) => releases++;
    }

    [Fact]
    public void AButtonDrawsItsFaceAtItsSizeWithItsLabelInsideAndAClickReachesItsTarget()
    {
        var target = h.Child("Target", Vec3.Zero);
        var receiver = target.AddComponent<Receiver>();
        var button = u.Button(h.Root.Transform, "Go", "Go on", x: 100, y: -50, w: 240, h: 60, target: target,
                              handler: nameof(Receiver.OnRelease), layer: 0, order: 10);
        h.Host.Step(2);

        var face = button.normal!.GetComponent<SpriteDrawable>()!.Bounds;
        // The last argument is a number of decimals, so 240 builder units must match to three
        // decimals in world units.
        Assert.Equal(240 * UiBuilder.P, face.Size.X, 3);
        Assert.Equal(60 * UiBuilder.P, face.Size.Y, 3);
        Assert.Equal(100 * UiBuilder.P, face.Center.X, 3);

        var label = UiBuilder.LabelOf(button);
        Assert.Equal("Go on", label.ShownText);
        var drawn = label.GetRendererBounds();
        Assert.True(drawn.Size.X > 0.05f, "the label draws its text");
        // Both side edges of the ink must lie within the face, so the label cannot spill out
        // sideways; vertically just its centre is held.
        Assert.InRange(drawn.Min.X, face.Min.X, face.Max.X);
        Assert.InRange(drawn.Max.X, face.Min.X, face.Max.X);
        Assert.InRange(drawn.Center.Y, face.Min.Y, face.Max.Y);

        // Hovering and pressing must not count on their own: the whole click gives exactly one
        // call.
        Click(button.Transform.Position);
        Assert.Equal(1, receiver.releases);
    }

    /// <summary>
    /// Scene data and the text layout read a field's alignment as the number 0–8 (row × 3 + column from the top left):
    /// an anchor keeps that number, and the text is drawn on that side of its object.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperCenter, 1)]
    [InlineData(TextAnchor.MiddleLeft, 3)]
    [InlineData(TextAnchor.MiddleCenter, 4)]
    [InlineData(TextAnchor.MiddleRight, 5)]
    [InlineData(TextAnchor.LowerCenter, 7)]
    public void AnAnchoredTextKeepsItsNumberAndIsDrawnOnThatSideOfItsObject(TextAnchor align, int stored)
    {
        var text = u.Text(h.Root.Transform, "Anchored", "Hello", w: 300, h: 60, size: 16, order: 1, x: 100, y: 50, align: align);
        h.Host.Step(2);
        Assert.Equal(stored, text.alignment);

        var ink = text.GetRendererBounds();
        float x = 100 * UiBuilder.P, y = 50 * UiBuilder.P, slack = 2 * UiBuilder.P;
        // The number splits into column (remainder by 3) and row (quotient by 3). For MiddleRight,
        // 5 gives column 2 and row 1, so the right edge of the ink must sit near x and its middle
        // near y.
        switch (stored % 3)
        {
            case 0: Assert.InRange(ink.Min.X, x - slack, x + 10 * UiBuilder.P); break;
            case 1: Assert.Equal(x, ink.Center.X, 2); break;
            case 2: Assert.InRange(ink.Max.X, x - 10 * UiBuilder.P, x + slack); break;
        }
        // World Y grows upward, so a top-anchored text has its highest ink at or just under y, and
        // a bottom-anchored one its lowest ink at or just over it. The middle row is compared to
        // one decimal only.
        switch (stored / 3)
        {
            case 0: Assert.True(ink.Max.Y <= y + slack, "a top-anchored text hangs below its object"); break;
            case 1: Assert.Equal(y, ink.Center.Y, 1); break;
            case 2: Assert.True(ink.Min.Y >= y - slack, "a bottom-anchored text stands on its object"); break;
        }
    }

    [Fact]
    public void AScreenComponentComesBeforeItsPageOrPopup()
    {
        var page = u.Page<UIPlaceholderPage>(h.Root.Transform, "SomePage");
        // The position in this list is what counts here, not just the presence of both components.
        var pageComponents = page.SceneObject.GetComponents<Behaviour>();
        Assert.IsType<UIPlaceholderPage>(pageComponents[0]);
        Assert.IsType<UIPage>(pageComponents[1]);

        // The builder has to run this callback before it adds popup components of its own, or
        // UIStandInPopup would not be at index 0.
        var popup = u.MovingPopup(h.Root.Transform, "SomePopup", 0.35f, 15, 150, out _, o => o.AddComponent<UIStandInPopup>());
        var popupComponents = popup.SceneObject.GetComponents<Behaviour>();
        Assert.IsType<UIStandInPopup>(popupComponents[0]);
        Assert.Contains(popupComponents, c => c is UIEnterExitAnimations);
        Assert.False(popup.pausesGame);
    }

    [Fact]
    public void AMovingPopupRisesIntoPlaceAndItsBackdropFadesToSevenTenths()
    {
        var popup = u.MovingPopup(h.Root.Transform, "SomePopup", 0.35f, 15, 150, out var content);
        var gradient = popup.Transform.Find("background/bg_black_gradient")!.SceneObject;
        h.Host.Step();
        h.Manager.PushPopup(popup, false);
        // What the transitions start when they show the popup.
        popup.GetComponent<UIEnterExitAnimations>()!.StartEnterExitAnimation(UIEnterExitAnimations.AnimationType.EnterPopup);
        gradient.GetComponent<UIEnterExitAnimations>()!.StartEnterExitAnimation(UIEnterExitAnimations.AnimationType.FadeInPopup);
        // A single frame shows the start of both animations, before they have moved far.
        h.Host.Step();
        Assert.True(content.LocalPosition.Y < -1f, "the content starts below the screen");
        Assert.True(gradient.GetComponent<SpriteDrawable>()!.Color.A < 0.2f, "the backdrop starts clear");
        // Both animations must have settled within forty more frames; a longer one would fail the
        // checks below while still under way.
        h.Host.Step(40);
        Assert.Equal(0f, content.LocalPosition.Y, 3);
        // The expected value is the builder's constant, so a change of BackdropAlpha passes here
        // but leaves the name of this test wrong.
        Assert.Equal(UiBuilder.BackdropAlpha, gradient.GetComponent<SpriteDrawable>()!.Color.A, 2);
        // The blocker carries a button of its own, so it competes for taps with the content in
        // front of it.
        Assert.NotNull(popup.Transform.Find("Blocker")!.SceneObject.GetComponent<UIButton>());
    }

    [Fact]
    public void AFramedPopupDrawsItsWindowOverItsDimAndItsCloseButtonTakesTheTapOverItsBlocker()
    {
        // Assigned by the callback handed to FramedPopup, so it must not be read before that call.
        Receiver screen = null!;
        var frame = new PopupFrame(0.35f, 15, 150, 520, 300, new Color(0.2f, 0.2f, 0.3f, 1f))
        {
            Title = new("titleText", "Title", 100, 480, 44, 24, Stroked: true),
            Close = new("X", 232, 122, 44, 44, nameof(Receiver.OnRelease)),
        };
        // The frame gives its close button a handler name but no target; the call arrives at the
        // Receiver that this callback adds to the popup object.
        var popup = u.FramedPopup(h.Root.Transform, "SomePopup", frame, out var content, o => screen = o.AddComponent<Receiver>());
        h.Host.Step();
        h.Manager.PushPopup(popup, false);
        h.Host.Step(40);

        int dim = popup.Transform.Find("background/bg_black_gradient")!.SceneObject.GetComponent<SpriteDrawable>()!.SortingOrder;
        int window = content.Find("Window")!.SceneObject.GetComponent<SpriteDrawable>()!.SortingOrder;
        var title = content.Find("titleText")!.SceneObject.GetComponent<UITextField>()!;
        var close = content.Find("CloseButton")!.SceneObject.GetComponent<UIButton>()!;
        // A higher order draws in front, so the numbers must climb strictly from dim to window to
        // title to the label of the close button; a tie fails as well.
        Assert.True(dim < window && window < title.sortingOrder && title.sortingOrder < UiBuilder.LabelOf(close).sortingOrder,
                    $"dim {dim}, window {window}, title {title.sortingOrder}, close {UiBuilder.LabelOf(close).sortingOrder}");
        Assert.Equal("Title", title.ShownText);

        Click(close.Transform.Position);
        Assert.Equal(1, screen.releases);
    }
}
