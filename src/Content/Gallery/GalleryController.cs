/*
 * Connects the gallery's widgets to the UI manager and keeps a record of what they signal. Button,
 * page, popup and scroller handlers pass through Record, which feeds both the event list and the
 * status line, and then act on the manager where needed. OnFrame cycles the panel's size on the UI
 * clock and refreshes the status text when its content changes. Flyers are started and stopped
 * here, and each one reports its end once. The manager and widget references may be null, in which
 * case the related work is skipped. A small separate counter tallies pause and resume messages.
 */
using System.Globalization;
using Ravix.Core;
using Ravix.UI;

namespace Torvan.Content;

/// <summary>Counts the pause broadcasts that reach the level root.</summary>
public sealed class GalleryPauseCounter : Behaviour
{
    [NotContent] public int pauses, resumes;
    private void OnPause() => pauses++;
    private void OnResume() => resumes++;
}

/// <summary>
/// Wires the gallery's widgets: button handlers, the flyer template and its one-shot end listener, the cycling
/// panel, the lists' content and the status line.
/// </summary>
public sealed class GalleryController : Behaviour
{
    public const string FlyerName = "GalleryFlyer";
    public const string WidgetsPage = "GalleryWidgets", ListsPage = "GalleryLists";
    public const string PausePopup = "GalleryPopupPause", PlainPopup = "GalleryPopupPlain";

    public UIFlyer? flyerTemplate;
    public UIButton? disabledButton;
    public UITextField? labelText;
    public UINineSlice? panel;
    public UIScroller? cardList;
    public UIScroller? textList;
    public UITextField? status;
    /// <summary>Rewrites the status line each frame (off for allocation measurements).</summary>
    public bool statusEnabled = true;
    /// <summary>Seconds of UI time each panel size is held.</summary>
    public float panelPeriod = 1.2f;

    [NotContent] public string lastSignal = "";
    [NotContent] public int flyersPlayed, flyersEnded, labelIndex, panelIndex, labelResizes;
    [NotContent] public readonly List<string> events = new();

    private static readonly string[] Labels = { "Resize me", "A much longer label", "OK" };
    private static readonly Vec2[] PanelSizes = { new(0.75f, 0.375f), new(1.1f, 0.25f), new(0.45f, 0.6f) };
    private float nextPanelSwitch;
    /// <summary>
    /// This starts as the default value, whose strings are null, so the first comparison with a
    /// real state differs and the text gets written.
    /// </summary>
    private StatusState shownStatus;

    /// <summary>What the status line shows; it is formatted again only when one of these changes.</summary>
    private readonly record struct StatusState(string Page, int Popups, string Front, bool GamePaused, bool UiPaused, string Signal, int Snap);

    private UIManager? Manager => UIManager.Instance;

    protected override void OnCreate()
    {
        // The template is registered on creation because PlayFlyer later asks the manager for it
        // by name. FlyerName therefore has to match the name under which the manager knows the
        // template.
        var m = Manager;
        if (m != null && flyerTemplate != null) m.RegisterFlyerTemplate(flyerTemplate, 5);
    }

    protected override void OnFirstFrame()
    {
        // Text fields exist now, so the lists measure their text too.
        if (textList != null) { textList.BeginAddElements(); textList.EndAddElements(); }
        if (cardList != null) { cardList.BeginAddElements(); cardList.EndAddElements(); }
        var m = Manager;
        // The first switch is due one full period from now on the UI clock, not from zero, so a
        // gallery opened late does not switch at once.
        nextPanelSwitch = m != null ? m.UITimeSource.TotalTime + panelPeriod : panelPeriod;
    }

