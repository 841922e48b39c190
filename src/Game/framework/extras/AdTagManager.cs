using System.Collections;
using System.Globalization;
using System.Text;
using Engine;

namespace UVRA;

/// <summary>
/// Fetches one advertising picture for one material: asks the ad server's delivery script for a zone's tag, takes
/// the picture and impression-tracking addresses out of it, downloads the picture, calls the tracking address and
/// only then puts a copy of the picture on the material. Fetches once, or again every <see cref="PollTime"/> seconds.
/// The tag and the pictures are outside input: the tag is only searched for the two addresses.
/// </summary>
public class AdTagManager : Behaviour
{
    public const string DeliveryPath = "/ads/www/delivery/ajs.php";
    public const int MaxTagBytes = 64 * 1024, MaxPictureBytes = 2 * 1024 * 1024, MaxTrackingBytes = 16 * 1024;
    public const float TransferSeconds = 30f;
    private const int LoggedReplyChars = 64;

    public string BaseUrl = DefaultBaseUrl();
    public int ZoneId;
    public string Location = DefaultLocation();
    public float PollTime = 120f;
    public float FirstPoll;
    public bool EnablePolling;
    [NotContent] public Material? AdMaterial;

    public float DownloadProgress { get; private set; }
    public bool ErrorWasThrown { get; private set; }
    public string ErrorMessage { get; private set; } = "";

    private float _pollTimer, _pollTime;
    private bool fetching;
    private static readonly Rng CacheBreaker = Rng.CreateIndependent();

    /// <summary>The "AdNetworkHost" setting without a trailing slash; empty when no network is configured.</summary>
    public static string NetworkHost => (EngineContext.Current.Settings["AdNetworkHost"] ?? "").Trim().TrimEnd('/');
    public static string DefaultBaseUrl() => NetworkHost.Length == 0 ? "" : NetworkHost + DeliveryPath;
    public static string DefaultLocation() => NetworkHost.Length == 0 ? "" : NetworkHost + "/";

    protected override void OnFirstFrame()
    {
        _pollTimer = PollTime;
        _pollTime = FirstPoll;
        AdMaterial ??= FindMaterial();
        if (!EnablePolling) StartFetch();
    }

