namespace Torvan;

/// <summary>
/// The race's singleton: its lap count, the checklines that count as the finish line, the cars and the circuit.
/// Turns a car's finish-line crossings into lap changes.
/// </summary>
public class RacingManager : Behaviour
{
    [ThreadStatic] private static RacingManager? instance;
    public int laps = 3;
    public List<Checkline> finishChecklines = new();
    public List<VehicleRaceData> vehicles = new();
    public Track? track;

    public static RacingManager? Instance => instance;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void SendMessageToVehicles(string message) => SendMessageToVehicles(message, null, ReceiverRule.Optional);
    public void SendMessageToVehicles(string message, object? value) => SendMessageToVehicles(message, value, ReceiverRule.Optional);

    public void SendMessageToVehicles(string message, object? value, ReceiverRule rule)
    {
        foreach (var car in vehicles)
            if (car is not null) car.SceneObject.Send(message, value, rule);
    }

    /// <summary>
    /// Counts a crossing of a finish checkline: backwards takes one off the counter (not below 0), forwards adds one
    /// and starts the car's next lap when its lap is now below the counter, so backing over the line and crossing
    /// again counts once.
    /// </summary>
    public void CheckFinishLine(VehicleRaceData car, ChecklinesManager.Message msg, ref int finishLineCounter)
    {
        if (msg.checkline is null || !finishChecklines.Contains(msg.checkline)) return;
        if (!msg.front)
        {
            finishLineCounter = System.Math.Max(finishLineCounter - 1, 0);
            return;
        }
        finishLineCounter = System.Math.Max(finishLineCounter + 1, 0);
        if (car.Lap < finishLineCounter) car.SceneObject.Send("OnNextLap", laps, ReceiverRule.Optional);
    }
}
