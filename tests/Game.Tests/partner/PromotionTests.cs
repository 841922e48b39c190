/*
 * Tests the promotion views in a PartnerGame made anew for each test. A test usually waits for the
 * bundled pictures, then changes a setting or flag, or serves its own pictures and fetches the
 * list again, and checks what is shown, bound, logged or opened. For such a second fetch, Serve
 * and the new settings must come before List.FetchData, which uses both. The grid of more games
 * has its own ready flag and can also be fed an XML document directly through Initialize.
 */
using System.Globalization;
using Ravix.XML;
using Torvan.Content;

namespace Torvan.Tests.Partner;

/// <summary>
/// The promotion views over the bundled picture set and over a scripted picture host: which view shows when, the
/// list sequence and its failures, the small tile's one binding, and the XML grid.
/// </summary>
public sealed class PromotionTests : IDisposable
{
    private readonly PartnerGame g;

    public PromotionTests()
    {
        // Set before the game is created, because the game decodes pictures as it runs. The
        // decoder is static, so one that is already there is kept.
        Texture2D.Decoder ??= new PngDecoder();
        g = new PartnerGame();
    }

    public void Dispose() => g.Dispose();

    private static JAdsHandler Handler => JAdsHandler.instance!;
    private static JMoreGameList List => JMoreGameList.instance!;

    /// <summary>
    /// Waits for a log line that stays in the log, so it works only for the first load. After a
    /// second FetchData the condition is already true, and those tests run for a fixed time
    /// instead.
    /// </summary>
    private void WaitForPictures() => g.RunUntil(() => g.LinesWith("Promotion: pictures ready") > 0, 60 * 20);

    /// <summary>A settings text like the shipped one, with the promoted games given as "id" or "id:extra" lists.</summary>
    private static string Settings(string feature, string exit, string big, IEnumerable<string> listed, bool moreOn = true, bool tile = true) =>
        "sno:1#comId:torvan#appId:torvanhighway#url:https://partner.invalid/#menu:0|settings:0|levelSel:0|upgrade:0|store:0|loading:OFF|modeSel:0|levelCom:0|levelFail:0|gameWin:0|paused:0|other:0#interstitial:120|video:30#"
        + Game(exit) + "#" + Game(feature) + "#" + Game(big) + "#"
        + "comId:torvan|appId:more|url:https://store.invalid/more|extraImageName:more|showAds:" + (moreOn ? "Yes" : "No")
        + string.Concat(listed.Select(l => "!" + Game(l)))
        + "#rate:Yes#banner:No#cbanner:" + (tile ? "Yes" : "No") + "#video:Yes#notification:Yes#share:Yes#visitor:none#inapp:RS#versions:0.0.0";

    /// <summary>One game's advert entry from "appId" or "appId:picture".</summary>
    private static string Game(string entry)
    {
        // "featureA:extra" gives the id featureA and the picture name extra, and "first" gives the
        // id first with the name icon. The pictures are then asked for as featureAextra.jpg and
        // firsticon.jpg.
        var fields = entry.Split(':');
        string extra = fields.Length > 1 ? fields[1] : "icon";
        return "comId:torvan|appId:" + fields[0] + "|url:https://store.invalid/" + fields[0] + "|extraImageName:" + extra + "|showAds:Yes";
    }

    /// <summary>Serves pictures by name from a table; a name not in it is a 404.</summary>
    private static void Serve(Dictionary<string, HttpReply> pictures) =>
        Http.RegisterResponder(PromotionPictures.BundledHost, call =>
        {
            // Takes what follows the last slash and decodes it, so the tables can use plain file
            // names as keys.
            string name = Uri.UnescapeDataString(call.Path.Substring(call.Path.LastIndexOf('/') + 1));
            return pictures.TryGetValue(name, out var reply) ? reply : null;
        });

    /// <summary>
    /// The bytes are PNG although the tests serve them under .jpg names. The pixels are blank, so a
    /// test tells pictures apart by their size.
    /// </summary>
    private static HttpReply Picture(int w = 64, int h = 32) => HttpReply.Ok(Png.Encode(w, h, new Color32[w * h], withAlpha: false));

    [Fact]
    public void TheShippedSetMakesEveryViewReady()
    {
        WaitForPictures();
        Assert.Contains(Log.Lines, l => l.EndsWith("Promotion: pictures ready (feature ok, exit ok, list 3 of 3)", StringComparison.Ordinal));
        Assert.True(List.isFeaturePicReady && List.isExitPicReady && List.isMoreGameReady);
        Assert.True(Handler._bigAd2017!.canShow);
        Assert.True(SmallAd2017.instance!.canShow);
        // The grid is built separately from the picture list, so the log line awaited above does
        // not mean that it is ready.
        g.RunUntil(() => MoreGame2017.instance!.isMoreGameReady, 60 * 10);
        Assert.Equal(new[] { "MoreGame1", "MoreGame2", "MoreGame3" }, MoreGame2017.instance!.tiles.Select(t => t.Name));
    }

