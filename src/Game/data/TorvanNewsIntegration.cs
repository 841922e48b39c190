/*
 * Holds the unread and total news counts and keeps the start page's news button in step with them.
 * OnCreate registers three handlers by event name with ObjCDispatcher; the availability and
 * new-message handlers both re-read the counts through VQUtilsBindings and then message the active
 * page if it is the start page.
 */
using Ravix.Core;
using Ravix.Quillora;

namespace Torvan;

/// <summary>
/// Counts of unread and total publisher news, refreshed when the native side reports a change. This platform
/// gives no counts, so both stay at −1 (no count).
/// </summary>
[RunOrder(CreationOrder.NewsIntegration)]
public class TorvanNewsIntegration : Behaviour
{
    [ThreadStatic] private static TorvanNewsIntegration? instance;

    [NotContent] public int unreadNews = -1;
    [NotContent] public int totalNews = -1;

    public static TorvanNewsIntegration? Instance => instance;
    public int UnreadNews => unreadNews;
    public int TotalNews => totalNews;

    protected override void OnCreate()
    {
        Ravix.Core.Asserts.Assert(instance == null, "one news integration");
        instance = this;
        World.KeepAcrossLoads(SceneObject);
        var dispatcher = ObjCDispatcher.Instance;
        dispatcher.RegisterEvent("VQUtilsAvailabilityChanged", onAvailabilityChanged);
        dispatcher.RegisterEvent("VQUtilsNewMessages", onNewMessagesChanged);
        dispatcher.RegisterEvent("VQUtilsNewAppAvailable", onNewApplicationVersionAvailable);
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>
    /// The counts are updated before the page is told, so a button that reads them during the
    /// message sees the new values.
    /// </summary>
    public void onAvailabilityChanged(string? param) { UpdateMessagesCount(); RefreshStartPage(); }
    public void onNewMessagesChanged(string? param) { UpdateMessagesCount(); RefreshStartPage(); }
    public void onNewApplicationVersionAvailable(string? param) { }

    public void UpdateMessagesCount()
    {
        // Both start at −1 on each call, so a binding that leaves the refs untouched yields "no
        // count" instead of keeping earlier numbers.
        int unread = -1, total = -1;
        VQUtilsBindings.GetMessagesCount(ref unread, ref total);
        unreadNews = unread;
        totalNews = total;
    }

    private static void RefreshStartPage()
    {
        var page = ServiceLinks.ActivePage?.Invoke();
        if (page != null && page.Name == "StartPage") page.Send("UpdateNewsfeedButton", ReceiverRule.Optional);
    }
}
