/*
 * Follows the offer from the time-out that opens it to the answer that closes it, by button, video
 * or countdown. TimeOut brings each test to the open offer, and the tests then compare three
 * things: whether the offer is active, the run's GameplayTime, and the master clock's PauseCount.
 * The offer adds one pause while it is up and has to give back exactly that one. Steps count as 60
 * a second, against a countdown of ten seconds.
 */
using Ravix.Core;
using Ravix.UI;

namespace Torvan.Tests.Run;

/// <summary>
/// The more-vehicle-time offer at a special vehicle's time-out: every other time-out shows it and holds the run's
/// clock while it is up, whichever button closes it; its video pays a level (up to 10) and 11 s.
/// </summary>
public sealed class VehicleOfferTests : IDisposable
{
    private readonly RunHost g = new();

    public void Dispose() => g.Dispose();

    private static SceneObject Offer => TorvanUITransitionManager.Instance!.IncreaseTurboPopUP!;
    private static UIButtonsColorModified ButtonOf(string name) => Offer.Transform.Find(name)!.SceneObject.GetComponent<UIButtonsColorModified>()!;
    /// <summary>
    /// A count and not a flag, so a hold released twice would show as one too few.
    /// </summary>
    private static int Pauses => TimeManager.Instance!.MasterSource.PauseCount;

    /// <summary>
    /// Leaves the offer open with its one hold on the clock. The static alternative is reset
    /// because time-outs take turns in showing the offer, and this one must be a turn that does.
    /// The last two calls play the time-out by hand, without waiting for the vehicle's time to
    /// pass.
    /// </summary>
    private void TimeOut()
    {
        g.StartRun();
        SpecialVehicleFiller.OnUsed(1);
        TorvanGameplay.alternative = 0;
        g.Run.PopUpMessageToIncreaseTime();
        g.Run.BackToDefaultCar();
    }

    [Theory]
    [InlineData("CloseButton", 1)]
    [InlineData("CloseButton", 2)]
    [InlineData("WatchButton", 1)]
    public void TheOfferHoldsTheClockOnceAndReleasesItOnce(string button, int presses)
    {
        TimeOut();
        // The offer's own hold is already in the count, so one is taken off to get the value it
        // must return to: 1 now means 0 afterwards.
        int before = Pauses - 1;
        Assert.True(Offer.ActiveSelf);
        float left = g.Run.GameplayTime;
        g.Host.Step(120);
        Assert.Equal(left, g.Run.GameplayTime);
        for (int i = 0; i < presses; i++)
        {
            if (button == "CloseButton") ButtonOf(button).OnClosePopUP(null!);
            else Offer.SetActive(false); // what the paid video's callback does
        }
        // One more press on an offer already closed; the pause count must not fall a second time.
        ButtonOf("CloseButton").OnClosePopUP(null!);
        Assert.False(Offer.ActiveSelf);
        Assert.Equal(before, Pauses);
        Assert.True(g.Host.RunUntil(() => g.Run.GameplayTime < left, 300), "the run's time goes on");
    }

