/*
 * Groups UI items so that they appear and disappear as one. Overlays, texts and buttons are
 * objects whose Visibility is switched by Show, ChangeItem and Hide, while GUI buttons and labels
 * are plain records that GUIUpdate draws on each pass. Update has to run before GUIUpdate in a
 * frame, since it clears the click that GUIUpdate records. PopupsHolder forwards both calls to its
 * front popup only and pairs Show with Hide as its stack changes.
 */
namespace Ravix.UI;

/// <summary>
/// A named group of overlays, bitmap texts and buttons, plus immediate-mode buttons and labels, shown and hidden
/// together. Items added with an id can be switched on, off or retitled by that id; items with the empty id are
/// always shown with the popup.
/// </summary>
public sealed class Popup
{
    public sealed class GUIButton
    {
        public string name = "";
        public Rect position;
        public string text = "";
        public GuiStyle? style;
        public bool visible = true;
    }

    public sealed class GUIText
    {
        public string uniqueId = "";
        public Rect position;
        public string text = "";
        public GuiStyle? style;
        public bool visible = true;
    }

    /// <summary>
    /// New state for one item. The constructor turns a null text into an empty one, but a default
    /// value still carries null, which is why ChangeItem guards the GUI texts again.
    /// </summary>
    public struct ItemDesc
    {
        public bool visible;
        public string text;
        public ItemDesc(bool visible, string text) { this.visible = visible; this.text = text ?? ""; }
    }

    private readonly string name;
    private readonly List<GUIButton> guiButtons = new();
    private readonly List<GUIText> guiTexts = new();
    private readonly List<(string Id, Overlay Item)> overlays = new();
    private readonly List<(string Id, BitmapFontText Item)> texts = new();
    private readonly List<(string Id, Button Item)> buttons = new();
    private string guiButtonClicked = "";
    private bool visible;

    public Popup(string name) => this.name = name;

    public string Name => name;
    public bool IsVisible => visible;
    /// <summary>The GUI button clicked in this frame's GUI pass, until the next frame's update; empty for none.</summary>
    public string GUIButtonClicked => guiButtonClicked;
    public IReadOnlyList<GUIButton> GUIButtons => guiButtons;
    public IReadOnlyList<GUIText> GUITexts => guiTexts;

    /// <summary>
    /// The name doubles as the id for Show and ChangeItem and as the value reported on a click. It
    /// must not be null, because Show reads its length.
    /// </summary>
    public void AddGUIButton(string buttonName, Rect position, string text, GuiStyle? style = null) =>
        guiButtons.Add(new GUIButton { name = buttonName, position = position, text = text ?? "", style = style });

    public void AddGUIText(string id, Rect position, string text, GuiStyle? style = null) =>
        guiTexts.Add(new GUIText { uniqueId = id ?? "", position = position, text = text ?? "", style = style });

    public void AddOverlay(Overlay overlay) => AddOverlay("", overlay);
    /// <summary>
    /// A new item takes the popup's current state, so one added while hidden stays hidden until
    /// Show, and one added while shown appears at once.
    /// </summary>
    public void AddOverlay(string id, Overlay overlay) { overlay.Visibility = visible; overlays.Add((id ?? "", overlay)); }
    public void AddText(BitmapFontText text) => AddText("", text);
    public void AddText(string id, BitmapFontText text) { text.Visibility = visible; texts.Add((id ?? "", text)); }
    public void AddButton(Button button) => AddButton("", button);
    public void AddButton(string id, Button button) { button.Visibility = visible; buttons.Add((id ?? "", button)); }

