/*
 * Checks the local substitutes for adverts and the shop, both the overlays they draw and the
 * purchases they record. The overlay tests click at reference coordinates and use a PressProbe to
 * see whether a press reached the game or was taken by the overlay. The shop tests follow a
 * purchase from Initialise through Purchase and a frame step to its result, and then to Confirm. A
 * completed purchase stays pending until confirmed, even across runs that share a data folder.
 */
namespace Engine.Tests.Platform;

public class OverlayAndStoreTests
{
    /// <summary>
    /// Each row names the overlay to open, the button to click and the result text that click must
    /// give.
    /// </summary>
    public static TheoryData<string, string, string> Buttons => new()
    {
        { "video", LocalRewardedVideo.FinishButton, "Finished" },
        { "video", LocalRewardedVideo.SkipButton, "Skipped" },
        { "store", LocalStore.BuyButton, "Complete" },
        { "store", LocalStore.CancelButton, "Cancelled" },
        { "interstitial", LocalInterstitial.CloseButton, "Closed" },
    };

    [Theory, MemberData(nameof(Buttons))]
    public void A_full_window_overlay_takes_the_pointer_and_a_button_click_resolves_it(string which, string button, string expected)
    {
        using var f = new ServiceFixture();
        f.UseDesktop();
        // Stands in for the game beneath the overlay: its count rises when a press gets through.
        var probe = World.CreateObject("probe").AddComponent<PressProbe>();
        string? result = null;
        // The interstitial's result is appended, so a callback that ran twice would give
        // "ClosedClosed" and fail the comparison.
        if (which == "video") f.Services.Get<IAdverts>()!.RewardedVideo.Show(r => result = r.ToString());
        else if (which == "interstitial") f.Services.Get<IAdverts>()!.Interstitial.Show("menu", r => result = (result ?? "") + r);
        else
        {
            var store = f.Services.Get<IStore>()!;
            store.Initialise();
            // The step after Initialise lets the store finish starting before the purchase is
            // made.
            f.Step();
            store.Purchase("coinspack3", r => result = r.Status.ToString());
        }
        var overlay = Assert.Single(f.Services.Overlays.Items);
        Assert.True(overlay.FullWindow);
        f.WaitOutHoldOff();

        f.ClickReference(new Vec2(20, 20)); // on the overlay, off its buttons
        Assert.Equal(0, probe.Presses);
        Assert.Null(result);
        Assert.Single(f.Services.Overlays.Items);

        // The centre is read while the overlay is open, because the same spot is clicked twice
        // more after it has gone.
        var target = overlay.FindButton(button)!.Rect.Center;
        f.ClickReference(target);
        Assert.Equal(0, probe.Presses);
        Assert.Equal(expected, result);
        Assert.Empty(f.Services.Overlays.Items);

        // The overlay has closed, yet this click must still not reach the probe; a player's second
        // tap would otherwise press whatever lies beneath.
        f.ClickReference(target); // the rest of a double tap ends with the overlay
        Assert.Equal(0, probe.Presses);
        for (int i = 0; i < 20; i++) f.Step();
        f.ClickReference(target); // the game has the pointer back
        Assert.Equal(1, probe.Presses);
    }

    [Fact]
    public void An_interstitial_placeholder_names_its_place_and_closes_once_by_itself()
    {
        using var f = new ServiceFixture();
        f.UseDesktop();
        // A list, not a single value, so that a second callback would show up as an extra entry.
        var results = new List<InterstitialResult>();
        f.Services.Get<IAdverts>()!.Interstitial.Show("levelCom", results.Add);
        var overlay = Assert.Single(f.Services.Overlays.Items);
        Assert.Equal(new[] { "Advert placeholder", "place: levelCom" }, overlay.Lines);
        Assert.Equal(new Vec2(480, 570), overlay.FindButton(LocalInterstitial.CloseButton)!.Rect.Center);
        f.Host.Clock.Advance(2.5);
        // No button is clicked: the advanced clock closes the overlay. Further steps after the
        // first give a repeated result the chance to appear.
        f.Step(3);
        Assert.Equal(new[] { InterstitialResult.Closed }, results);
        Assert.Empty(f.Services.Overlays.Items);
    }

    [Fact]
    public void The_banner_strip_takes_only_the_presses_that_land_on_it()
    {
        using var f = new ServiceFixture();
        f.UseDesktop();
        var probe = World.CreateObject("probe").AddComponent<PressProbe>();
        f.Services.Get<IAdverts>()!.Banner.Show();
        var strip = Assert.Single(f.Services.Overlays.Items);
        Assert.False(strip.FullWindow);

        f.ClickReference(strip.Bounds.Center);
        Assert.Equal(0, probe.Presses);
        // This point is off the strip, so the press passes to the game although the banner is
        // still showing.
        f.ClickReference(new Vec2(480, 100));
        Assert.Equal(1, probe.Presses);

        f.Services.Get<IAdverts>()!.Banner.Hide();
        Assert.Empty(f.Services.Overlays.Items);
    }

