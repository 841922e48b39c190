/*
 * Checks that live particles become camera-facing quads in the draw list and that the camera's
 * culling mask removes them.
 */
namespace Engine.Tests.ParticleChecks;

public class ParticleDrawingTests : IDisposable
{
    private readonly TestEngine e = new();
    public void Dispose() => e.Dispose();

    [Fact]
    public void LiveParticlesReachTheCameraAsOneQuadEachFacingIt()
    {
        var camObj = World.CreateObject("Cam");
        camObj.Tag = "MainCamera";
        var cam = camObj.AddComponent<Camera>();
        camObj.Transform.Position = new Vec3(0, 0, -10);
        var p = World.CreateObject("Sparks").AddComponent<Engine.Particles>();
        // With no steady emission, the five emitted by hand are the only particles.
        p.EmissionRate = 0f;
        p.Emit(5);
        var list = e.Ctx.Render.BuildDrawList(cam);
        var item = Assert.Single(list.Transparent.ToArray(), i => i.Kind == DrawItemKind.Quads);
        Assert.Equal(5, item.QuadCount);
        // Each quad owns four consecutive vertices, hence the factor of 4.
        var v = list.QuadVertices.Slice(item.QuadStart * 4, 4);
        // The quad spans the camera's right and up axes, so it faces the camera.
        Assert.Equal(0f, v[0].Position.Z - v[2].Position.Z, 4);

        p.SceneObject.Layer = 3;
        // Clears bit 3 alone, so the camera still sees every layer except the emitter's.
        cam.CullingMask = ~(1 << 3);
        Assert.DoesNotContain(e.Ctx.Render.BuildDrawList(cam).Transparent.ToArray(), i => i.Kind == DrawItemKind.Quads);
    }
}
