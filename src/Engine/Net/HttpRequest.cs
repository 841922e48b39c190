namespace Engine;

/// <summary>
/// One HTTP transfer. A sequence can yield it to wait until it is done. Its state changes only at the
/// results point of a later frame, never inside the call that made it.
/// </summary>
public sealed class HttpRequest : IAwaitable, IDisposable
{
    public const float DefaultTimeoutSeconds = 15f;
    public const int DefaultMaxBytes = 5 * 1024 * 1024;
    public const int TextureMaxBytes = 2 * 1024 * 1024;
    public const int MaxRedirects = 5;
    /// <summary>The largest side of a downloaded picture the game decodes; its header is read first.</summary>
    public const int MaxPictureSide = 2048;

    private static readonly byte[] Empty = Array.Empty<byte>();

    private volatile int maxBytes;
    private float timeout = DefaultTimeoutSeconds;
    private string? text;

    /// <summary>The address as given, query included. Never written to the log.</summary>
    public string Url { get; }
    public string Method { get; internal set; }
    public bool IsTextureRequest { get; }

    public bool IsDone { get; private set; }
    /// <summary>Null on success; otherwise e.g. "timeout", "too large", "HTTP 404", "host not allowed".</summary>
    public string? Error { get; private set; }
    /// <summary>The final HTTP status, or 0 when no response arrived.</summary>
    public int StatusCode { get; private set; }
    /// <summary>The body on success; empty while running and on any error.</summary>
    public byte[] Bytes { get; private set; } = Empty;

    private Texture2D? texture;
    private bool textureDecoded;

    /// <summary>
    /// The downloaded picture of a successful texture request, decoded on first read (null while running, after an
    /// error, or when the bytes are not a picture).
    /// </summary>
    public Texture2D? Texture
    {
        get
        {
            if (!IsDone || Error is not null || !IsTextureRequest) return null;
            if (!textureDecoded)
            {
                textureDecoded = true;
                var t = new Texture2D(2, 2);
                if (t.LoadImage(Bytes)) texture = t;
                else Log.Warn("HTTP " + LogName + ": the download is not a picture");
            }
            return texture;
        }
    }
    /// <summary>The body decoded as UTF-8; empty while running and on any error.</summary>
    public string Text => text ??= Bytes.Length == 0 ? "" : Files.DecodeUtf8(Bytes);
    /// <summary>0 to 1; updated at the results point of each frame.</summary>
    public float DownloadProgress { get; internal set; }

    /// <summary>Seconds of unscaled real time from the request until it fails with "timeout".</summary>
    public float Timeout
    {
        get => timeout;
        set => timeout = float.IsFinite(value) && value > 0f ? value : DefaultTimeoutSeconds;
    }

    /// <summary>Largest body accepted; a larger one fails with "too large".</summary>
    public int MaxBytes
    {
        get => maxBytes;
        set => maxBytes = value > 0 ? value : (IsTextureRequest ? TextureMaxBytes : DefaultMaxBytes);
    }

    // ---- transfer state, owned by the HTTP system ----
    internal Uri? CurrentUri;
    internal byte[] Body = Empty;
    internal IReadOnlyList<KeyValuePair<string, string>> Form = Array.Empty<KeyValuePair<string, string>>();
    internal int Hop;
    internal long HopFrame;
    internal int Redirects;
    internal double StartRealTime;
    internal bool AbortRequested;
    internal CancellationTokenSource? Cancel;
    internal volatile float WorkerProgress;

    internal HttpRequest(string url, string method, bool texture)
    {
        Url = url ?? "";
        Method = method;
        IsTextureRequest = texture;
        maxBytes = texture ? TextureMaxBytes : DefaultMaxBytes;
    }

    /// <summary>Host and path of the current address, for the log: no query, no credentials.</summary>
    internal string LogName => DescribeForLog(CurrentUri);

    internal static string DescribeForLog(Uri? uri)
    {
        if (uri is null) return "(invalid address)";
        if (uri.IsFile)
        {
            string local = Uri.UnescapeDataString(uri.AbsolutePath);
            int q = local.IndexOf('?');
            return "file " + Path.GetFileName(q >= 0 ? local.Substring(0, q) : local);
        }
        return uri.Host + uri.AbsolutePath;
    }

    internal void Finish(int status, byte[]? bytes, string? error)
    {
        if (IsDone) return;
        StatusCode = status;
        Error = error;
        Bytes = error is null && bytes is not null ? bytes : Empty;
        text = null;
        if (error is null) DownloadProgress = 1f;
        IsDone = true;
        Body = Empty;
        var c = Cancel;
        Cancel = null;
        if (c is not null)
        {
            try { c.Cancel(); } catch (ObjectDisposedException) { }
            c.Dispose();
        }
    }

    /// <summary>Stops a running transfer (it finishes with "aborted" at the next results point) and frees the body.</summary>
    public void Dispose()
    {
        if (!IsDone)
        {
            AbortRequested = true;
            try { Cancel?.Cancel(); } catch (ObjectDisposedException) { }
            return;
        }
        Bytes = Empty;
        text = null;
    }

    public override string ToString() => Method + " " + LogName + (IsDone ? " (" + (Error ?? "ok") + ")" : "");
}
