/*
 * Drives a leaderboard page from engine callbacks and button signals. OnCreate collects the filter
 * buttons and subscribes the enter, exit and text-resize handlers; OnFirstFrame then selects the
 * default filters, writes the labels and sets awakeDone, which OnActivated waits for. Each entry
 * copies the static RankingsPageWorldId into currentLocation, and ResetIcons draws the icons from
 * that field, so it has to run after every change to it. The invite path swaps UIRoot's
 * lastPageShown for this page's name and keeps the old value until ResetPageBeforeFriendsPopup
 * puts it back; the back key reads the same value to pick its destination.
 */
using System.Globalization;
using Ravix.Core;
using Ravix.UI;
using EngineLog = Engine.Log;

namespace Torvan;

/// <summary>
/// "RankingsPage": the frame of a leaderboard with no score data behind it. The four location icons highlight
/// the chosen one, the two filter rows (area and period) recolour themselves and log, the list stays empty,
/// and the invite button opens the friends popup.
/// </summary>
public class UIRankingsPage : Behaviour
{
    public const string PageName = "RankingsPage", FriendsPopupName = "FBFriendsPopup";
    private static readonly Color Yellow = new(1f, 0.85f, 0.2f, 1f);

    /// <summary>
    /// Each thread has its own copy, starting at 0, so a value set on one thread is not seen on
    /// another. An initializer here would run for one thread only.
    /// </summary>
    [ThreadStatic] private static int rankingsPageWorldId;

    /// <summary>The location highlighted when the page is entered (the garage sets it when a location is chosen).</summary>
    public static int RankingsPageWorldId { get => rankingsPageWorldId; set => rankingsPageWorldId = value; }

    public Transform?[] locationIcons = Array.Empty<Transform?>();
    public SceneObject? scrollerElement;
    public Transform? ToggleArea, ToggleData;
    public SceneObject?[] comingSoonObjects = Array.Empty<SceneObject?>();
    public SceneObject? loginPanel, scrollerMask, FBIcon, FBIconGhost, loginButton;

    [NotContent] public int currentLocation;
    [NotContent] public bool awakeDone;
    [NotContent] public UIButton[] buttonsArea = Array.Empty<UIButton>(), buttonsData = Array.Empty<UIButton>();
    [NotContent] public UIScroller? scroller;
    [NotContent] public List<SceneObject?>? rankElements;
    /// <summary>
    /// An empty string means no page name is being held; GoToFriendsPopup fills it and
    /// ResetPageBeforeFriendsPopup empties it again.
    /// </summary>
    [NotContent] public string lastPageBeforeFriendsPopup = "";

    private static readonly (string Path, string Key)[] FilterLabels =
    {
        ("TopCenterButtons/ToggleArea/CountryButton", "country"), ("TopCenterButtons/ToggleArea/FriendsButton", "friends"),
        ("TopCenterButtons/ToggleArea/GlobalButton", "global"), ("TopCenterButtons/ToggleData/AllTimeButton", "all_time"),
        ("TopCenterButtons/ToggleData/MonthlyButton", "monthly"), ("TopCenterButtons/ToggleData/WeeklyButton", "weekly"),
    };

    /// <summary>
    /// Falls back to the key itself when there is no data loader or it returns null, so a label
    /// never becomes null.
    /// </summary>
    private static string Localized(string key) => TorvanDataLoader.Instance?.GetLocaleString(key) ?? key;

    protected override void OnCreate()
    {
        ToggleData ??= Transform.Find("TopCenterButtons/ToggleData");
        buttonsArea = ToggleArea != null ? ToggleArea.SceneObject.GetComponentsInChildren<UIButton>(true) : Array.Empty<UIButton>();
        buttonsData = ToggleData != null ? ToggleData.SceneObject.GetComponentsInChildren<UIButton>(true) : Array.Empty<UIButton>();
        scroller = Transform.Find("Scroller/RankingScroller")?.SceneObject.GetComponent<UIScroller>();
        var page = GetComponent<UIPage>();
        // Handlers are registered by method name on this object, so their names are part of the
        // wiring; nameof keeps both in step when one is renamed.
        page?.onEnter.AddTarget(SceneObject, nameof(Signal_OnEnter));
        page?.onExit.AddTarget(SceneObject, nameof(Signal_OnExit));
        loginPanel?.Transform.Find("btAccept/tfTextfield")?.SceneObject.GetComponent<UITextField>()?.onResize.AddTarget(SceneObject, nameof(OnResizeDone));
    }

