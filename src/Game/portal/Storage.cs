/*
 * Carries a game's requests to the portal's store and hands the page's answers back as events. The
 * lower-case methods get, set and delete only raise the events Get, Set and Delete, so a request
 * goes nowhere until something subscribes and relays it. The ghost-data methods need no
 * subscriber, since they call JSCaller themselves. No request returns a result: answers enter
 * through ProcessData, which picks an event by notice id. Nothing ties an answer to the request
 * that caused it, so callers must subscribe before they ask.
 */
using System.Globalization;

namespace com.quillora;

public class StorageEventArgs : EventArgs
{
    private readonly string _data;
    /// <summary>
    /// A null payload becomes empty text, so subscribers can read data without a null check.
    /// </summary>
    public StorageEventArgs(string data) => _data = data ?? "";
    public string data => _data;
}

/// <summary>
/// The client of the portal's key-value and ghost-data store. Key-value requests are raised as events the hub
/// relays to the page; ghost-data requests go out directly; the page's answers come back through <see cref="ProcessData"/>.
/// </summary>
public class Storage
{
    public delegate void StorageChangedEventHandler(StorageEventArgs e);

    /// <summary>
    /// Requests on their way out; the events declared below carry answers coming in. Get is the
    /// request and DataReceived its answer, likewise Set with DataSet and Delete with DataDeleted.
    /// </summary>
    public event StorageChangedEventHandler? Get, Set, Delete;
    public event StorageChangedEventHandler? DataSet, DataReceived, DataDeleted, Error;
    public event StorageChangedEventHandler? GhostdataSet, GhostdataReceived, GhostdataListReceived, GhostdataDeleted;

    private readonly string _data = "";
    public string data => _data;

    public Storage() => PortalLog.Trace("-> Storage created ");

    // ---- key-value requests ----

    public void get()
    {
        JSCaller.consoleLog("Storage.get");
        Get?.Invoke(new StorageEventArgs(""));
    }

    public void get(string json)
    {
        JSCaller.consoleLog("Storage.get " + json);
        Get?.Invoke(new StorageEventArgs(json));
    }

    public void set(string json)
    {
        JSCaller.consoleLog("Storage.set " + json);
        Set?.Invoke(new StorageEventArgs(json));
    }

    public void delete(string json)
    {
        JSCaller.consoleLog("Storage.delete " + json);
        Delete?.Invoke(new StorageEventArgs(json));
    }

    // ---- ghost data ----

    private static string Number(long n) => n.ToString(CultureInfo.InvariantCulture);
    /// <summary>
    /// Invariant culture keeps the point as the decimal mark: 0.5 is sent as "0.5" even where the
    /// system writes "0,5". An int argument binds to the long overload, so levels and limits never
    /// pass through here.
    /// </summary>
    private static string Number(double n) => n.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>
    /// Numbers travel as JSON strings because BuildJSON takes a map of text to text: level 3 is
    /// passed as "3".
    /// </summary>
    public void getGhostData(string userID, int level) =>
        JSCaller.Call(NoticeID.STORAGE_GHOSTDATA_GET, JSCaller.BuildJSON(new Dictionary<string, string> { ["userID"] = userID, ["level"] = Number(level) }));

    public void setGhostData(string userID, int level, string jsonObject) =>
        JSCaller.Call(NoticeID.STORAGE_GHOSTDATA_SET, JSCaller.BuildJSON(new Dictionary<string, string>
            { ["userID"] = userID, ["level"] = Number(level), ["jsonObject"] = jsonObject }));

    /// <summary>
    /// Differs from the shorter overload only by the extra score member; both use the same notice,
    /// so their answers raise the same event, GhostdataSet.
    /// </summary>
    public void setGhostData(string userID, int level, string jsonObject, string score) =>
        JSCaller.Call(NoticeID.STORAGE_GHOSTDATA_SET, JSCaller.BuildJSON(new Dictionary<string, string>
            { ["userID"] = userID, ["level"] = Number(level), ["jsonObject"] = jsonObject, ["score"] = score }));

    /// <summary>An object of two string members, written without spaces.</summary>
    public void deleteGhostData(string userID, int level) =>
        JSCaller.Call(NoticeID.STORAGE_GHOSTDATA_DELETE, "{\"userID\":" + Json.Quote(userID) + ",\"level\":" + Json.Quote(Number(level)) + "}");

    /// <summary>
    /// The flag is sent as "1" or "0", not as a JSON boolean. All four list overloads share one
    /// notice and answer through GhostdataListReceived.
    /// </summary>
    public void listGhostData(int level, int limit, bool random) =>
        JSCaller.Call(NoticeID.STORAGE_GHOSTDATA_LIST, JSCaller.BuildJSON(new Dictionary<string, string>
            { ["level"] = Number(level), ["limit"] = Number(limit), ["random"] = random ? "1" : "0" }));

    public void listGhostData(int level, int limit, bool random, int lek) =>
        JSCaller.Call(NoticeID.STORAGE_GHOSTDATA_LIST, JSCaller.BuildJSON(new Dictionary<string, string>
            { ["level"] = Number(level), ["limit"] = Number(limit), ["random"] = random ? "1" : "0", ["lek"] = Number(lek) }));

    public void listGhostData(int level, int limit, bool random, double low_score, double top_score) =>
        JSCaller.Call(NoticeID.STORAGE_GHOSTDATA_LIST, JSCaller.BuildJSON(new Dictionary<string, string>
        {
            ["level"] = Number(level), ["limit"] = Number(limit), ["random"] = random ? "1" : "0",
            ["low_score"] = Number(low_score), ["top_score"] = Number(top_score),
        }));

    /// <summary>
    /// The ids are packed into one comma-separated text, so "a" and "b" become "a,b"; an id must
    /// therefore not contain a comma itself.
    /// </summary>
    public void listGhostData(int level, IReadOnlyList<string> uids) =>
        JSCaller.Call(NoticeID.STORAGE_GHOSTDATA_LIST, JSCaller.BuildJSON(new Dictionary<string, string>
            { ["level"] = Number(level), ["uids"] = string.Join(",", uids) }));

    public void getUser(string userID) =>
        JSCaller.Call("getUser", JSCaller.BuildJSON(new Dictionary<string, string> { ["uid0"] = userID }));

    // ---- answers ----

    /// <summary>Raises the answer event of the notice; the payload is passed on unread.</summary>
    public void ProcessData(string noticeID, string json)
    {
        JSCaller.consoleLog("Storage ProcessData " + LogText.Cut(noticeID) + " (" + json.Length.ToString(CultureInfo.InvariantCulture) + " chars)");
        // Reading an event here yields its current delegate, which is null when nobody subscribed.
        // An unknown notice also gives null, so both cases end silently at the conditional call
        // below. A new notice needs its own arm here.
        var handler = noticeID switch
        {
            NoticeID.STORAGE_GET => DataReceived,
            NoticeID.STORAGE_SET => DataSet,
            NoticeID.STORAGE_DELETE => DataDeleted,
            NoticeID.STORAGE_ERROR => Error,
            NoticeID.STORAGE_GHOSTDATA_SET => GhostdataSet,
            NoticeID.STORAGE_GHOSTDATA_GET => GhostdataReceived,
            NoticeID.STORAGE_GHOSTDATA_LIST => GhostdataListReceived,
            NoticeID.STORAGE_GHOSTDATA_DELETE => GhostdataDeleted,
            _ => null,
        };
        handler?.Invoke(new StorageEventArgs(json));
    }
}
