/*
 * Tracks two weekly goals and renews them when a seven-day timer expires. Load reads both
 * challenges from encrypted preferences, subscribes to the sessions manager's timer event and
 * starts the first week if no timer exists. During play, UpdateWeeklyChallenges adds progress in
 * memory, and Save writes it out. Load must come first, since it replaces the challenge objects
 * and sets up the subscription.
 */
using Ravix.Core;

namespace Torvan;

/// <summary>
/// Two week-long challenges, metres driven and coins collected, with goals that grow week by week and a diamond
/// reward. A persistent seven-day timer of the sessions manager starts each new week. It answers the profile's
/// "Load" and "Save" when it sits on the gameplay managers' object.
/// </summary>
public class TorvanWeeklyChallenges : Behaviour
{
    public const string TimerId = "wct";
    public const string MetersKey = "w_mt", MetersGoalKey = "w_mg", MetersTakenKey = "w_mrt";
    public const string CoinsKey = "w_cn", CoinsGoalKey = "w_cg", CoinsTakenKey = "w_crt", DeltaDayKey = "delta_day";

    /// <summary>One challenge: progress towards a goal and its reward.</summary>
    public sealed class WeeklyChallenge
    {
        public int currentValue, goalValue, diamondsReward;
        public string descriptionText = "", completedText = "";
        public bool rewardTaken;

        public string Description => currentValue < goalValue ? descriptionText : completedText;
        /// <summary>
        /// A goal of 0 counts as passed at once, so a challenge that was never reset reads as
        /// completed.
        /// </summary>
        public bool Passed => currentValue >= goalValue;

        public void Reset(int valuePerSession, int baseWeeklySessionPerWeek)
        {
            // The reward and the texts are kept; only progress, the taken flag and the goal
            // change.
            currentValue = 0;
            rewardTaken = false;
            goalValue = valuePerSession * baseWeeklySessionPerWeek;
        }

        /// <summary>Adds progress, kept within 0..goal.</summary>
        public void Add(int amount) => currentValue = (int)Math.Clamp((long)currentValue + Math.Max(0, amount), 0L, Math.Max(0, goalValue));
    }

    public TimeSpan weeklyChallengeDuration = TimeSpan.FromDays(7);
    public int maxSessionPerDay = 12, baseWeeklySessionPerDay = 4, deltaWeeklySessionPerDay = 1;
    public int coinsPerSession = 5000, metersPerSession = 5000;

    [NotContent] public WeeklyChallenge weeklyMeters = new(), weeklyCoins = new();

    public WeeklyChallenge WeeklyMeters => weeklyMeters;
    public WeeklyChallenge WeeklyCoins => weeklyCoins;

    /// <summary>
    /// A negative span of one second means there is no sessions manager or no such timer.
    /// </summary>
    public TimeSpan WeeklyChallengeTimer =>
        TorvanSessionsManager.Instance is { } s && s.TryGetTimer(TimerId, out var t) ? t.remainingTime : TimeSpan.FromSeconds(-1);

    public void Load() => SetupWeeklyChallenge();

    /// <summary>
    /// A reset stores only the day counter itself; progress, goals and taken flags reach the store
    /// here.
    /// </summary>
    public void Save()
    {
        EncryptedPlayerPrefs.SetInt(MetersKey, weeklyMeters.currentValue);
        EncryptedPlayerPrefs.SetInt(MetersGoalKey, weeklyMeters.goalValue);
        EncryptedPlayerPrefs.SetInt(MetersTakenKey, weeklyMeters.rewardTaken ? 1 : 0);
        EncryptedPlayerPrefs.SetInt(CoinsKey, weeklyCoins.currentValue);
        EncryptedPlayerPrefs.SetInt(CoinsGoalKey, weeklyCoins.goalValue);
        EncryptedPlayerPrefs.SetInt(CoinsTakenKey, weeklyCoins.rewardTaken ? 1 : 0);
        EncryptedPlayerPrefs.Save();
    }

