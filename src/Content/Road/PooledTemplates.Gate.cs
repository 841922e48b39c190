/*
 * Builds the checkpoint template: a cached mesh of two posts and a banner, put on a root with a
 * kinematic body, a trigger box and the CheckpointTrigger component.
 */
using ObjectType = Torvan.TorvanObjectsPool.ObjectType;

namespace Torvan.Content;

public sealed partial class PooledTemplates
{
    /// <summary>The checkpoint gate's trigger across the road.</summary>
    public static readonly Vec3 CheckpointTriggerSize = new(17.5f, 6f, 2f);

    /// <summary>An arch over the whole road with a chequered banner.</summary>
    private static SceneObject Checkpoint()
    {
        var mesh = Shared("Checkpoint", k =>
        {
            var post = RoadPalettes.Rgb(0xE8E8E8);
            k.Box(new Vec3(-9.2f, 2.5f, 0f), new Vec3(0.6f, 6f, 0.6f), post);
            k.Box(new Vec3(9.2f, 2.5f, 0f), new Vec3(0.6f, 6f, 0.6f), post);
            // Eighteen 1 m columns centred from -8.5 to 8.5 span -9 to 9 and so run into both
            // posts; the parity of i + row alternates the colours.
            for (int i = 0; i < 18; i++)
                for (int row = 0; row < 2; row++)
                    k.Box(new Vec3(-8.5f + i * 1f, 5.2f + row * 0.6f, 0f), new Vec3(1f, 0.6f, 0.3f), (i + row) % 2 == 0 ? RoadPalettes.Tyre : RoadPalettes.Rgb(0xFAFAFA));
            return k;
        });
        var gate = Root("Checkpoint", ObjectType.Checkpoint, mesh, "Untagged", Layers.IgnoreRaycast);
        KinematicBody(gate);
        // The trigger reaches 8.75 to each side, just inside the posts' inner faces at 8.9.
        Box(gate, new Vec3(0f, 2.5f, 0f), CheckpointTriggerSize, true);
        gate.AddComponent<CheckpointTrigger>();
        return gate;
    }
}
