/*
 * Runs a two-tab popup in which SwitchTab is the centre: showing the popup, tapping a tab and
 * GoToTab all set currentActiveTab and then call it. It clears the old rows, swaps the sections,
 * rewrites the title and restyles the tabs. The Init methods fill a scroller with copies of
 * friendRowGO and record them in a per-tab list and in cullingElements, which DestroyScroller
 * later empties together. OnFrame turns the loading icon and hides rows that lie outside the
 * active scroller's area.
 */
using System.Collections;
using Ravix.Core;
using Ravix.UI;

namespace Torvan;

/// <summary>
/// The popup "FBFriendsPopup": two tabs, Invite and Friends, a title with the invites or gifts left, and scrollers
/// whose rows outside the visible area are hidden. No social service fills the lists, so the popup shows its loading
/// panel until a tab finds its list empty, then the empty-list text.
/// </summary>
public class UIFBFriendsPopup : Behaviour
{
    public enum FBPopupTab { Invite = 0, Friends = 1 }

    /// <summary>Row component of the invite tab.</summary>
    public class FacebookInviteData : Behaviour { }

    /// <summary>Row component of the fuel-share tab.</summary>
    public class FuelShareData : Behaviour { }

    public static readonly Color Grey = new(0.75f, 0.75f, 0.75f, 1f);
    /// <summary>
    /// At 150 degrees a second, a full turn takes 2.4 seconds.
    /// </summary>
    public const float LoadingTurnDegreesPerSecond = 150f;
    /// <summary>
    /// Vertical distance between neighbouring rows in the scroller's local space; rows run
    /// downwards, so row 3 sits at y = -2.466.
    /// </summary>
    public const float RowStep = 0.822f;

    public SceneObject? friendRowGO;
    public UIScroller? inviteScroller, friendsScroller;
    public SceneObject? stillLoading;
    public SceneObject? loadingIcon;
    public SceneObject? noScrollerItem;
    public UITextField? stillLoadingText;
    public UINineSlice? popupBG, inviteTab, friendsTab;
    public UITextField? tfInvite, tfFriends;
    public SceneObject? InviteSection, FriendsSection;
    public Transform? TitleGroup;
    public SceneObject? TitleInvites, TitleGifts;
    public UIManager? uiManager;
    public FBPopupTab currentActiveTab = FBPopupTab.Invite;
    public UITextField? titleInviteText, subtitleInviteText, titleGiftText1, titleGiftText2;
    public List<SceneObject?> rankElements = new(), friendsElements = new();
    /// <summary>
    /// Holds the transforms of the rows built by the latest Init call, for either tab; OnFrame
    /// tests them against the scroller of the active tab.
    /// </summary>
    public List<Transform?> cullingElements = new();
    public float zRotation;
    public UIButton? buttonInvitePressed;
    public bool stopInviteListRequest = true;
    /// <summary>
    /// Gate for the row hiding in OnFrame. SwitchTab turns it off before it destroys rows, and
    /// while it is off rows keep whatever active state they have.
    /// </summary>
    public bool updateScrollerCulling = true;

    private UIPopup? popup;

    protected override void OnCreate()
    {
        currentActiveTab = FBPopupTab.Invite;
        uiManager = UIManager.Instance;
        if (stillLoadingText != null) stillLoadingText.text = "";
        popup = SceneObject.GetComponent<UIPopup>();
        popup?.onShow.AddTarget(SceneObject, nameof(Signal_OnShow));
        popup?.onHide.AddTarget(SceneObject, nameof(Signal_OnExit));
    }

    /// <summary>
    /// Each showing starts afresh on the Invite tab, whichever tab was open before. The gift popup
    /// is requested last, once this popup's own state is set up, and only when notifications are
    /// pending.
    /// </summary>
    public void Signal_OnShow(UIPopup shown)
    {
        SetupLoadingItem(true, "");
        SetupNoScrollerItem(false, "");
        stopInviteListRequest = true;
        DestroyScroller();
        currentActiveTab = FBPopupTab.Invite;
        SwitchTab();
        if (TorvanNotificationManager.Get() is { PendingNotifications: > 0 } notes) notes.ShowGiftReceivedPopup();
    }

