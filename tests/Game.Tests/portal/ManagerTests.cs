/*
 * Checks the manager that ties the game to the portal hub. It first decides from the page address
 * whether it is on a portal; only then does it ask for the embed variables, send highscores
 * through the screen grab and take store links from the page. Off the portal, or without a hub,
 * the same calls must leave the page alone. Further tests cover the native stubs with their fixed
 * answers and the release of the preloader once the embed variables arrive.
 */
using com.quillora;
using Ravix.Quillora;
using Torvan.Content;

namespace Torvan.Tests.portal;

public class PortalPageTests
{
    /// <summary>
    /// The host must equal the portal name or end in a dot plus that name, so
    /// "evilquillora.invalid" fails. Case and a trailing dot are ignored. The test host is refused
    /// although it lies under the portal's own name, so exclusions outrank the match. Only http and
    /// https count, and a bare host without a scheme is no address.
    /// </summary>
    [Theory]
    [InlineData("https://games.quillora.invalid/play/torvan", true)]
    [InlineData("http://quillora.invalid/", true)]
    [InlineData("https://QUILLORA.invalid./x", true)]
    [InlineData("https://quillora.invalid.evil.example/", false)]
    [InlineData("https://evilquillora.invalid/", false)]
    [InlineData("https://studio.invalid/game", false)]
    [InlineData("https://cdn.studio.invalid/game", false)]
    [InlineData("https://studio.invalid.evil.example/", false)]
    [InlineData("https://test.quillora.invalid/", false)]
    [InlineData("https://a.test.quillora.invalid/", false)]
    [InlineData("file:///home/player/index.html", false)]
    [InlineData("ftp://quillora.invalid/", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("quillora.invalid", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void OnlyAPortalHostIsThePortalPage(string? address, bool expected) =>
        Assert.Equal(expected, QuilloraAPIManager.IsPortalAddress(address, "studio.invalid", "test.quillora.invalid", "quillora.invalid"));

    /// <summary>
    /// An empty list admits any host except the studio's own. Otherwise the names are split at
    /// commas, and spaces around them are ignored.
    /// </summary>
    [Theory]
    [InlineData("https://anything.example/", "", true)]
    [InlineData("https://studio.invalid/", "", false)]
    [InlineData("https://b.example/", "a.example, b.example", true)]
    [InlineData("https://c.example/", "a.example,b.example", false)]
    public void TheHostListMayNameSeveralPortalsOrNone(string address, string hosts, bool expected) =>
        Assert.Equal(expected, QuilloraAPIManager.IsPortalAddress(address, "studio.invalid", "test.quillora.invalid", hosts));
}

public class ManagerTests
{
    /// <summary>
    /// The manager cannot know this class, so it reaches these methods by name. Their names and
    /// parameters must therefore match what it sends.
    /// </summary>
    private sealed class UiProbe : Behaviour
    {
        public readonly List<string> Got = new();
        public void LockInput() => Got.Add("LockInput");
        public void ShowContinueButtons(object? _) => Got.Add("ShowContinueButtons");
    }

    /// <summary>
    /// Builds a portal page with a probe one level below the object tagged "UICameraGame", so
    /// messages have to travel down to children. The caller owns the returned fixture and must
    /// dispose of it.
    /// </summary>
    private static (PortalFixture F, UiProbe Probe) OnPortal()
    {
        var f = new PortalFixture(withManager: true);
        var ui = World.CreateObject("UIManager");
        ui.Tag = "UICameraGame";
        var probe = ui.CreateChild("Below").AddComponent<UiProbe>();
        f.Step();
        return (f, probe);
    }

    /// <summary>
    /// The record carries only level and name, and the score goes out as 0. Level 0 also blanks the
    /// name, whatever was passed.
    /// </summary>
    [Theory]
    [InlineData(2u, "Alps", "{\"score\": 0, \"level\": 2, \"levelName\": \"Alps\" }")]
    [InlineData(3u, "", "{\"score\": 0, \"level\": 3, \"levelName\": \"\" }")]
    [InlineData(0u, "ignored", "{\"score\": 0, \"level\": 0, \"levelName\": \"\" }")]
    public void ATierPressSendsAScoreOfZeroThroughTheScreenGrab(uint level, string name, string expected)
    {
        var (f, probe) = OnPortal();
        using var _ = f;
        f.Manager!.ShowHighscores(new QuilloraAPIManager.HighscoreData(level, name));
        // Input is locked within the call itself, before any frame has run.
        Assert.Equal(new[] { "LockInput" }, probe.Got);
        // The score leaves only after the screen has been grabbed, which takes several frames; 40
        // leave room for the whole run.
        f.Step(40);
        var calls = f.Services();
        int at = calls.FindIndex(c => c.Service == "saveHighscore");
        Assert.Equal(expected, calls[at].Data);
        Assert.Equal("clearScreenGrabData", calls[at + 1].Service);

        // Closing the highscores gives the buttons back at once, without a further frame.
        f.Hub.OnJSNotification("highscores_close\n{}");
        Assert.Equal(new[] { "LockInput", "ShowContinueButtons" }, probe.Got);
    }

    [Fact]
    public void TheEmbedVariablesAreAskedForAtStartAndGiveOnlyWebStoreLinks()
    {
        var (f, _) = OnPortal();
        using var _f = f;
        Assert.Contains(f.Services(), s => s.Service == "getEmbedVariables");
        var m = f.Manager!;
        // Until the page answers, the link is the built-in default, which a refused or missing
        // value leaves in place.
        Assert.Equal("https://store.invalid/ios/torvan", m.Url_store_IOS);
        // Only the iOS link passes. The script address and the one containing a space are refused,
        // the empty one is skipped, and the key with another prefix is not looked at.
        f.Hub.OnJSNotification("parameters\n{\"7301_ios_url\":\"https://apps.example/ios\",\"7301_google_url\":\"javascript:alert(1)\"," +
                               "\"7301_windows_url\":\"https://a.example/x y\",\"7301_amazon_url\":\"\",\"other_ios_url\":\"https://x.example/\"}");
        Assert.Equal("https://apps.example/ios", m.Url_store_IOS);
        Assert.Equal("https://store.invalid/google/torvan", m.Url_store_Google);
        Assert.Equal("https://store.invalid/windows/torvan", m.Url_store_Windows);
        Assert.Equal("https://store.invalid/amazon/torvan", m.Url_store_Amazon);
        Assert.Equal(1, m.StoreLinksFromPage);
        // Two lines for the Google and Windows links; the empty Amazon link keeps its default
        // silently.
        Assert.Equal(2, Log.Lines.Count(l => l.Contains("is not an http or https address")));
    }

    [Fact]
    public void OffThePortalAPressOnlyWritesItsLine()
    {
        using var f = new PortalFixture(address: "https://studio.invalid/torvan", withManager: true);
        f.Step();
        f.Manager!.ShowHighscores(new QuilloraAPIManager.HighscoreData(1, "x"));
        f.Manager.SaveHighscore(10);
        f.Step(20);
        // SaveHighscore is held back as well as ShowHighscores, so no page service has been called
        // after 20 frames.
        Assert.Empty(f.Services());
        Assert.Single(Log.Lines, l => l.EndsWith("ShowHighscores"));
    }

    [Fact]
    public void WithoutTheHubObjectTheManagerDoesNothing()
    {
        // The fixture would create the hub object, so the engine is set up by hand. The address is
        // a portal's, which leaves the missing hub as the only reason for doing nothing.
        using var host = new HeadlessHost();
        host.Context.MakeCurrent();
        host.Context.Services.Substitutes!.HostPage.Address = PortalFixture.PortalAddress;
        var m = World.CreateObject("Elsewhere").AddComponent<QuilloraAPIManager>();
        host.Step(3);
        Assert.Null(m.quilloraAPI);
        m.ShowHighscores(new QuilloraAPIManager.HighscoreData(1, "x"));
        Assert.Empty(host.Context.Services.Substitutes.HostPage.Calls);
    }
}

public class NativeStubTests
{
    [Fact]
    public void EveryStubGivesItsFixedAnswerAndChangesNothing()
    {
        // Values other than 0 show that the stub leaves both references as they were instead of
        // clearing them.
        int unread = 5, count = 7;
        VQUtilsBindings.GetMessagesCount(ref unread, ref count);
        Assert.Equal((5, 7), (unread, count));
        Assert.False(VQUtilsBindings.isMassiveTestBuild());
        Assert.False(VQUtilsBindings.ShowUrgentBoard());
        Assert.Equal("", VQUtilsBindings.GetUniqueDeviceId());
        Assert.False(CoinsService.AreVideoAdsAvailable());
        Assert.Equal(50, CoinsService.GetFreeCoinsReward());
        Assert.True(TWBindings.CanSendTweet);
        Assert.False(UtilsBindings.IsMusicPlaying());
        // There is nothing to assert on these calls: the test passes if none throws, on repeated
        // calls too.
        for (int i = 0; i < 3; i++)
        {
            VQUtilsBindings.ShowBoard();
            AlertViewBindings.AlertBox("", "quit?", "no", new[] { "yes" }, false);
            LNBindings.ScheduleLocalNotification("t", "a", 10, "title");
            WebViewBindings.OpenURL("https://x.example/", new Rect(0, 0, 1, 1), true, false);
            FBBindings.OpenDialog("feed", new Dictionary<string, string>());
            TWBindings.SendTweet("t", "u", "i");
            CoinsService.Show(true);
        }
        _ = new WP8Bindings();
        _ = new Leaderboards();
    }
}

public class PreloaderReleaseTests
{
    [Fact]
    public void TheEmbedVariablesReleaseAPreloaderOnTheActivePageAndWithoutOneOnlyTakeTheLinks()
    {
        using var ui = new Torvan.Tests.UI.UiHost();
        var pageObject = ui.Child("PreloaderPage", Vec3.Zero);
        // The object stays inactive while it is put together, so that showOnAwake and the disabled
        // preloader are set before it wakes up.
        pageObject.SetActive(false);
        pageObject.AddComponent<Ravix.UI.UIPage>().showOnAwake = true;
        var preloader = pageObject.AddComponent<UIPreloader>();
        preloader.Enabled = false; // its loading is not part of this test
        pageObject.SetActive(true);
        ui.Host.Context.Services.Substitutes!.HostPage.Address = PortalFixture.PortalAddress;
        var hubObject = World.CreateObject("QuilloraAPI");
        var hub = hubObject.AddComponent<QuilloraAPI>();
        var manager = hubObject.AddComponent<QuilloraAPIManager>();
        ui.Host.Step();
        // Checks the precondition: the manager looks for a preloader on the active page, so the
        // page has to be active before the notice arrives.
        Assert.Same(pageObject.GetComponent<Ravix.UI.UIPage>(), ui.Manager.ActivePage);

        hub.OnJSNotification("parameters\n{\"7301_google_url\":\"https://apps.example/g\"}");
        Assert.True(preloader.canProcede);
        Assert.Equal("https://apps.example/g", manager.Url_store_Google);
    }
}
