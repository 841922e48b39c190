using Ravix.Core;
using Ravix.UI;

namespace Torvan;

/// <summary>
/// A radio group of buttons: the active one is drawn Disabled so it cannot be pressed again, the others Normal;
/// every change is reported through <see cref="onChange"/>.
/// </summary>
public class UIToggleButton : Behaviour
{
    public UIButton? firstActive;
    public Signal onChange = Signal.Create<UIButton>();

    private UIButton[]? buttons;
    private UIButton? lastActive;
    private readonly List<UIButton> gathered = new();

    public IReadOnlyList<UIButton> Buttons => buttons ?? Array.Empty<UIButton>();
    public UIButton? ActiveButton => lastActive;

    protected override void OnCreate() => Gather();

    protected override void OnActivated() => ApplyStates();

    /// <summary>Every button among the descendants, hidden ones too, gathered once; each reports its press here.</summary>
    private void Gather()
    {
        if (buttons != null) return;
        gathered.Clear();
        SceneObject.GetComponentsInChildren(gathered, includeInactive: true);
        buttons = gathered.ToArray();
        gathered.Clear();
        lastActive = null;
        if (firstActive != null && Array.IndexOf(buttons, firstActive) >= 0) lastActive = firstActive;
        foreach (var b in buttons) b.onReleaseEvent.AddTarget(SceneObject, nameof(UIToggleButton_OnRelease));
    }

    private void ApplyStates()
    {
        if (buttons == null) return;
        foreach (var b in buttons)
            if (b != null) b.State = ReferenceEquals(b, lastActive) ? UIButton.StateType.Disabled : UIButton.StateType.Normal;
    }

    public void SetActiveButton(UIButton? button)
    {
        Gather();
        lastActive = button;
        ApplyStates();
        onChange.Invoke(lastActive);
    }

    public bool IsActiveButton(UIButton? button) => button != null && ReferenceEquals(button, lastActive);

    public void UIToggleButton_OnRelease(UIButton button)
    {
        if (TorvanUITransitionManager.Instance is { ButtonsCantWork: true }) return;
        lastActive = button;
        ApplyStates();
        onChange.Invoke(button);
    }
}
