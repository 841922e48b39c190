/*
 * Runs a three-state controller whose callbacks create markers, drive the fades and fill or empty
 * the popup stack. StartController registers the callbacks and enters "Intro"; from there either
 * the end of the fades or a click in StateGui assigns the next state. Every change to the stack
 * must be followed by DialogsChanged, which keeps the pointer's input layer, the log and the
 * status in line with the front popup. BuildDialogs has to run before the controller starts,
 * because entering "Dialogs" pushes a popup it created.
 */
using System.Globalization;
using Ravix.UI;

namespace Torvan.Content;

/// <summary>
/// The gallery's controller and dialogs. "Intro" fades the screen out and in and moves on to "Browse"; the
/// immediate-mode "Next state" button goes from "Browse" to "Dialogs" and back. "Dialogs" pushes dialog "A", whose
/// legacy button "Open B" pushes "B"; B's immediate-mode "Back" pops it. While a dialog is up only the dialog's
/// input layer takes the pointer. Markers "LegacyState_Browse" and "LegacyState_Dialogs" are active in their states.
/// </summary>
public sealed partial class LegacyGalleryController
{
    public const string HolderName = "dialogs", StateMarkerPrefix = "LegacyState_";
    public const float FadeSeconds = 0.25f;
    private const int DialogLayer = 1;
    private enum GalleryState { Intro = 0, Browse = 1, Dialogs = 2 }

    private static readonly Rect ControllerLabel = new(380, 8, 220, 28), NextStateButton = new(610, 8, 140, 28);
    private static readonly Rect PanelA = new(620, 260, 300, 220), PanelB = new(640, 300, 300, 220);
    /// <summary>
    /// Indexed by the state's number, so the order must follow GalleryState.
    /// </summary>
    private static readonly string[] StateLabels = { "Controller: Intro", "Controller: Browse", "Controller: Dialogs" };

    private UIController controller = null!;
    private PopupsHolder dialogs = null!;
    private SceneObject? stateMarker;
    private BitmapFontText? status;
    private string lastEvent = "-";
    private readonly System.Text.StringBuilder line = new();

    private void BuildDialogs()
    {
        dialogs = manager.RegisterPopupsHolder(HolderName);
        var a = Dialog("A", PanelA);
        var openB = helper.CreateButton(ButtonTemplate, new Rect(PanelA.X + 150, PanelA.Y + 160, 130, 40), "Open B")!;
        openB.InputLayer = DialogLayer;
        Watch(openB, "Open B");
        // Added after Watch with +=, so the release is logged first and the push follows; plain
        // assignment here would drop the logging.
        openB.onRelease += () => { dialogs.Push("B", Title("Dialog B")); DialogsChanged(); };
        a.AddButton(openB);

        var b = Dialog("B", PanelB);
        b.AddGUIText("note", new Rect(PanelB.X + 20, PanelB.Y + 70, 260, 28), "A waits hidden under B");
        // StateGui compares the clicked name with this "Back", so the two strings must change
        // together.
        b.AddGUIButton("Back", new Rect(PanelB.X + 20, PanelB.Y + 160, 120, 36), "Back");
    }

    /// <summary>
    /// Hands the panel's pieces to the popup one by one as overlays and adds the text under the key
    /// "title", which Title uses to address it on a push.
    /// </summary>
    private Popup Dialog(string name, Rect place)
    {
        var popup = dialogs.CreatePopup(name);
        foreach (var piece in helper.CreateComposition("panel", place)!.Pieces) popup.AddOverlay(piece);
        popup.AddText("title", Text("Dialog " + name, new Rect(place.X + 20, place.Y + 20, place.Width - 40, 26), BitmapFontText.TextAlign.UpLeft));
        return popup;
    }

    private static Dictionary<string, Popup.ItemDesc> Title(string text) => new() { ["title"] = new Popup.ItemDesc(true, text) };

    private void StartController()
    {
        controller = new UIController();
        // "Intro" leaves through Idle because Enter creates no marker for it, so there is nothing
        // to remove.
        controller.AddState((int)GalleryState.Intro, EnterIntro, Idle, StateGui, Idle);
        controller.AddState((int)GalleryState.Browse, (_, _) => Enter(GalleryState.Browse), Idle, StateGui, LeaveState);
        controller.AddState((int)GalleryState.Dialogs, EnterDialogs, Idle, StateGui, LeaveDialogs);
        manager.controller = controller;
        controller.State = (int)GalleryState.Intro;
    }

    private static void Idle(UIController owner, float time) { }

    private void Enter(GalleryState state)
    {
        Log.Info("Legacy gallery: controller " + state);
        if (state != GalleryState.Intro) stateMarker = World.CreateObject(StateMarkerPrefix + state);
        ShowStatus();
    }

