/*
 * Sends award messages to the portal hub as text, a command line followed by JSON, and checks the
 * notifications that result. Setup installs a QuilloraAwards service and sends its configuration,
 * Give sends one award, and the tests then run frames and inspect the view controller's slots,
 * notifications and waiting data. A notification moves in to its slot, is displayed, returns to
 * its start and is then available again; with no slot free it waits for one. Speed, wait time and
 * start position are static, so they carry over from test to test unless set again.
 */
using com.quillora;
using com.quillora.awards;
using Torvan.Content;

namespace Torvan.Tests.portal;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other, which the static
/// notification settings and Time values changed here depend on.
/// </summary>
[Collection("award notifications")]
public class AwardTests
{
    /// <summary>
    /// Encodes a real picture of one colour, so its header holds the true size and it can be
    /// decoded, and returns it as Base64 because the message carries text.
    /// </summary>
    private static string Picture(int w, int h) =>
        Convert.ToBase64String(Png.Encode(w, h, Enumerable.Repeat(new Color32(200, 100, 50, 255), w * h).ToArray(), true));

    /// <summary>
    /// The caller has to dispose the returned fixture. The order matters: the template is
    /// registered and the service added before award_initialized is sent, because that message goes
    /// to the hub's awards service, which builds its notifications from it.
    /// </summary>
    private static (PortalFixture F, QuilloraAwards Awards) Setup(string configuration)
    {
        var f = new PortalFixture();
        Texture2D.Decoder ??= new PngDecoder();
        // The notification settings are shared by all notifications; each test starts from the defaults.
        AwardNotification.Speed = 0.5f; AwardNotification.WaitTime = 1.5f; AwardNotification.StartScreenPos = Vec3.Zero;
        PortalContent.RegisterAwardTemplate();
        var awards = new QuilloraAwards();
        f.Hub.AddService(awards);
        f.Hub.OnJSNotification("award_initialized\n" + configuration);
        return (f, awards);
    }

    /// <summary>
    /// The bitmap text goes between the quotes unescaped, so it must hold no character that JSON
    /// would need escaped; Base64 text meets this.
    /// </summary>
    private static void Give(PortalFixture f, uint id, string bitmap) =>
        f.Hub.OnJSNotification($"award_given\n{{\"id\":{id},\"title\":\"t{id}\",\"bitmapString\":\"{bitmap}\"}}");

    [Fact]
    public void TheSizeComesFromThePngHeader()
    {
        using var f = new PortalFixture();
        var data = new QuilloraAwards().BuildNotificationData("{\"id\":3,\"bitmapString\":\"" + Picture(64, 32) + "\"}")!;
        Assert.Equal((3u, 64, 32), (data.Id, data.Width, data.Height));
        // In a PNG the width and height end at byte 24, so ten bytes cannot hold them; both then
        // read as 0 instead of throwing.
        var shortData = new NotificationData(1, "", "", new byte[10]);
        Assert.Equal((0, 0), (shortData.Width, shortData.Height));
        Assert.Null(new QuilloraAwards().BuildNotificationData("[]"));
    }

