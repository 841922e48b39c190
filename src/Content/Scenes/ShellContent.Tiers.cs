using Ravix.UI;

namespace Torvan.Content;

public static partial class ShellContent
{
    private const float TileWidth = 220, TileHeight = 200, TileSpacing = 240;
    private static readonly Color TileBack = new(0.12f, 0.14f, 0.22f, 0.95f);
    private static readonly Color Clear = new(1f, 1f, 1f, 0f);
    /// <summary>The opening padlock's clip: it shakes the camera as it starts and hides the padlock after a second.</summary>
    public const string UnlockClip = "LockUnlock";
    public const float UnlockShownSeconds = 1f;

    /// <summary>
    /// The locations in the middle of the start page: a scroller snapping on x from tile to tile, showing the
    /// chosen tile in the middle with its neighbours beside it (cut at the scroller's edges), and a dot per tile
    /// under it. The page copies the tiles from the template when it first shows.
    /// </summary>
    private static void BuildTierScroller(UiBuilder c, Transform centre, SceneObject pageObject, UIStartPage page)
    {
        // Half a tile's extra height lower than the line above it, so the tiles' tops stay where they were.
        var scrollerObject = c.Node(centre, "tierScroller", 0, -15, 0);
        var scroller = scrollerObject.AddComponent<UIScroller>();
        scroller.scrollArea = new Rect(-360 * UiBuilder.P, -105 * UiBuilder.P, 720 * UiBuilder.P, 210 * UiBuilder.P);
        scroller.xDragSets = UIScroller.DragActions.Snap;
        scroller.yDragSets = UIScroller.DragActions.Locked;
        scroller.snapSpacing = new Vec2(TileSpacing * UiBuilder.P, 0);
        scroller.snapStartXInterval = 0;
        scroller.snapEndXInterval = UIStartPage.MaxTiers - 1;
        scroller.onSnapDataChangedEvent.AddTarget(pageObject, nameof(UIStartPage.Signal_OnSnapXChanged));
        page.tierScroller = scroller;
        var art = ShellArt.Make();
        page.tierTemplate = BuildTierTemplate(c, art);

        var dots = c.Node(centre, "scrollerDots", 0, -129, 0);
        var indicators = dots.AddComponent<UIPageIndicators>();
        var dot = Templates.Create("PageDot");
        dot.Layer = c.Layer;
        var dotPicture = dot.AddComponent<SpriteDrawable>();
        dotPicture.Sprite = art.Dot;
        dotPicture.SortingOrder = 20;
        indicators.indicator = dot;
        page.scrollerDots = indicators;
    }

