/*
 * Assembles four popup windows under a given UI transform. Each builder gets a shared frame from
 * MessagePopup, passing a callback that adds the popup's component, then fills the content node
 * with texts, blocks and buttons and stores the parts the component needs in its fields. Taps are
 * not handled here: buttons are tied by handler name to methods of the popup component. Where two
 * groups share one place, both are built at once and the second is switched off.
 */
using Ravix.UI;

namespace Torvan.Content;

/// <summary>The results' popups: skip-mission, level-up, rank bar and reach-rank.</summary>
public static partial class ShellContent
{
    private const int CelebrationFireworks = 30;

    private static void BuildResultsPopups(UiBuilder c, Transform ui)
    {
        BuildSkipMissionPopup(c, ui);
        BuildRankFeedbackPopup(c, ui);
        BuildRankBarPopup(c, ui);
        BuildReachRankPopup(c, ui);
    }

    /// <summary>
    /// Texts sit at PopupOrder + 4, which leaves + 5 and + 6 for blocks drawn over them. The
    /// default height suits one line; the descriptions pass 80 instead.
    /// </summary>
    private static UITextField PopupText(UiBuilder c, Transform parent, string name, float x, float y, string text, int size, float w = 460, float h = 36) =>
        Live(c.Text(parent, name, text, x: x, y: y, w: w, h: h, size: size, order: PopupOrder + 4));

    private static void BuildSkipMissionPopup(UiBuilder c, Transform ui)
    {
        // The callback given to MessagePopup sets this variable, and the code below relies on that
        // having happened when the call returns; the field assignments would otherwise fail on
        // null. The other three builders work the same way.
        UISkipMissionPopup popup = null!;
        var (o, content) = MessagePopup(c, ui, UIRewardPage.SkipMissionPopupName, p => popup = p.AddComponent<UISkipMissionPopup>());
        // The frame brings its own title, hidden here because each step has one. The lookup is by
        // exact name, so this odd spelling has to match the frame's.
        content.Transform.Find("titletText")!.SceneObject.SetActive(false);
        var step1 = c.Node(content.Transform, "step1", 0, 0, 0);
        popup.Step1Item = step1;
        popup.title_step1 = PopupText(c, step1.Transform, "title", 0, 100, "", 24);
        popup.description_step1 = PopupText(c, step1.Transform, "description", 0, 30, "", 16, 480, 80);
        NamedButton(c, step1.Transform, "OkButton", 0, -90, 240, 56, "Upgrade", "tfTextField", o, nameof(UISkipMissionPopup.Signal_OnOkRelease), PopupLayer + 1, PopupOrder + 4);
        var step2 = c.Node(content.Transform, "step2", 0, 0, 0);
        popup.Step2Item = step2;
        popup.title_step2 = PopupText(c, step2.Transform, "title", 0, 100, "", 24);
        popup.description_step2 = PopupText(c, step2.Transform, "description", 0, 30, "", 16, 480, 80);
        var buy = c.Button(step2.Transform, "BuyButton", "", x: 110, y: -90, w: 200, h: 56, target: o,
                           handler: nameof(UISkipMissionPopup.Signal_OnSkipButtonRelease), layer: PopupLayer + 1, order: PopupOrder + 4);
        popup.buttonText = Label(buy);
        popup.buttonText.SceneObject.Name = "buttonText";
        // Centred 60 right of the button's middle and 22 wide, the diamond ends at 71, inside the
        // button's half width of 100.
        c.Block(buy.Transform, "diamond", x: 60, w: 22, h: 22, colour: BarDiamondColour, order: PopupOrder + 6);
        NamedButton(c, step2.Transform, "CancelButton", -110, -90, 200, 56, "Cancel", "tfTextField", o, nameof(UISkipMissionPopup.Signal_OnCancelRelease), PopupLayer + 1, PopupOrder + 4);
        // Both steps use the same area, with their buttons all at y -90, so just one may be active
        // at a time; step1 is the one showing at the start.
        step2.SetActive(false);

    }

    private static void BuildRankFeedbackPopup(UiBuilder c, Transform ui)
    {
        UIRankFeedbackPopup popup = null!;
        var (o, content) = MessagePopup(c, ui, UIExpAnimation.LevelUpPopupName, p => popup = p.AddComponent<UIRankFeedbackPopup>());
        var t = content.Transform;
        t.Find("titletText")!.SceneObject.SetActive(false);
        var normal = c.Node(t, "normalItem", 0, 0, 0);
        popup.normalItem = normal;
        popup.greatText = PopupText(c, normal.Transform, "greatText", 0, 100, "Level up!", 26);
        popup.numText = PopupText(c, normal.Transform, "numText", -10, 30, "", 34, 160, 50);
        popup.diamond = c.Block(normal.Transform, "diamond", x: 70, y: 30, w: 34, h: 34, colour: BarDiamondColour, order: PopupOrder + 5);
        var bonus = c.Node(t, "bonusItem", 0, 0, 0);
        popup.bonusItem = bonus;
        popup.bonusYouWinText = PopupText(c, bonus.Transform, "bonusYouWinText", 0, 100, "", 20);
        popup.bonusRewardText = PopupText(c, bonus.Transform, "bonusRewardText", 0, -20, "", 20);
        var sprite = c.Block(bonus.Transform, "bonusSprite", y: 40, w: 60, h: 60, colour: BarCoinColour, order: PopupOrder + 5);
        popup.bonusSprite = sprite.GetComponent<SpriteDrawable>();
        // normalItem and bonusItem overlap, so the bonus starts hidden. youWinText and the two
        // buttons hang from the content node itself, so switching between the groups leaves them
        // in view.
        bonus.SetActive(false);
        popup.youWinText = PopupText(c, t, "youWinText", 0, -45, "", 16);
        var collect = c.Button(t, "CollectButton", "Collect", x: -90, y: -100, w: 200, h: 56, target: o,
                               handler: nameof(UIRankFeedbackPopup.Signal_OnCollectRelease), layer: PopupLayer + 1, order: PopupOrder + 4);
        popup.collectButtonText = Label(collect);
        var share = c.Button(t, "ShareButton", "Share", x: 120, y: -100, w: 160, h: 56, target: o,
                             handler: nameof(UIRankFeedbackPopup.Signal_OnShareRelease), layer: PopupLayer + 1, order: PopupOrder + 4);
        popup.shareButtonText = Label(share);
        popup.shareButton = share;
        FireworkPoints(c, o.Transform, "fireworks", CelebrationFireworks, 800, 300, 60);

    }

