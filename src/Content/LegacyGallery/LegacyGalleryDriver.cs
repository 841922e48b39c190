/*
 * Builds the gallery's sample pieces in OnFirstFrame, some through the template factory and some
 * directly on the atlas's batch, then logs the measured result. After that OnFrame polls the list
 * and moves the walker with its caption. The layer and the atlas have to be assigned from outside
 * before the first frame, while the manager and the helper come from their shared instances. The
 * status text is refreshed by ShowStatus from the list's offset and the state name, so it is
 * called when either changes through a rest or a state entry.
 */
using System.Globalization;
using Ravix.Math;
using Ravix.UI;

namespace Torvan.Content;

/// <summary>
/// Lays out the legacy gallery on the 960 x 640 screen at its first frame, through the scene's legacy UI manager
/// and template factory, and logs what a check needs: the batches in drawing order, the clip region of the list,
/// the compositions' pieces and the text measures. Its input and its controller live in the other two parts.
/// </summary>
public sealed partial class LegacyGalleryDriver : Behaviour
{
    public const int ScreenWidth = 960, ScreenHeight = 640;
    public const string ButtonTemplate = "button", DialogTemplate = "dialog";
    /// <summary>
    /// Twelve rows at a pitch of 40 take 480 units in an area 300 high, so part of the list starts
    /// out of view.
    /// </summary>
    private static readonly Rect ListRect = new(600, 120, 300, 300);
    private const int ListRows = 12, RowPitch = 40;

    /// <summary>
    /// Both fields are read in OnFirstFrame without a null test; the "null!" only quiets the
    /// compiler.
    /// </summary>
    public OverlaysLayer layer = null!;
    public UIAtlas atlas = null!;

    private UIManager_OLD manager = null!;
    private UIHelper helper = null!;
    private BitmapFont font = null!;
    private BitmapFontText? status;
    private AnimatedOverlay? walker;
    private BitmapFontText? caption;
    private bool sizeNoted;

    protected override void OnFirstFrame()
    {
        manager = UIManager_OLD.Instance!;
        helper = UIHelper.Instance!;
        font = manager.GetFont(LegacyGalleryFont.FontName);
        // Found by the atlas's name; the directly built compositions, button looks and list rows
        // all draw into this batch.
        var batch = manager.GetBatch(atlas.Name)!;
        var id = RavixMatrix4x4.identity;

        var panel = helper.CreateComposition(DialogTemplate, new Rect(24, 24, 220, 150))!;
        // The inner rectangle leaves a margin of 2 around a 28 x 28 centre. The target less its
        // margins is 280 x 196, exactly 10 by 7 centres, so no partial tile is needed.
        var tiled = new Composition(batch, id, new Rect(2, 2, 28, 28), new Rect(260, 24, 284, 200), Cut("tile"), false, Color.White);
        // The inner part starts at 12 and is 40 wide, which leaves 12 for each end of a 64-wide
        // cut, the radius of its round ends.
        var bar = new Composition(batch, id, new Rect(12, 0, 40, 24), new Rect(24, 190, 220, 24), Cut("bar"), true, Color.White);
        int x = 24;
        string[] labels = { "Normal", "Over", "Pressed", "Disabled" };
        for (int i = 0; i < labels.Length; i++)
        {
            // Shown in each state for good, so they stay out of the manager's pointer routing.
            var look = new Button(Look(batch, "btn_n", x), Look(batch, "btn_o", x), Look(batch, "btn_p", x), Look(batch, "btn_d", x)) { Font = font };
            look.TextAlign = BitmapFontText.TextAlign.MiddleCenter;
            look.Text = labels[i];
            // The loop index becomes the state, so the labels must keep the numeric order of
            // Button.StateType.
            look.State = (Button.StateType)i;
            // Looks are 140 wide at a step of 144, so they start at 24, 168, 312 and 456 with a
            // gap of 4.
            x += 144;
        }

        BuildLiveButtons();
        BuildList(batch);
        BuildDialogs();

        walker = manager.AddAnimatedOverlay(id, new Rect(24, 320, 64, 64), Color.White, manager.CreateUIAnimation("walk", atlas.Name, "walk", 1, 4));
        walker.PlayAnimation("walk", 8, true, null);
        caption = Text("Walker", new Rect(24, 304, 64, 16), BitmapFontText.TextAlign.UpCenter);
        var kerned = Text("AVATAR To Yo LT", new Rect(24, 400, 400, 26), BitmapFontText.TextAlign.UpLeft);
        var plain = Text("AVATAR To Yo LT", new Rect(24, 430, 400, 26), BitmapFontText.TextAlign.UpLeft);
        plain.UseKerning = false;
        var wrapped = helper.CreateText(LegacyGalleryFont.FontName, BitmapFontText.TextAlign.UpCenter, new Rect(24, 470, 260, 120),
            "Overlays and texts share one batch per texture.", true)!;
        var longWord = helper.CreateText(LegacyGalleryFont.FontName, BitmapFontText.TextAlign.UpLeft, new Rect(320, 470, 120, 60), "Uninterrupted", true)!;
        status = Text("", new Rect(24, 608, 900, 26), BitmapFontText.TextAlign.UpLeft);
        // Works before the controller exists because stateName already holds "Intro"; the list
        // must have been built by now, or the call would do nothing.
        ShowStatus();
        StartController();
        // Flushed once everything is in place, so the batch and text figures below are read from
        // the finished layout.
        layer.FlushAll();

        var line = new System.Text.StringBuilder("Legacy gallery: batches");
        foreach (var b in layer.Batches)
            line.Append(' ').Append(b.Name).Append(':').Append(b.BaseDepth.ToString(CultureInfo.InvariantCulture));
        line.Append(" ;");
        foreach (var a in manager._batches)
            if (!manager.Batches.ContainsKey(a.Name)) line.Append(" skipped ").Append(a.Name);
        Log.Info(line.ToString());
        int mask = layer.GetScissorRectFlag(ListName);
        // The lowest set bit is the clip layer: a mask of 2 gives 1, and a mask without a positive
        // value is reported as -1.
        int clipLayer = mask > 0 ? System.Numerics.BitOperations.TrailingZeroCount((uint)mask) : -1;
        Log.Info($"Legacy gallery: clip region {ListName} layer {clipLayer} mask {mask}");
        Log.Info($"Legacy gallery: kerning on {kerned.TextSize.X:0} off {plain.TextSize.X:0}");
        // The 260 here and the 120 in the next line repeat the widths of the two text boxes above,
        // so they must be changed together.
        Log.Info($"Legacy gallery: wrap {wrapped.Lines.Count} lines widest {wrapped.TextSize.X:0} max 260");
        Log.Info($"Legacy gallery: long word {longWord.Lines.Count} line width {longWord.TextSize.X:0} max 120");
        Log.Info($"Legacy gallery: compositions panel {panel.Pieces.Count}, panel_tiled {tiled.Pieces.Count}, bar {bar.Pieces.Count}");
    }

