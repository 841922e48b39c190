/*
 * Builds the social popups: friends list, login offer, invite reminder, login request, gift and
 * feedback. Each builder calls MessagePopup for the common window, catches the popup's component
 * in the callback, then fills that component's fields with the texts, buttons and nodes it makes.
 * Buttons call back by method name on the popup object, so the handler has to be a method of a
 * component there. SocialTitle, SocialLine and SocialButtons hold the layout shared by the login
 * and invite popups, and Section makes the two scrolling lists of the friends popup.
 */
using Ravix.UI;

namespace Torvan.Content;

public static partial class ShellContent
{
    /// <summary>
    /// Shared by the loading icon, the network icon and the gift's user picture, so a change
    /// recolours all three.
    /// </summary>
    private static readonly Color SocialBlue = new(0.25f, 0.4f, 0.8f, 1f);

    /// <summary>
    /// The friends popup: the two tabs, the title groups, the invite and friends sections with their scrollers, the
    /// loading panel with its turning icon, the empty-list text and the row template.
    /// </summary>
    private static void BuildFriendsPopup(UiBuilder c, Transform ui)
    {
        // The null is only a placeholder: MessagePopup has to run the callback before it returns,
        // because the lines below write to this variable. The other builders here rely on the same
        // order.
        UIFBFriendsPopup popup = null!;
        var close = new PopupClose("CLOSE", 200, 120, 90, 36, nameof(UIFBFriendsPopup.Signal_OnCloseRelease));
        var (o, content) = MessagePopup(c, ui, "FBFriendsPopup", p => popup = p.AddComponent<UIFBFriendsPopup>(), close: close);
        Rename(content, "titletText", "title", "");
        Rename(content, "popupTextField", "subtitle", "");

        // The tabs are placed by their centres: this one spans -165 to -15 and the next -5 to 145,
        // which leaves a gap of 10. Widening either means moving the other.
        var tabInvite = c.Button(content.Transform, "TabInvite", "INVITE", x: -90, y: 120, w: 150, h: 36, target: o,
                                 handler: nameof(UIFBFriendsPopup.Signal_OnTabInviteRelease), layer: WebLayer, order: WebOrder);
        var tabFriends = c.Button(content.Transform, "TabFriends", "FRIENDS", x: 70, y: 120, w: 150, h: 36, target: o,
                                  handler: nameof(UIFBFriendsPopup.Signal_OnTabFriendsRelease), layer: WebLayer, order: WebOrder);
        popup.tfInvite = Label(tabInvite);
        popup.tfFriends = Label(tabFriends);

        var group = c.Node(content.Transform, "TitleGroup", 0, 70, -0.01f);
        popup.TitleGroup = group.Transform;
        // Both headings sit at the group's origin and would overlap if shown together; each is its
        // own node, so one can be switched without the other.
        var invites = c.Node(group.Transform, "TitleInvites", 0, 0, 0);
        popup.titleInviteText = c.Text(invites.Transform, "tfTitle", "", w: 400, h: 28, size: 16, order: WebOrder);
        popup.titleInviteText.dynamic = true;
        popup.subtitleInviteText = c.Text(invites.Transform, "tfSubtitle", "", y: -24, w: 400, h: 22, size: 12, order: WebOrder);
        popup.subtitleInviteText.dynamic = true;
        popup.TitleInvites = invites;
        var gifts = c.Node(group.Transform, "TitleGifts", 0, 0, 0);
        popup.titleGiftText1 = c.Text(gifts.Transform, "tfGifts", "", x: -120, w: 60, h: 28, size: 18, order: WebOrder);
        popup.titleGiftText1.dynamic = true;
        popup.titleGiftText2 = c.Text(gifts.Transform, "tfTitle", "", x: 40, w: 300, h: 28, size: 16, order: WebOrder);
        popup.titleGiftText2.dynamic = true;
        popup.TitleGifts = gifts;
        // The two icons hang on the group, not on a heading, so switching a heading leaves them as
        // they are.
        c.Block(group.Transform, "icon_gem", x: 220, w: 24, h: 24, colour: new Color(0.45f, 0.85f, 1f, 1f), order: WebOrder);
        c.Block(group.Transform, "icon_tank", x: -160, w: 24, h: 24, colour: new Color(0.5f, 0.6f, 0.3f, 1f), order: WebOrder);

        popup.InviteSection = Section(c, content, "InviteSection", out var inviteScroller);
        popup.FriendsSection = Section(c, content, "FriendsSection", out var friendsScroller);
        popup.inviteScroller = inviteScroller;
        popup.friendsScroller = friendsScroller;

        // The loading panel, the empty-list text and both sections share the spot (0, -30). The
        // first two have z -0.02 against the sections' -0.01, and only the empty-list node is
        // switched off here.
        var loading = c.Node(content.Transform, "stillLoading", 0, -30, -0.02f);
        popup.stillLoadingText = c.Text(loading.Transform, "popupTextField", "", y: -30, w: 300, h: 24, size: 14, order: WebOrder);
        popup.stillLoadingText.dynamic = true;
        popup.loadingIcon = c.Block(loading.Transform, "loadingIcon", y: 10, w: 36, h: 36, colour: SocialBlue, order: WebOrder);
        popup.stillLoading = loading;
        var empty = c.Node(content.Transform, "noScrollerItem", 0, -30, -0.02f);
        // The popup receives just the parent node, not this field, so the name tfText matters to
        // anything that looks the text up beneath it.
        c.Text(empty.Transform, "tfText", "", w: 420, h: 40, size: 16, order: WebOrder).dynamic = true;
        empty.SetActive(false);
        popup.noScrollerItem = empty;

        var row = c.Node(content.Transform, "friendRow", 0, 0, -0.01f);
        row.AddComponent<UIFBFriendsPopup.FacebookInviteData>();
        c.Block(row.Transform, "bg", w: 420, h: 40, colour: Panel, order: WebOrder);
        // The row is a pattern for list entries and must not appear as an entry itself, so it is
        // switched off.
        row.SetActive(false);
        popup.friendRowGO = row;
    }