    /// <summary>
    /// The back key over the offer pauses the run: the offer waits under the pause, its countdown standing still,
    /// and is back in front once the run resumes, to be answered once.
    /// </summary>
    [Fact]
    public void APauseOverTheOfferKeepsItWaitingAndItIsAnsweredOnceAfterTheResume()
    {
        TimeOut();
        int before = Pauses - 1;
        float left = g.Run.GameplayTime;
        var countdown = Offer.Transform.Find("Countdown")!.SceneObject.GetComponent<UITextField>()!;
        // One second brings the countdown under way, so the text kept next is a running value.
        g.Host.Step(60);
        string shown = countdown.text;
        g.Host.PressKey(Key.Escape);
        Assert.True(g.Host.RunUntil(() => UIManager.Instance!.IsPopupInStack(UIRoot.PausePopupName), 60), "the run pauses");
        // Fifteen seconds are longer than the whole countdown, so an offer still counting under
        // the pause would have declined itself.
        g.Host.Step(60 * 15);
        Assert.True(Offer.ActiveSelf, "the offer waits under the pause");
        Assert.Equal(shown, countdown.text);

        g.Host.PressKey(Key.Escape);
        Assert.True(g.Host.RunUntil(() => !UIManager.Instance!.IsPopupInStack(UIRoot.PausePopupName), 120), "the run resumes");
        g.Host.Step(60);
        Assert.True(Offer.ActiveSelf, "the offer is back, still unanswered");
        Assert.Equal(left, g.Run.GameplayTime);
        ButtonOf("CloseButton").OnClosePopUP(null!);
        Assert.False(Offer.ActiveSelf);
        Assert.Equal(before, Pauses);
        Assert.True(g.Host.RunUntil(() => g.Run.GameplayTime < left, 300), "the run's time goes on");
    }

    /// <summary>
    /// The advert shown at the ride's end covers the offer: nobody can answer what they cannot see, so its countdown
    /// stands still until the advert has gone, and a pause and a resume after it leave the offer waiting still.
    /// </summary>
    [Fact]
    public void AnAdvertOverTheOfferHoldsItsCountdownAndAPauseAfterItKeepsTheOfferWaiting()
    {
        var overlays = g.Host.Context.Services.Overlays;
        TimeOut();
        // The advert covers the full window and has no time limit, so only the back key below
        // takes it away.
        overlays.Open(OverlayKind.Interstitial, "Advert", new[] { "Advert placeholder" },
            new[] { new OverlayButton("close", "Close", new Rect(400, 540, 160, 60)) }, new Rect(0, 0, 960, 640),
            fullWindow: true, takesPointer: true, double.PositiveInfinity, _ => { });
        // Read while the advert is up but compared after it has gone, so the test also requires
        // that the advert adds no pause of its own to the master clock.
        int before = Pauses - 1;
        float left = g.Run.GameplayTime;
        var countdown = Offer.Transform.Find("Countdown")!.SceneObject.GetComponent<UITextField>()!;
        string shown = countdown.text;
        g.Host.Step(60 * 12);
        Assert.True(Offer.ActiveSelf, "the offer waits behind the advert");
        Assert.Equal(shown, countdown.text);

        g.Host.PressKey(Key.Escape);
        Assert.True(g.Host.RunUntil(() => overlays.Count == 0, 30), "the back key closes the advert");
        g.Host.Step(30);
        g.Host.PressKey(Key.Escape);
        Assert.True(g.Host.RunUntil(() => UIManager.Instance!.IsPopupInStack(UIRoot.PausePopupName), 60), "the run pauses");
        g.Host.Step(60 * 5);
        g.Host.PressKey(Key.Escape);
        Assert.True(g.Host.RunUntil(() => !UIManager.Instance!.IsPopupInStack(UIRoot.PausePopupName), 120), "the run resumes");
        // Outside the pause the countdown runs for 30 + 300 steps, 5.5 s plus the short waits for
        // the pause and the resume, which is under ten. Had the five paused seconds counted too,
        // the offer would have declined itself by now.
        g.Host.Step(60 * 5);
        Assert.True(Offer.ActiveSelf, "the offer is back, still unanswered");
        Assert.Equal(left, g.Run.GameplayTime);
        ButtonOf("CloseButton").OnClosePopUP(null!);
        Assert.False(Offer.ActiveSelf);
        Assert.Equal(before, Pauses);
    }

    [Fact]
    public void AnOfferNobodyAnswersDeclinesItselfAfterItsCountdown()
    {
        TimeOut();
        int before = Pauses - 1;
        var countdown = Offer.Transform.Find("Countdown")!.SceneObject.GetComponent<UITextField>()!;
        g.Host.Step(60 * 9);
        Assert.True(Offer.ActiveSelf, "the offer waits its ten seconds");
        Assert.Equal("1", countdown.text);
        // Together 540 + 70 = 610 steps, a little over ten seconds.
        g.Host.Step(70);
        Assert.False(Offer.ActiveSelf, "the offer has declined itself");
        Assert.False(SpecialVehicleFiller.isInUsed);
        Assert.Equal(before, Pauses);
    }

