namespace Torvan;

/// <summary>
/// The answer a player gets from a control whose platform service this build has no counterpart for (the news
/// board, the social log-in, sharing, the games-service sign-in): a toast that says so, where before the press
/// seemed to do nothing.
/// </summary>
public static class ServiceNotice
{
    /// <summary>Tells the player that <paramref name="what"/> is not available in this version.</summary>
    public static void NotAvailable(string what)
    {
        string text = what + " is not available in this version";
        if (JNotification.instance is { } toasts) toasts.ToastMessage(text);
        else
        {
            Log.Info("Toast: " + text);
            Platform.Services.Get<IToast>()?.Show(text);
        }
    }
}
