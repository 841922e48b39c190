/*
 * Measures one simulate-and-dispatch step over bodies on a ground box, with trigger boxes among
 * them. Setup builds the scene and then calls the benchmark's own Step 300 times, six simulated
 * seconds, so the bodies can settle before timing. Nothing is reset between calls: each measured
 * step continues from the one before.
 */
using BenchmarkDotNet.Attributes;

namespace Engine.Bench;

/// <summary>One 3D physics step (simulation and events) of 200 bodies on a ground with 50 triggers among them.</summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    private HeadlessHost host = null!;
    private PhysicsWorld world = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.Context.MakeCurrent();
        world = host.Context.Physics;

        var ground = World.CreateObject("Ground");
        ground.Transform.Position = new Vec3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vec3(100, 1, 100);

        for (int i = 0; i < 200; i++)
        {
            // Twenty columns by ten rows: body 45 has gx = 5 and gz = 2, which puts it at x =
            // -7.5, z = -4.5.
            int gx = i % 20, gz = i / 20;
            var o = World.CreateObject("Body" + i);
            o.Transform.Position = new Vec3(gx * 1.5f - 15f, 0.5f + (i % 3) * 0.01f, gz * 1.5f - 7.5f);
            switch (i % 3)
            {
                case 0: o.AddComponent<BoxCollider>(); break;
                case 1: o.AddComponent<SphereCollider>(); break;
                default:
                    var c = o.AddComponent<CapsuleCollider>();
                    c.Direction = CapsuleDirection.X;
                    c.Height = 1.2f;
                    break;
            }
            var b = o.AddComponent<Body>();
            // Masses cycle through five values and shapes through three, so every shape occurs
            // with every mass.
            b.Mass = 1f + i % 5;
            b.Drag = 0.1f;
        }

        for (int i = 0; i < 50; i++)
        {
            var t = World.CreateObject("Trigger" + i);
            // Centred at height 1 and 2 high, the triggers reach down to the ground's top surface
            // at 0.
            t.Transform.Position = new Vec3((i % 10) * 3f - 15f, 1f, (i / 10) * 3f - 7.5f);
            var c = t.AddComponent<BoxCollider>();
            c.Size = new Vec3(2, 2, 2);
            c.IsTrigger = true;
        }

        for (int i = 0; i < 300; i++) Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Step()
    {
        world.Simulate(0.02f);
        world.DispatchEvents();
    }
}
