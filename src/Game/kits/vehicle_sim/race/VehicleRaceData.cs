using Ravix.Core;

namespace Torvan;

/// <summary>
/// A car's race: lap, lap and race times, finish-line counter and race position (1 leads). Lap changes come from the
/// race manager ("OnNextLap"); the car's own object hears "OnRaceLapChanged" and "OnRacePosChanged".
/// </summary>
[RunOrder(RaceOrder.RaceData)]
public class VehicleRaceData : Behaviour
{
    [NotContent] public VehicleTrackData? trackData;
    [NotContent] public int position = 1;
    [NotContent] public int lap;
    [NotContent] public int boxLap;
    [NotContent] public float beforeRaceStartTime;
    [NotContent] public float lastLapTime;
    [NotContent] public float currLapTime;
    [NotContent] public float totalTime;
    [NotContent] public bool raceStarted;
    [NotContent] public bool raceEnded;
    [NotContent] public int flCounter;

    public int Position => position;
    public int Lap => lap;
    public int FinishLineCounter => flCounter;
    public int BoxLap => boxLap;
    public float LastLapTime => lastLapTime;
    public float CurrentLapTime => currLapTime;
    public float RaceTime { get => totalTime + currLapTime; set => totalTime = value; }
    public bool RaceStarted => raceStarted;
    public bool RaceEnded => raceEnded;

    /// <summary>Distance raced: a lap per finish-line crossing after the first, plus the place on the circuit.</summary>
    public float RaceTrackPosition
    {
        get
        {
            float length = RacingManager.Instance?.track?.Length ?? 0f;
            return length * (flCounter - 1) + (trackData?.TrackPosition ?? 0f);
        }
    }

    protected override void OnCreate() => ResetRace();

    /// <summary>The start set-up: no time, not started, lap 0, position 1 and a new pit lap.</summary>
    public void ResetRace()
    {
        trackData = GetComponent<VehicleTrackData>();
        beforeRaceStartTime = lastLapTime = currLapTime = totalTime = 0f;
        raceStarted = raceEnded = false;
        position = 1;
        lap = 0;
        flCounter = 0;
        int laps = RacingManager.Instance?.laps ?? 0;
        boxLap = Rng.Shared.Range(laps / 2 - 1, laps / 2 + 2);
    }

    public void OnCheckline(ChecklinesManager.Message msg)
    {
        if (RacingManager.Instance is { } manager) manager.CheckFinishLine(this, msg, ref flCounter);
    }

    /// <summary>Starts the next lap; the first call starts the race, the one past the last lap ends it.</summary>
    public void OnNextLap(int numLaps)
    {
        if (raceEnded) return;
        if (lap == 0) raceStarted = true;
        lap++;
        lastLapTime = currLapTime;
        currLapTime = 0f;
        if (lap > numLaps) raceEnded = true;
        totalTime += lastLapTime;
        SceneObject.Send("OnRaceLapChanged", this, ReceiverRule.Optional);
    }

    /// <summary>Ends the race of a car still on the circuit, its time extrapolated from the reference car's.</summary>
    public void ForceRaceEnd(VehicleRaceData reference)
    {
        if (raceEnded) return;
        lastLapTime = currLapTime = 0f;
        float t = reference.currLapTime + reference.totalTime;
        float length = (RacingManager.Instance?.track?.Length ?? 0f) * (RacingManager.Instance?.laps ?? 0);
        totalTime = length > 0f ? t + t * (length - RaceTrackPosition) / length : t;
        raceEnded = true;
    }

    protected override void OnAfterFrame() => Advance(TimeManager.Instance?.MasterSource.DeltaTime ?? Time.Delta);

    /// <summary>The frame's timing by <paramref name="dt"/> seconds, then the race position.</summary>
    public void Advance(float dt)
    {
        if (!raceEnded)
        {
            if (!raceStarted) beforeRaceStartTime += dt;
            else currLapTime += dt;
        }
        UpdatePosition();
    }

    /// <summary>One more for every listed car ahead; a tie counts as ahead, a finished car only loses to faster finishers.</summary>
    public void UpdatePosition()
    {
        var manager = RacingManager.Instance;
        if (manager is null) return;
        int p = 1;
        float own = RaceTrackPosition;
        float ownTime = beforeRaceStartTime + totalTime + currLapTime;
        foreach (var other in manager.vehicles)
        {
            if (other is null || ReferenceEquals(other, this)) continue;
            bool ahead = !raceEnded
                ? other.RaceTrackPosition >= own
                : other.raceEnded && other.beforeRaceStartTime + other.totalTime + other.currLapTime < ownTime;
            if (ahead) p++;
        }
        if (p == position) return;
        position = p;
        SceneObject.Send("OnRacePosChanged", this, ReceiverRule.Optional);
    }
}
