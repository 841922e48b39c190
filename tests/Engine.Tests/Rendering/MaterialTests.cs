/*
 * Checks when a drawable shares a material and when it gets its own, and how a material picks its
 * render queue. Reading Material or Materials replaces the shared ones in the slots with copies;
 * SharedMaterial and SharedMaterials give what the slots hold. The order of reads therefore
 * matters in these tests, as one read changes what the shared form returns afterwards.
 */
namespace Engine.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void ReadingMaterialCopiesOnceWhileSharedNeverCopies()
    {
        using var e = new TestEngine();
        var shared = Material.CreateLit(Color.Red);
        var a = World.CreateObject("a").AddComponent<MeshDrawable>();
        var b = World.CreateObject("b").AddComponent<MeshDrawable>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        Assert.Same(shared, a.SharedMaterial);
        // This read has a side effect: it makes the copy and puts it into a's slot, while b's slot
        // keeps the shared material.
        var own = a.Material;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);          // only the first read copies
        Assert.Same(own, a.SharedMaterial);    // the slot now holds the copy
        own.Color = Color.Blue;
        Assert.Equal(Color.Red, shared.Color);
        Assert.Same(shared, b.SharedMaterial); // the other drawable is untouched

        b.SharedMaterial!.Color = Color.Green; // the shared form edits the shared material
        Assert.Equal(Color.Green, shared.Color);
    }

    [Fact]
    public void MaterialsCopyEverySlotAndCopiesKeepProperties()
    {
        using var e = new TestEngine();
        var m0 = Material.CreateLit(Color.White);
        m0.SetFloat("_Glossiness", 0.25f);
        m0.SetMatrix("_Transform", Mat4.Scale(new Vec3(2, 2, 1)));
        var m1 = Material.CreateUnlit(Color.Black, BlendMode.Additive);
        var d = World.CreateObject("d").AddComponent<MeshDrawable>();
        d.SharedMaterials = new Material?[] { m0, m1 };

        // One read copies both slots, including the float, the matrix and the blend mode set
        // above.
        var own = d.Materials;
        Assert.Equal(2, own.Length);
        Assert.NotSame(m0, own[0]);
        Assert.NotSame(m1, own[1]);
        Assert.Equal(0.25f, own[0].GetFloat("_Glossiness"));
        // UvTransform comes from the "_Transform" matrix, so the x scale of 2 set on m0 shows up
        // in M00.
        Assert.Equal(2f, own[0].UvTransform.M00);
        Assert.Equal(BlendMode.Additive, own[1].Blend);
        own[0].SetFloat("_Glossiness", 1f);
        Assert.Equal(0.25f, m0.GetFloat("_Glossiness"));
    }

    [Fact]
    public void AnInstantiatedCopyMakesItsOwnCopyOnRead()
    {
        using var e = new TestEngine();
        var shared = Material.CreateLit(Color.White);
        var d = World.CreateObject("d").AddComponent<MeshDrawable>();
        d.SharedMaterial = shared;
        var original = d.Material;

        var clone = World.Instantiate(d.SceneObject).GetComponent<MeshDrawable>()!;
        // The clone starts with d's own copy in its slot but does not own it. Its first read of
        // Material has to copy again, or a change to the clone would also recolour d.
        Assert.Same(original, clone.SharedMaterial);
        Assert.NotSame(original, clone.Material);
        Assert.Same(original, d.Material);
    }

    [Theory]
    [InlineData(BlendMode.Opaque, MaterialKind.Standard, -1, Material.QueueGeometry, false)]
    [InlineData(BlendMode.Alpha, MaterialKind.Standard, -1, Material.QueueTransparent, true)]
    [InlineData(BlendMode.Additive, MaterialKind.Standard, -1, Material.QueueTransparent, true)]
    [InlineData(BlendMode.Opaque, MaterialKind.Sprite, -1, Material.QueueTransparent, true)]
    [InlineData(BlendMode.Alpha, MaterialKind.Standard, 2000, 2000, false)]
    public void RenderQueueFollowsBlendUnlessSet(BlendMode blend, MaterialKind kind, int queue, int expected, bool transparent)
    {
        var m = new Material(kind, blend, false);
        // A queue of -1 in the rows means that none is set, and the blend mode and kind decide.
        if (queue >= 0) m.RenderQueue = queue;
        Assert.Equal(expected, m.RenderQueue);
        // Transparency follows the queue and not the blend mode: the last row blends by alpha, yet
        // counts as opaque at queue 2000, and an opaque sprite counts as transparent.
        Assert.Equal(transparent, m.IsTransparent);
    }
}
