/*
 * Checks that a node component carries its object's state over to a UI collection at each frame
 * step: position as screen fractions, activity as visibility, and destruction as the loss of the
 * overlay's slot.
 */
using Ravix.Math;
using Ravix.UI;

namespace Torvan.Tests.Legacy;

public sealed class UICollectionNodeTests
{
    [Fact]
    public void The_node_places_its_collection_by_screen_fractions_and_shows_and_destroys_it_with_its_object()
    {
        using var h = new ManagerHost();
        var o = World.CreateObject("Walker");
        var node = o.AddComponent<UICollectionNode>();
        var figure = new Overlay(h.Batch, RavixMatrix4x4.identity, new Rect(0, 10, 20, 20), new Rect(0, 0, 8, 8), Color.White);
        node.collection.AddElement("figure", figure);
        o.Transform.Position = new Vec3(0.5f, 0.25f, 0);
        h.Host.Step();
        // On the 960 x 640 screen, 0.5 * 960 = 480 and 0.25 * 640 = 160.
        Assert.Equal(480f, figure.Transform.m30);
        Assert.Equal(160f, figure.Transform.m31);

        o.SetActive(false);
        h.Host.Step();
        Assert.False(figure.Visibility);
        o.SetActive(true);
        h.Host.Step();
        Assert.True(figure.Visibility);

        World.Destroy(o);
        h.Host.Step();
        Assert.Equal(-1, figure.Slot);
    }
}
