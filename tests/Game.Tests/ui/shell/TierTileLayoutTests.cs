using Ravix.UI;
using Torvan.Tests.Run;

namespace Torvan.Tests.Shell;

/// <summary>
/// The start page's location tiles as drawn, each of the four, wherever the scroller has them: the title clear of the
/// icon and of the padlock, and a locked tile showing one padlock.
/// </summary>
public sealed class TierTileLayoutTests : IDisposable
{
    private readonly RunHost g = new();

    public TierTileLayoutTests() => ShellFixture.ClearStartPage(g);
    public void Dispose() => g.Dispose();

    private static bool Apart(Bounds a, Bounds b) =>
        a.Max.X <= b.Min.X + 0.001f || b.Max.X <= a.Min.X + 0.001f || a.Max.Y <= b.Min.Y + 0.001f || b.Max.Y <= a.Min.Y + 0.001f;

    private static Bounds Picture(Transform tile, string path) => tile.Find(path)!.SceneObject.GetComponent<SpriteDrawable>()!.Bounds;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void TheTitleKeepsClearOfTheIconAndThePadlockAndALockedTileShowsOnePadlock(int tier)
    {
        g.Host.Step(3);
        var tile = RunHost.StartPage.tiers[tier].Transform;
        var title = tile.Find("tfTitle")!.SceneObject.GetComponent<UITextField>()!;
        Assert.NotEmpty(title.ShownText);
        var ink = title.TextMesh!.Bounds;
        Assert.True(Apart(ink, Picture(tile, "tierIcon")), $"'{title.ShownText}' runs into its icon");
        Assert.True(Apart(ink, Picture(tile, "LockedArea/LockAnimationBump")), $"'{title.ShownText}' runs into the padlock over its icon");
        Assert.True(Apart(ink, Picture(tile, "PlayRoot/lock")), $"'{title.ShownText}' runs into the watch-to-unlock padlock");

        bool locked = PlayerPersistentData.Instance.IsParkingLotLocked(tier);
        var watchLock = tile.Find("PlayRoot/lock")!.SceneObject;
        Assert.Equal(locked, watchLock.ActiveInHierarchy);
        if (!locked) return;
        // The tile's two locks (the location's and its video unlock's) are drawn as one: on the same place.
        var bump = Picture(tile, "LockedArea/LockAnimationBump");
        var other = Picture(tile, "PlayRoot/lock");
        Assert.True(other.Min.X >= bump.Min.X - 0.001f && other.Max.X <= bump.Max.X + 0.001f && other.Min.Y >= bump.Min.Y - 0.001f && other.Max.Y <= bump.Max.Y + 0.001f,
            $"a second padlock at {other.Min}..{other.Max}, the first at {bump.Min}..{bump.Max}");
    }
}
