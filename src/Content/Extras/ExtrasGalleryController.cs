/*
 * Plays the gallery once ExtrasGalleryScene.Build has filled in its fields. The first frame starts
 * the texture scrolling and the sounds; after that OnFrame moves the camera, sets the morph and
 * reads the keys, the physics step watches the box settle, the after-frame pass samples the
 * conveyor, and the GUI pass logs the sky and draws the key line. Camera, morph and timed log
 * lines run on MasterTime, while the keys are read in OnFrame whatever that clock does. Log lines
 * for a CI run are held back by flags or counters so that they appear once. A field left null just
 * skips the step that uses it.
 */
using System.Globalization;
using System.Text;
using Ravix.Core;
using Ravix.Extras;
using Ravix.ImageEffects;

namespace Torvan.Content;

/// <summary>
/// Drives the extras gallery: circles the camera round the floating box, runs the morph schedule, reads the keys
/// (D, B, M, N, P), draws the key line, and writes the check lines a CI run looks for.
/// </summary>
public sealed class ExtrasGalleryController : Behaviour
{
    public const float CameraRadius = 16f, CameraHeight = 4f, CameraDegreesPerSecond = 12f;
    public const float SettleSpeed = 0.02f, SettleSeconds = 1f;
    private static readonly float[] MorphSteps = { 0f, 0.5f, 1f, 1.7f };
    private const float PingPongSeconds = 6f;

    [NotContent] public Transform? cameraObject;
    [NotContent] public Buoyancy? box;
    [NotContent] public MeshMorpher? morpher;
    [NotContent] public CameraSky? sky;
    [NotContent] public FpsCounter? fps;
    [NotContent] public Material? conveyor, sea;
    [NotContent] public TexShiftManager? texShift;
    [NotContent] public SoundSource? music, bell;
    [NotContent] public ExtrasProbes? probes;

    [NotContent] public DepthOfField? depthOfField;
    [NotContent] public MotionBlur? motionBlur;
    [NotContent] public bool depthOfFieldOn, motionBlurOn;

    private static readonly Rect KeyLineRect = new(10f, 0f, 760f, 24f);
    private readonly GuiStyle keyStyle = new() { TextColor = Color.White, Alignment = TextAnchor.MiddleLeft, FontSize = 16 };
    private string keyLine = "";
    /// <summary>
    /// Last state drawn by OnGui as a bit mask from 0 to 15; -1 matches none of them, so the first
    /// GUI pass builds the text.
    /// </summary>
    private int keyLineState = -1;

    private int morphLogged = -1;
    private float settledFor;
    private bool settledLogged, skyLogged, fpsShown;
    private readonly StringBuilder conveyorOffsets = new();
    private int conveyorSamples;

    /// <summary>
    /// Falls back to the engine's game time when the scene has no TimeManager, so the schedule
    /// still runs.
    /// </summary>
    private static float MasterTime => TimeManager.Instance is { } tm ? tm.MasterSource.TotalTime : (float)Time.GameTime;

    protected override void OnFirstFrame()
    {
        if (texShift != null)
        {
            // A shift of 0.25 every half second moves the belt on by one of the four arrows in its
            // texture; SampleConveyor depends on this 0.5 s interval.
            if (conveyor != null) texShift.AddMaterial(conveyor, 0.5f, new Vec2(0.25f, 0f), false);
            if (sea != null) texShift.AddMaterial(sea, 1f, new Vec2(0.02f, 0.01f), true);
        }
        var m = SoundsManager.Instance;
        if (m != null)
        {
            if (music != null) m.PlayMusicSource(music);
            if (bell != null) m.PlaySource(bell, false);
        }
        PlaceCamera(0f);
        Log.Info("Extras gallery: ready");
    }

    protected override void OnFrame()
    {
        float t = MasterTime;
        PlaceCamera(t);
        Morph(t);
        ReadKeys();
        // Runs on the first frame at or after one second; the flag keeps later frames from forcing
        // the label visible again.
        if (!fpsShown && t >= 1f && fps != null) { fps.SetGUIVisibility(true); fpsShown = true; }
    }

