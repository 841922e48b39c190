/*
 * Runs the road check frame by frame once the scene has filled in its public fields. The first
 * frame prepares the scenery order and may load an environment scene; later frames look for the
 * track until it appears and only then move the car. The distance driven triggers both scenery
 * changes and status updates, and quitting logs the track's own counters.
 */
using System.Globalization;
using Ravix.Core;
using Ravix.Track;

namespace Torvan.Content;

/// <summary>
/// Drives "road_check": starts a run on "Track", moves the car along its lane at a fixed speed with the camera
/// behind it, asks for the next scenery of the stage list every few hundred metres, keeps the status line and
/// writes one summary line at quit.
/// </summary>
public sealed class RoadCheckDriver : Behaviour
{
    /// <summary>
    /// These fields must be set before the first frame, which already reads location, stageMetres
    /// and environmentScene.
    /// </summary>
    public TorvanEnvironment.Environments location;
    public float speed = 60f;
    public float stageMetres = 400f;
    public NeverendingPlayer? car;
    public Transform? cameraObject;
    public TextDrawable? status;
    /// <summary>The environment scene to load additively; empty when the scene built the track itself.</summary>
    public string environmentScene = "";

    private static readonly Vec3 CameraOffset = new(0f, 4f, -6f);
    private NeverendingTrackModified? track;
    private NeverendingTrackModified.AmbientName[] order = Array.Empty<NeverendingTrackModified.AmbientName>();
    private int nextScenery;
    private float nextChangeAt;
    private float distance;
    private float nextStatusAt;
    private bool started;

    protected override void OnFirstFrame()
    {
        order = TrackContent.StageOrder(location);
        // Begins at the second entry, so the first request does not ask for the head of the list;
        // a single-entry list stays at 0.
        nextScenery = order.Length > 1 ? 1 : 0;
        nextChangeAt = stageMetres;
        if (environmentScene.Length > 0) Scenes.Load(environmentScene, LoadMode.Additive);
    }

    protected override void OnFrame()
    {
        // Nothing moves until the track is found, so distance counts only metres driven on it.
        if (!started && !TryStart()) return;
        if (car == null) return;
        float dt = TimeManager.Instance != null ? TimeManager.Instance.MasterSource.DeltaTime : Time.Delta;
        var t = car.Transform;
        t.Position = t.Position + new Vec3(0f, 0f, speed * dt);
        distance += speed * dt;
        if (cameraObject != null) cameraObject.Position = t.Position + CameraOffset;

        // The length check also guards the index and the modulo below against an empty order.
        if (order.Length > 0 && distance >= nextChangeAt && track != null)
        {
            track.SceneObject.Send("ChangeAmbient", order[nextScenery]);
            nextScenery = (nextScenery + 1) % order.Length;
            // Advances from the old threshold, not from distance, so changes stay at 400, 800,
            // 1200 without drifting by frame overshoot.
            nextChangeAt += stageMetres;
        }

        if (distance >= nextStatusAt)
        {
            nextStatusAt = distance + 25f;
            WriteStatus();
        }
    }

    private bool TryStart()
    {
        // May fail for some frames while an additive scene is still loading; OnFrame simply tries
        // again.
        var trackObject = World.FindByName(TrackContent.TrackName);
        track = trackObject != null ? trackObject.GetComponent<NeverendingTrackModified>() : null;
        if (track == null) return false;
        track.SceneObject.Send("OnGameover");
        track.SceneObject.Send("OnStartGame");
        started = true;
        return true;
    }

    private void WriteStatus()
    {
        if (status == null || track == null || car == null) return;
        int onRoad = 0;
        float end = 0f;
        // Nodes without a component still count as blocks but cannot extend the road end, which is
        // the furthest end over all branches.
        foreach (var b in track.branches)
            for (var n = b.head; n != null; n = n.next)
            {
                onRoad++;
                if (n.component != null) end = MathF.Max(end, n.component.GetMaxEndTrackPosition());
            }
        status.Text = string.Create(CultureInfo.InvariantCulture,
            $"{track.CurrentScenery}  difficulty {car.GetDifficultyValue()}  {onRoad} blocks on the road  road end {end - car.TrackPos:0} m ahead  {track.CachedInstanceCount} cached instances");
    }

    protected override void OnAppQuit()
    {
        string name = TrackContent.Postfix(location);
        // Still null when the run ended before TryStart found a track, so there are no counters to
        // report.
        if (track == null)
        {
            Log.Info("road_check " + name + ": no track was found");
            return;
        }
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"road_check {name}: {(car != null ? car.TrackPos : 0f):0} m, {track.BlocksPlaced} blocks placed, {track.BlocksRecycled} recycled, {track.SceneryChanges} scenery changes, {track.Fallbacks} fallbacks, {track.CacheGrowths} cache growths"));
    }
}
