using Ravix.Core;

namespace Ravix.UI;

/// <summary>
/// A resizable panel cut from one sprite into a 3 x 3 grid around a core rectangle: corners keep their pixel size,
/// edges stretch along one axis and the centre along both. The nine pieces hang under a hidden root object that
/// follows this object after each frame.
/// </summary>
public class UINineSlice : IntrusiveListNode<UINineSlice>
{
    public Material? material;
    public Sprite? sprite;
    public Color color = Color.White;
    /// <summary>The stretchable centre in pixels, relative to the sprite's rectangle.</summary>
    public Rect coreRect;
    public float width = 1f, height = 1f;
    /// <summary>Where the object's origin lies, measured from the panel's bottom-left corner (local units).</summary>
    public Vec2 pivot;
    public int sortingLayerID, sortingOrder;

    private float prevWidth, prevHeight;
    private Vec2 prevPivot;
    private bool laidOut;
    private Transform? slicesParent;
    private float pixelsToUnit = 1f, unitsToPixel = 1f;
    private Sprite?[] slices = Array.Empty<Sprite?>();
    private SpriteDrawable?[] sliceRenderers = Array.Empty<SpriteDrawable?>();
    private Transform?[] sliceTransforms = Array.Empty<Transform?>();
    private Rect spriteTexRect;
    private ClipPlayer? anim;

    public Transform? SlicesParent => slicesParent;
    public float PixelsToUnit => pixelsToUnit;
    public IReadOnlyList<SpriteDrawable?> SliceRenderers => sliceRenderers;
    public IReadOnlyList<Transform?> SliceTransforms => sliceTransforms;

    public bool SizeHasNotChanged() => laidOut && prevWidth == width && prevHeight == height && prevPivot == pivot;

    protected override void OnCreate()
    {
        if (sprite is not null) Build();
        anim = GetComponentInParent<ClipPlayer>();
    }

    private void Build()
    {
        var sp = sprite!;
        spriteTexRect = sp.Rect;
        float tw = spriteTexRect.Width, th = spriteTexRect.Height;
        coreRect = Rect.MinMax(System.Math.Clamp(coreRect.XMin, 0f, tw), System.Math.Clamp(coreRect.YMin, 0f, th),
                               System.Math.Clamp(coreRect.XMax, 0f, tw), System.Math.Clamp(coreRect.YMax, 0f, th));
        pixelsToUnit = th > 0f ? sp.WorldSize.Y / th : 1f / sp.PixelsPerUnit;
        if (!(pixelsToUnit > 0f) || !float.IsFinite(pixelsToUnit)) pixelsToUnit = 1f / sp.PixelsPerUnit;
        unitsToPixel = 1f / pixelsToUnit;

        var parentObj = World.CreateObject(SceneObject.Name + "_slices");
        parentObj.Layer = SceneObject.Layer;
        slicesParent = parentObj.Transform;
        slices = new Sprite?[9];
        sliceRenderers = new SpriteDrawable?[9];
        sliceTransforms = new Transform?[9];
        for (int i = 0; i < 9; i++)
        {
            var cut = Sprite.Create(sp.Texture, GetSliceRect(i), Vec2.Zero, unitsToPixel);
            var o = World.CreateObject("slice" + i, slicesParent);
            o.Layer = SceneObject.Layer;
            o.Transform.LocalRotation = Quat.Identity;
            var r = o.AddComponent<SpriteDrawable>();
            r.Sprite = cut;
            r.SortsWith = Transform;
            slices[i] = cut;
            sliceRenderers[i] = r;
            sliceTransforms[i] = o.Transform;
        }
        ApplyParameters();
        Align();
        // The pieces come in with the panel's own activation: a panel hidden before it ever came in (its parent's
        // activation hid it) is never told to leave, and its pieces must not stay drawn.
        if (!IsActiveAndEnabled) parentObj.SetActive(false);
    }

