using System.Text;

namespace Engine;

/// <summary>What an in-process responder sees of a request.</summary>
public sealed record HttpCall(
    string Method,
    string Url,
    string Host,
    string Path,
    string Query,
    IReadOnlyList<KeyValuePair<string, string>> Form,
    byte[] Body,
    bool IsTextureRequest);

/// <summary>
/// An in-process responder's answer. <see cref="AfterFrames"/> (at least 1) is how many frames later it
/// arrives; <see cref="Failure"/> simulates a transfer that broke before any status arrived.
/// </summary>
public sealed record HttpReply(int Status, byte[]? Body = null, string? Location = null, int AfterFrames = 1, string? Failure = null)
{
    public static HttpReply Ok(string text, int afterFrames = 1) => new(200, Encoding.UTF8.GetBytes(text ?? ""), null, afterFrames);
    public static HttpReply Ok(byte[] bytes, int afterFrames = 1) => new(200, bytes, null, afterFrames);
    public static HttpReply NotFound(int afterFrames = 1) => new(404, null, null, afterFrames);
    public static HttpReply Redirect(string location, int status = 302, int afterFrames = 1) => new(status, null, location, afterFrames);
    public static HttpReply Fail(string error, int afterFrames = 1) => new(0, null, null, afterFrames, error);
    /// <summary>A reply that never arrives (the request times out).</summary>
    public static HttpReply Never() => new(0, null, null, int.MaxValue);
}

/// <summary>
/// The scripted transport of tests and the headless host: answers chosen addresses or hosts after a number of
/// frames, and keeps every call it answered.
/// </summary>
public sealed class FakeHttp
{
    private readonly Dictionary<string, HttpReply> byUrl = new(StringComparer.Ordinal);
    private readonly Dictionary<string, HttpReply> byHost = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<HttpCall> calls = new();

    /// <summary>The calls answered so far, in order.</summary>
    public IReadOnlyList<HttpCall> Calls => calls;

    /// <summary>
    /// Answers <paramref name="urlOrHost"/> (a full address, matched with or without its query, or a bare host)
    /// with a status and body, <paramref name="afterFrames"/> frames after the request.
    /// </summary>
    public void Script(string urlOrHost, int status, byte[]? body, int afterFrames = 1) =>
        Script(urlOrHost, new HttpReply(status, body, null, afterFrames));

    public void Script(string urlOrHost, int status, string body, int afterFrames = 1) =>
        Script(urlOrHost, new HttpReply(status, Encoding.UTF8.GetBytes(body ?? ""), null, afterFrames));

    public void Script(string urlOrHost, HttpReply reply)
    {
        if (string.IsNullOrEmpty(urlOrHost) || reply is null) return;
        if (urlOrHost.Contains("://", StringComparison.Ordinal))
        {
            if (Uri.TryCreate(urlOrHost, UriKind.Absolute, out var u)) byUrl[Key(u, withQuery: true)] = reply;
            else Log.Warn("FakeHttp: not an address, script ignored");
        }
        else byHost[urlOrHost] = reply;
    }

    public void Clear()
    {
        byUrl.Clear();
        byHost.Clear();
        calls.Clear();
    }

    internal bool IsEmpty => byUrl.Count == 0 && byHost.Count == 0;

    internal bool TryAnswer(Uri uri, HttpCall call, out HttpReply reply)
    {
        reply = null!;
        if (IsEmpty) return false;
        if (!byUrl.TryGetValue(Key(uri, true), out reply!) && !byUrl.TryGetValue(Key(uri, false), out reply!)
            && !byHost.TryGetValue(uri.Host, out reply!))
            return false;
        calls.Add(call);
        return true;
    }

    private static string Key(Uri u, bool withQuery) =>
        withQuery ? u.GetLeftPart(UriPartial.Query) : u.GetLeftPart(UriPartial.Path);
}