    public void Signal_OnExit(UIPopup hidden) => stopInviteListRequest = true;

    /// <summary>The popup's close button: the page below comes back in once the popup has gone.</summary>
    public void Signal_OnCloseRelease(UIButton button)
    {
        var transitions = TorvanUITransitionManager.Instance;
        // Without a transition manager the tap does nothing at all, not even the click sound.
        if (transitions == null) return;
        Click();
        transitions.ClosePopupPage();
    }

    /// <summary>
    /// Unlike ChangeTab, this plays no click and has no same-tab check, so calling it with the
    /// current tab rebuilds that tab.
    /// </summary>
    public void GoToTab(FBPopupTab tab)
    {
        currentActiveTab = tab;
        SwitchTab();
    }

    public void Signal_OnTabInviteRelease(UIButton button) => ChangeTab(FBPopupTab.Invite);
    public void Signal_OnTabFriendsRelease(UIButton button) => ChangeTab(FBPopupTab.Friends);

    private void ChangeTab(FBPopupTab tab)
    {
        if (currentActiveTab == tab) return;
        Click();
        currentActiveTab = tab;
        SwitchTab();
    }

    public void Signal_OnInviteRelease(UIButton button)
    {
        Click();
        // On the Friends tab the button is spent at once and the gift count is refreshed; on the
        // Invite tab the button is only remembered in buttonInvitePressed.
        if (currentActiveTab == FBPopupTab.Friends)
        {
            PlayCheckAnimationOnButton(button);
            StartSequence(UpdateFuelGiftTitle(), nameof(UpdateFuelGiftTitle));
        }
        else buttonInvitePressed = button;
    }

