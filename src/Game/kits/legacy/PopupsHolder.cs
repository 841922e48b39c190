namespace Ravix.UI;

/// <summary>
/// A stack of popups in which only the front one is visible. A popup covered by a push is hidden, and shown again
/// with the descriptions of its own push when it comes back to the front.
/// </summary>
public sealed class PopupsHolder
{
    private readonly Dictionary<string, Popup> popups = new();
    private readonly Stack<string> stack = new();
    private readonly Stack<IReadOnlyDictionary<string, Popup.ItemDesc>?> items = new();
    private Popup? frontPopup;

    public Popup? FrontPopup => frontPopup;
    public IReadOnlyDictionary<string, Popup> Popups => popups;
    /// <summary>The pushed names, front first.</summary>
    public IEnumerable<string> Stack => stack;
    public int StackCount => stack.Count;

    public Popup CreatePopup(string name)
    {
        if (popups.ContainsKey(name)) throw new InvalidOperationException($"Legacy UI: a popup named '{name}' already exists");
        var popup = new Popup(name);
        popups.Add(name, popup);
        return popup;
    }

    /// <summary>Pops it first when it is at the front, then destroys it; deeper entries of it are skipped by later pops.</summary>
    public void DestroyPopup(string name)
    {
        if (!popups.TryGetValue(name, out var popup))
        {
            Log.Once("legacy-ui.popup-destroy." + name, $"Legacy UI: no popup '{name}' to destroy");
            return;
        }
        if (ReferenceEquals(frontPopup, popup)) Pop();
        popup.Destroy();
        popups.Remove(name);
    }

    public void Push(string name) => Push(name, null);

    public void Push(string name, IReadOnlyDictionary<string, Popup.ItemDesc>? descs)
    {
        if (!popups.TryGetValue(name, out var popup))
        {
            Log.Once("legacy-ui.popup-push." + name, $"Legacy UI: no popup '{name}' to push");
            return;
        }
        frontPopup?.Hide();
        popup.Show(descs);
        frontPopup = popup;
        stack.Push(name);
        items.Push(descs);
    }

    public void Pop()
    {
        if (frontPopup is null) return;
        frontPopup.Hide();
        stack.Pop();
        items.Pop();
        while (stack.Count > 0 && !popups.ContainsKey(stack.Peek()))
        {
            stack.Pop();
            items.Pop();
        }
        if (stack.Count > 0)
        {
            frontPopup = popups[stack.Peek()];
            frontPopup.Show(items.Peek());
        }
        else frontPopup = null;
    }

    /// <summary>Pops the front popup, or drops every deeper entry of that name without showing or hiding anything.</summary>
    public void Remove(string name)
    {
        if (frontPopup is not null && frontPopup.Name == name) { Pop(); return; }
        if (!popups.ContainsKey(name) && !stack.Contains(name))
        {
            Log.Once("legacy-ui.popup-remove." + name, $"Legacy UI: no popup '{name}' to remove");
            return;
        }
        var names = stack.ToArray();
        var descs = items.ToArray();
        stack.Clear();
        items.Clear();
        for (int i = names.Length - 1; i >= 0; i--)
        {
            if (names[i] == name) continue;
            stack.Push(names[i]);
            items.Push(descs[i]);
        }
    }

    public void Clear()
    {
        while (frontPopup is not null) Pop();
    }

    public bool IsInStack(string name) => stack.Contains(name);

    public void Update() => frontPopup?.Update();

    public void GUIUpdate() => frontPopup?.GUIUpdate();

    public void Destroy()
    {
        foreach (var popup in popups.Values) popup.Destroy();
    }
}
