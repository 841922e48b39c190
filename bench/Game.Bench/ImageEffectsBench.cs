/*
 * Compares the frame cost of two camera effects, each in its own headless host so that neither
 * adds to the other's time. Setup registers the shader programs first, because the depth of field
 * effect looks its shaders up by name. The shared Host helper builds the camera, lets a callback
 * add the effect, and steps the world until it has settled.
 */
using BenchmarkDotNet.Attributes;
using Ravix.Extras;
using Ravix.ImageEffects;

namespace Torvan.Bench;

/// <summary>A headless 960 x 640 frame with depth of field or motion blur on the main camera: both chains run on the CPU device.</summary>
[MemoryDiagnoser]
public class ImageEffectsBench
{
    private HeadlessHost dofHost = null!, blurHost = null!;

    [GlobalSetup]
    public void Setup()
    {
        ExtrasPrograms.RegisterAll();
        dofHost = Host(o =>
        {
            var d = o.AddComponent<DepthOfField>();
            d.blurShader = ShaderProgram.Find(ExtrasPrograms.SeparableBlur);
            d.dofShader = ShaderProgram.Find(ExtrasPrograms.DepthOfFieldComposite);
        });
        blurHost = Host(o =>
        {
            var m = o.AddComponent<MotionBlur>();
            m.noBlurMask = 1 << 16;
            m.updateFunction = MotionBlur.UpdateFunction.LateFrame;
            m.quality = MotionBlur.Quality.Medium;
        });
    }

    private static HeadlessHost Host(Action<SceneObject> effect)
    {
        var host = new HeadlessHost();
        host.Context.MakeCurrent();
        var o = World.CreateObject("Main Camera");
        o.Tag = "MainCamera";
        // The camera object is inactive while the callback fills in the effect's fields, and only
        // then switched on.
        o.SetActive(false);
        o.AddComponent<Camera>().Far = 400f;
        effect(o);
        o.SetActive(true);
        host.Step(120);
        return host;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        dofHost.Dispose();
        blurHost.Dispose();
    }

    [Benchmark]
    public void DepthOfFieldFrame()
    {
        // Both hosts live in one process and setup leaves the blur host current, so each benchmark
        // selects its own before stepping.
        dofHost.Context.MakeCurrent();
        dofHost.Step();
    }

    [Benchmark]
    public void MotionBlurFrame()
    {
        blurHost.Context.MakeCurrent();
        blurHost.Step();
    }
}
