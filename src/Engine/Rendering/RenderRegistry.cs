namespace Engine;

/// <summary>
/// The drawing side of an engine: active cameras, drawables, lights, canvases and extra draw sources, the scene-wide
/// settings, and the per-camera draw lists the renderer walks. Lists and buffers are reused from frame to frame.
/// </summary>
public sealed class RenderRegistry
{
    private readonly EngineContext ctx;
    internal RenderRegistry(EngineContext ctx) => this.ctx = ctx;
    public int ScreenWidth { get; private set; } = 960;
    public int ScreenHeight { get; private set; } = 640;
    public void SetScreenSize(int w, int h) { ScreenWidth = Math.Max(1, w); ScreenHeight = Math.Max(1, h); }

    private readonly List<Camera> cameras = new();
    private readonly List<Camera> cameraOrder = new();
    private readonly List<Drawable> drawables = new();
    private readonly List<Light> lights = new();
    private readonly List<SortingGroup> sortingGroups = new();
    // Stamps the groups' cached nesting once per list built, so a list never sorts by a stale hierarchy.
    private long drawListBuilds;
    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> canvasOrder = new();
    private readonly List<IDrawSource> sources = new();
    private readonly CanvasDrawList canvasList = new();
    private int canvasRegistrations;

    /// <summary>Light added to every lit surface.</summary>
    public Color Ambient { get; set; } = new(0.35f, 0.35f, 0.4f, 1f);
    /// <summary>The sky material cameras clearing to the sky draw (null: their background colour).</summary>
    public Material? Skybox { get; set; }
    /// <summary>The scene's light-map textures, kept as data: nothing draws them. A single-mode load empties the list.</summary>
    public Texture2D[] Lightmaps { get; set; } = Array.Empty<Texture2D>();

    /// <summary>Frames drawn so far (bumped at the start of the render phase).</summary>
    public long FrameCount { get; private set; }

    internal void BeginFrame() { FrameCount++; }

    // ---- registration ----

    internal void Add(Camera c) { if (!cameras.Contains(c)) cameras.Add(c); }
    internal void Remove(Camera c) => cameras.Remove(c);
    internal void Add(Drawable d) { if (!d.registered) { d.registered = true; drawables.Add(d); } }
    internal void Remove(Drawable d) { if (d.registered) { d.registered = false; drawables.Remove(d); } }
    internal void Add(SortingGroup g) { if (!sortingGroups.Contains(g)) sortingGroups.Add(g); }
    internal void Remove(SortingGroup g) => sortingGroups.Remove(g);
    internal void Add(Light l) { if (!lights.Contains(l)) lights.Add(l); }
    internal void Remove(Light l) => lights.Remove(l);
    internal void Add(Canvas c) { if (!canvases.Contains(c)) { c.registration = canvasRegistrations++; canvases.Add(c); } }
    internal void Remove(Canvas c) => canvases.Remove(c);
    internal void Add(ScreenPicture p) { if (!screenPictures.Contains(p)) screenPictures.Add(p); }
    internal void Remove(ScreenPicture p) => screenPictures.Remove(p);
    private readonly List<ScreenPicture> screenPictures = new();
    private readonly List<ScreenPicture> screenPicturesByDepth = new();

    /// <summary>Adds a source of extra draws (particles, billboards); it is asked once per camera per frame.</summary>
    public void AddSource(IDrawSource source) { if (source is not null && !sources.Contains(source)) sources.Add(source); }
    public void RemoveSource(IDrawSource source) => sources.Remove(source);

    public IReadOnlyList<Drawable> Drawables => drawables;
    public IReadOnlyList<Light> Lights => lights;

    // ---- queries ----

