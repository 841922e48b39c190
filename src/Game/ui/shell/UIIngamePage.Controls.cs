/*
 * Turns button signals and keys into calls on the game, the car, the camera and the popup stack.
 * Pausing takes two steps: Signal_OnPauseRelease only sets pauseTaskPending, and PauseGameTask
 * later changes the state and pushes the popup; Signal_OnResumeRelease reverses this in one step.
 * Steering is passed to the player's car as messages, with no held state kept here.
 * Disable2DElements and Enable2dElements work as a pair through ingamePosition and gOffset, which
 * the flyers add to their own positions.
 */
using Ravix.UI;

namespace Torvan;

/// <summary>The HUD's controls: pause and resume, the steering halves, the keys, the camera and the debug controls.</summary>
public partial class UIIngamePage
{
    public static readonly Vec3 HiddenOffset = new(0f, 10f, 0f);

    /// <summary>
    /// Typed as object so that the enum value is boxed once here instead of at every click.
    /// </summary>
    private static readonly object ClickSound = TorvanInterfaceSounds.InterfaceSoundsType.Click;
    /// <summary>
    /// True from an accepted pause press until PauseGameTask runs; further presses are ignored
    /// meanwhile.
    /// </summary>
    private bool pauseTaskPending;

    public bool PauseTaskPending => pauseTaskPending;

    private static bool PausingPopupInStack(UIManager ui) => ui.PausingPopupInStack();

    // ------------------------------------------------------------------ pause

    public void Signal_OnPauseRelease(UIButton button)
    {
        var ui = UIManager.Instance;
        if (pauseTaskPending || ui == null || ui.IsPopupInStack(UIRoot.PausePopupName)) return;
        interfaceSounds?.Send(GameplayMessages.PlayGeneralInterfaceSound, ClickSound, ReceiverRule.Optional);
        // The rest of the pause waits for the end of this frame (the after-frame step).
        pauseTaskPending = true;
    }

    /// <summary>The pause's second half, at the end of the frame it was asked in: the popup over the HUD.</summary>
    private void PauseGameTask()
    {
        // Cleared before the checks below, so that an early return cannot leave the pause button
        // blocked.
        pauseTaskPending = false;
        var ui = UIManager.Instance;
        // Checked again because the popup may have been pushed between the press and this step.
        if (ui == null || ui.IsPopupInStack(UIRoot.PausePopupName)) return;
        int meters = uiSharedData?.InterfaceDistance ?? 0;
        // Set together with the text, so that the remembered value matches the metres on display
        // while the popup is open.
        shownMeters = meters;
        SetNumber(metersValue, meters);
        gameplayManager?.ChangeState(TorvanGameplay.GameplayStates.Paused);
        ActivateResumeButton(true);
        ui.PushPopup(UIRoot.PausePopupName, true);
        // Music is forced to pause only during an in-game tutorial; Signal_OnResumeRelease tests
        // the same condition before it resumes the music.
        if (Tutorial is { TutorialActiveAndIngame: true }) TorvanSoundsManager.Instance?.PauseMusicForced();
        Log.Info("Run paused at " + UIRoot.FormatTextNumber(meters) + " m");
    }

    public void Signal_OnResumeRelease(UIButton button)
    {
        ActivateResumeButton(false);
        interfaceSounds?.Send(GameplayMessages.PlayGeneralInterfaceSound, ClickSound, ReceiverRule.Optional);
        UIManager.Instance?.PopPopup();
        World.FindByTag(TorvanGameplay.GameplayManagersTag)?.GetComponent<TorvanGameplay>()?.ChangeState(TorvanGameplay.GameplayStates.Racing);
        if (Tutorial is { TutorialActiveAndIngame: true }) TorvanSoundsManager.Instance?.ResumeForced();
    }

    /// <summary>
    /// The two buttons share one place in the flow: showing one hides the other, and either may be
    /// missing.
    /// </summary>
    public void ActivateResumeButton(bool activate)
    {
        pauseButton?.SceneObject.SetActive(!activate);
        resumeButton?.SceneObject.SetActive(activate);
    }

    /// <summary>The back key while the HUD is in front: the same as pressing pause.</summary>
    public void OnBackButtonAction()
    {
        // Goes through the button's own event, so whatever listens to a press also hears the back
        // key; without a pause button the key does nothing.
        if (pauseButton != null) pauseButton.onReleaseEvent.Invoke(pauseButton);
    }

    /// <summary>Back from the background: no steering half stays held.</summary>
    protected override void OnAppPause(bool paused)
    {
        if (paused) return;
        ReleaseIfHeld(leftAllScreenButton);
        ReleaseIfHeld(rightAllScreenButton);
    }

