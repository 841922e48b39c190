/*
 * Drives the gallery through three controller states and a stack of two popups whose buttons are
 * all immediate-mode. StartController registers the callbacks and enters "Intro", whose fades lead
 * to "Browse"; after that, StateGui handles clicks, both to switch states and to push or pop
 * dialogs. Enter and LeaveState work as a pair, so one marker object stands for the current state.
 * The popups must be built before the controller starts, and LogPopups follows each change of the
 * stack.
 */
using System.Globalization;
using Ravix.UI;

namespace Torvan.Content;

/// <summary>
/// The gallery's controller and dialogs. "Intro" fades the screen out and in and moves on to "Browse"; the
/// immediate-mode "Next state" button moves to "Dialogs", which pushes dialog "A"; its "Open B" pushes dialog "B",
/// whose "Back" pops it. Each state keeps a marker object "LegacyState_NAME" for scripts to wait for.
/// </summary>
public sealed partial class LegacyGalleryDriver
{
    public const string HolderName = "dialogs", StateMarkerPrefix = "LegacyState_";
    public const float FadeSeconds = 0.3f;
    private enum GalleryState { Intro = 0, Browse = 1, Dialogs = 2 }

    private static readonly Rect DialogRect = new(560, 436, 376, 164);
    private static readonly Rect ControllerLabel = new(600, 74, 190, 36), NextStateButton = new(800, 76, 100, 32);
    private static readonly Rect OpenBButton = new(776, 540, 140, 40), BackButton = new(580, 540, 120, 40);
    /// <summary>
    /// StateGui indexes this by the state's number, so the order must match GalleryState.
    /// </summary>
    private static readonly string[] StateLabels = { "Controller: Intro", "Controller: Browse", "Controller: Dialogs" };

    private UIController controller = null!;
    private PopupsHolder dialogs = null!;
    private SceneObject? stateMarker;
    /// <summary>
    /// Kept apart from the controller so that ShowStatus can print a state before StartController
    /// has run; Enter keeps it current.
    /// </summary>
    private string stateName = "Intro";
    private readonly System.Text.StringBuilder popupLine = new();

    private void BuildDialogs()
    {
        dialogs = manager.RegisterPopupsHolder(HolderName);
        // The first argument of AddGUIButton is what StateGui later compares with the clicked
        // name, so "Open B" and "Back" must match there.
        Dialog("A", "Dialog A: a popup of overlays, texts and GUI buttons").AddGUIButton("Open B", OpenBButton, "Open B");
        Dialog("B", "Dialog B, over a hidden A").AddGUIButton("Back", BackButton, "Back");
    }

    private Popup Dialog(string name, string title)
    {
        var popup = dialogs.CreatePopup(name);
        var panel = helper.CreateComposition(DialogTemplate, DialogRect)!;
        foreach (var piece in panel.Pieces) popup.AddOverlay(piece);
        // The title box ends at y = 436 + 20 + 80 = 536, just above the buttons at 540, so a
        // taller box would run into them.
        var text = Text(title, new Rect(DialogRect.X + 20, DialogRect.Y + 20, DialogRect.Width - 40, 80), BitmapFontText.TextAlign.UpLeft);
        text.MultiLine = true;
        // The text was created before MultiLine was switched on, so it is assigned again
        // afterwards; keep this order.
        text.Text = title;
        popup.AddText("title", text);
        return popup;
    }

    private void StartController()
    {
        controller = new UIController();
        controller.AddState((int)GalleryState.Intro, EnterIntro, Idle, StateGui, LeaveState);
        controller.AddState((int)GalleryState.Browse, (_, _) => Enter(GalleryState.Browse), Idle, StateGui, LeaveState);
        controller.AddState((int)GalleryState.Dialogs, EnterDialogs, Idle, StateGui, LeaveDialogs);
        // The controller is complete and known to the manager before the first state is set,
        // because that state's callbacks rely on both.
        manager.controller = controller;
        controller.State = (int)GalleryState.Intro;
    }

    private static void Idle(UIController owner, float time) { }

