using Ravix.UI;

namespace Torvan.Content;

public static partial class ShellContent
{
    private static readonly Color SocialBlue = new(0.25f, 0.4f, 0.8f, 1f);

    /// <summary>
    /// The friends popup: the two tabs, the title groups, the invite and friends sections with their scrollers, the
    /// loading panel with its turning icon, the empty-list text and the row template.
    /// </summary>
    private static void BuildFriendsPopup(Ctx c, Transform ui)
    {
        UIFBFriendsPopup popup = null!;
        var (o, content) = MovingPopup(c, ui, "FBFriendsPopup", p => popup = p.AddComponent<UIFBFriendsPopup>());
        Rename(content, "titletText", "title", "");
        Rename(content, "popupTextField", "subtitle", "");
        Label(Button(c, content.Transform, "CloseButton", 200, 120, 90, 36, "CLOSE", o, nameof(UIFBFriendsPopup.Signal_OnCloseRelease), WebLayer, WebOrder));

        var tabInvite = Button(c, content.Transform, "TabInvite", -90, 120, 150, 36, "INVITE", o, nameof(UIFBFriendsPopup.Signal_OnTabInviteRelease), WebLayer, WebOrder);
        var tabFriends = Button(c, content.Transform, "TabFriends", 70, 120, 150, 36, "FRIENDS", o, nameof(UIFBFriendsPopup.Signal_OnTabFriendsRelease), WebLayer, WebOrder);
        popup.tfInvite = Label(tabInvite);
        popup.tfFriends = Label(tabFriends);

        var group = Node(content.Transform, "TitleGroup", 0, 70, -0.01f);
        popup.TitleGroup = group.Transform;
        var invites = Node(group.Transform, "TitleInvites", 0, 0, 0);
        popup.titleInviteText = Text(c, invites.Transform, "tfTitle", 0, 0, 0, "", 16, 4, 400, 28, WebOrder);
        popup.titleInviteText.dynamic = true;
        popup.subtitleInviteText = Text(c, invites.Transform, "tfSubtitle", 0, -24, 0, "", 12, 4, 400, 22, WebOrder);
        popup.subtitleInviteText.dynamic = true;
        popup.TitleInvites = invites;
        var gifts = Node(group.Transform, "TitleGifts", 0, 0, 0);
        popup.titleGiftText1 = Text(c, gifts.Transform, "tfGifts", -120, 0, 0, "", 18, 4, 60, 28, WebOrder);
        popup.titleGiftText1.dynamic = true;
        popup.titleGiftText2 = Text(c, gifts.Transform, "tfTitle", 40, 0, 0, "", 16, 4, 300, 28, WebOrder);
        popup.titleGiftText2.dynamic = true;
        popup.TitleGifts = gifts;
        Block(c, group.Transform, "icon_gem", 220, 0, 0f, 24, 24, new Color(0.45f, 0.85f, 1f, 1f), WebOrder);
        Block(c, group.Transform, "icon_tank", -160, 0, 0f, 24, 24, new Color(0.5f, 0.6f, 0.3f, 1f), WebOrder);

        popup.InviteSection = Section(content, "InviteSection", out var inviteScroller);
        popup.FriendsSection = Section(content, "FriendsSection", out var friendsScroller);
        popup.inviteScroller = inviteScroller;
        popup.friendsScroller = friendsScroller;

        var loading = Node(content.Transform, "stillLoading", 0, -30, -0.02f);
        popup.stillLoadingText = Text(c, loading.Transform, "popupTextField", 0, -30, 0, "", 14, 4, 300, 24, WebOrder);
        popup.stillLoadingText.dynamic = true;
        popup.loadingIcon = Block(c, loading.Transform, "loadingIcon", 0, 10, 0f, 36, 36, SocialBlue, WebOrder);
        popup.stillLoading = loading;
        var empty = Node(content.Transform, "noScrollerItem", 0, -30, -0.02f);
        Text(c, empty.Transform, "tfText", 0, 0, 0, "", 16, 4, 420, 40, WebOrder).dynamic = true;
        empty.SetActive(false);
        popup.noScrollerItem = empty;

        var row = Node(content.Transform, "friendRow", 0, 0, -0.01f);
        row.AddComponent<UIFBFriendsPopup.FacebookInviteData>();
        Block(c, row.Transform, "bg", 0, 0, 0f, 420, 40, Panel, WebOrder);
        row.SetActive(false);
        popup.friendRowGO = row;
    }

    private static SceneObject Section(SceneObject content, string name, out UIScroller scroller)
    {
        var section = Node(content.Transform, name, 0, -30, -0.01f);
        var area = Node(section.Transform, "Scroller", 0, 0, 0f);
        area.AddComponent<BoxCollider2D>().Size = new Vec2(440 * P, 120 * P);
        scroller = area.AddComponent<UIScroller>();
        scroller.inputLayer = WebLayer;
        scroller.scrollArea = new Rect(-220 * P, -60 * P, 440 * P, 120 * P);
        scroller.ScrollX = false;
        return section;
    }

