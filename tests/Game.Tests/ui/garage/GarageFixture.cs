using Ravix.Core;
using Ravix.UI;
using Torvan.Tests.Run;
using Torvan.Tests.Shell;

namespace Torvan.Tests.Garage;

/// <summary>The real game after its first run: the run quit from the pause popup, the garage shown and settled.</summary>
public sealed class GarageHost : IDisposable
{
    public RunHost G { get; }

    public GarageHost() : this("en") { }

    public GarageHost(string language)
    {
        G = new RunHost(configure: s => s["Language"] = language);
        ShellFixture.ClearStartPage(G);
        G.StartRun();
        G.Host.PressKey(Key.Escape);
        World.FindFirst<UIPausePopup>()!.Quit();
        Settle();
        Assert.Equal(UIRoot.GaragePageName, Ui.ActivePageName);
        // Texts reach their meshes after the frame that set them.
        G.Host.Step(2);
    }

    public void Dispose() => G.Dispose();

    public static UIManager Ui => UIManager.Instance!;
    public static UIGaragePage Page => Ui.GetPage(UIRoot.GaragePageName)!.GetComponent<UIGaragePage>()!;
    public static PlayerPersistentData Profile => PlayerPersistentData.Instance;

    public void Settle(int frames = 300)
    {
        var t = TorvanUITransitionManager.Instance!;
        Assert.True(G.Host.RunUntil(() => !t.isInTransition && !t.IsClosingPopup && UIEnterExitAnimations.activeAnimationsCounter <= 0 && !Ui.disableInputs, frames),
            "the screen settles");
    }

    public static Transform Find(string path) => Ui.GetPage(UIRoot.GaragePageName)!.Transform.Find(path) ?? throw new Xunit.Sdk.XunitException("no " + path);
    public static UIButton Button(string path) => Find(path).SceneObject.GetComponent<UIButton>()!;

    /// <summary>What a text field draws, or null when it is hidden or draws nothing.</summary>
    public static string? Drawn(string path)
    {
        var f = Find(path).SceneObject.GetComponent<UITextField>()!;
        return f.SceneObject.ActiveInHierarchy && f.TextMesh is not null ? f.ShownText : null;
    }

    public static PlayerPersistentData.PlayerData Record(TorvanGameplay.CarId id) => Profile.GetPlayerData(id)!;

    /// <summary>Selects a car of the location shown with its tab, and lets the frame end.</summary>
    public void Tab(int number)
    {
        Button("AnchorCenter/CarButtons/CarButton" + number).Press();
        G.Host.Step(2);
    }

    public void Location(int number)
    {
        Button("AnchorCenter/Locations/locations_container/location" + number).Press();
        G.Host.Step(2);
    }
}