    public IEnumerator UpdateFuelGiftTitle()
    {
        // Waiting for the end of the frame lets the count include gift changes made by other code
        // during this frame. SwitchTab stops this sequence if the tab changes first.
        yield return Wait.EndOfFrame;
        if (titleGiftText1 != null) titleGiftText1.text = (TorvanNotificationManager.Get()?.GiftRemaining ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void PlayCheckAnimationOnButton(UIButton button)
    {
        if (button is null) return;
        // The button is disabled before the check mark is looked up, so it cannot be used again
        // even when its row has no iconCheck.
        button.State = UIButton.StateType.Disabled;
        var check = button.Transform.Parent?.Find("iconCheck")?.SceneObject;
        if (check is null) return;
        check.SetActive(true);
        check.GetComponent<ClipPlayer>()?.Play();
        // The button is hidden only if the check mark really shows. Under an inactive parent
        // SetActive(true) is not enough, and the disabled button then stays in place.
        if (check.ActiveInHierarchy) button.SceneObject.SetActive(false);
    }

    /// <summary>
    /// The new list is stored in the field and passed on as the same object, so rows added by
    /// InitScroller appear in friendsElements. Rows in the replaced list are not destroyed here, so
    /// DestroyScroller has to run first.
    /// </summary>
    public void InitFriendsScroller(int howMany) => InitScroller(friendsScroller, friendsElements = new List<SceneObject?>(), howMany);
    public void InitInviteScroller(int howMany) => InitScroller(inviteScroller, rankElements = new List<SceneObject?>(), howMany);

    private void InitScroller(UIScroller? scroller, List<SceneObject?> rows, int howMany)
    {
        cullingElements = new List<Transform?>();
        if (scroller is null || friendRowGO is null) return;
        // Rows must be added between BeginAddElements and EndAddElements. A howMany of zero leaves
        // an empty scroller, and the offset is still set.
        scroller.BeginAddElements();
        for (int i = 0; i < howMany; i++)
        {
            var row = World.Instantiate(friendRowGO, scroller.Transform);
            row.SetActive(true);
            row.Transform.LocalPosition = new Vec3(0f, -RowStep * i, 0f);
            scroller.AddElement(row.Transform, Vec3.One);
            rows.Add(row);
            cullingElements.Add(row.Transform);
        }
        scroller.EndAddElements();
        scroller.Offset = new Vec2(scroller.Offset.X, 1f);
    }

    public void SetupLoadingItem(bool visible, string text) => stillLoading?.SetActive(visible);

    public void SetupNoScrollerItem(bool visible, string text)
    {
        if (noScrollerItem is null) return;
        noScrollerItem.SetActive(visible);
        // The text is written only after activation and only if the parents are active too;
        // otherwise the field keeps its former text.
        if (noScrollerItem.ActiveInHierarchy && noScrollerItem.GetComponentInChildren<UITextField>() is { } field) field.text = text;
    }

    public void ShowInvitableFriends() { }
    public void ShowInvitableFriends_old() { }
    public void ShowFuelShareFriends() { }
    public void setupSingleElementForInvite() { }
    public void setupSingleElementForFuelShare() { }

    private void SwitchTab()
    {
        updateScrollerCulling = false;
        SetupLoadingItem(true, "");
        SetupNoScrollerItem(false, "");
        // Stops a pending UpdateFuelGiftTitle, so it cannot write to the title after the tab has
        // changed.
        StopAllSequences();
        DestroyScroller();
        bool invite = currentActiveTab == FBPopupTab.Invite;
        InviteSection?.SetActive(invite);
        FriendsSection?.SetActive(!invite);
        SetupTitle();
        var loader = TorvanDataLoader.Instance;
        if (tfFriends != null) { tfFriends.text = loader?.GetLocaleString("friends_tab") ?? "FRIENDS"; tfFriends.color = invite ? Grey : Color.Black; tfFriends.ApplyParameters(false); }
        if (tfInvite != null) { tfInvite.text = loader?.GetLocaleString("invite_tab") ?? "INVITE"; tfInvite.color = invite ? Color.Black : Grey; tfInvite.ApplyParameters(false); }
        // The background's order separates the tabs: with popupBG at 10, the active tab gets 11
        // and is drawn in front, while the other gets 9 and falls behind. A missing background
        // counts as 0.
        int order = popupBG?.sortingOrder ?? 0;
        StyleTab(invite ? inviteTab : friendsTab, Color.White, order + 1);
        StyleTab(invite ? friendsTab : inviteTab, Grey, order - 1);
        // Nothing supplies rows: the list is empty once the tab is set up.
        var rows = invite ? rankElements : friendsElements;
        if (rows.Count == 0)
        {
            SetupLoadingItem(false, "");
            SetupNoScrollerItem(true, loader?.GetLocaleString("no_friends") ?? "");
        }
    }

    private static void StyleTab(UINineSlice? tab, Color colour, int order)
    {
        if (tab is null) return;
        tab.color = colour;
        tab.sortingOrder = order;
        tab.ApplyParameters();
    }

    private void SetupTitle()
    {
        var loader = TorvanDataLoader.Instance;
        var notes = TorvanNotificationManager.Get();
        bool invite = currentActiveTab == FBPopupTab.Invite;
        // Without a notification manager both counts fall back to 0, which on the Invite tab
        // selects the upper-case comeback text and hides the gem.
        int invites = notes?.InvitesRemaining ?? 0;
        if (!invite)
        {
            if (titleGiftText1 != null) titleGiftText1.text = (notes?.GiftRemaining ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (titleGiftText2 != null) titleGiftText2.text = loader?.GetLocaleString("friends_title") ?? "";
        }
        else
        {
            if (titleInviteText != null)
                titleInviteText.text = invites > 0 ? loader?.GetLocaleString("invite_title") ?? "" : (loader?.GetLocaleString("invite_5_comeback") ?? "").ToUpperInvariant();
            UpdateSubtitleInvite(invites);
        }
        TitleGifts?.SetActive(!invite);
        TitleInvites?.SetActive(invite);
        TitleGroup?.Find("icon_gem")?.SceneObject.SetActive(invite && invites > 0);
        TitleGroup?.Find("icon_tank")?.SceneObject.SetActive(!invite);
        // Runs after UpdateSubtitleInvite has applied the title's new text, so the bounds measured
        // are those of the current wording. The gem's x is the title's x plus half the text width
        // and 0.7 of the icon width: x 1, text 2 and icon 0.5 give 2.35. A missing sprite counts
        // as width 0.
        if (invite && TitleGroup?.Find("icon_gem") is { } gem && titleInviteText != null)
        {
            float textWidth = titleInviteText.GetTextBounds().Width;
            float iconWidth = gem.SceneObject.GetComponent<SpriteDrawable>() is { Sprite: { } s } ? s.Bounds.Size.X : 0f;
            var p = gem.LocalPosition;
            gem.LocalPosition = new Vec3(titleInviteText.Transform.Position.X + 0.5f * textWidth + 0.7f * iconWidth, p.Y, p.Z);
        }
    }

    private void UpdateSubtitleInvite(int invites)
    {
        if (subtitleInviteText != null)
            subtitleInviteText.text = invites > 0
                ? (TorvanDataLoader.Instance?.GetLocaleString("invitefriends_maxremaining") ?? "") + " " + invites.ToString(System.Globalization.CultureInfo.InvariantCulture)
                : "";
        titleInviteText?.ApplyParameters(false);
    }

    /// <summary>
    /// Empties both tabs, not just the active one, and is harmless when there are no rows. Scroll
    /// offset and velocity are zeroed as well, so leftover motion does not carry into the next
    /// list.
    /// </summary>
    private void DestroyScroller()
    {
        foreach (var list in new[] { rankElements, friendsElements })
            for (int i = 0; i < list.Count; i++) { if (list[i] is { } row) World.DestroyNow(row); list[i] = null; }
        for (int i = 0; i < cullingElements.Count; i++) cullingElements[i] = null;
        rankElements.Clear();
        friendsElements.Clear();
        cullingElements.Clear();
        foreach (var s in new[] { inviteScroller, friendsScroller })
        {
            if (s is null) continue;
            s.Offset = Vec2.Zero;
            s.OffsetVelocity = Vec2.Zero;
            s.UpdateScroller(0f, false);
        }
    }

    protected override void OnFrame()
    {
        if (stillLoading is { ActiveInHierarchy: true } && loadingIcon != null)
        {
            float dt = TimeManager.Instance?.MasterSource.DeltaTime ?? Time.Delta;
            // The remainder keeps the angle below 360: 350 degrees plus a 0.1 second frame gives
            // 365, stored as 5.
            zRotation = (zRotation + LoadingTurnDegreesPerSecond * dt) % 360f;
            loadingIcon.Transform.LocalRotation = Quat.Euler(0f, 0f, zRotation);
        }
        if (!updateScrollerCulling || cullingElements.Count == 0) return;
        var scroller = currentActiveTab == FBPopupTab.Invite ? inviteScroller : friendsScroller;
        if (scroller is null) return;
        var area = scroller.ScrollArea;
        for (int i = 0; i < cullingElements.Count; i++)
        {
            if (cullingElements[i] is not { } row) continue;
            // The row position is taken into the scroller's local space, where ScrollArea is
            // compared. The 0.5 margin keeps rows at the edge active: an area from -2 to 2 shows
            // rows from -2.5 to 2.5. Hidden rows are tested too, so they return when scrolled
            // back.
            float y = scroller.Transform.InverseTransformPoint(row.Position).Y;
            row.SceneObject.SetActive(y >= area.YMin - 0.5f && y <= area.YMax + 0.5f);
        }
    }

    private static void Click() =>
        World.FindByTag(TorvanGameplay.SoundsTag)?.Send(GameplayMessages.PlayGeneralInterfaceSound, TorvanInterfaceSounds.InterfaceSoundsType.Click, ReceiverRule.Optional);
}
