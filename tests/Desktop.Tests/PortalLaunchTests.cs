/*
 * Checks the pieces that an automated visual check of the game relies on: PNG output that the
 * separate checker can decode, the text format of input scripts, and whole headless launches
 * driven by such a script. The PNG and parser tests call their code directly, and the key and
 * click test steps a HeadlessHost by hand. The launch tests go through Program.Run in this process
 * and judge it by its exit code and by log.txt in the data folder. Each test instance works in its
 * own temporary folder, removed by Dispose.
 */
using Torvan.Tools.PngCheck;

namespace Torvan.Desktop.Tests;

/// <summary>The engine's PNG writer as the screenshot checker reads it, the input script and the portal launch.</summary>
public sealed class PortalLaunchTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test instance its own folder, so tests that run at the same time don't
    /// share a log.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "torvan-portal-" + Guid.NewGuid().ToString("N"));
    private string BaseDir => Path.Combine(root, "app");
    private string DataDir => Path.Combine(root, "data");

    public PortalLaunchTests() => Directory.CreateDirectory(BaseDir);

    /// <summary>
    /// Clean-up is best effort: a folder that is still in use or denied must not turn a passing
    /// test into a failing one.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Both writers are thrown away, so these tests can see only the exit code and the log.
    /// </summary>
    private int Run(params string[] args) => Program.Run(args, new StringWriter(), new StringWriter(), BaseDir);
    private string[] LogLines => File.ReadAllLines(Path.Combine(DataDir, "log.txt"));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheEnginesPngIsReadByTheScreenshotChecker(bool withAlpha)
    {
        // Each pixel differs from the next, so swapped rows or channels would show. The largest
        // red is 23 * 10 = 230, which still fits a byte.
        var pixels = Enumerable.Range(0, 6 * 4).Select(i => new Color32((byte)(i * 10), (byte)(255 - i), 7, (byte)(100 + i))).ToArray();
        var image = PngImage.Decode(Png.Encode(6, 4, pixels, withAlpha));
        Assert.Equal((6, 4, withAlpha ? 4 : 3), (image.Width, image.Height, image.PixelBytes));
        // The checker reads top row first: its first pixel is the texture's top-left one.
        var topLeft = pixels[3 * 6];
        // The texture stores its bottom row first, so the top row of four starts at index 3 * 6 =
        // 18, with red 180, green 237 and blue 7. Only three bytes are compared, which works with
        // and without alpha.
        Assert.Equal(new[] { topLeft.R, topLeft.G, topLeft.B }, image.Pixels.AsSpan(0, 3).ToArray());
        Assert.True(image.IsNonUniform());
    }

    [Theory]
    [InlineData("wait 3\nwaitfor X # comment\nshot a.png\nquit\n", 4, "")]
    [InlineData("wait 0", 0, "line 1: wait needs a whole number")]
    [InlineData("\n\nshot a.bmp", 0, "line 3: shot needs a .png file name")]
    [InlineData("jump 3", 0, "line 1: unknown command 'jump'")]
    [InlineData("waitfor", 0, "line 1: waitfor needs an object name")]
    [InlineData("key Space\nkey a\nmove 10 20.5\nclick 1 2", 4, "")]
    [InlineData("key Banana", 0, "line 1: key needs a key name")]
    [InlineData("key 3", 0, "line 1: key needs a key name")]
    [InlineData("click 10", 0, "line 1: click needs two numbers")]
    [InlineData("move 1 NaN", 0, "line 1: move needs two numbers")]
    public void InputScriptsAreReadLineByLine(string text, int commands, string error)
    {
        bool ok = InputScript.TryParse(text, out var script, out string message);
        Assert.Equal(error == "", ok);
        if (ok) Assert.Equal(commands, script!.Commands.Count);
        else Assert.Contains(error, message);
    }

    /// <summary>
    /// Notes each key or pointer edge with its frame number in front, so the test can compare the
    /// frames as well as the order.
    /// </summary>
    private sealed class InputWatcher : Behaviour
    {
        public readonly List<string> Seen = new();
        protected override void OnFrame()
        {
            long f = Time.FrameCount;
            if (Input.KeyDown(Key.Space)) Seen.Add($"{f} space");
            if (Pointer.Pressed) Seen.Add($"{f} press {Pointer.Position.X},{Pointer.Position.Y}");
            if (Pointer.Released) Seen.Add($"{f} release");
        }
    }

    [Fact]
    public void KeysAndClicksReachTheGameOneFrameEach()
    {
        Assert.True(InputScript.TryParse("key Space\nclick 100 50\nwait 2\nmove 7 8\n", out var script, out _));
        using var host = new HeadlessHost();
        host.Context.MakeCurrent();
        host.Context.Input.Scripted = script!.ApplyInput;
        var watcher = World.CreateObject("W").AddComponent<InputWatcher>();
        Vec2? pointerAtTheEnd = null; // the frame of the last line; later frames have the device's pointer
        // Eight frames are more than the script's four lines need, so a repeated press or release
        // would add entries and break the count of three.
        for (int i = 0; i < 8; i++)
        {
            script.BeforeFrame(_ => { }, () => { });
            host.Step();
            // Checked after the step, and ??= keeps only the first value, because the device's
            // position replaces the script's in later frames.
            if (script.Finished) pointerAtTheEnd ??= Pointer.Position;
        }
        Assert.Equal(3, watcher.Seen.Count);
        Assert.EndsWith(" space", watcher.Seen[0]);
        Assert.EndsWith(" press 100,50", watcher.Seen[1]);
        Assert.EndsWith(" release", watcher.Seen[2]);
        long frame(int i) => long.Parse(watcher.Seen[i].Split(' ')[0]);
        // One comparison checks two gaps: if the key comes in frame n, the press must come in n +
        // 1 and the release in n + 2.
        Assert.Equal((frame(0) + 1, frame(1) + 1), (frame(1), frame(2)));
        Assert.Equal(new Vec2(7, 8), pointerAtTheEnd);
        Assert.True(script.Finished);
    }

    [Fact]
    public void ThePortalCheckRunsHeadlessToItsEndFromAnInputScript()
    {
        string input = Path.Combine(root, "portal.input");
        File.WriteAllText(input, "waitfor AwardNotification1\nwait 60\nshot portal_check.png\nwaitfor PortalCheckDone\nquit\n");
        // The script's quit ends this run, as no frame count is given. Exit code 0 also shows that
        // a shot without a window is only logged and does not fail the launch.
        Assert.Equal(0, Run("--headless", "--scene", "portal_check", "--input", input, "--data-dir", DataDir, "--set", "PortalTrace=true"));
        var log = LogLines;
        Assert.Contains(log, l => l.Contains("Check setting: PortalTrace=true"));
        Assert.Contains(log, l => l.Contains("Input script: no window to take shot portal_check.png from"));
        Assert.Contains(log, l => l.Contains("Portal check: done (4 awards shown, controller idle)"));
        Assert.Contains(log, l => l.Contains("-> AwardsViewController::Update() - UPDATE"));
        Assert.Contains(log, l => l.Contains("Input script: quit"));
        // PortalTrace is on in this run, so these values must stay out of the log even when the
        // portal traces its calls.
        Assert.DoesNotContain(log, l => l.Contains("sess-9f3") || l.Contains("tester@example.invalid") || l.Contains("s-42"));
    }

    [Fact]
    public void ABadPageScriptIsOneLineAndNoPage()
    {
        string script = Path.Combine(root, "page.json");
        File.WriteAllText(script, "{\"address\": \"https://quillora.invalid/\", \"surprise\": 1}");
        // A page script with an unknown member costs one log line and leaves the hub without a
        // host page, but the launch still ends with 0.
        Assert.Equal(0, Run("--headless", "--scene", "scene", "--frames", "5", "--set", "HostPageScript=" + script, "--data-dir", DataDir));
        var log = LogLines;
        Assert.Single(log, l => l.Contains("Host page script: unknown member \"surprise\" in a script"));
        Assert.Contains(log, l => l.Contains("Portal: hub ready (no host page)"));
        // A missing input script, in contrast, fails the launch with code 2.
        Assert.Equal(2, Run("--headless", "--input", Path.Combine(root, "none.input"), "--data-dir", DataDir));
    }
}
