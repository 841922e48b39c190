namespace Ravix.Quillora;

// The publisher's native toolkit has no counterpart on this platform: every operation does nothing or gives a
// fixed answer, and may be called any number of times.

/// <summary>Alert views. No dialog is shown and no answer ever comes back.</summary>
public class AlertViewBindings
{
    public static void AlertBox(string title, string message) { }
    public static void AlertBox(string title, string message, string button) { }
    public static void AlertBox(string title, string message, string button, IReadOnlyList<string> otherButtons) { }
    public static void AlertBox(string title, string message, string button, IReadOnlyList<string> otherButtons, bool pause) { }
}

/// <summary>Local notifications of the toolkit (the game's own notifications go through the platform services).</summary>
public class LNBindings
{
    public static void CancelAllLocalNotifications() { }
    public static void ScheduleLocalNotification(string text, string action, int delay, string title) { }
}

public class WebViewBindings
{
    public static void OpenURL(string url, Rect screenRect) { }
    public static void OpenURL(string url, Rect screenRect, bool withBackButton) { }
    public static void OpenURL(string url, Rect screenRect, bool withBackButton, bool pause) { }
    public static void CloseOpenedURL() { }
}

/// <summary>The toolkit's free-coins video service; no video is ever available.</summary>
public class CoinsService
{
    public static void Start() { }
    public static void Show(bool showDialogOnVideoEnd) { }
    public static bool AreVideoAdsAvailable() => false;
    public static int GetFreeCoinsReward() => 50;
}

public class FBBindings
{
    public static void CheckLogin() { }
    public static void CheckLogin(string nextURL) { }
    public static void RequestGraphPath(string path) { }
    public static void OpenDialog(string dialogAction, Dictionary<string, string> parameters) { }
    public static void Logout() { }
}

public class TWBindings
{
    public static bool CanSendTweet => true;
    public static void SendTweet(string text) { }
    public static void SendTweet(string text, string url) { }
    public static void SendTweet(string text, string url, string image) { }
}

public class UtilsBindings
{
    public static bool IsMusicPlaying() => false;
    public static void ConsoleLog(string text) { }
}

public class WP8Bindings { }

public class Leaderboards { }
