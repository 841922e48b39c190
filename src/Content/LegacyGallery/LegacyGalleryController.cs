/*
 * Assembles the whole gallery in OnFirstFrame, then writes a report of what was built, and from
 * then on animates the walker and polls the list in OnFrame. The manager, the helper and the layer
 * are fetched first, because all the Build methods draw through them. The report comes last, after
 * the flush, so it covers the finished layout. Positions are fixed numbers for a 960 x 640 screen,
 * and a different size is only noted in the log.
 */
using System.Globalization;
using Ravix.Math;
using Ravix.UI;

namespace Torvan.Content;

/// <summary>
/// Builds the legacy gallery on the 960 x 640 screen in its first frame, through the scene's template factory, and
/// logs what a check needs: the batches in drawing order, the list's clip region, the compositions' pieces and the
/// text measures. Its input lives in the ".Input" part, its controller and dialogs in the ".States" part.
/// </summary>
public sealed partial class LegacyGalleryController : Behaviour
{
    public const int ScreenWidth = 960, ScreenHeight = 640;
    public const string WalkerName = "Walker", ButtonTemplate = "btn", FontName = LegacyGalleryFont.FontName;
    /// <summary>
    /// The figure's left edge travels from 330 to 520, so that its right edge stops at WalkerTo:
    /// 560 - 40 - 330 leaves 190 units.
    /// </summary>
    public const int WalkerFrom = 330, WalkerTo = 560, FigureWidth = 40;
    /// <summary>The display buttons' input layer, which the pointer never routes to.</summary>
    private const int DisplayLayer = 9;

    private UIManager_OLD manager = null!;
    private UIHelper helper = null!;
    private OverlaysLayer layer = null!;
    private SceneObject walker = null!;
    private bool sizeNoted;

    protected override void OnFirstFrame()
    {
        manager = UIManager_OLD.Instance!;
        helper = UIHelper.Instance!;
        layer = manager.GetOverlaysLayer()!;

        var panel = helper.CreateComposition("panel", new Rect(24, 56, 280, 150))!;
        var tiled = helper.CreateComposition("panel_tiled", new Rect(24, 216, 200, 104))!;
        var bar = helper.CreateComposition("bar", new Rect(24, 330, 180, 24))!;

        var kerned = Text("AVATAR To Yo LT", new Rect(330, 60, 280, 26), BitmapFontText.TextAlign.UpLeft);
        var plain = Text("AVATAR To Yo LT", new Rect(330, 92, 280, 26), BitmapFontText.TextAlign.UpLeft);
        // The same string is laid out twice and differs only here, so the two widths logged below
        // show what kerning changes.
        plain.UseKerning = false;
        var wrapped = helper.CreateText(FontName, BitmapFontText.TextAlign.MiddleCenter, new Rect(330, 126, 260, 168),
            "Bitmap text wraps at spaces, commas and hyphens; each line is centred on its own.", true)!;
        // A single word with no place to break in a box 120 wide; the log sets its line width
        // against that limit.
        var longWord = helper.CreateText(FontName, BitmapFontText.TextAlign.UpLeft, new Rect(330, 540, 120, 30), "Supercalifragilistic", true)!;

        string[] looks = { "Normal", "Over", "Pressed", "Disabled" };
        for (int k = 0; k < looks.Length; k++)
        {
            var look = helper.CreateButton(ButtonTemplate, new Rect(620, 60 + 44 * k, 140, 36), looks[k])!;
            // DialogsChanged sets the manager's input layer to 0 or 1 only, so with 9 the pointer
            // cannot disturb the state shown here.
            look.InputLayer = DisplayLayer;
            // The index is cast straight to the state, so the captions must stay in the numeric
            // order of Button.StateType.
            look.State = (Button.StateType)k;
        }
        BuildLiveButtons();
        // The order from here matters: ShowStatus reads the list, entering "Dialogs" needs the
        // popups, and the first state's Enter updates the status text, so all three exist before
        // StartController.
        BuildList();
        BuildWalker();
        BuildDialogs();
        status = Text("", new Rect(24, 608, 912, 26), BitmapFontText.TextAlign.UpLeft);
        StartController();
        layer.FlushAll();

        var line = new System.Text.StringBuilder("Legacy gallery: batches");
        foreach (var b in layer.Batches)
            line.Append(' ').Append(b.Name).Append(':').Append(b.BaseDepth.ToString(CultureInfo.InvariantCulture));
        line.Append(" ;");
        // Names the batches that are in the manager's list but have no entry in its Batches
        // lookup.
        foreach (var a in manager._batches)
            if (!manager.Batches.ContainsKey(a.Name)) line.Append(" skipped ").Append(a.Name);
        Log.Info(line.ToString());
        int mask = layer.GetScissorRectFlag(ListName);
        // Turns the flag into a bit index: a mask of 4 gives layer 2. A mask of 0 gives -1, since
        // counting its trailing zeros would return 32.
        int clipLayer = mask > 0 ? System.Numerics.BitOperations.TrailingZeroCount((uint)mask) : -1;
        Log.Info($"Legacy gallery: clip region {ListName} layer {clipLayer} mask {mask}");
        Log.Info($"Legacy gallery: kerning on {kerned.TextSize.X:0} off {plain.TextSize.X:0}");
        Log.Info($"Legacy gallery: wrap {wrapped.Lines.Count} lines widest {wrapped.TextSize.X:0} max {wrapped.ScreenRect.Width:0}");
        Log.Info($"Legacy gallery: long word {longWord.Lines.Count} line width {longWord.TextSize.X:0} max {longWord.ScreenRect.Width:0}");
        Log.Info($"Legacy gallery: compositions panel {panel.Pieces.Count}, panel_tiled {tiled.Pieces.Count}, bar {bar.Pieces.Count}");
    }

