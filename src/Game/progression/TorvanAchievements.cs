using System.Globalization;
using EngineLog = Engine.Log;

namespace Torvan;

/// <summary>
/// The 23 local achievements: counters raised through one entry point, each done once it reaches its goal,
/// kept in the encrypted store. Nothing is submitted anywhere; the submission passes only walk the table.
/// </summary>
[RunOrder(CreationOrder.Progression)]
public partial class TorvanAchievements : Behaviour
{
    /// <summary>One achievement with its three store keys, built once.</summary>
    public sealed class Achievement
    {
        public string id;
        public AchievementType type;
        public float levelToReach;
        public bool done;
        public float counter;
        public bool sent;
        internal readonly string doneKey, counterKey, sentKey;

        public Achievement(AchievementType type, float levelToReach)
        {
            this.type = type;
            this.levelToReach = levelToReach;
            id = type.ToString() + "_" + ((int)type + 1).ToString(CultureInfo.InvariantCulture);
            doneKey = id + "_d";
            counterKey = id + "_c";
            sentKey = id + "_s";
        }

        public bool Done => done;
        public float Counter => counter;
        public bool Sent => sent;
        public float Perc => done ? 100f : levelToReach > 0f ? counter / levelToReach * 100f : 0f;

        internal void Load()
        {
            done = EncryptedPlayerPrefs.GetInt(doneKey, 0) == 1;
            float c = EncryptedPlayerPrefs.GetFloat(counterKey, 0f);
            counter = float.IsFinite(c) && c >= 0f ? c : 0f;
            sent = EncryptedPlayerPrefs.GetInt(sentKey, 0) == 1;
        }

        internal void Save()
        {
            EncryptedPlayerPrefs.SetInt(doneKey, done ? 1 : 0);
            EncryptedPlayerPrefs.SetFloat(counterKey, counter);
            EncryptedPlayerPrefs.SetInt(sentKey, sent ? 1 : 0);
        }
    }

    [ThreadStatic] private static TorvanAchievements? instance;

    public int mission_easy_counter = 10;
    public int mission_hard_counter = 100;
    public int level_veteran_counter = 10;
    public int checkpoint_easy_counter = 30;
    public int checkpoint_hard_counter = 500;
    public int destroy_vehicle_easy_counter = 20;
    public int destroy_vehicle_medium_counter = 200;
    public int use_boost_easy_counter = 15;
    public int use_boost_hard_counter = 100;
    public float meters_medium = 40000f;
    public float meters_hard = 1000000f;
    public int coins_medium = 5000;
    public int coins_hard = 50000;

    [NotContent] public bool isRunning;
    private readonly Achievement?[] achievements = new Achievement?[(int)AchievementType.COUNT];

    public static TorvanAchievements? Instance => instance;

    protected override void OnCreate()
    {
        if (instance != null && !ReferenceEquals(instance, this)) EngineLog.Info("TorvanAchievements: a second instance replaces the first");
        instance = this;
        World.KeepAcrossLoads(SceneObject);
        Reset();
        ServiceLinks.ScenarioUnlockedAchievement = OnScenarioUnlocked;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
        if (ReferenceEquals(ServiceLinks.ScenarioUnlockedAchievement?.Target, this)) ServiceLinks.ScenarioUnlockedAchievement = null;
    }

    private void OnScenarioUnlocked(float amount) => AchievementEvent(AchievementType.NEW_SCENARIO_UNLOCKED, amount);

    /// <summary>Builds the table with the goal settings and loads it from the store.</summary>
    public void Reset()
    {
        for (int k = 0; k < achievements.Length; k++)
        {
            var a = new Achievement((AchievementType)k, GoalOf((AchievementType)k));
            a.Load();
            achievements[k] = a;
        }
    }

    private float GoalOf(AchievementType type) => type switch
    {
        AchievementType.MISSION_MEDIUM => mission_easy_counter,
        AchievementType.MISSION_HARD => mission_hard_counter,
        AchievementType.LEVEL_VETERAN => level_veteran_counter,
        AchievementType.CHECKPOINT_EASY => checkpoint_easy_counter,
        AchievementType.CHECKPOINT_HARD => checkpoint_hard_counter,
        AchievementType.DESTROY_VEHICLE_EASY => destroy_vehicle_easy_counter,
        AchievementType.DESTROY_VEHICLE_MEDIUM => destroy_vehicle_medium_counter,
        AchievementType.USE_BOOST_EASY => use_boost_easy_counter,
        AchievementType.USE_BOOST_HARD => use_boost_hard_counter,
        AchievementType.METERS_MEDIUM => meters_medium,
        AchievementType.METERS_HARD => meters_hard,
        AchievementType.COINS_MEDIUM => coins_medium,
        AchievementType.COINS_HARD => coins_hard,
        _ => 1f,
    };

    public Achievement? GetAchievement(AchievementType type) =>
        (int)type >= 0 && (int)type < achievements.Length ? achievements[(int)type] : null;

    public void ResetAchievement(AchievementType type)
    {
        if (GetAchievement(type) is { } a) a.counter = 0f;
    }

    /// <summary>
    /// The one entry point of the gameplay and the screens: raises an achievement's counter and marks it done
    /// at its goal. A done achievement, an unknown kind or a bad amount change nothing; without the component
    /// (tests, other scenes) the call does nothing.
    /// </summary>
    public static void AchievementEvent(AchievementType type, float amount) => instance?.Raise(type, amount);

    private void Raise(AchievementType type, float amount)
    {
        if (!float.IsFinite(amount) || amount < 0f) return;
        var a = GetAchievement(type);
        if (a == null || a.done) return;
        a.counter += amount;
        if (a.levelToReach <= a.counter)
        {
            a.done = true;
            EngineLog.Info("Achievement done: " + a.id);
        }
        a.sent = false;
        a.Save();
    }

    public void OnRunStarted() => isRunning = true;

    public void OnRunFinished()
    {
        isRunning = false;
        CheckForAchievementsToSend();
    }

    /// <summary>The submission pass: walks the table and answers how many wait to be sent; there is no service to send to.</summary>
    public int CheckForAchievementsToSend()
    {
        int pending = 0;
        foreach (var a in achievements)
            if (a is { sent: false }) pending++;
        return pending;
    }

    public void OnAchievementProgressSent(AchievementType type)
    {
        if (GetAchievement(type) is not { } a) return;
        a.sent = true;
        a.Save();
    }
}
