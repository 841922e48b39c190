/*
 * Keeps UI elements and buttons in two dictionaries keyed by name and passes each group-wide
 * change (transform, clip rectangle, visibility, destruction) on to the members. The setters reach
 * the members present at the time of the call and store nothing for later ones; Scroller overrides
 * the add methods to clip newcomers too. Removing a member also destroys it, and buttons go
 * through the manager when there is one.
 */
using Ravix.Math;

namespace Ravix.UI;

/// <summary>A named group of elements and buttons moved, shown, clipped and destroyed together.</summary>
public class UICollection
{
    protected readonly Dictionary<string, UIElement> elements = new();
    protected readonly Dictionary<string, Button> buttons = new();

    public IReadOnlyDictionary<string, UIElement> Elements => elements;
    public IReadOnlyDictionary<string, Button> Buttons => buttons;

    /// <summary>
    /// One element per name: a repeated name takes the place of the earlier entry.
    /// </summary>
    public virtual void AddElement(string name, UIElement element) => elements[name] = element;

    public virtual bool RemoveElement(string name)
    {
        if (!elements.Remove(name, out var e)) return false;
        e.Destroy();
        return true;
    }

    public virtual UIElement? GetElement(string name) => elements.TryGetValue(name, out var e) ? e : null;

    public virtual void AddButton(string name, Button button) => buttons[name] = button;

    public virtual bool RemoveButton(string name)
    {
        if (!buttons.Remove(name, out var b)) return false;
        DestroyButton(b);
        return true;
    }

    public virtual Button? GetButton(string name) => buttons.TryGetValue(name, out var b) ? b : null;

    public virtual void SetTransform(RavixMatrix4x4 transform)
    {
        foreach (var e in elements.Values) e.Transform = transform;
        foreach (var b in buttons.Values) b.Transform = transform;
    }

    public virtual void SetScissorRect(string name, Rect rect)
    {
        foreach (var e in elements.Values) e.SetScissorRect(name, rect);
        foreach (var b in buttons.Values) b.SetScissorRectWithTransform(name, rect, b.Transform);
    }

    /// <summary>Moves the group by the pixel offset of a position given as screen fractions.</summary>
    public virtual void SetPosition(Vec2 fractions)
    {
        // Rounding keeps the group on whole pixels, with halves going to the even number: 0.5 of a
        // width of 1365 is 682.5 and gives 682. The matrix replaces the former transform, so
        // repeated calls do not add up.
        var t = RavixMatrix4x4.TRS(new RavixVector3(MathF.Round(Screen.Width * fractions.X), MathF.Round(Screen.Height * fractions.Y), 0),
            RavixQuaternion.identity, RavixVector3.one);
        SetTransform(t);
    }

    public virtual void SetVisibility(bool visible)
    {
        foreach (var e in elements.Values) e.Visibility = visible;
        foreach (var b in buttons.Values) b.Visibility = visible;
    }

    public virtual void Destroy()
    {
        foreach (var b in buttons.Values) DestroyButton(b);
        foreach (var e in elements.Values) e.Destroy();
        buttons.Clear();
        elements.Clear();
    }

    /// <summary>Through the manager when there is one, so it stops routing the pointer to the button.</summary>
    private static void DestroyButton(Button b)
    {
        // The manager returns true only after destroying a button it had registered. The direct
        // call covers a missing manager and an unregistered button, so Destroy runs once in either
        // case.
        if (UIManager_OLD.Instance is not { } manager || !manager.DestroyButton(b)) b.Destroy();
    }
}