    protected override void OnFrame()
    {
        var m = Manager;
        if (m == null) return;
        if (panel != null && panelPeriod > 0f && m.UITimeSource.TotalTime >= nextPanelSwitch)
        {
            // Counting from the current time rather than from the missed deadline means that a
            // long frame causes one switch, not a burst of them.
            nextPanelSwitch = m.UITimeSource.TotalTime + panelPeriod;
            // The index moves before it is used, so the first switch applies the second size, 1.1
            // by 0.25; the first size is applied only after the index wraps round.
            panelIndex = (panelIndex + 1) % PanelSizes.Length;
            panel.width = PanelSizes[panelIndex].X;
            panel.height = PanelSizes[panelIndex].Y;
            // The pivot has to follow each new size to stay at the centre: a size of 1.1 by 0.25
            // gives 0.55 and 0.125. With the old pivot the panel would shift sideways as it
            // changed.
            panel.pivot = new Vec2(panel.width / 2f, panel.height / 2f);
        }
        if (statusEnabled && status != null)
        {
            var master = TimeManager.Instance != null ? TimeManager.Instance.MasterSource : null;
            var front = m.FrontPopup;
            // Missing parts get plain values: no popup shows as "-", no time manager counts as a
            // running game clock, and no card list as snap 0.
            var now = new StatusState(m.ActivePageName, m.PopupsInStack, front != null ? front.SceneObject.Name : "-",
                master?.IsPaused ?? false, m.UITimeSource.IsPaused, lastSignal, cardList != null ? cardList.snapX : 0);
            // The record struct compares by value, so an unchanged state builds no new string. The
            // length test covers a text field that was emptied from elsewhere while the state
            // stayed the same.
            if (now != shownStatus || status.text.Length == 0)
            {
                shownStatus = now;
                status.text = StatusText(now);
            }
        }
    }

    private static string StatusText(in StatusState s) => string.Create(CultureInfo.InvariantCulture,
        $"page {s.Page}   popups {s.Popups} front {s.Front}\n" +
        $"game clock {(s.GamePaused ? "paused" : "running")}   ui clock {(s.UiPaused ? "paused" : "running")}\n" +
        $"last {s.Signal}\nsnap {s.Snap}");

    private void Record(string what)
    {
        // The latest entry goes to the status line, while the list keeps the whole sequence in
        // order.
        lastSignal = what;
        events.Add(what);
    }

    // ---- page widgets ----

    private void Signal_OnPlainRelease(UIButton b) => Record("release " + b.SceneObject.Name);
    private void Signal_OnColouredRelease(UIButton b) => Record("release " + b.SceneObject.Name);
    private void Signal_OnDisabledRelease(UIButton b) => Record("release " + b.SceneObject.Name);

    private void Signal_OnToggleRelease(UIButton b)
    {
        // Any state other than Disabled, including a hovered or pressed one, turns to Disabled;
        // the way back leads to Normal.
        if (disabledButton != null)
            disabledButton.State = disabledButton.State == UIButton.StateType.Disabled ? UIButton.StateType.Normal : UIButton.StateType.Disabled;
        Record("release " + b.SceneObject.Name);
    }

    private void Signal_OnLabelRelease(UIButton b)
    {
        // Wraps after the last label: from index 0, three releases give 1, 2 and 0 again. The
        // index advances even when there is no text field to show it.
        labelIndex = (labelIndex + 1) % Labels.Length;
        if (labelText != null) labelText.text = Labels[labelIndex];
        Record("release " + b.SceneObject.Name);
    }

    private void Signal_OnLabelResized(UITextField t) => labelResizes++;

    private void Signal_OnFlyerRelease(UIButton b)
    {
        Record("release " + b.SceneObject.Name);
        PlayFlyer();
    }

    /// <summary>Plays the gallery flyer with a numbered text and a one-shot end listener.</summary>
    public UIFlyer? PlayFlyer()
    {
        var m = Manager;
        if (m == null) return null;
        var f = m.PlayFlyer(FlyerName, new Vec3(0.55f, 0.35f, 0.1f), Quat.Identity);
        if (f is null) return null;
        // Counted only once the manager has returned a flyer, so a refused request uses up no
        // number.
        flyersPlayed++;
        var t = f.GetComponentInChildren<UITextField>(true);
        if (t != null)
        {
            t.text = "Flyer " + flyersPlayed.ToString(CultureInfo.InvariantCulture);
            t.ApplyParameters();
        }
        // The listener is named by a string, so renaming the handler means changing it here and in
        // the removal too.
        f.onEnd.AddTarget(SceneObject, "OnGalleryFlyerEnded");
        return f;
    }

