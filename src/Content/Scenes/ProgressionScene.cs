using Torvan;

namespace Torvan.Content;

/// <summary>The progression services of the main scene, each on its own object kept across loads.</summary>
public static class ProgressionScene
{
    public static void AddProgressionObjects(SceneBuilder b)
    {
        b.CreateObject("TorvanAchievements").AddComponent<TorvanAchievements>();
        b.CreateObject("TorvanRankManager").AddComponent<TorvanRankManager>();
        b.CreateObject("TorvanConsumableBonusManager").AddComponent<TorvanConsumableBonusManager>();
    }
}