    private void LeaveState(UIController owner, float time)
    {
        if (stateMarker is not null) World.Destroy(stateMarker);
        // Forgetting the marker keeps a later leave from destroying the same object again.
        stateMarker = null;
    }

    private void EnterIntro(UIController owner, float time)
    {
        Enter(GalleryState.Intro);
        // The fades are chained by callbacks: the fade in starts only once the fade out reports
        // its end, and the state moves on only after both.
        manager.StartFadeOut(FadeSeconds, () =>
        {
            Log.Info("Legacy gallery: fade out done");
            manager.StartFadeIn(FadeSeconds, () =>
            {
                if (manager.FadeOverlay!.Visibility) Log.Warn("Legacy gallery: fade in done, but the overlay is still shown");
                else Log.Info("Legacy gallery: fade in done, overlay hidden");
                // "Next state" is also offered during "Intro", so the user may have moved on
                // before the fades end. Without this test, someone already in "Dialogs" would be
                // thrown back to "Browse".
                if (controller.State == (int)GalleryState.Intro) controller.State = (int)GalleryState.Browse;
            });
        });
    }

    private void EnterDialogs(UIController owner, float time)
    {
        Enter(GalleryState.Dialogs);
        dialogs.Push("A", Title("Dialog A"));
        DialogsChanged();
    }

    private void LeaveDialogs(UIController owner, float time)
    {
        // Emptying the stack before DialogsChanged lets it set the input layer back to 0;
        // otherwise the pointer would stay with the dialog layer in "Browse".
        dialogs.Clear();
        DialogsChanged();
        LeaveState(owner, time);
    }

    /// <summary>Every state's GUI: its label and "Next state"; in "Dialogs" also the front dialog's immediate-mode click.</summary>
    private void StateGui(UIController owner, float time)
    {
        int state = owner.State;
        Gui.Label(ControllerLabel, StateLabels[state]);
        if (Gui.Button(NextStateButton, "Next state"))
        {
            GuiClicked("Next state");
            // "Browse" goes to "Dialogs"; both other states go to "Browse", so a click during
            // "Intro" skips the rest of the wait.
            owner.State = state == (int)GalleryState.Browse ? (int)GalleryState.Dialogs : (int)GalleryState.Browse;
            // Stops here because the state just changed; the popup test below belongs to a pass
            // that did not switch.
            return;
        }
        // The pattern also fails when no popup is in front, so Pop is reached only with a front
        // dialog whose "Back" was clicked.
        if (dialogs.FrontPopup is not { GUIButtonClicked: "Back" }) return;
        GuiClicked("Back");
        dialogs.Pop();
        DialogsChanged();
    }

    private void GuiClicked(string name)
    {
        Log.Info($"Legacy gallery: frame {Time.FrameCount.ToString(CultureInfo.InvariantCulture)} GUI button {name} clicked");
        lastEvent = "GUI " + name;
        ShowStatus();
    }

    /// <summary>After each push and pop: the stack in the log, and the pointer only for the front dialog's layer.</summary>
    private void DialogsChanged()
    {
        // Layer 0 serves the ordinary buttons and layer 1 the dialog's "Open B", so buttons behind
        // an open dialog get no pointer.
        manager.InputLayer = dialogs.FrontPopup is null ? 0 : DialogLayer;
        line.Clear().Append("Legacy gallery: popups front ").Append(dialogs.FrontPopup?.Name ?? "-").Append(" stack ");
        if (dialogs.StackCount == 0) line.Append('-');
        else line.AppendJoin(',', dialogs.Stack.Reverse());
        line.Append(" visible ");
        int shown = 0;
        // Visibility is listed apart from the stack because a stacked popup can be hidden, as A is
        // under B. The counter puts a comma before all names but the first.
        foreach (var (name, popup) in dialogs.Popups)
            if (popup.IsVisible) line.Append(shown++ == 0 ? "" : ",").Append(name);
        if (shown == 0) line.Append('-');
        Log.Info(line.ToString());
        ShowStatus();
    }

    /// <summary>"STATE | front X | list OFFSET | last EVENT", rebuilt only when one of them changed.</summary>
    private void ShowStatus()
    {
        // Does nothing until both the text and the controller exist. The list needs no test, since
        // OnFirstFrame builds it before the status text.
        if (status is null || controller is null) return;
        string text = FormattableString.Invariant(
            $"{(GalleryState)controller.State} | front {dialogs.FrontPopup?.Name ?? "-"} | list {list.Offset.Y:0} | last {lastEvent}");
        // The string is composed on each call, for example "Browse | front - | list 0 | last Click
        // onRelease"; only the assignment is skipped when it is equal.
        if (text != status.Text) status.Text = text;
    }
}
