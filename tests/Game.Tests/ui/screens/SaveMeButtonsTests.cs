/*
 * Checks the save-me offer through pointer input alone, for the coin price and the free video at
 * three window sizes. ReachOffer prepares the settings and plays until the offer shows,
 * DrawnCentre turns the button's drawn box into a window position, and Tap presses there. The
 * outcome is then read from the wallet and from the counts of log lines.
 */
using Ravix.Core;
using Ravix.UI;
using Torvan.Content;
using Torvan.Tests.Run;

namespace Torvan.Tests.UI.Screens;

/// <summary>
/// The save-me offer's buttons pressed where they are drawn, as a player presses them, at the smallest, the
/// design and a large window: the press reaches the button, a double tap takes one action, and the free video
/// plays and the run goes on.
/// </summary>
public sealed class SaveMeButtonsTests : IDisposable
{
    private readonly RunHost g = new();
    public void Dispose() => g.Dispose();

    private static UIManager Ui => RunHost.Ui!;
    private static UISaveMePopup Offer => World.FindFirst<UISaveMePopup>()!;
    private static PlayerPersistentData Wallet => PlayerPersistentData.Instance;

    public static TheoryData<int, int, bool> Cases()
    {
        var data = new TheoryData<int, int, bool>();
        foreach (var (w, h) in new[] { (640, 400), (960, 640), (1920, 1080) })
        {
            data.Add(w, h, false);
            data.Add(w, h, true);
        }
        return data;
    }

    /// <summary>
    /// The order matters: the forced kind, the ready video and the window size are in place before
    /// the run starts, and the first-time flag is set after the start but before the offer is
    /// reached. The closing assert stops a case that got the other variant.
    /// </summary>
    private void ReachOffer(bool video, int width, int height)
    {
        EngineContext.Current.Settings[UISaveMePopup.OfferSetting] = "Time";
        if (video)
        {
            PartnerContent.Fill(World.CreateObject(PartnerContent.RootName));
            Assert.True(g.Host.RunUntil(() => JAllCalls.instance is { } calls && calls.RewardedVideoAvailable(), 600), "a video is ready");
            TorvanCoinsService.Instance!.videoAdsEnabled = true;
        }
        g.Host.ScreenWidth = width;
        g.Host.ScreenHeight = height;
        g.StartRun();
        UISaveMeItem.IsFirstTimeInSession = video;
        g.RunToSaveMe();
        g.Host.Step(30);
        Assert.Equal(video, Offer.CurrentItem!.ShowsFreeVideo);
    }

    /// <summary>The middle of the button's drawn picture, in window pixels (origin bottom left).</summary>
    private Vec2 DrawnCentre(SceneObject button)
    {
        var drawn = DrawnUi.Take(g.Host);
        // Only boxes owned by the button or its direct children count, and nearly transparent ones
        // are dropped. Of the rest, the lowest order is taken.
        var box = drawn.Boxes.Where(b => b.Alpha > 0.1f && (b.Owner == button || b.Owner.Transform.Parent == button.Transform)).OrderBy(b => b.Order).FirstOrDefault()
            ?? throw new Xunit.Sdk.XunitException(button.Name + " is not drawn: " + string.Join(", ", drawn.Boxes.Select(b => DrawnUi.PathOf(b.Owner)).Where(p => p.Contains("SaveMe"))));
        var view = drawn.View;
        // Maps view units to pixels: with a view from -2 that is 4 wide, a centre at 1 in a 960
        // pixel window gives (1 + 2) / 4 * 960 = 720.
        float x = (box.Area.Center.X - view.XMin) / view.Width * g.Host.ScreenWidth;
        float y = (box.Area.Center.Y - view.YMin) / view.Height * g.Host.ScreenHeight;
        return new Vec2(x, y);
    }

    private void Tap()
    {
        g.Host.PointerHeld = true;
        g.Host.Step();
        g.Host.PointerHeld = false;
        g.Host.Step();
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void ADoubleTapWhereTheButtonIsDrawnTakesTheOfferOnceAndTheRunGoesOn(int width, int height, bool video)
    {
        ReachOffer(video, width, height);
        var item = Offer.CurrentItem!;
        var button = video ? item.videoNode!.Transform.Find("videoButton")!.SceneObject : item.saveMeButton!.SceneObject;
        Wallet.Coins = item.price + 1000;
        float before = Wallet.Coins;

        var at = DrawnCentre(button);
        g.Host.PointerPosition = at;
        g.Host.Step(2);
        // Asked before the tap, so a covered button fails here with the name of what lies over it
        // and not later as a timeout.
        Assert.True(Ui.GetButton(at)?.SceneObject == button,
            $"{width}x{height}: a press at {at} reaches {Ui.GetButton(at)?.SceneObject.Name ?? "nothing"}, not {button.Name}");
        Tap();
        Tap();

        Assert.True(g.Host.RunUntil(() => g.Run.Gameplaystarted && Ui.FrontPopup == null, 600), "the run goes on");
        // Another second's worth of frames at 60 per second lets a late second action reach the
        // log before the lines are counted.
        g.Host.Step(60);
        Assert.Single(Log.Lines, l => l.Contains("Save-me: took Time"));
        Assert.DoesNotContain(Log.Lines, l => l.Contains("Save-me: declined"));
        Assert.Equal(video ? before : before - item.price, Wallet.Coins);
        if (video)
        {
            Assert.Single(Log.Lines, l => l.Contains("Video: rewarded shown"));
            Assert.Single(Log.Lines, l => l.Contains("Save-me: free video watched"));
        }
    }
}
