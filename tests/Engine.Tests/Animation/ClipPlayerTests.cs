/*
 * Checks how a ClipPlayer moves its clips through time, writes curve values into components and
 * sends clip events. Most tests build an object with MakePlayer, advance it with engine.Step at 60
 * frames a second, and compare the clip state's time with the value that reached the transform.
 * The two can differ: stopping rewinds the time but leaves the last written value in place, and a
 * written time reaches the object only at the next sample. Listener and MarkCounter receive the
 * events as messages sent to methods by name.
 */
namespace Engine.Tests.Animation;

public sealed class ClipPlayerTests : IDisposable
{
    private readonly TestEngine engine = new();
    /// <summary>
    /// Length of one step in seconds, for the test that drives the clip system directly.
    /// </summary>
    private const float Frame = 1f / 60f;

    public void Dispose() => engine.Dispose();

    /// <summary>Records the clip events it hears.</summary>
    private sealed class Listener : Behaviour
    {
        public readonly List<string> Heard = new();
        /// <summary>
        /// Called by name from clip events and not from any code here, so renaming one of these
        /// methods silently loses its event: a send without a receiver is no error.
        /// </summary>
        private void Mark() => Heard.Add("Mark");
        private void Hit(int n) => Heard.Add("Hit" + n);
        private void Say(string s) => Heard.Add("Say:" + s);
        private void Restart() => GetComponent<ClipPlayer>()!.Play("move");
        private void HideMe() { Heard.Add("HideMe"); SceneObject.SetActive(false); }
    }

    /// <summary>
    /// Only counts, because Listener's list and strings would allocate and spoil the steady-state
    /// allocation test. It also serves as a second receiver on one object.
    /// </summary>
    private sealed class MarkCounter : Behaviour
    {
        public int Marks;
        private void Mark() => Marks++;
    }

    /// <summary>
    /// Offers three kinds of member for a curve to drive: a public field, a property, and a private
    /// field marked Content.
    /// </summary>
    private sealed class Glow : Behaviour
    {
        public float Intensity = 0f;
        public Color Tint { get; set; } = Color.White;
        [Content] private Vec2 offset = Vec2.Zero;
        public Vec2 Offset => offset;
    }

    /// <summary>A one-second clip moving LocalPosition.X from 0 to 1.</summary>
    private static Clip Move(WrapMode mode, string name = "move")
    {
        // The empty path in SetCurve means the player's own object. The line is x = t, so the
        // expected X can be read straight off the clip time.
        var clip = new Clip(name, 1f, mode);
        clip.SetCurve<Transform>("", "LocalPosition.X", Curve.Linear(0f, 0f, 1f, 1f));
        return clip;
    }

    /// <summary>
    /// The settings are made after the component is added, so the choice to play automatically must
    /// not be taken inside AddComponent. The default clip is also added to the list, which lets
    /// tests look it up by name.
    /// </summary>
    private static ClipPlayer MakePlayer(SceneObject o, Clip clip, bool auto = true)
    {
        var p = o.AddComponent<ClipPlayer>();
        p.PlayAutomatically = auto;
        p.DefaultClip = clip;
        p.AddClip(clip);
        return p;
    }

    [Theory]
    // 75 frames = 1.25 s of a one-second clip.
    [InlineData(WrapMode.Once, 1.0f, false, 0f)]
    [InlineData(WrapMode.Loop, 0.25f, true, 1.25f)]
    [InlineData(WrapMode.PingPong, 0.75f, true, 1.25f)]
    [InlineData(WrapMode.ClampForever, 1.0f, true, 1.25f)]
    public void Wrap_modes_after_one_and_a_quarter_passes(WrapMode mode, float x, bool playing, float normalized)
    {
        var o = World.CreateObject("mover");
        var p = MakePlayer(o, Move(mode));
        engine.Step(75);

        // Loop shows 1.25 - 1 = 0.25 and PingPong is on its way back at 2 - 1.25 = 0.75.
        // ClampForever holds the end value, yet keeps playing and counting to 1.25. Once stops and
        // rewinds its time to 0, but the object stays at 1.
        Assert.Equal(x, o.Transform.LocalPosition.X, 2);
        Assert.Equal(playing, p.IsPlaying);
        Assert.Equal(playing, p["move"]!.IsPlaying);
        Assert.Equal(normalized, p["move"]!.NormalizedTime, 2);
    }

