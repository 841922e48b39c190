/*
 * Checks the camera's geometry: projection to the screen and back, viewports, matrices, the choice
 * of main camera, drawing order and the view kept on narrow screens. Each test starts a TestEngine
 * before MakeCamera, because cameras are scene objects made through World and the expected pixels
 * rest on a 960 x 640 screen. Screen and viewport coordinates start at the bottom left, and an
 * unrotated camera looks along +Z.
 */
namespace Engine.Tests.Rendering;

public class CameraTests
{
    private static Camera MakeCamera(Vec3 position, Quat rotation, bool ortho = false)
    {
        var cam = World.CreateObject("cam").AddComponent<Camera>();
        cam.Transform.Position = position;
        cam.Transform.Rotation = rotation;
        cam.Orthographic = ortho;
        return cam;
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(false, 90f)]
    [InlineData(false, -135f)]
    [InlineData(true, 0f)]
    [InlineData(true, 90f)]
    public void PointAheadRightProjectsToTheRightHalfAndAboveToTheTopHalf(bool ortho, float yaw)
    {
        using var e = new TestEngine();
        var cam = MakeCamera(new Vec3(3, 1, -2), Quat.Euler(0, yaw, 0), ortho);
        // The sideways offsets use the camera's own axes, so the same checks hold at each yaw and
        // would catch a mirrored X. Screen Z is the distance along the view direction, 10 here, in
        // both projections.
        Vec3 ahead = cam.Transform.Position + cam.Transform.Forward * 10f;

        Vec3 right = cam.WorldToScreenPoint(ahead + cam.Transform.Right * 2f);
        Vec3 left = cam.WorldToScreenPoint(ahead - cam.Transform.Right * 2f);
        Vec3 up = cam.WorldToScreenPoint(ahead + Vec3.Up * 2f);

        Assert.True(right.X > Screen.Width / 2f, $"right {right}");
        Assert.True(left.X < Screen.Width / 2f, $"left {left}");
        Assert.True(up.Y > Screen.Height / 2f, $"up {up}");
        Assert.Equal(10f, right.Z, 3);
    }

    [Theory]
    [InlineData(false, 0f, 0f, 1f, 1f)]
    [InlineData(false, 0.5f, 0.25f, 0.5f, 0.5f)]
    [InlineData(true, 0f, 0f, 1f, 1f)]
    [InlineData(true, 0.1f, 0.5f, 0.3f, 0.5f)]
    public void ScreenPointsRoundTripAndRaysPassThroughThem(bool ortho, float vx, float vy, float vw, float vh)
    {
        using var e = new TestEngine();
        var cam = MakeCamera(new Vec3(1, 2, 3), Quat.Euler(20, 30, 10), ortho);
        cam.Viewport = new Rect(vx, vy, vw, vh);
        Vec3 world = cam.Transform.Position + cam.Transform.Rotation * new Vec3(1.5f, -0.7f, 8f);

        // Screen Z carries the depth, which lets ScreenToWorldPoint undo the projection. The ray
        // gets only X and Y, so it is judged by how closely it passes the point.
        Vec3 screen = cam.WorldToScreenPoint(world);
        Vec3 back = cam.ScreenToWorldPoint(screen);
        Assert.True((back - world).Magnitude < 1e-3f, $"{back} vs {world}");

        Ray ray = cam.ScreenPointToRay(new Vec2(screen.X, screen.Y));
        Vec3 toPoint = world - ray.Origin;
        // With a unit direction this is the distance along the ray to its point nearest to world,
        // so the gap measured below is the true miss.
        float along = Vec3.Dot(toPoint, ray.Direction);
        Assert.True(along > 0f);
        Assert.True((ray.GetPoint(along) - world).Magnitude < 1e-3f, $"ray misses by {(ray.GetPoint(along) - world).Magnitude}");
    }

    [Fact]
    public void ViewportIsMeasuredFromTheBottomLeft()
    {
        using var e = new TestEngine();
        var cam = MakeCamera(Vec3.Zero, Quat.Identity);
        cam.Viewport = new Rect(0, 0, 0.5f, 0.5f);

        // Half of 960 x 640 is 480 x 320, so a point straight ahead falls on (240, 160) and the
        // aspect is 480 / 320 = 1.5.
        Assert.Equal(new Rect(0, 0, 480, 320), cam.PixelRect);
        Vec3 centre = cam.WorldToScreenPoint(new Vec3(0, 0, 5));
        Assert.Equal(240f, centre.X, 2);
        Assert.Equal(160f, centre.Y, 2);
        Vec3 v = cam.WorldToViewportPoint(new Vec3(-1, -1, 5));
        Assert.True(v.X < 0.5f && v.Y < 0.5f);
        Assert.Equal(1.5f, cam.Aspect, 3);
    }

