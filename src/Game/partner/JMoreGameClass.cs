namespace Torvan;

/// <summary>One promoted game as the promotion views use it: its store page, ids and picture name.</summary>
public sealed class JMoreGameClass
{
    public string marketUrl = "";
    public string gameId = "";
    public string comId = "";
    public string appExtraImageName = "";
    public Texture2D? texture;
    public UiButton? button;
    public string url = "";

    public static JMoreGameClass From(MoreGameDetail d) =>
        new() { marketUrl = d.url, gameId = d.appId, comId = d.comId, appExtraImageName = d.extraImageName };
}
