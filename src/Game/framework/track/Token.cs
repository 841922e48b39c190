using Ravix.Core;
using Ravix.Math;
using Torvan;
using Asserts = Ravix.Core.Asserts;

namespace Ravix.Track;

/// <summary>
/// One straight or curved piece of road surface with its own coordinates: longitudinal from 0 (start) to 1 (end)
/// and transversal from -1 (left edge) to +1 (right edge). Local frame: origin at the start of the centre line,
/// +Z along the road, +X to the right, +Y up. The matrices are cached at creation and on "OnMove", so a token
/// moved without "OnMove" keeps answering for its old place.
/// </summary>
public class Token : Behaviour
{
    public enum TokenType { Rect = 0, Curve = 1 }

    [ThreadStatic] private static int uniqueIdCounter;

    private readonly int uniqueId = uniqueIdCounter++;
    [NotContent] public RavixMatrix4x4 matWorld = RavixMatrix4x4.identity;
    [NotContent] public RavixMatrix4x4 matInvWorld = RavixMatrix4x4.identity;
    [NotContent] public TrackBranch? trackBranch;
    [NotContent] public int trackBranchIndex = -1;
    public TokenType type = TokenType.Rect;
    public float lengthOrRadius = 10f;
    public float width = 10f;
    public float arcAngle;
    public float curveDir = 1f;
    public List<Token> prevLinks = new();
    public List<Token> nextLinks = new();

    public int UniqueId => uniqueId;
    public bool IsTrackToken => trackBranchIndex >= 0;
    public TrackBranch? TrackBranch => trackBranch;
    public int TrackBranchIndex => trackBranchIndex;

    public float Length
    {
        get => type switch
        {
            TokenType.Rect => lengthOrRadius,
            TokenType.Curve => arcAngle * RavixMath.ToRadians * lengthOrRadius,
            _ => 0f,
        };
        set
        {
            if (type == TokenType.Rect) lengthOrRadius = value;
            else if (type == TokenType.Curve && lengthOrRadius != 0f) arcAngle = value / (lengthOrRadius * RavixMath.ToRadians);
        }
    }

    /// <summary>The centre of a curve's arc: left of the start for a left turn, right of it for a right turn.</summary>
    public RavixVector3 Center
    {
        get
        {
            Asserts.Assert(type == TokenType.Curve, "Center of a token that is not a curve");
            return matWorld.position - matWorld.MultiplyVector(RavixVector3.right) * (lengthOrRadius * curveDir);
        }
    }

    protected override void OnCreate() => RefreshMatrices();

    private void OnMove() => RefreshMatrices();

    /// <summary>Files the token's box in its level object, when the token's object carries one.</summary>
    private void OnInit()
    {
        var lo = GetComponent<LevelObject>();
        if (lo != null) lo.Bounds = ComputeBounds();
    }

    public void RefreshMatrices()
    {
        matWorld = Transform.LocalToWorldMatrix;
        matInvWorld = matWorld.inverseFast;
    }

    public void LinkToTrack(TrackBranch? branch, int index)
    {
        trackBranch = branch;
        trackBranchIndex = branch is null ? -1 : index;
    }

    /// <summary>The road point and tangent at (longitudinal, transversal); zero vectors for an unknown type.</summary>
    public void TokenToWorld(float longitudinal, float trasversal, out RavixVector3 pos, out RavixVector3 tang)
    {
        switch (type)
        {
            case TokenType.Rect:
                {
                    var local = new RavixVector3(width * trasversal * 0.5f, 0f, lengthOrRadius * longitudinal);
                    pos = matWorld.MultiplyPoint3x4(local);
                    tang = matWorld.MultiplyVector(RavixVector3.forward);
                    return;
                }
            case TokenType.Curve:
                {
                    var turn = ArcTurn(longitudinal);
                    var toCentre = RavixMatrix4x4.TRS(new RavixVector3(-curveDir * lengthOrRadius, 0f, 0f), RavixQuaternion.identity, RavixVector3.one);
                    var m = matWorld * toCentre * turn;
                    pos = m.MultiplyPoint3x4(new RavixVector3(width * trasversal * 0.5f + curveDir * lengthOrRadius, 0f, 0f));
                    tang = (matWorld * turn).MultiplyVector(RavixVector3.forward);
                    return;
                }
            default:
                pos = RavixVector3.zero;
                tang = RavixVector3.zero;
                return;
        }
    }

