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
        c.Block(t, "bg", z: 0.03f, w: TileWidth, h: TileHeight, colour: TileBack, order: 8);
        tile.tierSnapshot = c.Block(t, "tierSnapshot", y: 30, z: 0.02f, w: 200, h: 90, colour: Color.White, order: 9,
                                    sprite: art.Snapshots[0]).GetComponent<SpriteDrawable>();
        tile.tiersSnap = art.Snapshots.ToArray<Sprite?>();
        tile.tierIcon = c.Block(t, "tierIcon", x: -86, y: 78, z: 0.01f, w: 34, h: 34, colour: Color.White, order: 10,
                                sprite: ProgressionArt.Tiers[0]).GetComponent<SpriteDrawable>();
        tile.tiersIcons = ProgressionArt.Tiers.ToArray<Sprite?>();
        // Between the icon with its padlock (to -69) and the tile's right edge: a long name shrinks, its stroke with it.
        tile.tfTitle = c.StrokedText(t, "tfTitle", "", y: 78, w: 134, h: 30, size: 18, order: 11, dynamic: true);
        tile.tfTitle.scaleToFit = true;
        tile.tfTitle.Transform.Find("stroke")!.SceneObject.GetComponent<UITextField>()!.scaleToFit = true;
        tile.tfDescription = c.Text(t, "tfDescription", "", y: -30, w: 206, h: 28, size: 11, order: 11, dynamic: true);
        tile.tfDescription.wordWrap = true;

        var clickFaces = ButtonFaces.Tinted(c.White, Clear, new Color(1f, 1f, 1f, 0.08f), new Color(1f, 1f, 1f, 0.15f), null, Color.White);
        tile.btClickArea = c.Button(t, "ClickArea", "", w: TileWidth, h: TileHeight, layer: 0, order: 12, faces: clickFaces);
        tile.btClickArea.Transform.LocalPosition = new Vec3(0, 0, 0.005f);

        var playRoot = c.Node(t, "PlayRoot", 0, -76, -0.01f);
        var watch = playRoot.AddComponent<JTireItem>();
        tile.btPlay = c.Button(playRoot.Transform, "PlayButton", "", w: 130, h: 30, layer: 0, order: 14, dynamic: true);
        tile.tfButtonLabel = UiBuilder.LabelOf(tile.btPlay);
        // The video unlock's padlock lies under the location's padlock on the icon: a locked tile shows one padlock.
        watch.lockObj = c.Block(playRoot.Transform, "lock", x: -86, y: 150, w: 22, h: 22, colour: Color.White, order: 16, sprite: art.Padlock);

        var locked = c.Node(t, "LockedArea", 0, 0, -0.02f);
        tile.lockedArea = locked;
        c.Block(locked.Transform, "shade", z: 0.01f, w: TileWidth, h: TileHeight, colour: new Color(0f, 0f, 0f, 0.6f), order: 17);
        tile.levelText = c.StrokedText(locked.Transform, "tfLockedLevel", "", y: 50, w: 200, h: 26, size: 16, order: 18, dynamic: true);
        tile.tfLockedBuyFor = c.Text(locked.Transform, "tfLockedBuyFor", "", y: 10, w: 206, h: 40, size: 11, order: 18, dynamic: true);
        tile.tfLockedBuyFor.wordWrap = true;

        var buyRoot = c.Node(locked.Transform, "btBuyTier", 0, -70, -0.01f);
        var buy = c.Button(buyRoot.Transform, "btBuyTierbtn", "", x: -48, w: 116, h: 34, layer: 1, order: 20);
        tile.buyButton = buy;
        tile.priceText = c.Text(buy.Transform, "tfTextfield", "", x: -10, z: -0.005f, w: 96, h: 28, size: 12, order: 22, dynamic: true);
        tile.priceText.color = Dark;
        c.Block(buy.Transform, "coin", x: 40, z: -0.005f, w: 18, h: 18, colour: Color.White, order: 22, sprite: ProgressionArt.Coins);
        c.Block(buy.Transform, "diamond", x: 40, z: -0.005f, w: 18, h: 18, colour: Color.White, order: 22, sprite: ProgressionArt.Gems);
        var video = c.Button(buyRoot.Transform, "btBuyTierbtnVid", "", x: 64, w: 92, h: 34, layer: 1, order: 20);
        video.SceneObject.AddComponent<UIButtonsColorModified>();
        video.onReleaseEvent.AddTarget(video.SceneObject, nameof(UIButtonsColorModified.WatchToMode));
        watch.countWideo = c.Text(video.Transform, "tfTextfield", "", z: -0.005f, w: 86, h: 28, size: 11, order: 22, dynamic: true);
        watch.countWideo.color = Dark;

        var bump = c.Block(locked.Transform, "LockAnimationBump", x: -86, y: 74, z: -0.01f, w: 28, h: 28, colour: Color.White, order: 21,
                           sprite: art.Padlock);
        HudBuilder.AddClip(bump, HudBuilder.ScalePulse("LockBump", 1.2f, 1.15f, WrapMode.Loop), autoPlay: true);
        bump.AddComponent<AnimationRandomTime>();
        tile.LockAnimationBump = bump;
        var unlock = c.Block(t, "LockAnimationUnlock", x: -86, y: 74, z: -0.03f, w: 28, h: 28, colour: Color.White, order: 23,
                             sprite: art.PadlockOpen);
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
