using Ravix.UI;

namespace Torvan.Content;

/// <summary>
/// The check scene "results_gallery": the game's own interface with the results page showing a sample run and
/// "ReachRankPopup", which no game path opens, over it with its fireworks; then the fly-ins no screen starts (fuel
/// and show-only stars) and sample friends on the level bar. Reached only with --scene.
/// </summary>
public static class ResultsGalleryScene
{
    public const string Name = "results_gallery";

    public static void Register() => Scenes.Register(Name, Build);

    public static void Build(SceneBuilder b)
    {
        MainScene.Build(b);
        b.CreateObject("ResultsGalleryDriver").AddComponent<ResultsGalleryDriver>();
    }
}

/// <summary>Opens the results page and the reach-rank popup once the interface has settled, and logs each step.</summary>
public sealed class ResultsGalleryDriver : Behaviour
{
    public const int SettleFrames = 30, FlyInFrame = 110;
    private int frame;

    protected override void OnFrame()
    {
        ++frame;
        if (frame == FlyInFrame) StartUnusedFlyIns();
        if (frame != SettleFrames) return;
        var ui = UIManager.Instance;
        if (ui == null) { Log.Warn("results_gallery: no interface"); return; }
        while (ui.PopupsInStack > 0) ui.PopPopup();
        ui.GoToPage(TorvanGameplay.RewardPageName);
        TorvanUITransitionManager.Instance?.OnPageChanged(TorvanGameplay.RewardPageName, TorvanUITransitionManager.InGamePage);
        Log.Info("results_gallery: RewardPage");
        ui.PushPopup("ReachRankPopup", false);
        ui.FrontPopup?.SceneObject.Send("StartFireworks", ReceiverRule.Optional);
        Log.Info("results_gallery: ReachRankPopup " + (ui.FrontPopup?.SceneObject.Name == "ReachRankPopup" ? "open" : "missing"));
    }

    /// <summary>Fuel and show-only stars leave the results' value fields, and sample friends join the level bar.</summary>
    private static void StartUnusedFlyIns()
    {
        var fly = UIExpAnimation.Instance;
        var page = UIManager.Instance?.GetPage(TorvanGameplay.RewardPageName)?.GetComponent<UIRewardPage>();
        if (fly == null || page == null) { Log.Warn("results_gallery: no fly-ins"); return; }
        fly.StartFuelsAnimation(6, page.m_pCoinsValueText?.SceneObject, 0.2f, 0f);
        fly.StartExpAnimationFake(8, page.m_pCurrentMetersText?.SceneObject, 0.03f, 0f);
        page.rankPanel?.AddFakeFriendsListElements();
        Log.Info("results_gallery: fuel and show-only stars flying, sample friends on the level bar");
    }
}
