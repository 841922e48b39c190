/*
 * Checks the scroller (offset limits, spring back, snapping, dragging, adding elements in batches)
 * and the nine-slice panel (piece sizes, bad cores, visibility, following its object). Both
 * fixtures build their widget while it is inactive and activate it once its fields are set, so its
 * first measurement uses the test's numbers. The expected values follow from those sizes: a 2 x 1
 * scroll area around content of a chosen width, and a 30 x 30 pixel sprite at 100 pixels per unit.
 * Drags are played through the host's pointer, with one step after each change so that the widgets
 * see it as a separate frame.
 */
using Ravix.UI;

namespace Torvan.Tests.UI;

public class ScrollerTests : IDisposable
{
    private readonly UiHost ui = new();
    public void Dispose() => ui.Dispose();

    /// <summary>A scroller whose content is one sprite of the given width in a 2 x 1 area.</summary>
    private UIScroller Scroller(float contentWidth, UIScroller.DragActions x = UIScroller.DragActions.Free)
    {
        var o = ui.Child("S", new Vec3(0, 0, 0.5f));
        o.SetActive(false);
        var s = o.AddComponent<UIScroller>();
        s.scrollArea = new Rect(-1f, -0.5f, 2f, 1f);
        s.xDragSets = x;
        s.yDragSets = UIScroller.DragActions.Locked;
        var c = ui.Child("Content", Vec3.Zero, o.Transform);
        var tex = new Texture2D(1, 1);
        // At 1 / contentWidth pixels per unit the single pixel becomes contentWidth units wide and
        // high. The Y scale below brings the height back to 0.5, and with the pivot at the left
        // edge, position -1 puts that edge on the area's left side.
        c.AddComponent<SpriteDrawable>().Sprite = Sprite.Create(tex, new Rect(0, 0, 1, 1), new Vec2(0f, 0.5f), 1f / contentWidth);
        c.Transform.LocalPosition = new Vec3(-1f, 0, 0);
        c.Transform.LocalScale = new Vec3(1f, 0.5f / contentWidth, 1f);
        o.SetActive(true);
        return s;
    }

    /// <summary>
    /// Content of 3 in an area of 2 leaves 1 unit to scroll, so the offset runs from -1 to 0; the
    /// extra range allows 2 more on either side. An offset of 1.5 lies in that extra part, and
    /// within 240 frames (4 s) it must spring back to 0.
    /// </summary>
    [Fact]
    public void WideContentScrollsOverItsExtraWidthAndSpringsBackPastTheEnd()
    {
        var s = Scroller(3f);
        Assert.Equal(-1f, s.OffsetRect.XMin, 4);
        Assert.Equal(0f, s.OffsetRect.XMax, 4);
        Assert.Equal(-3f, s.OffsetRectExtra.XMin, 4);
        Assert.Equal(2f, s.OffsetRectExtra.XMax, 4);

        s.Offset = new Vec2(1.5f, 0);
        ui.Host.Step(240);
        Assert.InRange(s.Offset.X, -0.05f, 0.05f);
        Assert.True(float.IsFinite(s.Offset.X));
    }

    /// <summary>
    /// Content of 1 in an area of 2 has nothing to scroll, so both limits fall together at 0.
    /// </summary>
    [Fact]
    public void NarrowContentKeepsItsLeftEdgeOnTheArea()
    {
        var s = Scroller(1f);
        Assert.Equal(0f, s.OffsetRect.XMin, 4);
        Assert.Equal(0f, s.OffsetRect.XMax, 4);
    }

    /// <summary>
    /// An exact half goes to the lower index, so 2.5 gives 2 and 2.51 gives 3. Results are held
    /// within 0 to 4, which turns 7 into 4 and keeps -0.5 at 0.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(2.51f, 3)]
    [InlineData(7f, 4)]
    [InlineData(-0.5f, 0)]
    public void SnapIndexRoundsAHalfDownAndClamps(float offset, int index) =>
        Assert.Equal(index, UIScroller.SnapIndex(offset, 1f, 0, 4));

    [Fact]
    public void NonFiniteOffsetsAndVelocitiesAreIgnored()
    {
        var s = Scroller(3f);
        s.Offset = new Vec2(-0.5f, 0);
        // A refused value leaves the previous one standing: the offset stays -0.5 and the velocity
        // 0. A finite velocity that is too high is cut to maxSpeed instead.
        s.Offset = new Vec2(float.NaN, 0);
        s.OffsetVelocity = new Vec2(float.PositiveInfinity, 0);
        Assert.Equal(-0.5f, s.Offset.X);
        Assert.Equal(0f, s.OffsetVelocity.X);
        s.OffsetVelocity = new Vec2(500f, 0);
        Assert.Equal(s.maxSpeed, s.OffsetVelocity.X);
    }