    public static TheoryData<PurchaseStatus> Unsuccessful => new() { PurchaseStatus.Cancelled, PurchaseStatus.Declined, PurchaseStatus.Failed };

    [Theory, MemberData(nameof(Unsuccessful))]
    public void Only_a_complete_purchase_becomes_pending(PurchaseStatus status)
    {
        using var f = new ServiceFixture();
        var store = f.Subs.Store;
        store.Initialise();
        // Queues the outcome the next purchase will have, so no overlay needs clicking. Just the
        // failed case carries a reason, which is checked at the end.
        store.EnqueueOutcome(status, status == PurchaseStatus.Failed ? "card problem" : "");
        PurchaseResult? got = null;
        store.Purchase("coinspack1", r => got = r);
        f.Step();

        Assert.Equal(status, got!.Status);
        // An unsuccessful purchase has an empty token, not null, and leaves nothing to confirm.
        Assert.Equal("", got.Token);
        Assert.Empty(store.Pending);
        if (status == PurchaseStatus.Failed) Assert.Equal("card problem", got.Reason);
    }

    [Fact]
    public void An_unknown_product_or_an_uninitialised_store_fails_with_a_reason()
    {
        using var f = new ServiceFixture();
        var store = f.Services.Get<IStore>()!;
        var got = new List<PurchaseResult>();
        // This purchase comes before Initialise and the next one names a product outside the list
        // of five. The results must arrive in that order, as the reasons below are compared by
        // position.
        store.Purchase("coinspack1", got.Add);
        store.Initialise();
        store.Purchase("coinspack9", got.Add);
        f.Step();

        Assert.All(got, r => Assert.Equal(PurchaseStatus.Failed, r.Status));
        Assert.Equal(new[] { "the store is not initialised", "unknown product" }, got.Select(r => r.Reason));
        Assert.Equal(new[] { "coinspack1", "coinspack2", "coinspack3", "coinspack4", "coinspack5" }, store.Products.Select(p => p.Id));
        Assert.All(store.Products, p => Assert.False(string.IsNullOrEmpty(p.LocalPrice)));
    }

    [Fact]
    public void A_pending_purchase_is_delivered_again_after_initialise_until_confirmed_across_runs()
    {
        // The random part gives the test a folder of its own, which the three hosts below share as
        // if they were three runs of one game.
        string dir = Path.Combine(Path.GetTempPath(), "torvan-headless-store-" + Guid.NewGuid().ToString("N"));
        try
        {
            string token;
            // The host is disposed at the end of its block, before the next one opens the same
            // folder.
            using (var first = new HeadlessHost(dataDir: dir))
            {
                first.Context.MakeCurrent();
                var store = first.Context.Services.Get<IStore>()!;
                PurchaseResult? got = null;
                store.Initialise();
                store.Purchase("coinspack2", r => got = r);
                first.Step();
                Assert.True(got!.IsComplete);
                token = got.Token;
                // Reported but never confirmed: the game stopped before crediting it.
            }
            // The token is already on disk, so an unconfirmed purchase outlives the run that made
            // it.
            Assert.Contains(token, File.ReadAllText(Path.Combine(dir, LocalStore.PendingFileName)));

            using (var second = new HeadlessHost(dataDir: dir))
            {
                second.Context.MakeCurrent();
                var store = second.Context.Services.Get<IStore>()!;
                var delivered = new List<PurchaseResult>();
                store.Initialise();
                store.PendingPurchase = delivered.Add; // set after the call, still in time
                // Delivery happens during the step, not inside Initialise, which is why a handler
                // set between the two still receives it.
                second.Step();
                var p = Assert.Single(delivered);
                Assert.Equal(("coinspack2", token), (p.ProductId, p.Token));

                store.Initialise(); // already delivered in this run: not again
                second.Step();
                Assert.Single(delivered);

                PurchaseResult? next = null;
                store.Purchase("coinspack1", r => next = r);
                second.Step();
                // The store has restarted since the first token was issued, so this also shows
                // that a new run does not hand out the old token again.
                Assert.NotEqual(token, next!.Token);

                store.Confirm(token);
                // Both purchases have to be confirmed, the one carried over and the new one,
                // before Pending is empty.
                store.Confirm(next.Token);
                store.Confirm(next.Token); // a second confirm is harmless
                Assert.Empty(store.Pending);
            }

            // The third run shows that confirming was saved too: with the handler set before
            // Initialise, nothing is delivered.
            using (var third = new HeadlessHost(dataDir: dir))
            {
                third.Context.MakeCurrent();
                var store = third.Context.Services.Get<IStore>()!;
                var delivered = new List<PurchaseResult>();
                store.PendingPurchase = delivered.Add;
                store.Initialise();
                third.Step(2);
                Assert.Empty(delivered);
                Assert.Empty(store.Pending);
            }
        }
        finally
        {
            // A folder that cannot be deleted is left behind, so that a cleanup error does not
            // hide the test's own result.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
