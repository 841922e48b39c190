/*
 * Shows the option switches and credits from state kept elsewhere. SetUp finds the icons and
 * paints them from the managers; it runs on the first frame and again on each page enter, and can
 * be repeated because it only looks up nodes and rewrites what they show. A tap on sound or music
 * flips the manager's value, passes the new value to MainPage and then repaints the icons from the
 * manager. The credits are filled on enter and returned to their start on both enter and exit.
 */
using Ravix.UI;

namespace Torvan;

/// <summary>
/// "OptionsPopup": the sound, music and tutorial switches, the version, the developers and a scrolling credits
/// list. The switches' state lives in the sound and tutorial managers; this popup switches and shows it.
/// </summary>
public class UIOptionsPopup : Behaviour
{
    /// <summary>The last credit line's key, which is its own text.</summary>
    public const string LastCreditKey = "The rest of Quillora staff";
    /// <summary>Where the credits start: the top of the list, where the scroller's spring leaves it at rest.</summary>
    public static readonly Vec2 CreditsStart = Vec2.Zero;

    public UIButton? btSounds, btMusics, btTutorial, btClose;
    public UIScroller? creditsScroller;
    public UITextField? tfDevelopedBy, tfProduction, tfDesign, tfProgramming, tf3DArt, tf2DArt, tfSound, tfQa, tfSpecial, tfLast;

    /// <summary>
    /// Found by name under the buttons in SetUp; null where a button or icon is missing, which
    /// ShowPair tolerates.
    /// </summary>
    [NotContent] public SceneObject? soundsOn, soundsOff, musicsOn, musicsOff, tutorialOn, tutorialOff;

    protected override void OnFirstFrame() => SetUp();

    private static void ClickSound() =>
        World.FindByTag(TorvanGameplay.SoundsTag)?.Send(GameplayMessages.PlayGeneralInterfaceSound, TorvanInterfaceSounds.InterfaceSoundsType.Click);

    /// <summary>
    /// Without a data loader, or when it returns null, the key itself becomes the text.
    /// </summary>
    private static string T(string key) => TorvanDataLoader.Instance?.GetLocaleString(key) ?? key;

    private static SceneObject? Icon(UIButton? button, string name) => button?.Transform.Find(name)?.SceneObject;

    /// <summary>
    /// With no manager present, sound and music read as on and the tutorial as off, so the icons
    /// still have a definite state.
    /// </summary>
    private static bool SoundsOn => TorvanSoundsManager.Instance?.SoundsActive ?? true;
    private static bool MusicOn => TorvanSoundsManager.Instance?.MusicActive ?? true;
    private static bool TutorialOn => TorvanTutorialManager.Get()?.TutorialActive ?? false;

    private void SetUp()
    {
        soundsOn = Icon(btSounds, "icon_sound_on");
        soundsOff = Icon(btSounds, "icon_sound_off");
        musicsOn = Icon(btMusics, "icon_music_on");
        musicsOff = Icon(btMusics, "icon_music_off");
        tutorialOn = Icon(btTutorial, "icon_check_yes");
        tutorialOff = Icon(btTutorial, "icon_check_no");
        ShowPair(soundsOn, soundsOff, SoundsOn);
        ShowPair(musicsOn, musicsOff, MusicOn);
        ShowPair(tutorialOn, tutorialOff, TutorialOn);
        // The version is appended directly to the localized text, so any space between them has to
        // come from that text.
        SetText(Transform.Find("content/tfVersionNum"), T("version") + App.Version);
        Set(tfDevelopedBy, T("developed_by"));
        SetText(Transform.Find("content/OptionsObjects/TutorialObjects/tfTutorialLabel"), T("tutorial"));
        if (Transform.Find("background/bg_gradient") is { } gradient) TorvanUITransitionManager.Instance?.InitializeBackground(gradient);
    }

    /// <summary>
    /// Sets both icons from one value, so a pair never shows on and off together, whatever was
    /// active before.
    /// </summary>
    private static void ShowPair(SceneObject? on, SceneObject? off, bool state)
    {
        on?.SetActive(state);
        off?.SetActive(!state);
    }

    /// <summary>
    /// Skips a missing field and a text that is already in place, so repeated SetUp calls assign
    /// nothing new.
    /// </summary>
    private static void Set(UITextField? field, string text)
    {
        if (field != null && field.text != text) field.text = text;
    }

    private static void SetText(Transform? at, string text) => Set(at?.SceneObject.GetComponent<UITextField>(), text);

    public void Signal_OnPageEnter(UIPopup popup)
    {
        // Repeated on each enter because the switches' state may have changed elsewhere since the
        // popup was last shown.
        SetUp();
        FillCreditsScroller();
    }

    public void Signal_OnPageExit(UIPopup popup) => ResetCredits();

    public void FillCreditsScroller()
    {
        Set(tfProduction, T("credits_production"));
        Set(tfDesign, T("credits_design"));
        Set(tfProgramming, T("credits_programming"));
        Set(tf3DArt, T("credits_3dart"));
        Set(tf2DArt, T("credits_2dart"));
        Set(tfSound, T("credits_sound"));
        Set(tfQa, T("credits_qa"));
        Set(tfSpecial, T("credits_specialthanks"));
        Set(tfLast, T(LastCreditKey));
        ResetCredits();
    }

    /// <summary>The credits back at their start, still.</summary>
    private void ResetCredits()
    {
        if (creditsScroller == null) return;
        // The velocity is cleared along with the offset, as a leftover scroll would otherwise
        // carry the list away from its start.
        creditsScroller.OffsetVelocity = Vec2.Zero;
        creditsScroller.Offset = CreditsStart;
        creditsScroller.UpdateScroller(0f, false);
    }

    public void Signal_OnSoundsRelease(UIButton b)
    {
        ClickSound();
        if (TorvanSoundsManager.Instance is { } m)
        {
            // Flipped first, because the next line reads the new value: from on, SoundsActive
            // becomes false, MainPage receives Off and the off icon appears. Without a manager
            // nothing flips and the pair is repainted as on.
            m.SoundsActive = !m.SoundsActive;
            MainPage.SetSoundTo(m.SoundsActive ? MainPage.On : MainPage.Off);
        }
        ShowPair(soundsOn, soundsOff, SoundsOn);
    }

    public void Signal_OnMusicsRelease(UIButton b)
    {
        ClickSound();
        if (TorvanSoundsManager.Instance is { } m)
        {
            // The same order as for sounds: flip, pass on the new value, then repaint from the
            // manager.
            m.MusicActive = !m.MusicActive;
            MainPage.SetMusicTo(m.MusicActive ? MainPage.On : MainPage.Off);
        }
        ShowPair(musicsOn, musicsOff, MusicOn);
    }

    /// <summary>The tutorial switch: the tutorial manager reads as off in this build, so it stays off.</summary>
    public void Signal_OnTutorialRelease(UIButton b)
    {
        ClickSound();
        ShowPair(tutorialOn, tutorialOff, TutorialOn);
    }

    public void Signal_OnInfoRelease(UIButton b) => ClickSound();
    public void Signal_OnGameCenterRelease(UIButton b) { }

    /// <summary>Close: the popup goes and the page below comes back in.</summary>
    public void Signal_OnCloseRelease(UIButton b)
    {
        ClickSound();
        TorvanUITransitionManager.Instance?.ClosePopupPage();
    }

    /// <summary>
    /// Goes through the close button, so back and a tap share one route; without btClose it does
    /// nothing.
    /// </summary>
    public void OnBackButtonAction() => btClose?.Press();
}
