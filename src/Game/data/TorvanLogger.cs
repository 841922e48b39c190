/*
 * Turns shop, menu and run happenings into named events with string parameters and hands them to
 * FlurryBinding. The logging methods are static and read nothing from the registered instance, so
 * they do not depend on OnCreate having run; the component itself only holds the single-instance
 * slot and survives scene loads. Two events are timed, "pageTimed" and "play": each starts with a
 * final argument of true and is closed by an End method that repeats its name. Null strings are
 * sent as empty ones.
 */
using System.Globalization;
using Ravix.Core;

namespace Torvan;

/// <summary>
/// Analytics events of purchases, pages, clicks, missions, ranks and play data, handed to the analytics binding.
/// The binding sends nothing in this build.
/// </summary>
[RunOrder(CreationOrder.Logger)]
public class TorvanLogger : Behaviour
{
    /// <summary>
    /// Thread-static, so a logger registered on one thread reads as null from another.
    /// </summary>
    [ThreadStatic] private static TorvanLogger? instance;

    public static TorvanLogger? Instance => instance;

    protected override void OnCreate()
    {
        // The slot has to be empty here: a later logger can register only after OnDestroyed of the
        // earlier one has cleared it.
        Ravix.Core.Asserts.Assert(instance == null, "one logger");
        instance = this;
        World.KeepAcrossLoads(SceneObject);
    }

    protected override void OnDestroyed()
    {
        // Only the registered logger empties the slot, so destroying another one leaves the
        // current registration in place.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>
    /// The invariant culture keeps numbers alike in every device language: 1.5f becomes "1.5", not
    /// "1,5" as a German locale would write it.
    /// </summary>
    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);
    private static string N(float v) => v.ToString(CultureInfo.InvariantCulture);

    public static void LogBuy(string category, string id, bool owned, int nuggets, int rank) =>
        FlurryBinding.logEvent("itemBuy", new Dictionary<string, string>
        {
            ["category"] = category ?? "", ["id"] = id ?? "", ["owned"] = owned ? "True" : "False", ["nggts"] = N(nuggets), ["rank"] = N(rank),
        });

    public static void LogInAppPurchase(string id, int nuggets, int rank) =>
        FlurryBinding.logEvent("inAppPurchase", new Dictionary<string, string> { ["id"] = id ?? "", ["nggts"] = N(nuggets), ["rank"] = N(rank) });

    public static void LogPage(string screenId) =>
        FlurryBinding.logEvent("page", new Dictionary<string, string> { ["id"] = screenId ?? "" });

    /// <summary>
    /// Starts the timing that EndPageTimed closes. The screen id travels only with the start; the
    /// end call matches on the event name alone, so a change to the name has to be made in both.
    /// </summary>
    public static void LogPageTimed(string screenId) =>
        FlurryBinding.logEvent("pageTimed", new Dictionary<string, string> { ["id"] = screenId ?? "" }, true);

    public static void EndPageTimed() => FlurryBinding.endTimedEvent("pageTimed");

    public static void LogClick(string id) =>
        FlurryBinding.logEvent("click", new Dictionary<string, string> { ["id"] = id ?? "" });

    public static void LogMissionDone(string id, int totalMissions) =>
        FlurryBinding.logEvent("missionDone", new Dictionary<string, string> { ["id"] = id ?? "", ["totalMissions"] = N(totalMissions) });

    public static void LogNewRank(int rank, int bestRank) =>
        FlurryBinding.logEvent("newRank", new Dictionary<string, string> { ["rank"] = N(rank), ["bestRank"] = N(bestRank) });

    public static void LogDovrelGift() => FlurryBinding.logEvent("dovrelGift");

    public static void LogGemTaken(string gemType) =>
        FlurryBinding.logEvent("gemTaken", new Dictionary<string, string> { ["type"] = gemType ?? "" });

    public static void LogEnvironmentChange(string envType) =>
        FlurryBinding.logEvent("envChange", new Dictionary<string, string> { ["type"] = envType ?? "" });

    public static void LogDie(string obstacleType) =>
        FlurryBinding.logEvent("died", new Dictionary<string, string> { ["type"] = obstacleType ?? "" });

    /// <summary>
    /// Starts the timed "play" event at the same time as reporting the totals; EndPlay closes it by
    /// name. Two keys differ from their parameters: totalMissionsDone goes out as "totalMissions"
    /// and nuggetsEarned as "totalNuggetsEarned".
    /// </summary>
    public static void LogPlay(string charaId, int rank, int totalPlays, int totalMissionsDone, int totalMeters, int nuggetsEarned, int bestMeters) =>
        FlurryBinding.logEvent("play", new Dictionary<string, string>
        {
            ["characterId"] = charaId ?? "", ["rank"] = N(rank), ["totalPlays"] = N(totalPlays), ["totalMissions"] = N(totalMissionsDone),
            ["totalMeters"] = N(totalMeters), ["totalNuggetsEarned"] = N(nuggetsEarned), ["bestMeters"] = N(bestMeters),
        }, true);

    public static void EndPlay() => FlurryBinding.endTimedEvent("play");

    /// <summary>
    /// Untimed, so it needs no closing call. Velocity alone is cut to two decimals, 7.126 giving
    /// "7.13"; the rest are whole numbers. Here nuggetsEarned keeps its own name as key, unlike in
    /// LogPlay.
    /// </summary>
    public static void LogPlayData(int meters, int nuggets, int nuggetsEarnedPlay, int nuggetsEarned, int rank, float velocity,
        int bestMeters, int numJumps, int numCrouches, int numTrackChanged) =>
        FlurryBinding.logEvent("playData", new Dictionary<string, string>
        {
            ["meters"] = N(meters), ["nuggets"] = N(nuggets), ["nuggetsEarnedPlay"] = N(nuggetsEarnedPlay), ["nuggetsEarned"] = N(nuggetsEarned),
            ["rank"] = N(rank), ["velocity"] = velocity.ToString("0.00", CultureInfo.InvariantCulture), ["bestMeters"] = N(bestMeters),
            ["numJumps"] = N(numJumps), ["numCrouches"] = N(numCrouches), ["numTrackChanged"] = N(numTrackChanged),
        });

    /// <summary>
    /// Distances go through the float overload of N, so they keep their decimals instead of the
    /// two-place format used for velocity.
    /// </summary>
    public static void LogPlayDataMeters(float totalMeters, float totalMetersOnLeft, float totalMetersOnCenter, float totalMetersOnRight,
        float totalMetersTiltRight, float totalMetersTiltLeft) =>
        FlurryBinding.logEvent("playDataMeters", new Dictionary<string, string>
        {
            ["totalMeters"] = N(totalMeters), ["totalMetersOnLeft"] = N(totalMetersOnLeft), ["totalMetersOnCenter"] = N(totalMetersOnCenter),
            ["totalMetersOnRight"] = N(totalMetersOnRight), ["totalMetersTiltRight"] = N(totalMetersTiltRight), ["totalMetersTiltLeft"] = N(totalMetersTiltLeft),
        });

    public static void LogPlayDataObstacles(int upper, int lower, int right, int left) =>
        FlurryBinding.logEvent("playDataObstacles", new Dictionary<string, string>
        {
            ["upper"] = N(upper), ["lower"] = N(lower), ["right"] = N(right), ["left"] = N(left),
        });

    private void OnStartGame() { }
    private void OnGameover() { }
}