    private BitmapFontText Text(string text, Rect rect, BitmapFontText.TextAlign align) => helper.CreateText(FontName, align, rect, text)!;

    /// <summary>The walking figure and its caption, placed by the "Walker" object's node.</summary>
    private void BuildWalker()
    {
        // The object is looked up, not created, so the scene must already hold a "Walker" with a
        // UICollectionNode when the first frame runs.
        walker = World.FindByName(WalkerName)!;
        var node = walker.GetComponent<UICollectionNode>()!;
        // Placed at x = 0 because the node supplies the horizontal position. The caption's box
        // runs from -30 to 70, so its centre, 20, is also the middle of the 40-wide figure.
        var figure = manager.AddAnimatedOverlay(RavixMatrix4x4.identity, new Rect(0, 328, 40, 40), Color.White,
            manager.CreateUIAnimation("walk", LegacyGalleryArt.AtlasName, "walk", 1, 4));
        figure.PlayAnimation("walk", 8, true, null);
        node.collection.AddElement("figure", figure);
        node.collection.AddElement("caption", Text("Walker", new Rect(-30, 372, 100, 26), BitmapFontText.TextAlign.UpCenter));
    }

    protected override void OnFrame()
    {
        // The walker is set after the list is built, so passing this test also means WatchList has
        // a list to read.
        if (walker is null) return;
        WatchList();
        // Maps the sine from -1..1 to 0..190 and rounds to whole units, so the figure moves in
        // whole steps; a sine of 0 gives 95.
        float along = MathF.Round((float)(Math.Sin(Time.GameTime * 0.8) * 0.5 + 0.5) * (WalkerTo - FigureWidth - WalkerFrom));
        // The node's position is a fraction of the layout width: 330 + 95 = 425 becomes about
        // 0.443.
        walker.Transform.Position = new Vec3((WalkerFrom + along) / ScreenWidth, 0, 0);
        // The flag limits the message to the first frame with a different size, instead of one per
        // frame.
        if (!sizeNoted && (Screen.Width != ScreenWidth || Screen.Height != ScreenHeight))
        {
            sizeNoted = true;
            Log.Info($"Legacy gallery: screen size changed; layout kept for {ScreenWidth}x{ScreenHeight}");
        }
    }
}
