/*
 * Tests sequences (iterators the engine resumes frame by frame) and delayed calls made by method
 * name. Runner holds the iterators and writes each step to its Log, often with the frame number,
 * so a test starts one, steps the engine and compares the log. Starting a sequence runs it up to
 * its first yield inside the call, which is why several tests clear the log before they step. The
 * fixture makes a new engine and Runner for each test.
 */
using System.Collections;

namespace Engine.Tests.Scene;

public class Runner : Behaviour
{
    public readonly List<string> Log = new();
    public IEnumerator NextFrame() { Log.Add($"start {Time.FrameCount}"); yield return null; Log.Add($"resumed {Time.FrameCount}"); }
    public IEnumerator Half() { yield return Wait.Seconds(0.5f); Log.Add($"half {Time.FrameCount}"); }
    public IEnumerator RealHalf() { yield return Wait.RealSeconds(0.5f); Log.Add($"realhalf {Time.FrameCount}"); }
    public IEnumerator EndFrame() { yield return Wait.EndOfFrame; Log.Add("eof"); }
    public IEnumerator Forever(string tag) { while (true) { Log.Add(tag); yield return null; } }
    public IEnumerator Outer() { Log.Add("outer start"); yield return StartSequence(Inner()); Log.Add($"outer end {Time.FrameCount}"); }
    public IEnumerator Inner() { yield return null; yield return null; Log.Add($"inner end {Time.FrameCount}"); }
    /// <summary>
    /// Hiding the host does not cut the running step short: the code goes on to its next yield, and
    /// only there does the sequence stop.
    /// </summary>
    public IEnumerator HideSelf() { Log.Add("step1"); SceneObject.SetActive(false); Log.Add("still running"); yield return null; Log.Add("never"); }
    /// <summary>
    /// The finally block stands for clean-up a routine owes. For an iterator left at a yield it
    /// runs only when the iterator is disposed, so "cleaned" in the log shows that stopping did so.
    /// </summary>
    public IEnumerator Guarded(bool hideInStep)
    {
        try
        {
            Log.Add("guarded");
            yield return null;
            if (hideInStep) SceneObject.SetActive(false);
            Log.Add("past the hide");
            yield return Wait.Seconds(10f);
            Log.Add("never");
        }
        finally { Log.Add("cleaned"); }
    }
    /// <summary>
    /// Adds an entry in every frame while the behaviour gets its callbacks, so tests that compare
    /// whole logs either filter "after" out or expect it.
    /// </summary>
    protected internal override void OnAfterFrame() => Log.Add("after");
    private void Fire() => Log.Add($"fire {Time.FrameCount}");
}

public class SequenceTests : IDisposable
{
    private readonly TestEngine e = new();
    private readonly Runner r;
    public SequenceTests() { r = World.CreateObject("R").AddComponent<Runner>(); }
    public void Dispose() => e.Dispose();

    [Fact]
    public void NextFrameYieldNeverResumesInTheSameFrame()
    {
        e.Step();
        r.StartSequence(r.NextFrame());
        // The first step has already run inside StartSequence, still in frame 1; the yield then
        // holds the rest back until frame 2.
        Assert.Equal(new[] { "start 1" }, r.Log.Where(s => s != "after"));
        e.Step();
        Assert.Contains("resumed 2", r.Log);
    }

    [Fact]
    public void SecondsResumeOnFrame30AndFreezeAtScaleZeroRealSecondsDoNot()
    {
        r.StartSequence(r.Half());
        r.StartSequence(r.RealHalf());
        // Frames are 1/60 s, so 0.5 s is 30 of them: nothing may resume in the first 29.
        e.Step(29);
        Assert.DoesNotContain(r.Log, s => s.StartsWith("half") || s.StartsWith("realhalf"));
        e.Step();
        Assert.Contains("half 30", r.Log);
        Assert.Contains("realhalf 30", r.Log);

        r.Log.Clear();
        Time.Scale = 0f;
        r.StartSequence(r.Half());
        r.StartSequence(r.RealHalf());
        // 120 frames are 2 s of real time, ample for the real wait, while game time stands still
        // at scale 0.
        e.Step(120);
        Assert.DoesNotContain(r.Log, s => s.StartsWith("half"));
        Assert.Contains(r.Log, s => s.StartsWith("realhalf"));
    }

    [Fact]
    public void EndOfFrameRunsAfterAfterFrame()
    {
        e.Step();
        r.Log.Clear();
        r.StartSequence(r.EndFrame());
        e.Step();
        Assert.Equal(new[] { "after", "eof" }, r.Log);
    }

    [Fact]
    public void StopByNameStopsOnlyThatName()
    {
        r.StartSequence(r.Forever("a"), "A");
        r.StartSequence(r.Forever("b"), "B");
        // This overload looks the iterator method up by its name and passes "c" as its argument;
        // the sequence is then known as "Forever".
        r.StartSequence("Forever", "c");
        r.StopSequence("A");
        r.StopSequence("Forever");
        // Drops the entries written by the first steps during the starts, leaving only what the
        // two frames add.
        r.Log.Clear();
        e.Step(2);
        Assert.Equal(new[] { "b", "after", "b", "after" }, r.Log);
    }

    [Fact]
    public void DefaultNameIsTheIteratorMethod()
    {
        r.StartSequence(r.Forever("x"));
        r.StopSequence("Forever");
        r.Log.Clear();
        e.Step();
        Assert.DoesNotContain("x", r.Log);
    }

