using System.Collections;
using Ravix.XML;
using EngineLog = Engine.Log;

namespace Torvan;

/// <summary>
/// Fetches the XML more-games list once after the advert settings and hands the parsed document to the grid. A
/// failed or malformed download leaves the grid empty (one line).
/// </summary>
public class MoreGameListLoader : Behaviour
{
    public const int MaxListBytes = 256 * 1024;

    public MoreGame2017? grid;
    private bool started;

    public void Fetch()
    {
        if (started) return;
        started = true;
        grid ??= SceneObject.GetComponent<MoreGame2017>();
        StartSequence(Load(), nameof(Load));
    }

    private IEnumerator Load()
    {
        var request = Http.Get(PromotionPictures.ListAddress());
        request.MaxBytes = MaxListBytes;
        request.Timeout = PromotionPictures.PictureTimeoutSeconds;
        while (!request.IsDone) yield return null;
        string? error = request.Error;
        string text = error is null ? request.Text : "";
        request.Dispose();
        if (error is not null)
        {
            EngineLog.Warn("Promotion: the more-games list was not loaded (" + TorvanDataLoader.Printable(error, 64) + ")");
            yield break;
        }
        if (!XMLReader.TryRead(text, out var doc, out string why))
        {
            EngineLog.Warn("Promotion: the more-games list is not valid XML (" + TorvanDataLoader.Printable(why, 64) + ")");
            yield break;
        }
        grid?.Initialize(doc);
    }
}
