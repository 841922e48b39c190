/*
 * Tests how NeverendingTrackModified picks the next block. A fixed set of five templates covers
 * the layer combinations, and each test sets the car's metres, the relax stretch and a hand-made
 * open branch, then calls GetRandomBlockId directly, so no road has to be placed first. The
 * returned id is an index into the scenery's block array. Other tests look at the recency list and
 * the instance cache that the track builds from each block's frequency and cache size.
 */
using Ravix.Track;
using static Torvan.NeverendingTrackModified;

namespace Torvan.Tests.Roads;

/// <summary>The block choice: qualifying rules, link lists, weights, slots and the fallbacks.</summary>
public sealed class ChoiceTests : IDisposable
{
    private readonly TrackFixture f = new();
    private readonly NeverendingBlock[] templates;
    private readonly NeverendingTrackModified track;

    public ChoiceTests()
    {
        var easy = TrackFixture.Block("Easy", 40, 2, TrackFixture.Easy);
        var hard = TrackFixture.Block("Hard", 40, 2, TrackFixture.Hard);
        var bare = TrackFixture.Block("Bare", 40, 2);
        var busy = TrackFixture.Block("Busy", 40, 2, TrackFixture.All);
        busy.excludeFromRelax = true;
        var relaxOnly = TrackFixture.Block("RelaxOnly", 40, 2, TrackFixture.Relax);
        // The order matters: ids returned by the track index this array, so Easy is 0, Hard 1,
        // Bare 2, Busy 3 and RelaxOnly 4. Tests below use 0 and 3 as literals.
        templates = new[] { easy, hard, bare, busy, relaxOnly };
        track = f.Track(TrackFixture.Scenery(AmbientName.BEACH, templates));
    }

    public void Dispose() => f.Dispose();

    /// <summary>Which templates the choice picks in 60 draws with the given difficulty, stretch and previous exit.</summary>
    private string Picks(int difficulty, bool relax, string[]? blackList = null, string[]? whiteList = null)
    {
        // One difficulty point is 20 m, so difficulty 60 needs 1200 session metres.
        f.Car.sessionMeters = difficulty * 20f;
        track.relaxRailsLength = relax ? 100f : -1f;
        NeverendingBlock? previous = null;
        // A previous block is made only when a list is given; the lists sit on its exit link,
        // links[1], and name templates allowed or barred after it.
        if (blackList != null || whiteList != null)
        {
            previous = TrackFixture.Block("Previous", 40, 2, TrackFixture.All);
            foreach (var n in blackList ?? Array.Empty<string>()) previous.links[1].blackList.Add(Find(n));
            foreach (var n in whiteList ?? Array.Empty<string>()) previous.links[1].whiteList.Add(Find(n));
        }
        track.openBranches = new List<NeverendingTrack.OpenBranch> { new(new NeverendingTrack.BlocksBranch(new TrackBranch()), previous, 0) };
        var seen = new SortedSet<string>(StringComparer.Ordinal);
        // Sixty draws give each qualifying block ample chance to appear, and the sorted set makes
        // the result independent of the order of the draws.
        for (int i = 0; i < 60; i++) seen.Add(templates[track.GetRandomBlockId(0, 0)].SceneObject.Name);
        return string.Join(" ", seen);
    }

    private NeverendingBlock Find(string name) => templates.Single(t => t.SceneObject.Name == name);

    /// <summary>
    /// At difficulty 0 Easy and Busy qualify, at 60 Hard and Busy. The relax stretch admits Bare,
    /// which has no layers, and drops Busy through excludeFromRelax. A white list wins over a black
    /// list naming the same block, yet does not lift the difficulty rule: Hard is listed in the
    /// fifth case but is not picked at difficulty 0.
    /// </summary>
    [Theory]
    [InlineData(0, false, null, null, "Busy Easy")]
    [InlineData(60, false, null, null, "Busy Hard")]
    [InlineData(60, true, null, null, "Bare Easy Hard RelaxOnly")]
    [InlineData(0, false, new[] { "Easy" }, null, "Busy")]
    [InlineData(0, false, new[] { "Busy" }, new[] { "Busy", "Hard" }, "Busy")]
    [InlineData(60, false, null, new[] { "Hard", "Easy" }, "Hard")]
    public void The_choice_takes_only_qualifying_blocks(int difficulty, bool relax, string[]? black, string[]? white, string expected)
    {
        int fallbacks = track.Fallbacks;
        Assert.Equal(expected, Picks(difficulty, relax, black, white));
        // An unchanged counter shows that the picks came from the normal rules and not from a
        // fallback that dropped the lists.
        Assert.Equal(fallbacks, track.Fallbacks);
    }