    protected override void OnAfterFrame()
    {
        float t = MasterTime;
        SampleConveyor(t);
    }

    protected override void OnPhysicsStep() => WatchBox();

    private void PlaceCamera(float t)
    {
        if (cameraObject == null) return;
        // At 12 degrees a second a lap takes 30 s: t = 0 puts the camera at z = -16, and t = 7.5
        // at x = 16.
        float a = t * CameraDegreesPerSecond * MathF.PI / 180f;
        var centre = box != null ? box.Transform.Position : Vec3.Zero;
        cameraObject.Position = new Vec3(MathF.Sin(a) * CameraRadius, CameraHeight, -MathF.Cos(a) * CameraRadius);
        // The orbit is centred on the world origin and only the aim follows the box. The aim
        // height is fixed at 0.5, so bobbing in the water does not shake the view.
        cameraObject.LookAt(new Vec3(centre.X, 0.5f, centre.Z));
    }

    /// <summary>0, 0.5, 1 and 1.7 for a second each (the last clamps to 1), then a ping-pong between cube and sphere.</summary>
    public static float MorphWeight(float t)
    {
        // Whole seconds index the table, so t = 2.5 gives entry 2, a weight of 1. A negative time
        // is held at entry 0.
        if (t < MorphSteps.Length) return MorphSteps[(int)MathF.Max(0f, t)];
        // The ping-pong counts from the end of the table: t = 5.5 gives phase 0.25 and weight 0.5,
        // t = 7 gives the full sphere, and t = 10 is back at the cube.
        float phase = (t - MorphSteps.Length) % PingPongSeconds / PingPongSeconds;
        return phase < 0.5f ? phase * 2f : 2f - phase * 2f;
    }

