/*
 * Requests awards from the page and shows the ones it gives. Init asks for a configuration; the
 * page's answer reaches ProcessData, which lets the view controller build its slots before
 * Initialized is raised. A given award is parsed into NotificationData and its picture is decoded
 * and checked; if accepted, it is queued with the view controller, which the hub ticks through
 * Updateable. A refused picture stops the display but not the AwardGiven event.
 */
using System.Globalization;

namespace com.quillora.awards;

/// <summary>
/// The awards service with display: every award given slides a notification with its picture onto the screen.
/// Used only when registered with the hub's AddService.
/// </summary>
public class QuilloraAwards : AbstractUpdateableService, IAwardsAPI
{
    public const string AWARDS_INIT = "awards_Init";
    public const string AWARDS_SHOW_AWARD = "awards_ShowAward";
    /// <summary>Award pictures arrive as Base64 text of at most this many characters.</summary>
    public const int MaxBitmapChars = 1_400_000;
    /// <summary>The largest side of an award picture.</summary>
    public const int MaxPictureSide = 2048;

    /// <summary>The depth at which notifications are drawn.</summary>
    public static float ZDepth = 0f;

    private readonly AwardsViewController _awardsViewController = new();
    private readonly AwardsAPI _api = new();

    public event EventHandler<AwardDataEventArgs>? AwardGiven;
    public event EventHandler<FailedEventArgs>? AwardFailed;
    public event EventHandler<MessageEventArgs>? AwardError;
    public event EventHandler<MessageEventArgs>? DebugMessage;
    public event EventHandler? Initialized;

    public override AbstractUpdateable Updateable => _awardsViewController;
    public AwardsViewController ViewController => _awardsViewController;

    public void Init()
    {
        PortalLog.Trace("-> QuilloraAwards::Init()");
        Init(AwardsConfigID.BOTTOM_STACKED);
    }

    public void Init(string awardConfigId)
    {
        PortalLog.Trace("-> QuilloraAwards::Init(" + LogText.Cut(awardConfigId) + ")");
        // The id is text, unlike the numeric award ids, so it goes through Json.Quote to stay one
        // JSON string.
        JSCaller.Call(AWARDS_INIT, "{ \"award_config_id\" : " + Json.Quote(awardConfigId) + " }");
    }

    public void ShowAward(uint awardId)
    {
        PortalLog.Trace("-> QuilloraAwards::ShowAward() - awardId: " + awardId.ToString(CultureInfo.InvariantCulture));
        // This request goes to JSCaller directly and so repeats the zero check that AwardsAPI
        // makes for the other two.
        if (awardId == 0)
        {
            PortalLog.Failure("awardId can't be smaller than one!");
            return;
        }
        JSCaller.Call(AWARDS_SHOW_AWARD, AwardsAPI.AwardIdText(awardId));
    }

    public void GiveAward(uint awardId) => _api.GiveAward(awardId);
    public void HasAward(uint awardId) => _api.HasAward(awardId);

    public override void ProcessData(string noticeID, string json)
    {
        switch (noticeID)
        {
            case NoticeID.AWARD_INITIALIZED:
                _awardsViewController.ConfigureAwardNotifications(json);
                Initialized?.Invoke(this, EventArgs.Empty);
                break;
            case NoticeID.AWARD_GIVEN:
                DebugMessage?.Invoke(this, new MessageEventArgs("-> QuilloraAwards::ProcessData() - NoticeID.AWARD_GIVEN"));
                var data = BuildNotificationData(json);
                if (data is null) break;
                // Queued before the event is raised, so handlers find the award already waiting in
                // the view controller.
                if (CheckPicture(data)) _awardsViewController.AddAwardData(data);
                AwardGiven?.Invoke(this, new AwardDataEventArgs(data));
                break;
            case NoticeID.AWARD_FAILED when AwardFailed is { } h: h(this, new FailedEventArgs(QuilloraUtils.ExtractCode(json), QuilloraUtils.ExtractMessage(json))); break;
            case NoticeID.AWARD_SERVICE_ERROR when AwardError is { } h: h(this, new MessageEventArgs(QuilloraUtils.ExtractMessage(json))); break;
        }
    }