    /// <summary>
    /// Returns the section's outer node, for switching the whole list, and gives the scroller
    /// inside it separately through the out parameter.
    /// </summary>
    private static SceneObject Section(UiBuilder c, SceneObject content, string name, out UIScroller scroller)
    {
        var section = c.Node(content.Transform, name, 0, -30, -0.01f);
        var area = c.Node(section.Transform, "Scroller", 0, 0, 0f);
        area.AddComponent<BoxCollider2D>().Size = new Vec2(440 * UiBuilder.P, 120 * UiBuilder.P);
        scroller = area.AddComponent<UIScroller>();
        scroller.inputLayer = WebLayer;
        // The rectangle starts at its corner: -220 + 440 = 220 and -60 + 120 = 60, so it is
        // centred and matches the collider above. Change both together, or the touch area and the
        // scroll area drift apart.
        scroller.scrollArea = new Rect(-220 * UiBuilder.P, -60 * UiBuilder.P, 440 * UiBuilder.P, 120 * UiBuilder.P);
        scroller.ScrollX = false;
        return section;
    }

    /// <summary>
    /// The left button is discarded because this popup's component is given only the login button
    /// and the icon; skipping still works through the handler name.
    /// </summary>
    private static void BuildLoginOfferPopup(UiBuilder c, Transform ui)
    {
        UIFacebookLoginPopup popup = null!;
        var (o, content) = MessagePopup(c, ui, "FacebookLoginPopup", p => popup = p.AddComponent<UIFacebookLoginPopup>());
        (popup.TitleTextfield, popup.DescriptionTextfield1) = SocialTitle(content);
        popup.DescriptionTextfield2 = SocialLine(c, content, "description2", 0, -10, 480);
        popup.GetTextfield = SocialLine(c, content, "get", 0, 50, 480);
        (_, popup.loginButton, popup.FBIcon) = SocialButtons(c, o, content, -90, ("SkipButton", "LATER", nameof(UIFacebookLoginPopup.Signal_OnSkipRelease)),
            ("LoginButton", "LOG IN", nameof(UIFacebookLoginPopup.Signal_OnLoginRelease)));
    }

    private static void BuildInviteReminderPopup(UiBuilder c, Transform ui)
    {
        UIFacebookLoggedPopup popup = null!;
        var (o, content) = MessagePopup(c, ui, "FacebookLoggedPopup", p => popup = p.AddComponent<UIFacebookLoggedPopup>());
        (popup.title, popup.description) = SocialTitle(content);
        popup.gettext = SocialLine(c, content, "get", -40, -30, 200);
        popup.quantity = SocialLine(c, content, "quantity", 80, -30, 80);
        // SocialLine makes texts of size 14; the quantity is enlarged afterwards to stand out from
        // the line beside it.
        popup.quantity.size = 18;
        var (skip, invite, icon) = SocialButtons(c, o, content, -90, ("SkipButton", "SKIP", nameof(UIFacebookLoggedPopup.Signal_OnSkipRelease)),
            ("InviteButton", "INVITE", nameof(UIFacebookLoggedPopup.Signal_OnInviteRelease)));
        // This component holds the captions rather than the buttons, so they are fetched from the
        // buttons SocialButtons returned.
        popup.skipButtonText = UiBuilder.LabelOf(skip);
        popup.inviteButtonText = UiBuilder.LabelOf(invite);
        popup.FBIcon = icon;
    }

    private static void BuildRequestLoginPopup(UiBuilder c, Transform ui)
    {
        UIFBRequestLoginPopup popup = null!;
        var (o, content) = MessagePopup(c, ui, "FBRequestLoginPopup", p => popup = p.AddComponent<UIFBRequestLoginPopup>());
        (popup.TitleTextfield, popup.DescriptionTextfield1) = SocialTitle(content);
        popup.DescriptionTextfield2 = SocialLine(c, content, "description2", 0, -10, 480);
        // The third line reaches down to -40 - 14 = -54, while the buttons, centred at -100 and 46
        // high, begin at -77; this leaves 23 between them.
        popup.DescriptionTextfield3 = SocialLine(c, content, "description3", 0, -40, 480);
        (popup.backButton, popup.loginButton, popup.FBIcon) = SocialButtons(c, o, content, -100, ("SkipButton", "SKIP", nameof(UIFBRequestLoginPopup.Signal_OnSkipRelease)),
            ("LoginButton", "LOG IN", nameof(UIFBRequestLoginPopup.Signal_OnLoginWithRewardRelease)));
    }

