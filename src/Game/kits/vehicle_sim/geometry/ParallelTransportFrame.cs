/*
 * Moves an orientation frame along a spline, turning it at each step only by the rotation between
 * the old and new tangent, and builds meshes from the frames it passes. Build fills the curve from
 * the markers and calls Reset; Step then advances prevSpace, prevFrame and prevTangent, and Roll
 * derives finalFrame from them. Extrude and DuplicateMerge start at the current position and move
 * it on, so place the frame first, and use PushState and PopState to come back. The orientation
 * depends on the steps taken, not on the space alone.
 */
using Ravix.Math;
using Curve = Ravix.Math.Curve;

namespace Torvan;

/// <summary>A marker of a transport-frame path: its transform's position and rotation at creation.</summary>
public class PTFPoint : Behaviour
{
    /// <summary>
    /// Taken once at creation. Build reads the marker's transform instead, so a marker moved later
    /// counts on the next Build while these values stay.
    /// </summary>
    public Vec3 position;
    public Quat rotation = Quat.Identity;

    protected override void OnCreate()
    {
        position = Transform.Position;
        rotation = Transform.Rotation;
    }
}

/// <summary>
/// Carries an orientation frame along a curve through <see cref="PTFPoint"/> markers without twisting it
/// (x = side, y = up, z = tangent), rolled by an optional profile, and lays meshes along the path.
/// </summary>
public class ParallelTransportFrame : Behaviour
{
    /// <summary>
    /// All that Step needs to resume: frame is the frame before roll, final the one after it.
    /// </summary>
    public struct State
    {
        public float space;
        public Mat4 frame;
        public Vec3 tangent;
        public Mat4 final;
    }

    public List<PTFPoint?> points = new();
    public Curve.Interpolation curveIntType = Curve.Interpolation.CatmullRom;
    public bool curveIsClosed;
    /// <summary>Roll profile over the relative space 0..1; a value of 1 rolls the frame 90 degrees.</summary>
    public Engine.Curve? data;

    private readonly Curve curve = new(Curve.Interpolation.CatmullRom, false);
    private float prevSpace;
    /// <summary>
    /// Kept without roll. Step builds on this frame, so the profile's roll never adds up from step
    /// to step; finalFrame is the rolled result that callers see.
    /// </summary>
    private Mat4 prevFrame = Mat4.Identity;
    private Vec3 prevTangent = Vec3.Forward;
    private Mat4 finalFrame = Mat4.Identity;
    private readonly Stack<State> statesStack = new();

    public Curve Curve => curve;
    public float Space => prevSpace;
    public Mat4 Frame => finalFrame;

    protected override void OnCreate() => Build();

    /// <summary>Rebuilds the curve from the markers (the first again at the end of a closed path) and resets the frame.</summary>
    public void Build()
    {
        curve.Clear();
        curve.InterpolationType = curveIntType;
        curve.IsClosed = curveIsClosed;
        PTFPoint? first = null;
        for (int i = 0; i < points.Count; i++)
        {
            var p = points[i];
            if (p == null) continue;
            first ??= p;
            curve.Add(p.Transform.Position);
        }
        // The repeated first marker adds the closing segment to the curve, so its length covers
        // the whole loop.
        if (curveIsClosed && first != null) curve.Add(first.Transform.Position);
        if (curve.Count < 2) Log.Once($"ptf:markers:{SceneObject.Name}", $"ParallelTransportFrame on '{SceneObject.Name}' has fewer than two markers; it keeps the identity frame");
        Reset();
    }

    /// <summary>
    /// Markers that all share one place give a length of zero, which is refused here like too few
    /// markers.
    /// </summary>
    private bool Usable => curve.Count >= 2 && curve.Length > 0f;

    public Curve.Evaluation Reset()
    {
        prevSpace = 0f;
        // Saved states hold positions on the path as it was, so they are dropped with the reset.
        statesStack.Clear();
        if (!Usable)
        {
            prevFrame = Mat4.Identity;
            finalFrame = Mat4.Identity;
            prevTangent = Vec3.Forward;
            return curve.EvaluateAtSpace(0f);
        }
        // On a closed path the frame is taken from the end of the curve, which is the same place
        // as the start, while the walk itself begins at 0. With a length of 100 it evaluates at
        // 100 and sets prevSpace to 0.
        return PlaceAt(curve.IsClosed ? curve.Length : 0f, 0f);
    }

    /// <summary>
    /// Builds the frame directly from the world's up axis instead of walking there. It costs one
    /// evaluation, but the orientation can differ from the one ResetAtSpace carries along from the
    /// start.
    /// </summary>
    public Curve.Evaluation ResetAtSpaceFast(float space)
    {
        if (!Usable) return Reset();
        if (!float.IsFinite(space)) space = 0f;
        space = MathX.Clamp(space, 0f, curve.Length);
        return PlaceAt(space, space);
    }