    protected override void OnFirstFrame()
    {
        // Selecting a row's first button is paired with painting it yellow directly; the row's
        // other buttons keep the colour they have.
        foreach (var row in Rows())
        {
            if (row == null) continue;
            row.SetActiveButton(row.firstActive);
            if (row.firstActive != null) ChangeButtonColor(row.firstActive, Yellow);
        }
        foreach (var (path, key) in FilterLabels)
        {
            var field = Transform.Find(path)?.SceneObject.GetComponentInChildren<UITextField>(true);
            if (field == null) continue;
            field.text = Localized(key);
            // The first text field found only decides whether there is a label; the text then goes
            // to every text field under the button, so stroke copies spell the same word as the
            // face they outline.
            var stroke = Transform.Find(path)?.SceneObject.GetComponentsInChildren<UITextField>(true);
            if (stroke != null) foreach (var s in stroke) s.text = field.text;
        }
        awakeDone = true;
        // Places the social icons once without waiting for a resize event; null is fine because
        // the method never reads its argument.
        OnResizeDone(null);
    }

    protected override void OnActivated()
    {
        // Until OnFirstFrame has chosen the default buttons there is no selection to reset, so
        // earlier activations do nothing.
        if (!awakeDone) return;
        foreach (var row in Rows()) row?.SetActiveButton(null);
    }

    /// <summary>
    /// Yields two entries, area then period, and either is null when its transform or toggle
    /// component is missing, so callers must check each one. The components are looked up again on
    /// every call.
    /// </summary>
    private UIToggleButton?[] Rows() => new[] { ToggleArea?.SceneObject.GetComponent<UIToggleButton>(), ToggleData?.SceneObject.GetComponent<UIToggleButton>() };

    public void Signal_OnEnter(UIPage page)
    {
        // Clamped to the indices of four locations: a stored 7 becomes 3 and -1 becomes 0.
        currentLocation = Math.Clamp(RankingsPageWorldId, 0, 3);
        loginPanel?.SetActive(false);
        UIRoot.Instance?.ShowCommonPageElements(currencyBar: true, homeButton: true, levelBar: true, buttonsBar: false, arrows: false);
        DestroyScroller();
        ResetIcons();
        var garage = UIManager.Instance?.GetPage(UIRoot.GaragePageName)?.GetComponent<UIGaragePage>();
        // Each slot asks the garage page about the same index; with no garage page, all of these
        // objects are hidden.
        for (int i = 0; i < comingSoonObjects.Length; i++) comingSoonObjects[i]?.SetActive(garage != null && garage.IsComingSoonActive(i));
        EngineLog.Info("Rankings: open, location " + (currentLocation + 1).ToString(CultureInfo.InvariantCulture));
    }

    public void Signal_OnExit(UIPage page) => UIRoot.Instance?.HideCommonPageElements();

    /// <summary>
    /// Makes the icon at currentLocation larger and opaque, and shrinks and half fades the rest.
    /// Only alpha changes, so each icon keeps its own tint; empty slots are skipped.
    /// </summary>
    public void ResetIcons()
    {
        for (int i = 0; i < locationIcons.Length; i++)
        {
            var icon = locationIcons[i];
            if (icon == null) continue;
            bool current = i == currentLocation;
            icon.LocalScale = Vec3.One * (current ? 1.2f : 0.85f);
            var d = icon.SceneObject.GetComponent<SpriteDrawable>();
            if (d != null) d.Color = new Color(d.Color.R, d.Color.G, d.Color.B, current ? 1f : 0.5f);
        }
    }

