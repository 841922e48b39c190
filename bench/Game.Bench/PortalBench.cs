using BenchmarkDotNet.Attributes;
using com.quillora;
using com.quillora.awards;
using Torvan.Content;

namespace Torvan.Bench;

/// <summary>
/// The portal hub per frame: at rest, and with the awards view showing four notifications; then the cost of
/// routing one notice and of one screen grab.
/// </summary>
[MemoryDiagnoser]
public class PortalBench
{
    private HeadlessHost restHost = null!, awardsHost = null!, grabHost = null!;
    private QuilloraAPI restHub = null!, grabHub = null!;
    private AwardsViewController controller = null!;
    private string highscoresNotice = "";
    private int received;

    private static QuilloraAPI Hub(HeadlessHost host, string? address)
    {
        host.Context.MakeCurrent();
        host.Context.Services.Substitutes!.HostPage.Address = address;
        var hub = World.CreateObject("QuilloraAPI").AddComponent<QuilloraAPI>();
        host.Step(3);
        return hub;
    }

    [GlobalSetup]
    public void Setup()
    {
        Texture2D.Decoder = new PngDecoder();
        restHost = new HeadlessHost();
        restHub = Hub(restHost, null);
        restHub.HighscoresReceived += (_, e) => received += e.Highscores.Count;
        var entry = "{\"location\":\"NEW YORK\",\"position\":1,\"rank\":1.5,\"registered\":true,\"score\":98000,\"user_id\":1234,\"username\":\"Tester\"}";
        var sb = new System.Text.StringBuilder("highscores\n{");
        for (int i = 0; sb.Length < 1000; i++) sb.Append(i == 0 ? "" : ",").Append("\"e").Append(i).Append("\":").Append(entry);
        highscoresNotice = sb.Append('}').ToString();

        awardsHost = new HeadlessHost();
        var awardsHub = Hub(awardsHost, "https://games.quillora.invalid/");
        PortalContent.RegisterAwardTemplate();
        var awards = new QuilloraAwards();
        awardsHub.AddService(awards);
        controller = awards.ViewController;
        awardsHub.OnJSNotification("award_initialized\n{\"speed\":0.5,\"wait\":60,\"slots\":{\"0\":{\"rel_pixel_x\":150,\"rel_pixel_y\":50}," +
                                   "\"1\":{\"rel_pixel_x\":150,\"rel_pixel_y\":120},\"2\":{\"rel_pixel_x\":400,\"rel_pixel_y\":50},\"3\":{\"rel_pixel_x\":400,\"rel_pixel_y\":120}}}");
        string picture = Convert.ToBase64String(Png.Encode(200, 48, new Color32[200 * 48], true));
        for (uint id = 1; id <= 4; id++) awardsHub.OnJSNotification($"award_given\n{{\"id\":{id},\"bitmapString\":\"{picture}\"}}");
        awardsHost.Step(20); // two of them have arrived and show, the two farther ones still slide in
        int busy = controller.AwardNotifications.Count(n => n!.StateMachine.CurrentState!.Id is AwardStateId.MOVING_IN or AwardStateId.DISPLAYING);
        if (busy != 4) throw new InvalidOperationException($"expected four notifications sliding or showing, found {busy}");

        grabHost = new HeadlessHost();
        grabHub = Hub(grabHost, "https://games.quillora.invalid/");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        restHost.Dispose();
        awardsHost.Dispose();
        grabHost.Dispose();
    }

    /// <summary>A frame with the hub and nothing in its pools.</summary>
    [Benchmark]
    public void HubAtRest()
    {
        restHost.Context.MakeCurrent();
        restHost.Step();
    }

    /// <summary>
    /// A frame of the awards view with four notifications sliding or showing. The frames are a microsecond long,
    /// so the notifications stay in those states for every measured frame.
    /// </summary>
    [Benchmark]
    public void FourNotificationsOnScreen()
    {
        awardsHost.Context.MakeCurrent();
        awardsHost.SetNextFrameTime(1e-6);
        awardsHost.Step();
    }

    /// <summary>One "highscores" notice of about 1 KiB, parsed and raised.</summary>
    [Benchmark]
    public void RouteHighscoresNotice()
    {
        restHost.Context.MakeCurrent();
        restHub.OnJSNotification(highscoresNotice);
    }

    /// <summary>One grab of the 960 x 640 fake frame: read, mip level 2, PNG, Base64, and its page calls.</summary>
    [Benchmark]
    public int ScreenGrab()
    {
        grabHost.Context.MakeCurrent();
        grabHub.FlashSwitcher.DisplayServices();
        grabHost.RunUntil(() => grabHub.FlashSwitcher.currentUpdatePool == UpdatePoolId.NONE, 100);
        return grabHub.FlashSwitcher.bitmapString.Length;
    }
}