    [Fact]
    public void TheSecondTimeOutOnlyStartsTheFillAgain()
    {
        TimeOut();
        ButtonOf("CloseButton").OnClosePopUP(null!);
        // The alternation is not reset this time, so this is the turn without an offer: the button
        // is free to charge at once.
        g.Run.PopUpMessageToIncreaseTime();
        Assert.False(Offer.ActiveSelf);
        Assert.False(SpecialVehicleFiller.isInUsed);
    }

    [Theory]
    [InlineData(3, 4)]
    [InlineData(9, 10)]
    [InlineData(10, 10)]
    public void TheVideoRaisesTheVehicleLevelUpToTenAndSavesIt(int level, int after)
    {
        g.StartRun();
        SpecialVehicleFiller.OnUsed(1);
        var data = UnlockingManager.Instance.GetSpecialCarData(TorvanGameplay.CarId.Bigfoot)!;
        data.level = level;
        UnlockingManager.Instance.Save();
        float t = g.Run.GameplayTime;
        UIButtonsColorModified.PayTurboVideo();
        Assert.Equal(after, data.level);
        Assert.Equal(t + 11f, g.Run.GameplayTime);
        // Clearing the level in memory makes sure that the value read after Load comes from the
        // saved data.
        data.level = 0;
        UnlockingManager.Instance.Load();
        Assert.Equal(after, UnlockingManager.Instance.GetSpecialCarData(TorvanGameplay.CarId.Bigfoot)!.level);
    }

    [Fact]
    public void ACallbackWithoutItsVideoPaysNothing()
    {
        TimeOut();
        float t = g.Run.GameplayTime;
        // The callback is called without a video having been started, so it must pay no time and
        // leave the offer open for an answer.
        ButtonOf("WatchButton").OnCallBackVideo();
        Assert.Equal(t, g.Run.GameplayTime);
        Assert.True(Offer.ActiveSelf);
        ButtonOf("CloseButton").OnClosePopUP(null!);
    }

    [Fact]
    public void TheButtonTextTakesTheStateColourAndAStrokeKeepsItsOwn()
    {
        TimeOut();
        var watch = Offer.Transform.Find("WatchButton")!.SceneObject;
        var stroke = watch.CreateChild("Label_stroke").AddComponent<UITextField>();
        stroke.color = Color.Black;
        var colours = watch.GetComponent<UIButtonsColorModified>()!;
        // The stroke was added after the button was set up, so the text fields are collected
        // again; otherwise its unchanged colour would prove nothing.
        colours.RefreshTextFields();
        var label = watch.Transform.Find("Label")!.SceneObject.GetComponent<UITextField>()!;
        var button = watch.GetComponent<UIButton>()!;
        colours.UIButtonTextColor_OnPressed(button);
        Assert.Equal(colours.onPressed, label.color);
        // The colour on release depends on the button's state: a disabled button takes the
        // disabled colour, a normal one the hover colour, because the pointer is still over it
        // until OnMouseOut.
        button.State = UIButton.StateType.Disabled;
        colours.UIButtonTextColor_OnRelease(button);
        Assert.Equal(colours.disabled, label.color);
        button.State = UIButton.StateType.Normal;
        colours.UIButtonTextColor_OnRelease(button);
        Assert.Equal(colours.onHover, label.color);
        colours.UIButtonTextColor_OnMouseOut(button);
        Assert.Equal(colours.normal, label.color);
        Assert.Equal(Color.Black, stroke.color);
        ButtonOf("CloseButton").OnClosePopUP(null!);
    }
}