    public void OnLocationReleased(int locationIndex)
    {
        // Buttons count locations from 1 while currentLocation counts from 0, so 3 selects index
        // 2. Anything outside 1 to 4 is ignored without a sound. RankingsPageWorldId is not
        // written, so the next entry starts from that value again.
        if (locationIndex is < 1 or > 4) return;
        TorvanInterfaceSounds.Instance?.ChangeLocation();
        currentLocation = locationIndex - 1;
        ResetIcons();
    }

    private static void Click() => TorvanInterfaceSounds.Instance?.PlayGeneralInterfaceSound(TorvanInterfaceSounds.InterfaceSoundsType.Click);

    private static void Filter(string line)
    {
        Click();
        EngineLog.Info(line);
    }

    public void Signal_OnFriendsRankRelease(UIButton b) => Filter("FRIENDS RANK: Signal_OnFriendsRankRelease");
    public void Signal_OnCountryRankRelease(UIButton b) => Filter("COUNTRY RANK: Signal_OnCountryRankRelease");
    public void Signal_OnGlobalRankRelease(UIButton b) => Filter("GLOBAL RANK: Signal_OnGlobalRankRelease");
    public void Signal_OnAllTimeRankRelease(UIButton b) => Filter("ALL TIME RANK: Signal_OnAllTimeRankRelease");
    public void Signal_OnMonthlyRankRelease(UIButton b) => Filter("MONTHLY RANK: Signal_OnMonthlyRankRelease");
    public void Signal_OnWeeklyRankRelease(UIButton b) => Filter("WEEKLY RANK: Signal_OnWeeklyRankRelease");

    public void Signal_OnChangeAreaButton(UIButton? b) => Recolour(buttonsArea, b);
    public void Signal_OnChangeDataButton(UIButton? b) => Recolour(buttonsData, b);

    private void Recolour(UIButton[] row, UIButton? active)
    {
        // Compares by reference, so passing null turns the whole row white.
        foreach (var button in row) ChangeButtonColor(button, ReferenceEquals(button, active) ? Yellow : Color.White);
    }

    /// <summary>Colours the button's texts, leaving their stroke copies as they are.</summary>
    public void ChangeButtonColor(UIButton button, Color newColor)
    {
        foreach (var t in button.SceneObject.GetComponentsInChildren<UITextField>(true))
        {
            if (t.SceneObject.Name.Contains("stroke", StringComparison.Ordinal)) continue;
            t.color = newColor;
            t.ApplyParameters();
        }
    }

    /// <summary>The invite button: the friends popup over this page.</summary>
    public void OnInviteRequested(UIButton b)
    {
        Click();
        // Hidden before the popup sequence starts; ResetPageBeforeFriendsPopup is what shows the
        // mask again.
        scrollerMask?.SetActive(false);
        StartSequence(GoToFriendsPopup(), nameof(GoToFriendsPopup));
    }

    private System.Collections.IEnumerator GoToFriendsPopup()
    {
        var transitions = TorvanUITransitionManager.Instance;
        if (transitions is { ButtonsCantWork: true }) yield break;
        // The order matters: announce the exit, let running enter and exit animations count down
        // to zero, push the popup, then report the change.
        transitions?.OnPageExiting(PageName, FriendsPopupName);
        while (UIEnterExitAnimations.activeAnimationsCounter > 0) yield return null;
        UIManager.Instance?.PushPopup(FriendsPopupName, true);
        transitions?.OnPageChanged(FriendsPopupName, PageName);
        var root = UIRoot.Instance;
        if (root != null)
        {
            // Save the old name before overwriting it, since this is the only copy
            // ResetPageBeforeFriendsPopup can restore.
            lastPageBeforeFriendsPopup = root.lastPageShown;
            root.lastPageShown = PageName;
        }
    }

    public void ResetPageBeforeFriendsPopup()
    {
        var root = UIRoot.Instance;
        // Restores only when a name is held, so a second call leaves lastPageShown alone. The mask
        // is shown in either case.
        if (root != null && lastPageBeforeFriendsPopup.Length > 0)
        {
            root.lastPageShown = lastPageBeforeFriendsPopup;
            lastPageBeforeFriendsPopup = "";
        }
        scrollerMask?.SetActive(true);
    }