    [Fact]
    public void Stop_rewinds_without_sampling()
    {
        var o = World.CreateObject("mover");
        var p = MakePlayer(o, Move(WrapMode.ClampForever));
        engine.Step(30);
        p.Stop();
        Assert.False(p.IsPlaying);
        Assert.Equal(0f, p["move"]!.Time);
        // 30 frames are half a second, so X is 0.5. Stop sets the time to 0 without writing X back
        // to the start.
        Assert.Equal(0.5f, o.Transform.LocalPosition.X, 2);
        engine.Step(5);
        Assert.Equal(0.5f, o.Transform.LocalPosition.X, 2);
    }

    [Theory]
    // About 2.33 s of a one-second clip with events at 0, 0.25 and 1 (its end). Each event fires once per pass.
    [InlineData(WrapMode.Loop, 3, 3, 2)]
    [InlineData(WrapMode.PingPong, 3, 3, 2)]
    [InlineData(WrapMode.ClampForever, 1, 1, 1)]
    [InlineData(WrapMode.Once, 1, 1, 1)]
    public void Events_fire_once_per_pass(WrapMode mode, int atStart, int atQuarter, int atEnd)
    {
        // Loop starts passes at 0, 1 and 2 s, which gives three start events, three quarter events
        // at 0.25, 1.25 and 2.25 s, and two ends at 1 and 2 s. PingPong must give the same counts,
        // while ClampForever and Once make a single pass however long they run.
        var o = World.CreateObject("mover");
        var listener = o.AddComponent<Listener>();
        var clip = Move(mode);
        clip.AddEvent(0f, "Hit", 0);
        clip.AddEvent(0.25f, "Hit", 25);
        clip.AddEvent(1f, "Hit", 100);
        MakePlayer(o, clip);
        engine.Step(140);

        Assert.Equal(atStart, listener.Heard.Count(h => h == "Hit0"));
        Assert.Equal(atQuarter, listener.Heard.Count(h => h == "Hit25"));
        Assert.Equal(atEnd, listener.Heard.Count(h => h == "Hit100"));
    }

    [Fact]
    public void Events_are_optional_sends_in_time_order_with_or_without_argument()
    {
        var o = World.CreateObject("mover");
        var listener = o.AddComponent<Listener>();
        var clip = Move(WrapMode.Once);
        // Added out of time order on purpose: the player has to fire the event at 0.2 before the
        // one at 0.5.
        clip.AddEvent(0.5f, "Say", "half");
        clip.AddEvent(0.2f, "Mark");
        clip.AddEvent(0.3f, "NobodyListens");
        MakePlayer(o, clip);
        // Giving the trace a list makes the message system record its sends, which proves that the
        // event nobody handles was still sent.
        engine.Ctx.Messages.Trace = new List<string>();
        engine.Step(70);

        Assert.Equal(new[] { "Mark", "Say:half" }, listener.Heard);
        Assert.Contains("send NobodyListens -> mover", engine.Ctx.Messages.Trace);
        Assert.DoesNotContain(Log.Lines, l => l.Contains("no receiver"));
    }

    [Fact]
    public void An_event_reaches_every_component_of_the_object_and_one_that_hides_it_ends_the_clip_until_shown_again()
    {
        var o = World.CreateObject("padlock");
        var listener = o.AddComponent<Listener>();
        var counter = o.AddComponent<MarkCounter>();
        var clip = Move(WrapMode.Once);
        clip.AddEvent(0f, "Mark");
        clip.AddEvent(1f, "HideMe");
        clip.AddEvent(1f, "Mark");
        var p = MakePlayer(o, clip);
        engine.Step(70);

        // The events of one time fire in the order they were added; the hide ends the walk.
        Assert.Equal(new[] { "Mark", "HideMe" }, listener.Heard);
        // The Mark at time 0 reached this component too; the one at time 1 reached neither,
        // because HideMe came first.
        Assert.Equal(1, counter.Marks);
        Assert.False(o.ActiveSelf);
        Assert.False(p.IsPlaying);

        // Showing the object plays the default clip from the start, so the Mark at time 0 fires
        // again and brings the count to 2.
        o.SetActive(true);
        engine.Step(2);
        Assert.Equal(new[] { "Mark", "HideMe", "Mark" }, listener.Heard);
        Assert.Equal(2, counter.Marks);
    }

