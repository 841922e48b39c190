namespace Torvan;

/// <summary>
/// The scene "Menu": starts the menu music when music is on, shows Play after 0.5 s; Play loads "preloader".
/// Also the keeper of the menu's music and sound preferences, which the game's options follow.
/// </summary>
public class MainPage : Behaviour
{
    public const string SceneName = "Menu";
    public const string PreloaderScene = "preloader";
    public const string MusicKey = "Music";
    public const string SoundKey = "Sound";
    public const string On = "On";
    public const string Off = "Off";
    public const float PlayButtonDelay = 0.5f;

    public SceneObject? playBtn;
    public SceneObject? loadingPage;
    public SoundSource? bgSource;
    public SoundSource? clickSource;
    /// <summary>The question the back key asks before the game quits.</summary>
    public SceneObject? quitConfirm;

    private bool loading;

    /// <summary>On unless the stored text is exactly "Off".</summary>
    public static bool IsMusicOn() => Prefs.GetString(MusicKey, On) != Off;
    public static bool IsSoundOn() => Prefs.GetString(SoundKey, On) != Off;

    public static void SetMusicTo(string switchValue) => Prefs.SetString(MusicKey, switchValue);
    public static void SetSoundTo(string switchValue) => Prefs.SetString(SoundKey, switchValue);

    protected override void OnFirstFrame()
    {
        JAllCalls.instance?.ShowBigAd();
        if (bgSource != null) bgSource.Enabled = IsMusicOn();
        CallLater(nameof(ShowPlayButton), PlayButtonDelay);
    }

    public void ShowPlayButton() => playBtn?.SetActive(true);

    /// <summary>
    /// The back key in the menu: a promotion page in front closes; the quit question in front answers no;
    /// otherwise the player is asked whether to quit, as on the privacy panel.
    /// </summary>
    protected override void OnFrame()
    {
        if (!Input.BackKeyDown || loading) return;
        if (Platform.Overlays.CloseTopForBack()) return;
        if (JAdsHandler.instance != null && JAdsHandler.instance.CloseShownPageForBack()) return;
        if (quitConfirm is { ActiveSelf: true }) QuitCancelled();
        else if (quitConfirm != null) quitConfirm.SetActive(true);
        else App.Quit();
    }

    /// <summary>Yes on the quit question.</summary>
    public void QuitConfirmed()
    {
        StartupLog.Step("quit from the menu");
        App.Quit();
    }

    /// <summary>No on the quit question: the menu stays as it was.</summary>
    public void QuitCancelled() => quitConfirm?.SetActive(false);

    /// <summary>Play control.</summary>
    public void OnLoadGame()
    {
        if (loading) return;
        loading = true;
        if (clickSource != null && IsSoundOn()) clickSource.Enabled = true;
        loadingPage?.SetActive(true);
        StartupLog.SceneChange(SceneName, PreloaderScene);
        Scenes.Load(PreloaderScene);
    }
}

/// <summary>Receiver of the partner layer's service callbacks in the menu; every handler is empty.</summary>
public class Menu : Behaviour
{
    public static Menu? instance;

    public void OnSignIn() { }
    public void OnInvite() { }
    public void OnSubscribe() { }
    public void OnPurchase() { }
}