    [Fact]
    public void ADragWithAZeroUiStepAddsNoReleaseVelocity()
    {
        var s = Scroller(3f);
        var centre = ui.ScreenOf(new Vec3(0, 0, 0.5f));
        ui.Host.PointerPosition = centre;
        ui.Host.Step();
        ui.Host.PointerHeld = true;
        ui.Host.Step();
        for (int i = 1; i <= 4; i++) { ui.Host.PointerPosition = centre - new Vec2(20 * i, 0); ui.Host.Step(); }
        Assert.True(s.IsDragging);
        // The release falls in a frame of zero length, where a speed worked out as distance over
        // time would be infinite or NaN. The last move still counts for the offset, but no
        // velocity may come of it.
        ui.Host.SetNextFrameTime(0);
        ui.Host.PointerPosition = centre - new Vec2(100, 0);
        ui.Host.PointerHeld = false;
        ui.Host.Step();
        Assert.False(s.IsDragging);
        Assert.True(float.IsFinite(s.Offset.X));
        Assert.Equal(0f, s.OffsetVelocity.X);
        Assert.InRange(s.Offset.X, -1.2f, -0.2f);
    }

    /// <summary>
    /// Five pixels are too few to start a drag, so the press stays with the button. The second
    /// press begins at that same spot and moves 45 pixels, which does start one; the button's
    /// inputLayer is then -1 until the release restores 0.
    /// </summary>
    [Fact]
    public void ASmallPressMoveLeavesTheTapToTheButtonInside()
    {
        var s = Scroller(3f);
        var b = ui.Button("Inside", new Vec3(0.5f, 0, 0), new Vec2(0.5f, 0.5f), parent: s.offsetNode);
        var at = ui.ScreenOf(b.Transform.Position);
        ui.Host.PointerPosition = at; ui.Host.Step();
        ui.Host.PointerHeld = true; ui.Host.Step();
        ui.Host.PointerPosition = at + new Vec2(5, 0); ui.Host.Step();
        Assert.False(s.IsDragging);
        ui.Host.PointerHeld = false; ui.Host.Step();
        Assert.Equal(UIButton.StateType.MouseOver, b.State);

        ui.Host.PointerHeld = true; ui.Host.Step();
        ui.Host.PointerPosition = at - new Vec2(40, 0); ui.Host.Step();
        Assert.True(s.IsDragging);
        Assert.Equal(-1, b.inputLayer);
        ui.Host.PointerHeld = false; ui.Host.Step();
        Assert.Equal(0, b.inputLayer);
    }

    [Fact]
    public void BatchMisuseLogsAndKeepsTheOpenBatch()
    {
        var s = Scroller(3f);
        var extra = ui.Child("Extra", Vec3.Zero);
        // With no batch open the element is refused and keeps its parent, which gives the first of
        // the two log lines. The second BeginAddElements gives the other and leaves the batch
        // open.
        s.AddElement(extra.Transform);
        Assert.NotSame(s.offsetNode, extra.Transform.Parent);
        s.BeginAddElements();
        s.BeginAddElements();
        Assert.True(s.IsAddingElements);
        s.AddElement(extra.Transform);
        s.EndAddElements();
        Assert.Same(s.offsetNode, extra.Transform.Parent);
        Assert.Equal(2, Log.Lines.Count(l => l.Contains("UIScroller")));
    }
}

public class NineSliceTests : IDisposable
{
    private readonly UiHost ui = new();
    public void Dispose() => ui.Dispose();

    private UINineSlice Slice(Rect core, float w, float h)
    {
        var o = ui.Child("N", new Vec3(0, 0, 0.5f));
        o.SetActive(false);
        var n = o.AddComponent<UINineSlice>();
        n.sprite = Sprite.Create(new Texture2D(30, 30), new Rect(0, 0, 30, 30), Vec2.Zero, 100f);
        n.coreRect = core;
        n.width = w;
        n.height = h;
        o.SetActive(true);
        return n;
    }

