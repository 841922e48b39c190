/*
 * Runs the portal integration on a headless host and judges it by the log, the drawn pictures and
 * the calls the host page received. Launch prepares the host, optionally gives its page a script,
 * and loads a scene; the tests then advance frames and look at the result. The first test plays a
 * self-running check scene to its end, while the other two press a highscore in the main scene,
 * with and without a page. Log, World and the award settings are static and shared by the tests.
 */
using com.quillora.awards;
using Torvan.Content;

namespace Torvan.Tests.portal;

/// <summary>
/// Classes in the same xUnit collection run one after another, which matters because the first test
/// writes static settings of AwardNotification.
/// </summary>
[Collection("award notifications")]
public class PortalSceneTests
{
    /// <summary>
    /// The caller owns the returned host and disposes it. The script goes in before the scene
    /// loads, so requests sent during loading already meet it; without a script the page is left as
    /// the host made it.
    /// </summary>
    private static HeadlessHost Launch(string scene, string? script = null)
    {
        var host = new HeadlessHost { FailOnCallbackException = false };
        host.Context.MakeCurrent();
        Texture2D.Decoder ??= new PngDecoder();
        ContentRegistry.RegisterAll();
        if (script is not null)
        {
            // A script that does not parse fails the test here, with the parser's own error as the
            // message.
            Assert.True(HostPageScript.TryParse(script, out var s, out string error), error);
            host.Context.Services.Substitutes!.HostPage.Script = s;
        }
        Scenes.Load(scene);
        return host;
    }

    [Fact]
    public void ThePortalCheckRunsItsStepsAndShowsTheAwardPicturesInTheirSlots()
    {
        using var host = Launch(PortalCheckScene.Name);
        // Stops as soon as award 32 is reported in slot 1, because the picture positions below are
        // checked for that moment.
        Assert.True(host.RunUntil(() => Log.Lines.Any(l => l.Contains("Portal check: award 32 on screen in slot 1")), 3000));
        // Two award pictures of 200 x 48 are drawn at the bottom left, over the canvases.
        var list = host.Context.Render.BuildCanvasDrawList();
        var pictures = new List<(float X, float Y)>();
        // Each quad has four vertices, so quad number times four gives its first corner: with
        // QuadStart 3 and q 1 that is vertex 16.
        foreach (var b in list.Batches.ToArray())
            if (b.Texture.Width == 200 && b.Texture.Height == 48)
                for (int q = 0; q < b.QuadCount; q++) pictures.Add((list.Vertices[(b.QuadStart + q) * 4].Position.X, list.Vertices[(b.QuadStart + q) * 4].Position.Y));
        // The third notification waits for a slot just outside the screen.
        var onScreen = pictures.Where(p => p.X >= 0 && p.Y >= 0).OrderBy(p => p.Y).Select(p => (MathF.Round(p.X), MathF.Round(p.Y))).ToArray();
        // The pictures are 48 high and their corners 70 apart, so the stacked slots leave a gap of
        // 22 between them.
        Assert.Equal(new[] { (50f, 26f), (50f, 96f) }, onScreen);
        Assert.Equal(200, list.Batches[^1].Texture.Width); // the pictures come after the canvas

        Assert.True(host.RunUntil(() => World.FindByName("PortalCheckDone") is not null, 3000));
        string[] expected =
        {
            "Portal check: on portal page true",
            "Portal check: embed variables (lang it, geo IT, webmaster true, store links 4)",
            "Portal check: user details (id 1234, nickname Tester, avatar true, logged in true)",
            "Portal check: highscores 3 (a, b, c)",
            "Portal check: input broadcast LockInput",
            "Host page: screen grab rendered 240x160 from ",
            "Portal check: grab order ok (",
            "Portal check: input broadcast ShowContinueButtons",
            "Portal check: highscores board closed",
            "Portal check: currencies ready (currencies 1, items 2), balance 120.50",
            "Portal check: awards configured (2 slots)",
            "Awards: picture refused for award 35: too large (100000x100000)",
            "Portal check: award 35 given (100000x100000)",
            "Portal check: done (4 awards shown, controller idle)",
        };
        // Each search begins one past the previous match, the first at index 0, so other lines may
        // lie between but the order must hold. A missing line gives -1, which is not greater than
        // at and fails.
        int at = -1;
        foreach (string line in expected)
        {
            int next = Log.Lines.ToList().FindIndex(at + 1, l => l.Contains(line));
            Assert.True(next > at, "missing or out of order: " + line);
            at = next;
        }
        // Looks through the whole log, so these texts may not turn up between the expected lines
        // either.
        Assert.DoesNotContain(Log.Lines, l => l.Contains("no answer to") || l.Contains("s-42") || l.Contains("tester@example.invalid"));

        // The panel shows the page's grab and the last events.
        var events = World.FindByName("Events")!.GetComponent<UiText>()!;
        Assert.Contains("award 34 on screen in slot", events.Text);
        var thumb = World.FindByName("GrabThumb")!.GetComponent<Image>()!;
        Assert.Equal((240, 160), (thumb.Texture!.Width, thumb.Texture.Height));
        // These statics outlive the host, so they are set here for whichever test uses
        // notifications next.
        AwardNotification.Speed = 0.5f; AwardNotification.WaitTime = 1.5f; AwardNotification.StartScreenPos = Vec3.Zero;
    }

