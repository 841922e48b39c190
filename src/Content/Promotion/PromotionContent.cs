/*
 * Assembles the ads canvas from code, with Fill as the way in. Fill first adds the behaviours that
 * run the promotions, then calls one Build method per view. Each builder creates its controls and
 * stores them in the behaviour it was given, so the behaviours have to come first. The handler
 * ends up holding the canvas, the views and three of the behaviours, and the close buttons lead
 * back to it.
 */
namespace Torvan.Content;

/// <summary>
/// The ads canvas's promotion views, drawn above the game's interface: the big promotion, the small tile, the two
/// exit pages, the more-games page and the free-credits page. Every view starts inactive; the canvas shows them on
/// request. Positions are canvas units from the window's centre (960 × 640).
/// </summary>
public static partial class PromotionContent
{
    public const int CanvasOrder = 100;

    /// <summary>
    /// An alpha of 0.82 dims the game behind a view without covering it completely.
    /// </summary>
    private static readonly Color Shade = new(0.02f, 0.03f, 0.06f, 0.82f);
    private static readonly Color Slot = new(0.22f, 0.24f, 0.3f, 1f);
    private static readonly Color CloseColour = new(0.85f, 0.2f, 0.2f, 1f);

    /// <summary>Adds the canvas, the view behaviours and the views to the partner's "AdsCanvas" object.</summary>
    public static void Fill(SceneObject adsCanvas, JAdsHandler handler)
    {
        var canvas = adsCanvas.AddComponent<Canvas>();
        canvas.ReferenceWidth = 960f;
        canvas.ReferenceHeight = 640f;
        canvas.SortOrder = CanvasOrder;
        // The canvas is off and each view is inactive too, so both must be switched on before a
        // view can be seen.
        canvas.Enabled = false;
        handler.canvas_Ads = canvas;

        var big = adsCanvas.AddComponent<BigAd2017>();
        big.playMod = "Land";
        big.canclickable = false;
        var small = adsCanvas.AddComponent<SmallAd2017>();
        var list = adsCanvas.AddComponent<JMoreGameList>();
        var grid = adsCanvas.AddComponent<MoreGame2017>();
        adsCanvas.AddComponent<MoreGameListLoader>().grid = grid;
        handler._bigAd2017 = big;
        handler._smallAd2017 = small;
        handler._moreGame2017 = list;

        handler.camera_Ads = Inactive(adsCanvas, "camera_Ads");
        var holder = Inactive(adsCanvas, "GuiTextuerHolder");
        holder.AddComponent<TextureHolder>();
        // The three behaviours share a single holder object, so what one of them puts there is in
        // the same place as the others' content.
        big.GuiTextuerHolder = list.GuiTextuerHolder = grid.GuiTextuerHolder = holder;

        handler.exitPage = BuildExitPage(adsCanvas, handler, list);
        handler.exitpage2 = BuildExitPage2(adsCanvas, handler, list);
        handler.bigAd = BuildBigAd(adsCanvas, handler, big);
        handler.smallAd = BuildSmallAd(adsCanvas, handler, small);
        BuildMoreGamesPage(adsCanvas, handler, list, grid);
        handler.freeCreditPage = BuildFreeCreditPage(adsCanvas, handler);
    }

    private static SceneObject BuildBigAd(SceneObject canvas, JAdsHandler handler, BigAd2017 big)
    {
        var view = View(canvas, "bigAd");
        big.bigAdPic = Picture(view, "BigAdPic", Vec2.Zero, new Vec2(720, 480));
        // The picture reaches 360 to the right and 240 up from the centre. A 64-unit button
        // centred at (392, 272) starts exactly at that corner, so it touches the picture without
        // covering it.
        Close(view, "CloseBigAd", new Vec2(392, 272), handler, nameof(JAdsHandler.OnCloseBigAd));
        return view;
    }

    private static SceneObject BuildSmallAd(SceneObject canvas, JAdsHandler handler, SmallAd2017 small)
    {
        // Uses Box and not View because the tile has no blocker: the rest of the window stays free
        // for the game. It must therefore be made inactive here.
        var view = StartupCanvas.Box(canvas, "smallAd", new Vec2(-340, -110), new Vec2(240, 120));
        view.SetActive(false);
        small.adPic = Picture(view, "SmallAdPic", Vec2.Zero, new Vec2(240, 120));
        var close = Close(view, "CloseSmallAd", new Vec2(110, 50), small, nameof(SmallAd2017.Close), 28);
        // Closing involves two objects: the first listener tells the small ad's behaviour, this
        // one tells the handler.
        close.OnClick.AddPersistentListener(handler, nameof(JAdsHandler.HideSmallTile));
        return view;
    }