    private Material? FindMaterial()
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var d = t.SceneObject.GetComponent<Drawable>();
            if (d != null) return d.Material;
        }
        return null;
    }

    protected override void OnFrame()
    {
        if (!EnablePolling) return;
        _pollTime -= Time.Delta;
        if (_pollTime > 0f) return;
        _pollTime = _pollTimer;
        StartFetch();
    }

    private void StartFetch()
    {
        if (fetching)
        {
            Log.Info($"GetAdImage: zone {ZoneId} still fetching, poll skipped");
            return;
        }
        StartSequence(GetAdImage());
    }

    /// <summary>One fetch: tag, picture, tracking call, then the material.</summary>
    public IEnumerator GetAdImage()
    {
        fetching = true;
        ErrorWasThrown = false;
        ErrorMessage = "";
        try
        {
            if (!IsWebAddress(BaseUrl, out var baseUri))
            {
                Fail("GetAdImage: no ad network configured.");
                yield break;
            }
            string cb = ((int)(CacheBreaker.Value * 2147483647.0)).ToString(CultureInfo.InvariantCulture);
            string address = string.Format(CultureInfo.InvariantCulture, "{0}?zoneid={1}&cb={2}&charset=windows-1252&loc={3}",
                BaseUrl, ZoneId.ToString(CultureInfo.InvariantCulture), cb, Uri.EscapeDataString(Location ?? ""));
            Log.Info("GetAdImage: asking " + baseUri!.Host + baseUri.AbsolutePath + " for zone " + ZoneId.ToString(CultureInfo.InvariantCulture));
            var tag = Start(Http.Get(address), MaxTagBytes);
            while (!tag.IsDone) { DownloadProgress = tag.DownloadProgress; yield return null; }
            if (tag.Error != null) { Fail($"GetAdImage: Error getting image for zone {ZoneId}." + tag.Error); yield break; }
            if (tag.Bytes.Length == 0) { Fail("GetAdImage: Invalid response from server."); yield break; }
            string text = tag.Text;
            Log.Info("GetAdImage: tag " + Printable(text));
            ExtractImageUrl(text, out string imageUrl, out string trackingUrl);
            if (imageUrl.Length == 0 || trackingUrl.Length == 0) { Fail(ErrorMessage); yield break; }
            trackingUrl = trackingUrl.Replace("&amp;", "&");
            if (!Acceptable(imageUrl, baseUri)) { Fail("GetAdImage: image address refused."); yield break; }
            if (!Acceptable(trackingUrl, baseUri)) { Fail("GetAdImage: tracking address refused."); yield break; }

            var picture = Start(Http.Get(imageUrl), MaxPictureBytes);
            while (!picture.IsDone) { DownloadProgress = picture.DownloadProgress; yield return null; }
            if (picture.Error != null) { Fail("GetAdImage: Error getting Image.\n" + picture.Error); yield break; }
            if (!DecodePicture(picture.Bytes, out var image, out string why)) { Fail("GetAdImage: Error getting Image.\n" + why); yield break; }

            Log.Info("GetAdImage: tracking " + Describe(trackingUrl));
            var tracking = Start(Http.Get(trackingUrl), MaxTrackingBytes);
            while (!tracking.IsDone) { DownloadProgress = tracking.DownloadProgress; yield return null; }
            if (tracking.Error != null) { Fail("GetAdImage: Error tracking impression.\n" + tracking.Error); yield break; }
            Log.Info("GetAdImage: tracking reply " + Printable(tracking.Text));

            if (AdMaterial != null)
            {
                var shown = new Texture2D(image!.Width, image.Height, TextureFormat.RGBA32, true) { Name = "Ad zone " + ZoneId.ToString(CultureInfo.InvariantCulture) };
                shown.SetPixels32(image.GetPixels32());
                shown.Apply(true, false);
                AdMaterial.MainTexture = shown;
                Log.Info($"GetAdImage: zone {ZoneId} shown {shown.Width}x{shown.Height}");
            }
        }
        finally
        {
            fetching = false;
        }
    }

    private static HttpRequest Start(HttpRequest r, int maxBytes)
    {
        r.MaxBytes = maxBytes;
        r.Timeout = TransferSeconds;
        return r;
    }

    private void Fail(string message)
    {
        ErrorWasThrown = true;
        ErrorMessage = message;
        Log.Info($"GetAdImage: zone {ZoneId} failed: " + message.Replace("\r\n", " / ").Replace("\n", " / "));
    }

    /// <summary>
    /// The picture's size is read from its header before it is decoded; no header, a side over
    /// <see cref="HttpRequest.MaxPictureSide"/> or a decoded size unlike the header's refuses it.
    /// </summary>
    internal static bool DecodePicture(byte[] bytes, out Texture2D? image, out string why)
    {
        image = null;
        int w, h;
        if (!(Png.TryReadHeader(bytes, out w, out h) || Jpeg.TryReadHeader(bytes, out w, out h))) { why = "not a picture"; return false; }
        if (w > HttpRequest.MaxPictureSide || h > HttpRequest.MaxPictureSide) { why = $"image too large ({w}x{h})"; return false; }
        var t = new Texture2D(2, 2);
        if (!t.LoadImage(bytes)) { why = "not decoded"; return false; }
        if (t.Width != w || t.Height != h) { why = $"decoded {t.Width}x{t.Height}, header {w}x{h}"; return false; }
        image = t;
        why = "";
        return true;
    }

    private static bool IsWebAddress(string? address, out Uri? uri) =>
        Uri.TryCreate(address, UriKind.Absolute, out uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && !string.IsNullOrEmpty(uri.Host);

    /// <summary>An address out of the tag: absolute http(s), no user information, on the server's host or an allowed one.</summary>
    internal static bool Acceptable(string address, Uri? server) =>
        IsWebAddress(address, out var uri) && uri!.UserInfo.Length == 0 &&
        (string.Equals(uri.Host, server?.Host, StringComparison.OrdinalIgnoreCase) || Http.IsAllowedHost(uri.Host));

    private static string Describe(string address) => Uri.TryCreate(address, UriKind.Absolute, out var u) ? u.Host + u.AbsolutePath : "(invalid address)";

    /// <summary>At most 64 printable characters of a reply, for the log.</summary>
    internal static string Printable(string text)
    {
        var sb = new StringBuilder(LoggedReplyChars);
        foreach (char c in text)
        {
            if (sb.Length == LoggedReplyChars) break;
            sb.Append(c >= ' ' && c != '\u007f' && !char.IsControl(c) ? c : ' ');
        }
        return sb.ToString();
    }

    /// <summary>
    /// The tag's parser: the picture address runs from the last "http" before the first ".jpg" to its end; the
    /// tracking address is the next <c>img src=\'…\'</c> after it. On failure both are empty and the message says why.
    /// </summary>
    public bool ExtractImageUrl(string tagContent, out string imageUrl, out string trackingUrl)
    {
        imageUrl = trackingUrl = "";
        tagContent ??= "";
        int jpg = tagContent.IndexOf(".jpg", StringComparison.OrdinalIgnoreCase);
        if (jpg < 0) { ErrorMessage = "ExtractImageUrl: jpg token not found."; return false; }
        int end = jpg + 4;
        int http = tagContent.LastIndexOf("http", jpg, StringComparison.Ordinal);
        if (http < 0) { ErrorMessage = "ExtractImageUrl: http token not found."; return false; }
        const string TrackingTag = "img src=\\'";
        int img = tagContent.IndexOf(TrackingTag, end, StringComparison.OrdinalIgnoreCase);
        if (img < 0) { ErrorMessage = "ExtractImageUrl: tracking img-tag not found."; return false; }
        int start = img + TrackingTag.Length;
        int close = tagContent.IndexOf("\\'", start, StringComparison.Ordinal);
        if (close < 0) { ErrorMessage = "ExtractImageUrl: the tracking address has no closing quote."; return false; }
        imageUrl = tagContent.Substring(http, end - http);
        trackingUrl = tagContent.Substring(start, close - start);
        return true;
    }
}
