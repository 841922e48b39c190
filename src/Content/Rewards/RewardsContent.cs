namespace Torvan.Content;

/// <summary>The main scene's reward services and popups: the daily-bonus manager and its two popups under "UI".</summary>
public static class RewardsContent
{
    public static void Add(SceneBuilder b, Transform ui)
    {
        b.CreateObject("TorvanDailyBonusManager").AddComponent<TorvanDailyBonusManager>();
        DailyBonusContent.Add(ui, RewardsArt.Make());
    }
}
