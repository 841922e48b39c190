/*
 * Covers the prize wheel from its angle arithmetic to a game killed in mid-spin. OpenWheel leads a
 * fresh RunHost to the open wheel and is shared with other tests, while the dealing tests put a
 * bare UIWheelPopup on a DataGame with a small configuration. A spin takes an ExtraSpin, picks its
 * goal slot, turns the wheel and opens the feedback popup, where collecting returns to the wheel.
 * The tests follow that path and check that each spin costs and pays once, in memory and on disk.
 */
using Ravix.UI;
using Torvan.Tests.Data;
using Torvan.Tests.Run;

namespace Torvan.Tests.Progression;

public class WheelGeometryTests
{
    [Fact]
    public void ThePointerReportsTheTargetSlotForEveryOffsetANearMissOrAPlannedSpinCanLeave()
    {
        // Each slot is tried at offsets from -13 to 24 degrees in half-degree steps. The term g %
        // 3 - 1 shifts the angle by -1, 0 or +1 full turn, so negative angles and angles past 360
        // are covered too.
        for (int g = 0; g < UIWheelPopup.SliceCount; g++)
            for (float r = -13f; r <= 24f; r += 0.5f)
                Assert.True(g == UIWheelPopup.SliceUnderPointer(UIWheelPopup.RestAngle(g, r) + 360f * (g % 3 - 1)),
                    $"slot {g} at offset {r}");
    }

    [Fact]
    public void TheFastestPlannedSpinMovesLessThanADotSpacingPerPhysicsStep()
    {
        using var host = new HeadlessHost();
        // Speed times step length is the angle turned in one physics step. Above 12 degrees a dot
        // could pass the pointer between two steps and never be reported.
        Assert.True(UIWheelPopup.maxSpinSpeed * Time.PhysicsStep <= 12f);
    }
}

/// <summary>The wheel in the real game: opened from the start page's wheel button, spun, paid.</summary>
public class WheelPlayTests
{
    private static bool Front(string name) => UIManager.Instance?.FrontPopup?.SceneObject.Name == name;
    private static int LogCount(string text) => Log.Lines.Count(l => l.Contains(text));

    /// <summary>
    /// Needs a freshly started host, because it first waits for the daily bonus popup and closes
    /// it. Only then does it release the wheel button and wait until the wheel is the front popup.
    /// Both waits are limited, so a popup that does not come fails the test instead of hanging it.
    /// </summary>
    internal static UIWheelPopup OpenWheel(RunHost h)
    {
        Assert.True(h.Host.RunUntil(() => Front("DailyBonusPopup"), 300));
        UIManager.Instance!.PopPopup();
        var button = UIManager.Instance.GetPage(UIRoot.StartPageName)!.Transform.Find("AnchorBottomLeft/btSpinWheel")!.SceneObject.GetComponent<UIButton>()!;
        World.FindFirst<WheelOpener>()!.OnSpinWheelRelease(button);
        Assert.True(h.Host.RunUntil(() => Front("WheelPopup"), 120), "the wheel opens after the start page's exit");
        return UIWheelPopup.Instance!;
    }

    [Fact]
    public void BothSpinPricesShowTheirDiamond()
    {
        using var h = new RunHost();
        var wheel = OpenWheel(h);
        // Looks the picture up step by step and gives null if any part of the path is missing, so
        // the assertions below report it.
        static SpriteDrawable? Diamond(Transform? popup) => popup?.Find("content/ExtraSpinButton/diamond")?.SceneObject.GetComponent<SpriteDrawable>();
        var onWheel = Diamond(wheel.Transform);
        var noSpins = Diamond(wheel.Transform.Parent?.Find(UIWheelPopup.NoMoreSpinsPopupName));
        Assert.NotNull(onWheel);
        Assert.NotNull(noSpins);
        Assert.Same(onWheel!.Sprite, noSpins!.Sprite);
    }