    private Rect Cut(string name) => manager.GetOverlayRect(atlas.Name, name);

    /// <summary>
    /// The four looks of one button share this rectangle, so a change of state swaps the picture
    /// without moving it.
    /// </summary>
    private Overlay Look(OverlaysBatch batch, string cut, int x) => new(batch, RavixMatrix4x4.identity, new Rect(x, 240, 140, 48), Cut(cut), Color.White);

    private BitmapFontText Text(string text, Rect rect, BitmapFontText.TextAlign align) =>
        helper.CreateText(LegacyGalleryFont.FontName, align, rect, text)!;

    private void BuildList(OverlaysBatch batch)
    {
        list = manager.AddScroller(ListName, ListRect);
        list.ScrollX = false;
        for (int row = 0; row < ListRows; row++)
        {
            // Rows use screen coordinates: row 0 sits at y = 120 and row 11 at 560, below the
            // visible area's end at 420.
            float y = ListRect.Y + row * RowPitch;
            list.AddElement("row" + row, new Overlay(batch, RavixMatrix4x4.identity, new Rect(ListRect.X, y, ListRect.Width, RowPitch - 4), Cut("row"), Color.White));
            var label = Text("Row " + (row + 1).ToString(CultureInfo.InvariantCulture), new Rect(ListRect.X + 12, y + 7, 180, 24), BitmapFontText.TextAlign.UpLeft);
            list.AddElement("label" + row, label);
            var go = helper.CreateButton(ButtonTemplate, new Rect(ListRect.X + 220, y + 3, 70, 30), "Go")!;
            // Element keys count from 0 but the names shown and logged count from 1, so "go0"
            // reports as "Row 1".
            Watch(go, "Row " + (row + 1).ToString(CultureInfo.InvariantCulture));
            list.AddButton("go" + row, go);
        }
    }

    private void ShowStatus()
    {
        if (status is null || list is null) return;
        status.Text = FormattableString.Invariant($"Overlays | list {list.Offset.Y:0} | {stateName}");
    }

    protected override void OnFrame()
    {
        // Before the first frame's setup there is no walker; the list and the caption are only
        // used past this test.
        if (walker is null) return;
        WatchList();
        // Scales the sine to 0..360 in whole units, so the figure's left edge runs between 24 and
        // 384; a sine of 0 puts it at 204.
        float along = MathF.Round((float)(Math.Sin(Time.GameTime * 0.8) * 0.5 + 0.5) * 360f);
        // Skips the update while the rounded position is unchanged. The exact comparison holds
        // because both sides are whole numbers.
        if (walker.ScreenRect.X != 24 + along)
        {
            walker.ScreenRect = new Rect(24 + along, 320, 64, 64);
            // Centres the caption on the 64-wide figure: with along = 100 and a text 50 wide, the
            // middle is 156 and the text starts at 131.
            caption!.Position = new Vec2(24 + along + 32 - caption.TextSize.X / 2f, 296);
        }
        // Reported once only; the positions above are not recalculated for the new size.
        if (!sizeNoted && (Screen.Width != ScreenWidth || Screen.Height != ScreenHeight))
        {
            sizeNoted = true;
            Log.Info($"Legacy gallery: screen size changed; layout kept for {ScreenWidth}x{ScreenHeight}");
        }
    }
}
