/*
 * Tests the geometry under the road in three steps. A Token converts between world points and its
 * own coordinates, 0 to 1 along and -1 to 1 from left edge to right edge. A TrackBranch strings
 * tokens together and converts those coordinates to metres and back, and a TokensManager finds the
 * token under a point by walking the links between tokens. Every test class makes its own host
 * context current in the constructor, before any object is created through the static World, and
 * disposes it afterwards.
 */
using Ravix.Math;
using Ravix.Track;

namespace Torvan.Tests.Roads;

/// <summary>Road coordinates on straight and curved tokens, both ways, and what depends on them.</summary>
public sealed class TokenTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public TokenTests() => host.Context.MakeCurrent();
    public void Dispose() => host.Dispose();

    private static Token Rect(float length, float width, Vec3 at, float yaw = 0f)
    {
        var o = World.CreateObject("Rect");
        o.Transform.Position = at;
        o.Transform.Rotation = Quat.Euler(0, yaw, 0);
        var t = o.AddComponent<Token>();
        t.lengthOrRadius = length;
        t.width = width;
        // The token answers from stored matrices, so they must be refreshed after the transform is
        // set.
        t.RefreshMatrices();
        return t;
    }

    /// <summary>
    /// Builds on Rect, with the length argument serving as radius. The arc is in degrees; a
    /// direction of 1 turns left and -1 turns right.
    /// </summary>
    private static Token Curve(float radius, float width, float arc, float dir)
    {
        var t = Rect(radius, width, Vec3.Zero);
        t.type = Token.TokenType.Curve;
        t.arcAngle = arc;
        t.curveDir = dir;
        return t;
    }

    private static void Near(float expected, float actual, float tolerance = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    private static void Near(RavixVector3 expected, RavixVector3 actual, float tolerance = 1e-2f) =>
        Assert.True((expected - actual).magnitude <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_point_halfway_along_and_a_quarter_to_the_right_reads_one_half_both_ways()
    {
        // 25 m of 50 is 0.5 along; 2.5 m to the right of the centre line, with a half width of 5
        // m, is 0.5 across.
        var t = Rect(50, 10, Vec3.Zero);
        t.WorldToToken(new RavixVector3(2.5f, 0, 25), out float l, out float tr);
        Near(0.5f, l);
        Near(0.5f, tr);
        t.TokenToWorld(0.5f, 0.5f, out var pos, out var tan);
        Near(new RavixVector3(2.5f, 0, 25), pos);
        Near(RavixVector3.forward, tan);
    }

    /// <summary>
    /// Some cases lie before the start, past the end or beyond the edges: neither conversion may
    /// clamp, or the point would not read back.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.25f, -1f, 30f)]
    [InlineData(1f, 1f, 90f)]
    [InlineData(-0.2f, 0.3f, -45f)]
    [InlineData(1.4f, -2f, 170f)]
    public void Straight_tokens_read_back_the_point_they_give_on_a_moved_and_turned_token(float l, float t, float yaw)
    {
        var token = Rect(40, 17.5f, new Vec3(3, -0.5f, 100), yaw);
        token.TokenToWorld(l, t, out var pos, out _);
        token.WorldToToken(pos, out float l2, out float t2);
        Near(l, l2);
        Near(t, t2);
    }

    [Fact]
    public void A_quarter_left_curve_ends_turned_left_with_its_outer_edge_on_the_right()
    {
        var c = Curve(100, 10, 90, 1);
        // A quarter circle of radius 100 is 100 * pi / 2, measured on the centre line.
        Near(157.08f, c.Length, 0.01f);
        c.TokenToWorld(0, 0, out var start, out var startTan);
        Near(RavixVector3.zero, start);
        Near(RavixVector3.forward, startTan);
        c.TokenToWorld(1, 0, out var end, out var endTan);
        // The centre of the circle lies 100 m to the left of the start, so a quarter turn ends at
        // (-100, 0, 100), heading left.
        Near(new RavixVector3(-100, 0, 100), end);
        Near(RavixVector3.left, endTan);
        c.TokenToWorld(0.5f, 1f, out var outer, out _);
        c.WorldToToken(outer, out float l, out float t);
        Near(0.5f, l);
        Near(1f, t);
        // The right edge of a left curve is the outer one, at radius 100 + 5 = 105; the slightly
        // lower limit allows for rounding.
        Assert.True(((outer - c.Center).magnitude) > 104.9f);
    }

    [Theory]
    [InlineData(1f, 0.3f, 0.5f)]
    [InlineData(-1f, 0.7f, -0.5f)]
    [InlineData(-1f, -0.1f, 0.9f)]
    public void Curves_read_back_the_point_they_give(float dir, float l, float t)
    {
        // A positive transverse value means right whichever way the curve turns, so it is the
        // outer side of a left curve and the inner side of a right one.
        var c = Curve(60, 17.5f, 45, dir);
        c.TokenToWorld(l, t, out var pos, out _);
        c.WorldToToken(pos, out float l2, out float t2);
        Near(l, l2);
        Near(t, t2);
    }

    [Fact]
    public void A_right_curve_turns_right_and_a_token_of_neither_type_gives_zeros()
    {
        var c = Curve(50, 10, 90, -1);
        c.TokenToWorld(1, 0, out var end, out var tan);
        Near(new RavixVector3(50, 0, 50), end);
        Near(RavixVector3.right, tan);

        var odd = Rect(10, 10, new Vec3(5, 0, 5));
        // A cast value that matches neither type must yield zeros everywhere, not an exception.
        odd.type = (Token.TokenType)7;
        odd.TokenToWorld(0.5f, 0.5f, out var p, out var d);
        odd.WorldToToken(new RavixVector3(5, 0, 9), out float l, out float t);
        Assert.Equal(RavixVector3.zero, p);
        Assert.Equal(RavixVector3.zero, d);
        Assert.Equal(0f, odd.Length);
        Assert.Equal((0f, 0f), (l, t));
    }

    [Fact]
    public void Setting_a_curve_length_changes_its_arc_and_a_moved_token_answers_for_its_old_place_until_OnMove()
    {
        var c = Curve(100, 10, 90, 1);
        // The radius stays fixed and the arc gives way: 100 * pi / 4 m on a radius of 100 m is 45
        // degrees.
        c.Length = 100 * MathF.PI / 4f;
        Near(45f, c.arcAngle, 0.01f);

        var r = Rect(10, 10, Vec3.Zero);
        r.Transform.Position = new Vec3(0, 0, 100);
        // The token now stands at 100 m but still reads 5 m as its middle, because its matrices
        // have not been refreshed. OnMove refreshes them, after which 105 m is the middle.
        r.WorldToToken(new RavixVector3(0, 0, 5), out float before, out _);
        Near(0.5f, before);
        r.SceneObject.Send("OnMove");
        r.WorldToToken(new RavixVector3(0, 0, 105), out float after, out _);
        Near(0.5f, after);
    }

    [Fact]
    public void The_bounds_of_a_curve_enclose_its_whole_arc()
    {
        var c = Curve(100, 10, 90, 1);
        var box = c.ComputeBounds();
        // Samples both edges at 101 places along the arc, since a box made from the end points
        // alone could miss the outer edge.
        for (int i = 0; i <= 100; i++)
            foreach (float t in new[] { -1f, 1f })
            {
                c.TokenToWorld(i / 100f, t, out var p, out _);
                Assert.True(p.x >= box.min.x - 1e-3f && p.x <= box.max.x + 1e-3f && p.z >= box.min.z - 1e-3f && p.z <= box.max.z + 1e-3f, $"{p} outside");
            }
        Assert.Equal(0f, box.min.y);
        Assert.Equal(0f, box.max.y);
    }

    [Fact]
    public void The_authored_road_surface_faces_up()
    {
        var t = Rect(20, 10, Vec3.Zero);
        Mesh? mesh = null;
        t.CreateMesh(4, ref mesh, false);
        var v = mesh!.Vertices;
        var tri = mesh.Triangles;
        // Four segments of two triangles each, with three indices per triangle.
        Assert.Equal(8 * 3, tri.Length);
        for (int i = 0; i < tri.Length; i += 3)
            Assert.True(Vec3.Cross(v[tri[i + 1]] - v[tri[i]], v[tri[i + 2]] - v[tri[i]]).Y > 0f);
    }

    [Fact]
    public void The_light_grid_is_sized_by_the_token_and_empty_for_a_token_without_length()
    {
        var t = Rect(20, 10, Vec3.Zero);
        var grid = t.SceneObject.AddComponent<TokenBakedLighting>();
        grid.TakeSamples();
        Assert.Equal(5, grid.gridTrasversalSize);
        // A 20 by 10 m token gives ten samples along and five across.
        Assert.Equal(10 * 5 * 3, grid.samples!.data.Length);
        t.lengthOrRadius = 0;
        // Sampling again after the length drops to zero must also reset the size left by the first
        // call.
        grid.TakeSamples();
        Assert.Equal(0, grid.gridTrasversalSize);
    }
}

/// <summary>A track branch turns tokens into metres and back.</summary>
public sealed class TrackBranchTests : IDisposable
{
    private readonly HeadlessHost host = new();
    public TrackBranchTests() => host.Context.MakeCurrent();
    public void Dispose() => host.Dispose();

    private static Token Rect(float length, float z)
    {
        var o = World.CreateObject("T");
        o.Transform.Position = new Vec3(0, 0, z);
        var t = o.AddComponent<Token>();
        t.lengthOrRadius = length;
        t.width = 10;
        t.RefreshMatrices();
        return t;
    }

    [Fact]
    public void Tokens_join_with_their_start_lengths_and_positions_map_both_ways()
    {
        var b = new TrackBranch { startLength = 100 };
        var a = Rect(20, 0);
        var c = Rect(30, 20);
        b.AddToken(a);
        b.AddToken(c);
        // Length counts only the tokens, 20 + 30, and leaves out startLength; track positions
        // include it.
        Assert.Equal(50f, b.Length);
        Assert.Equal((b, 1), (c.TrackBranch, c.TrackBranchIndex));
        Assert.Equal(100f + 20f + 15f, b.GetTrackPosition(c, 0.5f));

        // 135 m is 35 m into the branch: past the 20 m token and 15 m along the 30 m one. Halfway
        // to the right of a 10 m width is x = 2.5.
        var token = b.EvaluateAt(135f, 0.5f, out var pos, out _);
        Assert.Same(c, token);
        Assert.Equal(35f, pos.z, 3);
        Assert.Equal(2.5f, pos.x, 3);
        // Positions off either end are clamped: 50 m lies before the start at 100 m and gives the
        // first token's start, 1000 m gives the last token's end.
        Assert.Same(a, b.EvaluateAt(50f, 0f, out var before, out _));
        Assert.Equal(0f, before.z, 3);
        Assert.Same(c, b.EvaluateAt(1000f, 0f, out var beyond, out _));
        Assert.Equal(50f, beyond.z, 3);
    }

    [Fact]
    public void Bad_values_get_a_clear_result()
    {
        var empty = new TrackBranch { startLength = 7 };
        Assert.Null(empty.EvaluateAt(3f, 0f, out var p, out var t));
        Assert.Equal(RavixVector3.zero, p);
        Assert.Equal(RavixVector3.zero, t);

        var b = new TrackBranch { startLength = 7 };
        b.AddToken(Rect(10, 0));
        b.LengthScale = 2f;
        // Zero and NaN are ignored, so the scale keeps its last valid value of 2.
        b.LengthScale = 0f;
        b.LengthScale = float.NaN;
        Assert.Equal(2f, b.LengthScale);

        var stranger = Rect(10, 0);
        // The stranger also has index 0, but in another branch. The owner must be compared too, or
        // it would pass for b's own first token; the answer is just the start length.
        new TrackBranch().AddToken(stranger);
        Assert.Equal(7f, b.GetTrackPosition(stranger, 0.5f));
    }

    [Fact]
    public void A_recycled_token_answers_at_its_latest_index_only()
    {
        var b = new TrackBranch();
        var a = Rect(10, 0);
        var c = Rect(10, 10);
        b.AddToken(a);
        b.AddToken(c);
        b.AddToken(a);
        Assert.Equal(2, a.TrackBranchIndex);
        // The third entry starts at 20 m, and half of a 10 m token adds 5. The first entry still
        // holds the same token, but the token knows only its latest index.
        Assert.Equal(25f, b.GetTrackPosition(a, 0.5f));
        Assert.Same(a, b[0]);
    }
}

/// <summary>The tokens manager walks the token links from a start token.</summary>
public sealed class TokensManagerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    public TokensManagerTests() => host.Context.MakeCurrent();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// The margin is a tiny share of the token's length: on 100 m, half a millimetre past either
    /// end still hits, while a centimetre misses.
    /// </summary>
    [Theory]
    [InlineData(1.000005f, true)]
    [InlineData(1.0001f, false)]
    [InlineData(-0.000005f, true)]
    public void The_margins_let_a_point_just_past_the_end_hit(float l, bool hits)
    {
        var manager = World.CreateObject("Tokens").AddComponent<TokensManager>();
        var t = World.CreateObject("T").AddComponent<Token>();
        t.lengthOrRadius = 100;
        t.width = 10;
        t.RefreshMatrices();
        Assert.Equal(hits, manager.GetToken(new RavixVector3(0, 0, 100 * l), t, out var hit));
        if (hits) Assert.Same(t, hit!.token);
    }

    [Fact]
    public void The_walk_follows_next_then_previous_links_and_filters_by_branch()
    {
        var manager = World.CreateObject("Tokens").AddComponent<TokensManager>();
        Token Make(float z)
        {
            var o = World.CreateObject("T");
            o.Transform.Position = new Vec3(0, 0, z);
            var t = o.AddComponent<Token>();
            t.lengthOrRadius = 10;
            t.width = 10;
            t.RefreshMatrices();
            return t;
        }
        var a = Make(0); var b = Make(10); var c = Make(20);
        // Links are set in both directions, because the walk uses nextLinks and prevLinks
        // separately and does not derive one from the other.
        a.nextLinks.Add(b); b.prevLinks.Add(a); b.nextLinks.Add(c); c.prevLinks.Add(b);
        var branch = new TrackBranch();
        branch.AddToken(c);
        // The point at 10 m is the end of a and the start of b, and the margins let both hit. The
        // start token comes first, and a is reached through its previous link.
        var all = manager.GetTokens(new RavixVector3(0, 0, 10), b);
        Assert.Equal(new[] { b, a }, all.Select(h => h.token).ToArray());
        // Without a start token the search takes its tokens from the given branch, which holds
        // only c.
        var onBranch = manager.GetTokens(new RavixVector3(0, 0, 25), null, branch, false, -1);
        Assert.Same(c, Assert.Single(onBranch).token);
        // With neither a start token nor a branch there is nothing to walk from, so the result is
        // empty although a lies under the point.
        Assert.Empty(manager.GetTokens(new RavixVector3(0, 0, 5)));
    }
}