    /// <summary>The rotation about the up axis that a curve has turned at <paramref name="longitudinal"/> (left for +1).</summary>
    private RavixMatrix4x4 ArcTurn(float longitudinal) =>
        RavixMatrix4x4.TRS(RavixVector3.zero, RavixQuaternion.AngleAxis(-(arcAngle * curveDir * longitudinal), RavixVector3.up), RavixVector3.one);

    /// <summary>The token coordinates of a world point: below 0 or above 1 outside the token's length, |t| &gt; 1 off the road.</summary>
    public void WorldToToken(RavixVector3 worldPos, out float longitudinal, out float trasversal)
    {
        switch (type)
        {
            case TokenType.Rect:
                {
                    var q = matInvWorld.MultiplyPoint3x4(worldPos);
                    longitudinal = lengthOrRadius != 0f ? q.z / lengthOrRadius : 0f;
                    trasversal = width != 0f ? 2f * q.x / width : 0f;
                    return;
                }
            case TokenType.Curve:
                {
                    var c = Center;
                    var a = matWorld.position - c;
                    var b = worldPos - c;
                    a.y = 0f;
                    b.y = 0f;
                    float s = RavixMath.Sign(RavixVector3.Dot(RavixVector3.Cross(a, b), RavixVector3.up));
                    float l = arcAngle != 0f ? RavixVector3.Angle(a, b) / arcAngle : 0f;
                    if (s == curveDir) l = -l;
                    longitudinal = l;
                    trasversal = width != 0f ? curveDir * 2f * (b.magnitude - lengthOrRadius) / width : 0f;
                    return;
                }
            default:
                longitudinal = 0f;
                trasversal = 0f;
                return;
        }
    }

    /// <summary>
    /// A flat box (both heights 0) around the token in X and Z. A curve is sampled on both edges at six points; the
    /// box is padded by the arc's bulge between two samples so that it encloses the whole arc.
    /// </summary>
    public RavixBounds ComputeBounds()
    {
        RefreshMatrices();
        var box = new RavixBounds();
        box.Reset();
        if (type == TokenType.Rect)
        {
            float h = width * 0.5f;
            box.Encapsulate(matWorld.MultiplyPoint3x4(new RavixVector3(-h, 0f, 0f)));
            box.Encapsulate(matWorld.MultiplyPoint3x4(new RavixVector3(h, 0f, 0f)));
            box.Encapsulate(matWorld.MultiplyPoint3x4(new RavixVector3(-h, 0f, lengthOrRadius)));
            box.Encapsulate(matWorld.MultiplyPoint3x4(new RavixVector3(h, 0f, lengthOrRadius)));
        }
        else if (type == TokenType.Curve)
        {
            for (int i = 0; i <= 5; i++)
            {
                float l = i * 0.2f;
                TokenToWorld(l, -1f, out var left, out _);
                TokenToWorld(l, 1f, out var right, out _);
                box.Encapsulate(left);
                box.Encapsulate(right);
            }
            float pad = (lengthOrRadius + width * 0.5f) * (1f - MathF.Cos(arcAngle / 10f * RavixMath.ToRadians));
            box.min = box.min - new RavixVector3(pad, 0f, pad);
            box.max = box.max + new RavixVector3(pad, 0f, pad);
        }
        else
        {
            box.Encapsulate(matWorld.position);
        }
        box.min.y = 0f;
        box.max.y = 0f;
        return box;
    }

