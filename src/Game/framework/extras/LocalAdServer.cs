using System.Globalization;
using System.Text;

namespace Ravix.Extras;

/// <summary>
/// A stand-in ad server answering the host "ads.test" in-process, one to four frames later, for scenes and tests
/// while no ad network is configured. A known zone's tag names a picture ("http://ads.test/ads/img/Z-N.jpg") and
/// a tracking image; pictures come in rotation; the hostile zones 90 to 98 each answer one kind of bad reply.
/// Every call is recorded.
/// </summary>
public sealed class LocalAdServer
{
    public const string Host = "ads.test";
    public const string BaseAddress = "http://" + Host;

    private readonly Dictionary<int, byte[][]> zones = new();
    private readonly Dictionary<int, int> served = new();
    private int frameSpread;

    /// <summary>Every address asked for, in order.</summary>
    public List<string> Calls { get; } = new();
    public int TrackingHits { get; private set; }

    /// <summary>The pictures a zone shows, in turn.</summary>
    public void SetZone(int zone, params byte[][] pictures) => zones[zone] = pictures;

    public void Register() => Http.RegisterResponder(Host, Answer);
    public void Unregister() => Http.UnregisterResponder(Host);

    private int Later() => 1 + (frameSpread++ % 4);

    private HttpReply? Answer(HttpCall call)
    {
        Calls.Add(call.Url);
        string path = call.Path;
        if (path == "/ads/www/delivery/ajs.php") return Tag(ZoneOf(call.Query));
        if (path.StartsWith("/ads/img/", StringComparison.Ordinal)) return Picture(path);
        if (path == "/ads/www/delivery/lg.php")
        {
            if (ZoneOf(call.Query) == 94) return HttpReply.NotFound(Later());
            TrackingHits++;
            return HttpReply.Ok("GIF89a", Later());
        }
        return HttpReply.NotFound(Later());
    }

    private static int ZoneOf(string query)
    {
        foreach (var part in query.Split('&'))
            if (part.StartsWith("zoneid=", StringComparison.Ordinal) &&
                int.TryParse(part.AsSpan(7), NumberStyles.Integer, CultureInfo.InvariantCulture, out int z)) return z;
        return -1;
    }

    private HttpReply Tag(int zone)
    {
        int n = served.TryGetValue(zone, out int k) ? k : 0;
        served[zone] = n + 1;
        string z = zone.ToString(CultureInfo.InvariantCulture);
        string picture = $"{BaseAddress}/ads/img/{z}-{n}.jpg";
        string tracking = $"{BaseAddress}/ads/www/delivery/lg.php?zoneid={z}&amp;cb={n}";
        switch (zone)
        {
            case 92: picture = $"{BaseAddress}/ads/img/{z}-{n}.gif"; break;
            case 95: picture = "file:///etc/ads/picture.jpg"; break;
            case 96: picture = "http://elsewhere.invalid/ads/img/96.jpg"; break;
            case 98: return HttpReply.Never();
        }
        var tag = new StringBuilder();
        tag.Append("var beacon = 'ads';\n");
        // Zone 95's tag has no link, so its file address is the only one before the ".jpg".
        if (zone == 95) tag.Append("document.write('<span>");
        else tag.Append("document.write('<a href=\\'").Append(BaseAddress).Append("/ads/www/delivery/ck.php?zoneid=").Append(z).Append("\\' target=\\'_blank\\'>");
        tag.Append("<img src=\\'").Append(picture).Append("\\' width=\\'512\\' height=\\'256\\' alt=\\'\\' />").Append(zone == 95 ? "</span>" : "</a>").Append("');\n");
        if (zone != 93)
            tag.Append("document.write('<div id=\\'beacon_").Append(z).Append("\\'><img src=\\'").Append(tracking).Append("\\' width=\\'0\\' height=\\'0\\' /></div>');\n");
        if (zone == 97) tag.Append("/*").Append('x', 100 * 1024).Append("*/");
        return HttpReply.Ok(tag.ToString(), Later());
    }

    private HttpReply Picture(string path)
    {
        string name = path.Substring("/ads/img/".Length);
        int dash = name.IndexOf('-'), dot = name.IndexOf('.');
        if (dash < 0 || dot < dash ||
            !int.TryParse(name.AsSpan(0, dash), NumberStyles.Integer, CultureInfo.InvariantCulture, out int zone) ||
            !int.TryParse(name.AsSpan(dash + 1, dot - dash - 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
            return HttpReply.NotFound(Later());
        if (zone == 90) return HttpReply.Ok(ForgedJpeg(30000, 30000, 600), Later());
        if (zone == 91) return HttpReply.NotFound(Later());
        // The other hostile zones fail later on: they show zone 3's pictures.
        if (!zones.TryGetValue(zone, out var pictures) && !(zone > 91 && zones.TryGetValue(3, out pictures)) || pictures.Length == 0)
            return HttpReply.NotFound(Later());
        return HttpReply.Ok(pictures[n % pictures.Length], Later());
    }

    /// <summary>A JPEG of <paramref name="length"/> bytes whose frame header claims a size it does not hold.</summary>
    public static byte[] ForgedJpeg(int width, int height, int length)
    {
        var b = new byte[System.Math.Max(length, 32)];
        byte[] head = { 0xFF, 0xD8, 0xFF, 0xC0, 0, 11, 8, (byte)(height >> 8), (byte)height, (byte)(width >> 8), (byte)width, 1, 1, 0x11, 0 };
        head.CopyTo(b, 0);
        b[^2] = 0xFF;
        b[^1] = 0xD9;
        return b;
    }
}
