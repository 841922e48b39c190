using System.Globalization;

namespace Torvan.Content;

/// <summary>
/// The scripted car's plan on top of the race AI: a pit stop on its box lap (the pit lane's branch mask and a speed
/// limit) and, on lap 2, an excursion off the road on the long south straight, turned round and driven back along the
/// run-off until the respawner puts it back on the track.
/// </summary>
public sealed class CheckDriver : Behaviour
{
    public enum Excursion { Waiting, Off, Turn, Back, Done }

    /// <summary>Circuit distance of the pit fork (the end of S_N1) from the finish line.</summary>
    public float forkPosition = 899.91f;
    /// <summary>Circuit distance 60 m into the south straight.</summary>
    public float excursionPosition = 369.96f;
    public int excursionLap = 2;
    public float excursionTimeout = 25f;
    public int number = 4;

    private VehicleTrackData? track;
    private VehicleRaceData? race;
    private VehiclePhysics? physics;
    private ScriptInputs? script;
    private bool inPit;
    private bool pitDone;
    private bool reachedPit;
    private Excursion excursion;
    private float phaseTime;
    private float excursionTime;
    private float awaySide = 1f;

    public Excursion Phase => excursion;
    public bool InPit => inPit;

    protected override void OnCreate()
    {
        track = GetComponent<VehicleTrackData>();
        race = GetComponent<VehicleRaceData>();
        physics = GetComponent<VehiclePhysics>();
        script = GetComponent<ScriptInputs>();
        if (script is not null) script.Enabled = false;
    }

    private int BoxLap => race is null ? 1 : System.Math.Max(1, race.BoxLap);

    protected override void OnFrame()
    {
        if (track is null || race is null || !track.IsOnTrack || race.RaceEnded) return;
        float dt = Time.Delta;
        PitStop();
        Excursions(dt);
    }

    private void PitStop()
    {
        float pos = track!.TrackPosition;
        if (!inPit && !pitDone && race!.Lap == BoxLap && pos >= forkPosition - 150f && pos < forkPosition)
        {
            inPit = true;
            track.branchesMask = 2;
            if (physics is not null) physics.limitSpeed = 50f;
            Log.Info("Race: car " + number + " pit lane on lap " + race.Lap.ToString(CultureInfo.InvariantCulture));
        }
        else if (inPit)
        {
            var branch = track.TrackBranch;
            if (branch is not null && branch.mask == 2) reachedPit = true;
            bool back = reachedPit && branch is not null && (branch.mask & 1) != 0;
            if (!back && race!.Lap <= BoxLap) return;
            inPit = false;
            pitDone = true;
            track.branchesMask = 1;
            if (physics is not null) physics.limitSpeed = -1f;
            Log.Info("Race: car " + number + " pit exit");
        }
    }

    private void Excursions(float dt)
    {
        if (script is null || physics is null) return;
        float pos = track!.TrackPosition;
        switch (excursion)
        {
            case Excursion.Waiting:
                if (race!.Lap == excursionLap && pos >= excursionPosition && pos < excursionPosition + 50f) Begin(Excursion.Off);
                return;
            case Excursion.Done:
                return;
        }
        phaseTime += dt;
        excursionTime += dt;
        if (excursionTime > excursionTimeout)
        {
            Log.Info("Race: car " + number + " excursion timed out");
            End();
            return;
        }
        var body = Transform;
        Vec3 forward = body.Rotation * Vec3.Forward;
        Vec3 right = body.Rotation * Vec3.Right;
        switch (excursion)
        {
            case Excursion.Off:
                // East is the outside of the south straight.
                awaySide = Vec3.Dot(right, Vec3.Right) >= 0f ? 1f : -1f;
                script.Steering = 0.6f * awaySide;
                script.Throttle = 0.4f;
                if (MathF.Abs(track.Trasversal) > 1.5f || phaseTime > 3f) Begin(Excursion.Turn);
                break;
            case Excursion.Turn:
                // Full lock back towards the road: the run-off is too narrow for the turn at racing speed.
                script.Steering = -awaySide;
                script.Throttle = 0.5f;
                if (RacingManager.Instance?.track is { } circuit && circuit.EvaluateAt(track.TrackBranch, pos, 0f, track.branchesMask, out _, out var tangent) is not null
                    && Vec3.Dot(forward, tangent) < -0.85f) Begin(Excursion.Back);
                break;
            case Excursion.Back:
                script.Throttle = 0.5f;
                var tracks = RacingManager.Instance?.track;
                float side = track.Trasversal >= 0f ? 1.5f : -1.5f;
                if (tracks is not null && tracks.EvaluateAt(track.TrackBranch, pos - 25f, side, track.branchesMask, out var target, out _) is not null)
                    script.Steering = SteerTowards(body.Position, forward, target);
                break;
        }
    }

    private static float SteerTowards(Vec3 position, Vec3 forward, Vec3 target)
    {
        var f = new Vec3(forward.X, 0f, forward.Z);
        var to = new Vec3(target.X - position.X, 0f, target.Z - position.Z);
        if (f.SqrMagnitude < 1e-8f || to.SqrMagnitude < 1e-8f) return 0f;
        float angle = Vec3.Angle(f, to);
        if (Vec3.Cross(f, to).Y < 0f) angle = -angle;
        return MathX.Clamp(angle / 30f, -1f, 1f);
    }

    private void Begin(Excursion phase)
    {
        if (excursion == Excursion.Waiting)
        {
            excursionTime = 0f;
            script!.Enabled = true;
            physics?.RefreshInputs();
        }
        excursion = phase;
        phaseTime = 0f;
    }

    /// <summary>The respawner takes the car back: the script lets go and the AI drives on.</summary>
    private void StartRespawn()
    {
        if (excursion is Excursion.Off or Excursion.Turn or Excursion.Back) End();
    }

    private void End()
    {
        excursion = Excursion.Done;
        if (script is not null)
        {
            script.Throttle = 0f;
            script.Steering = 0f;
            script.Enabled = false;
        }
    }
}
