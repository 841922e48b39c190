/*
 * Measures what missions, achievements and rank cost per frame, per event and per read on a
 * headless host. Each benchmark class builds its own MissionsRig in its global setup and disposes
 * it in its cleanup. The rig creates the achievement and rank managers first, then a level root
 * holding the player and the gameplay managers, and last puts one chosen mission into slot 0. The
 * benchmarks then call the mission manager directly, broadcast from the root, or go through the
 * achievement and rank managers, without stepping the host.
 */
using BenchmarkDotNet.Attributes;
using Ravix.Track;

namespace Torvan.Bench;

/// <summary>The mission manager under a level root with a player: one mission armed in Europe, achievements beside.</summary>
internal sealed class MissionsRig : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly TorvanSingleRunMissions Missions;
    public readonly SceneObject Root;

    /// <summary>
    /// The id must belong to a regular or a first-time mission, because First throws when neither
    /// list holds it and the benchmark's setup then fails.
    /// </summary>
    public MissionsRig(string missionId)
    {
        Host.Context.MakeCurrent();
        World.CreateObject("TorvanAchievements").AddComponent<TorvanAchievements>();
        World.CreateObject("TorvanRankManager").AddComponent<TorvanRankManager>();
        Root = World.CreateObject("LevelRoot");
        Root.AddComponent<LevelRoot>();
        var player = World.CreateObject("Player", Root.Transform);
        player.Tag = "Player";
        player.AddComponent<PlayerKinematics>().PlayerIsStopping = true;
        player.AddComponent<NeverendingPlayer>();
        var managers = World.CreateObject("GameplayManagers", Root.Transform);
        managers.Tag = "GameplayManagers";
        managers.AddComponent<TorvanEnvironment>();
        Missions = managers.AddComponent<TorvanSingleRunMissions>();
        // Two frames run before the mission lists are read, so the components just added have been
        // stepped by then.
        Host.Step(2);
        // Regular missions are searched before first-time ones, so a regular mission wins if both
        // lists hold the id.
        var m = Missions.missions.Concat(Missions.firstTimeMissions).First(x => x.id == missionId);
        m.checkCounter = int.MaxValue;
        // Only slot 0 is replaced; the other slots keep whatever the two frames left in them.
        Missions.activeMissions[0] = m;
        // The message goes out once the mission is in its slot, and one count follows, so the
        // first counting pass falls outside the measurement.
        managers.Send(GameplayMessages.OnInitGameplayTime);
        Missions.CountFrame();
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>The per-frame counting with a distance or a lane mission and both distance achievements armed.</summary>
[MemoryDiagnoser]
public class MissionCountingBench
{
    [Params("dm_runfor", "dm_runleftfor")] public string Mission = "dm_runfor";
    private MissionsRig rig = null!;

    [GlobalSetup] public void Setup() => rig = new MissionsRig(Mission);
    [GlobalCleanup] public void Cleanup() => rig.Dispose();

    [Benchmark] public void CountingFrame() => rig.Missions.CountFrame();
}

/// <summary>A gameplay event broadcast under the level root, with and without a matching mission.</summary>
[MemoryDiagnoser]
public class MissionEventBench
{
    [Params(true, false)] public bool Matching;
    private MissionsRig rig = null!;

    [GlobalSetup] public void Setup() => rig = new MissionsRig("dm_jump");

    [GlobalCleanup] public void Cleanup() => rig.Dispose();

    /// <summary>
    /// The broadcast starts at the root, so it passes the player and the managers object that
    /// carries the mission manager. The rig is armed with "dm_jump": true sends Jump, false sends
    /// CollectCoins over the same objects.
    /// </summary>
    [Benchmark]
    public void BroadcastMissionEvent() => rig.Root.Broadcast("OnGenericMissionEvent",
        Matching ? TorvanSingleRunMissions.MissionType.Jump : TorvanSingleRunMissions.MissionType.CollectCoins, ReceiverRule.Optional);
}

/// <summary>One achievement event on an unfinished achievement (three encrypted writes) and on a done one.</summary>
[MemoryDiagnoser]
public class AchievementEventBench
{
    private MissionsRig rig = null!;

    [GlobalSetup]
    public void Setup()
    {
        rig = new MissionsRig("dm_runfor");
        // BUY_CAR gets its event here, so Done measures a repeat and not the completion itself.
        TorvanAchievements.AchievementEvent(TorvanAchievements.AchievementType.BUY_CAR, 1f);
    }

    [GlobalCleanup] public void Cleanup() => rig.Dispose();

    /// <summary>
    /// The amount is tiny so that repeated calls add little: a million of them pass only about
    /// 1,000 in total.
    /// </summary>
    [Benchmark] public void Unfinished() => TorvanAchievements.AchievementEvent(TorvanAchievements.AchievementType.METERS_HARD, 0.001f);
    [Benchmark] public void Done() => TorvanAchievements.AchievementEvent(TorvanAchievements.AchievementType.BUY_CAR, 1f);
}

/// <summary>The rank value and the unlockables list after warm-up.</summary>
[MemoryDiagnoser]
public class RankBench
{
    private MissionsRig rig = null!;
    private TorvanRankManager rank = null!;

    [GlobalSetup]
    public void Setup()
    {
        rig = new MissionsRig("dm_runfor");
        rank = TorvanRankManager.Instance!;
        // The first read happens here, which keeps any work it does out of the measured reads.
        _ = rank.UnlockableItems;
    }

    [GlobalCleanup] public void Cleanup() => rig.Dispose();

    [Benchmark] public float CurrentRank() => rank.CurrentRank;
    [Benchmark] public int UnlockableItems() => rank.UnlockableItems.Count;
}
