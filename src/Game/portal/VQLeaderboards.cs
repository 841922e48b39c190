/*
 * Sends event and leaderboard requests to the page and raises a matching event when an answer
 * arrives. The lower-case methods build a small JSON object and pass it on through Send.
 * ProcessData later reads the method name out of the answer and raises the event for it, so the
 * request names and the names in its switch must stay identical.
 */
namespace com.quillora;

public class LeaderboardsEventArgs : EventArgs
{
    private readonly string _data;
    public LeaderboardsEventArgs(string data) => _data = data;
    public string data => _data;
}

/// <summary>The client of the portal's events and leaderboards; every request goes to the page api "leaderboardsAPI".</summary>
public class VQLeaderboards
{
    public const string API = "leaderboardsAPI";

    public delegate void LeaderboardsEvents(LeaderboardsEventArgs e);

    public event LeaderboardsEvents? RegisterUser, ListActiveEvents, GetEvent, ShowLeaderboard, SubmitScore;

    private static void Send(string method, string data) => JSCaller.Call(API, method, data);
    /// <summary>
    /// Both parts are quoted as JSON text, so One("level", "3") gives {"level":"3"} and quotes
    /// inside a value cannot break the object.
    /// </summary>
    private static string One(string key, string value) => "{" + Json.Quote(key) + ":" + Json.Quote(value) + "}";

    public void registerUser(string event_id) => Send("registerUser", One("event_id", event_id));
    public void listActiveEvents() => Send("listActiveEvents", "{}");
    public void getEvent(string event_id) => Send("getEvent", One("event_id", event_id));
    public void showLeaderboard(string level) => Send("showLeaderboard", One("level", level));
    public void submitScore(string score, string level) =>
        Send("submitScore", "{" + Json.Quote("score") + ":" + Json.Quote(score) + "," + Json.Quote("level") + ":" + Json.Quote(level) + "}");

    public void ProcessData(string payload)
    {
        JSCaller.Call("flashtracer", "VQLeaderboards::ProcessData " + ApiAnswer.Length(payload));
        // A payload that is no JSON object is dropped here, before any event is raised.
        if (!ApiAnswer.TryRead(payload, "response data not found", out string method, out string data)) return;
        JSCaller.Call("flashtracer", "VQLeaderboards: notice_id" + LogText.Cut(method));
        var handler = method switch
        {
            "registerUser" => RegisterUser, "listActiveEvents" => ListActiveEvents, "getEvent" => GetEvent,
            "showLeaderboard" => ShowLeaderboard, "submitScore" => SubmitScore, _ => null,
        };
        // Null has two meanings: a known method without subscribers, which is ignored quietly, or
        // an unknown method, whose data length is logged. A new method must be added to the list
        // below as well as to the switch.
        if (handler is null)
        {
            if (method is not ("registerUser" or "listActiveEvents" or "getEvent" or "showLeaderboard" or "submitScore"))
                JSCaller.consoleLog("##: " + ApiAnswer.Length(data));
            return;
        }
        handler(new LeaderboardsEventArgs(data));
    }
}
