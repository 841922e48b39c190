/*
 * Checks the draw order that sorting groups impose on sprites. The helpers build a small tree of
 * objects with or without groups, and Drawn returns the names from the camera's transparent draw
 * list, first drawn first. The list is built on request from the current state, so a test can
 * change orders and ask again without stepping a frame. The last test holds SortingGroup.Compare
 * to the same rules.
 */
namespace Engine.Tests.Rendering;

/// <summary>A sorting group draws its whole subtree as one unit at the group's order; groups nest.</summary>
public class SortingGroupTests
{
    /// <summary>
    /// The camera looks along +z from z = -10, so a larger z is farther away and, at equal order,
    /// draws earlier.
    /// </summary>
    private static Camera LookingForward()
    {
        var cam = World.CreateObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vec3(0, 0, -10);
        return cam;
    }

    /// <summary>
    /// With a null groupOrder the object gets no group at all, which differs from a group of order
    /// 0: its children then sort by their own orders.
    /// </summary>
    private static SceneObject Root(string name, int? groupOrder = null)
    {
        var o = World.CreateObject(name);
        if (groupOrder is { } order) o.AddComponent<SortingGroup>().SortingOrder = order;
        return o;
    }

    private static SceneObject Group(SceneObject parent, string name, int order)
    {
        var o = parent.CreateChild(name);
        o.AddComponent<SortingGroup>().SortingOrder = order;
        return o;
    }

    private static SpriteDrawable Sprite(SceneObject parent, string name, int order, float z = 0f)
    {
        var s = parent.CreateChild(name).AddComponent<SpriteDrawable>();
        s.Sprite = Engine.Sprite.Create(new Texture2D(4, 4), 4);
        s.Transform.LocalPosition = new Vec3(0, 0, z);
        s.SortingOrder = order;
        return s;
    }

    private static List<string> Drawn(TestEngine e, Camera cam)
    {
        var names = new List<string>();
        foreach (var item in e.Ctx.Render.BuildDrawList(cam).Transparent) names.Add(item.Source!.Name);
        return names;
    }

    [Fact]
    public void AGroupKeepsItsSubtreeTogetherWhateverOrdersItsPiecesHave()
    {
        using var e = new TestEngine();
        var cam = LookingForward();
        var page = Root("page", groupOrder: 0);
        var popup = Root("popup", groupOrder: 10);
        Sprite(page, "pageTitle", 500);
        Sprite(page, "pageBack", -5);
        Sprite(popup, "popupWindow", 2);
        Sprite(popup, "popupDim", 1);
        // A loose draw sorts among the groups by its own order.
        Sprite(Root("loose"), "between", 5);
        // A drawable kept outside the tree (a text's mesh) sorts with the object it stands for.
        Sprite(Root("detached"), "popupText", 3).SortsWith = popup.Transform;

        // By sprite order alone, popupDim (1) would come before between (5) and pageTitle (500)
        // would be last. The groups turn this into page at 0, the loose sprite at 5 and popup at
        // 10.
        Assert.Equal(new[] { "pageBack", "pageTitle", "between", "popupDim", "popupWindow", "popupText" }, Drawn(e, cam));
    }

    [Fact]
    public void NestedGroupsComposeAndChangesShowInTheNextList()
    {
        using var e = new TestEngine();
        var cam = LookingForward();
        var popup = Root("popup", groupOrder: 10);
        Sprite(popup, "window", 1);
        var flyers = Group(popup, "flyers", 5);
        Sprite(flyers, "coin", -100);
        Sprite(popup, "button", 7);
        var front = Root("front", groupOrder: 20);
        Sprite(front, "overlay", -1000);

        // The coin's -100 counts only inside flyers. Within popup the whole group stands at 5,
        // between window (1) and button (7).
        Assert.Equal(new[] { "window", "coin", "button", "overlay" }, Drawn(e, cam));

        // Reordering a group moves its whole subtree; a disabled group no longer counts.
        front.GetComponent<SortingGroup>()!.SortingOrder = 0;
        flyers.GetComponent<SortingGroup>()!.Enabled = false;
        // With flyers disabled the coin belongs directly to popup, where -100 puts it before
        // window.
        Assert.Equal(new[] { "overlay", "coin", "window", "button" }, Drawn(e, cam));
    }

    [Fact]
    public void GroupsThatTieNeverInterleaveAndDepthStillSortsInsideOne()
    {
        using var e = new TestEngine();
        var cam = LookingForward();
        var first = Root("first", groupOrder: 3);
        var second = Root("second", groupOrder: 3);
        Sprite(first, "firstNear", 0, z: -5);
        Sprite(second, "secondFar", 0, z: 30);
        Sprite(first, "firstFar", 0, z: 20);

        // Depth alone would give secondFar (30), firstFar (20), firstNear (-5). The groups stay
        // whole despite their equal order, and z decides only within the first.
        Assert.Equal(new[] { "firstFar", "firstNear", "secondFar" }, Drawn(e, cam));
    }

    [Theory]
    [InlineData(0, 5, 10, 1, -1)]    // a higher group wins over a higher order inside a lower group
    [InlineData(10, 1, 0, 50, 1)]
    [InlineData(3, 1, 3, 2, -1)]     // the same group: the own order decides
    public void CompareAgreesWithTheDrawOrder(int groupA, int orderA, int groupB, int orderB, int expected)
    {
        using var e = new TestEngine();
        var ga = Root("a", groupOrder: groupA).GetComponent<SortingGroup>()!;
        // Equal orders reuse one group, because two separate groups of the same order would remain
        // two units and the sprites' own orders would not decide.
        var gb = groupA == groupB ? ga : Root("b", groupOrder: groupB).GetComponent<SortingGroup>()!;
        // A negative result means the first argument draws earlier. Only the sign is compared, and
        // swapping the arguments must reverse it.
        Assert.Equal(expected, Math.Sign(SortingGroup.Compare(ga, 0, orderA, gb, 0, orderB)));
        Assert.Equal(-expected, Math.Sign(SortingGroup.Compare(gb, 0, orderB, ga, 0, orderA)));
    }
}