    /// <summary>
    /// Each view has one row without a change, where it must show, and further rows that each break
    /// a single condition. The changes are delegates because the instances they touch exist only
    /// once the test's game is running.
    /// </summary>
    public static TheoryData<string, Action, bool> ViewCases => new()
    {
        { "exitPage", () => { }, true },
        { "exitPage", () => AdsDataHelper.instance!.exitGame.showAds = false, false },
        { "exitPage", () => JMoreGameList.instance!.isExitPicReady = false, false },
        { "exitpage2", () => { }, true },
        { "exitpage2", () => JMoreGameList.instance!.isMoreGameReady = false, false },
        { "bigAd", () => { }, true },
        { "bigAd", () => AdsDataHelper.instance!.bigAdGame.showAds = false, false },
        { "bigAd", () => JAdsHandler.instance!._bigAd2017!.canShow = false, false },
        { "bigAd", () => AdsDataHelper.instance!.moreGameList.Clear(), false },
        { "smallAd", () => { }, true },
        { "smallAd", () => AdsDataHelper.instance!.showCBanner = false, false },
        { "smallAd", () => SmallAd2017.instance!.canShow = false, false },
        { "MoreGamesPage", () => { }, true },
        { "MoreGamesPage", () => AdsDataHelper.instance!.moreGameList[0].showAds = false, false },
        { "MoreGamesPage", () => JMoreGameList.instance!.isMoreGameReady = false, false },
    };

    [Theory]
    [MemberData(nameof(ViewCases))]
    public void AViewShowsOnlyWhenTheSettingsAllowItAndItsPicturesAreReady(string view, Action change, bool shown)
    {
        WaitForPictures();
        // Made after the pictures have loaded, since loading sets the ready flags and would undo a
        // change made earlier.
        change();
        switch (view)
        {
            case "exitPage": Handler.ShowExitPage(); break;
            case "exitpage2": Handler.ShowExitPage2(); break;
            case "bigAd": Handler.ShowCBigAds(); break;
            case "smallAd": Handler.ShowCBannerAds(); break;
            default: Handler.ShowMoreGame(); break;
        }
        var o = World.FindByName(PartnerContent.RootName)!.Transform.Find("AdsCanvas/" + view)!.SceneObject;
        Assert.Equal(shown, o.ActiveSelf);
        Assert.Equal(shown, Handler.canvas_Ads!.Enabled);
        // When the page may not be shown, the player is sent to the partner's store address
        // instead.
        if (view == "MoreGamesPage" && !shown)
            Assert.Contains(App.OpenedUrls, u => u.Contains("store.invalid/developer/partner", StringComparison.Ordinal));
        Handler.HideAll();
        Assert.False(Handler.canvas_Ads!.Enabled);
        if (view != "exitpage2") Assert.False(o.ActiveSelf); // the second exit page is left to the disabled canvas
    }

    [Fact]
    public void TheBigPromotionsPictureIsDrawnOnTheOverlayCanvasOnlyWhileShown()
    {
        WaitForPictures();
        // Batches are matched by this texture reference, so another picture of the same size and
        // content would not count as drawn.
        var picture = Handler._bigAd2017!.moreGamesTextues[0]!.texture!;
        bool Drawn()
        {
            foreach (var batch in EngineContext.Current.Render.BuildCanvasDrawList().Batches)
                if (ReferenceEquals(batch.Texture, picture)) return true;
            return false;
        }
        Assert.False(Drawn());
        Handler.ShowCBigAds();
        Assert.True(Drawn());
        Assert.Equal(PromotionContent.CanvasOrder, Handler.canvas_Ads!.SortOrder);
        Handler.HideAll();
        Assert.False(Drawn());
    }

    [Fact]
    public void TheBigPromotionsCloseControlClosesAndTheFreeCreditsPageJoinsAnotherView()
    {
        WaitForPictures();
        Handler.ShowCBigAds();
        // Opens on top of the big promotion without hiding it, but closing the promotion closes
        // both. The count of close presses ends at 0 because this test does not make the promotion
        // clickable.
        Handler.ShowFreeCredit();
        Assert.True(Handler.bigAd!.ActiveSelf && Handler.freeCreditPage!.ActiveSelf);
        LaunchFolder.Button("CloseBigAd").Click();
        Assert.False(Handler.bigAd.ActiveSelf);
        Assert.False(Handler.freeCreditPage.ActiveSelf);
        Assert.Equal(0, Handler.noOfTimeClose);
    }

