/*
 * Plays the daily bonus calendar and the lost-streak popup in the real game on a headless host.
 * Most tests start a RunHost and advance until the calendar is in front; the streak tests launch
 * twice over one data folder, the second time through LaterLaunch with the device clock moved on.
 * Buttons are pressed by calling the popups' signal handlers, and payments are checked by counting
 * log lines and comparing balances. Popups, timers and tweens move on as the host steps, so the
 * tests step frames between an action and its result.
 */
using Ravix.UI;
using Torvan.Tests.Run;

namespace Torvan.Tests.Progression;

/// <summary>A later launch of the real game over a data folder, its device clock set that many hours on.</summary>
public sealed class LaterLaunch : IDisposable
{
    public HeadlessHost Host { get; }

    /// <summary>
    /// Returns once the start page is active. The clock offset is handed over with the settings, so
    /// it is in place before the first scene loads.
    /// </summary>
    public LaterLaunch(string dataDir, double hours)
    {
        // Formatted with the invariant culture, so half an hour is "0.5" whatever the machine's
        // language.
        var settings = new EngineSettings { [DeviceClockOffset.Setting] = hours.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        Host = new HeadlessHost(settings, dataDir);
        Torvan.Content.ContentRegistry.RegisterAll();
        // Both launches run in one process, so static start page state has to be reset before the
        // scene loads again.
        UIStartPage.ResetAutoPlay();
        Scenes.Load(Torvan.Content.PreloaderScene.Name);
        Assert.True(Host.RunUntil(() => UIManager.Instance?.ActivePageName == UIRoot.StartPageName, 600), "the start page shows");
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>The calendar and the lost-streak popup in the real game on the headless host.</summary>
public class DailyBonusPopupTests
{
    /// <summary>
    /// Looked up through the current UIManager on each use, so it follows a relaunch instead of
    /// holding on to an old popup.
    /// </summary>
    private static UIDailyBonusPopup Calendar => UIManager.Instance!.GetPopup("DailyBonusPopup")!.GetComponent<UIDailyBonusPopup>()!;
    private static UIDailyBonusSequencePopup Sequence => UIManager.Instance!.GetPopup("DailyBonusSequencePopup")!.GetComponent<UIDailyBonusSequencePopup>()!;

    /// <summary>
    /// Gives false while there is no manager or no popup yet, which lets RunUntil poll it during
    /// startup.
    /// </summary>
    private static bool Front(string name) => UIManager.Instance?.FrontPopup?.SceneObject.Name == name;

    /// <summary>
    /// Counts lines containing the text. "day 1 paid" does not match "day 1 already paid", so
    /// payments and repeat showings are counted apart.
    /// </summary>
    private static int LogCount(string text) => Log.Lines.Count(l => l.Contains(text));

    /// <summary>
    /// A first launch shows the calendar (day 1 paid); a later launch on the same folder, its device clock 60 hours
    /// on, has lost the streak and shows the lost-streak popup.
    /// </summary>
    private static LaterLaunch LaunchWithTheStreakLost()
    {
        string dir = Data.DataGame.NewDataDir();
        using (var first = new RunHost(dataDir: dir))
            Assert.True(first.Host.RunUntil(() => Front("DailyBonusPopup"), 300));
        // 60 hours are two and a half days, so wherever the first launch fell in its day, one
        // whole calendar day passes without a visit.
        var later = new LaterLaunch(dir, 60);
        // The caller's using takes over only once the launch is returned, so a failed check before
        // that has to dispose the host here.
        try
        {
            Assert.True(later.Host.RunUntil(() => Front("DailyBonusSequencePopup"), 300), "the lost-streak popup opens");
            later.Host.Step(2);
            return later;
        }
        catch
        {
            later.Dispose();
            throw;
        }
    }

    /// <summary>The texts drawn for a tile, by child name.</summary>
    private static string Drawn(UIDailyBonusDay tile, string child)
    {
        // A missing child, a missing text field and a hidden one all give an empty string, so
        // comparing with "" asks whether nothing is shown.
        var f = tile.Transform.Find(child)?.SceneObject.GetComponent<UITextField>();
        return f != null && f.SceneObject.ActiveInHierarchy ? f.ShownText : "";
    }

    [Fact]
    public void AFreshInstallShowsDayOneOnTheStartPageAndPaysItOnceHoweverOftenItShows()
    {
        using var h = new RunHost();
        Assert.True(h.Host.RunUntil(() => Front("DailyBonusPopup"), 300), "the calendar opens over the start page");
        var calendar = Calendar;
        // Read after day 1 was paid, so the later comparison shows whether the second showing paid
        // again.
        float coins = PlayerPersistentData.Instance.Coins;
        Assert.Equal(1, LogCount("Daily bonus: day 1 paid"));
        // The index counts from zero, so day 1 is 0.
        Assert.Equal(0, calendar.CurrentDayIdx);
        h.Host.Step(2);

        var tiles = calendar.daysObjects!;
        Assert.Equal(5, tiles.Count);
        // Today's tile carries the "Today" label in place of its day number.
        Assert.Equal("", Drawn(tiles[0], "tfDay"));
        Assert.Equal("Today", Drawn(tiles[0], "tfToday"));
        Assert.Equal("500", Drawn(tiles[0], "tfPrize"));
        Assert.Equal("Day 3", Drawn(tiles[2], "tfDay"));
        Assert.Equal("1,000", Drawn(tiles[2], "tfPrize"));
        Assert.Equal("", Drawn(tiles[4], "tfPrize")); // a mystery day shows no amount
        Assert.True(tiles[4].Transform.Find("dayten_bg")!.SceneObject.ActiveSelf);
        // Paid as it opened, and it says so on today's tile only.
        Assert.Equal(TorvanDataLoader.Instance!.GetLocaleString("daily_bonus_paid"), Drawn(tiles[0], "tfPaid"));
        for (int i = 1; i < 5; i++) Assert.Equal("", Drawn(tiles[i], "tfPaid"));
        // The one tile drawn past the others' outline is today's: the big prize's day is not framed.
        Bounds Outline(UIDailyBonusDay tile)
        {
            // The outline starts from the first visible sprite and grows over the rest. Starting
            // from empty bounds would pull in the origin, and a tile without visible sprites fails
            // on the index.
            var drawn = tile.SceneObject.GetComponentsInChildren<SpriteDrawable>().Where(d => d.SceneObject.ActiveInHierarchy).Select(d => d.Bounds).ToArray();
            var all = drawn[0];
            foreach (var b in drawn) all.Encapsulate(b);
            return all;
        }
        // Divided by the tile's world scale, because today's tile pulses and its raw height would
        // depend on the frame.
        float Height(UIDailyBonusDay tile) => Outline(tile).Size.Y / tile.Transform.LossyScale.Y;
        float tallest = tiles.Skip(1).Max(Height);
        // The margin of 5 percent keeps small differences between tiles from passing as a frame.
        Assert.True(Height(tiles[0]) > tallest * 1.05f, "today's tile is framed");
        Assert.Equal(Height(tiles[1]), Height(tiles[4]), 3);

        // Shown again (a popup above it closed): nothing more is paid.
        var ui = UIManager.Instance!;
        ui.PushPopup("PausePopup", true);
        h.Host.Step();
        ui.PopPopup();
        h.Host.Step(2);
        Assert.True(Front("DailyBonusPopup"));
        Assert.Equal(coins, PlayerPersistentData.Instance.Coins);
        // This line shows that the second showing did reach the payment step and was turned away
        // there.
        Assert.Equal(1, LogCount("Daily bonus: day 1 already paid"));
        Assert.Equal(1, LogCount("Daily bonus: day 1 paid"));
    }

    [Fact]
    public void CollectStopsOnlyTodaysPulseAndClosesTwoSecondsLater()
    {
        using var h = new RunHost();
        Assert.True(h.Host.RunUntil(() => Front("DailyBonusPopup"), 300));
        var calendar = Calendar;
        var today = calendar.daysObjects![0].SceneObject;
        h.Host.Step(5);
        Assert.True(Tweens.IsRunning(today));
        // An unrelated motion of ten seconds, long enough to be still running when checked;
        // stopping all tweens at once would end it too.
        var other = World.CreateObject("other motion");
        Tweens.ScaleTo(other, 2f, 10f);

        calendar.Signal_OnOkRelease(calendar.collectButton!);
        // The second press falls in the same frame and must not disturb the first.
        calendar.Signal_OnOkRelease(calendar.collectButton!);
        Assert.False(Tweens.IsRunning(today));
        // Stopping a pulse midway would leave the tile at an odd size, so its scale has to be back
        // at one.
        Assert.Equal(Vec3.One, today.Transform.LocalScale);
        Assert.True(Tweens.IsRunning(other), "motions of other objects keep running");
        Assert.False(calendar.collectButton!.SceneObject.ActiveSelf);

        // Seconds divided by the frame length give the number of frames. After 1.5 seconds the
        // popup is still open, and one second later, at 2.5, the wait of two seconds and the
        // closing motion are both over.
        h.Host.Step((int)(1.5f / HeadlessHost.FrameSeconds));
        Assert.True(Front("DailyBonusPopup"));
        h.Host.Step((int)(1f / HeadlessHost.FrameSeconds));
        Assert.False(UIManager.Instance!.IsPopupInStack(UIManager.Instance.GetPopup("DailyBonusPopup")!));
    }

    [Fact]
    public void TheCalendarRisesInOnceCelebratesWithFireworksAndSinksOut()
    {
        using var h = new RunHost();
        Assert.True(h.Host.RunUntil(() => Front("DailyBonusPopup"), 300));
        var content = Calendar.Transform.Find("content")!.SceneObject;
        Assert.True(Tweens.IsRunning(content), "the panel rises in");
        // The panel starts well below its resting height of 0 and has to reach it within half a
        // second.
        Assert.True(content.Transform.LocalPosition.Y < -0.5f);
        h.Host.Step((int)(0.5f / HeadlessHost.FrameSeconds));
        Assert.Equal(0f, content.Transform.LocalPosition.Y, 3);

        // Shown again after a popup above it closed: it stays in place.
        var ui = UIManager.Instance!;
        ui.PushPopup("PausePopup", true);
        h.Host.Step();
        ui.PopPopup();
        h.Host.Step();
        // The entry motion belongs to the first opening; coming back from beneath another popup
        // must not replay it.
        Assert.False(Tweens.IsRunning(content));
        Assert.Equal(0f, content.Transform.LocalPosition.Y, 3);

        Calendar.Signal_OnOkRelease(Calendar.collectButton!);
        var fireworks = TorvanFireworks.Instance!;
        Assert.Equal(UIDailyBonusPopup.CelebrationFireworks, fireworks.fireworksPlaceHoldersCount);
        Assert.Equal(UIDailyBonusPopup.CelebrationFireworks, fireworks.fireworksToPlay.Count);
        // Just past the two-second wait: the closing motion has begun, but the popup stays in
        // front until it ends.
        h.Host.Step((int)(2.1f / HeadlessHost.FrameSeconds));
        Assert.True(Front("DailyBonusPopup"));
        Assert.True(Tweens.IsRunning(content), "the panel sinks out");
        Assert.True(h.Host.RunUntil(() => !ui.IsPopupInStack("DailyBonusPopup"), 60));
        Assert.Empty(fireworks.fireworksToPlay); // the popup left: nothing keeps celebrating
    }

    [Fact]
    public void ALostStreakBoughtBackTwiceInOneFrameChargesOnceAndPaysTheRestoredDay()
    {
        using var h = LaunchWithTheStreakLost();
        Assert.Equal(1, LogCount("Daily bonus: streak lost after day 1"));
        var popup = Sequence;
        Assert.Equal("3", popup.daysLeftText!.ShownText);
        Assert.Equal(UIButton.StateType.Normal, popup.buyButton!.State);

        var profile = PlayerPersistentData.Instance;
        // Twelve diamonds would cover two purchases at 5 each, so a double charge would show as 2
        // left instead of 7.
        profile.Diamonds = 12;
        // No frame is stepped between the two presses, so the second one arrives before the popup
        // has had a chance to close.
        popup.Signal_OnBuyButtonRelease(popup.buyButton);
        popup.Signal_OnBuyButtonRelease(popup.buyButton);
        Assert.Equal(12 - 5, profile.Diamonds);
        Assert.Equal(1, LogCount("Daily bonus: streak bought back, day 2"));
        h.Host.Step(2);
        Assert.True(Front("DailyBonusPopup"));
        Assert.Equal(1, LogCount("Daily bonus: day 2 paid"));
        // The restored streak continues at day 2, which is index 1.
        Assert.Equal(1, Calendar.CurrentDayIdx);
    }

    [Fact]
    public void TheBackKeySkipsALostStreakAndTheCalendarPaysDayOne()
    {
        using var h = LaunchWithTheStreakLost();
        int diamonds = PlayerPersistentData.Instance.Diamonds;
        h.Host.Step(30); // a press right after a popup opened is held off
        h.Host.PressKey(Key.Escape);
        Assert.True(h.Host.RunUntil(() => Front("DailyBonusPopup"), 10), "the calendar follows the skip");
        Assert.Equal(1, LogCount("Daily bonus: day 1 paid"));
        Assert.Equal(diamonds, PlayerPersistentData.Instance.Diamonds);
        // The calendar opens in response to the same key, so an Escape handled twice would have
        // hidden its collect button.
        Assert.True(Calendar.collectButton!.SceneObject.ActiveSelf, "the skip's key press does not also collect");
    }

    [Fact]
    public void AMysteryDayHidesCollectUntilItsPrizeIsRevealedAndPaysTheDrawnPrizeOnce()
    {
        using var h = new RunHost();
        Assert.True(h.Host.RunUntil(() => Front("DailyBonusPopup"), 300));
        var ui = UIManager.Instance!;
        // The calendar is closed so that it can open afresh; the stored values below must be
        // written before it is pushed again, as they decide which day it pays.
        ui.PopPopup();
        h.Host.Step();
        EncryptedPlayerPrefs.SetInt("dark", 5);
        EncryptedPlayerPrefs.SetInt("dck", 5);
        EncryptedPlayerPrefs.SetInt("dbpk", 1);
        ui.PushPopup(ui.GetPopup("DailyBonusPopup")!, false);
        h.Host.Step();
        var calendar = Calendar;
        Assert.Equal(4, calendar.CurrentDayIdx);
        Assert.NotNull(calendar.misteryReward);
        Assert.False(calendar.collectButton!.SceneObject.ActiveSelf);
        calendar.OnBackButtonAction(); // nothing to collect yet
        // -1 means that the closing timer is not running, so the back key was ignored while the
        // prize is hidden.
        Assert.Equal(-1f, calendar.closeDailyBonusPopupTimer);
        // The payment is logged while the collect button is still hidden, so it does not wait for
        // the reveal or for a press.
        Assert.Equal(1, LogCount("Daily bonus: day 5 paid"));

        Assert.True(h.Host.RunUntil(() => calendar.collectButton.SceneObject.ActiveSelf, 300), "collect shows after the reveal");
        // The prize was drawn when the popup opened, so the amount shown is compared with the
        // drawn reward and not with a fixed number.
        var prize = calendar.misteryReward!;
        var tile = calendar.daysObjects![4];
        h.Host.Step();
        Assert.Equal(UIRoot.FormatTextNumber(prize.quantity), tile.prizeTextField!.ShownText);
        Assert.Equal(TorvanDataLoader.Instance!.GetLocaleString("daily_bonus_paid"), Drawn(tile, "tfPaid"));
        // With nothing left due, opening the calendar once more would not pay this day again.
        Assert.False(TorvanDailyBonusManager.PaymentDue);
    }
    /// <summary>
    /// Calls the reward step directly, on a calendar that is already open, so the booster's
    /// starting state can be set freely for each case.
    /// </summary>
    [Theory]
    [InlineData(0, false)] // nothing held: a free purchase, then equipped
    [InlineData(1, false)] // held, not equipped: only equipped, no "already have" popup
    [InlineData(0, true)]  // already equipped: stays so
    public void ABoostDayEquipsItsBoosterWithoutAnAlreadyHavePopup(int held, bool equipped)
    {
        using var h = new RunHost();
        Assert.True(h.Host.RunUntil(() => Front("DailyBonusPopup"), 300));
        h.Host.Step(2);
        var booster = TorvanBooster.Instance.GetBoosterById(TorvanBooster.BoosterType.Shield)!;
        // Set directly on the booster, without a purchase, so neither the coins nor the popups are
        // touched before the reward is given.
        booster.quantity = held;
        booster.equipped = equipped;
        var manager = TorvanDailyBonusManager.Instance!;
        // A boost reward hands out the booster named here, so it is fixed to the one being
        // watched.
        manager.nextBoosterToWin = TorvanBooster.BoosterType.Shield;
        float coins = PlayerPersistentData.Instance.Coins;

        manager.AssignDailyBonusReward(0, new TorvanDailyBonusManager.DailyBonusData(TorvanDailyBonusManager.DailyBonus.Boost, 1));
        h.Host.Step(2);
        Assert.True(booster.equipped);
        Assert.True(TorvanBooster.Instance.IsBoosterEquipped(TorvanBooster.BoosterType.Shield));
        // Covers the first case above all, where the booster has to be bought and must still cost
        // nothing.
        Assert.Equal(coins, PlayerPersistentData.Instance.Coins);
        Assert.False(UIManager.Instance!.IsPopupInStack(TorvanUITransitionManager.SingleButtonPopup), "no \"already have\" popup");
        Assert.True(Front("DailyBonusPopup"));
    }

    [Fact]
    public void ALostStreakWithTooFewDiamondsOpensTheShopOnItsDiamondsTabAndChargesNothing()
    {
        using var h = LaunchWithTheStreakLost();
        // Attached before the shop opens, so the first tab it is opened on is recorded as well.
        var probe = UIManager.Instance!.GetPopup("CurrencyPopup")!.SceneObject.AddComponent<ShopTabProbe>();
        var profile = PlayerPersistentData.Instance;
        // One short of the price of 5.
        profile.Diamonds = 4;
        var popup = Sequence;
        popup.Signal_OnBuyButtonRelease(popup.buyButton!);
        popup.Signal_OnBuyButtonRelease(popup.buyButton!);
        h.Host.Step();
        Assert.True(Front("CurrencyPopup"));
        // Two presses but a single entry: the second press must not open the shop again.
        Assert.Equal(new[] { UICurrencyPopup.ShopPopupTypes.Diamonds }, probe.Tabs);
        Assert.Equal(4, profile.Diamonds);
        Assert.Equal(0, LogCount("Daily bonus: streak bought back"));
        Assert.True(UIManager.Instance.IsPopupInStack("DailyBonusSequencePopup"), "the lost-streak popup waits beneath the shop");
    }

    /// <summary>Records the tabs the shop is opened on.</summary>
    public sealed class ShopTabProbe : Behaviour
    {
        public readonly List<UICurrencyPopup.ShopPopupTypes> Tabs = new();
        /// <summary>
        /// Nothing in the test calls this and it implements no interface, so it is reached by name
        /// when the shop opens; its name and parameter type have to stay as they are.
        /// </summary>
        public void Initialize(UICurrencyPopup.ShopPopupTypes tab) => Tabs.Add(tab);
    }
}
