/*
 * Puts cameras of different depth, clear mode and viewport into one world and checks which of them
 * CamerasToDraw returns. A camera drops out when one of greater depth clears colour or sky over
 * its whole viewport, while CamerasInOrder still lists it. xUnit makes a new instance for each
 * case, so each case starts with its own engine.
 */
namespace Engine.Tests.Rendering;

/// <summary>A camera whose whole image a later camera's colour clear paints over is not drawn.</summary>
public class CoveredCameraTests : IDisposable
{
    private readonly TestEngine e = new();
    public void Dispose() => e.Dispose();

    private static Camera Camera(string name, float depth, CameraClear clear, Rect viewport)
    {
        var cam = World.CreateObject(name).AddComponent<Camera>();
        cam.Depth = depth;
        cam.ClearMode = clear;
        cam.Viewport = viewport;
        return cam;
    }

    private static readonly Rect Full = new(0, 0, 1, 1);

    /// <summary>
    /// The last row starts at x 0.25, so the left quarter of the screen stays uncovered and the
    /// back camera has to draw.
    /// </summary>
    public static TheoryData<CameraClear, float, float, float, float, bool> Cases => new()
    {
        // the later camera's clear and viewport, and whether the earlier full-screen camera still draws
        { CameraClear.Sky, 0f, 0f, 1f, 1f, false },
        { CameraClear.Color, 0f, 0f, 1f, 1f, false },
        { CameraClear.DepthOnly, 0f, 0f, 1f, 1f, true },
        { CameraClear.None, 0f, 0f, 1f, 1f, true },
        { CameraClear.Color, 0f, 0f, 1f, 0.5f, true },  // half the screen stays visible
        { CameraClear.Color, 0.25f, 0f, 0.75f, 1f, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AnEarlierCameraDrawsUnlessALaterClearCoversItsViewport(CameraClear clear, float x, float y, float w, float h, bool drawn)
    {
        var back = Camera("back", -10f, CameraClear.Color, Full);
        var front = Camera("front", 0f, clear, new Rect(x, y, w, h));
        var toDraw = e.Ctx.Render.CamerasToDraw();
        Assert.Equal(drawn, toDraw.Contains(back));
        Assert.Contains(front, toDraw);
        Assert.Equal(new[] { back, front }, e.Ctx.Render.CamerasInOrder()); // picking and pointer routing still see both
    }

    [Fact]
    public void ACoveredViewportInsideTheCoverIsLeftOutButOneDrawingIntoATextureIsNot()
    {
        // The inset spans 0.1 to 0.4 on both axes, wholly inside main's 0 to 1, so main's sky
        // clear hides it.
        var inset = Camera("inset", -5f, CameraClear.Color, new Rect(0.1f, 0.1f, 0.3f, 0.3f));
        var card = Camera("card", -4f, CameraClear.Color, Full);
        card.TargetTexture = new RenderTexture(16, 16);
        var main = Camera("main", 0f, CameraClear.Sky, Full);
        Assert.Equal(new[] { card, main }, e.Ctx.Render.CamerasToDraw());

        // With main off, the card is the one later camera with a full colour clear, but it clears
        // its own texture and not the screen, so the inset comes back.
        main.Enabled = false;
        Assert.Equal(new[] { inset, card }, e.Ctx.Render.CamerasToDraw());
    }
}