    private void Morph(float t)
    {
        if (morpher == null || !morpher.IsReady) return;
        float w = MorphWeight(t);
        morpher.SetMorph(w);
        int step = t < MorphSteps.Length ? (int)t : MorphSteps.Length;
        // Logs once per table entry, on the first frame that lands in its second; the ping-pong
        // that follows logs nothing.
        if (step <= morphLogged || step >= MorphSteps.Length) return;
        morphLogged = step;
        float shown = MorphSteps[step];
        if (step == 0)
        {
            // At weight 0 the shown mesh should equal the source, so the largest distance between
            // matching vertices is logged instead of a radius range.
            float deviation = 0f;
            for (int i = 0; i < morpher.vertices.Length; i++)
                deviation = MathF.Max(deviation, (morpher.destVertices[i] - morpher.vertices[i]).Magnitude);
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"Morph: t={shown:0.00} deviation={deviation:0.000}"));
            return;
        }
        var (r0, r1) = morpher.RadiusRange();
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Morph: t={shown:0.00} radius={r0:0.000}..{r1:0.000}"));
    }

    // The stepped conveyor is read in the middle of each half-second step, five steps in all.
    private void SampleConveyor(float t)
    {
        if (conveyor == null || conveyorSamples >= 5) return;
        // Samples fall due at 0.25, 0.75, 1.25, 1.75 and 2.25 s, midway between shifts, so a frame
        // landing slightly late still reads the intended step.
        if (t < 0.25f + conveyorSamples * 0.5f) return;
        conveyorOffsets.Append(' ').Append(conveyor.MainTextureOffset.X.ToString("0.00", CultureInfo.InvariantCulture));
        if (++conveyorSamples == 5) Log.Info("TexShift: Conveyor offsets" + conveyorOffsets);
    }

    private void WatchBox()
    {
        if (box == null || settledLogged) return;
        var body = box.GetComponent<Body>();
        if (body == null) return;
        bool still = body.Velocity.Magnitude < SettleSpeed && body.AngularVelocity.Magnitude < SettleSpeed && box.isInWater;
        // The box must stay slow and in the water without a break; one step that fails the test
        // starts the full second again.
        settledFor = still ? settledFor + Time.PhysicsStep : 0f;
        if (settledFor < SettleSeconds) return;
        settledLogged = true;
        // Share of the box that must be under water for lift to equal weight. With world gravity
        // of -10, a mass ratio of 2 and a buoyancy gravity of 10, it would be 0.5.
        float expected = -Physics.Gravity.Y / (box.waterMassRatio * box.gravity);
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Buoyancy: settled y={box.Transform.Position.Y:0.00} submerged={box.MeanSubmersion:0.000} expected={expected:0.000}"));
    }

    private void ReadKeys()
    {
        if (Input.KeyDown(Key.D))
        {
            // The flag, not the effect, is what the key line shows, so it has to start out equal
            // to the Enabled value set in Build.
            depthOfFieldOn = !depthOfFieldOn;
            if (depthOfField != null) depthOfField.Enabled = depthOfFieldOn;
        }
        if (Input.KeyDown(Key.B))
        {
            motionBlurOn = !motionBlurOn;
            if (motionBlur != null) motionBlur.Enabled = motionBlurOn;
        }
        var m = SoundsManager.Instance;
        if (m != null && Input.KeyDown(Key.M))
        {
            m.ToggleMusicOnOff();
            // Counted after the toggle, so the log shows the result of this key press.
            var (muted, total) = m.CountMuted(music: true);
            Log.Info($"SoundsManager: {SoundsManager.MusicKey}={(m.MusicActive ? 1 : 0)}, music muted {muted} of {total}");
        }
        if (m != null && Input.KeyDown(Key.N))
        {
            m.ToggleSoundsOnOff();
            var (muted, total) = m.CountMuted(music: false);
            Log.Info($"SoundsManager: {SoundsManager.SoundsKey}={(m.SoundsActive ? 1 : 0)}, effects muted {muted} of {total}");
        }
        if (Input.KeyDown(Key.P) && TimeManager.Instance is { } tm)
        {
            // Pauses the source that MasterTime reads, not this behaviour, so a second P is still
            // seen and resumes it.
            if (tm.MasterSource.IsPaused) tm.MasterSource.Resume();
            else tm.MasterSource.Pause();
        }
    }

    // The GUI pass runs after every after-frame behaviour, so the sky has followed the camera by now.
    private void LogSky()
    {
        if (skyLogged || MasterTime < 2f || sky?.sky == null || cameraObject == null) return;
        skyLogged = true;
        var d = sky.sky.Position - cameraObject.Position;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"CameraSky: dx={d.X:0.00} dz={d.Z:0.00} y={sky.sky.Position.Y:0.00}"));
    }

    protected override void OnGui()
    {
        LogSky();
        var m = SoundsManager.Instance;
        bool musicOn = m?.MusicActive ?? true, effectsOn = m?.SoundsActive ?? true;
        // One bit per switch, so the string is rebuilt only when a switch changes. Both effects
        // off with music and sounds on gives 4 + 8 = 12; a missing SoundsManager counts as on.
        int state = (depthOfFieldOn ? 1 : 0) | (motionBlurOn ? 2 : 0) | (musicOn ? 4 : 0) | (effectsOn ? 8 : 0);
        if (state != keyLineState)
        {
            keyLineState = state;
            keyLine = $"D depth of field: {OnOff(depthOfFieldOn)}  B motion blur: {OnOff(motionBlurOn)}  M music: {OnOff(musicOn)}  N effects: {OnOff(effectsOn)}  P pause";
        }
        var rect = KeyLineRect;
        // Worked out on each pass so the line follows a resized window; 34 is the label's height
        // of 24 plus a margin of 10.
        rect.Y = EngineContext.Current.Render.ScreenHeight - 34f;
        Gui.Label(rect, keyLine, keyStyle);
    }

    private static string OnOff(bool on) => on ? "on" : "off";
}
