/*
 * Runs the social, feedback, platforms and highscores popups inside a hosted game and checks what
 * they show, log, store and pay. The test class is built anew for each test, so each gets its own
 * RunHost, and the constructor clears the start page before a popup is opened. Most tests open a
 * popup with OpenAndSettle, fetch it with Popup, then press a button or call the popup's signal
 * handler directly, stepping the host where the effect needs frames. Results are read from shared
 * statics such as Log.Lines and EncryptedPlayerPrefs, so exact line counts depend on nothing
 * earlier having logged the same text.
 */
using Ravix.UI;
using Torvan.Tests.Run;
using Torvan.Tests.Shell;

namespace Torvan.Tests.Screens;

/// <summary>
/// The social and highscore popups in the real interface: the one log-in answer, the start page's friends button,
/// the friends and feedback popups, the log-in offer's cadence and the highscores popup's locations.
/// </summary>
public sealed class SocialAndHighscoresTests : IDisposable
{
    private readonly RunHost g = new();

    public SocialAndHighscoresTests() => ShellFixture.ClearStartPage(g);

    public void Dispose() => g.Dispose();

    private static UIManager Ui => UIManager.Instance!;

    private SceneObject Popup(string name) => Ui.GetPopup(name)!.SceneObject;

    /// <summary>
    /// Waits until the named popup is in front and no enter or exit animation is still counted,
    /// then gives it ten more steps. A popup that ends up behind another one fails here rather than
    /// in the test's later checks.
    /// </summary>
    private void OpenAndSettle(string name)
    {
        TorvanUITransitionManager.Instance!.OpenPopup(name);
        Assert.True(g.Host.RunUntil(() => Ui.FrontPopup?.SceneObject.Name == name && UIEnterExitAnimations.activeAnimationsCounter <= 0, 240));
        g.Host.Step(10);
    }

    [Fact]
    public void EveryLogInRequestIsAnsweredOnceOnTheNextFrameWithNotAvailable()
    {
        var answers = new List<bool>();
        UIRoot.Instance!.ShowFBLoginSequence(answers.Add);
        UIRoot.Instance.ShowFBLoginSequence(answers.Add);
        // The answer must not arrive inside the call itself: a callback run at once would already
        // have filled the list here.
        Assert.Empty(answers);
        g.Host.Step(3);
        Assert.Equal(new[] { false, false }, answers);
        Assert.Equal(2, Log.Lines.Count(l => l.EndsWith("Social: log-in not available (no social service)", StringComparison.Ordinal)));
        // The extra steps catch a late repeat: two requests must still have given two answers, not
        // three or four.
        g.Host.Step(10);
        Assert.Equal(2, answers.Count);
    }

    [Fact]
    public void TheFriendsButtonOpensNothingOnTheAnswer()
    {
        var button = ScriptTargets.FindActive("StartPage/AnchorTop/btFriends")!.GetComponent<UIButton>()!;
        Assert.Equal("Friends", button.GetComponentInChildren<UITextField>()!.ShownText);
        button.Press();
        g.Host.Step(30);
        Assert.Equal(0, Ui.PopupsInStack);
        Assert.Equal(UIRoot.StartPageName, Ui.ActivePageName);
        // One press must make exactly one request, so a button wired twice would fail here even
        // though nothing opens.
        Assert.Single(Log.Lines, l => l.EndsWith("Social: log-in not available (no social service)", StringComparison.Ordinal));
    }

    [Fact]
    public void TheFriendsPopupWithNoRowsShowsItsEmptyTextAndATabPressIsQuietOnTheCurrentTab()
    {
        OpenAndSettle("FBFriendsPopup");
        var popup = Popup("FBFriendsPopup").GetComponent<UIFBFriendsPopup>()!;
        Assert.False(popup.stillLoading!.ActiveSelf);
        Assert.True(popup.noScrollerItem!.ActiveInHierarchy);
        Assert.Equal("No friends to show yet", popup.noScrollerItem.GetComponentInChildren<UITextField>()!.ShownText);
        Assert.Equal(UIFBFriendsPopup.FBPopupTab.Invite, popup.currentActiveTab);
        Assert.True(popup.InviteSection!.ActiveSelf && !popup.FriendsSection!.ActiveSelf);
        // The handlers are called with no button. Invite is already the current tab, so this call
        // must leave its section showing; only the Friends call below swaps the two sections.
        popup.Signal_OnTabInviteRelease(null!);
        Assert.True(popup.InviteSection.ActiveSelf);
        popup.Signal_OnTabFriendsRelease(null!);
        Assert.True(popup.FriendsSection.ActiveSelf && !popup.InviteSection.ActiveSelf);
        Assert.True(popup.TitleGifts!.ActiveSelf);
        popup.Signal_OnCloseRelease(null!);
        Assert.True(g.Host.RunUntil(() => Ui.PopupsInStack == 0, 120));
    }