    /// <summary>The first active, enabled camera tagged "MainCamera".</summary>
    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < cameras.Count; i++) if (cameras[i].CompareTag("MainCamera")) return cameras[i];
            return null;
        }
    }

    /// <summary>The light of the lit shading: the first active, enabled directional light.</summary>
    public Light? MainLight
    {
        get
        {
            for (int i = 0; i < lights.Count; i++) if (lights[i].Type == LightType.Directional) return lights[i];
            return null;
        }
    }

    /// <summary>Active, enabled cameras by increasing depth (ties keep activation order).</summary>
    public IReadOnlyList<Camera> CamerasInOrder()
    {
        cameraOrder.Clear();
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            int j = cameraOrder.Count;
            while (j > 0 && cameraOrder[j - 1].Depth > c.Depth) j--;
            cameraOrder.Insert(j, c);
        }
        return cameraOrder;
    }

    private readonly List<Camera> camerasToDraw = new();

    /// <summary>
    /// The cameras whose image can show, in drawing order: a camera drawing to the screen is left out when a later one
    /// clears the colour over a viewport that holds its whole viewport, since that clear paints over all it drew.
    /// Cameras drawing into a texture or through image passes always draw.
    /// </summary>
    public IReadOnlyList<Camera> CamerasToDraw()
    {
        var order = CamerasInOrder();
        camerasToDraw.Clear();
        for (int i = 0; i < order.Count; i++)
            if (!IsCovered(order, i)) camerasToDraw.Add(order[i]);
        return camerasToDraw;
    }

    private static bool IsCovered(IReadOnlyList<Camera> order, int index)
    {
        var cam = order[index];
        if (!DrawsStraightToScreen(cam)) return false;
        Rect own = cam.PixelRect;
        for (int j = index + 1; j < order.Count; j++)
        {
            var later = order[j];
            if (!DrawsStraightToScreen(later) || later.ClearMode is not (CameraClear.Sky or CameraClear.Color)) continue;
            Rect cover = later.PixelRect;
            if (cover.XMin <= own.XMin && cover.YMin <= own.YMin && cover.XMax >= own.XMax && cover.YMax >= own.YMax) return true;
        }
        return false;
    }

    private static bool DrawsStraightToScreen(Camera cam) => cam.TargetTexture is null && !cam.HasImagePasses;

    /// <summary>Active, enabled canvases by increasing sort order (the last is on top).</summary>
    public IReadOnlyList<Canvas> CanvasesInOrder()
    {
        canvasOrder.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = canvasOrder.Count;
            while (j > 0 && (canvasOrder[j - 1].SortOrder > c.SortOrder ||
                             (canvasOrder[j - 1].SortOrder == c.SortOrder && canvasOrder[j - 1].registration > c.registration))) j--;
            canvasOrder.Insert(j, c);
        }
        return canvasOrder;
    }

    /// <summary>
    /// Fills and sorts the camera's draw list: drawables on layers in its mask whose bounds meet its view, then the
    /// extra sources. The list is owned by the camera and reused.
    /// </summary>
    public DrawList BuildDrawList(Camera camera)
    {
        var list = camera.drawList;
        bool grouped = sortingGroups.Count > 0;
        list.Begin(camera, grouped, ++drawListBuilds);
        for (int i = 0; i < drawables.Count; i++)
        {
            var d = drawables[i];
            if (!list.Sees(d.SceneObject.Layer)) continue;
            if (d.TryGetLocalBounds(out var local) && !list.IsVisible(Drawable.TransformBounds(d.Transform.LocalToWorldMatrix, local))) continue;
            if (grouped) list.UseGroupOf(d.SortsWith is { } owner && !owner.SceneObject.IsDestroyed ? owner : d.Transform);
            try { d.Collect(list); }
            catch (Exception e) { ctx.World.Report(e, d, "draw"); }
        }
        for (int i = 0; i < sources.Count; i++)
        {
            list.UseGroupOf(null);
            try { sources[i].CollectDraws(camera, list); }
            catch (Exception e) { ctx.World.Report(e, sources[i] as Component, "draw source"); }
        }
        list.Sort();
        return list;
    }

    // ---- canvases ----

    /// <summary>Fills the overlay list: every visible canvas by sort order, elements in hierarchy order.</summary>
    public CanvasDrawList BuildCanvasDrawList()
    {
        canvasList.Clear();
        var order = CanvasesInOrder();
        for (int i = 0; i < order.Count; i++)
        {
            var c = order[i];
            DrawWalk(c.Transform, c.RootRect, c.ScaleFactor, true, false, default);
        }
        canvasList.SetClip(false, default);
        AddScreenPictures();
        ctx.Gui.AddTo(canvasList, ScreenHeight);
        return canvasList;
    }

    // Screen pictures go after every canvas, lower depth first (a stable insertion sort: no allocation).
    private void AddScreenPictures()
    {
        var sorted = screenPicturesByDepth;
        sorted.Clear();
        for (int i = 0; i < screenPictures.Count; i++)
        {
            var p = screenPictures[i];
            float z = p.Transform.Position.Z;
            int at = sorted.Count;
            while (at > 0 && sorted[at - 1].Transform.Position.Z > z) at--;
            sorted.Insert(at, p);
        }
        for (int i = 0; i < sorted.Count; i++)
        {
            try { sorted[i].AddTo(canvasList); }
            catch (Exception e) { ctx.World.Report(e, sorted[i], "screen picture draw"); }
        }
    }

    /// <param name="clipped">whether a clip above cuts this object's drawing at <paramref name="clip"/> (screen pixels)</param>
    private void DrawWalk(Transform t, Rect parentRect, float scale, bool root, bool clipped, Rect clip)
    {
        var o = t.SceneObject;
        if (!root)
        {
            if (!o.ActiveSelf) return;
            if (o.GetComponent<Canvas>()) return; // a nested canvas draws itself
        }
        Rect rect = root ? parentRect : CanvasLayout.Resolve(o, parentRect);
        if (UiClip.On(o))
        {
            var screen = Rect.MinMax(rect.XMin * scale, rect.YMin * scale, rect.XMax * scale, rect.YMax * scale);
            if (clipped) UiClip.Cut(screen, clip, out clip);
            else clip = screen;
            clipped = true;
        }
        var comps = o.components;
        for (int i = 1; i < comps.Count; i++)
        {
            if (comps[i] is UiButton b && !b.destroyed) b.UpdateTint();
            else if (comps[i] is UiGraphic g && !g.destroyed && g.Enabled)
            {
                canvasList.SetClip(clipped, clip);
                try { g.AddTo(canvasList, rect, scale); }
                catch (Exception e) { ctx.World.Report(e, g, "canvas draw"); }
            }
        }
        for (int i = 0; i < t.ChildCount; i++) DrawWalk(t.GetChild(i), rect, scale, false, clipped, clip);
    }

    // ---- pointer routing ----

    private struct Hit
    {
        public Behaviour Target;
        public Canvas Canvas;
        public Rect Rect;
    }

    private Hit[] hits = new Hit[32];
    private int hitCount;
    private bool holding;
    private UiSelectable? pressed;
    private Canvas? pressedCanvas;

    /// <summary>True while a press that began over a canvas is held (the game does not see it).</summary>
    public bool PointerOverlayHeld => holding;

    /// <summary>
    /// The hit target a press at <paramref name="screen"/> (pixels, bottom-left origin) would reach on the visible
    /// canvases, front-most first; null when no canvas takes a press there (the press then goes on to the game).
    /// </summary>
    public SceneObject? CanvasTargetAt(Vec2 screen)
    {
        if (canvases.Count == 0) return null;
        CollectHits();
        SceneObject? found = null;
        for (int i = hitCount - 1; i >= 0; i--)
        {
            ref readonly var h = ref hits[i];
            if (!h.Rect.Contains(h.Canvas.ScreenToCanvas(screen))) continue;
            found = h.Target.SceneObject;
            break;
        }
        ClearHits();
        return found;
    }

    /// <summary>
    /// Runs right after the input poll, before game code: a press that begins over a hit target of a visible canvas
    /// is hidden from the game together with its release; buttons click on release over them, sliders follow drags.
    /// </summary>
    internal void RoutePointer()
    {
        var input = ctx.Input;
        if (input.PointerPressed)
        {
            holding = false; pressed = null; pressedCanvas = null;
            if (canvases.Count == 0) return;
            CollectHits();
            Vec2 p = input.PointerPosition;
            for (int i = hitCount - 1; i >= 0; i--)
            {
                ref readonly var h = ref hits[i];
                Vec2 local = h.Canvas.ScreenToCanvas(p);
                if (!h.Rect.Contains(local)) continue;
                input.HidePress();
                input.HideHeldPress();
                holding = true;
                var sel = SelectableFor(h.Target);
                if (sel is not null && sel.Interactable)
                {
                    pressed = sel; pressedCanvas = h.Canvas;
                    try { sel.PointerDown(local, CanvasLayout.RectOf(sel.SceneObject)); }
                    catch (Exception e) { ctx.World.Report(e, sel, "pointer down"); }
                }
                break;
            }
            ClearHits();
            return;
        }
        if (!holding) return;
        input.HideHeldPress();
        var s = pressed;
        if (s && pressedCanvas && s!.IsActiveAndEnabled)
        {
            Vec2 local = pressedCanvas!.ScreenToCanvas(input.PointerPosition);
            Rect r = CanvasLayout.RectOf(s.SceneObject);
            try
            {
                if (input.RawPointerHeld) s.PointerDrag(local, r);
                else s.PointerUp(pressedCanvas.IsActiveAndEnabled && r.Contains(local) && UiClip.Shows(s.SceneObject, local));
            }
            catch (Exception e) { ctx.World.Report(e, s, "pointer"); }
        }
        if (!input.RawPointerHeld) { holding = false; pressed = null; pressedCanvas = null; }
    }

    private static UiSelectable? SelectableFor(Behaviour target)
    {
        if (target is UiSelectable direct) return direct;
        for (var t = target.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.components;
            for (int i = 1; i < comps.Count; i++)
                if (comps[i] is UiSelectable s && !s.destroyed && s.Enabled) return s;
            if (t.SceneObject.GetComponent<Canvas>()) break;
        }
        return null;
    }

    private void CollectHits()
    {
        hitCount = 0;
        var order = CanvasesInOrder();
        for (int i = 0; i < order.Count; i++) HitWalk(order[i], order[i].Transform, order[i].RootRect, true, false, default);
    }

    private void ClearHits()
    {
        Array.Clear(hits, 0, hitCount);
        hitCount = 0;
    }

    /// <param name="clipped">whether a clip above leaves only <paramref name="clip"/> (reference pixels) of this object to hit</param>
    private void HitWalk(Canvas canvas, Transform t, Rect parentRect, bool root, bool clipped, Rect clip)
    {
        var o = t.SceneObject;
        if (!root)
        {
            if (!o.ActiveSelf) return;
            if (o.GetComponent<Canvas>()) return;
        }
        Rect rect = root ? parentRect : CanvasLayout.Resolve(o, parentRect);
        if (UiClip.On(o))
        {
            if (clipped) UiClip.Cut(rect, clip, out clip);
            else clip = rect;
            clipped = true;
        }
        Rect hitRect = rect;
        // Cut away entirely, the object takes no hit; its children may still show inside the clip.
        bool hittable = !clipped || UiClip.Cut(rect, clip, out hitRect);
        var comps = o.components;
        for (int i = 1; i < comps.Count; i++)
        {
            var c = comps[i];
            bool target = c switch
            {
                UiGraphic g => g.RaycastTarget && g.Enabled && !g.destroyed,
                UiSelectable s => s.Enabled && !s.destroyed,
                _ => false,
            };
            if (!target || !hittable) continue;
            if (hitCount == hits.Length) Array.Resize(ref hits, hits.Length * 2);
            hits[hitCount++] = new Hit { Target = (Behaviour)c, Canvas = canvas, Rect = hitRect };
            break;
        }
        for (int i = 0; i < t.ChildCount; i++) HitWalk(canvas, t.GetChild(i), rect, false, clipped, clip);
    }
}