    public Curve.Evaluation ResetAtSpace(float spaceStep, float space, float maxError = 0.01f)
    {
        Reset();
        // StepForward covers whole steps only; the Step after it takes the remainder, so the walk
        // ends on the requested space.
        float rest = StepForward(spaceStep, space, maxError);
        return Step(rest);
    }

    public Curve.Evaluation MoveToSpace(float spaceStep, float space)
    {
        if (!float.IsFinite(space)) space = 0f;
        // Moves forward only: at 30, a request for 20 gives a distance of 0 and the frame stays.
        // Going back needs a reset or PopState.
        float rest = StepForward(spaceStep, MathF.Max(0f, MathF.Min(space, curve.Length) - prevSpace));
        return Step(rest);
    }

    public Curve.Evaluation Step(float delta, float smoothMult = 5f, float rotThreshold = 0.001f)
    {
        // Steps that are too small, negative or not finite leave the state alone and only evaluate
        // the current place.
        if (!Usable || !float.IsFinite(delta) || delta < 1e-5f) return curve.EvaluateAtSpace(prevSpace);
        // Stops at the end of the curve; a closed path does not wrap round to 0.
        prevSpace = MathX.Clamp(prevSpace + delta, 0f, curve.Length);
        var e = curve.EvaluateAtSpace(prevSpace);
        Vec3 t = e.f1.Normalized;
        // A zero derivative has no direction, so the last tangent is kept and the frame does not
        // turn.
        if (t.SqrMagnitude == 0f) t = prevTangent;
        Mat4 f = prevFrame;
        f.M03 = e.f0.X; f.M13 = e.f0.Y; f.M23 = e.f0.Z;

        Vec3 axis = Vec3.Cross(prevTangent, t);
        float axisLen = axis.Magnitude;
        // Both tangents have unit length, so axisLen is the sine of the angle between them; the
        // default threshold is about 0.06 degrees.
        if (axisLen > rotThreshold)
        {
            float angle = Vec3.Angle(prevTangent, t);
            // The rotation is multiplied on the right and so acts in the frame's own axes, which
            // is why the world axis is first brought into them. The position set above is
            // unchanged by it.
            f = f * Mat4.Rotate(Quat.AngleAxis(angle, f.InverseRigid.MultiplyVector(axis / axisLen)));
        }
        else if (MathF.Abs(Vec3.Dot(t, Vec3.Up)) < 0.001f)
        {
            // On a level tangent the side axis drifts back to the horizontal.
            Vec3 side = f.GetColumn3(0);
            Vec3 level = new Vec3(side.X, 0f, side.Z).Normalized;
            Vec3 axis2 = Vec3.Cross(side, level);
            float len2 = axis2.Magnitude;
            if (len2 > 0.01f)
            {
                // Corrects a share of the tilt in proportion to the distance: with smoothMult 5, a
                // step of 0.1 removes half, and 0.2 or more removes all of it.
                float angle2 = Vec3.Angle(side, level) * MathF.Min(1f, delta * smoothMult);
                f = f * Mat4.Rotate(Quat.AngleAxis(angle2, f.InverseRigid.MultiplyVector(axis2 / len2)));
            }
        }
        prevFrame = f;
        prevTangent = t;
        Roll();
        return e;
    }

    /// <summary>Steps about spaceStep at a time toward relSpace further on; returns the distance still to go.</summary>
    public float StepForward(float spaceStep, float relSpace, float maxError = 0.01f)
    {
        if (!Usable || !(spaceStep > 0f) || !float.IsFinite(spaceStep) || !float.IsFinite(relSpace)) return 0f;
        float dist = MathF.Min(relSpace, curve.Length - prevSpace);
        float target = prevSpace + dist;
        // Rounds down, so up to a step can remain and is returned to the caller; Extrude and
        // DuplicateMerge round up instead.
        int n = dist > 0f ? (int)MathF.Floor(dist / spaceStep) : 0;
        float sub = SubStep(n, spaceStep, dist, maxError);
        for (int i = 0; i < n; i++) Step(sub);
        return target - prevSpace;
    }

    public void PushState() => statesStack.Push(new State { space = prevSpace, frame = prevFrame, tangent = prevTangent, final = finalFrame });

    public Curve.Evaluation PopState()
    {
        // With nothing saved the current state stays and is only evaluated.
        if (statesStack.Count > 0)
        {
            var s = statesStack.Pop();
            prevSpace = s.space; prevFrame = s.frame; prevTangent = s.tangent; finalFrame = s.final;
        }
        return curve.EvaluateAtSpace(prevSpace);
    }

