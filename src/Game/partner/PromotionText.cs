namespace Torvan;

/// <summary>
/// A promotion page text by locale key. The ads canvas is built before the game's texts are loaded, so the text is
/// looked up each time the page shows; until then it keeps the English text it was built with.
/// </summary>
public class PromotionText : Behaviour
{
    public string key = "";
    public UiText? target;
    /// <summary>A timer whose empty text (shown when its countdown ended) is this text.</summary>
    public SubTimer? timer;

    protected override void OnActivated()
    {
        if (key.Length == 0 || TorvanDataLoader.Instance is not { } loader) return;
        string text = loader.GetLocaleString(key);
        if (text.Length == 0 || text == key) return;
        if (target is not null) target.Text = text;
        if (timer is not null) timer.emptyText = text;
    }
}