    [Fact]
    public void TheUnopenedSocialPopupsPayNothingWithoutAServiceOrAGift()
    {
        // Both balances are read before anything opens, so the checks compare against whatever the
        // player started with, not a fixed amount.
        int diamonds = PlayerPersistentData.Instance.Diamonds;
        int fuel = TorvanFuelManager.Instance!.Fuel;
        OpenAndSettle("FBRequestLoginPopup");
        Popup("FBRequestLoginPopup").GetComponent<UIFBRequestLoginPopup>()!.Signal_OnLoginWithRewardRelease(null!);
        g.Host.Step(5);
        Assert.Equal(diamonds, PlayerPersistentData.Instance.Diamonds);
        // The log-in popup is taken off the stack first, so that the gift popup can come to the
        // front, which OpenAndSettle waits for.
        Ui.ClearPopups();
        OpenAndSettle("FBGiftPopup");
        var gift = Popup("FBGiftPopup").GetComponent<UIFBGiftPopup>()!;
        // The gift is filled in by hand and even asks for fuel to be sent back, yet accepting it
        // must leave the fuel as it was.
        gift.friendId = "someone";
        gift.sendFuelBack = true;
        gift.Signal_OnAcceptGiftRelease(null!);
        Assert.Equal(fuel, TorvanFuelManager.Instance.Fuel);
    }

    [Fact]
    public void ThePlatformsPopupComesAtTheFirstCountedPlayAndOnlyOncePerStoredCounters()
    {
        var platforms = UIPlatformsPopup.instance!;
        // With a limit of one per session, twelve checks may raise shownCounter only to 1,
        // although each of the twelve still writes its data line. Clearing the popups after each
        // check keeps one showing from affecting the next.
        platforms.maxShownPerSession = 1;
        for (int play = 0; play < 12; play++)
        {
            platforms.ShowPopupCheck();
            Ui.ClearPopups();
        }
        Assert.Equal(1, platforms.shownCounter);
        Assert.Equal(12, Log.Lines.Count(l => l.Contains("BUYIT data: ", StringComparison.Ordinal)));
        platforms.SaveData();
        // The key ends in the game version, so the stored count belongs to that version alone.
        Assert.Equal(1, EncryptedPlayerPrefs.GetInt("bip_shownCounter_" + platforms.gameVersion, 0));
    }

    [Fact]
    public void ACollectPressedTwiceClosesTheFeedbackOnce()
    {
        OpenAndSettle("FBFeedbackPopup");
        var popup = Popup("FBFeedbackPopup").GetComponent<UIFBFeedbackPopup>()!;
        int closes = 0;
        // ClosePopup is a static delegate that outlives this test, so it is kept, wrapped and put
        // back. The wrapper counts each call and still passes it on, so the popup really closes
        // between the two presses.
        var close = ServiceLinks.ClosePopup;
        ServiceLinks.ClosePopup = a => { closes++; close?.Invoke(a); };
        popup.Signal_OnCollectRelease(null!);
        popup.Signal_OnCollectRelease(null!);
        ServiceLinks.ClosePopup = close;
        Assert.Equal(1, closes);
    }

    [Fact]
    public void TheLogInOfferComesOnTheThirdFourthAndFifthGarageArrivals()
    {
        var manager = TorvanFBLoginPopupManager.Instance!;
        var offered = new List<int>();
        for (int arrival = 1; arrival <= 8; arrival++)
        {
            // An offer is recognised by the stored step count rising during the check. Over eight
            // arrivals it rises on 3, 4 and 5 only; arrivals 1 and 2 come too early and 6 to 8 too
            // late.
            int before = EncryptedPlayerPrefs.GetInt(TorvanFBLoginPopupManager.StepsKey, 0);
            // Set again on every pass, because each pass stands for a new arrival in the garage.
            manager.justEnteredInGarage = true;
            manager.CheckFBPopupCanShow(false);
            if (EncryptedPlayerPrefs.GetInt(TorvanFBLoginPopupManager.StepsKey, 0) > before) offered.Add(arrival);
            Ui.ClearPopups();
        }
        Assert.Equal(new[] { 3, 4, 5 }, offered);
        Assert.Equal(1, EncryptedPlayerPrefs.GetInt(TorvanFBLoginPopupManager.FirstGarageKey, 0));
    }