    /// <summary>
    /// The sprite's borders are 10 pixels, or 0.1 units. The centre piece, index 4, must fill 1 -
    /// 0.2 = 0.8 from a core of 0.1, so it scales by 8 across, and by 0.3 / 0.1 = 3 upwards.
    /// Indices run along each row from the bottom left: piece 2 starts at x 0.9 and piece 6 at y
    /// 0.4.
    /// </summary>
    [Fact]
    public void CornersKeepTheirSizeWhileEdgesStretch()
    {
        var n = Slice(new Rect(10, 10, 10, 10), 1f, 0.5f);
        var t = n.SliceTransforms;
        Assert.Equal(8f, t[4]!.LocalScale.X, 4);
        Assert.Equal(3f, t[4]!.LocalScale.Y, 4);
        Assert.Equal(1f, t[0]!.LocalScale.X);
        Assert.Equal(0.9f, t[2]!.LocalPosition.X, 4);
        Assert.Equal(0.4f, t[6]!.LocalPosition.Y, 4);

        n.pivot = new Vec2(0.5f, 0.25f);
        ui.Host.Step();
        // The pivot shifts the pieces, 0.9 - 0.5 = 0.4, without changing their scale.
        Assert.Equal(0.4f, t[2]!.LocalPosition.X, 4);
        Assert.Equal(8f, t[4]!.LocalScale.X, 4);
    }

    [Fact]
    public void ACoreWithNoWidthOrOutsideTheSpriteStaysFinite()
    {
        var n = Slice(new Rect(15, -5, 0, 50), 1f, 1f);
        // The core is clipped to the sprite: y from -5 to 45 becomes 0 to 30, while x keeps its
        // zero width at 15. Stretching a piece of zero width would divide by zero, so its scale
        // stays 1.
        Assert.Equal(Rect.MinMax(15, 0, 15, 30), n.coreRect);
        Assert.All(n.SliceTransforms, t => Assert.True(float.IsFinite(t!.LocalScale.X) && float.IsFinite(t.LocalScale.Y)));
        Assert.Equal(1f, n.SliceTransforms[1]!.LocalScale.X);
        // Valid slice indices are 0 to 8; one past the end yields an empty rect, not an exception.
        Assert.Equal(default, n.GetSliceRect(9));
    }

    /// <summary>Hides its first child when it comes in, as a bar hides its empty fill.</summary>
    private sealed class HideFirstChild : Behaviour
    {
        protected internal override void OnActivated() => Transform.GetChild(0).SceneObject.SetActive(false);
    }

    /// <summary>
    /// The bar's own activation switches Fill off while the bar is coming in. The pieces hang under
    /// SlicesParent, whose state is checked separately from Fill's, and they must not be left
    /// visible.
    /// </summary>
    [Fact]
    public void APanelHiddenByItsParentBeforeItCameInDrawsNoPieces()
    {
        var bar = ui.Child("Bar", new Vec3(0, 0, 0.5f));
        bar.SetActive(false);
        var fill = ui.Child("Fill", Vec3.Zero, bar.Transform);
        var n = fill.AddComponent<UINineSlice>();
        n.sprite = Sprite.Create(new Texture2D(30, 30), new Rect(0, 0, 30, 30), Vec2.Zero, 100f);
        n.coreRect = new Rect(10, 10, 10, 10);
        n.width = 0f;
        n.height = 0.1f;
        bar.AddComponent<HideFirstChild>();
        bar.SetActive(true);
        ui.Host.Step();
        Assert.False(fill.ActiveInHierarchy);
        // Pieces that were never built and pieces that were built but are inactive both count as
        // hidden.
        Assert.True(n.SlicesParent == null || !n.SlicesParent.SceneObject.ActiveInHierarchy, "the hidden panel's pieces are not drawn");

        fill.SetActive(true);
        ui.Host.Step();
        Assert.True(n.SlicesParent!.SceneObject.ActiveInHierarchy, "shown again, it draws");
    }

    [Fact]
    public void PiecesFollowTheObjectAfterTheFrame()
    {
        var n = Slice(new Rect(10, 10, 10, 10), 1f, 1f);
        ui.Host.Step();
        n.Transform.Position = new Vec3(0.7f, 0.1f, 0.5f);
        // Moving the object does not carry the pieces along at once; they catch up during the next
        // frame.
        Assert.NotEqual(0.7f, n.SlicesParent!.Position.X);
        ui.Host.Step();
        Assert.Equal(0.7f, n.SlicesParent!.Position.X, 4);
    }
}