    /// <summary>
    /// Sweeps a cross-section (frame space) from here over relSpace into the mesh: one ring per step,
    /// two triangles per section segment between rings. uvs, when given, are two arrays of one entry per section point.
    /// </summary>
    public void Extrude(Mesh mesh, Mat4 invWorld, Vec3[] section, Vec2[][]? uvs, bool closeFigure, float spaceStep, float relSpace, float maxError = 0.01f)
    {
        // Cleared before the checks, so refused input leaves an empty mesh and not the old one.
        mesh.Clear();
        if (!ValidStep(spaceStep, relSpace) || section.Length < 2 || !Usable) return;
        int p = section.Length;
        bool withUvs = uvs != null && uvs.Length == 2 && uvs[0] != null && uvs[1] != null && uvs[0].Length == p && uvs[1].Length == p;
        if (uvs != null && !withUvs) Log.Once($"ptf:uvs:{SceneObject.Name}", $"ParallelTransportFrame on '{SceneObject.Name}': uv arrays do not match the section; extruded without uvs");

        float dist = MathF.Min(relSpace, curve.Length - prevSpace);
        int n = dist > 0f ? (int)MathF.Ceiling(dist / spaceStep) : 0;
        float sub = SubStep(n, spaceStep, dist, maxError);
        int segs = closeFigure ? p : p - 1;
        bool closedCurve = curve.IsClosed;
        var verts = new Vec3[(n + 1) * p];
        var uv = withUvs ? new Vec2[verts.Length] : null;
        // Six indices per quad. A closed section of 4 points over 10 steps needs 240 on an open
        // curve and 264 on a closed one, which has one more band.
        var tris = new int[6 * segs * (closedCurve ? n + 1 : n)];
        for (int r = 0; r <= n; r++)
        {
            for (int j = 0; j < p; j++)
            {
                // The section point goes from frame space to world space and then through invWorld
                // into the mesh's space.
                verts[r * p + j] = invWorld.MultiplyPoint3x4(finalFrame.MultiplyPoint3x4(section[j]));
                // Rings alternate between the two arrays, the first ring using uvs[0].
                if (uv != null) uv[r * p + j] = uvs![r % 2][j];
            }
            // No step follows the last ring, so the walk ends exactly there.
            if (r < n) Step(sub);
        }
        int ti = 0;
        for (int r = 1; r <= n; r++) ti = Band((r - 1) * p, r * p, segs, p, tris, ti);
        // Joins the last ring to the first to close the loop.
        if (closedCurve) Band(n * p, 0, segs, p, tris, ti);

        mesh.Vertices = verts;
        if (uv != null) mesh.Uv = uv;
        mesh.Triangles = tris;
        mesh.RecalculateBounds();
        mesh.RecalculateNormals();
    }

    /// <summary>Copies of a base mesh at each offset point of every ring along the path, merged into one mesh.</summary>
    public void DuplicateMerge(Mesh mesh, Mat4 invWorld, Mesh baseMesh, Vec3[] offsets, bool orient, bool skipLast, float spaceStep, float relSpace, float maxError = 0.01f)
    {
        mesh.Clear();
        if (!ValidStep(spaceStep, relSpace) || !Usable) return;
        float dist = MathF.Min(relSpace, curve.Length - prevSpace);
        int n = dist > 0f ? (int)MathF.Ceiling(dist / spaceStep) : 0;
        float sub = SubStep(n, spaceStep, dist, maxError);
        // Done after the step size is set, so the spacing stays the same and only the last ring is
        // left out. On a full loop that ring would lie on the first.
        if (skipLast) n--;
        if (n <= 0) return;

        var bv = baseMesh.Vertices;
        var bn = baseMesh.Normals;
        var bc = baseMesh.Colors;
        var bu = baseMesh.Uv;
        int copies = (n + 1) * offsets.Length;
        int bTris = 0;
        for (int s = 0; s < baseMesh.SubMeshCount; s++) bTris += baseMesh.GetTriangles(s).Length;
        var verts = new Vec3[copies * bv.Length];
        // Normals, colours and uvs are carried over only when the base mesh has one per vertex;
        // otherwise the array stays null and is not written.
        var normals = bn.Length == bv.Length && bv.Length > 0 ? new Vec3[verts.Length] : null;
        var colors = bc.Length == bv.Length && bv.Length > 0 ? new Color[verts.Length] : null;
        var uvs = bu.Length == bv.Length && bv.Length > 0 ? new Vec2[verts.Length] : null;
        var tris = new int[copies * bTris];
        int vi = 0, ti = 0;
        for (int r = 0; r <= n; r++)
        {
            for (int k = 0; k < offsets.Length; k++)
            {
                // The first vertex of this copy; the base mesh's indices are shifted by it below.
                int vbase = vi;
                Vec3 origin = finalFrame.MultiplyPoint3x4(offsets[k]);
                for (int v = 0; v < bv.Length; v++, vi++)
                {
                    // Without orient each copy keeps the base mesh's axes and only its origin
                    // follows the frame.
                    Vec3 local = orient ? finalFrame.MultiplyVector(bv[v]) : bv[v];
                    verts[vi] = invWorld.MultiplyPoint3x4(origin + local);
                    if (normals != null) normals[vi] = bn[v];
                    if (colors != null) colors[vi] = bc[v];
                    if (uvs != null) uvs[vi] = bu[v];
                }
                // The triangles of all submeshes go into one list, so the result no longer
                // separates them.
                for (int s = 0; s < baseMesh.SubMeshCount; s++)
                {
                    var st = baseMesh.GetTriangles(s);
                    for (int t = 0; t < st.Length; t++) tris[ti++] = st[t] + vbase;
                }
            }
            if (r < n) Step(sub);
        }
        mesh.Vertices = verts;
        if (normals != null) mesh.Normals = normals;
        if (colors != null) mesh.Colors = colors;
        if (uvs != null) mesh.Uv = uvs;
        mesh.Triangles = tris;
        mesh.RecalculateBounds();
        if (normals == null) mesh.RecalculateNormals();
    }

