using Ravix.UI;
using EngineLog = Engine.Log;

namespace Torvan;

/// <summary>The start page's location tiles: built from a template into a snapping scroller, with a dot per tile.</summary>
public partial class UIStartPage
{
    public const int MaxTiers = 4;

    /// <summary>The tile template the scroller's tiles are copied from.</summary>
    public SceneObject? tierTemplate;
    public UIScroller? tierScroller;
    public UIPageIndicators? scrollerDots;
    public int tiersCount = MaxTiers;
    [NotContent] private bool tierScrollerBuilt;

    /// <summary>The configured tier count within 0 to 4; above 4 is four tiles and one line.</summary>
    public static int ClampTierCount(int configured)
    {
        if (configured > MaxTiers) EngineLog.Warn("Start page: " + configured + " tiers configured; " + MaxTiers + " shown");
        return Math.Clamp(configured, 0, MaxTiers);
    }

    /// <summary>
    /// Builds the tiles once: tier 0 leftmost and the last tier at the scroller's origin, so the last snap index
    /// shows tier 0; each tile's buttons answer to this page and its watch-to-unlock part knows its tier.
    /// </summary>
    public void InitTierScroller()
    {
        if (tierScrollerBuilt || tierScroller == null || tierTemplate == null) return;
        tierScrollerBuilt = true;
        tiersCount = ClampTierCount(TorvanDataLoader.Instance?.GetTiersCount() ?? MaxTiers);
        int last = Math.Max(0, tiersCount - 1);
        tiers.Clear();
        tierScroller.BeginAddElements();
        for (int t = 0; t < tiersCount; t++)
        {
            var o = World.Instantiate(tierTemplate, tierScroller.Transform);
            o.Name = "Tier" + t;
            o.Transform.Position = tierScroller.Transform.TransformPoint(new Vec3(-tierScroller.snapSpace.X * (last - t), 0f, 0f));
            var tile = o.GetComponent<UITierItem>();
            if (tile == null) continue;
            tile.Initialize(t);
            tierScroller.AddElement(o.Transform);
            tiers.Add(tile);
            Target(o.Transform, "PlayButton", nameof(PlayButtonReleased));
            Target(o.Transform, "ClickArea", nameof(ClickAreaReleased));
            Target(o.Transform, "LockedArea/btBuyTier/btBuyTierbtn", nameof(BuyTierReleased));
            var videoButton = Find(o.Transform, "LockedArea/btBuyTier/btBuyTierbtnVid");
            if (videoButton?.GetComponent<UIButtonsColorModified>() is { } video) video.currentTierId = t;
            if (tile.btPlay?.Transform.Parent?.SceneObject.GetComponent<JTireItem>() is { } watch) watch.tierId = t;
            // The copy is laid out again for its tier, now that its watch part knows the tier.
            tile.Initialize(t);
        }
        tierScroller.EndAddElements();
        tierScroller.snapStartXInterval = 0;
        tierScroller.snapEndXInterval = last;
        tierScroller.snapX = last;
        scrollerDots?.InitIndicators(tiersCount);
        scrollerDots?.SetSelected(tiersCount - tierScroller.snapX - 1);
    }

    private void Target(Transform tile, string path, string handler)
    {
        if (Find(tile, path)?.GetComponent<UIButton>() is { } button) button.onReleaseEvent.AddTarget(SceneObject, handler);
    }

    /// <summary>A child at <paramref name="path"/>, or a descendant of that name wherever the tile keeps it.</summary>
    private static SceneObject? Find(Transform tile, string path)
    {
        if (tile.Find(path) is { } direct) return direct.SceneObject;
        string name = path[(path.LastIndexOf('/') + 1)..];
        foreach (var t in tile.SceneObject.GetComponentsInChildren<Transform>(true))
            if (t.SceneObject.Name == name) return t.SceneObject;
        return null;
    }

    /// <summary>The scroller settled on a tile: its dot lights, and an open location becomes the one Play starts.</summary>
    public void Signal_OnSnapXChanged(UIScroller scroller)
    {
        int shown = tiersCount - scroller.snapX - 1;
        scrollerDots?.SetSelected(shown);
        if (shown >= 0 && shown < tiersCount && !PlayerPersistentData.Instance.IsParkingLotLocked(shown)) SelectTier(shown);
    }

    /// <summary>
    /// A tile's Play: an open location is chosen and played; a locked one would offer its videos, which need the
    /// partner layer's adverts (none here), so the tile only refreshes its count.
    /// </summary>
    public void PlayButtonReleased(UIButton button)
    {
        var watch = button.Transform.Parent?.SceneObject.GetComponent<JTireItem>();
        var tile = TileOf(button);
        int tier = watch?.tierId ?? tile?.tierId ?? -1;
        if (tier < 0) return;
        if (PlayerPersistentData.Instance.IsParkingLotLocked(tier))
        {
            int needed = watch?.GetWatchCount() ?? 0;
            GameManager.lastCatchWatchCount = needed;
            watch?.CheckLock();
            if (JAllCalls.instance is { } calls) calls.StartModeChain(tier, needed);
            else EngineLog.Info("Start page: location " + tier + " needs " + needed + " videos; no partner layer to show them");
            return;
        }
        SelectTier(tier);
        Play();
    }
}
