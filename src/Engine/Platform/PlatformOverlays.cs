namespace Engine;

public enum OverlayKind { Interstitial, RewardedVideo, Banner, StoreConfirm, Toast, GamesList }

/// <summary>A button on a platform overlay. <see cref="Rect"/> is in reference pixels (see <see cref="PlatformOverlays"/>).</summary>
public sealed class OverlayButton
{
    public string Id { get; }
    public string Label { get; }
    public Rect Rect { get; }
    public OverlayButton(string id, string label, Rect rect) { Id = id; Label = label; Rect = rect; }
}

/// <summary>
/// One platform overlay as data: what the desktop renderer draws on top of everything, after the overlay canvases.
/// </summary>
public sealed class PlatformOverlay
{
    public OverlayKind Kind { get; }
    public string Title { get; }
    public IReadOnlyList<string> Lines { get; }
    public IReadOnlyList<OverlayButton> Buttons { get; }
    /// <summary>Where the overlay's panel is drawn, in reference pixels.</summary>
    public Rect Bounds { get; }
    /// <summary>Covers the whole window and takes every pointer press, wherever it lands.</summary>
    public bool FullWindow { get; }
    /// <summary>Takes presses inside <see cref="Bounds"/> (always true for full-window overlays).</summary>
    public bool TakesPointer { get; }
    /// <summary>Seconds of real time left before it closes by itself; infinity when it waits for a button.</summary>
    public double Remaining { get; internal set; }

    internal readonly double EndsAt;
    internal readonly Action<string>? Closed;
    internal bool IsOpen = true;

    internal PlatformOverlay(OverlayKind kind, string title, IReadOnlyList<string> lines, IReadOnlyList<OverlayButton> buttons,
        Rect bounds, bool fullWindow, bool takesPointer, double endsAt, double now, Action<string>? closed)
    {
        Kind = kind; Title = title; Lines = lines; Buttons = buttons; Bounds = bounds;
        FullWindow = fullWindow; TakesPointer = fullWindow || takesPointer;
        EndsAt = endsAt; Remaining = endsAt - now; Closed = closed;
    }

    public OverlayButton? FindButton(string id)
    {
        foreach (var b in Buttons) if (b.Id == id) return b;
        return null;
    }
}

/// <summary>
/// The platform overlays that are up, bottom first. Positions use a reference space of
/// <see cref="ReferenceWidth"/> × <see cref="ReferenceHeight"/> pixels with the origin at the top left and y growing
/// downwards; the renderer stretches it over the window. While a full-window overlay is up the game sees no pointer
/// press; a press on an overlay button resolves the overlay. Timed overlays run on unscaled real time.
/// </summary>
public sealed class PlatformOverlays
{
    public const float ReferenceWidth = 960f, ReferenceHeight = 640f;
    /// <summary>The id an overlay closes with when its time runs out.</summary>
    public const string Timeout = "timeout";
    /// <summary>The ids of the buttons that leave an overlay without taking its offer, in the order the back key looks for them.</summary>
    public static readonly string[] WaysOut = { "close", "cancel", "skip" };
    private readonly EngineContext ctx;
    private readonly List<PlatformOverlay> items = new();

    internal PlatformOverlays(EngineContext ctx) => this.ctx = ctx;

    public IReadOnlyList<PlatformOverlay> Items => items;
    public int Count => items.Count;

    public bool AnyFullWindow
    {
        get
        {
            for (int i = 0; i < items.Count; i++) if (items[i].FullWindow) return true;
            return false;
        }
    }

    public PlatformOverlay? Find(OverlayKind kind)
    {
        for (int i = items.Count - 1; i >= 0; i--) if (items[i].Kind == kind) return items[i];
        return null;
    }

    /// <summary>Screen pixels (origin bottom left, as the pointer reports them) to reference pixels.</summary>
    public Vec2 ScreenToReference(Vec2 screen)
    {
        float w = ctx.Render.ScreenWidth, h = ctx.Render.ScreenHeight;
        return new Vec2(screen.X * ReferenceWidth / w, (h - screen.Y) * ReferenceHeight / h);
    }

