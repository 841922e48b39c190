using Torvan;

namespace Torvan.Content;

/// <summary>The player-data services of the main scene, each on its own object kept across loads.</summary>
public static class PlayerDataScene
{
    /// <summary>
    /// Adds the services (the coin service is the main scene's own). Their creation order comes from their run order (clock, sessions, coins, then fuel,
    /// notifications, play time, news and the logger; the core object last), not from the order of the objects.
    /// </summary>
    public static void AddPlayerDataObjects(SceneBuilder b)
    {
        b.CreateObject("DateTimeManager").AddComponent<DateTimeManager>();
        b.CreateObject("TorvanSessionsManager").AddComponent<TorvanSessionsManager>();
        b.CreateObject("TorvanFuelManager").AddComponent<TorvanFuelManager>();
        b.CreateObject("TorvanNotificationManager").AddComponent<TorvanNotificationManager>();
        b.CreateObject("TorvanPlayTimeCounter").AddComponent<TorvanPlayTimeCounter>();
        b.CreateObject("TorvanNewsIntegration").AddComponent<TorvanNewsIntegration>();
        b.CreateObject("TorvanLogger").AddComponent<TorvanLogger>();
    }

    /// <summary>The core object with its profile steps, for scenes that have no other core.</summary>
    public static TorvanCore AddCore(SceneBuilder b) => b.CreateObject("TorvanCore").AddComponent<TorvanCore>();
}