    private static SceneObject BuildExitPage(SceneObject canvas, JAdsHandler handler, JMoreGameList list)
    {
        var view = View(canvas, "exitPage");
        list.exitSprite = Picture(view, "ExitPic", new Vec2(0, 10), new Vec2(640, 400));
        StartupCanvas.Button(view, "InfoButton", new Vec2(-380, -270), new Vec2(120, 44), "INFO", StartupCanvas.LinkColour, handler, nameof(JAdsHandler.OnShowInfoExitPage));
        var info = StartupCanvas.Panel(view, "InfoPanel", new Vec2(0, -150), new Vec2(600, 120), StartupCanvas.PanelColour).SceneObject;
        StartupCanvas.Label(info, "Text", Vec2.Zero, new Vec2(580, 100), "More games from our studio", 20, StartupCanvas.TextColour);
        // Starts inactive and is listed in exitPageInfoContent, while the INFO button calls
        // OnShowInfoExitPage on the same handler.
        info.SetActive(false);
        handler.exitPageInfoContent.Add(info);
        Close(view, "CloseExit", new Vec2(392, 272), handler, nameof(JAdsHandler.HideAll));
        return view;
    }

    private static SceneObject BuildExitPage2(SceneObject canvas, JAdsHandler handler, JMoreGameList list)
    {
        var view = View(canvas, "exitpage2");
        // Each pass adds one entry to exitPics and one to downloadPics, so the same index means
        // the same column in both, provided they start out equally long. Keep the two additions
        // paired. The columns run from x = -330 to 330.
        for (int i = 0; i < 4; i++)
        {
            float x = -330 + i * 220;
            list.exitPics.Add(Picture(view, "Pic" + i, new Vec2(x, 40), new Vec2(200, 200)));
            var download = Picture(view, "Download" + i, new Vec2(x, -110), new Vec2(180, 48));
            // The label ignores presses so that they reach the download button under it.
            StartupCanvas.Label(download.SceneObject, "Label", Vec2.Zero, new Vec2(180, 48), "DOWNLOAD", 18, StartupCanvas.TextColour).RaycastTarget = false;
            list.downloadPics.Add(download);
        }
        Close(view, "CloseExit2", new Vec2(392, 272), handler, nameof(JAdsHandler.HideAll));
        return view;
    }

    /// <summary>A full-window view: a blocker that takes every press, inactive until shown.</summary>
    private static SceneObject View(SceneObject canvas, string name)
    {
        var view = StartupCanvas.Box(canvas, name, Vec2.Zero, new Vec2(960, 640));
        // Larger than the 960 × 640 view by 220 units on each side and 130 above and below, so a
        // window of another shape is still covered. It is created before the caller adds any
        // controls, which keeps it behind them.
        var blocker = StartupCanvas.Panel(view, "Blocker", Vec2.Zero, new Vec2(1400, 900), Shade);
        blocker.RaycastTarget = true;
        view.SetActive(false);
        return view;
    }

    /// <summary>A picture control: an image (a neutral slot until a picture arrives) that can be pressed.</summary>
    private static UiButton Picture(SceneObject parent, string name, Vec2 centre, Vec2 size)
    {
        var o = StartupCanvas.Box(parent, name, centre, size);
        var image = o.AddComponent<Image>();
        image.Color = Slot;
        var button = o.AddComponent<UiButton>();
        button.TargetGraphic = image;
        return button;
    }

    /// <summary>
    /// The side is used for both width and height. The method is passed by name and has to exist on
    /// the target, which is usually the handler but is the small ad's behaviour for its tile.
    /// </summary>
    private static UiButton Close(SceneObject parent, string name, Vec2 centre, Component target, string method, float side = 64)
    {
        var button = StartupCanvas.Button(parent, name, centre, new Vec2(side, side), "X", CloseColour, target, method);
        return button;
    }

    /// <summary>
    /// Makes a plain child without a UI box. It is deactivated before it is returned, so components
    /// added by the caller, such as TextureHolder, join an object that is already inactive.
    /// </summary>
    private static SceneObject Inactive(SceneObject parent, string name)
    {
        var o = parent.CreateChild(name);
        o.SetActive(false);
        return o;
    }
}
