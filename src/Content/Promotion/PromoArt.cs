using System.Globalization;
using System.Text;

namespace Torvan.Content;

/// <summary>
/// The promotion pictures shipped with the game: per promoted game a feature, exit, icon and big picture in the
/// game's own hue (a gradient, a large disc and a border), and the XML list of the more-games grid. A local
/// responder on the reserved bundled host serves them, so the promotion views take the same download path as with
/// a real picture host and nothing reaches the network. Pictures are drawn on first request and kept.
/// </summary>
public static class PromoArt
{
    public static readonly (string Id, string Name, float Hue)[] Games =
    {
        ("tinyharbor", "Tiny Harbor", 0.58f),
        ("dunecrawler", "Dune Crawler", 0.09f),
        ("skyferry", "Sky Ferry", 0.83f),
    };

    public const string ComId = "torvan.";

    private static readonly (string Suffix, int Width, int Height)[] Kinds =
    {
        ("feature.jpg", 800, 400),
        ("exitpic.jpg", 800, 500),
        ("icon.jpg", 256, 256),
        ("BigAdLand.jpg", 720, 480),
        (".jpg", 720, 480),
    };

    private static readonly Dictionary<string, byte[]> Made = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    /// <summary>Serves the set on the bundled host.</summary>
    public static void RegisterResponder() => Http.RegisterResponder(PromotionPictures.BundledHost, Answer);

    private static HttpReply? Answer(HttpCall call)
    {
        if (call.Path == PromotionPictures.ListPath) return HttpReply.Ok(MoreGamesXml());
        if (!call.Path.StartsWith(PromotionPictures.PictureFolderPath, StringComparison.Ordinal)) return null;
        string name = Uri.UnescapeDataString(call.Path.Substring(PromotionPictures.PictureFolderPath.Length));
        var bytes = Picture(name);
        return bytes is null ? null : HttpReply.Ok(bytes);
    }

    /// <summary>The PNG bytes of a served picture name ("skyferryicon.jpg"), or null when the set has none.</summary>
    public static byte[]? Picture(string name)
    {
        lock (Gate)
        {
            if (Made.TryGetValue(name, out var known)) return known;
            for (int g = 0; g < Games.Length; g++)
            {
                if (!name.StartsWith(Games[g].Id, StringComparison.Ordinal)) continue;
                string suffix = name.Substring(Games[g].Id.Length);
                foreach (var (s, w, h) in Kinds)
                {
                    if (s != suffix) continue;
                    var bytes = Draw(w, h, Games[g].Hue, suffix == "icon.jpg");
                    Made[name] = bytes;
                    return bytes;
                }
            }
            return null;
        }
    }

    /// <summary>The more-games list: four slots (three games), the feature and the exit game.</summary>
    public static string MoreGamesXml()
    {
        var sb = new StringBuilder("<GameName>\n  <noof noof=\"4\" />\n");
        Game(sb, "featureimage", 1);
        for (int i = 0; i < Games.Length; i++) Game(sb, "mg" + (i + 1).ToString(CultureInfo.InvariantCulture), i);
        Game(sb, "exitpic", 0);
        return sb.Append("</GameName>\n").ToString();
    }

    private static void Game(StringBuilder sb, string tag, int game) =>
        sb.Append("  <").Append(tag).Append(" appName=\"").Append(Games[game].Name).Append("\" appId=\"").Append(Games[game].Id)
          .Append("\" comId=\"").Append(ComId).Append("\" appextraname=\"icon\" />\n");

    private static byte[] Draw(int w, int h, float hue, bool square)
    {
        var pixels = new Color32[w * h];
        var light = Hsv(hue, 0.55f, 0.95f);
        var dark = Hsv(hue, 0.85f, 0.35f);
        var disc = Hsv((hue + 0.5f) % 1f, 0.6f, 0.9f);
        float cx = w * (square ? 0.5f : 0.68f), cy = h * 0.5f, r = MathF.Min(w, h) * 0.32f;
        int border = Math.Max(4, Math.Min(w, h) / 40);
        for (int y = 0; y < h; y++)
        {
            float t = y / (float)(h - 1);
            var row = Mix(dark, light, t);
            for (int x = 0; x < w; x++)
            {
                Color c;
                if (x < border || y < border || x >= w - border || y >= h - border) c = new Color(0.98f, 0.96f, 0.9f, 1f);
                else
                {
                    float dx = x - cx, dy = y - cy;
                    c = dx * dx + dy * dy <= r * r ? Mix(disc, row, (dx + r) / (4f * r)) : row;
                    if (!square && x > w * 0.08f && x < w * 0.4f && Math.Abs(y - h * 0.5f) < h * 0.08f) c = new Color(1f, 1f, 1f, 1f);
                }
                pixels[y * w + x] = c;
            }
        }
        return Png.Encode(w, h, pixels, withAlpha: false);
    }

    private static Color Mix(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, 1f);

    private static Color Hsv(float h, float s, float v)
    {
        float i = MathF.Floor(h * 6f), f = h * 6f - i;
        float p = v * (1 - s), q = v * (1 - f * s), u = v * (1 - (1 - f) * s);
        return ((int)i % 6) switch
        {
            0 => new Color(v, u, p, 1f),
            1 => new Color(q, v, p, 1f),
            2 => new Color(p, v, u, 1f),
            3 => new Color(p, q, v, 1f),
            4 => new Color(u, p, v, 1f),
            _ => new Color(v, p, q, 1f),
        };
    }
}