    [Fact]
    public void PlannedSpinsRestWithinADegreeOfTheirSlotAcrossTheWrap()
    {
        using var h = new RunHost();
        var wheel = OpenWheel(h);
        var profile = PlayerPersistentData.Instance;
        // Six spins on one wheel let the rotation build up from spin to spin, so later ones start
        // from angles beyond a full turn.
        for (int spin = 0; spin < 6; spin++)
        {
            // Set anew for each spin. This also overwrites spins won in the round before, so each
            // round starts with exactly one.
            profile.ExtraSpin = 1;
            float start = wheel.wheelBody!.Rotation;
            Assert.True(wheel.StartSpin(false, 0f));
            // deltaRot is read after StartSpin, which plans the turn. The wheel turns towards
            // smaller angles, so the resting angle is start minus deltaRot.
            float planned = start - wheel.deltaRot;
            Assert.True(h.Host.RunUntil(() => wheel.state != UIWheelPopup.WheelStates.Spinning, 1200), "the wheel stops");
            Assert.True(MathF.Abs(wheel.wheelBody.Rotation - planned) < 1f, $"spin {spin} rests at {wheel.wheelBody.Rotation}, planned {planned}");
            // The slot chosen at the start must be the one found when the wheel stops.
            Assert.Equal((int)wheel.goalSlice, wheel.lastPrizeIndex);
            Assert.True(h.Host.RunUntil(() => Front("WheelFeedbackPopup"), 200), "the prize popup opens");
            var feedback = UIManager.Instance!.FrontPopup!.GetComponent<UIWheelFeedbackPopup>()!;
            // Collecting closes the feedback popup and brings the wheel to the front again, which
            // the next round needs.
            feedback.Signal_OnCollectRelease(null);
            h.Host.Step();
            Assert.True(Front("WheelPopup"));
        }
        Assert.Equal(6, LogCount("Wheel: paid "));
    }

    [Fact]
    public void CollectAndTheBackKeyInOneFramePayOnceAndLeaveTheWheelOpen()
    {
        using var h = new RunHost();
        var wheel = OpenWheel(h);
        PlayerPersistentData.Instance.ExtraSpin = 1;
        Assert.True(wheel.StartSpin(false, 0f));
        Assert.True(h.Host.RunUntil(() => Front("WheelFeedbackPopup"), 1400));
        var feedback = UIManager.Instance!.FrontPopup!.GetComponent<UIWheelFeedbackPopup>()!;
        // Three ways of closing the popup run with no step between them, so none can rely on a
        // frame having passed since the one before.
        feedback.Signal_OnCollectRelease(null);
        feedback.OnBackButtonAction();
        wheel.OnPopupClosed(null);
        h.Host.Step();
        Assert.Equal(1, LogCount("Wheel: paid "));
        Assert.True(Front("WheelPopup"));
        // The spin used must leave none behind. If the prize was itself extra spins, they are
        // subtracted first: a prize of 2 leaves 2, and 2 - 2 = 0.
        Assert.Equal(0, PlayerPersistentData.Instance.ExtraSpin - (wheel.wheelItems[wheel.lastPrizeIndex].item == UIWheelItem.WheelItem.ExtraSpin ? wheel.wheelItems[wheel.lastPrizeIndex].quantity : 0));
    }

    [Fact]
    public void TwoBuyReleasesInOneFrameBuyOnceAndWithoutSpinsTheButtonSpinsNothing()
    {
        using var h = new RunHost();
        var wheel = OpenWheel(h);
        var profile = PlayerPersistentData.Instance;
        // At 10 diamonds a spin, 25 would pay for two. Ending at 15 and not at 5 shows that the
        // second release bought nothing.
        profile.Diamonds = 25;
        profile.ExtraSpin = 0;
        Assert.False(wheel.StartSpin(false, 0f));
        h.Host.Step();
        // Spinning without spins may bring up the offer popup; it is closed so that the wheel's
        // own buy button is the one under test.
        if (Front("NoMoreSpinsPopup")) UIManager.Instance!.PopPopup();
        var buy = wheel.extraSpinButton!;
        wheel.Signal_OnExtraSpinRelease(buy);
        wheel.Signal_OnExtraSpinRelease(buy);
        Assert.Equal(15, profile.Diamonds);
        Assert.Equal(1, profile.ExtraSpin);
        // The purchase must be stored at once, with spin and price together, and not wait for a
        // later save.
        Assert.Equal(1, EncryptedPlayerPrefs.GetInt("extraSpin"));
        Assert.Equal(15, EncryptedPlayerPrefs.GetInt("diamonds"));
    }

    [Fact]
    public void AReopenedWheelShowsTheSavedSetAndASpinDropsIt()
    {
        using var h = new RunHost();
        var wheel = OpenWheel(h);
        // Copied into a new list of pairs, because the wheel's own items may be replaced when it
        // opens again.
        var first = wheel.wheelItems.Select(w => (w.item, w.quantity)).ToList();
        UIManager.Instance!.PopPopup();
        h.Host.Step();
        World.FindFirst<WheelOpener>()!.OnSpinWheelRelease(null!);
        Assert.True(h.Host.RunUntil(() => Front("WheelPopup"), 120), "the wheel opens again");
        Assert.Equal(first, wheel.wheelItems.Select(w => (w.item, w.quantity)).ToList());
        PlayerPersistentData.Instance.ExtraSpin = 1;
        wheel.StartSpin(false, 0f);
        // Checked directly after the spin starts, so the saved set has to be dropped then and not
        // when the wheel stops.
        Assert.Equal("", EncryptedPlayerPrefs.GetString(UIWheelPopup.SetDateKey));
    }
}