    protected override void OnDestroyed() =>
        TorvanSessionsManager.Instance?.onTimerExpired.RemoveTarget(SceneObject, nameof(OnWeeklyChallengeTimerExpired));

    public void SetupWeeklyChallenge()
    {
        weeklyChallengeDuration = TimeSpan.FromDays(7);
        // Read returns a new object, so a reference taken before a Load no longer follows the live
        // challenge.
        weeklyMeters = Read(MetersKey, MetersGoalKey, MetersTakenKey, "meters");
        weeklyCoins = Read(CoinsKey, CoinsGoalKey, CoinsTakenKey, "coins");
        // A missing loader or a negative reward gives 0 diamonds.
        int reward = Math.Max(0, TorvanDataLoader.Instance?.GetWeeklyChallengeReward() ?? 0);
        weeklyMeters.diamondsReward = weeklyCoins.diamondsReward = reward;
        var sessions = TorvanSessionsManager.Instance;
        if (sessions == null) return;
        // Removing before adding keeps a single subscription when Load runs more than once; a
        // double one would raise the goals twice per expiry.
        sessions.onTimerExpired.RemoveTarget(SceneObject, nameof(OnWeeklyChallengeTimerExpired));
        sessions.onTimerExpired.AddTarget(SceneObject, nameof(OnWeeklyChallengeTimerExpired));
        // With no timer stored there is no running week, so one is started with fresh goals. An
        // existing timer keeps the goals just read.
        if (!sessions.HasTimer(TimerId))
        {
            sessions.SetTimer(TimerId, weeklyChallengeDuration, true);
            ResetWeeklyChallenge();
        }
    }

    private static WeeklyChallenge Read(string valueKey, string goalKey, string takenKey, string descriptionKey) => new()
    {
        currentValue = Math.Max(0, EncryptedPlayerPrefs.GetInt(valueKey, 0)),
        goalValue = Math.Max(0, EncryptedPlayerPrefs.GetInt(goalKey, 0)),
        rewardTaken = EncryptedPlayerPrefs.GetInt(takenKey, 0) == 1,
        descriptionText = TorvanGameplay.Localized(descriptionKey),
        completedText = TorvanGameplay.Localized("challenge_completed"),
    };

    /// <summary>A new week: goals one session a day larger than last week's, up to the cap.</summary>
    public void ResetWeeklyChallenge()
    {
        // The delta adds sessions to the week's total, not to each day. With the defaults, the
        // first week has 4 × 7 + 0 = 28 sessions and a goal of 28 × 5000 = 140000; the next has 29
        // and 145000. At the cap of 12 it is 40 sessions, or 200000.
        int delta = EncryptedPlayerPrefs.GetInt(DeltaDayKey, deltaWeeklySessionPerDay - 1);
        delta = Math.Clamp(delta, 0, maxSessionPerDay);
        int sessions = baseWeeklySessionPerDay * 7 + delta;
        weeklyMeters.Reset(metersPerSession, sessions);
        weeklyCoins.Reset(coinsPerSession, sessions);
        EncryptedPlayerPrefs.SetInt(DeltaDayKey, Math.Clamp(delta + 1, 0, maxSessionPerDay));
        TorvanSessionsManager.Instance?.SetTimer(TimerId, weeklyChallengeDuration, true);
    }

    public void OnWeeklyChallengeTimerExpired(TorvanSessionsManager.Timer timer)
    {
        // The event is shared by the manager's timers, so others must be filtered out.
        if (timer.id == TimerId) ResetWeeklyChallenge();
    }

    /// <summary>Adds a run's metres and coins.</summary>
    public void UpdateWeeklyChallenges(int sessionMeters, int sessionCoins)
    {
        // Negative amounts count as 0 and progress stops at the goal, so a run can never lower it
        // or overshoot.
        weeklyMeters.Add(sessionMeters);
        weeklyCoins.Add(sessionCoins);
    }
}