    /// <summary>Texture rectangle of piece <paramref name="index"/> (0 bottom-left, row by row to 8 top-right).</summary>
    public Rect GetSliceRect(int index)
    {
        if (index is < 0 or > 8)
        {
            Log.Info("UINineSlice.GetSliceRect: no piece " + index.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return default;
        }
        float w = spriteTexRect.Width, h = spriteTexRect.Height;
        var c = coreRect;
        int col = index % 3, row = index / 3;
        float x0 = col == 0 ? 0f : col == 1 ? c.XMin : c.XMax;
        float x1 = col == 0 ? c.XMin : col == 1 ? c.XMax : w;
        float y0 = row == 0 ? 0f : row == 1 ? c.YMin : c.YMax;
        float y1 = row == 0 ? c.YMin : row == 1 ? c.YMax : h;
        return Rect.MinMax(x0 + spriteTexRect.X, y0 + spriteTexRect.Y, x1 + spriteTexRect.X, y1 + spriteTexRect.Y);
    }

    /// <summary>Colour, material and sorting onto the nine renderers.</summary>
    public void ApplyParameters()
    {
        for (int i = 0; i < sliceRenderers.Length; i++)
        {
            var r = sliceRenderers[i];
            if (r == null) continue;
            r.Color = color;
            r.SharedMaterial = material;
            r.SortingLayer = sortingLayerID;
            r.SortingOrder = sortingOrder;
        }
    }

    /// <summary>Lays the pieces out when the size or the pivot changed (each frame).</summary>
    public void UpdateSlices()
    {
        if (sprite is null || slicesParent is null || SizeHasNotChanged()) return;
        prevWidth = width;
        prevHeight = height;
        prevPivot = pivot;
        laidOut = true;

        float W = spriteTexRect.Width, H = spriteTexRect.Height;
        var c = coreRect;
        float left = c.XMin, right = W - c.XMax, bottom = c.YMin, top = H - c.YMax;
        // A core of no extent on an axis has nothing to stretch there.
        float sx = c.Width > 0f ? (width * unitsToPixel - (left + right)) / c.Width : 1f;
        float sy = c.Height > 0f ? (height * unitsToPixel - (bottom + top)) / c.Height : 1f;
        float col1 = left, col2 = left + sx * c.Width;
        float row1 = bottom, row2 = bottom + sy * c.Height;

        for (int i = 0; i < 9; i++)
        {
            var t = sliceTransforms[i];
            if (t == null) continue;
            int col = i % 3, row = i / 3;
            float px = col == 0 ? 0f : col == 1 ? col1 : col2;
            float py = row == 0 ? 0f : row == 1 ? row1 : row2;
            t.LocalPosition = new Vec3(-pivot.X + px * pixelsToUnit, -pivot.Y + py * pixelsToUnit, 0f);
            t.LocalScale = new Vec3(col == 1 ? sx : 1f, row == 1 ? sy : 1f, 1f);
        }
    }

    /// <summary>Aligns the pieces with the object when it moved; re-applies parameters while an animation plays (after each frame).</summary>
    public void LateUpdateSlices()
    {
        if (Transform.HasChanged && slicesParent is not null)
        {
            Align();
            Transform.HasChanged = false;
        }
        if (anim != null && anim.IsPlaying) ApplyParameters();
    }

    private void Align()
    {
        if (slicesParent is null || slicesParent.IsDestroyed) return;
        slicesParent.Position = Transform.Position;
        slicesParent.Rotation = Transform.Rotation;
        slicesParent.LocalScale = Transform.LossyScale;
    }

    /// <summary>World-space box around the panel's four corners.</summary>
    public Bounds GetBounds()
    {
        var t = Transform;
        Vec3 a = t.TransformPoint(new Vec3(-pivot.X, -pivot.Y, 0f));
        Vec3 b = t.TransformPoint(new Vec3(-pivot.X + width, -pivot.Y, 0f));
        Vec3 c = t.TransformPoint(new Vec3(-pivot.X + width, -pivot.Y + height, 0f));
        Vec3 d = t.TransformPoint(new Vec3(-pivot.X, -pivot.Y + height, 0f));
        var bounds = new Bounds(a, Vec3.Zero);
        bounds.Encapsulate(b);
        bounds.Encapsulate(c);
        bounds.Encapsulate(d);
        return bounds;
    }

    protected override void OnActivated()
    {
        var m = UIManager.Instance;
        if (m != null) m.AddNineSlice(this);
        else UIManager.LogMissing(this);
        if (slicesParent is not null && !slicesParent.IsDestroyed) slicesParent.SceneObject.SetActive(true);
        UpdateSlices();
    }

    protected override void OnDeactivated()
    {
        var m = UIManager.Instance;
        if (m != null) m.RemoveNineSlice(this);
        if (slicesParent is not null && !slicesParent.IsDestroyed) slicesParent.SceneObject.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        for (int i = 0; i < sliceTransforms.Length; i++)
        {
            var t = sliceTransforms[i];
            if (t is not null && !t.IsDestroyed) World.DestroyNow(t.SceneObject);
        }
        slices = Array.Empty<Sprite?>();
        sliceRenderers = Array.Empty<SpriteDrawable?>();
        sliceTransforms = Array.Empty<Transform?>();
        if (slicesParent is not null && !slicesParent.IsDestroyed) World.DestroyNow(slicesParent.SceneObject);
        slicesParent = null;
    }
}
