using Ravix.UI;

namespace Torvan;

/// <summary>
/// Puts a car that has fallen behind its furthest point on the circuit back onto the track, behind a fade when the
/// legacy UI manager is there to run one. The key R respawns at once.
/// </summary>
[RunOrder(RaceOrder.Respawn)]
public class VehicleRespawner : Behaviour
{
    public float maxDeltaTrackPos = 15f;
    public float fadeOutTime = 1f;
    public float fadeInTime = 1f;
    [NotContent] public VehiclePhysics? vehiclePhysics;
    [NotContent] public VehicleTrackData? trackData;
    [NotContent] public float prevTrackPos;
    [NotContent] public float maxTrackPos;
    [NotContent] public bool inRespawn;
    private Action? fadeCompleted;
    private Body? body;

    public bool InRespawn => inRespawn;

    protected override void OnCreate()
    {
        vehiclePhysics = GetComponent<VehiclePhysics>();
        trackData = GetComponent<VehicleTrackData>();
        body = GetComponent<Body>();
        fadeCompleted = OnFadeCompleted;
    }

    protected override void OnActivated()
    {
        if (trackData is null) return;
        maxTrackPos = prevTrackPos = trackData.TrackPosition;
    }

    /// <summary>Starts afresh from the car's current place (after the level's set-up, or after a respawn).</summary>
    private void OnPostInit() => OnActivated();

    protected override void OnAfterFrame()
    {
        if (inRespawn || trackData is null || !trackData.IsOnTrack) return;
        if (Watch(trackData.TrackPosition) || Input.KeyDown(Key.R)) SceneObject.Send("StartRespawn", ReceiverRule.Optional);
    }

    /// <summary>
    /// Follows the car's circuit position; true when it lies <see cref="maxDeltaTrackPos"/> or more behind the furthest
    /// one reached. A jump of most of a lap is the lap line, which moves the furthest point instead.
    /// </summary>
    public bool Watch(float position)
    {
        maxTrackPos = MathF.Max(maxTrackPos, position);
        float delta = MathF.Abs(position - prevTrackPos);
        prevTrackPos = position;
        float length = RacingManager.Instance?.track?.Length ?? 0f;
        if (length > 0f && delta >= 0.9f * length)
        {
            maxTrackPos = position;
            return false;
        }
        return maxTrackPos - position >= maxDeltaTrackPos;
    }

    /// <summary>Starts the respawn: behind a fade-out when a legacy UI manager runs one, else placed at once.</summary>
    public void StartRespawn()
    {
        if (inRespawn) return;
        inRespawn = true;
        var ui = UIManager_OLD.Instance;
        if (ui is not null) ui.StartFadeOut(fadeOutTime, fadeCompleted);
        // A manager that runs no fade (none set up) would never call back: the car is placed at once.
        if (ui is null || !ui.IsFading) OnFadeCompleted();
    }

    /// <summary>
    /// Places the car on the track at its furthest point, a quarter of the way to the right edge, facing along the road,
    /// and lets it roll off at 80 km/h.
    /// </summary>
    public void OnFadeCompleted()
    {
        if (!inRespawn) return;
        var track = RacingManager.Instance?.track;
        if (vehiclePhysics is not null && body is not null && track is not null && trackData is not null)
        {
            var token = track.EvaluateAt(trackData.TrackBranch, maxTrackPos, 0.25f, trackData.branchesMask, out var pos, out var tang);
            if (token is not null && tang.SqrMagnitude > 0f)
            {
                Vec3 place = Physics.Raycast(pos + Vec3.Up * 500f, Vec3.Down, 1000f, Layers.DefaultRaycastMask, out var hit)
                    ? hit.Point + Vec3.Up
                    : pos + Vec3.Up;
                body.Position = place;
                body.Rotation = Quat.LookRotation(tang.Normalized, Vec3.Up);
                body.Velocity = Vec3.Zero;
                body.AngularVelocity = Vec3.Zero;
                Transform.Position = place;
                Transform.Rotation = body.Rotation;
                vehiclePhysics.ResetGroundCounter();
                vehiclePhysics.DynamicStart = 80f;
            }
        }
        EndRespawn();
    }

    public void EndRespawn()
    {
        UIManager_OLD.Instance?.StartFadeIn(fadeInTime, null);
        inRespawn = false;
        if (trackData is not null)
        {
            trackData.ForceUpdate();
            maxTrackPos = prevTrackPos = trackData.TrackPosition;
        }
    }
}