    [Fact]
    public void ThreeSlotsAndFiveAwardsShowThreeOneWaitsForASlotAndOneForANotification()
    {
        var (f, awards) = Setup("{\"speed\":0.5,\"wait\":1,\"slots\":{\"0\":{\"rel_pixel_x\":150,\"rel_pixel_y\":50},\"1\":{\"rel_pixel_y\":120},\"2\":{\"rel_pixel_x\":300}}}");
        using var _ = f;
        var controller = awards.ViewController;
        // One more than the slots: three can be shown while the fourth already holds an award and
        // waits for a slot.
        Assert.Equal(4, controller.AwardNotifications.Count);
        Assert.All(controller.AwardNotifications, n => Assert.False(n!.SceneObject.ActiveSelf));
        // A slot without "rel_pixel_x" keeps the previous slot's x; one without "rel_pixel_y" the previous y.
        Assert.Equal(150f / 960, controller.AwardSlots[1]!.Position.X, 5);
        // Positions are fractions of a 960 by 640 screen: slot 1 takes over x = 150 / 960 =
        // 0.15625 from slot 0, and slot 2 takes over y = 120 / 640 = 0.1875 from slot 1.
        Assert.Equal(120f / 640, controller.AwardSlots[2]!.Position.Y, 5);
        for (uint id = 1; id <= 5; id++) Give(f, id, Picture(40, 20));
        // After these frames awards 1 to 5 are spread over three moving notifications, one waiting
        // for a slot, and one award kept as data because no notification is free.
        f.Step(4);
        var states = controller.AwardNotifications.Select(n => n!.StateMachine.CurrentState!.Id).ToArray();
        Assert.Equal(3, states.Count(s => s == AwardStateId.MOVING_IN));
        Assert.Equal(1, states.Count(s => s == AwardStateId.WAITING_FOR_SLOT));
        Assert.Equal(1, controller.NotificationDataWaitingCount);

        // The limit of 3000 frames covers all five awards; once no update pool is active, nothing
        // may still be visible or hold a slot.
        Assert.True(f.Host.RunUntil(() => controller.currentUpdatePool == UpdatePoolId.NONE, 3000));
        Assert.All(controller.AwardNotifications, n => Assert.False(n!.SceneObject.ActiveSelf));
        Assert.All(controller.AwardSlots, s => Assert.True(s!.IsAvailable));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, 0f)]
    [InlineData(1f, 0.5f)]
    public void ANotificationArrivesAtItsSlotFromEveryStartCornerAndReturns(float sx, float sy)
    {
        // The slot lies inside the screen whatever the corner: the pixel offsets point inwards.
        float px = sx >= 1 ? -200 : 200, py = sy >= 1 ? -100 : 100;
        // The doubled braces are literal braces in the interpolated text. For a start of (1, 0.5)
        // the offsets are -200 and 100, since only a start at 1 or above turns the sign.
        var (f, awards) = Setup($"{{\"speed\":1,\"wait\":0.2,\"start\":{{\"x\":{sx},\"y\":{sy}}},\"slots\":{{\"0\":{{\"rel_pixel_x\":{px},\"rel_pixel_y\":{py}}}}}}}");
        using var _ = f;
        Give(f, 8, Picture(40, 20));
        var n = awards.ViewController.AwardNotifications[0]!;
        var slot = awards.ViewController.AwardSlots[0]!;
        Assert.True(f.Host.RunUntil(() => n.StateMachine.CurrentState?.Id == AwardStateId.DISPLAYING, 600));
        Assert.Equal(slot.Position.X, n.Transform.Position.X, 5);
        Assert.Equal(slot.Position.Y, n.Transform.Position.Y, 5);
        Assert.True(f.Host.RunUntil(() => n.IsAvailable, 600));
        // Back at its start position the notification is ready to be used again for a later award.
        Assert.Equal(n.StartPos.X, n.Transform.Position.X, 5);
        Assert.Equal(n.StartPos.Y, n.Transform.Position.Y, 5);
    }

    [Fact]
    public void AtTimeScaleZeroNothingMoves()
    {
        var (f, awards) = Setup("{\"slots\":{\"0\":{\"rel_pixel_x\":150,\"rel_pixel_y\":50}}}");
        using var _ = f;
        Give(f, 2, Picture(40, 20));
        f.Step(2);
        var n = awards.ViewController.AwardNotifications[0]!;
        // Frames still run with a scale of zero, so both the position and the MOVING_IN state have
        // to hold through all 30 of them.
        Time.Scale = 0f;
        var at = n.Transform.Position;
        f.Step(30);
        Assert.Equal(at, n.Transform.Position);
        Assert.Equal(AwardStateId.MOVING_IN, n.StateMachine.CurrentState!.Id);
        // The scale is static and would otherwise stop the notifications of later tests.
        Time.Scale = 1f;
    }

    [Fact]
    public void ANotificationLeavesOnTheFrameAfterItsWaitIsPassed()
    {
        var (f, awards) = Setup("{\"speed\":10,\"wait\":1.5,\"slots\":{\"0\":{\"rel_pixel_x\":150,\"rel_pixel_y\":50}}}");
        using var _ = f;
        Give(f, 2, Picture(40, 20));
        var n = awards.ViewController.AwardNotifications[0]!;
        Assert.True(f.Host.RunUntil(() => n.StateMachine.CurrentState?.Id == AwardStateId.DISPLAYING, 600));
        // Raised above the half-second frames set below, so that each counts in full.
        Time.MaxDelta = 1f;
        int frames = 0;
        while (n.StateMachine.CurrentState!.Id == AwardStateId.DISPLAYING)
        {
            f.Host.SetNextFrameTime(0.5);
            f.Step();
            frames++;
        }
        // Three frames of 0.5 s add up to the wait of 1.5 s, and the fourth makes the notification
        // leave.
        Assert.Equal(4, frames);
    }

    [Theory]
    [InlineData("\"{{huge}}\"", "picture text is not Base64")]
    [InlineData("\"AAAA\"", "not a PNG")]
    [InlineData("7", "no picture")]
    public void ARefusedPictureStillRaisesAwardGivenAndShowsNothing(string bitmap, string reason)
    {
        var (f, awards) = Setup("{\"slots\":{\"0\":{}}}");
        using var _ = f;
        var given = new List<uint>();
        awards.AwardGiven += (_, e) => given.Add(e.AwardData.Id);
        // The bitmap argument brings its own quotes, so the case 7 arrives as a JSON number and
        // not as text.
        f.Hub.OnJSNotification("award_given\n{\"id\":35,\"bitmapString\":" + bitmap + "}");
        // HeaderOnly pictures state a size without usable pixels. This one is refused for the
        // stated size alone, while the 64 by 64 one below passes that check and fails only in
        // decoding.
        f.Hub.OnJSNotification("award_given\n{\"id\":36,\"bitmapString\":\"" + Convert.ToBase64String(Png.HeaderOnly(100000, 100000)) + "\"}");
        f.Hub.OnJSNotification("award_given\n{\"id\":37,\"bitmapString\":\"" + Convert.ToBase64String(Png.HeaderOnly(64, 64)) + "\"}");
        Assert.Equal(new uint[] { 35, 36, 37 }, given);
        Assert.Contains(Log.Lines, l => l.Contains("Awards: picture refused for award 35: " + reason));
        Assert.Contains(Log.Lines, l => l.Contains("Awards: picture refused for award 36: too large (100000x100000)"));
        Assert.Contains(Log.Lines, l => l.Contains("Awards: picture refused for award 37: cannot be decoded"));
        // A refused picture must leave nothing behind: no award data waiting and no notification
        // taken.
        Assert.Equal(0, awards.ViewController.NotificationDataWaitingCount);
        Assert.All(awards.ViewController.AwardNotifications, n => Assert.True(n!.IsAvailable));
    }

    [Fact]
    public void APictureTextOverItsCapIsRefusedUnread()
    {
        var (f, awards) = Setup("{\"slots\":{\"0\":{}}}");
        using var _ = f;
        // The cap is 1400000, so this makes 1400004 characters, still a multiple of four and valid
        // Base64; only the length can be the reason for the refusal.
        Give(f, 40, new string('A', QuilloraAwards.MaxBitmapChars + 4));
        Assert.Contains(Log.Lines, l => l.Contains("Awards: picture refused for award 40: picture text longer than 1400000 characters"));
        Assert.Equal(0, awards.ViewController.NotificationDataWaitingCount);
    }

    [Fact]
    public void ASecondConfigurationReplacesTheNotificationsAndClampsItsValues()
    {
        var (f, awards) = Setup("{\"slots\":{\"0\":{},\"1\":{}}}");
        using var _ = f;
        // Copied, because the second configuration replaces the notifications and the old ones are
        // still needed for the check below.
        var first = awards.ViewController.AwardNotifications.ToArray();
        f.Hub.OnJSNotification("award_initialized\n{\"speed\":1000,\"wait\":-5,\"start\":{\"x\":9},\"slots\":{\"0\":{},\"7\":{},\"x\":{}}}");
        f.Step();
        Assert.All(first, n => Assert.False(World.Exists(n)));
        // The three keys "0", "7" and "x" count as three slots, which with the extra one makes
        // four notifications, though only "0" fills a slot.
        Assert.Equal(4, awards.ViewController.AwardNotifications.Count);
        Assert.Null(awards.ViewController.AwardSlots[1]); // keys that are not an index below the count
        // Each value is pulled to its nearest limit: speed 1000 to 10, wait -5 to 0 and start x 9
        // to 2.
        Assert.Equal((10f, 0f, 2f), (AwardNotification.Speed, AwardNotification.WaitTime, AwardNotification.StartScreenPos.X));
        // Twelve slots are asked for, and the list has to stop at MaxSlots.
        f.Hub.OnJSNotification("award_initialized\n{\"slots\":{" + string.Join(",", Enumerable.Range(0, 12).Select(i => $"\"{i}\":{{}}")) + "}}");
        Assert.Equal(AwardsViewController.MaxSlots, awards.ViewController.AwardSlots.Count);
    }

    [Fact]
    public void TheOffScreenStartIsJustOutsideTheNamedEdge()
    {
        using var f = new PortalFixture();
        f.Host.ScreenWidth = 1024; f.Host.ScreenHeight = 768;
        f.Step();
        AwardNotification.StartScreenPos = Vec3.Zero;
        var p = AwardNotification.CalcNotificationOffScreenPosition(264, 60);
        // Half the size plus 10 pixels, as a fraction of the screen: 264 / 2 + 10 = 142 across and
        // 60 / 2 + 10 = 40 down. Both are negative because the start (0, 0) names the edges at
        // zero.
        Assert.Equal(-142f / 1024, p.X, 6);
        Assert.Equal(-40f / 768, p.Y, 6);
    }

    [Fact]
    public void SilentAwardsIgnoreTheirConfiguration()
    {
        // Setup is left out on purpose, so the fixture's own SilentAwards service receives the
        // messages: it still raises AwardGiven, but the configuration creates no notification
        // object.
        using var f = new PortalFixture();
        var given = new List<uint>();
        ((SilentAwards)f.Hub.Awards).AwardGiven += (_, e) => given.Add(e.AwardData.Id);
        f.Hub.OnJSNotification("award_initialized\n{\"slots\":{\"0\":{}}}");
        f.Hub.OnJSNotification("award_given\n{\"id\":4,\"title\":\"x\"}");
        Assert.Equal(new uint[] { 4 }, given);
        Assert.Null(World.FindByName("AwardNotification0"));
    }
}