    private static void ReleaseIfHeld(UIButton? button)
    {
        // The "or" joins two patterns, so the null check covers both states; a button in any other
        // state is left alone.
        if (button != null && button.State is UIButton.StateType.MouseOver or UIButton.StateType.Pressed) button.State = UIButton.StateType.Normal;
    }

    /// <summary>Keys 1 to 3 press the special-vehicle buttons while the HUD is in front (Escape comes as the back key).</summary>
    private void HandleKeys()
    {
        var ui = UIManager.Instance;
        // Scene objects are compared, so the keys work only while this HUD is the active page; a
        // single popup of any kind blocks them.
        if (ui == null || !ReferenceEquals(ui.ActivePage?.SceneObject, SceneObject) || ui.PopupsInStack > 0) return;
        if (Input.KeyDown(Key.Alpha1)) PressSpecialVehicle(1);
        if (Input.KeyDown(Key.Alpha2)) PressSpecialVehicle(2);
        if (Input.KeyDown(Key.Alpha3)) PressSpecialVehicle(3);
    }

    private void PressSpecialVehicle(int type) => OnSpecialVehicleActive(type);

    /// <summary>A special-vehicle button: a full one starts its vehicle.</summary>
    public void OnSpecialVehicleActive(int button)
    {
        // A filler on the HUD's own object takes precedence over the shared instance; with
        // neither, the press is ignored.
        var filler = SceneObject.GetComponent<SpecialVehicleFiller>() ?? SpecialVehicleFiller.instance;
        // Full means a fill of at least 1, so a button at 0.99 does nothing.
        if (filler != null && filler.GetFillAmount(button) >= 1f) SpecialVehicleFiller.OnUsed(button);
    }

    // ------------------------------------------------------------------ steering

    private void SendToCar(string message)
    {
        // The car is looked up at each message, so input goes to the manager's current car and is
        // dropped while there is none.
        var car = gameplayManager?.PlayerKinematics;
        car?.SceneObject.Send(message, ReceiverRule.Required);
    }

    public void Signal_OnLeftPressed(UIButton button) => LeftPress();
    public void Signal_OnRightPressed(UIButton button) => RightPress();
    public void Signal_OnLeftReleased(UIButton button) => LeftRelease();
    public void Signal_OnRightReleased(UIButton button) => RightRelease();
    public void Signal_OnAllScreenReleased(UIButton button) { }

    public void LeftPress() => SendToCar("OnLeftInputDown");
    public void RightPress() => SendToCar("OnRightInputDown");
    public void LeftRelease() => SendToCar("OnLeftInputUp");
    public void RightRelease() => SendToCar("OnRightInputUp");

    // ------------------------------------------------------------------ camera and debug controls

    public void Signal_OnSwitchCamera(UIButton button) => FollowCharacter.Instance?.CameraPlusPlus();

    public void Signal_OnTestCameraRelease(UIButton button)
    {
        var camera = FollowCharacter.Instance;
        if (camera == null) return;
        // The camera changes even when the button has no label to show its name; a null name is
        // shown as empty text.
        string name = camera.ChangeCamera() ?? "";
        var label = button.Transform.Find("tfTextfield")?.SceneObject.GetComponent<UITextField>();
        if (label != null) label.text = name;
    }

    public void Signal_OnCheatRelease(UIButton button) => gameplayManager?.SetGameplayTime(2f);

    /// <summary>
    /// Call it once before each Enable2dElements: a second call in a row would store HiddenOffset
    /// as the position to return to.
    /// </summary>
    public void Disable2DElements()
    {
        ingamePosition = Transform.LocalPosition;
        Transform.LocalPosition = HiddenOffset;
        var fps = Transform.Parent?.Find("fpsText")?.SceneObject.GetComponent<UITextField>();
        // Only the alpha goes to 0, so the text's object stays active and keeps its place.
        if (fps != null) fps.color = new Color(1f, 1f, 1f, 0f);
        // Flyers created from now on are shifted by the same 10 units as the HUD, so they stay out
        // of view with it.
        gOffset = HiddenOffset;
    }

    public void Enable2dElements()
    {
        Transform.LocalPosition = ingamePosition;
        gOffset = Vec3.Zero;
        var fps = Transform.Parent?.Find("fpsText")?.SceneObject.GetComponent<UITextField>();
        // The colour is set to opaque white, not to a remembered value, so any other tint the text
        // had is lost.
        if (fps != null) fps.color = Color.White;
    }
}
