/*
 * Opens the rank bar from the level bar on the start page and inspects the friend markers placed
 * on it. Friends come from a social component that a test fills before the bar opens, or from the
 * bar's own samples. Markers are picked out of the bar's items, sorted from left to right and
 * checked for position, picture and drawing order. A marker that follows its neighbour closely is
 * raised, so that it is drawn over it.
 */
using Ravix.UI;
using Torvan.Tests.Run;
using Torvan.Tests.Shell;

namespace Torvan.Tests.UI.Screens;

/// <summary>Friends on the level bar: a marker at each reported friend's rank in the bar's window, none without data.</summary>
public class RankBarFriendsTests
{
    private static UIManager Ui => UIManager.Instance!;

    private static UIRankScroller OpenRankBar(RunHost g)
    {
        UIRoot.Instance!.Transform.Find("TopLeftObjects/LevelBar")!.SceneObject.GetComponent<UIButton>()!.Press();
        Assert.Equal(UIRankScroller.PopupName, Ui.FrontPopup?.Name);
        g.Host.Step(2);
        return Ui.FrontPopup!.SceneObject.GetComponentInChildren<UIRankScroller>()!;
    }

    /// <summary>
    /// The player's own marker carries the same component, so it is left out by comparing it with
    /// the bar's player element.
    /// </summary>
    private static List<SceneObject> Friends(UIRankScroller bar) =>
        bar.scrollerItems.Where(o => o.GetComponent<UIRankPlayer>() != null && o.Transform != bar.playerElement).ToList();

    private static int IconOrder(SceneObject marker) => marker.GetComponent<UIRankPlayer>()!.icon!.SortingOrder;

    /// <summary>
    /// Ranks lie on a straight line: rank 1 sits at the start less the offset, and each whole rank
    /// adds one step. Rank 3.2 is therefore 2.2 steps further on.
    /// </summary>
    private static float ExpectedX(UIRankScroller bar, float rank) =>
        bar.initXPosition + (rank - 1f) * bar.deltaXPosition - bar.offsetXPosition;

    [Fact]
    public void WithoutFriendsDataTheBarShowsOnlyThePlayer()
    {
        using var g = ShellFixture.OnClearStartPage();
        Assert.Empty(Friends(OpenRankBar(g)));
    }

    [Fact]
    public void ReportedFriendsInTheWindowStandAtTheirRanksAndCloseOnesDrawOverTheirNeighbour()
    {
        using var g = ShellFixture.OnClearStartPage();
        var social = World.CreateObject("Share").AddComponent<JFacebook>();
        int level = PlayerPersistentData.Instance.Level;
        var picture = Sprite.Create(new Texture2D(4, 4), new Rect(0, 0, 4, 4), new Vec2(0.5f, 0.5f), 100f);
        // Three of the six survive: those at 2.2, 2.4 and 6 above the player's level. A rank that
        // is not a number is dropped, like those beyond either end of the bar.
        social.friendRanks.AddRange(new JFacebook.FriendRank[]
        {
            new("f1", "Ada", level + 6f, null),
            new("f2", "Bo", level + 2.2f, picture),
            new("f3", "Cy", level + 2.4f, null),     // 0.2 after Bo: raised over Bo
            new("f4", "Di", level - 0.5f, null),     // behind the bar's first level: not shown
            new("f5", "Ed", level + 900f, null),     // past the last level: not shown
            new("f6", "Fi", float.NaN, null),
        });
        var bar = OpenRankBar(g);
        // Sorting by position makes the indices follow rank, not the order of the report: 0 is
        // "Bo", 1 is "Cy" and 2 is "Ada".
        var friends = Friends(bar).OrderBy(f => f.Transform.LocalPosition.X).ToList();
        Assert.Equal(3, friends.Count);
        Assert.Equal(ExpectedX(bar, level + 2.2f), friends[0].Transform.LocalPosition.X, 3);
        Assert.Equal(ExpectedX(bar, level + 6f), friends[2].Transform.LocalPosition.X, 3);
        Assert.All(friends, f => Assert.Equal(UIRankScroller.FriendMarkerY, f.Transform.LocalPosition.Y, 3));
        Assert.All(friends, f => Assert.True(f.GetComponent<UIRankPlayer>()!.icon!.SceneObject.ActiveInHierarchy));
        Assert.Same(picture, friends[0].GetComponent<UIRankPlayer>()!.icon!.Sprite);
        Assert.True(IconOrder(friends[1]) > IconOrder(friends[0]), "the close friend draws over the one before");
        // "Ada" stands well clear of "Cy", so the raised order does not carry on to the next
        // marker.
        Assert.Equal(IconOrder(friends[0]), IconOrder(friends[2]));

        Assert.All(friends, f => Assert.Same(bar.scroller!.offsetNode, f.Transform.Parent));
        // A rebuild places them again, once.
        bar.InitRankScroller(true);
        // Markers left over from the first build would make this 6.
        Assert.Equal(3, Friends(bar).Count);
    }

    [Fact]
    public void TheSampleFriendsRaiseEveryOneThatFollowsTooClosely()
    {
        using var g = ShellFixture.OnClearStartPage();
        var bar = OpenRankBar(g);
        bar.AddFakeFriendsListElements();
        var orders = Friends(bar).OrderBy(f => f.Transform.LocalPosition.X).Select(IconOrder).ToList();
        Assert.Equal(4, orders.Count);
        // The four samples alternate: the second and fourth follow closely and are raised by 2,
        // while the third goes back to the base order.
        Assert.Equal(new[] { orders[0], orders[0] + 2, orders[0], orders[0] + 2 }, orders);
        Assert.All(Friends(bar), f => Assert.Same(bar.scroller!.offsetNode, f.Transform.Parent));
        Assert.DoesNotContain(Log.Lines, l => l.Contains("no batch is open"));
    }
}
