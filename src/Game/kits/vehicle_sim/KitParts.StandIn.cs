using Ravix.Racing;

namespace Torvan;

/// <summary>A car's sounds; the least form until the circuit kit's sounds land.</summary>
public class VehicleSounds : Behaviour
{
    public void Init() { }

    public void OnCollision(Contact collision) { }
}

/// <summary>A wheel's graphics: registers with the car's model as its wheel <see cref="index"/> at creation.</summary>
public class WheelGraphics : Behaviour
{
    public int index;
    public bool PlayerAiEnabled { get; private set; }

    protected override void OnCreate()
    {
        var model = SceneObject.GetComponentInParent<VehiclePhysics>();
        model?.RegisterWheelGraphics(index, this);
    }

    public void IsPlayerAiEnabled(bool enabled) => PlayerAiEnabled = enabled;
}

/// <summary>
/// A car's place on the circuit: distance along it (from the start), the transversal coordinate across the road
/// (-1 left edge, 1 right edge) and the piece of road under it; refreshed each frame and after the level's set-up.
/// </summary>
public class VehicleTrackData : Behaviour
{
    public int branchesMask = -1;
    public bool alwaysUpdate = true;
    private float trackPos;
    private float trasversal;
    private bool isOnToken;
    private TrackPiece piece;

    public float TrackPosition => trackPos;
    public float Trasversal => trasversal;
    public bool IsOnToken => isOnToken;
    public bool IsOnTrack => isOnToken;
    /// <summary>The road piece under the car (width, curve radius and direction).</summary>
    public TrackPiece Token => piece;

    protected override void OnFrame()
    {
        if (alwaysUpdate) UpdateTrackData();
    }

    private void OnPostInit() => UpdateTrackData();

    public void ForceUpdate()
    {
        if (alwaysUpdate) UpdateTrackData();
    }

    public void UpdateTrackData()
    {
        var track = RacingManager.Instance?.track;
        if (track is null || !track.IsBuilt) { isOnToken = false; return; }
        isOnToken = track.Locate(Transform.Position, out trackPos, out trasversal, out piece);
    }
}
