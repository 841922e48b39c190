/*
 * Starts the whole game from its first scene and follows the partner objects through real scene
 * changes. LaunchFolder supplies the data folder and the host; each test then runs frames until a
 * scene or page is reached, presses buttons by their path, and reads the log and saved values.
 * Waits are capped in frames, so a step that never comes fails the test instead of hanging it.
 */
using Ravix.UI;
using Torvan.Content;

namespace Torvan.Tests.Partner;

/// <summary>The partner layer in a whole launch: its objects under "PartnerRoot", sign-in and the free-coins video.</summary>
public sealed class PartnerLaunchTests : IDisposable
{
    private readonly LaunchFolder folder = new();

    /// <summary>
    /// Runs after the test method, whose using has closed the host by then, so the folder is
    /// deleted only once the game has let go of it.
    /// </summary>
    public void Dispose() => folder.Dispose();

    private HeadlessHost Launch() => folder.Launch();

    private static UiButton Button(string path) => LaunchFolder.Button(path);

    [Fact]
    public void TheSplashKeepsThePartnerObjectsAndTheControllerWakesThem()
    {
        using var host = Launch();
        host.Step(3);
        var root = World.FindByName(PartnerContent.RootName)!;
        Assert.NotNull(root.Transform.Find("AllCalls")!.SceneObject.GetComponent<JAllCalls>());
        Assert.NotNull(root.Transform.Find("AdController")!.SceneObject.GetComponent<JAdController>());
        foreach (var child in new[] { "AdsCanvas/InApp", "AdsCanvas/Ads", "AdsCanvas/GameServices", "AdsCanvas/Notification" })
            Assert.True(root.Transform.Find(child)!.SceneObject.ActiveSelf, child + " is woken");
        Assert.False(root.Transform.Find("TestRewardVideo")!.SceneObject.ActiveSelf, "the substitute panel removes itself");
        Assert.True(host.RunUntil(() => Scenes.Active == SignInPage.SceneName, 300));
        // The same object, not a rebuilt one, has to survive the scene change; the single settings
        // line below confirms that start-up ran once.
        Assert.Same(root, World.FindByName(PartnerContent.RootName));
        Assert.Single(Log.Lines, l => l.EndsWith("Ads: settings from bundled", StringComparison.Ordinal));
    }

    [Fact]
    public void SignInOnTheDesktopAnswersOnceAndThePageGoesOnAsAGuest()
    {
        using var host = Launch();
        Assert.True(host.RunUntil(() => Scenes.Active == SignInPage.SceneName, 300));
        host.Step();
        Button("Accept").Click();
        Button("SignIn").Click();
        // Ten frames leave no room for a real sign-in exchange: the desktop has to answer almost
        // at once and move on.
        Assert.True(host.RunUntil(() => Scenes.Active == MainPage.SceneName, 10), "the page leaves for the menu");
        Assert.Single(Log.Lines, l => l.EndsWith("Sign-in: not available", StringComparison.Ordinal));
        Assert.False(JAllCalls.IsSignInGoogleCreditGet());
    }

    [Fact]
    public void TheFreeCoinsButtonIsDrawnAndPaysTheVideoRewardOnce()
    {
        using var host = Launch();
        // Written while the first scenes are still running, so the game treats the player as
        // returning and goes on to the menu without a press on the sign-in page.
        Prefs.SetString(SignInPage.PrivacyAcceptKey, "true");
        Prefs.SetString(SignInPage.SignInCreditKey, "true");
        Assert.True(host.RunUntil(() => ScriptTargets.FindActive("MenuCanvas/Play") != null, 600));
        Button("MenuCanvas/Play").Click();
        Assert.True(host.RunUntil(() => UIManager.Instance?.ActivePageName == UIRoot.StartPageName, 900));
        host.Step(150);
        var label = ScriptTargets.FindActive("StartPage/AnchorTop/btFreeCoins")!.GetComponentInChildren<UITextField>()!;
        Assert.Equal("Free coins", label.ShownText);
        // The text could be set without anything being drawn; a width above zero shows that the
        // mesh holds glyphs.
        Assert.True(label.TextMesh!.Bounds.Size.X > 0);

        float before = PlayerPersistentData.Instance.Coins;
        var button = ScriptTargets.FindActive("StartPage/AnchorTop/btFreeCoins")!.GetComponent<UIButton>()!;
        button.Press();
        button.Press(); // a second press while the video plays starts nothing
        host.Step(5);
        Assert.Equal(before + TorvanCoinsService.Instance!.FreeCoinsReward, PlayerPersistentData.Instance.Coins);
        // The line above would hold for any reward, even zero, so the amount is pinned separately.
        Assert.Equal(100, TorvanCoinsService.Instance!.FreeCoinsReward);
        Assert.Single(Log.Lines, l => l.EndsWith("Reward: FreeCoins paid 100 coins", StringComparison.Ordinal));
    }
}
