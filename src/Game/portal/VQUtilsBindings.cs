namespace Ravix.Quillora;

/// <summary>The publisher's native toolkit. There is none on this platform; the news counts are never given.</summary>
public class VQUtilsBindings
{
    /// <summary>
    /// Native counts of unread and total news. There are none here, so neither value is written and the
    /// caller's preset (−1, no count) stays.
    /// </summary>
    public static void GetMessagesCount(ref int unread, ref int count) { }
}
