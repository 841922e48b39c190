/*
 * Plays input scripts frame by frame against a HeadlessHost, without starting the whole program,
 * to check how they reach platform overlays. Each host test parses its script, makes the host's
 * context current, hooks the script's ApplyInput into the input, and lets Run alternate script and
 * host. Tests that need adverts or a store register the desktop substitutes before asking
 * Platform.Services for them, and collect the outcomes through callbacks.
 */
using Torvan.Desktop;

namespace Torvan.Desktop.Tests;

/// <summary>The input script's <c>overlay ID</c>: a click on a platform overlay's button, or one line when none comes.</summary>
public class OverlayScriptTests
{
    [Theory]
    [InlineData("overlay finish", "")]
    [InlineData("overlay", "line 1: overlay needs a button id")]
    [InlineData("overlay a b", "line 1: overlay needs a button id")]
    public void TheOverlayCommandNeedsOneButtonId(string text, string error)
    {
        bool ok = InputScript.TryParse(text, out var script, out string message);
        Assert.Equal(error == "", ok);
        if (ok) Assert.Equal(InputScript.Kind.Overlay, script!.Commands.Single().Kind);
        else Assert.Contains(error, message);
    }

    /// <summary>
    /// The script goes first in each frame, so that what it decides is in place when the host
    /// steps. The full count is run even if the script finishes early, and both callbacks are empty
    /// because these tests need nothing from them.
    /// </summary>
    private static void Run(HeadlessHost host, InputScript script, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            script.BeforeFrame(_ => { }, () => { });
            host.Step();
        }
    }

    [Fact]
    public void AWindowModeVideoPlaceholderClosesWithTheScriptsButton()
    {
        Assert.True(InputScript.TryParse("overlay skip", out var script, out _));
        using var host = new HeadlessHost();
        host.Context.MakeCurrent();
        host.Context.Input.Scripted = script!.ApplyInput;
        var results = new List<RewardedVideoResult>();
        // A new folder name for each run keeps anything stored by an earlier one from affecting
        // this result.
        host.Context.Services.RegisterDesktopSubstitutes(Path.Combine(Path.GetTempPath(), "torvan-overlay-" + Guid.NewGuid().ToString("N")));
        Platform.Services.Get<IAdverts>()!.RewardedVideo.Show(results.Add);
        Run(host, script, 30); // the click waits out the hold-off after the video came in front
        // Comparing the whole list also proves that the callback fired exactly once.
        Assert.Equal(new[] { RewardedVideoResult.Skipped }, results);
        Assert.True(script.Finished);
    }

    [Fact]
    public void WithNoOverlayTheScriptLogsOnceAndGoesOn()
    {
        // The trailing wait is there to show that the script moves on: Finished can become true
        // only after the missing button has been given up.
        Assert.True(InputScript.TryParse("overlay finish\nwait 1", out var script, out _));
        using var host = new HeadlessHost();
        host.Context.MakeCurrent();
        host.Context.Input.Scripted = script!.ApplyInput;
        // Five frames beyond the longest wait leave room for the remaining command.
        Run(host, script, InputScript.MaxOverlayWaitFrames + 5);
        Assert.Single(Log.Lines, l => l.Contains("Input script: no overlay button finish (line 1)", StringComparison.Ordinal));
        Assert.True(script.Finished);
    }

    /// <summary>
    /// Both aims are fractions of the window: the first lands on the buy button, the second
    /// elsewhere on the overlay.
    /// </summary>
    [Theory]
    [InlineData("pointer 0.385 0.653", true)]
    [InlineData("pointer 0.5 0.4", false)]
    public void AScriptedPressOnTheTestStoresBuyCompletesThePurchaseAndElsewhereNothing(string aim, bool bought)
    {
        // A raw press waits out the input's hold-off after the store's overlay came in front.
        Assert.True(InputScript.TryParse("wait 25\n" + aim + "\nwait 1\npress\nwait 1\nrelease\nwait 2", out var script, out _));
        using var host = new HeadlessHost();
        host.Context.MakeCurrent();
        host.Context.Input.Scripted = script!.ApplyInput;
        host.Context.Services.RegisterDesktopSubstitutes(Path.Combine(Path.GetTempPath(), "torvan-store-" + Guid.NewGuid().ToString("N")));
        var store = Platform.Services.Get<IStore>()!;
        store.Initialise();
        // The store is initialised and stepped before Products[0] is read below, since that index
        // needs a filled list.
        host.Step(2);
        var results = new List<PurchaseResult>();
        store.Purchase(store.Products[0].Id, results.Add);
        // The script's waits add up to 25 + 1 + 1 + 2 = 29 frames, so 35 lets it play to the end.
        Run(host, script, 35);
        Assert.Equal(bought, results.Any(r => r.IsComplete));
        // A press that misses must leave the purchase open, so not even a failed or cancelled
        // result may arrive.
        if (!bought) Assert.Empty(results);
    }
}
