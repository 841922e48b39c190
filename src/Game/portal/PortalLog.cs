namespace com.quillora;

/// <summary>
/// The portal client's log lines. Trace lines (state and pool moves, builder dumps) reach the engine log only
/// with the setting PortalTrace=true; failure lines always, at most once per notice.
/// </summary>
internal static class PortalLog
{
    [ThreadStatic] private static HashSet<string>? failuresThisNotice;

    public static bool TraceOn => EngineContext.Current.Settings.GetBool("PortalTrace", false);

    public static void Trace(string line)
    {
        if (TraceOn) Log.Info(line);
    }

    /// <summary>Starts a notice: each failure line may appear once more.</summary>
    public static void BeginNotice() => failuresThisNotice?.Clear();

    public static void Failure(string line)
    {
        failuresThisNotice ??= new HashSet<string>(StringComparer.Ordinal);
        if (failuresThisNotice.Add(line)) Log.Warn(line);
    }
}