    public NotificationData? BuildNotificationData(string json)
    {
        PortalLog.Trace("~~~~~~> QuilloraAwards::BuildNotificationData() - json: (" + json.Length.ToString(CultureInfo.InvariantCulture) + " chars)");
        var o = PortalJson.ParseObject(json);
        if (o is null)
        {
            PortalLog.Failure("~~~~~~> QuilloraAwards::BuildNotificationData() - fromJson is null!");
            return null;
        }
        var bytes = ExtractBitmapData(o, out string? refusal);
        // The refusal travels with the data because the bytes are empty then, and CheckPicture
        // would otherwise report just "no picture".
        return new NotificationData(o["id"].ToUInt(), o.TextOr("title", ""), o.TextOr("description", ""), bytes) { Refusal = refusal };
    }

    /// <summary>The Base64 "bitmapString" as bytes; nothing when it is missing, too long or not Base64.</summary>
    public byte[] ExtractBitmapData(JsonItem dictionary) => ExtractBitmapData(dictionary, out _);

    private static byte[] ExtractBitmapData(JsonItem dictionary, out string? refusal)
    {
        refusal = null;
        if (dictionary["bitmapString"] is not { IsString: true } s) return Array.Empty<byte>();
        string text = s.AsString();
        // Checked before the buffer is sized: at the limit of 1,400,000 characters it takes
        // 1,050,003 bytes, and the multiplication by 3 cannot overflow.
        if (text.Length > MaxBitmapChars)
        {
            refusal = $"picture text longer than {MaxBitmapChars.ToString(CultureInfo.InvariantCulture)} characters";
            return Array.Empty<byte>();
        }
        // Four characters hold at most three bytes. For 8 characters the buffer has 9 bytes and at
        // most 6 are written, so a false result means bad text, not lack of room; the result is
        // then cut to the n bytes written.
        var bytes = new byte[text.Length * 3 / 4 + 3];
        if (Convert.TryFromBase64String(text, bytes, out int n)) return bytes.AsSpan(0, n).ToArray();
        refusal = "picture text is not Base64";
        return Array.Empty<byte>();
    }

    // Checks the picture before anything is shown: its size, and that it decodes to the size its header claims.
    private static bool CheckPicture(NotificationData data)
    {
        // A reason found while reading the text comes first; the picture itself is examined when
        // there is none.
        string? reason = data.Refusal ?? Refusal(data);
        if (reason is null) return true;
        Log.Warn("Awards: picture refused for award " + data.Id.ToString(CultureInfo.InvariantCulture) + ": " + reason);
        return false;
    }

    private static string? Refusal(NotificationData data)
    {
        // Both sides are signed numbers read from fixed header positions, so one with its top bit
        // set is negative and fails the test for less than 1. The order matters: the size limits
        // come before the texture is created, which caps it at 2048 x 2048, about 16 MB at 4 bytes
        // a pixel.
        int w = data.Width, h = data.Height;
        if (data.BitmapData.Length == 0) return "no picture";
        if (!Png.TryReadHeader(data.BitmapData, out _, out _)) return "not a PNG";
        if (w < 1 || h < 1) return $"too small ({w}x{h})";
        if (w > MaxPictureSide || h > MaxPictureSide) return $"too large ({w}x{h})";
        var picture = new Texture2D(w, h, TextureFormat.RGBA32, false);
        if (!picture.LoadImage(data.BitmapData)) return "cannot be decoded";
        // The notification lays the picture out with the header's size, so a picture of another
        // size would not match its frame.
        if (picture.Width != w || picture.Height != h) return $"decoded size {picture.Width}x{picture.Height} differs from the header";
        // Kept so that the notification shows this texture instead of decoding the bytes again.
        data.Picture = picture;
        return null;
    }

    /// <summary>Ticks the view controller (the hub ticks it directly).</summary>
    public void Update() => _awardsViewController.Update();
}
