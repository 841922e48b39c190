using Ravix.Core;

namespace Ravix.UI;

/// <summary>
/// A state machine over integer keys whose states may also draw in the immediate-mode GUI pass; the legacy UI
/// manager runs its frame update and its GUI pass. Its clock is the master time source.
/// </summary>
public class UIController : FSM.Object<UIController, int>
{
    public delegate void GUIFunction(UIController owner, float time);

    private readonly Dictionary<int, GUIFunction?> onGUIExecDict = new();
    private GUIFunction? onGUIExec;

    public UIController() { }
    public UIController(TimeSource? source) : base(source) { }

    /// <summary>Adds a state with its GUI function; a repeated key throws.</summary>
    public void AddState(int key, Function onEnter, Function onExec, GUIFunction? onGUIExec, Function onExit)
    {
        if (onGUIExecDict.ContainsKey(key)) throw new InvalidOperationException($"Legacy UI: the controller already has a state {key}");
        AddState(key, onEnter, onExec, onExit);
        // A state the machine refused (a missing function, logged there) keeps no GUI function either.
        if (onEnter is not null && onExec is not null && onExit is not null) onGUIExecDict.Add(key, onGUIExec);
    }

    protected override void SetState(int key)
    {
        base.SetState(key);
        onGUIExec = onGUIExecDict.TryGetValue(key, out var gui) ? gui : null;
    }

    public void GUIUpdate() => onGUIExec?.Invoke(this, TimeSource?.TotalTime ?? 0f);
}