/// <summary>Dealing from a configuration with too few prizes that can be paid.</summary>
public class WheelDealingTests
{
    /// <summary>
    /// The quantities 4 + 3 + 1 fill the eight slots. Only the coin prize can be paid here once a
    /// fuel freeze is running, which leaves the medium and rich grades with nothing to deal.
    /// </summary>
    private const string Config =
        "<config version=\"1\"><wheel><extra_spin quantity=\"1\" cost=\"10\"/><near_win perc=\"30\"/>" +
        "<cheap perc=\"60\" quantity=\"4\"><prize type=\"Coin\" quantity=\"250\"/></cheap>" +
        "<medium perc=\"30\" quantity=\"3\"><prize type=\"Car\" quantity=\"1\"/></medium>" +
        "<rich perc=\"10\" quantity=\"1\"><prize type=\"FuelFreeze\" quantity=\"1\"/></rich></wheel></config>";

    [Fact]
    public void ADealingWithNothingEligibleLeftEndsWithEightSlotsOfTheSmallestCoins()
    {
        var g = new DataGame(options: new DataGame.Options
        {
            Extra = b =>
            {
                b.CreateObject("Loader").AddComponent<TorvanDataLoader>().configuration = Config;
                b.CreateObject("Wheel").AddComponent<UIWheelPopup>();
            },
        });
        try
        {
            // A running freeze rules out the FuelFreeze prize, so it has to start before the wheel
            // is dealt.
            g.Fuel.StartFuelFreeze();
            var wheel = World.FindFirst<UIWheelPopup>()!;
            wheel.InitializeWheel();
            Assert.Equal(8, wheel.wheelItems.Count);
            // The slots of the grades that have run dry are filled with the 250 coins too, so the
            // wheel is never short of slots.
            Assert.All(wheel.wheelItems, w => Assert.Equal((UIWheelItem.WheelItem.Coin, 250), (w.item, w.quantity)));
            Assert.Equal(8, wheel.wheelCheapPrices.Count + wheel.wheelMediumPrices.Count + wheel.wheelRichPrices.Count);
            int slot = wheel.ComputeReward();
            Assert.InRange(slot, 0, 7);
        }
        finally { g.DisposeAndDelete(); }
    }

    /// <summary>
    /// Each row spoils one field of a single saved slot: an unknown prize name, a level out of
    /// range or a quantity of 0. One bad slot is enough to discard the whole set.
    /// </summary>
    [Theory]
    [InlineData("Rocket", 1, 1)]
    [InlineData("Coin", 7, 1)]
    [InlineData("Coin", 1, 0)]
    public void ADamagedSavedSetIsDealtAgain(string kind, int level, int quantity)
    {
        var g = new DataGame(options: new DataGame.Options
        {
            Extra = b =>
            {
                b.CreateObject("Loader").AddComponent<TorvanDataLoader>().configuration = Config;
                b.CreateObject("Wheel").AddComponent<UIWheelPopup>();
            },
        });
        try
        {
            var wheel = World.FindFirst<UIWheelPopup>()!;
            // The first call deals and saves a set. Slot 3 is then overwritten, and the second
            // call has to notice it, log it once and deal afresh.
            wheel.InitializeWheel();
            EncryptedPlayerPrefs.SetString("wspin_item_3", kind);
            EncryptedPlayerPrefs.SetInt("wspin_item_l_3", level);
            EncryptedPlayerPrefs.SetInt("wspin_item_q_3", quantity);
            wheel.InitializeWheel();
            Assert.Equal(8, wheel.wheelItems.Count);
            Assert.All(wheel.wheelItems, w => Assert.True(w.quantity >= 1));
            Assert.Equal(1, Log.Lines.Count(l => l.Contains("Wheel: the saved prize set is damaged")));
        }
        finally { g.DisposeAndDelete(); }
    }
}

public class WheelFlickTests
{
    /// <summary>
    /// The factor in these rows is 0.65: 600 x 0.65 = 390. A flick of 5000 would give 3250 and is
    /// held at the cap of 600. The flick is negative, while the wheel speed is kept positive.
    /// </summary>
    [Theory]
    [InlineData(-5000f, 600f)]
    [InlineData(-600f, 390f)]
    public void AFlickSpinsAtTwoThirdsOfItsSpeedAndNeverFasterThanTheCap(float flick, float expected)
    {
        using var h = new RunHost();
        Assert.True(h.Host.RunUntil(() => UIManager.Instance?.FrontPopup?.SceneObject.Name == "DailyBonusPopup", 300));
        UIManager.Instance!.PopPopup();
        World.FindFirst<WheelOpener>()!.OnSpinWheelRelease(null!);
        Assert.True(h.Host.RunUntil(() => UIManager.Instance?.FrontPopup?.SceneObject.Name == UIWheelPopup.PopupName, 120), "the wheel opens");
        var wheel = UIWheelPopup.Instance!;
        PlayerPersistentData.Instance.ExtraSpin = 1;
        // The first argument marks the spin as a flick; the button spins in the other tests pass
        // false and a speed of 0.
        Assert.True(wheel.StartSpin(true, flick));
        Assert.Equal(expected, wheel.wheelSpeed, 0.01f);
        Assert.Equal(1, Log.Lines.Count(l => l.Contains("Wheel: spin from flick")));
    }
}