    private void OnGalleryFlyerEnded(UIFlyer f)
    {
        // Each play adds the listener again, so it has to come off here. If the manager hands out
        // the same flyer later, a leftover listener would count its end twice.
        f.onEnd.RemoveTarget(SceneObject, "OnGalleryFlyerEnded");
        flyersEnded++;
        Record("flyer end " + f.SceneObject.Name);
    }

    private void Signal_OnStopFlyersRelease(UIButton b)
    {
        Record("release " + b.SceneObject.Name);
        StopFlyers();
    }

    /// <summary>Stops every running gallery flyer, taking each next one before stopping the current.</summary>
    public void StopFlyers()
    {
        var list = Manager?.GetActiveFlyers(FlyerName);
        if (list is null) return;
        for (var f = list.Head; f is not null;)
        {
            // Stopping a flyer may unlink it from the active list, after which its Next could no
            // longer be relied on to continue the walk.
            var next = f.Next;
            f.Stop();
            f = next;
        }
    }

    private void Signal_OnOpenPopupRelease(UIButton b)
    {
        Record("release " + b.SceneObject.Name);
        Manager?.PushPopup(PausePopup, true);
    }

    private void Signal_OnNextPageRelease(UIButton b)
    {
        // Recording comes before the page change, so the release is listed ahead of any exit and
        // enter signals that the change brings about.
        Record("release " + b.SceneObject.Name);
        Manager?.GoToPage(ListsPage);
    }

    private void Signal_OnBackRelease(UIButton b)
    {
        Record("release " + b.SceneObject.Name);
        Manager?.GoToPage(WidgetsPage);
    }

    private void Signal_OnCardRelease(UIButton b) => Record("release " + b.SceneObject.Name);
    private void Signal_OnSnapChanged(UIScroller s) => Record("snap " + s.snapX.ToString(CultureInfo.InvariantCulture));

    // ---- popups ----

    private void Signal_OnPushCoverRelease(UIButton b) { Record("release " + b.SceneObject.Name); Manager?.PushPopup(PlainPopup, true); }
    private void Signal_OnPushKeepRelease(UIButton b) { Record("release " + b.SceneObject.Name); Manager?.PushPopup(PlainPopup, false); }
    private void Signal_OnPopRelease(UIButton b) { Record("release " + b.SceneObject.Name); Manager?.PopPopup(); }
    /// <summary>
    /// This and the next handler address the pause popup by name, so they can reach it while the
    /// plain popup lies on top.
    /// </summary>
    private void Signal_OnRemoveLowerRelease(UIButton b) { Record("release " + b.SceneObject.Name); Manager?.RemovePopupFromStack(PausePopup); }
    private void Signal_OnBringLowerRelease(UIButton b) { Record("release " + b.SceneObject.Name); Manager?.BringPopupToFront(PausePopup); }
    /// <summary>
    /// The different prefix lets the event list tell a press caught by the blocker from an ordinary
    /// button release.
    /// </summary>
    private void Signal_OnBlockerRelease(UIButton b) => Record("blocked " + b.SceneObject.Name);

    // ---- page and popup signals ----

    private void Signal_OnEnter(UIPage p) => Record("enter " + p.SceneObject.Name);
    private void Signal_OnExit(UIPage p) => Record("exit " + p.SceneObject.Name);
    private void Signal_OnShow(UIPopup p) => Record("show " + p.SceneObject.Name);
    private void Signal_OnHide(UIPopup p) => Record("hide " + p.SceneObject.Name);
    private void Signal_OnRemoved(UIPopup p) => Record("removed " + p.SceneObject.Name);
}