    [Fact]
    public void An_event_handler_that_restarts_its_clip_is_not_undone_by_the_end_of_the_pass()
    {
        var o = World.CreateObject("mover");
        var listener = o.AddComponent<Listener>();
        var clip = Move(WrapMode.Once);
        clip.AddEvent(1f, "Restart");
        var p = MakePlayer(o, clip);
        // The clip ends at about frame 60, where the event calls Play on the same clip. The player
        // must then not apply its own stop, and the five or so frames left bring the new pass to
        // less than 0.1 s.
        engine.Step(65);

        Assert.True(p.IsPlaying);
        Assert.InRange(p["move"]!.Time, 0f, 0.1f);
    }

    [Fact]
    public void Play_restarts_the_named_clip_and_stops_the_others()
    {
        var o = World.CreateObject("mover");
        var a = Move(WrapMode.Loop, "a");
        var b = new Clip("b", 1f, WrapMode.Loop);
        b.SetCurve<Transform>("", "LocalPosition.Y", Curve.Linear(0f, 0f, 1f, 1f));
        var p = MakePlayer(o, a);
        p.AddClip(b);
        engine.Step(30);

        // Play stops and rewinds the clip that was running. X stays at the 0.5 it had reached,
        // since clip b only writes Y.
        Assert.True(p.Play("b"));
        Assert.False(p["a"]!.IsPlaying);
        Assert.Equal(0f, p["a"]!.Time);
        Assert.Equal(0f, p["b"]!.Time);
        engine.Step(12);
        Assert.Equal(0.2f, p["b"]!.Time, 2);
        Assert.Equal(0.5f, o.Transform.LocalPosition.X, 2);
        Assert.Equal(0.2f, o.Transform.LocalPosition.Y, 2);

        // Playing the clip that is already running starts it over instead of letting it go on.
        p.Play("b");
        Assert.Equal(0f, p["b"]!.Time);
        // An unknown name returns false and leaves the current clip alone.
        Assert.False(p.Play("missing"));
        Assert.True(p["b"]!.IsPlaying);
    }

    [Fact]
    public void A_disabled_player_neither_advances_nor_samples_and_resumes_when_enabled()
    {
        var o = World.CreateObject("mover");
        var p = MakePlayer(o, Move(WrapMode.Loop));
        engine.Step(12);
        float held = p["move"]!.Time;

        p.Enabled = false;
        // A value the clip never writes, so a single sample while disabled would show as a changed
        // X.
        o.Transform.LocalPosition = new Vec3(5, 0, 0);
        engine.Step(20);
        // An explicit Sample must do nothing either while the player is disabled.
        p.Sample();
        Assert.Equal(held, p["move"]!.Time);
        Assert.Equal(5f, o.Transform.LocalPosition.X);
        // Disabling pauses and does not stop, so the clip counts as playing and goes on from the
        // held time: 6 more frames add 0.1 s.
        Assert.True(p.IsPlaying);

        p.Enabled = true;
        engine.Step(6);
        Assert.Equal(held + 0.1f, p["move"]!.Time, 3);
    }

    [Fact]
    public void Hide_then_show_restarts_the_default_clip_from_zero()
    {
        var o = World.CreateObject("mover");
        var p = MakePlayer(o, Move(WrapMode.ClampForever));
        // Half a second past the end, so the time has to go back to zero for the check below to
        // pass.
        engine.Step(90);
        Assert.True(p.IsPlaying);

        o.SetActive(false);
        engine.Step(3);
        o.SetActive(true);
        // Read before any step, so the restart must happen inside SetActive itself.
        Assert.True(p.IsPlaying);
        Assert.Equal(0f, p["move"]!.Time);
        engine.Step(6);
        Assert.Equal(0.1f, o.Transform.LocalPosition.X, 2);
    }

    [Fact]
    public void Activation_leaves_a_clip_started_while_hidden_playing_instead_of_the_default()
    {
        var o = World.CreateObject("mover");
        var p = MakePlayer(o, Move(WrapMode.Loop));
        p.AddClip(Move(WrapMode.Loop, "other"));
        o.SetActive(false);
        // Played while the object is hidden; activation must see that a clip is already chosen and
        // not start the default over it.
        p.Play("other");
        o.SetActive(true);

        Assert.True(p["other"]!.IsPlaying);
        Assert.False(p["move"]!.IsPlaying);
    }

