using System.Globalization;
using Ravix.Math;
using Ravix.UI;

namespace Torvan.Content;

/// <summary>
/// Lays out the legacy gallery's overlays on the 960 x 640 screen at its first frame and logs what a check needs:
/// the batches in drawing order and the clip region of the list.
/// </summary>
public sealed class LegacyGalleryDriver : Behaviour
{
    public const int ScreenWidth = 960, ScreenHeight = 640;
    private static readonly Rect ListRect = new(600, 120, 300, 300);

    public OverlaysLayer layer = null!;
    public UIAtlas atlas = null!;
    public BitmapFont font = null!;
    private BitmapFontText? status;
    private Scroller? list;
    private bool listMoving = true;

    private AnimatedOverlay? walker;
    private BitmapFontText? caption;
    private bool sizeNoted;

    protected override void OnFirstFrame()
    {
        var id = RavixMatrix4x4.identity;
        // The font's pages come first so every label draws over the atlas's panels and buttons.
        font.Initialize(layer);
        var batch = layer.AddBatch(atlas.capacity, atlas.atlas, id);
        batch.Name = atlas.Name;

        var panel = new Composition(batch, id, new Rect(12, 12, 24, 24), new Rect(24, 24, 220, 150), atlas.GetCut("panel"), true, Color.White);
        var tiled = new Composition(batch, id, new Rect(2, 2, 28, 28), new Rect(260, 24, 284, 200), atlas.GetCut("tile"), false, Color.White);
        var bar = new Composition(batch, id, new Rect(12, 0, 40, 24), new Rect(24, 190, 220, 24), atlas.GetCut("bar"), true, Color.White);
        int x = 24;
        string[] labels = { "Normal", "Over", "Pressed", "Disabled" };
        for (int i = 0; i < labels.Length; i++)
        {
            var button = MakeButton(batch, new Rect(x, 240, 140, 48), labels[i]);
            button.State = (Button.StateType)i;
            x += 144;
        }
        list = new Scroller("list", ListRect) { ScrollX = false };
        for (int row = 0; row < 12; row++)
        {
            var r = new Overlay(batch, id, new Rect(ListRect.X, ListRect.Y + row * 40, ListRect.Width, 36), atlas.GetCut("row"), Color.White);
            list.AddElement("row" + row, r);
        }
        list.Update(0f, false);
        list.OffsetVelocity = new Vec2(0, -260);
        var frames = new List<Rect>();
        foreach (var cut in WalkCuts) frames.Add(atlas.GetCut(cut));
        walker = new AnimatedOverlay(id, new Rect(24, 320, 64, 64), Color.White, new UIAnimation("walk", batch, frames));
        walker.PlayAnimation("walk", 8, true, null);
        caption = Text("Walker", new Rect(24, 304, 64, 16), BitmapFontText.TextAlign.UpCenter);
        var kerned = Text("AVATAR To Yo LT", new Rect(24, 400, 400, 26), BitmapFontText.TextAlign.UpLeft);
        var plain = Text("AVATAR To Yo LT", new Rect(24, 430, 400, 26), BitmapFontText.TextAlign.UpLeft);
        plain.UseKerning = false;
        var wrapped = Text("", new Rect(24, 470, 260, 120), BitmapFontText.TextAlign.UpCenter);
        wrapped.MultiLine = true;
        wrapped.Text = "Overlays and texts share one batch per texture.";
        var longWord = Text("", new Rect(320, 470, 120, 60), BitmapFontText.TextAlign.UpLeft);
        longWord.MultiLine = true;
        longWord.Text = "Uninterrupted";
        status = Text("Overlays | list 0", new Rect(24, 608, 900, 26), BitmapFontText.TextAlign.UpLeft);
        layer.FlushAll();

        var line = new System.Text.StringBuilder("Legacy gallery: batches");
        foreach (var b in layer.Batches)
            line.Append(' ').Append(b.Name).Append(':').Append(b.BaseDepth.ToString(CultureInfo.InvariantCulture));
        Log.Info(line.ToString());
        int mask = layer.GetScissorRectFlag("list");
        int clipLayer = mask > 0 ? System.Numerics.BitOperations.TrailingZeroCount((uint)mask) : -1;
        Log.Info($"Legacy gallery: clip region list layer {clipLayer} mask {mask}");
        Log.Info($"Legacy gallery: kerning on {kerned.TextSize.X:0} off {plain.TextSize.X:0}");
        Log.Info($"Legacy gallery: wrap {wrapped.Lines.Count} lines widest {wrapped.TextSize.X:0} max 260");
        Log.Info($"Legacy gallery: long word {longWord.Lines.Count} line width {longWord.TextSize.X:0} max 120");
        Log.Info($"Legacy gallery: compositions panel {panel.Pieces.Count}, panel_tiled {tiled.Pieces.Count}, bar {bar.Pieces.Count}");
    }

    private BitmapFontText Text(string text, Rect rect, BitmapFontText.TextAlign align)
    {
        var t = new BitmapFontText(font) { Align = align, ScreenRect = rect };
        t.Text = text;
        return t;
    }

    private void Add(OverlaysBatch batch, string cut, Rect rect) =>
        _ = new Overlay(batch, RavixMatrix4x4.identity, rect, atlas.GetCut(cut), Color.White);

    private Button MakeButton(OverlaysBatch batch, Rect rect, string label)
    {
        Overlay Look(string cut) => new(batch, RavixMatrix4x4.identity, rect, atlas.GetCut(cut), Color.White);
        var button = new Button(Look("btn_n"), Look("btn_o"), Look("btn_p"), Look("btn_d")) { Font = font };
        button.TextAlign = BitmapFontText.TextAlign.MiddleCenter;
        button.Text = label;
        return button;
    }

    protected override void OnFrame()
    {
        if (walker is null) return;
        if (list is not null)
        {
            list.Update(Time.Delta, false);
            layer.SetScissorRectOffset("list", list.Offset);
            bool moving = list.OffsetVelocity != Vec2.Zero;
            if (listMoving && !moving)
            {
                var range = list.OffsetRect;
                Log.Info(FormattableString.Invariant($"Legacy gallery: scroller list at rest offset {list.Offset.Y:0} range {range.YMin:0}..{range.YMax:0}"));
                status!.Text = FormattableString.Invariant($"Overlays | list {list.Offset.Y:0}");
            }
            listMoving = moving;
        }
        walker.Update();
        float along = MathF.Round((float)(Math.Sin(Time.GameTime * 0.8) * 0.5 + 0.5) * 360f);
        if (walker.ScreenRect.X != 24 + along)
        {
            walker.ScreenRect = new Rect(24 + along, 320, 64, 64);
            caption!.Position = new Vec2(24 + along + 32 - caption.TextSize.X / 2f, 296);
        }
        if (!sizeNoted && (Screen.Width != ScreenWidth || Screen.Height != ScreenHeight))
        {
            sizeNoted = true;
            Log.Info($"Legacy gallery: screen size changed; layout kept for {ScreenWidth}x{ScreenHeight}");
        }
    }

    private static readonly string[] WalkCuts = { "walk1", "walk2", "walk3", "walk4" };
}
