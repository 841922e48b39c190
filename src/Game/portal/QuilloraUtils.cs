using com.quillora.awards;

namespace com.quillora;

/// <summary>Reading the portal's error payloads ({"code", "message"}) and award records.</summary>
public static class QuilloraUtils
{
    /// <summary>The member "code" as an integer; 0 when absent or the payload is no JSON object.</summary>
    public static int ExtractCode(string json) => PortalJson.ParseObject(json)?["code"].ToInt() ?? 0;

    /// <summary>The member "message" as text; the empty text when absent or the payload is no JSON object.</summary>
    public static string ExtractMessage(string json) => PortalJson.ParseObject(json) is { } o ? o.TextOr("message", "") : "";

    public static AwardData BuildAwardData(string json) => BuildAwardData(PortalJson.ParseObject(json));

    public static AwardData BuildAwardData(JsonItem? fromJson) =>
        fromJson is null
            ? new AwardData(0, "", "")
            : new AwardData(fromJson["id"].ToUInt(), fromJson.TextOr("title", ""), fromJson.TextOr("description", ""));
}