    /// <summary>
    /// The host part of the address reappears in the hub's ready line, and the one scripted answer
    /// follows a screen grab with a highscores_close notice.
    /// </summary>
    private const string MainScript = """
        {"address": "https://games.quillora.invalid/play/torvan",
         "answers": [{"service": "renderScreenGrab", "notices": [{"id": "highscores_close", "payload": {}}]}]}
        """;

    [Fact]
    public void InTheMainSceneATierPressReachesTheScriptedPageThroughTheGrab()
    {
        using var host = Launch(MainScene.Name, MainScript);
        host.Step(5);
        var hubObject = World.FindByName("QuilloraAPI")!;
        Assert.Equal("QuilloraAPI", hubObject.Tag);
        // The hub object belongs to this scene and not to the main scene that was loaded.
        Assert.Equal("KeptAcrossLoads", hubObject.Scene);
        var manager = hubObject.GetComponent<QuilloraAPIManager>()!;
        Assert.Contains(Log.Lines, l => l.Contains("Portal: hub ready (page games.quillora.invalid)"));
        Assert.Equal("UIManager", World.FindByTag("UICameraGame")!.Name);
        manager.ShowHighscores(new QuilloraAPIManager.HighscoreData(3, "NEW YORK"));
        host.Step(40);
        // flashtracer calls are filtered out, because the checks below go by position in the list.
        var services = host.Context.Services.Substitutes!.HostPage.Calls.Select(c => c.Service).Where(s => s is not null and not "flashtracer").ToList();
        Assert.Equal("getEmbedVariables", services[0]);
        Assert.Equal(new[] { "saveHighscore", "clearScreenGrabData" }, services.Skip(1).Take(2).ToArray());
        // The grab comes last: the score is saved and old grab data cleared before it is rendered.
        Assert.Equal("renderScreenGrab", services[^1]);
    }

    [Fact]
    public void InTheMainSceneWithoutAPageAPressOnlyWritesItsLine()
    {
        using var host = Launch(MainScene.Name);
        host.Step(5);
        Assert.Contains(Log.Lines, l => l.Contains("Portal: hub ready (no host page)"));
        World.FindByName("QuilloraAPI")!.GetComponent<QuilloraAPIManager>()!.ShowHighscores(new QuilloraAPIManager.HighscoreData(3, "NEW YORK"));
        host.Step(20);
        // getEmbedVariables is tolerated here, but a saveHighscore or renderScreenGrab call would
        // fail the test.
        Assert.DoesNotContain(host.Context.Services.Substitutes!.HostPage.Calls, c => c.Service is not null and not "flashtracer" and not "getEmbedVariables");
        Assert.Contains(Log.Lines, l => l.EndsWith("ShowHighscores"));
    }
}
