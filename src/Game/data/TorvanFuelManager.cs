using System.Globalization;
using Ravix.Core;

namespace Torvan;

/// <summary>
/// The player's fuel: one unit starts a run. Below the cap a unit refills every period through the persistent
/// timer "ff"; a freeze gives unlimited fuel for a while through the timer "fs". Both are the sessions manager's
/// timers, so refills go on while the game is closed or in the background.
/// </summary>
[RunOrder(CreationOrder.FuelManager)]
public class TorvanFuelManager : Manager<TorvanFuelManager>
{
    public const string FillTimerId = "ff";
    public const string FreezeTimerId = "fs";
    public const string FuelKey = "f";

    public TimeSpan fuelFillTime = TimeSpan.FromMinutes(7);
    public TimeSpan fuelFreezeTime = TimeSpan.FromDays(1);
    public int maxFuel = 6;
    [NotContent] public int fuel;

    public static TorvanFuelManager? Instance => Get();

    private static TorvanSessionsManager? Sessions => TorvanSessionsManager.Instance;

    protected override void OnCreate()
    {
        base.OnCreate();
        World.KeepAcrossLoads(SceneObject);
        var config = TorvanDataLoader.Instance;
        if (config != null)
        {
            int visible = config.GetFuelVisibleInBar();
            if (visible > 0) maxFuel = visible;
            float refillMinutes = config.GetFuelSingleRefillTime();
            if (refillMinutes > 0f && float.IsFinite(refillMinutes)) fuelFillTime = TimeSpan.FromMinutes(refillMinutes);
            float freezeHours = config.GetFuelFreezeTime();
            if (freezeHours > 0f && float.IsFinite(freezeHours)) fuelFreezeTime = TimeSpan.FromHours(freezeHours);
        }
        fuel = EncryptedPlayerPrefs.GetInt(FuelKey, maxFuel);

        var sessions = Sessions;
        if (sessions == null) { Log.Warn("Fuel: no sessions manager, so fuel does not refill"); return; }
        sessions.onSessionEnd.AddTarget(SceneObject, nameof(FuelManagerSessionEnd));
        sessions.onTimerExpired.AddTarget(SceneObject, nameof(OnFuelTimerExpired));
        // The timers saved at the last session end may be older than the stored fuel (a kill after a purchase).
        if (fuel < maxFuel && !sessions.HasTimer(FillTimerId) && !sessions.HasTimer(FreezeTimerId))
            sessions.SetTimer(FillTimerId, fuelFillTime, true);
    }

    /// <summary>
    /// The units held; may exceed the cap (rewards). Setting it stores it (no flush) and starts or stops the refill:
    /// a running refill keeps its elapsed time and is due a full period from now.
    /// </summary>
    public int Fuel
    {
        get => fuel;
        set
        {
            fuel = value;
            EncryptedPlayerPrefs.SetInt(FuelKey, fuel);
            var sessions = Sessions;
            if (sessions == null) return;
            if (value >= maxFuel) sessions.RemoveTimer(FillTimerId);
            else sessions.SetTimer(FillTimerId, fuelFillTime, false);
        }
    }

    public bool IsFuelFreezeActive() => Sessions?.HasTimer(FreezeTimerId) ?? false;

    public void StartFuelFreeze()
    {
        var sessions = Sessions;
        if (sessions == null) return;
        sessions.SetTimer(FreezeTimerId, fuelFreezeTime, true);
        sessions.RemoveTimer(FillTimerId);
        ServiceLinks.ShowCurrenciesItem?.Invoke(true);
    }

    /// <summary>Time left of the freeze; −1 second when none runs.</summary>
    public TimeSpan FuelFreezeTimer =>
        Sessions is { } s && s.TryGetTimer(FreezeTimerId, out var t) ? t.remainingTime : TimeSpan.FromSeconds(-1);

    /// <summary>Seconds until the next unit; 0 when no refill runs.</summary>
    public double RemainingFuelTimerNextSlot =>
        Sessions is { } s && s.TryGetTimer(FillTimerId, out var t) ? t.remainingTime.TotalSeconds : 0;

    /// <summary>Seconds until the cap; −1 at or above it.</summary>
    public double RemainingFuelTimer
    {
        get
        {
            if (fuel >= maxFuel) return -1;
            int missing = maxFuel - fuel;
            double seconds = 0;
            if (Sessions is { } s && s.TryGetTimer(FillTimerId, out var t))
            {
                seconds = t.remainingTime.TotalSeconds;
                missing--;
            }
            return seconds + missing * fuelFillTime.TotalSeconds;
        }
    }

    /// <summary>Target of the sessions manager's timer expiry.</summary>
    public void OnFuelTimerExpired(TorvanSessionsManager.Timer timer)
    {
        var sessions = Sessions;
        if (sessions == null) return;
        if (timer.id == FreezeTimerId)
        {
            if (fuel < maxFuel) sessions.SetTimer(FillTimerId, fuelFillTime, true);
            return;
        }
        if (timer.id != FillTimerId) return;
        // Fuel that rewards put above the cap is kept, and adds nothing more.
        if (fuel >= maxFuel) return;

        fuel += 1;
        DateTime now;
        if (DateTimeManager.Instance is { } clock) clock.GetDate(out now, out _);
        else now = Clock.UtcNow;
        double c = (now - timer.expireDate).TotalSeconds / fuelFillTime.TotalSeconds;
        if (c > 0) fuel = Math.Min(fuel + (int)Math.Floor(c), maxFuel);
        if (fuel < maxFuel)
        {
            double frac = c > 0 ? c - Math.Floor(c) : 0;
            double next = (1 - frac) * fuelFillTime.TotalSeconds;
            Log.Info("frac: " + frac.ToString(CultureInfo.InvariantCulture) + ", seconds for next fuel: " + next.ToString(CultureInfo.InvariantCulture));
            sessions.SetTimer(FillTimerId, TimeSpan.FromSeconds(next), true);
        }
        EncryptedPlayerPrefs.SetInt(FuelKey, fuel);
        ServiceLinks.UpdateCurrenciesItem?.Invoke();
    }

    /// <summary>Target of the session end: stores the fuel (the sessions manager flushes afterwards).</summary>
    public void FuelManagerSessionEnd() => EncryptedPlayerPrefs.SetInt(FuelKey, fuel);
}
