/*
 * Builds a resizable panel out of Overlay quads cut from one atlas image. Rebuild does the work:
 * it destroys the old pieces, lays out corners, borders and centre from the three rectangles, and
 * then reapplies visibility, depth and clip, which fields keep between builds. The geometry
 * setters end in Rebuild, so Overlay objects read from Pieces earlier are dead after such a
 * change. The core rectangle is measured from the image rectangle's own corner, while the image
 * rectangle is in texture pixels and the screen rectangle in screen pixels.
 */
using Ravix.Math;

namespace Ravix.UI;

/// <summary>
/// A nine-slice panel: the corners of an atlas image keep their size, the borders and the centre stretch or tile
/// over the screen rectangle. Any geometric change rebuilds every piece.
/// </summary>
public sealed class Composition : OverlayGroup, UIElement
{
    /// <summary>Tiling beyond this many quads a piece falls back to one stretched overlay.</summary>
    public const int MaxTilesPerPiece = 4096;

    /// <summary>
    /// The batch new pieces are made in. A clip can move a piece to another batch, so this may
    /// differ from what Batch returns.
    /// </summary>
    private OverlaysBatch batchBackup;
    private Rect coreRect, scrRect, imgRect;
    private bool stretchOverlays;
    private bool visible = true;

    public Composition(OverlaysBatch batch, RavixMatrix4x4 transform, Rect coreRect, Rect scrRect, Rect imgRect, bool stretch, Color color)
    {
        batchBackup = batch;
        this.transform = OverlaysBatch.Finite(transform);
        this.coreRect = OverlaysBatch.Finite(coreRect);
        this.scrRect = OverlaysBatch.Finite(scrRect);
        this.imgRect = OverlaysBatch.Finite(imgRect);
        stretchOverlays = stretch;
        this.color = OverlaysBatch.Clamp(color);
        Rebuild();
    }

    public IReadOnlyList<Overlay> Pieces => overlays;

    public OverlaysBatch? Batch
    {
        get => overlays.Count > 0 ? overlays[0].Batch : batchBackup;
        set { if (value is not null && value != batchBackup) { batchBackup = value; Rebuild(); } }
    }

    public Rect CoreRect { get => coreRect; set { coreRect = OverlaysBatch.Finite(value); Rebuild(); } }
    public Rect ScreenRect { get => scrRect; set { scrRect = OverlaysBatch.Finite(value); Rebuild(); } }
    public Rect ImageRect { get => imgRect; set { imgRect = OverlaysBatch.Finite(value); Rebuild(); } }
    public bool StretchOverlays { get => stretchOverlays; set { stretchOverlays = value; Rebuild(); } }

    public bool Visibility { get => visible; set { visible = value; foreach (var o in overlays) o.Visibility = value; } }

    private void Rebuild()
    {
        Destroy();
        float w = imgRect.Width, h = imgRect.Height;
        var core = coreRect;
        var img = imgRect;
        var scr = scrRect;
        // A side exists only where the core leaves a margin; a core touching the image's edge
        // drops that side's border and both its corners.
        bool left = core.XMin > 0, top = core.YMin > 0, right = core.XMax < w, bottom = core.YMax < h;
        float rightW = w - core.XMax, bottomH = h - core.YMax;

        if (left && top) Piece(new Rect(img.X, img.Y, core.XMin, core.YMin), new Rect(scr.X, scr.Y, core.XMin, core.YMin));
        if (right && top) Piece(new Rect(img.X + core.XMax, img.Y, rightW, core.YMin), new Rect(scr.XMax - rightW, scr.Y, rightW, core.YMin));
        if (right && bottom) Piece(new Rect(img.X + core.XMax, img.Y + core.YMax, rightW, bottomH), new Rect(scr.XMax - rightW, scr.YMax - bottomH, rightW, bottomH));
        if (left && bottom) Piece(new Rect(img.X, img.Y + core.YMax, core.XMin, bottomH), new Rect(scr.X, scr.YMax - bottomH, core.XMin, bottomH));

        // Screen length left between the fixed margins: an image 30 wide with its core at 10 to
        // 20, on a screen rectangle 100 wide, leaves 100 - 20 = 80, which the core's 10 pixels
        // fill in 8 tiles.
        float spanW = scr.Width - (w - core.Width), spanH = scr.Height - (h - core.Height);
        if (top) Border(new Rect(img.X + core.XMin, img.Y, core.Width, core.YMin), new Rect(scr.X + core.XMin, scr.Y, spanW, core.YMin), horizontal: true);
        if (bottom) Border(new Rect(img.X + core.XMin, img.Y + core.YMax, core.Width, bottomH), new Rect(scr.X + core.XMin, scr.YMax - bottomH, spanW, bottomH), horizontal: true);
        if (left) Border(new Rect(img.X, img.Y + core.YMin, core.XMin, core.Height), new Rect(scr.X, scr.Y + core.YMin, core.XMin, spanH), horizontal: false);
        if (right) Border(new Rect(img.X + core.XMax, img.Y + core.YMin, rightW, core.Height), new Rect(scr.XMax - rightW, scr.Y + core.YMin, rightW, spanH), horizontal: false);

        var centreImage = new Rect(img.X + core.XMin, img.Y + core.YMin, core.Width, core.Height);
        var centreScreen = new Rect(scr.X + core.XMin, scr.Y + core.YMin, spanW, spanH);
        if (stretchOverlays || core.Width <= 0 || core.Height <= 0) Piece(centreImage, centreScreen);
        else
        {
            // Counted in double and tested before the cast to int, so a huge span over a tiny core
            // cannot overflow. 64 by 64 tiles make 4096 and are still tiled; 65 by 64 take one
            // stretched piece.
            double cols = System.Math.Ceiling(spanW / core.Width), rows = System.Math.Ceiling(spanH / core.Height);
            if (cols * rows > MaxTilesPerPiece || cols < 1 || rows < 1) Piece(centreImage, centreScreen);
            else
                for (int r = 0; r < (int)rows; r++)
                    for (int c = 0; c < (int)cols; c++)
                        Piece(centreImage, new Rect(centreScreen.X + c * core.Width, centreScreen.Y + r * core.Height, core.Width, core.Height));
        }

        // New overlays start visible, unclipped and at their batch's depth, so the panel's own
        // settings are put back on each.
        foreach (var o in overlays)
        {
            if (!visible) o.Visibility = false;
            if (depth >= 0) o.Depth = depth;
            if (scissorRectName is not null) o.SetScissorRect(scissorRectName, scissorRect);
        }
    }

    private void Border(Rect image, Rect screen, bool horizontal)
    {
        float imageSpan = horizontal ? image.Width : image.Height;
        float screenSpan = horizontal ? screen.Width : screen.Height;
        // An empty image span gives infinity in place of a division by zero, and the next test
        // sends that to the single stretched piece.
        double count = imageSpan > 0 ? System.Math.Floor(screenSpan / imageSpan) : double.PositiveInfinity;
        if (stretchOverlays || count > MaxTilesPerPiece || !double.IsFinite(count)) { Piece(image, screen); return; }
        for (int i = 0; i < (int)count; i++)
        {
            var at = horizontal
                ? new Rect(screen.X + i * imageSpan, screen.Y, imageSpan, screen.Height)
                : new Rect(screen.X, screen.Y + i * imageSpan, screen.Width, imageSpan);
            Piece(image, at);
        }
    }

    private void Piece(Rect image, Rect screen) => overlays.Add(new Overlay(batchBackup, transform, screen, image, color));
}
