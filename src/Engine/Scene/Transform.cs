/*
 * Keeps an object's local pose and tree links, and works out its world pose only when asked. Pose
 * setters write the local fields and call Invalidate, which marks this node and its descendants
 * stale; world getters go through EnsureWorld, which brings the parent up to date before combining
 * it with the local pose. World-space setters convert the value into the parent's space, so the
 * local fields remain the source of truth. SetParent hands over to the world's Reparent, which
 * calls back into SetParentRaw for the links and then updates roots, order keys and activation.
 */
namespace Engine;

public enum Space { Self, World }

/// <summary>Position, rotation and scale of a scene object, and its place in the hierarchy.</summary>
public sealed class Transform : Component
{
    /// <summary>
    /// Code that writes the three local fields directly must call Invalidate afterwards, or world
    /// getters keep returning the cached pose.
    /// </summary>
    internal Vec3 localPosition;
    internal Quat localRotation = Quat.Identity;
    internal Vec3 localScale = Vec3.One;
    internal Transform? parent;
    /// <summary>
    /// List order is sibling order, and tree walks follow it. A link is held at both ends, so this
    /// list and the child's parent field have to change together.
    /// </summary>
    internal readonly List<Transform> children = new();

    private bool worldDirty = true;
    private Mat4 localToWorld;
    private Quat worldRotation;
    private bool hasChanged = true;

    /// <summary>Moves on every change of this pose or an ancestor's; caches of world-space data compare it.</summary>
    internal int poseVersion;

    /// <summary>Set by any change to this pose or an ancestor's; cleared by code.</summary>
    public bool HasChanged { get => hasChanged; set => hasChanged = value; }

