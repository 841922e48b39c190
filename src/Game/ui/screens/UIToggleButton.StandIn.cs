/*
 * Keeps one button of a group chosen by disabling it while its siblings stay Normal. Gather
 * collects the child buttons and subscribes to their releases; a release or SetActiveButton then
 * moves lastActive, repaints the states and raises onChange, in that order, so listeners already
 * find the new choice.
 */
using Ravix.Core;
using Ravix.UI;

namespace Torvan;

/// <summary>Least form of the garage's radio group until the garage lands: one active button (Disabled), a change signal.</summary>
public class UIToggleButton : Behaviour
{
    public UIButton?[] buttons = Array.Empty<UIButton?>();
    public UIButton? firstActive;
    [NotContent] public UIButton? lastActive;
    public Signal onChange = Signal.Create<UIButton>();

    private bool gathered;

    protected override void OnCreate() => Gather();

    private void Gather()
    {
        // OnCreate and SetActiveButton both come here; a second pass would subscribe the releases
        // again and let firstActive overwrite a later choice.
        if (gathered) return;
        gathered = true;
        buttons = SceneObject.GetComponentsInChildren<UIButton>(true);
        if (firstActive != null && Array.IndexOf(buttons, firstActive) >= 0) lastActive = firstActive;
        foreach (var b in buttons) b?.onReleaseEvent.AddTarget(SceneObject, nameof(UIToggleButton_OnRelease));
    }

    protected override void OnActivated() => SetStates();

    private void SetStates()
    {
        foreach (var b in buttons)
            if (b != null) b.State = ReferenceEquals(b, lastActive) ? UIButton.StateType.Disabled : UIButton.StateType.Normal;
    }

    public void UIToggleButton_OnRelease(UIButton button)
    {
        if (TorvanUITransitionManager.Instance is { ButtonsCantWork: true }) return;
        lastActive = button;
        SetStates();
        onChange.Invoke(button);
    }

    public void SetActiveButton(UIButton? button)
    {
        // Must precede the assignment, since Gather may set lastActive to firstActive. A null
        // button leaves the whole group Normal and still raises onChange.
        Gather();
        lastActive = button;
        SetStates();
        onChange.Invoke(button);
    }

    public bool IsActiveButton(UIButton button) => ReferenceEquals(button, lastActive);
}