    [Fact]
    public void ViewMatrixMirrorsZSoTheProjectionSeesAheadAsNegativeZ()
    {
        using var e = new TestEngine();
        var cam = MakeCamera(new Vec3(0, 0, -5), Quat.Identity);
        // From z = -5 to z = 5 is 10 units ahead, which view space holds as -10.
        Vec3 view = cam.WorldToCameraMatrix.MultiplyPoint3x4(new Vec3(0, 0, 5));
        Assert.Equal(-10f, view.Z, 4);
        Vec4 clip = cam.ProjectionMatrix * new Vec4(view.X, view.Y, view.Z, 1);
        Assert.InRange(clip.Z / clip.W, -1f, 1f);
    }

    [Fact]
    public void MainIsTheFirstActiveEnabledCameraTaggedMainCamera()
    {
        using var e = new TestEngine();
        var other = MakeCamera(Vec3.Zero, Quat.Identity);
        var first = MakeCamera(Vec3.Zero, Quat.Identity);
        var second = MakeCamera(Vec3.Zero, Quat.Identity);
        first.Tag = "MainCamera";
        second.Tag = "MainCamera";

        Assert.Same(first, Camera.Main);
        first.Enabled = false;
        Assert.Same(second, Camera.Main);
        second.SceneObject.SetActive(false);
        Assert.Null(Camera.Main);
        first.Enabled = true;
        Assert.Same(first, Camera.Main);
        Assert.NotSame(other, Camera.Main);
    }

    [Fact]
    public void CamerasDrawInDepthOrder()
    {
        using var e = new TestEngine();
        // The cameras are created in the reverse of the expected order, so creation order alone
        // cannot pass.
        var ui = MakeCamera(Vec3.Zero, Quat.Identity); ui.Depth = 10;
        var world = MakeCamera(Vec3.Zero, Quat.Identity); world.Depth = 0;
        var garage = MakeCamera(Vec3.Zero, Quat.Identity); garage.Depth = -5;
        Assert.Equal(new[] { garage, world, ui }, Camera.AllCameras);
    }

    /// <summary>
    /// A camera that keeps its width below 1.5 shows on a narrow or portrait screen the same sides it shows at
    /// 960 x 640 (a point at the design's left edge stays at the left edge), and on a wider screen its vertical view
    /// is left as set.
    /// </summary>
    [Theory]
    [InlineData(960, 640)]
    [InlineData(640, 640)]
    [InlineData(450, 790)]
    [InlineData(1920, 1080)]
    public void KeepingTheWidthShowsTheDesignSidesOnANarrowScreen(int width, int height)
    {
        using var e = new TestEngine();
        var cam = MakeCamera(Vec3.Zero, Quat.Identity);
        cam.FieldOfView = 55f;
        cam.KeepWidthBelowAspect = 1.5f;
        // Half the view height at distance 10 is tan(27.5 degrees) x 10, about 5.21; the design's
        // half width is 1.5 times that, about 7.81.
        float halfTan = MathF.Tan(55f * MathX.Deg2Rad * 0.5f);
        var designLeftEdge = new Vec3(-halfTan * 1.5f * 10f, 0f, 10f);
        var topAtDesign = new Vec3(0f, halfTan * 10f, 10f);

        EngineContext.Current.Render.SetScreenSize(width, height);
        var left = cam.WorldToViewportPoint(designLeftEdge);
        var top = cam.WorldToViewportPoint(topAtDesign);

        // Whole-number form of width / height < 1.5. The sizes 640 x 640 and 450 x 790 must keep
        // the sides; 960 x 640 compares 1920 with 1920 and so takes the other branch, as does 1920
        // x 1080.
        if (width * 2 < height * 3) Assert.Equal(0f, left.X, 3);
        else Assert.Equal(1f, top.Y, 3);
        // The edge not pinned above may only move inwards: at 640 x 640 the top falls to about
        // 0.83, at 1920 x 1080 the left edge rises to about 0.08.
        Assert.InRange(left.X, -1e-3f, 0.5f);
        Assert.InRange(top.Y, 0.5f, 1f + 1e-3f);
    }
}
