/*
 * Launches a headless game and walks through its start-up screens by clicking buttons, pressing
 * keys and running frames until a scene or object appears. Stored preferences decide the route:
 * the privacy panel comes first until it is accepted, then the sign-in panel, and a stored sign-in
 * credit leads straight to the menu. The log is checked as well, since its lines record each step
 * of the route in order. The last two theories run no frames; they make a host's context current
 * and call the preference functions directly.
 */
using Ravix.UI;
using Torvan.Content;

namespace Torvan.Tests.Partner;

/// <summary>The way from the splash through the privacy and sign-in panels and the menu to the start page.</summary>
public sealed class StartupRouteTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so each case gets its own LaunchFolder,
    /// while two launches inside one test share it.
    /// </summary>
    private readonly LaunchFolder folder = new();
    private string dataDir => folder.DataDir;

    public void Dispose() => folder.Dispose();

    private HeadlessHost Launch() => folder.Launch();

    private static UiButton Button(string path) => LaunchFolder.Button(path);

    [Fact]
    public void AFreshInstallGoesThroughPrivacyAndGuestToTheStartPage()
    {
        using var host = Launch();
        host.Step(2);
        Assert.Equal(1, Prefs.GetInt(PrefSetUpManager.FirstTimeKey));
        Assert.Equal(1, Prefs.GetInt(PrefSetUpManager.LevelKey));
        Assert.Equal(("On", "On"), (Prefs.GetString("Sound"), Prefs.GetString("Music")));

        // Four seconds of splash, then the privacy panel (the sign-in credit was never granted).
        Assert.False(host.RunUntil(() => Scenes.Active == SignInPage.SceneName, 230));
        // Together with the check before it this brackets the splash: 230 frames are too few and
        // 260 are enough, around the 240 frames that four seconds take at 60 frames a second.
        Assert.True(host.RunUntil(() => Scenes.Active == SignInPage.SceneName, 30));
        host.Step();
        Assert.NotNull(World.FindByName("privacyPage"));
        Assert.Null(World.FindByName("signInPage"));

        Button("Accept").Click();
        Assert.Equal("true", Prefs.GetString(SignInPage.PrivacyAcceptKey));
        Assert.NotNull(World.FindByName("signInPage"));
        Button("Guest").Click();
        // A second guest choice right after the click must not change the scene again; the check
        // for a single "SignInPage → Menu" line below relies on this.
        World.FindFirst<SignInPage>()!.OnGuest();
        Assert.True(host.RunUntil(() => Scenes.Active == MainPage.SceneName, 10));

        // The menu's music starts as its source is enabled; Play shows after half a second and loads the game once.
        host.Step(2);
        Assert.True(World.FindFirst<MainPage>()!.bgSource!.IsPlaying, "the menu music plays once enabled");
        Assert.Null(ScriptTargets.FindActive("MenuCanvas/Play"));
        Assert.True(host.RunUntil(() => ScriptTargets.FindActive("MenuCanvas/Play") != null, 40));
        Button("MenuCanvas/Play").Click();
        Assert.True(host.RunUntil(() => UIManager.Instance?.ActivePageName == UIRoot.StartPageName, 900), "the start page opens");

        var route = Log.Lines.Select(RouteStep).Where(l => l.Length > 0).ToList();
        // This overload requires exactly one entry equal to the given text and allows others
        // beside it.
        Assert.Single(route, "Start-up: SignInPage → Menu");
        Assert.Equal(new[]
        {
            "Start-up: splash → SignInPage", "Start-up: privacy accepted", "Start-up: SignInPage → Menu",
            "Start-up: Menu → preloader", "Preloader: scene and scene_eu loaded",
        }, route.Take(5));
        // Only the beginning is compared, so whatever follows "open after" may differ between
        // runs.
        Assert.StartsWith("Preloader: StartPage open after ", route[5]);
        Assert.False(World.FindByName(UIPreloader.LoaderObjectName) != null, "the loader is hidden once the start page shows");
    }

    [Fact]
    public void ThePrivacyPanelsCloseAsksBeforeTheGameQuitsAndTheBackKeyAsksToo()
    {
        using var host = Launch();
        Assert.True(host.RunUntil(() => Scenes.Active == SignInPage.SceneName, 300));
        host.Step();
        Button("Close").Click();
        host.Step(5);
        Assert.False(host.Host.QuitCompleted, "the close control only asks");
        Assert.NotNull(ScriptTargets.FindActive("quitConfirm"));
        Button("QuitNo").Click();
        host.Step();
        Assert.Null(ScriptTargets.FindActive("quitConfirm"));
        Assert.NotNull(ScriptTargets.FindActive("privacyPage"));

        host.PressKey(Key.Escape);
        host.Step();
        Assert.NotNull(ScriptTargets.FindActive("quitConfirm"));
        // With the question already open, the back key answers no: it closes the question and the
        // game goes on.
        host.PressKey(Key.Escape);
        host.Step();
        Assert.Null(ScriptTargets.FindActive("quitConfirm"));
        Assert.False(host.Host.QuitCompleted);

        Button("Close").Click();
        Button("QuitYes").Click();
        host.Step(5);
        Assert.True(host.Host.QuitCompleted, "yes quits");
        // Quitting from the privacy panel must not count as accepting it. The null default tells a
        // key that was never stored from one stored with some text.
        Assert.Null(Prefs.GetString(SignInPage.PrivacyAcceptKey, null!));
    }

    [Theory]
    [InlineData("privacyPage")]
    [InlineData("signInPage")]
    [InlineData("MenuCanvas")]
    public void OnEveryStartUpScreenTheBackKeyAsksBeforeTheGameQuits(string screen)
    {
        using var host = Launch();
        // Set after the launch but before the first frame, so the splash finds them when it
        // chooses its way. "MenuCanvas" meets both conditions and gets both keys, "signInPage"
        // only the first, "privacyPage" none.
        if (screen != "privacyPage") Prefs.SetString(SignInPage.PrivacyAcceptKey, "true");
        if (screen == "MenuCanvas") Prefs.SetString(SignInPage.SignInCreditKey, "true");
        Assert.True(host.RunUntil(() => ScriptTargets.FindActive(screen) != null, 400), screen + " shows");
        // Gives things that come up after the screen itself, such as the promotion closed below,
        // time to appear before the key is pressed.
        host.Step(40);
        if (screen == "MenuCanvas") JAdsHandler.instance?.CloseShownPageForBack(); // the big promotion, when it came

        host.PressKey(Key.Escape);
        host.Step();
        Assert.False(host.Host.QuitCompleted, "the back key only asks");
        Assert.NotNull(ScriptTargets.FindActive("quitConfirm"));
        host.PressKey(Key.Escape);
        host.Step();
        Assert.Null(ScriptTargets.FindActive("quitConfirm"));
        Assert.NotNull(ScriptTargets.FindActive(screen));

        host.PressKey(Key.Escape);
        host.Step();
        Button("QuitYes").Click();
        host.Step(5);
        Assert.True(host.Host.QuitCompleted, "yes quits");
    }

    /// <summary>
    /// Cuts a log line down to the part from its marker onwards, so that any text before the marker
    /// does not matter: "abc Start-up: privacy accepted" becomes "Start-up: privacy accepted". A
    /// line with neither marker gives an empty string, which the caller filters out.
    /// </summary>
    private static string RouteStep(string line)
    {
        foreach (var marker in new[] { "Start-up: ", "Preloader: " })
        {
            int at = line.IndexOf(marker, StringComparison.Ordinal);
            if (at >= 0) return line[at..];
        }
        return "";
    }

    [Fact]
    public void AcceptedPrivacyOpensTheSignInPanelAndAGrantedCreditSkipsIt()
    {
        using (var host = Launch())
        {
            Prefs.SetString(SignInPage.PrivacyAcceptKey, "true");
            Assert.True(host.RunUntil(() => Scenes.Active == SignInPage.SceneName, 300));
            host.Step();
            Assert.Null(World.FindByName("privacyPage"));
            Assert.NotNull(World.FindByName("signInPage"));
            Prefs.SetString(SignInPage.SignInCreditKey, "true");
            Prefs.SetString(MainPage.MusicKey, MainPage.Off);
            // Written out before this host is disposed, so the second launch on the same folder
            // finds the credit and the music setting.
            Prefs.Save();
        }
        using (var host = Launch())
        {
            host.Step(2);
            // First-run defaults would have put this back to On; the stored Off survives because
            // the folder has already been used once.
            Assert.Equal(MainPage.Off, Prefs.GetString(MainPage.MusicKey));
            Assert.True(host.RunUntil(() => Scenes.Active == MainPage.SceneName, 300), "straight to the menu");
            host.Step(2);
            Assert.False(World.FindFirst<MainPage>()!.bgSource!.Enabled, "no menu music while music is off");
        }
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("On", true)]
    [InlineData("off", true)]
    [InlineData("", true)]
    [InlineData("Off", false)]
    public void MusicAndSoundAreOnUnlessStoredExactlyOff(string? stored, bool on)
    {
        using var host = new HeadlessHost(new EngineSettings(), dataDir);
        // The static preference calls below name no host, so this one's context has to be current
        // before they run.
        host.Context.MakeCurrent();
        // With null nothing is stored, which covers the missing key. The comparison is exact:
        // "off" in lower case and the empty string both leave music and sound on.
        if (stored is not null) { MainPage.SetMusicTo(stored); MainPage.SetSoundTo(stored); }
        Assert.Equal((on, on), (MainPage.IsMusicOn(), MainPage.IsSoundOn()));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(-3, true)]
    [InlineData(1, false)]
    public void TheFirstRunDefaultsAreWrittenOnlyOnAFreshInstall(int firstTime, bool rewritten)
    {
        using var host = new HeadlessHost(new EngineSettings(), dataDir);
        host.Context.MakeCurrent();
        // Any value of zero or below counts as a fresh install: -3 becomes 1 and music goes from
        // Off back to On. With 1 stored, the Off written next is left alone.
        Prefs.SetInt(PrefSetUpManager.FirstTimeKey, firstTime);
        Prefs.SetString(MainPage.MusicKey, MainPage.Off);
        PrefSetUpManager.WriteFirstRunDefaults();
        Assert.Equal(rewritten ? MainPage.On : MainPage.Off, Prefs.GetString(MainPage.MusicKey));
        Assert.Equal(rewritten ? 1 : firstTime, Prefs.GetInt(PrefSetUpManager.FirstTimeKey));
        Assert.Equal(0, GameData.GetCoins());
    }
}
