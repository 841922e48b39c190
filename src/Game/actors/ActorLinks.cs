using Ravix.Core;

namespace Torvan;

/// <summary>
/// The player's car as the road actors see it: the object tagged "Player", its body and its kinematics, found once
/// and found again when the car was swapped or destroyed.
/// </summary>
public struct PlayerLink
{
    private SceneObject? player;
    private Body? body;
    private PlayerKinematics? kinematics;

    public SceneObject? Object => Refresh() ? player : null;
    public Body? Body => Refresh() ? body : null;
    public PlayerKinematics? Kinematics => Refresh() ? kinematics : null;

    /// <summary>True when a live player's car is known, after looking it up again if the cached one is gone.</summary>
    public bool Refresh()
    {
        if (player is not null && !player.IsDestroyedOrNull() && player.CompareTag("Player")) return true;
        player = World.FindByTag("Player");
        if (player is null) { body = null; kinematics = null; return false; }
        body = player.GetComponent<Body>();
        kinematics = player.GetComponent<PlayerKinematics>();
        return true;
    }

    /// <summary>Forgets the cached car so the next use finds the current one.</summary>
    public void Renew() { player = null; Refresh(); }
}

/// <summary>Small lookups every road actor makes.</summary>
public static class ActorLinks
{
    public static bool IsDestroyedOrNull(this SceneObject? o) => o is null || !World.Exists(o);

    /// <summary>The run controller, spawner and environment on the object tagged "GameplayManagers", when present.</summary>
    public static SceneObject? Managers() => World.FindByTag("GameplayManagers");

    public static T? OnManagers<T>() where T : class => Managers()?.GetComponent<T>();

    /// <summary>The master clock's total time, else the game time when no time manager exists.</summary>
    public static float MasterTime => TimeManager.Instance is { } tm ? tm.MasterSource.TotalTime : (float)Time.GameTime;

    public static float MasterDelta => TimeManager.Instance is { } tm ? tm.MasterSource.DeltaTime : Time.Delta;

    /// <summary>Broadcasts under the level root; nothing happens without one.</summary>
    public static void BroadcastLevel<T>(string message, T arg) where T : struct
    {
        var root = LevelRoot.Instance;
        if (root != null) root.SceneObject.Broadcast(message, arg, ReceiverRule.Optional);
    }

    public static void BroadcastLevel(string message, object? arg)
    {
        var root = LevelRoot.Instance;
        if (root != null) root.SceneObject.Broadcast(message, arg, ReceiverRule.Optional);
    }

    public static void MissionEvent(TorvanSingleRunMissions.MissionType type) => BroadcastLevel("OnGenericMissionEvent", type);

    /// <summary>A lane's x on the road: its factor times 8.75 m; the lane is clamped to 0..4 first.</summary>
    public static float LaneX(int lane) => TorvanEnvironment.lanes[Math.Clamp(lane, 0, 4)] * TorvanEnvironment.LaneWidthScale;

    /// <summary>The in-run page while it is the page shown; null otherwise (crash coins then go unpaid).</summary>
    public static UIIngamePage? IngamePage()
    {
        var ui = Ravix.UI.UIManager.Instance;
        var page = ui != null ? ui.ActivePage : null;
        return page != null ? page.SceneObject.GetComponent<UIIngamePage>() : null;
    }

    /// <summary>An explosion sound at a point, through the effects' sound sources.</summary>
    public static void ExplosionSound(Vec3 at) =>
        TorvanEffectsSounds.Instance?.PlayFxSoundInPosition(at.X, at.Y, at.Z, TorvanObjectsPool.ObjectType.Explosion);

    /// <summary>The two achievement events every destroyed vehicle counts.</summary>
    public static void DestroyedVehicleAchievements()
    {
        TorvanAchievements.AchievementEvent(TorvanAchievements.AchievementType.DESTROY_VEHICLE_EASY, 1f);
        TorvanAchievements.AchievementEvent(TorvanAchievements.AchievementType.DESTROY_VEHICLE_MEDIUM, 1f);
    }

    /// <summary>The layers lane and shot rays leave out.</summary>
    public static readonly int RayIgnoreMask = Layers.MaskOf(Layers.IgnoreRaycast, Layers.Blocks, Layers.Bonus, Layers.Player);

    /// <summary>
    /// Logs a missing child or component once per run and kind of actor (pooled copies of one template would
    /// otherwise repeat it); the feature is then skipped.
    /// </summary>
    public static void Missing(Component owner, string what) =>
        Log.Once("actors-missing:" + owner.GetType().Name + ":" + what, "Road actor '" + owner.SceneObject.Name + "' (" + owner.GetType().Name + "): missing " + what);
}