    /// <summary>"RankBarPopup": the ranks strip in a window with its close button; a tap outside the window closes it too.</summary>
    private static void BuildRankBarPopup(UiBuilder c, Transform ui)
    {
        UIRankBarPopup popup = null!;
        var close = new PopupClose("X", 232, 122, 44, 44, nameof(UIRankBarPopup.Signal_OnCloseRelease)) { Dynamic = false };
        var (o, content) = MessagePopup(c, ui, UIRankScroller.PopupName, p => popup = p.AddComponent<UIRankBarPopup>(), close: close);
        // This popup keeps the frame's title instead of hiding it. The lookup has to come before
        // the rename, after which nothing answers to the old name.
        var title = content.Transform.Find("titletText")!.SceneObject.GetComponent<UITextField>()!;
        title.SceneObject.Name = "popupTitle";
        title.text = "Level bar";
        BuildRankBar(c, content.Transform, "RankBar", 0, isPopup: true);
        popup.window = content.Transform.Find("Window")!.SceneObject.GetComponent<SpriteDrawable>();
        o.Transform.Find("Blocker")!.SceneObject.GetComponent<UIButton>()!.onReleaseEvent.AddTarget(o, nameof(UIRankBarPopup.Signal_OnOutsideRelease));

    }

    private static void BuildReachRankPopup(UiBuilder c, Transform ui)
    {
        UIReachRankPopup popup = null!;
        var (o, content) = MessagePopup(c, ui, "ReachRankPopup", p => popup = p.AddComponent<UIReachRankPopup>());
        var t = content.Transform;
        t.Find("titletText")!.SceneObject.SetActive(false);
        var block = c.Node(o.Transform, "BlockButton", 0, 0, 0.045f);
        // The collider takes scene units, so the design-pixel CoverSize is multiplied by P. The
        // blocker starts inactive, and its layer is one below that of the popup's buttons.
        block.AddComponent<BoxCollider2D>().Size = new Vec2(UiBuilder.CoverSize * UiBuilder.P, UiBuilder.CoverSize * UiBuilder.P);
        block.AddComponent<UIButton>().inputLayer = PopupLayer;
        block.SetActive(false);
        // The hint's place follows its length: it ends at its anchor's x plus what the popup computes, the stars after it.
        // The popup reckons a tenth of a unit per letter; the anchor's scale brings that to this text's letters.
        const float hintScale = 0.34f;
        var hint = c.Node(t, "hintAnchor", -70, 60, 0);
        hint.Transform.LocalScale = new Vec3(hintScale, hintScale, 1f);
        // Sizes are divided by the anchor's scale, which shrinks them back: 420 / 0.34 is about
        // 1235 and shows as 420. The font size is cut to a whole number, 58 from 58.8, and shows
        // as about 19.7.
        popup.tfText1 = Live(c.Text(hint.Transform, "tfText1", "", w: 420 / hintScale, h: 36 / hintScale, size: (int)(20 / hintScale),
                                    align: TextAnchor.MiddleRight, order: PopupOrder + 4));
        popup.tfText2 = PopupText(c, t, "tfText2", 0, 10, "", 16);
        popup.tfLevelText = PopupText(c, t, "tfLevelText", 0, -20, "", 16);
        popup.tfTap = PopupText(c, t, "tfTap", 0, -130, "", 14);
        // The x is not divided, so it counts in the anchor's units: 150 * 0.34 is 51 design pixels
        // right of the anchor, about -19 in the content.
        popup.starsGo = c.Block(hint.Transform, "starsGo", x: 150, w: 40 / hintScale, h: 20 / hintScale, colour: StarColour, order: PopupOrder + 5);
        NamedButton(c, t, "CancelButton", -110, -90, 200, 56, "Cancel", "tfTextField", o, nameof(UIReachRankPopup.Signal_OnCancelRelease), PopupLayer + 1, PopupOrder + 4);
        NamedButton(c, t, "OkButton", 110, -90, 200, 56, "OK", "tfTextField", o, nameof(UIReachRankPopup.Signal_OnOkSingleButtonRelease), PopupLayer + 1, PopupOrder + 4);
        FireworkPoints(c, o.Transform, "fireworks", CelebrationFireworks, 800, 300, 60);

    }
}
