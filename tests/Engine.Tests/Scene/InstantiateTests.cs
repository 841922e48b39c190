/*
 * Covers World.Instantiate for templates and live objects: which fields a copy receives, how
 * references are redirected and which pose it takes under a parent. Holder and TargetList supply
 * one field for each case, and the tests fill them on the source before copying, then compare
 * source and copy.
 */
namespace Engine.Tests.Scene;

[Content]
public class TargetList
{
    public List<SceneObject> Targets = new();
    /// <summary>
    /// Private and without an attribute of its own, yet the copy must carry it, unlike runtimeOnly
    /// in Holder.
    /// </summary>
    private string note = "";
    public string Note { get => note; set => note = value; }
}

public class Holder : Behaviour
{
    public int Number;
    public string Text = "";
    public SceneObject? Inside;
    public SceneObject? Outside;
    public Holder? Sibling;
    public float[] Values = Array.Empty<float>();
    public TargetList Data = new();
    /// <summary>
    /// The attribute makes this private field part of the copy; runtimeOnly has none and restarts
    /// from its initializer.
    /// </summary>
    [Content] private int hidden;
    private int runtimeOnly = 7;
    public int Hidden { get => hidden; set => hidden = value; }
    public int RuntimeOnly { get => runtimeOnly; set => runtimeOnly = value; }
}

public class InstantiateTests : IDisposable
{
    private readonly TestEngine e = new();
    public void Dispose() => e.Dispose();

    [Fact]
    public void CopiesContentFieldsAndRemapsReferencesIntoTheTree()
    {
        var outside = World.CreateObject("Outside");
        var t = Templates.Create("Car");
        t.Tag = "Traffic";
        t.Layer = 9;
        var wheel = t.CreateChild("Wheel");
        wheel.Transform.LocalPosition = new Vec3(1, 0, 2);
        var h = t.AddComponent<Holder>();
        var h2 = wheel.AddComponent<Holder>();
        h.Number = 5; h.Text = "x"; h.Inside = wheel; h.Outside = outside; h.Sibling = h2;
        h.Values = new[] { 1f, 2f };
        h.Data.Targets.Add(wheel);
        h.Data.Note = "note";
        h.Hidden = 3; h.RuntimeOnly = 99;
        h2.Enabled = false;

        var copy = World.Instantiate(t);
        var ch = copy.GetComponent<Holder>()!;
        var cwheel = copy.Transform.Find("Wheel")!.SceneObject;
        Assert.Equal("Car", copy.Name);
        Assert.Equal("Traffic", copy.Tag);
        Assert.Equal(9, copy.Layer);
        Assert.Equal(new Vec3(1, 0, 2), cwheel.Transform.LocalPosition);
        Assert.Equal(5, ch.Number);
        // References into the copied tree point at the copy's own objects, while a reference to
        // something outside stays the same.
        Assert.Same(cwheel, ch.Inside);
        Assert.Same(outside, ch.Outside);
        Assert.Same(cwheel.GetComponent<Holder>(), ch.Sibling);
        Assert.False(ch.Sibling!.Enabled);
        // Arrays and content objects are duplicated, so changing the copy's data does not alter
        // the source.
        Assert.NotSame(h.Values, ch.Values);
        Assert.Equal(h.Values, ch.Values);
        Assert.NotSame(h.Data, ch.Data);
        Assert.Same(cwheel, ch.Data.Targets[0]);
        Assert.Equal("note", ch.Data.Note);
        Assert.Equal(3, ch.Hidden);
        // The source held 99; 7 is the initializer's value, so the field was not copied.
        Assert.Equal(7, ch.RuntimeOnly);
    }

    [Fact]
    public void ParentKeepsLocalPoseUnlessAWorldPoseIsGiven()
    {
        var parent = World.CreateObject("P");
        parent.Transform.Position = new Vec3(10, 0, 0);
        var t = Templates.Create("T");
        t.Transform.LocalPosition = new Vec3(1, 0, 0);
        var a = World.Instantiate(t, parent.Transform);
        // Local x = 1 under a parent at x = 10 gives world x = 11.
        Assert.Equal(new Vec3(11, 0, 0), a.Transform.Position);
        var b = World.Instantiate(t, new Vec3(0, 5, 0), Quat.Identity, parent.Transform);
        // The given pose is in world space, so the parent's offset of 10 must not be added.
        Assert.Equal(new Vec3(0, 5, 0), b.Transform.Position);
    }

    [Fact]
    public void LiveObjectsCanBeClonedToo()
    {
        var live = World.CreateObject("Live");
        live.AddComponent<Holder>().Number = 4;
        var copy = World.Instantiate(live);
        Assert.NotSame(live, copy);
        Assert.Equal(4, copy.GetComponent<Holder>()!.Number);
        // Both the original and its copy are live and active, hence two.
        Assert.Equal(2, World.FindAll<Holder>().Length);
    }
}
