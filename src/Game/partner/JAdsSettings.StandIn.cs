namespace Torvan;

/// <summary>The look of local notifications and native dialogs, in its least form.</summary>
public class JAdsSettings
{
    public bool ShowWhenAppIsForeground;
    public bool EnableVibrationLocal;
    public int LocalNotificationWakeLockTimer = 2;
}