    /// <summary>
    /// The tile template: snapshot, icon, title, description and Play (on the watch-to-unlock part), a tap area
    /// over it all, and the locked area with the offer, the level, the buy and video buttons and the padlock. Top to
    /// bottom: title, level, offer, description, then Play or the buy buttons, so a locked tile still shows its
    /// description between its offer and its buttons.
    /// </summary>
    private static SceneObject BuildTierTemplate(UiBuilder c, ShellArt art)
    {
        var o = Templates.Create("TierTile");
        o.Layer = c.Layer;
        var tile = o.AddComponent<UITierItem>();
        var t = o.Transform;
        c.Block(t, "bg", 0, 0, 0.03f, TileWidth, TileHeight, TileBack, 8);
        tile.tierSnapshot = c.Block(t, "tierSnapshot", 0, 30, 0.02f, 200, 90, Color.White, 9, art.Snapshots[0]).GetComponent<SpriteDrawable>();
        tile.tiersSnap = art.Snapshots.ToArray<Sprite?>();
        tile.tierIcon = c.Block(t, "tierIcon", -86, 78, 0.01f, 34, 34, Color.White, 10, ProgressionArt.Tiers[0]).GetComponent<SpriteDrawable>();
        tile.tiersIcons = ProgressionArt.Tiers.ToArray<Sprite?>();
        // Between the icon with its padlock (to -69) and the tile's right edge: a long name shrinks, its stroke with it.
        tile.tfTitle = c.StrokedText(t, "tfTitle", 0, 78, 0, "", 18, 4, 134, 30, 11, dynamic: true);
        tile.tfTitle.scaleToFit = true;
        tile.tfTitle.Transform.Find("stroke")!.SceneObject.GetComponent<UITextField>()!.scaleToFit = true;
        tile.tfDescription = c.Text(t, "tfDescription", 0, -30, 0, "", 11, 4, 206, 28, 11, dynamic: true);
        tile.tfDescription.wordWrap = true;

        var clickFaces = ButtonFaces.Tinted(c.White, Clear, new Color(1f, 1f, 1f, 0.08f), new Color(1f, 1f, 1f, 0.15f), null, Color.White);
        tile.btClickArea = c.Button(t, "ClickArea", 0, 0, TileWidth, TileHeight, "", null, "", 0, 12, clickFaces);
        tile.btClickArea.Transform.LocalPosition = new Vec3(0, 0, 0.005f);

        var playRoot = c.Node(t, "PlayRoot", 0, -76, -0.01f);
        var watch = playRoot.AddComponent<JTireItem>();
        tile.btPlay = c.Button(playRoot.Transform, "PlayButton", 0, 0, 130, 30, "", null, "", 0, 14, dynamic: true);
        tile.tfButtonLabel = UiBuilder.LabelOf(tile.btPlay);
        // The video unlock's padlock lies under the location's padlock on the icon: a locked tile shows one padlock.
        watch.lockObj = c.Block(playRoot.Transform, "lock", -86, 150, 0, 22, 22, Color.White, 16, art.Padlock);

        var locked = c.Node(t, "LockedArea", 0, 0, -0.02f);
        tile.lockedArea = locked;
        c.Block(locked.Transform, "shade", 0, 0, 0.01f, TileWidth, TileHeight, new Color(0f, 0f, 0f, 0.6f), 17);
        tile.levelText = c.StrokedText(locked.Transform, "tfLockedLevel", 0, 50, 0, "", 16, 4, 200, 26, 18, dynamic: true);
        tile.tfLockedBuyFor = c.Text(locked.Transform, "tfLockedBuyFor", 0, 10, 0, "", 11, 4, 206, 40, 18, dynamic: true);
        tile.tfLockedBuyFor.wordWrap = true;

        var buyRoot = c.Node(locked.Transform, "btBuyTier", 0, -70, -0.01f);
        var buy = c.Button(buyRoot.Transform, "btBuyTierbtn", -48, 0, 116, 34, "", null, "", 1, 20);
        tile.buyButton = buy;
        tile.priceText = c.Text(buy.Transform, "tfTextfield", -10, 0, -0.005f, "", 12, 4, 96, 28, 22, dynamic: true);
        tile.priceText.color = Dark;
        c.Block(buy.Transform, "coin", 40, 0, -0.005f, 18, 18, Color.White, 22, ProgressionArt.Coins);
        c.Block(buy.Transform, "diamond", 40, 0, -0.005f, 18, 18, Color.White, 22, ProgressionArt.Gems);
        var video = c.Button(buyRoot.Transform, "btBuyTierbtnVid", 64, 0, 92, 34, "", null, "", 1, 20);
        video.SceneObject.AddComponent<UIButtonsColorModified>();
        video.onReleaseEvent.AddTarget(video.SceneObject, nameof(UIButtonsColorModified.WatchToMode));
        watch.countWideo = c.Text(video.Transform, "tfTextfield", 0, 0, -0.005f, "", 11, 4, 86, 28, 22, dynamic: true);
        watch.countWideo.color = Dark;

        var bump = c.Block(locked.Transform, "LockAnimationBump", -86, 74, -0.01f, 28, 28, Color.White, 21, art.Padlock);
        HudBuilder.AddClip(bump, HudBuilder.ScalePulse("LockBump", 1.2f, 1.15f, WrapMode.Loop), autoPlay: true);
        bump.AddComponent<AnimationRandomTime>();
        tile.LockAnimationBump = bump;
        var unlock = c.Block(t, "LockAnimationUnlock", -86, 74, -0.03f, 28, 28, Color.White, 23, art.PadlockOpen);
        var opening = HudBuilder.ScalePulse(UnlockClip, 0.6f, 1.6f, WrapMode.Once);
        opening.AddEvent(0f, nameof(UIGenericEvents.UnlockAndShakeCam));
        opening.AddEvent(UnlockShownSeconds, nameof(UIAnims.OnDeactivateMe));
        HudBuilder.AddClip(unlock, opening);
        unlock.AddComponent<UIGenericEvents>();
        unlock.AddComponent<UIAnims>();
        tile.LockAnimationUnlock = unlock;
        return o;
    }
}
