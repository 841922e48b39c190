namespace Engine;

/// <summary>
/// Base of everything drawn in the world. Reading <see cref="Material"/>/<see cref="Materials"/> gives this drawable
/// its own copies on first access; <see cref="SharedMaterial"/>/<see cref="SharedMaterials"/> never copy.
/// </summary>
public abstract class Drawable : Behaviour
{
    [Content] private Material?[] sharedMaterials = Array.Empty<Material?>();
    private bool[] ownCopy = Array.Empty<bool>();

    /// <summary>Sorting layer (lower draws first among transparent draws).</summary>
    public int SortingLayer;
    /// <summary>Order within the sorting layer.</summary>
    public int SortingOrder;
    /// <summary>
    /// When set, only the part of this drawable inside this rectangle is drawn: screen pixels from the bottom left,
    /// as <see cref="Camera.WorldToScreenPoint"/> gives them. A list's scroller sets it on its content.
    /// </summary>
    [NotContent] public Rect? ClipRect;
    /// <summary>
    /// When set, this drawable sorts in the <see cref="SortingGroup"/> around that object instead of its own: for a
    /// drawable kept outside the tree it belongs to (a text field's mesh, a panel's slices).
    /// </summary>
    [NotContent] public Transform? SortsWith;
    /// <summary>Kept as data only: lightmaps are not drawn.</summary>
    public int LightmapIndex = -1;
    public Vec4 LightmapScaleOffset = new(1, 1, 0, 0);

    internal bool registered;

    /// <summary>Used for draws when no material is set.</summary>
    protected virtual Material DefaultMaterial => Material.DefaultLit;

    // ---- materials ----

    public Material? SharedMaterial
    {
        get => sharedMaterials.Length > 0 ? sharedMaterials[0] : null;
        set
        {
            if (sharedMaterials.Length == 0) { sharedMaterials = new Material?[1]; }
            sharedMaterials[0] = value;
            SetOwn(0, false);
        }
    }

    /// <summary>A copy of the slot array (the materials themselves are not copied).</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])sharedMaterials.Clone();
        set
        {
            sharedMaterials = value is null ? Array.Empty<Material?>() : (Material?[])value.Clone();
            ownCopy = new bool[sharedMaterials.Length];
        }
    }

    /// <summary>This drawable's own material: the first read copies the shared one. Setting it adopts the given material as this drawable's own.</summary>
    public Material Material
    {
        get
        {
            if (sharedMaterials.Length == 0) sharedMaterials = new Material?[1];
            return OwnAt(0);
        }
        set
        {
            if (sharedMaterials.Length == 0) sharedMaterials = new Material?[1];
            sharedMaterials[0] = value;
            SetOwn(0, value is not null);
        }
    }

    /// <summary>This drawable's own materials, copying every shared slot not yet copied.</summary>
    public Material[] Materials
    {
        get
        {
            if (sharedMaterials.Length == 0) sharedMaterials = new Material?[1];
            var r = new Material[sharedMaterials.Length];
            for (int i = 0; i < r.Length; i++) r[i] = OwnAt(i);
            return r;
        }
        set
        {
            sharedMaterials = value is null ? Array.Empty<Material?>() : (Material?[])value.Clone();
            ownCopy = new bool[sharedMaterials.Length];
            for (int i = 0; i < ownCopy.Length; i++) ownCopy[i] = sharedMaterials[i] is not null;
        }
    }

    public int MaterialCount => sharedMaterials.Length;

    private Material OwnAt(int i)
    {
        if (i < ownCopy.Length && ownCopy[i] && sharedMaterials[i] is { } own) return own;
        var src = sharedMaterials[i] ?? DefaultMaterial;
        var copy = new Material(src) { Name = src.Name + " (Instance)" };
        sharedMaterials[i] = copy;
        SetOwn(i, true);
        return copy;
    }

    private void SetOwn(int i, bool own)
    {
        if (ownCopy.Length < sharedMaterials.Length) Array.Resize(ref ownCopy, sharedMaterials.Length);
        ownCopy[i] = own;
    }

    /// <summary>The material drawn for slot <paramref name="i"/> (the last slot repeats; default when none).</summary>
    internal Material MaterialForDraw(int i)
    {
        if (sharedMaterials.Length == 0) return DefaultMaterial;
        return sharedMaterials[Math.Min(i, sharedMaterials.Length - 1)] ?? DefaultMaterial;
    }

    // ---- bounds ----

    /// <summary>Bounds in the object's local space; false when there is nothing to draw.</summary>
    protected internal abstract bool TryGetLocalBounds(out Bounds local);

    /// <summary>World-space box around what this draws; valid while inactive too.</summary>
    public Bounds Bounds
    {
        get
        {
            if (!TryGetLocalBounds(out var local)) return new Bounds(Transform.Position, Vec3.Zero);
            return TransformBounds(Transform.LocalToWorldMatrix, local);
        }
    }

    internal static Bounds TransformBounds(Mat4 m, Bounds local)
    {
        Vec3 c = m.MultiplyPoint3x4(local.Center);
        Vec3 e = local.Extents;
        var ext = new Vec3(
            MathF.Abs(m.M00) * e.X + MathF.Abs(m.M01) * e.Y + MathF.Abs(m.M02) * e.Z,
            MathF.Abs(m.M10) * e.X + MathF.Abs(m.M11) * e.Y + MathF.Abs(m.M12) * e.Z,
            MathF.Abs(m.M20) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M22) * e.Z);
        return new Bounds { Center = c, Extents = ext };
    }

    /// <summary>Adds this drawable's draws to a camera's list (layer mask and visibility already checked).</summary>
    internal abstract void Collect(DrawList list);

    // ---- lifecycle ----

    internal override void EngineActivated() => owner.World.Context.Render.Add(this);
    internal override void EngineDeactivated() => owner.World.Context.Render.Remove(this);
    internal override void EngineCloned(Component source)
    {
        ownCopy = new bool[sharedMaterials.Length];
    }
}

