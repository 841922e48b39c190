/*
 * Takes the text notices of the hosting page, checks them and turns them into service calls or
 * events. OnJSNotification splits a notice at its first newline, drops malformed ones and hands id
 * and payload to Route. Route tries the currency and award services by a text within the id, then
 * compares the whole id. Events with parsed arguments build them only when someone has subscribed,
 * so an unheard notice costs no parsing. The builders at the end return an empty or null result
 * for unusable JSON.
 */
using System.Globalization;
using com.quillora;

namespace Torvan;

/// <summary>The hub's inbound side: every page notice "id\npayload" is checked here and routed by its id.</summary>
public partial class QuilloraAPI
{
    /// <summary>
    /// Counts characters of the whole notice, including the id and the newline.
    /// </summary>
    public const int MaxNoticeChars = 2_000_000;
    public const int MaxIdChars = 64;

    /// <summary>The inbound entry: one notice text from the page.</summary>
    public void OnJSNotification(string n)
    {
        n ??= "";
        // Has to run before any parsing, so that failure lines already logged for the previous
        // notice can appear again.
        PortalLog.BeginNotice();
        if (n.Length > MaxNoticeChars)
        {
            Log.Warn("Portal: notice dropped: too long (" + n.Length.ToString(CultureInfo.InvariantCulture) + " chars)");
            return;
        }
        // Only the first newline separates, so the payload may contain more of them. In
        // "highscores\n{}" the id is "highscores" and the payload is "{}".
        int newline = n.IndexOf('\n');
        string id = newline < 0 ? n : n[..newline];
        string length = n.Length.ToString(CultureInfo.InvariantCulture);
        // Traces to the page give the shortened id and the lengths, not the payload itself.
        JSCaller.Call("flashtracer", "OnJSNotification: " + LogText.Cut(id) + " (" + length + " chars)");
        JSCaller.consoleLog("************************ OnJSNotification************************* ");
        JSCaller.consoleLog("");
        JSCaller.consoleLog("");
        // A text without a newline is traced but not routed, even if it equals a known id.
        if (newline < 0) return;
        // An id of exactly 64 characters passes. A notice split by "\r\n" is dropped, since the
        // "\r" stays at the end of the id.
        if (id.Length > MaxIdChars || id.Any(char.IsControl))
        {
            Log.Warn("Portal: notice dropped: bad id");
            return;
        }
        string payload = n[(newline + 1)..];
        JSCaller.consoleLog(id);
        JSCaller.consoleLog("(" + payload.Length.ToString(CultureInfo.InvariantCulture) + " chars)");
        // An exception from a service or a subscriber ends here as a log entry, so it does not
        // travel back into the page bridge.
        try { Route(id, payload); }
        catch (Exception e) { Log.Exception(e, "the portal notice " + id); }
    }

    private void Route(string id, string payload)
    {
        // Comes first, so an id containing both texts goes to the currencies. Until AddService has
        // registered a currency service, the notice is dropped without a message.
        if (id.Contains("currencies", StringComparison.Ordinal))
        {
            (_currencies as AbstractService)?.ProcessData(id, payload);
            return;
        }
        if (id.Contains("award", StringComparison.Ordinal))
        {
            (_awards as AbstractService)?.ProcessData(id, payload);
            return;
        }
        switch (id)
        {
            // The null-conditional call skips its arguments too, so without subscribers the
            // payload is not parsed and no missing members are logged.
            case NoticeID.HIGHSCORES: HighscoresReceived?.Invoke(this, new HighscoresEventArgs(BuildHighscores(payload))); break;
            case NoticeID.HIGHSCORES_FAILED:
                HighscoresFailed?.Invoke(this, new FailedEventArgs(QuilloraUtils.ExtractCode(payload), QuilloraUtils.ExtractMessage(payload)));
                break;
            case NoticeID.HIGHSCORES_ERROR: HighscoresError?.Invoke(this, new MessageEventArgs(QuilloraUtils.ExtractMessage(payload))); break;
            case NoticeID.HIGHSCORES_CLOSE: HighscoresClosed?.Invoke(this, EventArgs.Empty); break;
            case NoticeID.USER_DETAILS: Raise(UserDetailsReceived, payload); break;
            case NoticeID.LOGIN: Raise(LogInCompleted, payload); break;
            case NoticeID.SIGNUP: Raise(SignUpCompleted, payload); break;
            case NoticeID.LOGIN_CANCELLED: LogInCancelled?.Invoke(this, EventArgs.Empty); break;
            case NoticeID.EMBED_VARIABLES:
                if (EmbedVariablesReceived is { } embedHandlers)
                {
                    var variables = new EmbedVariables(payload);
                    // Variables that are not valid raise no event.
                    if (variables.IsValid) embedHandlers(this, new EmbedVariablesEventArgs(variables));
                }
                break;
            case NoticeID.REQUEST_SCREENGRAB: _flashSwitcher.DisplayServices(); break;
            case NoticeID.STORAGE_GET or NoticeID.STORAGE_SET or NoticeID.STORAGE_DELETE or NoticeID.STORAGE_ERROR
                or NoticeID.STORAGE_GHOSTDATA_SET or NoticeID.STORAGE_GHOSTDATA_GET or NoticeID.STORAGE_GHOSTDATA_LIST
                or NoticeID.STORAGE_GHOSTDATA_DELETE:
                _storage.ProcessData(id, payload);
                break;
            case NoticeID.SOCIAL_API: _social.ProcessData(payload); break;
            case NoticeID.LEADERBOARDS_API: _leaderboards.ProcessData(payload); break;
            // Also reached by an empty id, which passes the checks above.
            default: UndefinedEvent?.Invoke(this, new UndefinedEventArgs(id, payload)); break;
        }
    }

    /// <summary>
    /// Shared by the three user notices; subscribers must expect null user details, because
    /// BuildUserDetails can return null.
    /// </summary>
    private void Raise(EventHandler<UserDetailsEventArgs>? handlers, string payload)
    {
        if (handlers is null) return;
        handlers(this, new UserDetailsEventArgs(BuildUserDetails(payload)));
    }

    /// <summary>The board's entries by key, in the payload's order; empty when the payload is no JSON object.</summary>
    public Dictionary<string, Highscore> BuildHighscores(string json)
    {
        var d = new Dictionary<string, Highscore>(StringComparer.Ordinal);
        if (PortalJson.ParseObject(json) is not { } o) return d;
        // Assigning by key lets a repeated key replace the earlier entry instead of throwing. A
        // member that is no object still yields an entry with default values.
        foreach (var m in o.Members) d[m.Key] = new Highscore(m.Value);
        return d;
    }

    /// <summary>The logged-in user, or null (not logged in) for an empty payload or an object without members.</summary>
    public UserDetails? BuildUserDetails(string? data)
    {
        if (string.IsNullOrEmpty(data))
        {
            PortalLog.Trace("-> QuilloraAPI::BuildUserDetails() - no User Details - NOT logged in!");
            return null;
        }
        // Valid JSON is not enough: "{}" and "[]" both end in the failure line and null.
        if (PortalJson.ParseObject(data) is { Count: > 0 } o) return new UserDetails(o);
        PortalLog.Failure("-> QuilloraAPI::BuildUserDetails() - No JSON Dictionary! :(");
        return null;
    }
}