    [Fact]
    public void DeactivatingTheHostStopsAfterTheCurrentStepDisablingDoesNot()
    {
        r.StartSequence(r.HideSelf());
        Assert.Equal(new[] { "step1", "still running" }, r.Log);
        // Showing the host again must not revive the sequence that hiding it stopped.
        r.SceneObject.SetActive(true);
        e.Step(3);
        Assert.DoesNotContain("never", r.Log);

        r.Log.Clear();
        var s = r.StartSequence(r.Forever("f"));
        r.Enabled = false;
        e.Step(2);
        Assert.True(s.IsRunning);
        // One entry comes from the start and one from each of two frames: disabling the behaviour,
        // unlike hiding its object, leaves the sequence running.
        Assert.Equal(3, r.Log.Count(x => x == "f"));
    }

    [Fact]
    public void StartingOnAnInactiveHostLogsAndReturnsAStoppedHandle()
    {
        r.SceneObject.SetActive(false);
        var s = r.StartSequence(r.Forever("z"));
        Assert.False(s.IsRunning);
        Assert.Empty(r.Log);
        Assert.Contains(Engine.Log.Lines, l => l.StartsWith("ERROR") && l.Contains("not active"));
    }

    [Fact]
    public void NestingResumesTheOuterSequence()
    {
        e.Step();
        r.StartSequence(r.Outer());
        e.Step(3);
        var l = r.Log.Where(s => s != "after").ToList();
        // Started in frame 1, Inner passes its two yields in frames 2 and 3 and ends in 3. Outer
        // is resumed in the frame after that, so it ends in 4.
        Assert.Equal("outer start", l[0]);
        Assert.Equal("inner end 3", l[1]);
        Assert.Equal("outer end 4", l[2]);
    }

    [Fact]
    public void CallLaterFiresOnceAtFiveSecondsAlsoOnAnInactiveObject()
    {
        r.CallLater("Fire", 5f);
        r.SceneObject.SetActive(false);
        // 5 s is 300 frames. The call must not come within 299, and the two further steps leave
        // one frame of room for rounding in the summed time.
        e.Step(299);
        Assert.DoesNotContain(r.Log, s => s.StartsWith("fire"));
        e.Step(2);
        Assert.Single(r.Log, s => s.StartsWith("fire"));
        e.Step(400);
        Assert.Single(r.Log, s => s.StartsWith("fire"));
    }

    [Fact]
    public void CancelOrDestroyStopsDelayedCallsDuplicatesBothFire()
    {
        r.CallLater("Fire", 0.1f);
        r.CallLater("Fire", 0.1f);
        // 0.1 s is 6 frames, so 10 are enough for both calls. The second request neither replaces
        // nor merges with the first.
        e.Step(10);
        Assert.Equal(2, r.Log.Count(s => s.StartsWith("fire")));

        r.Log.Clear();
        r.CallLater("Fire", 0.1f);
        Assert.True(r.IsCallPending("Fire"));
        r.CancelCall("Fire");
        Assert.False(r.IsCallPending("Fire"));
        var other = World.CreateObject("O").AddComponent<Runner>();
        other.CallLater("Fire", 0.1f);
        World.Destroy(other.SceneObject);
        e.Step(10);
        Assert.DoesNotContain(r.Log, s => s.StartsWith("fire"));
        Assert.DoesNotContain(other.Log, s => s.StartsWith("fire"));
    }

    [Fact]
    public void DelayZeroFiresInTheNextFramesDelayedCallPhase()
    {
        e.Step();
        r.CallLater("Fire", 0f);
        e.Step();
        Assert.Contains("fire 2", r.Log);
    }

    /// <summary>However a sequence is stopped half way, its clean-up runs exactly once: a flag it set is not left behind.</summary>
    [Theory]
    [InlineData("stop by name")]
    [InlineData("stop the handle")]
    [InlineData("stop all")]
    [InlineData("host hidden")]
    [InlineData("host destroyed")]
    [InlineData("hidden from its own step")]
    public void AStoppedSequenceRunsItsCleanUpOnce(string how)
    {
        // The start leaves the routine at its first yield, inside the try block, so each way of
        // stopping meets a clean-up that is still due.
        var s = r.StartSequence(r.Guarded(how == "hidden from its own step"), "G");
        switch (how)
        {
            case "stop by name": r.StopSequence("G"); break;
            case "stop the handle": s.Stop(); break;
            case "stop all": r.StopAllSequences(); break;
            case "host hidden": r.SceneObject.SetActive(false); break;
            case "host destroyed": World.Destroy(r.SceneObject); break;
        }
        // In the case without a switch branch, the first of these frames resumes the routine,
        // which hides its host and runs on to the ten-second wait, where it is stopped.
        e.Step(3);
        Assert.False(s.IsRunning);
        Assert.True(s.EndedHalfWay);
        Assert.Single(r.Log, x => x == "cleaned");
        Assert.DoesNotContain("never", r.Log);
        if (how == "hidden from its own step") Assert.Contains("past the hide", r.Log);
    }

    [Fact]
    public void ARoutineThatReachesItsEndDidNotEndHalfWayOneWhoseStepThrowsDid()
    {
        // Throws fails on purpose in its second step, and with this off the exception does not
        // fail the test.
        e.Host.FailOnCallbackException = false;
        Sequence? seen = null;
        var done = r.StartSequence(r.NextFrame());
        var broken = r.StartSequence(Throws());
        // The routine read Current during its first step, before StartSequence had returned, and
        // already saw its own handle. Once the step is over, Current is null again.
        Assert.Same(broken, seen);
        Assert.Null(e.Ctx.Sequences.Current);
        e.Step(2);
        Assert.False(done.IsRunning || done.EndedHalfWay);
        Assert.True(broken.EndedHalfWay);

        IEnumerator Throws()
        {
            seen = e.Ctx.Sequences.Current;
            yield return null;
            throw new InvalidOperationException("broken");
        }
    }
}