    public Transform? Parent => parent;
    public Transform Root { get { var t = this; while (t.parent is not null) t = t.parent; return t; } }
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];

    internal void Invalidate()
    {
        // A node becomes clean only through EnsureWorld, which cleans its parent first, so below a
        // stale node everything is stale and the walk can stop. Ten position writes after one
        // world read therefore walk the tree once and move poseVersion once; the next world read
        // lets a later write through again.
        if (worldDirty && hasChanged) return;
        worldDirty = true;
        hasChanged = true;
        poseVersion++;
        for (int i = 0; i < children.Count; i++) children[i].Invalidate();
    }

    private void EnsureWorld()
    {
        if (!worldDirty) return;
        Mat4 local = Mat4.TRS(localPosition, localRotation, localScale);
        if (parent is null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            // Reading the parent's properties recurses up to the nearest clean ancestor. The
            // rotation is multiplied separately, so it need not be extracted from a matrix that
            // also carries scale.
            localToWorld = parent.LocalToWorldMatrix * local;
            worldRotation = parent.Rotation * localRotation;
        }
        worldDirty = false;
    }

    public Vec3 LocalPosition { get => localPosition; set { localPosition = value; Invalidate(); } }
    /// <summary>
    /// Normalizing keeps rounding errors from building up when Rotate multiplies onto the stored
    /// value again and again.
    /// </summary>
    public Quat LocalRotation { get => localRotation; set { localRotation = value.Normalized; Invalidate(); } }
    public Vec3 LocalScale { get => localScale; set { localScale = value; Invalidate(); } }
    public Vec3 LocalEulerAngles { get => localRotation.EulerAngles; set => LocalRotation = Quat.Euler(value); }

    public Mat4 LocalToWorldMatrix { get { EnsureWorld(); return localToWorld; } }
    /// <summary>
    /// Inverted anew on each read, unlike the cached forward matrix, so hold the result when
    /// converting many points.
    /// </summary>
    public Mat4 WorldToLocalMatrix => LocalToWorldMatrix.Inverse;

    public Vec3 Position
    {
        get { EnsureWorld(); return localToWorld.Translation; }
        set
        {
            localPosition = parent is null ? value : parent.InverseTransformPoint(value);
            Invalidate();
        }
    }

    public Quat Rotation
    {
        get { EnsureWorld(); return worldRotation; }
        set
        {
            // Solves parent * local = world for local, which is why the parent's inverse stands on
            // the left.
            localRotation = (parent is null ? value : Quat.Inverse(parent.Rotation) * value).Normalized;
            Invalidate();
        }
    }

    public Vec3 EulerAngles { get => Rotation.EulerAngles; set => Rotation = Quat.Euler(value); }

    public Vec3 LossyScale
    {
        get
        {
            // Multiplies scales axis by axis up the chain and ignores rotations between levels:
            // local (3,1,1) under a parent of (2,1,1) gives (6,1,1). Under a turned, unevenly
            // scaled parent this is only an approximation.
            Vec3 s = localScale;
            for (var p = parent; p is not null; p = p.parent) s = Vec3.Scale(s, p.localScale);
            return s;
        }
    }

    public Vec3 Right => Rotation * Vec3.Right;
    public Vec3 Up => Rotation * Vec3.Up;
    public Vec3 Forward { get => Rotation * Vec3.Forward; set => Rotation = Quat.LookRotation(value); }

    public Vec3 TransformPoint(Vec3 p) => LocalToWorldMatrix.MultiplyPoint3x4(p);
    public Vec3 InverseTransformPoint(Vec3 p) => WorldToLocalMatrix.MultiplyPoint3x4(p);
    /// <summary>
    /// Directions use the rotation alone and keep their length; the Vector pair below goes through
    /// the matrix, so scale counts.
    /// </summary>
    public Vec3 TransformDirection(Vec3 d) => Rotation * d;
    public Vec3 InverseTransformDirection(Vec3 d) => Quat.Inverse(Rotation) * d;
    public Vec3 TransformVector(Vec3 v) => LocalToWorldMatrix.MultiplyVector(v);
    public Vec3 InverseTransformVector(Vec3 v) => WorldToLocalMatrix.MultiplyVector(v);

    public void Translate(Vec3 t, Space relativeTo = Space.Self)
    {
        // A Self offset is turned but not scaled: a unit offset moves one world unit even at scale
        // 5.
        if (relativeTo == Space.World) Position += t; else Position += TransformDirection(t);
    }

    public void Rotate(Vec3 euler, Space relativeTo = Space.Self)
    {
        Quat q = Quat.Euler(euler);
        // Multiplying on the right turns about the object's own axes, on the left about the
        // world's.
        if (relativeTo == Space.Self) LocalRotation = localRotation * q;
        else Rotation = q * Rotation;
    }

    public void Rotate(Vec3 axis, float degrees, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.Self) LocalRotation = localRotation * Quat.AngleAxis(degrees, axis);
        else Rotation = Quat.AngleAxis(degrees, axis) * Rotation;
    }

    public void RotateAround(Vec3 point, Vec3 axis, float degrees)
    {
        Quat q = Quat.AngleAxis(degrees, axis);
        // The offset from the point and the orientation get the same turn, so the object keeps the
        // same side towards the point.
        Position = point + q * (Position - point);
        Rotation = q * Rotation;
    }

    public void LookAt(Vec3 target) => LookAt(target, Vec3.Up);
    public void LookAt(Vec3 target, Vec3 up)
    {
        Vec3 d = target - Position;
        // Within about 1e-6 units of the target there is no usable direction, and the rotation
        // stays as it was.
        if (d.SqrMagnitude > 1e-12f) Rotation = Quat.LookRotation(d, up);
    }
    public void LookAt(Transform target) => LookAt(target.Position, Vec3.Up);

    public void SetPositionAndRotation(Vec3 position, Quat rotation) { Position = position; Rotation = rotation; }

    /// <summary>Moves this object under <paramref name="newParent"/> (or to the top level), appended last.</summary>
    public void SetParent(Transform? newParent, bool keepWorld = true)
    {
        if (!CheckAlive("SetParent")) return;
        if (newParent is not null && newParent.destroyed) newParent = null;
        SceneObject.World.Reparent(SceneObject, newParent?.SceneObject, keepWorld);
    }

    internal void SetParentRaw(Transform? newParent, bool keepWorld)
    {
        Vec3 wp = default; Quat wr = default; Vec3 ws = default;
        // Read before the links change, because these getters follow the parent field.
        if (keepWorld) { wp = Position; wr = Rotation; ws = LossyScale; }
        if (parent is not null) parent.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        if (keepWorld)
        {
            worldDirty = true;
            if (parent is null) { localPosition = wp; localRotation = wr; localScale = ws; }
            else
            {
                localPosition = parent.InverseTransformPoint(wp);
                localRotation = (Quat.Inverse(parent.Rotation) * wr).Normalized;
                Vec3 ps = parent.LossyScale;
                // World scale 6 under a parent of 2 becomes local 3; under a parent of 0, Div
                // keeps 6 instead of dividing.
                localScale = new Vec3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            }
        }
        // Clearing both flags gets Invalidate past its early return, so poseVersion moves and the
        // children are visited even if this node was already stale.
        worldDirty = false;
        hasChanged = false;
        Invalidate();
    }

    private static float Div(float a, float b) => b != 0f ? a / b : a;

    public int SiblingIndex
    {
        get => parent is not null ? parent.children.IndexOf(this) : SceneObject.World.RootIndex(SceneObject);
        set => SceneObject.World.SetSiblingIndex(SceneObject, value);
    }

    /// <summary>
    /// The index is clamped after the object is taken out of its list, so int.MaxValue lands at the
    /// end.
    /// </summary>
    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;
    public void SetAsFirstSibling() => SiblingIndex = 0;

    /// <summary>Finds a descendant by a "a/b/c" path of names, inactive children included.</summary>
    public Transform? Find(string path)
    {
        Transform? t = this;
        int start = 0;
        while (t is not null && start <= path.Length)
        {
            // For "arm/hand" the first round takes "arm" (slash at 3) and the second starts at 4
            // and takes "hand". The first live match at each level is final: a second "arm" is not
            // tried if the first has no "hand".
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            var part = path.AsSpan(start, end - start);
            Transform? next = null;
            for (int i = 0; i < t.children.Count; i++)
            {
                var c = t.children[i];
                if (!c.destroyed && part.SequenceEqual(c.SceneObject.Name)) { next = c; break; }
            }
            t = next;
            if (slash < 0) break;
            start = slash + 1;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        // The walk starts at this node, so a transform counts as a child of itself; Reparent
        // relies on that to refuse making an object its own parent.
        for (var t = this; t is not null; t = t.parent) if (ReferenceEquals(t, other)) return true;
        return false;
    }

    internal void CopyPoseFrom(Transform src)
    {
        // Only the local pose is copied, so the world pose still depends on this node's own
        // parent.
        localPosition = src.localPosition;
        localRotation = src.localRotation;
        localScale = src.localScale;
        Invalidate();
    }
}
