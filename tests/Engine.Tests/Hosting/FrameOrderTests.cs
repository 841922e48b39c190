using System.Collections;

namespace Engine.Tests.Hosting;

/// <summary>
/// The order of one engine frame, written out as a journal of what runs before what. Each entry names the work
/// and the phase it ran in; moving a phase of the frame shows here first, as a decision to make on purpose.
/// </summary>
public sealed class FrameOrderTests : IDisposable
{
    private static readonly List<string> Journal = new();

    private static void Note(string what) => Journal.Add(what + " @" + PhaseName(EngineContext.Current.Phase));

    private static string PhaseName(int phase) =>
        typeof(EnginePhase).GetFields().Single(f => (int)f.GetValue(null)! == phase).Name;

    /// <summary>Notes each of the host's calls into the platform.</summary>
    private sealed class RecordingPlatform : IHostPlatform
    {
        public void PollEvents(EngineContext ctx) => Note("window events");
        public void PollInput(EngineContext ctx) => Note("input");
        public void Render(EngineContext ctx) => Note("draw");
        public void Present(EngineContext ctx) => Note("present");
    }

    /// <summary>Notes every callback a behaviour gets, and runs one sequence per yield point.</summary>
    private sealed class Recorder : Behaviour
    {
        protected internal override void OnFirstFrame()
        {
            Note("first frame");
            StartSequence(EachFrame());
            StartSequence(AfterEachPhysicsStep());
            StartSequence(AtEachEndOfFrame());
            Tweens.Value(SceneObject, 0f, 1f, 100f, nameof(OnTween));
        }

        protected internal override void OnPhysicsStep() => Note("physics step");
        protected internal override void OnFrame() => Note("frame");
        protected internal override void OnAfterFrame() => Note("after frame");
        protected internal override void OnGui() => Note("gui");
        protected internal override void OnDestroyed() => Note("destroyed");

        private void OnTween(float value) => Note("tween");
        private void OnDelayedCall() => Note("delayed call");

        private static IEnumerator EachFrame()
        {
            while (true)
            {
                yield return null;
                Note("sequence");
            }
        }

        private static IEnumerator AfterEachPhysicsStep()
        {
            while (true)
            {
                yield return Wait.PhysicsStep;
                Note("sequence after physics step");
            }
        }

        private static IEnumerator AtEachEndOfFrame()
        {
            while (true)
            {
                yield return Wait.EndOfFrame;
                Note("sequence at end of frame");
            }
        }
    }

    /// <summary>A behaviour made and destroyed within one frame: it starts, then goes at the destroy phase.</summary>
    private sealed class ShortLived : Behaviour
    {
        protected internal override void OnFirstFrame() => Note("first frame");
        protected internal override void OnDestroyed() => Note("destroyed");
    }

    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "torvan-frame-order-" + Guid.NewGuid().ToString("N"));
    private readonly ManualClock clock = new();
    private readonly EngineHost host;

    public FrameOrderTests()
    {
        var settings = new EngineSettings { ["Headless"] = "true", ["DataDir"] = dataDir };
        host = new EngineHost(new EngineContext(settings, clock), new RecordingPlatform());
        // One physics step in every frame, so each frame's journal holds exactly one.
        host.Context.TimeState.PhysicsStep = 1f / 60f;
        Scenes.Register("frame_order_scene", _ => Note("scene built"));
    }

    public void Dispose()
    {
        host.Dispose();
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
    }

    private List<string> RunOneFrame(Action? before = null)
    {
        before?.Invoke();
        Journal.Clear();
        clock.Advance(1f / 60f);
        host.RunFrame();
        Assert.Empty(host.FrameExceptions);
        return Journal.ToList();
    }

    [Fact]
    public void ASteadyFrameRunsItsPhasesInTheirFixedOrder()
    {
        Recorder recorder = null!;
        RunOneFrame(() => recorder = World.CreateObject("Recorder").AddComponent<Recorder>());
        RunOneFrame();

        var journal = RunOneFrame(() =>
        {
            host.Context.Services.Notify("test notice", () => Note("platform result"));
            recorder.CallLater("OnDelayedCall", 0f);
            World.Destroy(World.CreateObject("Short-lived").AddComponent<ShortLived>().SceneObject);
        });

        Assert.Equal(new[]
        {
            "window events @Platform",
            "input @Input",
            "platform result @Results",
            "first frame @Physics", // a new behaviour starts before the physics step
            "physics step @Physics",
            "sequence after physics step @Physics",
            "frame @Frame",
            "delayed call @DelayedCalls",
            "sequence @Sequences",
            "tween @Animation",
            "after frame @AfterFrame",
            "gui @AfterFrame", // the immediate-mode pass follows the canvases' layout
            "destroyed @Destroy",
            "draw @Render",
            "sequence at end of frame @EndOfFrame",
            "present @Present",
        }, journal);
    }

    [Fact]
    public void AFrameThatLoadsASceneBuildsItBeforeThePhysicsStepAndDrawsNothing()
    {
        var journal = RunOneFrame(() => Scenes.Load("frame_order_scene"));
        Assert.Equal(new[] { "window events @Platform", "input @Input", "scene built @Loads", "present @Present" }, journal);
    }
}