    /// <summary>
    /// Authoring aid: writes (or appends) the road surface between both edges as a strip of numSegments sections,
    /// in the token's local space, facing up.
    /// </summary>
    public void CreateMesh(int numSegments, ref Mesh? mesh, bool append)
    {
        RefreshMatrices();
        mesh ??= new Mesh(Name + " surface");
        int n = System.Math.Max(1, numSegments);
        var vertices = new List<Vec3>(append ? mesh.Vertices : Array.Empty<Vec3>());
        var triangles = new List<int>(append ? mesh.Triangles : Array.Empty<int>());
        var toLocal = matInvWorld;
        int first = vertices.Count;
        for (int i = 0; i <= n; i++)
        {
            float l = (float)i / n;
            TokenToWorld(l, -1f, out var left, out _);
            TokenToWorld(l, 1f, out var right, out _);
            vertices.Add(toLocal.MultiplyPoint3x4(left));
            vertices.Add(toLocal.MultiplyPoint3x4(right));
        }
        for (int i = 0; i < n; i++)
        {
            int l0 = first + i * 2, r0 = l0 + 1, l1 = l0 + 2, r1 = l0 + 3;
            // Clockwise seen from above: left start, left end, right end; left start, right end, right start.
            triangles.Add(l0); triangles.Add(l1); triangles.Add(r1);
            triangles.Add(l0); triangles.Add(r1); triangles.Add(r0);
        }
        mesh.Vertices = vertices.ToArray();
        mesh.Triangles = triangles.ToArray();
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
    }

    /// <summary>
    /// Authoring aid: replaces the child box colliders by a "Ground", a "WallLeft" and a "WallRight" per segment.
    /// </summary>
    public void CreateBoxColliders(int numSegments, float trasversalOffset, float wallsHeight, float depth)
    {
        if (numSegments <= 0) return;
        RefreshMatrices();
        for (int i = Transform.ChildCount - 1; i >= 0; i--)
        {
            var child = Transform.GetChild(i).SceneObject;
            if (child.GetComponent<BoxCollider>() != null) World.DestroyNow(child);
        }
        float edge = 1f + trasversalOffset;
        for (int i = 0; i < numSegments; i++)
        {
            float l0 = (float)i / numSegments, l1 = (float)(i + 1) / numSegments;
            TokenToWorld(l0, -edge, out var a, out _);
            TokenToWorld(l0, edge, out var b, out _);
            TokenToWorld(l1, -edge, out var c, out _);
            TokenToWorld(l1, edge, out var d, out _);
            var la = matInvWorld.MultiplyPoint3x4(a); var lb = matInvWorld.MultiplyPoint3x4(b);
            var lc = matInvWorld.MultiplyPoint3x4(c); var ld = matInvWorld.MultiplyPoint3x4(d);
            float len = MathF.Max(0.01f, ((lc + ld) / 2f - (la + lb) / 2f).magnitude);
            float wide = MathF.Max(0.01f, ((lb + ld) / 2f - (la + lc) / 2f).magnitude);
            var mid = (la + lb + lc + ld) / 4f;
            AddBox("Ground", mid + new RavixVector3(0f, -depth * 0.5f, 0f), new Vec3(wide, MathF.Max(0.01f, depth), len));
            AddBox("WallLeft", (la + lc) / 2f + new RavixVector3(0f, wallsHeight * 0.5f, 0f), new Vec3(0.2f, MathF.Max(0.01f, wallsHeight), len));
            AddBox("WallRight", (lb + ld) / 2f + new RavixVector3(0f, wallsHeight * 0.5f, 0f), new Vec3(0.2f, MathF.Max(0.01f, wallsHeight), len));
        }
    }

    private void AddBox(string name, RavixVector3 localCentre, Vec3 size)
    {
        var o = SceneObject.CreateChild(name);
        o.Transform.LocalPosition = localCentre;
        o.AddComponent<BoxCollider>().Size = size;
    }
}