    private void Enter(GalleryState state)
    {
        stateName = state.ToString();
        Log.Info("Legacy gallery: controller " + stateName);
        // Each state gets a marker here, "Intro" included, which is why all three leave callbacks
        // end up in LeaveState.
        stateMarker = World.CreateObject(StateMarkerPrefix + stateName);
        ShowStatus();
    }

    private void LeaveState(UIController owner, float time)
    {
        if (stateMarker is not null) World.Destroy(stateMarker);
        // Cleared so that a second leave without an Enter between them does nothing.
        stateMarker = null;
    }

    private void EnterIntro(UIController owner, float time)
    {
        Enter(GalleryState.Intro);
        // The second fade is started from the first one's callback, so they run one after the
        // other, and "Browse" begins only when the screen is back.
        manager.StartFadeOut(FadeSeconds, () =>
        {
            Log.Info("Legacy gallery: fade out done");
            manager.StartFadeIn(FadeSeconds, () =>
            {
                if (!manager.FadeOverlay!.Visibility) Log.Info("Legacy gallery: fade in done, overlay hidden");
                else Log.Warn("Legacy gallery: fade in done, but the overlay is still shown");
                // Needs no test of the current state, because StateGui offers no way out of
                // "Intro"; if it ever does, this line would pull the user back to "Browse".
                controller.State = (int)GalleryState.Browse;
            });
        });
    }

    private void EnterDialogs(UIController owner, float time)
    {
        Enter(GalleryState.Dialogs);
        // A goes up only after Enter, so the log shows the state change before the popup line that
        // results from it.
        dialogs.Push("A");
        LogPopups();
    }

    private void LeaveDialogs(UIController owner, float time)
    {
        // Popups left on the stack would stay into "Browse", and the next entry would push A on
        // top of them.
        dialogs.Clear();
        LogPopups();
        LeaveState(owner, time);
    }

    /// <summary>Every state's GUI: its label and, past the intro, the "Next state" button; then the front dialog's click.</summary>
    private void StateGui(UIController owner, float time)
    {
        int state = owner.State;
        Gui.Label(ControllerLabel, StateLabels[state]);
        // The state is tested first, so during "Intro" the button is not even drawn and the fades
        // cannot be interrupted.
        if (state != (int)GalleryState.Intro && Gui.Button(NextStateButton, "Next state"))
        {
            GuiClicked("Next state");
            owner.State = state == (int)GalleryState.Browse ? (int)GalleryState.Dialogs : (int)GalleryState.Browse;
            // Ends the pass, since the local state is out of date and the switch may have changed
            // the stack.
            return;
        }
        // Continues only in "Dialogs", with a popup in front and a clicked name of non-zero
        // length.
        if (state != (int)GalleryState.Dialogs || dialogs.FrontPopup is not { } front || front.GUIButtonClicked.Length == 0) return;
        // Read once, before the stack changes, so the log line and the choice below use the same
        // name.
        string clicked = front.GUIButtonClicked;
        GuiClicked(clicked);
        // From a stack holding A, "Open B" adds B and puts it in front; "Back" then removes B and
        // leaves A in front.
        if (clicked == "Open B") dialogs.Push("B");
        else if (clicked == "Back") dialogs.Pop();
        LogPopups();
    }

    private static void GuiClicked(string name) =>
        Log.Info($"Legacy gallery: frame {Time.FrameCount.ToString(CultureInfo.InvariantCulture)} GUI button {name} clicked");

    private void LogPopups()
    {
        popupLine.Clear().Append("Legacy gallery: popups front ").Append(dialogs.FrontPopup?.Name ?? "-").Append(" stack ");
        if (dialogs.StackCount == 0) popupLine.Append('-');
        else popupLine.AppendJoin(',', dialogs.Stack.Reverse());
        popupLine.Append(" visible ");
        int shown = 0;
        // Both names are looked up directly, so BuildDialogs must have created both popups before
        // the first call.
        foreach (var name in new[] { "A", "B" })
            if (dialogs.Popups[name].IsVisible) { popupLine.Append(shown++ == 0 ? "" : ",").Append(name); }
        if (shown == 0) popupLine.Append('-');
        Log.Info(popupLine.ToString());
    }
}