    /// <summary>A social popup's title (a size that fits its window) and first description, from the standard texts.</summary>
    private static (UITextField Title, UITextField Description) SocialTitle(SceneObject content)
    {
        var title = Rename(content, "titletText", "title", "");
        title.size = 18;
        return (title, Rename(content, "popupTextField", "description1", ""));
    }

    /// <summary>
    /// The line starts empty and dynamic, so nothing shows until a text is written to the returned
    /// field.
    /// </summary>
    private static UITextField SocialLine(UiBuilder c, SceneObject content, string name, float x, float y, float w) =>
        c.Text(content.Transform, name, "", x: x, y: y, w: w, h: 28, size: 14, order: PopupOrder + 3, dynamic: true);

    /// <summary>The skip (left) and log-in or invite (right) buttons of a social popup, and the network's icon.</summary>
    private static (UIButton Left, UIButton Right, SceneObject Icon) SocialButtons(UiBuilder c, SceneObject popup, SceneObject content, float y,
        (string Name, string Label, string Handler) left, (string Name, string Label, string Handler) right)
    {
        // With width 180 the buttons span -210 to -30 and 30 to 210, so they stay 60 apart
        // whatever y the caller gives.
        var l = c.Button(content.Transform, left.Name, left.Label, x: -120, y: y, w: 180, h: 46, target: popup, handler: left.Handler,
                         layer: WebLayer, order: WebOrder);
        var r = c.Button(content.Transform, right.Name, right.Label, x: 120, y: y, w: 180, h: 46, target: popup, handler: right.Handler,
                         layer: WebLayer, order: WebOrder);
        Label(l);
        Label(r);
        // The icon spans 45 to 75, inside the right button's left end; its higher order and
        // smaller z draw it over the button's face.
        return (l, r, c.Block(content.Transform, "FBIcon", x: 60, y: y, z: -0.02f, w: 30, h: 30, colour: SocialBlue, order: WebOrder + 3));
    }

    private static void BuildGiftPopup(UiBuilder c, Transform ui)
    {
        UIFBGiftPopup popup = null!;
        var (o, content) = MessagePopup(c, ui, "FBGiftPopup", p => popup = p.AddComponent<UIFBGiftPopup>());
        // This caption is also a lookup key in FixedTexts: LocalizeFixedTexts matches the exact
        // English text, so a change here needs the same change there or the title stays English.
        popup.tfTitle = Rename(content, "titletText", "title", "A FRIEND SENT YOU FUEL");
        popup.tfTitle.size = 18;
        popup.tfYellowText = Rename(content, "popupTextField", "yellow", "");
        popup.tfWhiteText = c.Text(content.Transform, "white", "", y: -20, w: 480, h: 26, size: 14, order: PopupOrder + 3);
        popup.tfWhiteText.dynamic = true;
        var group = c.Node(content.Transform, "UserGroup", -180, 20, -0.02f);
        c.Block(group.Transform, "fb_user", w: 48, h: 48, colour: SocialBlue, order: WebOrder + 3);
        popup.tfAcceptButtonText = Label(c.Button(content.Transform, "AcceptButton", "ACCEPT", y: -90, w: 200, h: 48, target: o,
                                                  handler: nameof(UIFBGiftPopup.Signal_OnAcceptGiftRelease), layer: WebLayer,
                                                  order: WebOrder));
        // If the gradient node is absent the field becomes null and building goes on, so a user of
        // blackAlphaBG has to allow for null.
        popup.blackAlphaBG = o.Transform.Find("background/bg_black_gradient")?.SceneObject.GetComponent<UIEnterExitAnimations>();
    }

    private static void BuildFeedbackPopup(UiBuilder c, Transform ui)
    {
        UIFBFeedbackPopup popup = null!;
        var (o, content) = MessagePopup(c, ui, "FBFeedbackPopup", p => popup = p.AddComponent<UIFBFeedbackPopup>());
        // The standard title field is reused for the friend's name and the standard body text for
        // the reward, so this popup adds no text fields of its own besides the button's caption.
        popup.friendNameText = Rename(content, "titletText", "title", "");
        popup.friendNameText.size = 18;
        popup.rewardText = Rename(content, "popupTextField", "reward", "");
        popup.okButtonText = Label(c.Button(content.Transform, "CollectButton", "OK", y: -80, w: 200, h: 52, target: o,
                                            handler: nameof(UIFBFeedbackPopup.Signal_OnCollectRelease), layer: WebLayer, order: WebOrder));
    }
}