    /// <summary>
    /// The step that lands n steps on dist: dist / n when that is within maxError of spaceStep,
    /// else spaceStep moved by maxError toward it.
    /// </summary>
    internal static float SubStep(int n, float spaceStep, float dist, float maxError)
    {
        // For a dist of 10.05 in 10 steps of 1, c is -0.005 and the step becomes 1.005, which
        // lands exactly. For 10.5, c is -0.05 but maxError 0.01 limits the change, so the step is
        // 1.01 and 0.4 remains.
        if (n <= 0) return 0f;
        float c = (n * spaceStep - dist) / n;
        float ac = MathF.Abs(c);
        float k = ac > 0f ? MathF.Min(1f, maxError / ac) : 1f;
        return spaceStep - k * c;
    }

    private bool ValidStep(float spaceStep, float relSpace)
    {
        if (spaceStep > 0f && float.IsFinite(spaceStep) && float.IsFinite(relSpace)) return true;
        Log.Once($"ptf:step:{SceneObject.Name}", $"ParallelTransportFrame on '{SceneObject.Name}': step {spaceStep} over {relSpace} writes nothing");
        return false;
    }

    /// <summary>
    /// Writes two triangles per segment between the rings starting at a0 and b0, and returns the
    /// next free index in tris. When segs equals p, the last segment wraps to the first point of
    /// each ring; with p - 1 it never does.
    /// </summary>
    private static int Band(int a0, int b0, int segs, int p, int[] tris, int ti)
    {
        for (int s = 0; s < segs; s++)
        {
            int a = a0 + s;
            int next = s + 1 < p ? a + 1 : a0;
            int up = b0 + s;
            int upNext = s + 1 < p ? up + 1 : b0;
            tris[ti++] = a; tris[ti++] = next; tris[ti++] = upNext;
            tris[ti++] = upNext; tris[ti++] = up; tris[ti++] = a;
        }
        return ti;
    }

    /// <summary>
    /// evalSpace says where the curve is read and space what is recorded as the position; they
    /// differ only for the start of a closed path.
    /// </summary>
    private Curve.Evaluation PlaceAt(float evalSpace, float space)
    {
        prevSpace = space;
        var e = curve.EvaluateAtSpace(evalSpace);
        Vec3 t = e.f1.Normalized;
        if (t.SqrMagnitude == 0f) t = Vec3.Forward;
        Vec3 side = Vec3.Cross(Vec3.Up, t).Normalized;
        // A vertical tangent is parallel to up and gives no side axis, so a fixed one is used.
        if (side.SqrMagnitude == 0f) side = Vec3.Right;
        Vec3 up = Vec3.Cross(t, side);
        prevFrame = Basis(side, up, t, e.f0);
        prevTangent = t;
        Roll();
        return e;
    }

    private void Roll()
    {
        float rel = curve.Length > 0f ? prevSpace / curve.Length : 0f;
        // The profile is read at the relative position, and 0.5 gives 45 degrees. No profile, or a
        // value that is not finite, means no roll.
        float roll = data != null && data.Length > 0 ? data.Evaluate(rel) * 90f : 0f;
        finalFrame = float.IsFinite(roll) && roll != 0f ? prevFrame * Mat4.Rotate(Quat.AngleAxis(roll, Vec3.Forward)) : prevFrame;
    }

    private static Mat4 Basis(Vec3 x, Vec3 y, Vec3 z, Vec3 o) => new()
    {
        M00 = x.X, M10 = x.Y, M20 = x.Z,
        M01 = y.X, M11 = y.Y, M21 = y.Z,
        M02 = z.X, M12 = z.Y, M22 = z.Z,
        M03 = o.X, M13 = o.Y, M23 = o.Z,
        M33 = 1f,
    };
}