    /// <summary>The back key: back to the page this one was opened from.</summary>
    public void OnBackButtonAction()
    {
        var ui = UIManager.Instance;
        // Acts only when this is the active page, no popup is stacked over it and no transition is
        // running.
        if (ui == null || ui.ActivePage?.SceneObject != SceneObject || ui.PopupsInStack > 0 || TorvanUITransitionManager.Instance is { isInTransition: true }) return;
        string back = UIRoot.Instance?.lastPageShown ?? UIRoot.StartPageName;
        // lastPageShown holds this page's own name after the friends popup was opened, and going
        // back to it would lead nowhere; that case and an unknown page both go to the start page.
        if (back == PageName || ui.GetPage(back) == null) back = UIRoot.StartPageName;
        StartSequence(Navigation.GoTo(PageName, back), nameof(Navigation.GoTo));
    }

    public void OnBackReleased(UIButton b) => OnBackButtonAction();

    /// <summary>
    /// Builds the given number of rows, 0.822 apart downwards: the first at y 0, the second at
    /// -0.822, the third at -1.644. Call DestroyScroller first if rows exist, because the list is
    /// replaced here and DestroyScroller reaches only the rows in the current one.
    /// </summary>
    public void InitScroller(int rows)
    {
        if (scroller == null || scrollerElement == null) return;
        rankElements = new List<SceneObject?>();
        scroller.BeginAddElements();
        for (int i = 0; i < rows; i++)
        {
            var row = World.Instantiate(scrollerElement, scroller.Transform);
            row.Transform.LocalPosition = new Vec3(0f, -0.822f * i, 0f);
            scroller.AddElement(row.Transform);
            rankElements.Add(row);
        }
        scroller.EndAddElements();
        SetupLoginPanel(rows);
    }

    public void SetupLoginPanel(int friendsShown) => loginPanel?.SetActive(false);

    /// <summary>
    /// Removes the rows, then zeroes offset and velocity before a zero-time update, so the strip
    /// neither stays scrolled nor keeps gliding. The rows go even when there is no scroller.
    /// </summary>
    public void DestroyScroller()
    {
        if (rankElements != null)
            for (int i = 0; i < rankElements.Count; i++)
            {
                World.DestroyNow(rankElements[i]);
                rankElements[i] = null;
            }
        if (scroller == null) return;
        scroller.Offset = Vec2.Zero;
        scroller.OffsetVelocity = Vec2.Zero;
        scroller.UpdateScroller(0f, false);
    }

    /// <summary>
    /// The social icon and its ghost sit on the log-in button's left part, 0.4 of its width left of its centre,
    /// whenever the log-in text is laid out again (and once at the first start).
    /// </summary>
    public void OnResizeDone(UITextField? field)
    {
        if (loginButton == null || FBIcon == null) return;
        // World width is the collider's width times the absolute horizontal scale, so a mirrored
        // button still gives a positive width. A box 2 wide at scale 1.5 gives 3, putting the icon
        // 1.2 left of centre; without a box the width is 0 and the icon sits at the centre.
        float width = loginButton.GetComponent<BoxCollider2D>() is { } box ? box.Size.X * MathF.Abs(loginButton.Transform.LossyScale.X) : 0f;
        float x = loginButton.Transform.Position.X - 0.4f * width;
        var p = FBIcon.Transform.Position;
        FBIcon.Transform.Position = new Vec3(x, p.Y, p.Z);
        if (FBIconGhost != null) FBIconGhost.Transform.Position = new Vec3(x, p.Y, p.Z);
    }

    public void SetScoreTypeAndFilterToDefault() { }
    /// <summary>Log in: the social log-in, which answers "not available" in this build.</summary>
    public void OnLoginRequested(UIButton b) => UIRoot.Instance?.ShowFBLoginSequence(null);
    public void RequestScores() { }
}