    /// <summary>Shows the popup (only while hidden); items with a description take its visibility and text.</summary>
    public void Show(IReadOnlyDictionary<string, ItemDesc>? descs)
    {
        if (visible) return;
        // Items without a description become visible and keep their last text, so a title set by
        // an earlier Show or ChangeItem remains. Overlays have no text and use only the
        // visibility.
        foreach (var (id, overlay) in overlays)
            overlay.Visibility = Describe(descs, id, out var d) ? d.visible : true;
        foreach (var (id, text) in texts)
        {
            if (Describe(descs, id, out var d)) { text.Visibility = d.visible; text.Text = d.text; }
            else text.Visibility = true;
        }
        foreach (var (id, button) in buttons)
        {
            if (Describe(descs, id, out var d)) { button.Visibility = d.visible; button.Text = d.text; }
            else button.Visibility = true;
        }
        foreach (var label in guiTexts)
        {
            // Labels without an id cannot be described, so their own visible flag, true from
            // creation, is left as it is.
            if (label.uniqueId.Length == 0) continue;
            if (Describe(descs, label.uniqueId, out var d)) { label.visible = d.visible; label.text = d.text; }
            else label.visible = true;
        }
        foreach (var button in guiButtons)
        {
            if (button.name.Length == 0) continue;
            if (Describe(descs, button.name, out var d)) { button.visible = d.visible; button.text = d.text; }
            else button.visible = true;
        }
        visible = true;
    }

    /// <summary>
    /// An empty id never matches, even if the dictionary has an empty key, and a null dictionary
    /// describes nothing.
    /// </summary>
    private static bool Describe(IReadOnlyDictionary<string, ItemDesc>? descs, string id, out ItemDesc desc)
    {
        desc = default;
        return id.Length > 0 && descs is not null && descs.TryGetValue(id, out desc);
    }

    /// <summary>Changes the first item with that id (only while shown): overlays, then texts, buttons, GUI labels, GUI buttons.</summary>
    public void ChangeItem(string id, ItemDesc desc)
    {
        if (!visible || string.IsNullOrEmpty(id)) return;
        // Stops at the first match across all the lists: if an overlay and a text share an id,
        // only the overlay changes here, whereas Show applies a description to both.
        foreach (var (itemId, overlay) in overlays)
            if (itemId == id) { overlay.Visibility = desc.visible; return; }
        foreach (var (itemId, text) in texts)
            if (itemId == id) { text.Visibility = desc.visible; text.Text = desc.text; return; }
        foreach (var (itemId, button) in buttons)
            if (itemId == id) { button.Visibility = desc.visible; button.Text = desc.text; return; }
        foreach (var label in guiTexts)
            if (label.uniqueId == id) { label.text = desc.text ?? ""; label.visible = desc.visible; return; }
        foreach (var button in guiButtons)
            if (button.name == id) { button.text = desc.text ?? ""; button.visible = desc.visible; return; }
    }

    /// <summary>
    /// Leaves the visible flags of GUI buttons and labels untouched, because they are drawn only
    /// when GUIUpdate is called.
    /// </summary>
    public void Hide()
    {
        if (!visible) return;
        foreach (var (_, overlay) in overlays) overlay.Visibility = false;
        foreach (var (_, text) in texts) text.Visibility = false;
        foreach (var (_, button) in buttons) button.Visibility = false;
        visible = false;
        // Dropped here because PopupsHolder no longer calls Update on a popup that has left the
        // front, so an old click would otherwise linger.
        guiButtonClicked = "";
    }

    public void Update() => guiButtonClicked = "";

    /// <summary>The GUI pass: the visible GUI buttons (a click plays the click sound and is remembered), then the labels.</summary>
    public void GUIUpdate()
    {
        for (int i = 0; i < guiButtons.Count; i++)
        {
            var b = guiButtons[i];
            if (!b.visible) continue;
            if (Gui.Button(b.position, b.text, b.style))
            {
                Ravix.Extras.SoundsManager.Instance?.PlayClick();
                // If several buttons report a click in one pass, the last one wins. A button with
                // an empty name reads the same as no click.
                guiButtonClicked = b.name;
            }
        }
        for (int i = 0; i < guiTexts.Count; i++)
        {
            var t = guiTexts[i];
            if (t.visible) Gui.Label(t.position, t.text, t.style);
        }
    }

    public void Destroy()
    {
        foreach (var (_, overlay) in overlays) overlay.Destroy();
        foreach (var (_, text) in texts) text.Destroy();
        var manager = UIManager_OLD.Instance;
        // The manager gets the first chance to destroy each button; the button is destroyed
        // directly when there is no manager or it returns false.
        foreach (var (_, button) in buttons)
            if (manager is null || !manager.DestroyButton(button)) button.Destroy();
        // Emptying the lists keeps a second Destroy, or a later Show or Hide, from touching
        // destroyed items.
        overlays.Clear();
        texts.Clear();
        buttons.Clear();
    }
}
