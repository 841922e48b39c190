using System.Globalization;
using System.Text;

namespace Torvan.Content;

/// <summary>
/// The race's overlay in front of the camera: the minimap at the top right with a dot per car, and the followed car's
/// lap, position and lap time with the standings at the top left; the text is rebuilt only when a shown value changes.
/// </summary>
public sealed class RaceHud : Behaviour
{
    public int followed = 4;
    public TextDrawable? text;
    public Transform?[] dots = Array.Empty<Transform?>();
    public float mapSize = 0.4f;
    public int imageSize = 256;
    private readonly StringBuilder sb = new();
    private int shownLap = -1, shownPosition = -1, shownTenths = -1, shownLaps = -1;
    private readonly int[] shownOrder = new int[8];

    /// <summary>Moves a car's dot to its pixel on the map image (y down).</summary>
    public void MoveDot(int number, int x, int y)
    {
        if (number < 1 || number > dots.Length || dots[number - 1] is not { } dot) return;
        float u = (float)x / imageSize - 0.5f, v = 0.5f - (float)y / imageSize;
        dot.LocalPosition = new Vec3(u * mapSize, v * mapSize, -0.002f);
    }

    /// <summary>Rebuilds the text when the followed car's lap, position or tenth of a second, or the order, changed.</summary>
    public void Refresh(VehicleRaceData? car, int laps)
    {
        if (text is null || car is null) return;
        int tenths = (int)(car.CurrentLapTime * 10f);
        bool orderChanged = false;
        var manager = RacingManager.Instance;
        int count = manager is null ? 0 : System.Math.Min(manager.vehicles.Count, shownOrder.Length);
        for (int i = 0; i < count; i++)
        {
            int p = manager!.vehicles[i]?.Position ?? 0;
            if (shownOrder[i] != p) { shownOrder[i] = p; orderChanged = true; }
        }
        if (!orderChanged && car.Lap == shownLap && car.Position == shownPosition && tenths == shownTenths && laps == shownLaps) return;
        shownLap = car.Lap;
        shownPosition = car.Position;
        shownTenths = tenths;
        shownLaps = laps;
        sb.Clear();
        int lap = System.Math.Clamp(car.Lap, 1, System.Math.Max(1, laps));
        sb.Append("Lap ").Append(lap).Append('/').Append(laps).Append("  P").Append(car.Position).Append("  ");
        sb.Append(tenths / 600).Append(':').Append((tenths / 10 % 60).ToString("00", CultureInfo.InvariantCulture)).Append('.').Append(tenths % 10);
        for (int p = 1; p <= count; p++)
            for (int i = 0; i < count; i++)
                if (shownOrder[i] == p) sb.Append('\n').Append(p).Append(". Car").Append(i + 1);
        text.Text = sb.ToString();
    }
}