/// <summary>Draws a mesh, one material per sub-mesh.</summary>
public sealed class MeshDrawable : Drawable
{
    public Mesh? Mesh;

    protected internal override bool TryGetLocalBounds(out Bounds local)
    {
        if (Mesh is null || Mesh.VertexCount == 0) { local = default; return false; }
        local = Mesh.Bounds;
        // An overlay material moves the vertices first; the box moves with them.
        var first = MaterialForDraw(0);
        if (first.Kind == MaterialKind.Overlay) local = TransformBounds(first.VertexTransform, local);
        return true;
    }

    internal override void Collect(DrawList list)
    {
        var mesh = Mesh;
        if (mesh is null || mesh.VertexCount == 0) return;
        Mat4 m = Transform.LocalToWorldMatrix;
        Vec3 centre = m.MultiplyPoint3x4(mesh.Bounds.Center);
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            if (mesh.GetTriangles(s).Length == 0) continue;
            var material = MaterialForDraw(s);
            var at = material.Kind == MaterialKind.Overlay ? (m * material.VertexTransform).MultiplyPoint3x4(mesh.Bounds.Center) : centre;
            list.AddMesh(mesh, s, material, m, at, SortingLayer, SortingOrder, this);
        }
    }
}

/// <summary>Draws a sprite as a quad in the object's XY plane, facing -Z.</summary>
public sealed class SpriteDrawable : Drawable
{
    public Sprite? Sprite;
    public Color Color = Color.White;
    public bool FlipX, FlipY;

    protected override Material DefaultMaterial => Material.DefaultSprite;

    protected internal override bool TryGetLocalBounds(out Bounds local)
    {
        if (Sprite is null) { local = default; return false; }
        local = Sprite.Bounds;
        if (FlipX) local.Center = new Vec3(-local.Center.X, local.Center.Y, 0);
        if (FlipY) local.Center = new Vec3(local.Center.X, -local.Center.Y, 0);
        return true;
    }

    internal override void Collect(DrawList list)
    {
        var sp = Sprite;
        if (sp is null) return;
        Mat4 m = Transform.LocalToWorldMatrix;
        Vec2 size = sp.WorldSize;
        float x0 = -sp.Pivot.X * size.X, x1 = x0 + size.X;
        float y0 = -sp.Pivot.Y * size.Y, y1 = y0 + size.Y;
        if (FlipX) (x0, x1) = (-x0, -x1);
        if (FlipY) (y0, y1) = (-y0, -y1);
        Vec2 uv0 = sp.UvMin, uv1 = sp.UvMax;
        var v = list.AddQuads(1, MaterialForDraw(0), sp.Texture, m.MultiplyPoint3x4(new Vec3((x0 + x1) / 2, (y0 + y1) / 2, 0)), SortingLayer, SortingOrder, this);
        v[0] = new QuadVertex(m.MultiplyPoint3x4(new Vec3(x0, y0, 0)), new Vec2(uv0.X, uv0.Y), Color);
        v[1] = new QuadVertex(m.MultiplyPoint3x4(new Vec3(x1, y0, 0)), new Vec2(uv1.X, uv0.Y), Color);
        v[2] = new QuadVertex(m.MultiplyPoint3x4(new Vec3(x1, y1, 0)), new Vec2(uv1.X, uv1.Y), Color);
        v[3] = new QuadVertex(m.MultiplyPoint3x4(new Vec3(x0, y1, 0)), new Vec2(uv0.X, uv1.Y), Color);
    }
}
