using Ravix.Math;

namespace Torvan;

/// <summary>A minimap: the world area <see cref="bounds"/> shown in an image of <see cref="imageWidth"/> x <see cref="imageHeight"/>.</summary>
public class TrackMap : Behaviour
{
    public float padding;
    public RavixBounds bounds;
    public Texture2D? image;
    public int imageWidth = 256;
    public int imageHeight = 256;
}

/// <summary>Places its car on a minimap each frame and tells the car ("OnMapPosChanged") when its pixel changes.</summary>
[RunOrder(RaceOrder.MapMarkers)]
public class TrackMapMarker : Behaviour
{
    /// <summary>A marker's pixel on the map image (y down); one per marker, updated in place: receivers copy it.</summary>
    public sealed class MapPosition
    {
        public int x, y;
    }

    public TrackMap? map;
    [NotContent] public int prevX = -1, prevY = -1;
    [NotContent] public readonly MapPosition mapPosition = new();

    public MapPosition Position => mapPosition;

    public void InitMapPosition() => UpdateMarker();

    protected override void OnAfterFrame() => UpdateMarker();

    private void UpdateMarker()
    {
        if (map is null) return;
        if (!Compute(map, Transform.Position, out int x, out int y)) return;
        if (x == prevX && y == prevY) return;
        prevX = x;
        prevY = y;
        mapPosition.x = x;
        mapPosition.y = y;
        SceneObject.Send("OnMapPosChanged", mapPosition, ReceiverRule.Optional);
    }

    /// <summary>The pixel of a world point on a map; false when the map's area is degenerate.</summary>
    public static bool Compute(TrackMap map, Vec3 world, out int x, out int y)
    {
        x = y = 0;
        var size = map.bounds.size;
        if (size.x < float.Epsilon || size.z < float.Epsilon || map.imageWidth <= 0) return false;
        float aspect = (float)map.imageHeight / map.imageWidth;
        float scale = MathF.Max(aspect * size.x, size.z);
        Vec3 d = world - (Vec3)map.bounds.center;
        x = (int)MathF.Round(MathX.Clamp01(aspect * d.X / scale + 0.5f) * map.imageWidth);
        y = (int)MathF.Round((1f - MathX.Clamp01(d.Z / scale + 0.5f)) * map.imageHeight);
        return true;
    }
}
