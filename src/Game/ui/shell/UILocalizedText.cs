using Ravix.UI;

namespace Torvan;

/// <summary>
/// A fixed text of the interface (a button's caption, a heading) built in English: each time it is shown while it
/// still reads as built, its text field takes the text of <see cref="key"/> in the player's language. A text that a
/// screen has written since is that screen's and stays.
/// </summary>
public class UILocalizedText : Behaviour
{
    public string key = "";
    /// <summary>The text the field was built with.</summary>
    public string builtText = "";
    /// <summary>Shown in upper case (the texts' tables write some captions in lower case).</summary>
    public bool upperCase;

    [NotContent] private string? shown;

    protected override void OnActivated() => Apply();

    protected override void OnFirstFrame() => Apply();

    private void Apply()
    {
        var loader = TorvanDataLoader.Instance;
        var field = SceneObject.GetComponent<UITextField>();
        if (loader == null || field == null || key.Length == 0) return;
        if (field.text != builtText && field.text != shown) return;
        string text = loader.GetLocaleString(key);
        if (upperCase) text = text.ToUpperInvariant();
        shown = text;
        if (field.text == text) return;
        field.text = text;
        field.ApplyParameters();
    }
}
