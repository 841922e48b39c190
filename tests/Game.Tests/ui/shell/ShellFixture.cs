using Ravix.UI;
using Torvan.Tests.Run;

namespace Torvan.Tests.Shell;

/// <summary>What the shell tests share: a start page with the launch's own popups (the daily bonus) out of the way.</summary>
internal static class ShellFixture
{
    /// <summary>A game at its start page with nothing in front.</summary>
    public static RunHost OnClearStartPage()
    {
        var g = new RunHost();
        ClearStartPage(g);
        return g;
    }

    /// <summary>Collects the daily bonus when it shows over the start page, and waits until no popup is left.</summary>
    public static void ClearStartPage(RunHost g)
    {
        var ui = UIManager.Instance!;
        if (g.Host.RunUntil(() => ui.FrontPopup?.SceneObject.Name == TorvanDailyBonusManager.DailyBonusPopupName, 240))
        {
            g.Host.Step(30);
            ui.FrontPopup!.Transform.Find("content/CollectButton")?.SceneObject.GetComponent<UIButton>()?.Press();
        }
        Assert.True(g.Host.RunUntil(() => ui.PopupsInStack == 0 && TorvanUITransitionManager.Instance is { isInTransition: false, IsClosingPopup: false }
                                          && UIEnterExitAnimations.activeAnimationsCounter <= 0, 600), "the start page is clear");
    }

    /// <summary>Where each entry of the top and bottom bars stands at rest, to tell a bar left off its place.</summary>
    public static Dictionary<SceneObject, Vec3> BarRestPlaces()
    {
        var transitions = TorvanUITransitionManager.Instance!;
        var places = new Dictionary<SceneObject, Vec3>();
        foreach (var o in transitions.TopNavBar.Concat(transitions.BottomNavBar))
            if (o != null) places[o] = o.Transform.LocalPosition;
        return places;
    }
}
