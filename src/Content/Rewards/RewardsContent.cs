namespace Torvan.Content;

/// <summary>The main scene's reward services and popups: the daily-bonus manager and its two popups, and the prize wheel's popups, under "UI".</summary>
public static class RewardsContent
{
    public static void Add(SceneBuilder b, Transform ui)
    {
        b.CreateObject("TorvanDailyBonusManager").AddComponent<TorvanDailyBonusManager>();
        var art = RewardsArt.Make();
        DailyBonusContent.Add(ui, art);
        WheelContent.Add(ui, art);
    }
}
