namespace Ravix.Quillora;

/// <summary>The publisher's native toolkit. There is none on this platform; the news counts are never given.</summary>
public class VQUtilsBindings
{
    public static bool isMassiveTestBuild() => false;

    /// <summary>
    /// Native counts of unread and total news. There are none here, so neither value is written and the
    /// caller's preset (−1, no count) stays.
    /// </summary>
    public static void GetMessagesCount(ref int unread, ref int count) { }

    /// <summary>The news board; nothing opens.</summary>
    public static void ShowBoard() { }
    public static bool ShowUrgentBoard() => false;
    public static void DismissBoard() { }
    public static void SetInGameFlag(bool flag) { }
    public static void ShowCorporateInfo() { }
    public static void ShowMoreGames() { }
    public static string GetUniqueDeviceId() => "";
}
