/*
 * Sends friend, award, score and message requests to the page and raises one event per answered
 * method. Each request method builds a JSON object and calls Send; ProcessData takes the page's
 * answer, has ApiAnswer split it into method and data, and invokes the event of that name.
 * ApiAnswer is shared with VQLeaderboards, so a change to its parsing affects both clients.
 */
using System.Globalization;

namespace com.quillora;

public class SocialEventArgs : EventArgs
{
    private readonly string _data;
    private readonly string _methodCalled = "";
    public SocialEventArgs(string data) => _data = data;
    public string data => _data;
    public string methodCalled => _methodCalled;
}

/// <summary>Reads the answer of a page api that names its method: the method and its data as JSON text.</summary>
internal static class ApiAnswer
{
    /// <summary>
    /// Returns false only when the payload is no JSON object; method is then "default" and data the
    /// raw payload. True does not promise a usable method, because an object without one also keeps
    /// "default", which callers treat as unknown.
    /// </summary>
    public static bool TryRead(string payload, string notFound, out string method, out string data)
    {
        method = "default";
        data = payload;
        var o = PortalJson.ParseObject(payload);
        if (o is null) return false;
        var m = o["method"];
        if (m is not null && !m.IsNull) method = m.TextForm();
        // {"method":"getUser","data":{"a":1}} yields getUser and the inner object as text. A JSON
        // null becomes an error object, which subscribers receive like any other data and must
        // check for. If the data member is missing, data stays the whole payload. The notFound
        // text is inserted unescaped, so it must hold no quotes or backslashes.
        if (m is not null && o["data"] is { } d)
            data = d.IsNull ? "{\"error\":\"" + notFound + "\"}" : d.ToJson();
        return true;
    }

    public static string Length(string s) => "(" + s.Length.ToString(CultureInfo.InvariantCulture) + " chars)";
}

/// <summary>The client of the portal's friends service; every request goes to the page api "socialAPI".</summary>
public class VQSocial
{
    public const string API = "socialAPI";

    public delegate void SocialChangedEventHandler(SocialEventArgs e);

    /// <summary>
    /// These share their names with the request methods apart from the first letter's case: the
    /// upper-case form is the answer.
    /// </summary>
    public event SocialChangedEventHandler? SaveFriend, ListUsersFriended, ListUsersFriending, GetFriendship, DeleteFriend,
        SubmitAward, ChellengeFriend, SubmitScore, InviteFriend, PostMessage, GetUser;

    public VQSocial() => PortalLog.Trace("-> Storage created ");

    private static void Send(string method, string data) => JSCaller.Call(API, method, data);
    private static string One(string key, string value) => "{" + Json.Quote(key) + ":" + Json.Quote(value) + "}";
    private static string Two(string k0, string v0, string k1, string v1) =>
        "{" + Json.Quote(k0) + ":" + Json.Quote(v0) + "," + Json.Quote(k1) + ":" + Json.Quote(v1) + "}";

    public void saveFriend(string uid0) => Send("saveFriend", One("uid0", uid0));
    public void listUsersFriended(string uid0) => Send("listUsersFriended", One("uid0", uid0));
    public void listUsersFriending(string uid0) => Send("listUsersFriending", One("uid0", uid0));
    public void getFriendship(string uid0, string uid1) => Send("getFriendship", Two("uid0", uid0, "uid1", uid1));
    /// <summary>
    /// The id goes out under the key "uid0", as in saveFriend, despite the parameter's name.
    /// </summary>
    public void deleteFriend(string userID) => Send("deleteFriend", One("uid0", userID));
    /// <summary>
    /// Awards are joined with commas into a single text value, so an award must not contain a
    /// comma.
    /// </summary>
    public void submitAward(IReadOnlyList<string> awards, string platform) => Send("submitAward", Two("awards", string.Join(",", awards), "platform", platform));
    /// <summary>
    /// The method's spelling is part of the message: it must match the text sent here, the arm in
    /// ProcessData and the entry in IsKnown, or the answer finds no event.
    /// </summary>
    public void chellengeFriend(string platform) => Send("chellengeFriend", One("platform", platform));
    public void inviteFriend(string platform) => Send("inviteFriend", One("platform", platform));

    public void submitScore(string score, string level, string platform) =>
        Send("submitScore", JSCaller.BuildJSON(new Dictionary<string, string> { ["score"] = score, ["level"] = level, ["platform"] = platform }));

    /// <summary>
    /// Without a level the score is filed under level "1".
    /// </summary>
    public void submitScore(string score, string platform) => submitScore(score, "1", platform);

    public void postMessage(string msg, string platform) =>
        Send("postMessage", JSCaller.BuildJSON(new Dictionary<string, string> { ["msg"] = msg, ["platform"] = platform }));

    public void getUser(string uid0) => Send("getUser", JSCaller.BuildJSON(new Dictionary<string, string> { ["uid0"] = uid0 }));

    /// <summary>Raises the event of the method the answer names, with the answer's data.</summary>
    public void ProcessData(string payload)
    {
        JSCaller.consoleLog("VQSocial::" + ApiAnswer.Length(payload));
        if (!ApiAnswer.TryRead(payload, "response datanot found", out string method, out string data)) return;
        JSCaller.consoleLog("################" + LogText.Cut(method));
        // Matching is exact and case-sensitive. An arm yields null while its event has no
        // subscribers, which is why the null test below has to ask IsKnown what happened.
        var handler = method switch
        {
            "saveFriend" => SaveFriend, "listUsersFriended" => ListUsersFriended, "listUsersFriending" => ListUsersFriending,
            "getFriendship" => GetFriendship, "deleteFriend" => DeleteFriend, "submitAward" => SubmitAward,
            "chellengeFriend" => ChellengeFriend, "submitScore" => SubmitScore, "inviteFriend" => InviteFriend,
            "postMessage" => PostMessage, "getUser" => GetUser, _ => null,
        };
        if (handler is null)
        {
            if (!IsKnown(method)) JSCaller.consoleLog("##: " + ApiAnswer.Length(data));
            return;
        }
        handler(new SocialEventArgs(data));
    }

    /// <summary>
    /// Must list the same names as the switch in ProcessData. A name missing here would be logged
    /// as unknown whenever its event has no subscriber.
    /// </summary>
    private static bool IsKnown(string method) => method is "saveFriend" or "listUsersFriended" or "listUsersFriending" or "getFriendship"
        or "deleteFriend" or "submitAward" or "chellengeFriend" or "submitScore" or "inviteFriend" or "postMessage" or "getUser";
}