    [Fact]
    public void NegativeStoredCountersReadAsZero()
    {
        // The values are stored before the check reads them. With the first garage visit already
        // marked, a single arrival must count one showing in spite of the stored -50 and -3.
        EncryptedPlayerPrefs.SetInt(TorvanFBLoginPopupManager.FirstGarageKey, 1);
        EncryptedPlayerPrefs.SetInt(TorvanFBLoginPopupManager.SkippedKey, -50);
        EncryptedPlayerPrefs.SetInt(TorvanFBLoginPopupManager.CounterKey, -3);
        var manager = TorvanFBLoginPopupManager.Instance!;
        manager.justEnteredInGarage = true;
        manager.CheckFBPopupCanShow(false);
        Assert.Equal(1, EncryptedPlayerPrefs.GetInt(TorvanFBLoginPopupManager.ShownKey, 0));
    }

    [Fact]
    public void ALocationComingSoonShowsItsMarkerAndCannotBePressed()
    {
        var soon = TorvanDataLoader.Instance!.GetTiersComingSoon();
        Assert.NotNull(soon);
        // The array counts from zero, so index 2 is location 3. The flag is set before the popup
        // opens, and it is written into the array the loader handed out, which is why the test
        // sets it back to false at the end.
        soon![2] = true;
        OpenAndSettle("HighscoresPopup");
        var popup = Popup("HighscoresPopup");
        // The rows may come in after the popup has settled, so the test waits for the first one to
        // be active before it looks at any other.
        Assert.True(g.Host.RunUntil(() => popup.Transform.Find("content/location1")!.SceneObject.ActiveSelf, 60));
        var third = popup.Transform.Find("content/location3")!.SceneObject;
        Assert.True(third.Transform.Find("ComingSoon")!.SceneObject.ActiveSelf);
        Assert.Equal(UIButton.StateType.Disabled, third.GetComponent<UIButton>()!.State);
        Assert.False(third.GetComponent<Collider2D>()!.Enabled);
        Assert.False(popup.Transform.Find("content/location1/ComingSoon")!.SceneObject.ActiveSelf);
        // Calls the handler directly, past the disabled button and its collider, to show that the
        // handler itself also refuses a location that is coming soon.
        popup.GetComponent<UIHighscoresPopup>()!.OnTier3Click(null!);
        Assert.DoesNotContain(Log.Lines, l => l.Contains("Highscores: location 3", StringComparison.Ordinal));
        Assert.Equal("EUROPE", popup.Transform.Find("content/location1/tfTextField")!.SceneObject.GetComponent<UITextField>()!.ShownText);
        soon[2] = false;
    }

    [Fact]
    public void ALocationPressShowsTheLocalListOffThePortal()
    {
        OpenAndSettle("HighscoresPopup");
        var popup = Popup("HighscoresPopup");
        Assert.True(g.Host.RunUntil(() => popup.Transform.Find("content/location1")!.SceneObject.ActiveSelf, 60));
        // Locations count from zero here, so 1 is the second location, the one pressed below as
        // content/location2 and logged as location 2.
        var best = PlayerPersistentData.Instance.GetBestMeters(1);
        popup.Transform.Find("content/location2")!.SceneObject.GetComponent<UIButton>()!.Press();
        g.Host.Step(2);
        Assert.Single(Log.Lines, l => l.EndsWith("Highscores: location 2, local list shown", StringComparison.Ordinal));
        // The list is drawn in the popup itself: the location and the player's best there, no sign-in notice.
        var list = popup.Transform.Find("content/localList")!.SceneObject.GetComponent<UITextField>()!;
        Assert.Equal("ASIA - BEST " + UIRoot.FormatTextNumber(best) + " m", list.ShownText);
        Assert.DoesNotContain(Platform.Journal.Entries, e => e == "games.show leaderboards");
    }
}