    [Fact]
    public void Weights_set_recency_entries_and_cache_sizes_set_instances()
    {
        var often = TrackFixture.Block("Often", 40, 2, TrackFixture.All);
        often.frequency = NeverendingBlock.Frequency.Highest;
        often.cacheSize = NeverendingBlock.CacheSize.Big;
        var rare = TrackFixture.Block("Rare", 40, 2, TrackFixture.All);
        var other = f.Track(TrackFixture.Scenery(AmbientName.BEACH, often, rare));
        // Highest frequency gives a block nine entries in the recency list against one for the
        // default; likewise Big keeps three instances ready against one.
        Assert.Equal(9, other.RecencyList.Count(id => id == 0));
        Assert.Equal(1, other.RecencyList.Count(id => id == 1));
        Assert.Equal(3, other.CachedInstances(0).Count);
        Assert.Single(other.CachedInstances(1));
    }

    [Fact]
    public void With_two_candidates_and_five_slots_the_least_recently_chosen_wins_four_times_in_five()
    {
        f.Car.sessionMeters = 0f;
        track.relaxRailsLength = -1f;
        track.openBranches = new List<NeverendingTrack.OpenBranch> { new(new NeverendingTrack.BlocksBranch(new TrackBranch()), null, 0) };
        int first = 0, trials = 4000;
        for (int i = 0; i < trials; i++)
        {
            // At difficulty 0 only ids 0 and 3 qualify, and the list runs from least to most
            // recently chosen. It must be read before the draw, because the draw reorders it.
            int leastRecent = track.RecencyList.First(id => id == 0 || id == 3);
            if (track.GetRandomBlockId(0, 0) == leastRecent) first++;
        }
        // The expected share is 0.8. Over 4000 draws the standard deviation is about 0.006, so a
        // margin of 0.03 leaves chance little room to fail the test.
        Assert.InRange(first / (float)trials, 0.77f, 0.83f);
    }

    [Fact]
    public void With_no_candidate_the_choice_falls_back_in_steps_and_an_empty_scenery_pushes_nothing()
    {
        f.Car.sessionMeters = 0f;
        var previous = TrackFixture.Block("Previous", 40, 2, TrackFixture.All);
        // Hard is the only block allowed, but at difficulty 0 it does not qualify, so the first
        // pass finds nothing.
        previous.links[1].whiteList.Add(Find("Hard"));
        track.openBranches = new List<NeverendingTrack.OpenBranch> { new(new NeverendingTrack.BlocksBranch(new TrackBranch()), previous, 0) };
        int lines = Log.Lines.Count;
        int id = track.GetRandomBlockId(0, 0);
        Assert.True(id is 0 or 3, "the lists are dropped first, the difficulty still holds");
        Assert.Equal(1, track.Fallbacks);
        Assert.Single(Log.Lines.Skip(lines), l => l.Contains("no candidate block in BEACH at difficulty 0 after 'Previous'"));

        var empty = f.Track(TrackFixture.Scenery(AmbientName.BEACH));
        empty.openBranches = new List<NeverendingTrack.OpenBranch> { new(new NeverendingTrack.BlocksBranch(new TrackBranch()), null, 0) };
        // With no blocks at all the choice returns -1, and starting a run then leaves the branch
        // without a head instead of throwing.
        Assert.Equal(-1, empty.GetRandomBlockId(0, 0));
        f.StartRun(empty);
        Assert.Null(empty.FirstBranch!.head);
    }

    [Fact]
    public void A_layer_pick_below_zero_difficulty_counts_as_zero_and_the_shuffle_is_fixed_by_the_seed()
    {
        f.Car.sessionMeters = -400f;
        Assert.Equal(-20, f.Car.GetDifficultyValue());
        // The car itself reports -20, since -400 / 20 is not clamped there; the choice treats it
        // as 0 and offers the same blocks as at difficulty 0.
        Assert.Equal("Busy Easy", Picks(-20, false));

        var orders = new List<string>();
        for (int run = 0; run < 2; run++)
        {
            // A new fixture for each run restarts the random sequence, so equal orders show that
            // the shuffle depends on the seed alone.
            using var g = new TrackFixture();
            var a = TrackFixture.Block("A", 40, 2, TrackFixture.All);
            a.frequency = NeverendingBlock.Frequency.Highest;
            var b = TrackFixture.Block("B", 40, 2, TrackFixture.All);
            b.frequency = NeverendingBlock.Frequency.Highest;
            orders.Add(string.Join("", g.Track(TrackFixture.Scenery(AmbientName.BEACH, a, b)).RecencyList));
        }
        Assert.Equal(orders[0], orders[1]);
        // Both blocks have nine entries, so this string is the list as it would stand unshuffled.
        Assert.NotEqual("000000000111111111", orders[0]);
    }
}