    /// <summary>Reference pixels to screen pixels (origin bottom left).</summary>
    public Vec2 ReferenceToScreen(Vec2 reference)
    {
        float w = ctx.Render.ScreenWidth, h = ctx.Render.ScreenHeight;
        return new Vec2(reference.X * w / ReferenceWidth, h - reference.Y * h / ReferenceHeight);
    }

    internal PlatformOverlay Open(OverlayKind kind, string title, IReadOnlyList<string> lines, IReadOnlyList<OverlayButton> buttons,
        Rect bounds, bool fullWindow, bool takesPointer, double seconds, Action<string>? closed)
    {
        double now = ctx.TimeState.RealTime;
        var o = new PlatformOverlay(kind, title, lines, buttons, bounds, fullWindow, takesPointer,
            double.IsFinite(seconds) ? now + seconds : double.PositiveInfinity, now, closed);
        items.Add(o);
        FrontChangedBy(o);
        return o;
    }

    /// <summary>Closes an overlay, reporting <paramref name="with"/> (a button id or <see cref="Timeout"/>) to its owner.</summary>
    internal void Close(PlatformOverlay o, string with)
    {
        if (!o.IsOpen) return;
        o.IsOpen = false;
        items.Remove(o);
        FrontChangedBy(o);
        if (o.Closed is null) return;
        try { o.Closed(with); }
        catch (Exception e) { ctx.World.Report(e, null, "platform overlay " + o.Kind); }
    }

    /// <summary>Removes an overlay without telling its owner.</summary>
    internal void Remove(PlatformOverlay o)
    {
        o.IsOpen = false;
        if (items.Remove(o)) FrontChangedBy(o);
    }

    /// <summary>
    /// A full-window overlay came or went: the rest of a tap does not reach what is now in front. A strip (the
    /// banner) covers too little to count; it comes and goes on its own and must not hold off the whole window.
    /// </summary>
    private void FrontChangedBy(PlatformOverlay o)
    {
        if (o.FullWindow) ctx.Input.FrontChanged();
    }

    internal void Clear() => items.Clear();

    /// <summary>Counts the timed overlays down on real time and closes those that ran out.</summary>
    internal void Update()
    {
        double now = ctx.TimeState.RealTime;
        for (int i = items.Count - 1; i >= 0; i--)
        {
            if (i >= items.Count) continue;
            var o = items[i];
            o.Remaining = Math.Max(0, o.EndsAt - now);
            if (o.EndsAt <= now + 1e-9) Close(o, Timeout);
        }
    }

    /// <summary>
    /// The back key's answer: the top overlay that waits for the player (not a banner or a toast) closes by its
    /// own way out (see <see cref="WaysOut"/>). False when no such overlay is up; the key then belongs to the game.
    /// </summary>
    public bool CloseTopForBack()
    {
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var o = items[i];
            if (o.Kind is OverlayKind.Banner or OverlayKind.Toast) continue;
            foreach (var id in WaysOut)
                if (o.FindButton(id) is not null)
                {
                    Log.Info("Back key: the " + o.Kind + " overlay closes (" + id + ")");
                    Close(o, id);
                    return true;
                }
            // An overlay with no way out of its own (it closes when its time runs out) still holds the key.
            return true;
        }
        return false;
    }

    /// <summary>
    /// Hands this frame's pointer press to the topmost overlay that takes it: the game does not see the press,
    /// and a press on a button closes the overlay with that button's id. Called at phase 4, after the input poll.
    /// </summary>
    public void RoutePointer()
    {
        var input = ctx.Input;
        if (!input.PointerPressed || items.Count == 0) return;
        var p = ScreenToReference(input.PointerPosition);
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var o = items[i];
            if (!o.FullWindow && !(o.TakesPointer && o.Bounds.Contains(p))) continue;
            input.HidePress();
            foreach (var b in o.Buttons)
            {
                if (!b.Rect.Contains(p)) continue;
                Close(o, b.Id);
                break;
            }
            return;
        }
    }
}