    private static void BuildLoginOfferPopup(Ctx c, Transform ui)
    {
        UIFacebookLoginPopup popup = null!;
        var (o, content) = MovingPopup(c, ui, "FacebookLoginPopup", p => popup = p.AddComponent<UIFacebookLoginPopup>());
        popup.TitleTextfield = Rename(content, "titletText", "title", "");
        popup.DescriptionTextfield1 = Rename(content, "popupTextField", "description1", "");
        popup.DescriptionTextfield2 = Text(c, content.Transform, "description2", 0, -10, 0, "", 14, 4, 480, 30, PopupOrder + 3);
        popup.GetTextfield = Text(c, content.Transform, "get", 0, 50, 0, "", 14, 4, 480, 30, PopupOrder + 3);
        foreach (var t in new[] { popup.DescriptionTextfield2, popup.GetTextfield }) t.dynamic = true;
        Label(Button(c, content.Transform, "SkipButton", -120, -90, 180, 48, "LATER", o, nameof(UIFacebookLoginPopup.Signal_OnSkipRelease), WebLayer, WebOrder));
        popup.loginButton = Button(c, content.Transform, "LoginButton", 120, -90, 180, 48, "LOG IN", o, nameof(UIFacebookLoginPopup.Signal_OnLoginRelease), WebLayer, WebOrder);
        Label(popup.loginButton);
        popup.FBIcon = Block(c, content.Transform, "FBIcon", 60, -90, -0.02f, 30, 30, SocialBlue, WebOrder + 3);
    }

    private static void BuildInviteReminderPopup(Ctx c, Transform ui)
    {
        UIFacebookLoggedPopup popup = null!;
        var (o, content) = MovingPopup(c, ui, "FacebookLoggedPopup", p => popup = p.AddComponent<UIFacebookLoggedPopup>());
        popup.title = Rename(content, "titletText", "title", "");
        popup.description = Rename(content, "popupTextField", "description", "");
        popup.gettext = Text(c, content.Transform, "get", -40, -30, 0, "", 14, 4, 200, 30, PopupOrder + 3);
        popup.quantity = Text(c, content.Transform, "quantity", 80, -30, 0, "", 18, 4, 80, 30, PopupOrder + 3);
        foreach (var t in new[] { popup.gettext, popup.quantity }) t.dynamic = true;
        popup.skipButtonText = Label(Button(c, content.Transform, "SkipButton", -120, -90, 180, 48, "SKIP", o, nameof(UIFacebookLoggedPopup.Signal_OnSkipRelease), WebLayer, WebOrder));
        popup.inviteButtonText = Label(Button(c, content.Transform, "InviteButton", 120, -90, 180, 48, "INVITE", o, nameof(UIFacebookLoggedPopup.Signal_OnInviteRelease), WebLayer, WebOrder));
        popup.FBIcon = Block(c, content.Transform, "FBIcon", 60, -90, -0.02f, 30, 30, SocialBlue, WebOrder + 3);
    }

    private static void BuildRequestLoginPopup(Ctx c, Transform ui)
    {
        UIFBRequestLoginPopup popup = null!;
        var (o, content) = MovingPopup(c, ui, "FBRequestLoginPopup", p => popup = p.AddComponent<UIFBRequestLoginPopup>());
        popup.TitleTextfield = Rename(content, "titletText", "title", "");
        popup.DescriptionTextfield1 = Rename(content, "popupTextField", "description1", "");
        popup.DescriptionTextfield2 = Text(c, content.Transform, "description2", 0, -10, 0, "", 14, 4, 480, 26, PopupOrder + 3);
        popup.DescriptionTextfield3 = Text(c, content.Transform, "description3", 0, -40, 0, "", 14, 4, 480, 26, PopupOrder + 3);
        foreach (var t in new[] { popup.DescriptionTextfield2, popup.DescriptionTextfield3 }) t.dynamic = true;
        popup.backButton = Button(c, content.Transform, "SkipButton", -120, -100, 180, 44, "SKIP", o, nameof(UIFBRequestLoginPopup.Signal_OnSkipRelease), WebLayer, WebOrder);
        Label(popup.backButton);
        popup.loginButton = Button(c, content.Transform, "LoginButton", 120, -100, 180, 44, "LOG IN", o, nameof(UIFBRequestLoginPopup.Signal_OnLoginWithRewardRelease), WebLayer, WebOrder);
        Label(popup.loginButton);
        popup.FBIcon = Block(c, content.Transform, "FBIcon", 60, -100, -0.02f, 30, 30, SocialBlue, WebOrder + 3);
    }

    private static void BuildGiftPopup(Ctx c, Transform ui)
    {
        UIFBGiftPopup popup = null!;
        var (o, content) = MovingPopup(c, ui, "FBGiftPopup", p => popup = p.AddComponent<UIFBGiftPopup>());
        popup.tfTitle = Rename(content, "titletText", "title", "A FRIEND SENT YOU FUEL");
        popup.tfYellowText = Rename(content, "popupTextField", "yellow", "");
        popup.tfWhiteText = Text(c, content.Transform, "white", 0, -20, 0, "", 14, 4, 480, 26, PopupOrder + 3);
        popup.tfWhiteText.dynamic = true;
        var group = Node(content.Transform, "UserGroup", -180, 20, -0.02f);
        Block(c, group.Transform, "fb_user", 0, 0, 0f, 48, 48, SocialBlue, WebOrder + 3);
        popup.tfAcceptButtonText = Label(Button(c, content.Transform, "AcceptButton", 0, -90, 200, 48, "ACCEPT", o, nameof(UIFBGiftPopup.Signal_OnAcceptGiftRelease), WebLayer, WebOrder));
        popup.blackAlphaBG = o.Transform.Find("background/bg_black_gradient")?.SceneObject.GetComponent<UIEnterExitAnimations>();
    }

    private static void BuildFeedbackPopup(Ctx c, Transform ui)
    {
        UIFBFeedbackPopup popup = null!;
        var (o, content) = MovingPopup(c, ui, "FBFeedbackPopup", p => popup = p.AddComponent<UIFBFeedbackPopup>());
        popup.friendNameText = Rename(content, "titletText", "title", "");
        popup.rewardText = Rename(content, "popupTextField", "reward", "");
        popup.okButtonText = Label(Button(c, content.Transform, "CollectButton", 0, -80, 200, 52, "OK", o, nameof(UIFBFeedbackPopup.Signal_OnCollectRelease), WebLayer, WebOrder));
    }
}
