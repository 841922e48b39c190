using com.quillora;
using Ravix.UI;

namespace Torvan;

/// <summary>
/// The game's glue to the portal hub, on the scene object "QuilloraAPI": it tests whether the game runs inside the
/// portal's page, sends the highscore requests of the highscores popup, and takes store links from the page's
/// embed variables. Outside the page a highscore request shows the games service's local list.
/// </summary>
public class QuilloraAPIManager : Behaviour
{
    /// <summary>A tier's highscore board request: the tier (0 for all levels) and its title.</summary>
    public struct HighscoreData
    {
        public uint level;
        public string levelName;

        public HighscoreData(uint level, string levelName)
        {
            this.level = level;
            this.levelName = levelName;
        }
    }

    public const int MaxStoreLinkChars = 2048;

    public QuilloraAPI? quilloraAPI;
    private string url_store_IOS = StoreDefault("PortalStoreIos", "ios");
    private string url_store_Google = StoreDefault("PortalStoreGoogle", "google");
    private string url_store_Windows = StoreDefault("PortalStoreWindows", "windows");
    private string url_store_Amazon = StoreDefault("PortalStoreAmazon", "amazon");

    private EventHandler? onHighscoreClose;
    private EventHandler<EmbedVariablesEventArgs>? onEmbedVariablesReceived;

    public string Url_store_IOS => url_store_IOS;
    public string Url_store_Google => url_store_Google;
    public string Url_store_Windows => url_store_Windows;
    public string Url_store_Amazon => url_store_Amazon;

    /// <summary>How many store links the last embed variables supplied (the check scene reports it).</summary>
    public int StoreLinksFromPage { get; private set; }

    private static string StoreDefault(string setting, string store) =>
        EngineContext.Current.Settings.Get(setting, "https://store.invalid/" + store + "/torvan");

    protected override void OnFirstFrame()
    {
        quilloraAPI = World.FindByName("QuilloraAPI")?.GetComponent<QuilloraAPI>();
        if (quilloraAPI is null) return;
        onHighscoreClose = OnHighscoreClose;
        onEmbedVariablesReceived = OnEmbedVariablesReceived;
        quilloraAPI.HighscoresClosed += onHighscoreClose;
        quilloraAPI.EmbedVariablesReceived += onEmbedVariablesReceived;
        GetParameters();
    }

    protected override void OnDestroyed()
    {
        if (quilloraAPI is null) return;
        quilloraAPI.HighscoresClosed -= onHighscoreClose;
        quilloraAPI.EmbedVariablesReceived -= onEmbedVariablesReceived;
    }

    public void GetParameters()
    {
        if (IsOnQuillora() && quilloraAPI is not null) quilloraAPI.GetEmbedVariables();
    }

    /// <summary>A tier button's press: on the portal, the page's board for that tier, over a screen grab.</summary>
    public void ShowHighscores(HighscoreData hd)
    {
        Log.Info("ShowHighscores");
        // Off the portal the highscores popup shows the local records itself.
        if (!IsOnQuillora() || quilloraAPI is null) return;
        BroadcastToUi("LockInput", withArgument: false);
        if (hd.level == 0) quilloraAPI.ShowHighscores();
        else if (!string.IsNullOrEmpty(hd.levelName)) quilloraAPI.ShowHighscores(hd.level, hd.levelName);
        else quilloraAPI.ShowHighscores(hd.level);
    }

    public void SaveHighscore(int score) => SaveHighscore(score, 0, "");
    public void SaveHighscore(int score, uint level) => SaveHighscore(score, level, "");

    public void SaveHighscore(int score, uint level, string levelName)
    {
        if (!IsOnQuillora() || quilloraAPI is null) return;
        BroadcastToUi("LockInput", withArgument: false);
        quilloraAPI.SaveHighscore(score, level, levelName ?? "");
    }

    public void OnHighscoreClose(object? sender, EventArgs e) => BroadcastToUi("ShowContinueButtons", withArgument: true);

    // The UI camera object and everything below it; no receiver is required (the game has none for these).
    private static void BroadcastToUi(string message, bool withArgument)
    {
        var ui = World.FindByTag("UICameraGame");
        if (ui is null) return;
        if (withArgument) ui.Broadcast(message, (object?)null, ReceiverRule.Optional);
        else ui.Broadcast(message, ReceiverRule.Optional);
    }

    public void OnEmbedVariablesReceived(object? sender, EmbedVariablesEventArgs e)
    {
        // Before the first page, or without a UI manager, there is no preloader to release.
        if (UIManager.Instance?.ActivePage?.GetComponent<UIPreloader>() is { } preloader) preloader.canProcede = true;
        var d = e.EmbedVariables.Dictionary;
        string id = EngineContext.Current.Settings.Get("PortalId", "7301");
        int taken = 0;
        if (TakeStoreLink(d, id + "_ios_url", ref url_store_IOS)) taken++;
        if (TakeStoreLink(d, id + "_google_url", ref url_store_Google)) taken++;
        if (TakeStoreLink(d, id + "_windows_url", ref url_store_Windows)) taken++;
        if (TakeStoreLink(d, id + "_amazon_url", ref url_store_Amazon)) taken++;
        StoreLinksFromPage = taken;
    }

    // Only an absolute http(s) address of sane length without spaces or control characters replaces the link.
    private static bool TakeStoreLink(Dictionary<string, JsonItem> d, string key, ref string field)
    {
        if (!d.TryGetValue(key, out var v) || !v.IsString || v.AsString().Length == 0) return false;
        string link = v.AsString();
        bool ok = link.Length <= MaxStoreLinkChars && !link.Any(c => char.IsWhiteSpace(c) || char.IsControl(c)) &&
                  Uri.TryCreate(link, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
        if (!ok)
        {
            Log.Warn("Portal: store link " + LogText.Cut(key) + " is not an http or https address; kept the current one");
            return false;
        }
        field = link;
        return true;
    }

    /// <summary>
    /// True only inside the portal's page: its address is an absolute http or https address whose host is a portal
    /// host (exact or a subdomain) and neither the studio's nor the portal's test host.
    /// </summary>
    public static bool IsOnQuillora()
    {
        var settings = EngineContext.Current.Settings;
        return IsPortalAddress(Platform.Services.Get<IHostPage>()?.PageAddress,
            settings.Get("PortalStudioHost", "studio.invalid"), settings.Get("PortalTestHost", "test.quillora.invalid"),
            settings.Get("PortalHosts", "quillora.invalid"));
    }

    /// <summary>The page test on given hosts (a comma list of portal hosts; empty: any other host).</summary>
    public static bool IsPortalAddress(string? address, string studioHost, string testHost, string portalHosts)
    {
        if (string.IsNullOrEmpty(address) || !Uri.TryCreate(address, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return false;
        string host = uri.IdnHost.TrimEnd('.');
        if (IsHostOrSubdomain(host, studioHost) || IsHostOrSubdomain(host, testHost)) return false;
        var hosts = portalHosts.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (hosts.Length == 0) return true;
        return hosts.Any(h => IsHostOrSubdomain(host, h));
    }

    private static bool IsHostOrSubdomain(string host, string name)
    {
        name = name.Trim().TrimEnd('.');
        if (name.Length == 0) return false;
        return host.Equals(name, StringComparison.OrdinalIgnoreCase) ||
               host.EndsWith("." + name, StringComparison.OrdinalIgnoreCase);
    }
}
