using Ravix.Core;

namespace Torvan;

/// <summary>
/// Friends on the level bar: a marker with the friend's picture at the friend's rank, slightly above the strip.
/// Markers closer than 0.3 levels to the previous one are raised over it in draw order so both stay visible.
/// Friends come from the social service; with none reported the bar shows no friend at all.
/// </summary>
public partial class UIRankScroller
{
    public const float FriendMarkerY = 0.06f, CloseFriendsGap = 0.3f;
    private static readonly float[] FakeFriendOffsets = { 1.0f, 1.13f, 1.5f, 1.65f };

    [NotContent] public int sortingOffset = 1;

    /// <summary>Four sample friends just above the player's level (a layout check; the game places real friends).</summary>
    public void AddFakeFriendsListElements()
    {
        bool batch = OpenBatch();
        sortingOffset = 0;
        float previous = -1f;
        int level = PlayerPersistentData.Instance.Level;
        foreach (float offset in FakeFriendOffsets)
        {
            float rank = level + offset;
            AddFriendsElement(LevelX(rank), null, RaisedOver(previous, rank));
            previous = rank;
        }
        if (batch) scroller!.EndAddElements();
    }

    /// <summary>Opens a batch on the strip unless the bar is being built (true when this call opened it).</summary>
    private bool OpenBatch()
    {
        if (scroller == null || scroller.IsAddingElements) return false;
        scroller.BeginAddElements();
        return true;
    }

    /// <summary>Places the reported friends whose rank lies strictly between <paramref name="start"/> and <paramref name="end"/>.</summary>
    public void AddFriendsListElements(float start, float end)
    {
        var friends = JFacebook.instance?.friendRanks;
        if (friends == null || friends.Count == 0) return;
        var inWindow = new List<JFacebook.FriendRank>();
        foreach (var f in friends)
            if (float.IsFinite(f.rank) && f.rank > start && f.rank < end) inWindow.Add(f);
        inWindow.Sort((a, b) => a.rank.CompareTo(b.rank));
        bool batch = OpenBatch();
        sortingOffset = 0;
        float previous = -1f;
        foreach (var f in inWindow)
        {
            AddFriendsElement(LevelX(f.rank), f.picture, RaisedOver(previous, f.rank));
            previous = f.rank;
        }
        if (batch) scroller!.EndAddElements();
    }

    private static bool RaisedOver(float previous, float rank) => previous > 0f && rank - previous < CloseFriendsGap;

    /// <summary>One friend's marker at strip x; a raised one draws above the markers it overlaps.</summary>
    public void AddFriendsElement(float x, Sprite? picture, bool raise)
    {
        if (friendElementRef == null || scroller == null) return;
        var item = World.Instantiate(friendElementRef, scroller.Transform);
        item.Transform.LocalPosition = new Vec3(x, FriendMarkerY, 0f);
        if (raise)
            foreach (var d in item.GetComponentsInChildren<SpriteDrawable>(true)) d.SortingOrder += sortingOffset * 2;
        item.GetComponent<UIRankPlayer>()?.Initialize(picture, null);
        scroller.AddElement(item.Transform);
        scrollerItems.Add(item);
        if (raise) sortingOffset++;
        else sortingOffset = 1;
    }

    /// <summary>Once friends arrive after the bar was built: the strip takes its elements again.</summary>
    public System.Collections.IEnumerator WaitForFriendsReady()
    {
        if (scroller == null) yield break;
        scroller.BeginAddElements();
        scroller.EndAddElements();
    }
}
