using Torvan;

namespace com.quillora;

/// <summary>
/// The outbound bridge: every request is one call of the page function "getGameInstance().invokeService" with
/// a service name and an optional text argument. Arguments are handed over as separate texts, never spliced into
/// script text. Without a page the calls are only journalled.
/// </summary>
public static class JSCaller
{
    public const string InvokeService = "getGameInstance().invokeService";
    public const string ConsoleLog = "console.log";

    public static void Call(string functionName) => Call(functionName, (string?)null);

    public static void Call(CallArgs callArgs) => Call(callArgs.functionName, callArgs.data);

    public static void Call(string functionName, string? data)
    {
        consoleLog("??calling: " + functionName);
        callJs(InvokeService, data is null ? new[] { functionName } : new[] { functionName, data });
    }

    /// <summary>
    /// A request to a page api that carries the method inside its data: the member "method" is added to the data
    /// object. Data that is no JSON object, or already names a method, goes out as the service of that name instead.
    /// </summary>
    public static void Call(string apiName, string functionName, string data)
    {
        string error;
        if (Json.TryParse(data, out var item, out string? parseError) && item.IsObject && !item.Has("method"))
        {
            item.Set("method", functionName);
            string text = item.ToJson();
            try
            {
                Call(apiName, text);
                return;
            }
            catch (Exception e)
            {
                error = e.Message;
                data = text;
            }
        }
        else error = item is null ? parseError ?? "not JSON" : item.IsObject ? "the data already has a member \"method\"" : "the data is no JSON object";
        Call(functionName, data);
        consoleLog(error);
    }

    /// <summary>One JSON object with the same keys; a value that is itself a JSON object is nested, any other becomes a string.</summary>
    public static string BuildJSON(IReadOnlyDictionary<string, string> values)
    {
        var o = JsonItem.Object();
        foreach (var (key, value) in values)
        {
            if (Json.TryParse(value, out var nested, out string? error) && nested.IsObject) o.Set(key, nested);
            else
            {
                if (error is not null) PortalLog.Trace("JSCaller.BuildJSON: " + LogText.Cut(error));
                o.Set(key, value);
            }
        }
        return o.ToJson();
    }

    /// <summary>The bare page call.</summary>
    public static void callJs(string functionName, IReadOnlyList<string> args)
    {
        var page = Platform.Services.Get<IHostPage>();
        page?.Call(functionName, args as string[] ?? args.ToArray());
    }

    public static void consoleLog(string message) => callJs(ConsoleLog, new[] { message });
}