    [Fact]
    public void AClickablePromotionsFirstClosePressOpensTheStorePageAndTheSecondCloses()
    {
        WaitForPictures();
        Handler._bigAd2017!.canclickable = true;
        Handler.ShowCBigAds();
        // Counted after the view is shown, so the difference of one further down comes from the
        // close presses alone.
        int opened = App.OpenedUrls.Count;
        Handler.OnCloseBigAd();
        Assert.True(Handler.bigAd!.ActiveSelf);
        Assert.Equal("https://store.invalid/skyferry", App.OpenedUrls[^1]);
        Assert.Equal(opened + 1, App.OpenedUrls.Count);
        Handler.OnCloseBigAd();
        Assert.False(Handler.bigAd.ActiveSelf);
        // Showing the promotion again does not bring the store page back: this time the first
        // press closes it.
        Handler.ShowCBigAds();
        Handler.OnCloseBigAd();
        Assert.False(Handler.bigAd.ActiveSelf, "only the first press of the app's run opens the page");
    }

    [Fact]
    public void ThePictureOpensTheGamesStorePageOnlyFromAClick()
    {
        WaitForPictures();
        // Counted before the view opens. Showing it must add nothing, and the click must add
        // exactly one.
        int before = App.OpenedUrls.Count(u => u.Contains("store.invalid/skyferry", StringComparison.Ordinal));
        Handler.ShowCBigAds();
        Assert.Equal(before, App.OpenedUrls.Count(u => u.Contains("store.invalid/skyferry", StringComparison.Ordinal)));
        LaunchFolder.Button("BigAdPic").Click();
        Assert.Equal(before + 1, App.OpenedUrls.Count(u => u.Contains("store.invalid/skyferry", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheFeatureFallsBackToItsExtraNameAndAFailedFirstGameLeavesTheTileEmpty()
    {
        WaitForPictures();
        var tileBefore = SmallAd2017.instance!;
        // Cleared by hand, so it could only be true again if the coming fetch had fed the tile.
        tileBefore.canShow = false;
        // The exit picture, the big promotion's and the first listed game's are left out and
        // answer 404. The feature picture is 80 wide and the others 64, so its width shows which
        // one was loaded.
        Serve(new Dictionary<string, HttpReply>
        {
            ["featureAextra.jpg"] = Picture(80, 40),
            ["secondicon.jpg"] = Picture(),
            ["thirdicon.jpg"] = Picture(),
        });
        g.Settings.Initialize(Settings("featureA:extra", "exitB", "bigC", new[] { "first", "second", "third" }));
        List.FetchData();
        g.Run(4);
        Assert.Equal(80, List.featureTexture!.texture!.Width);
        Assert.Null(List.exitTexture!.texture);
        Assert.True(List.isExitPicReady, "the exit slot is marked ready even without its picture");
        // Sprites keep the position of their game: the failed first game leaves a gap at 0, and
        // the second and third stay at 1 and 2 instead of moving up.
        Assert.Null(List.moreGameSprite[0]);
        Assert.NotNull(List.moreGameSprite[1]);
        Assert.NotNull(List.moreGameSprite[2]);
        Assert.False(tileBefore.canShow, "the tile takes only the first game's picture");
        Assert.Equal(1, List.exitPics[1].OnClick.ListenerCount);
        Assert.Single(Log.Lines, l => l.Contains("Promotion: picture refused: HTTP 404 (firsticon.jpg)", StringComparison.Ordinal));
    }

    [Fact]
    public void HostileOrSlowPicturesAreRefusedWithOneLineEachAndTheRestStillShows()
    {
        WaitForPictures();
        var junk = new byte[300];
        // The fixed seed gives the same junk bytes on each run.
        new Random(7).NextBytes(junk);
        Serve(new Dictionary<string, HttpReply>
        {
            ["junkicon.jpg"] = HttpReply.Ok(junk),
            ["hugeicon.jpg"] = HttpReply.Ok(Png.HeaderOnly(4096, 16)),
            ["bigbodyicon.jpg"] = HttpReply.Ok(new byte[PromotionPictures.MaxPictureBytes + 1]),
            ["slowicon.jpg"] = HttpReply.Never(),
            ["goodicon.jpg"] = Picture(),
        });
        // Each of the first five games fails in its own way: undecodable bytes, a side of 4096, a
        // body one byte over the limit, no reply, and an id that is not accepted. The good one
        // comes last, so it loads only if none of these failures ends the sequence.
        g.Settings.Initialize(Settings("f", "e", "b", new[] { "junk", "huge", "bigbody", "slow", "..", "good" }));
        List.FetchData();
        // The slow picture is given up only when its timeout has passed, so the run must be longer
        // than that, with time left for the games after it.
        g.Run(2.5 + PromotionPictures.PictureTimeoutSeconds + 2);
        Assert.Single(Log.Lines, l => l.Contains("picture refused: not a picture (junkicon.jpg)", StringComparison.Ordinal));
        Assert.Single(Log.Lines, l => l.Contains("picture refused: too large a side (hugeicon.jpg)", StringComparison.Ordinal));
        Assert.Single(Log.Lines, l => l.Contains("picture refused: too large (bigbodyicon.jpg)", StringComparison.Ordinal));
        Assert.Single(Log.Lines, l => l.Contains("picture refused: timeout (slowicon.jpg)", StringComparison.Ordinal));
        Assert.Single(Log.Lines, l => l.Contains("picture refused: bad id (..icon.jpg)", StringComparison.Ordinal));
        Assert.Equal(new[] { false, false, false, false, false, true }, List.moreGameSprite.Select(s => s is not null));
        Assert.True(List.moreGameIcons[5].SceneObject.ActiveSelf);
        Assert.False(List.moreGameIcons[6].SceneObject.ActiveSelf, "icons without a game are hidden");
    }

    [Theory]
    [InlineData("https://store.invalid/x", true)]
    [InlineData("market://details?id=torvan.x", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://store.invalid/a b", false)]
    [InlineData("file:///etc/passwd", false)]
    public void OnlyAPlainStoreLinkGetsAControl(string link, bool bound)
    {
        WaitForPictures();
        var control = List.moreGameIcons[0];
        // The control comes from the loaded list, so it may already have a listener. Exactly one
        // for an accepted link and none for a refused one means that no earlier binding stays
        // behind. The space in "a b" is enough to refuse a web address.
        PromotionPictures.Bind(control, link, "x");
        Assert.Equal(bound ? 1 : 0, control.OnClick.ListenerCount);
    }

    [Fact]
    public void TheTileKeepsOneRunTimeActionHoweverOftenItIsFedAndSceneListenersStay()
    {
        WaitForPictures();
        var tile = SmallAd2017.instance!;
        var close = Handler.smallAd!.Transform.Find("CloseSmallAd")!.SceneObject.GetComponent<UiButton>()!;
        // Read before the tile is fed again, to show that replacing the run-time action leaves the
        // listeners from the scene alone.
        int persistent = tile.adPic!.OnClick.PersistentListenerCount;
        var sprite = List.moreGameSprite[1]!;
        for (int i = 0; i < 4; i++) tile.SetPics(sprite, "https://store.invalid/dunecrawler");
        for (int i = 0; i < 6; i++) tile.GetANewPic();
        Assert.Equal(1, tile.adPic.OnClick.ListenerCount);
        Assert.Equal(persistent, tile.adPic.OnClick.PersistentListenerCount);
        Assert.Equal(2, close.OnClick.PersistentListenerCount);
        Handler.ShowCBannerAds();
        int journal = App.OpenedUrls.Count;
        tile.adPic.Click();
        // Ten updates came before this click, yet it opens one address, not one for each update.
        Assert.Equal(1, App.OpenedUrls.Count - journal);
    }

    [Fact]
    public void TheGridLaysFourSlotsOutInLandscape()
    {
        WaitForPictures();
        var grid = MoreGame2017.instance!;
        g.RunUntil(() => grid.isMoreGameReady, 60 * 10);
        // The first tile takes the template's own position and the others are placed from it in
        // two columns. With the template at (0, 0) the second tile is at (402, 0) and the third at
        // (0, -320), the start of the next row.
        var template = grid.MObj!.GetComponent<UiRect>()!.AnchoredPosition;
        var at = grid.tiles.Select(t => t.GetComponent<UiRect>()!.AnchoredPosition).ToArray();
        Assert.Equal(template, at[0]);
        Assert.Equal(new Vec2(template.X + 402, template.Y), at[1]);
        Assert.Equal(new Vec2(template.X, template.Y - 320), at[2]);
        Assert.Equal(1020f, grid.ContentScorller!.SizeDelta.Y);
        Assert.Same(grid.ContentScorller.Transform, grid.ParentObj!.Transform.Parent);
        // The picture of a finished tile carries a single click action.
        Assert.Equal(1, grid.tiles[0].Transform.Find("Pic")!.SceneObject.GetComponent<UiButton>()!.OnClick.ListenerCount);
    }

    [Fact]
    public void TheGridIsDrawnOnlyInsideItsScrollWindow()
    {
        WaitForPictures();
        var grid = MoreGame2017.instance!;
        g.RunUntil(() => grid.isMoreGameReady, 60 * 10);
        Handler.ShowMoreGame();
        g.Step();
        // The window is the parent of the scrolled content, and it stays in place while the
        // content moves inside it.
        var window = grid.ContentScorller!.Transform.Parent!.SceneObject;
        Assert.Equal("Scroller", window.Name);
        float scale = Handler.canvas_Ads!.ScaleFactor;
        var area = window.GetComponent<UiRect>()!.CanvasRect;
        // Batches hold their clip in screen units and the rectangle is in canvas units, so each
        // edge is multiplied by the canvas scale: with a scale of 2, an edge at 100 becomes 200.
        // The comparison below is exact.
        var onScreen = Rect.MinMax(area.XMin * scale, area.YMin * scale, area.XMax * scale, area.YMax * scale);

        var batches = EngineContext.Current.Render.BuildCanvasDrawList().Batches.ToArray();
        // The third tile's row lies below the window: drawn cut at the window, like every tile.
        foreach (var tile in grid.tiles)
        {
            var picture = tile.Transform.Find("Pic")!.SceneObject.GetComponent<Image>()!.Sprite!.Texture;
            Assert.Contains(batches, b => ReferenceEquals(b.Texture, picture) && b.Clipped && b.Clip == onScreen);
        }
        // Y grows upwards, so a tile whose top edge is under the window's bottom edge lies below
        // it. One unit is allowed for touching edges.
        Assert.True(grid.tiles[2].GetComponent<UiRect>()!.CanvasRect.YMax < area.YMin + 1f, "the third tile lies below the window");
        var feature = List.featureSprite!.SceneObject.GetComponent<Image>()!.Sprite!.Texture;
        // The feature picture lies outside the scroll window, so it must be drawn without a clip.
        Assert.Contains(batches, b => ReferenceEquals(b.Texture, feature) && !b.Clipped);
    }

    /// <summary>
    /// The first document stops at a count that is not a number. The second asks for three entries
    /// but has no mg2, so the tile from mg1 stays. The third stops at a feature entry without its
    /// appextraname.
    /// </summary>
    [Theory]
    [InlineData("<GameName><noof noof=\"x\" /></GameName>", "\"noof\"", 0)]
    [InlineData("<GameName><noof noof=\"3\" /><featureimage appName=\"a\" appId=\"skyferry\" comId=\"c.\" appextraname=\"icon\" /><mg1 appName=\"a\" appId=\"skyferry\" comId=\"c.\" appextraname=\"icon\" /></GameName>", "\"mg2\"", 1)]
    [InlineData("<GameName><noof noof=\"2\" /><featureimage appName=\"a\" appId=\"skyferry\" comId=\"c.\" /></GameName>", "\"featureimage\"", 0)]
    public void ABadDocumentStopsAtItsStepAndKeepsWhatWasMade(string xml, string step, int tiles)
    {
        WaitForPictures();
        var grid = MoreGame2017.instance!;
        // The bundled grid is finished first, so the tile counts of 0 and 1 also show that its
        // three tiles are gone after Initialize.
        g.RunUntil(() => grid.isMoreGameReady, 60 * 10);
        // The text is well-formed XML and reading it succeeds, so the stop comes from what the
        // document holds.
        Assert.True(XMLReader.TryRead(xml, out var doc, out _));
        grid.Initialize(doc);
        g.Step(30);
        Assert.Single(Log.Lines, l => l.Contains("the more-games list stops at " + step, StringComparison.Ordinal));
        Assert.Equal(tiles, grid.tiles.Count);
    }

    [Fact]
    public void AnOutOfRangeSlotCountIsClampedWithOneLine()
    {
        WaitForPictures();
        var grid = MoreGame2017.instance!;
        Assert.True(XMLReader.TryRead("<GameName><noof noof=\"99\" /></GameName>", out var doc, out _));
        grid.Initialize(doc);
        g.Step(5);
        // The count is lowered to the limit and kept, not refused, and the log line gives the
        // number that was asked for.
        Assert.Equal(MoreGame2017.MaxSlots, grid.noOfMoreGames);
        Assert.Single(Log.Lines, l => l.Contains("slot count 99 was clamped", StringComparison.Ordinal));
    }
}