/// <summary>
/// A spin killed at any moment: the spin it cost is spent on the disk before the wheel turns, its prize is kept
/// with it, and the next start offers that prize to collect and pays it once.
/// </summary>
public class WheelPrizeKillTests
{
    private static bool Front(string name) => UIManager.Instance?.FrontPopup?.SceneObject.Name == name;
    private static readonly string[] PrizeKeys = { UIWheelPopup.PrizeKey };

    /// <summary>
    /// Reads the wallet from the files in a folder without starting the game. The tuple compares by
    /// value, so whole states can be checked with ==.
    /// </summary>
    private static (long Coins, int Diamonds, int Spins, string Prize) StateAt(string folder)
    {
        var w = StoredWallet.ReadWithTexts(folder, PrizeKeys);
        return (w.Coins, w.Diamonds, w.ExtraSpin, w.Texts[UIWheelPopup.PrizeKey]);
    }

    [Fact]
    public void TheSpinIsSpentAndItsPrizeKeptBeforeTheWheelTurnsAndAKillNeverGivesItBack()
    {
        KillPoints kills;
        int atSpin;
        WheelItem prize;
        using (var h = new RunHost())
        {
            var wheel = WheelPlayTests.OpenWheel(h);
            var profile = PlayerPersistentData.Instance;
            profile.ExtraSpin = 1;
            profile.Save(false);
            // Created after the save, so its first folder already holds the one spin and serves as
            // the state before the spin.
            kills = new KillPoints(h.Host.Context.App.PersistentDataPath);
            Assert.True(wheel.StartSpin(false, 0f));
            // The last folder recorded once StartSpin has returned and before a single step, so
            // the wheel has not turned yet.
            atSpin = kills.Folders.Count - 1;
            prize = wheel.wheelItems[(int)wheel.goalSlice];
            Assert.True(h.Host.RunUntil(() => Front(UIWheelPopup.FeedbackPopupName), 1400), "the prize popup opens");
            UIManager.Instance!.FrontPopup!.GetComponent<UIWheelFeedbackPopup>()!.Signal_OnCollectRelease(null);
            h.Host.Step();
            // Recording stops before the host is disposed, so the last folder shows the state
            // after collecting and not after shutdown.
            kills.Stop();
        }
        using (kills)
        {
            var before = StateAt(kills.Folders[0]);
            var drawn = StateAt(kills.Folders[atSpin]);
            var paid = StateAt(kills.Folders[^1]);
            // The wallet is unchanged except for the spin, now 0, and the drawn prize is stored by
            // name.
            Assert.Equal((before.Coins, before.Diamonds, 0, prize.item.ToString()), drawn);
            Assert.Equal(1, before.Spins);
            Assert.Equal("", paid.Prize);
            // Each recorded folder must equal one of the three complete states. A spin spent
            // without its prize stored, or a prize paid while still on offer, would match none of
            // them.
            foreach (string point in kills.Folders)
            {
                var state = StateAt(point);
                Assert.True(state == before || state == drawn || state == paid, "a state after " + Path.GetFileName(point) + ": " + state);
            }

            // The game killed while the wheel turned: the next start offers the drawn prize, and collecting pays it once.
            string copy = kills.CopyOf(kills.Folders[atSpin]);
            using (var again = new RunHost(dataDir: copy))
            {
                Assert.True(again.Host.RunUntil(() => Front(UIWheelPopup.FeedbackPopupName), 600), "the prize waits to be collected");
                var feedback = UIManager.Instance!.FrontPopup!.GetComponent<UIWheelFeedbackPopup>()!;
                feedback.Signal_OnCollectRelease(null);
                // A second collect before the next step must not pay the prize again.
                feedback.Signal_OnCollectRelease(null);
                again.Host.Step(200);
                Assert.Single(Log.Lines, l => l.Contains("Wheel: paid " + prize.item));
                Assert.False(Front(UIWheelPopup.FeedbackPopupName));
            }
            var afterRelaunch = StateAt(copy);
            // After the restart the wallet equals that of the uninterrupted game, and no prize is
            // left waiting.
            Assert.Equal((paid.Coins, paid.Diamonds, paid.Spins, ""), afterRelaunch);
        }
    }
}
