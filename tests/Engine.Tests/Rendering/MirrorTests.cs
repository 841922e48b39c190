/*
 * Checks that the renderer's matrices, mirrored in z, put a point at the same clip position as the
 * game's own. The camera and model are rotated on all three axes and the model is scaled unevenly,
 * so that a wrong sign in any part shows.
 */
using Engine.RaylibHost;

namespace Engine.Tests.Rendering;

public class MirrorTests
{
    [Fact]
    public void MirroredPipelineProjectsLikeTheGameSpacePipeline()
    {
        using var e = new TestEngine();
        var cam = World.CreateObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vec3(1, 2, -6);
        cam.Transform.Rotation = Quat.Euler(10, 25, 5);
        Mat4 model = Mat4.TRS(new Vec3(0.5f, -1, 3), Quat.Euler(30, -40, 15), new Vec3(1, 2, 0.5f));
        Mat4 view = cam.WorldToCameraMatrix, proj = cam.ProjectionMatrix;
        var p = new Vec3(0.3f, -0.2f, 0.9f);

        Vec4 expected = proj * (view * (model * new Vec4(p.X, p.Y, p.Z, 1)));
        var mirroredPoint = new Vec4(p.X, p.Y, -p.Z, 1);
        // With S as the flip of z, MirrorBoth gives S * model * S and MirrorColumnZ gives view *
        // S. The point comes in as S * p, so the flips cancel in pairs and leave view * model * p.
        Vec4 actual = proj * (RaylibRenderer.MirrorColumnZ(view) * (RaylibRenderer.MirrorBoth(model) * mirroredPoint));

        Assert.True((new Vec3(actual.X, actual.Y, actual.Z) - new Vec3(expected.X, expected.Y, expected.Z)).Magnitude < 1e-4f);
        Assert.Equal(expected.W, actual.W, 4);

        // The mirrored model matrix is the game transform seen through the mirror.
        Vec3 world = model.MultiplyPoint3x4(p);
        Vec3 mirrored = RaylibRenderer.MirrorBoth(model).MultiplyPoint3x4(new Vec3(p.X, p.Y, -p.Z));
        Assert.True((mirrored - new Vec3(world.X, world.Y, -world.Z)).Magnitude < 1e-5f);
    }
}
