namespace Torvan;

/// <summary>The look of local notifications and native dialogs; data only, read by the platform's native services.</summary>
public class JAdsSettings
{
    public enum DialogThemes { Default, Light, Dark }

    public Texture2D? LocalNotificationLargeIcon;
    public Texture2D? LocalNotificationSmallIcon;
    public SoundClip? LocalNotificationSound;
    public bool ShowWhenAppIsForeground;
    public bool EnableVibrationLocal;
    public int LocalNotificationWakeLockTimer = 2;
    public DialogThemes DialogTheme;
}
