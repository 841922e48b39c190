using System.Collections;
using EngineLog = Engine.Log;

namespace Torvan;

/// <summary>
/// The edge between the promotion views and what the advert settings and the picture host send: ids that go into a
/// picture address, store links that a click may open, and the picture downloads themselves (size-capped, time-capped,
/// header read before decoding). Every refusal is one log line; the caller takes its failure path.
/// </summary>
public static class PromotionPictures
{
    public const int MaxPictureBytes = 1024 * 1024;
    public const float PictureTimeoutSeconds = 10f;
    public const int MaxPictureSide = 2048;
    public const int MaxLinkChars = 2048;
    public const string BundledHost = "promo-bundled.invalid";
    public const string PictureFolderPath = "/mobilegames/datagames/imgads/";
    public const string ListPath = "/mobilegames/datagames/moregames.xml";

    /// <summary>Whether an id may go into a picture address or a store link: 1 to 64 of A-Z, a-z, 0-9, ".", "_", "-", not "..".</summary>
    public static bool IsSafeId(string? id)
    {
        if (id is null || id.Length == 0 || id.Length > 64 || id == "..") return false;
        foreach (char ch in id)
            if (!(ch is >= 'A' and <= 'Z' or >= 'a' and <= 'z' or >= '0' and <= '9' or '.' or '_' or '-')) return false;
        return true;
    }

    /// <summary>The pictures' folder: under the advert settings host when one is set, else on the bundled host.</summary>
    public static string PictureFolder() => HostBase() + PictureFolderPath;

    /// <summary>The address of the XML list of the more-games grid.</summary>
    public static string ListAddress() => HostBase() + ListPath;

    private static string HostBase()
    {
        string host = EngineContext.HasCurrent ? EngineContext.Current.Settings.Get(JAdController.AdsHostSetting, "") ?? "" : "";
        string? settings = host.Trim().Length == 0 ? null : JAdController.SettingsAddress(host);
        if (settings is not null) return settings.Substring(0, settings.Length - JAdController.SettingsPath.Length);
        return "https://" + BundledHost;
    }

    /// <summary>
    /// A picture address from the folder and its parts, or null (one line) when a part is not a safe id. Each part is
    /// escaped; <paramref name="suffix"/> is the fixed tail ("feature.jpg", ".jpg").
    /// </summary>
    public static string? Address(string folder, string name, string? id, string? extra, string suffix)
    {
        if (!IsSafeId(id) || (!string.IsNullOrEmpty(extra) && !IsSafeId(extra)))
        {
            Refused("bad id", name);
            return null;
        }
        return folder + Uri.EscapeDataString(id!) + (string.IsNullOrEmpty(extra) ? "" : Uri.EscapeDataString(extra)) + suffix;
    }

    /// <summary>Whether a store link may be opened: short, no spaces or control characters, http, https or market.</summary>
    public static bool IsSafeLink(string? link)
    {
        if (string.IsNullOrEmpty(link) || link.Length > MaxLinkChars) return false;
        foreach (char ch in link) if (char.IsWhiteSpace(ch) || char.IsControl(ch)) return false;
        return link.StartsWith("https://", StringComparison.OrdinalIgnoreCase) ||
               link.StartsWith("http://", StringComparison.OrdinalIgnoreCase) ||
               link.StartsWith("market://", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Replaces a control's run-time actions by one that opens <paramref name="link"/>; a link that may not be
    /// opened leaves the control without run-time action (one line). Listeners placed with the scene stay.
    /// </summary>
    public static void Bind(UiButton? button, string? link, string name)
    {
        if (button is null) return;
        button.OnClick.RemoveAllListeners();
        if (!IsSafeLink(link))
        {
            EngineLog.Warn("Promotion: link refused (" + TorvanDataLoader.Printable(name, 64) + ")");
            return;
        }
        string target = link!;
        button.OnClick.AddListener(() => JAllCalls.OpenAddress(target));
    }

    /// <summary>
    /// Downloads one picture into <paramref name="holder"/>; on failure the holder stays empty. With
    /// <paramref name="quiet"/> a failure writes nothing (a fallback follows).
    /// </summary>
    public static IEnumerator Fetch(string? address, string name, TextureHolder holder, bool quiet = false)
    {
        if (address is null) yield break;
        var request = Http.GetTexture(address);
        request.MaxBytes = MaxPictureBytes;
        request.Timeout = PictureTimeoutSeconds;
        while (!request.IsDone) yield return null;
        string? reason = request.Error;
        if (reason is null)
        {
            var bytes = request.Bytes;
            if ((Png.TryReadHeader(bytes, out int w, out int h) || (Jpeg.LooksLikeJpeg(bytes) && Jpeg.TryReadHeader(bytes, out w, out h)))
                && (w > MaxPictureSide || h > MaxPictureSide))
                reason = "too large a side";
            else
            {
                var texture = new Texture2D(2, 2) { Name = name };
                if (texture.LoadImage(bytes)) holder.texture = texture;
                else reason = "not a picture";
            }
        }
        request.Dispose();
        if (reason is not null && !quiet) Refused(reason, name);
    }

    /// <summary>The first address, then the second when the first fails; one line only when both fail.</summary>
    public static IEnumerator FetchWithFallback(string? first, string? second, string name, TextureHolder holder)
    {
        yield return Fetch(first, name, holder, quiet: second is not null);
        if (holder.texture is null && second is not null) yield return Fetch(second, name, holder);
    }

    public static void Refused(string reason, string name) =>
        EngineLog.Warn("Promotion: picture refused: " + reason + " (" + TorvanDataLoader.Printable(name, 64) + ")");

    /// <summary>A picture covering the whole texture with a centred pivot, or null without a texture.</summary>
    public static Sprite? MakeSprite(TextureHolder? holder) =>
        holder?.texture is { } t ? Sprite.Create(t, new Rect(0, 0, t.Width, t.Height), new Vec2(0.5f, 0.5f)) : null;
}
