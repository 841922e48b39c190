/*
 * Trigger events add and remove entries for other cars, and each physics step re-measures them and
 * rebuilds the per-region table that callers read. FindRegion does the classifying, from track
 * coordinates rather than world directions, while the ranking within a region uses straight-line
 * distance. The list and the table share the same entry objects, and entries that leave go to a
 * spare list for reuse. The sensor sits on a child of its car, since the car and its track data
 * are taken from the parent at creation.
 */
namespace Torvan;

/// <summary>
/// Classifies the cars inside its trigger into regions around its own car (ahead, beside, behind; left, centre,
/// right) from their places on the circuit, and keeps the nearest car of each region.
/// </summary>
public class VehicleAISensor : Behaviour
{
    public enum Region { Unknown = -1, FrontLeft = 0, FrontCenter = 1, FrontRight = 2, Left = 3, Right = 4, RearLeft = 5, RearCenter = 6, RearRight = 7, Count = 8 }

    public sealed class VehicleNearData
    {
        public Region region;
        public SceneObject go = null!;
        public VehicleTrackData? trackData;
        public float sqDist;
    }

    /// <summary>
    /// Largest sideways distance at which a car still counts as centred ahead or behind.
    /// </summary>
    public float latTreshold = 1.5f;
    /// <summary>
    /// Cars closer than this along the track count as alongside, whatever their sideways distance.
    /// </summary>
    public float longTreshold = 3f;

    private VehicleTrackData? trackData;
    private SceneObject? car;
    private readonly List<VehicleNearData> neighbours = new();
    /// <summary>
    /// Indexed by the region's number, so the regions must stay numbered from 0 without gaps up to
    /// Count. Unknown, at -1, has no slot.
    /// </summary>
    private readonly VehicleNearData?[] nearest = new VehicleNearData?[(int)Region.Count];
    private readonly List<VehicleNearData> spare = new();

    public IReadOnlyList<VehicleNearData> Neighbours => neighbours;

    protected override void OnCreate()
    {
        car = Transform.Parent?.SceneObject;
        trackData = car?.GetComponent<VehicleTrackData>();
    }

    public VehicleNearData? GetNearestNeighbour(Region region) =>
        region is > Region.Unknown and < Region.Count ? nearest[(int)region] : null;

    public void GetNeighbours(List<SceneObject> into)
    {
        into.Clear();
        for (int i = 0; i < neighbours.Count; i++) into.Add(neighbours[i].go);
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (other.IsTrigger) return;
        var otherCar = other.AttachedBody?.SceneObject;
        if (otherCar is null || ReferenceEquals(otherCar, car)) return;
        var otherData = otherCar.GetComponent<VehicleTrackData>();
        if (otherData is null) return;
        // A car with several colliders can enter more than once; it gets a single entry.
        for (int i = 0; i < neighbours.Count; i++) if (ReferenceEquals(neighbours[i].go, otherCar)) return;
        var entry = spare.Count > 0 ? spare[^1] : new VehicleNearData();
        if (spare.Count > 0) spare.RemoveAt(spare.Count - 1);
        entry.go = otherCar;
        entry.trackData = otherData;
        // The entry joins the list now but reaches the nearest table only at the next
        // UpdateNeighbours.
        entry.region = FindRegion(otherData);
        entry.sqDist = (otherCar.Transform.Position - Transform.Position).SqrMagnitude;
        neighbours.Add(entry);
    }

    protected override void OnTriggerExited(Collider other)
    {
        var otherCar = other.AttachedBody?.SceneObject;
        if (otherCar is not null) RemoveObject(otherCar);
    }

    public void RemoveObject(SceneObject other)
    {
        for (int i = neighbours.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(neighbours[i].go, other)) continue;
            var entry = neighbours[i];
            // The slot must be emptied before the entry is recycled, or it would later show a
            // different car under the old region.
            for (int r = 0; r < nearest.Length; r++) if (ReferenceEquals(nearest[r], entry)) nearest[r] = null;
            neighbours.RemoveAt(i);
            spare.Add(entry);
        }
    }

    public void Reset()
    {
        spare.AddRange(neighbours);
        neighbours.Clear();
        Array.Clear(nearest);
    }

    protected override void OnPhysicsStep() => UpdateNeighbours();

    /// <summary>Drops vanished neighbours, refreshes the others' regions and distances and picks each region's nearest.</summary>
    public void UpdateNeighbours()
    {
        Array.Clear(nearest);
        Vec3 own = Transform.Position;
        // Runs backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = neighbours.Count - 1; i >= 0; i--)
        {
            var n = neighbours[i];
            if (n.go is null || !n.go.ActiveInHierarchy)
            {
                neighbours.RemoveAt(i);
                spare.Add(n);
                continue;
            }
            n.sqDist = (n.go.Transform.Position - own).SqrMagnitude;
            n.region = FindRegion(n.trackData);
        }
        for (int i = 0; i < neighbours.Count; i++)
        {
            var n = neighbours[i];
            if (n.region == Region.Unknown) continue;
            ref var slot = ref nearest[(int)n.region];
            // On equal distances the entry earlier in the list keeps the slot.
            if (slot is null || n.sqDist < slot.sqDist) slot = n;
        }
    }

    /// <summary>The region of another car from both places on the circuit; Unknown without them.</summary>
    public Region FindRegion(VehicleTrackData? other)
    {
        if (trackData is null || !trackData.IsOnToken || other is null) return Region.Unknown;
        // Half the width turns the difference in Trasversal into a distance: at width 10, 0.4
        // against -0.2 gives 0.6 * 10 * 0.5 = 3, positive to the right.
        float lateral = (other.Trasversal - trackData.Trasversal) * trackData.Token!.width * 0.5f;
        float longitudinal = other.TrackPosition - trackData.TrackPosition;
        var track = RacingManager.Instance?.track;
        if (track is not null && track.Length > 0f)
        {
            float lap = track.Length;
            // Takes the shorter way round the lap: with a lap of 1000, own position 990 and the
            // other at 10, -980 becomes 20, so the car is ahead.
            if (longitudinal > lap * 0.5f) longitudinal -= lap;
            else if (longitudinal < -lap * 0.5f) longitudinal += lap;
        }
        if (MathF.Abs(longitudinal) < longTreshold) return lateral >= 0f ? Region.Right : Region.Left;
        if (longitudinal >= 0f)
            return MathF.Abs(lateral) <= latTreshold ? Region.FrontCenter : lateral > 0f ? Region.FrontRight : Region.FrontLeft;
        return MathF.Abs(lateral) <= latTreshold ? Region.RearCenter : lateral > 0f ? Region.RearRight : Region.RearLeft;
    }
}