    [Fact]
    public void Without_PlayAutomatically_nothing_plays_on_activation()
    {
        var o = World.CreateObject("mover");
        var p = MakePlayer(o, Move(WrapMode.Loop), auto: false);
        engine.Step(10);
        Assert.False(p.IsPlaying);
        Assert.Equal(0f, o.Transform.LocalPosition.X);
    }

    [Fact]
    public void A_written_time_applies_at_the_next_sample_and_skips_the_events_it_jumps_over()
    {
        var o = World.CreateObject("mover");
        var listener = o.AddComponent<Listener>();
        var clip = Move(WrapMode.Once);
        clip.AddEvent(0.5f, "Mark");
        var p = MakePlayer(o, clip);
        engine.Step(1);
        float before = o.Transform.LocalPosition.X;

        // Jumps from the first frame to 0.75, past the event at 0.5. Setting the time moves the
        // event position along with it, so Mark must not be sent late by Sample or by the steps
        // after it.
        p["move"]!.NormalizedTime = 0.75f;
        Assert.Equal(before, o.Transform.LocalPosition.X);
        p.Sample();
        Assert.Equal(0.75f, o.Transform.LocalPosition.X, 4);
        engine.Step(3);
        Assert.Empty(listener.Heard);
    }

    [Fact]
    public void Speed_zero_holds_the_written_time_across_frames()
    {
        var o = World.CreateObject("mover");
        var p = MakePlayer(o, Move(WrapMode.Once));
        engine.Step(1);
        var s = p["move"]!;
        // At speed 0 the clip still plays and samples each frame but adds no time, so code can set
        // the time itself and use the clip as a pose.
        s.Speed = 0f;
        s.Time = 0.25f;
        engine.Step(30);

        Assert.Equal(0.25f, s.Time);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.25f, o.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void Clips_run_on_scaled_time()
    {
        var o = World.CreateObject("mover");
        var p = MakePlayer(o, Move(WrapMode.Loop));
        // A scale of 0 freezes the clip. At a scale of 2, six frames are 0.1 s of real time and
        // 0.2 s of clip time.
        Time.Scale = 0f;
        engine.Step(10);
        Assert.Equal(0f, p["move"]!.Time);
        Time.Scale = 2f;
        engine.Step(6);
        Assert.Equal(0.2f, p["move"]!.Time, 3);
    }

    [Fact]
    public void Curves_drive_child_fields_properties_vector_parts_and_colours()
    {
        var root = World.CreateObject("root");
        var a = root.CreateChild("a");
        var b = a.CreateChild("b");
        var glow = b.AddComponent<Glow>();
        var clip = new Clip("fx", 1f, WrapMode.ClampForever);
        // The path names children from the player's object downwards, and the member may end in
        // one part of a vector or colour.
        clip.SetCurve<Glow>("a/b", "Intensity", Curve.Linear(0f, 0f, 1f, 4f));
        clip.SetCurve<Glow>("a/b", "Tint.A", Curve.Linear(0f, 1f, 1f, 0f));
        clip.SetCurve<Glow>("a/b", "offset.Y", Curve.Constant(0f, 1f, 3f));
        clip.SetCurve<Transform>("a", "LocalScale.Y", Curve.Constant(0f, 1f, 2f));
        // Neither this child nor the member on the next line exists. Such curves must be skipped
        // while the others go on working.
        clip.SetCurve<Transform>("a/missing", "LocalScale.Y", Curve.Constant(0f, 1f, 9f));
        clip.SetCurve<Glow>("a/b", "NoSuchMember", Curve.Constant(0f, 1f, 9f));
        var p = MakePlayer(root, clip);
        engine.Step(90);

        Assert.True(p.IsPlaying);
        Assert.Equal(4f, glow.Intensity, 3);
        Assert.Equal(0f, glow.Tint.A, 3);
        // Only alpha has a curve, so writing it must keep the other channels of the colour.
        Assert.Equal(1f, glow.Tint.R);
        Assert.Equal(3f, glow.Offset.Y);
        Assert.Equal(new Vec3(1, 2, 1), a.Transform.LocalScale);
        // Reported once, although the clip was sampled for 90 frames.
        Assert.Single(Log.Lines, l => l.Contains("NoSuchMember"));
    }

    [Fact]
    public void Euler_curves_keep_the_angles_they_wrote_past_ninety_degrees()
    {
        var o = World.CreateObject("spinner");
        var clip = new Clip("spin", 1f, WrapMode.ClampForever);
        clip.SetCurve<Transform>("", "LocalEulerAngles.X", Curve.Linear(0f, 0f, 1f, 170f));
        // Two curves write parts of the same angles. Past ninety degrees, angles read back from
        // the rotation can be a different set for the same turn, so changing one part of that set
        // would bend the result; the player has to start from the angles it wrote.
        clip.SetCurve<Transform>("", "LocalEulerAngles.Y", Curve.Constant(0f, 1f, 30f));
        MakePlayer(o, clip);
        engine.Step(70);

        // Every frame past ninety degrees, on and after the end of the clip.
        for (int i = 0; i < 4; i++)
        {
            engine.Step(1);
            var expected = Quat.Euler(170f, 30f, 0f);
            // A quaternion and its negative are the same rotation, so the absolute dot product is
            // compared and a value near 1 means equal.
            Assert.True(MathF.Abs(Quat.Dot(expected, o.Transform.LocalRotation)) > 0.9999f, $"frame {i}: {o.Transform.LocalEulerAngles}");
        }
    }

    [Fact]
    public void Instantiate_shares_the_clip_and_the_copy_plays_on_its_own()
    {
        var template = Templates.Create("mover");
        var clip = Move(WrapMode.Loop);
        MakePlayer(template, clip);

        // The copies start 30 frames apart: the first has run 36 frames (0.6 s) at the end and the
        // second 6 (0.1 s). The clip is one shared object, while the time belongs to each player.
        var first = World.Instantiate(template);
        engine.Step(30);
        var second = World.Instantiate(template);
        engine.Step(6);

        var p1 = first.GetComponent<ClipPlayer>()!;
        var p2 = second.GetComponent<ClipPlayer>()!;
        Assert.Same(clip, p2.DefaultClip);
        Assert.Same(clip, p2.Clips[0]);
        Assert.Equal(0.6f, p1["move"]!.Time, 2);
        Assert.Equal(0.1f, p2["move"]!.Time, 2);
        Assert.Equal(0.1f, second.Transform.LocalPosition.X, 2);
    }

    [Fact]
    public void PlayQueued_starts_after_the_current_clip_completes()
    {
        var o = World.CreateObject("mover");
        var p = MakePlayer(o, Move(WrapMode.Once));
        var next = new Clip("next", 1f, WrapMode.Once);
        next.SetCurve<Transform>("", "LocalPosition.Y", Curve.Linear(0f, 0f, 1f, 1f));
        p.AddClip(next);
        engine.Step(1);
        p.PlayQueued("next");
        engine.Step(29);
        // Only 30 of the clip's 60 frames have run, so the queued clip has to wait.
        Assert.False(p["next"]!.IsPlaying);
        engine.Step(36);
        Assert.True(p["next"]!.IsPlaying);
        // The queued clip drives only Y, so X keeps the first clip's end value.
        Assert.Equal(1f, o.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void Steady_state_stepping_allocates_nothing()
    {
        var o = World.CreateObject("mover");
        var counter = o.AddComponent<MarkCounter>();
        var clip = Move(WrapMode.Loop);
        clip.SetCurve<Transform>("", "LocalEulerAngles.Y", Curve.Linear(0f, 0f, 1f, 90f));
        clip.AddEvent(0.5f, "Mark");
        MakePlayer(o, clip);
        // Two seconds of warm-up, so that one-time set-up is done before measuring starts.
        // Stepping the clip system directly keeps the rest of the engine out of the count.
        for (int i = 0; i < 120; i++) engine.Ctx.Clips.Step(Frame);

        // A single attempt, because each run of 600 frames adds ten marks and repeats would change
        // the total checked below.
        long allocated = Allocations.Least(() => { for (int i = 0; i < 600; i++) engine.Ctx.Clips.Step(Frame); }, attempts: 1);
        Assert.Equal(0, allocated);
        // One mark a second at 0.5: two from the warm-up and ten from the measured run, which
        // shows that events fired while nothing was allocated.
        Assert.Equal(12, counter.Marks);
    }
}
