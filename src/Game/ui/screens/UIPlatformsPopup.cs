/*
 * Counts plays and opens the platforms popup once a threshold is reached, up to a maximum number
 * of showings. OnCreate reads the counters for gameVersion, ShowPopupCheck adds a play and
 * decides, and OnShowPopup opens the popup and moves the threshold on. Changes live only in the
 * fields until SaveData is called. The single live popup is reachable through instance.
 */
using System.Globalization;
using Ravix.UI;
using EngineLog = Engine.Log;

namespace Torvan;

/// <summary>
/// The popup "PlatformsPopup": the game's other platforms, shown after a number of plays per game version. Its counters
/// live in the encrypted store per version; negative stored counters read as 0. Nothing starts its check.
/// </summary>
public class UIPlatformsPopup : Behaviour
{
    public const string PopupName = "PlatformsPopup";

    [ThreadStatic] public static UIPlatformsPopup? instance;
    /// <summary>
    /// Plays to wait after a showing: OnCreate sets 5, and OnActivated may replace it with loaded
    /// data. Each thread has its own copy.
    /// </summary>
    [ThreadStatic] public static int thresholdIncrement;

    /// <summary>
    /// Compared with shownCounter, which is read back from the store, so showings saved in earlier
    /// runs count towards it.
    /// </summary>
    public int maxShownPerSession = 1;
    /// <summary>
    /// Part of each stored key and read in OnCreate, so it must be set before then; a new version
    /// starts from the field defaults.
    /// </summary>
    public string gameVersion = "1.0.0";
    public int playsCounter;
    public int playsThreshold = 1;
    public int shownCounter;
    public bool showPopup;
    public TorvanInterfaceSounds? interfaceSounds;

    protected override void OnCreate()
    {
        Ravix.Core.Asserts.Assert(instance is null, "a second platforms popup");
        instance = this;
        thresholdIncrement = 5;
        SocialPopupParts.SetText(OkLabel(), SocialPopupParts.Locale("skip"));
        SocialPopupParts.SetText(SceneObject.Transform.Find("content/popupTextField")?.SceneObject.GetComponent<UITextField>(), SocialPopupParts.Locale("web_mobilepromo_tag"));
        playsCounter = Read("bip_playsCounter_", playsCounter);
        playsThreshold = Read("bip_playsThreshold_", playsThreshold);
        shownCounter = Read("bip_shownCounter_", shownCounter);
        showPopup = EncryptedPlayerPrefs.GetInt("bip_showPopup_" + gameVersion, showPopup ? 1 : 0) == 1;
    }

    protected override void OnDestroyed()
    {
        // Only the registered popup clears the reference, so destroying another one leaves it
        // intact.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void OnActivated()
    {
        interfaceSounds ??= World.FindByTag(TorvanGameplay.SoundsTag)?.GetComponent<TorvanInterfaceSounds>();
        SocialPopupParts.PrepareBackground(SceneObject);
        SocialPopupParts.SetText(OkLabel(), SocialPopupParts.Locale("ok"));
        var data = TorvanDataLoader.Instance?.GetPopupStoreData();
        // Expects the increment first and the maximum second; null or shorter data leaves the
        // current values.
        if (data is { Length: >= 2 }) (thresholdIncrement, maxShownPerSession) = (data[0], data[1]);
    }

    public void ShowPopupCheck()
    {
        playsCounter++;
        // With the defaults, the first play makes 1 of 1 and shows the popup; the threshold
        // becomes 1 + 5 = 6. At play 6 one showing is already counted, so a maximum of 1 gives
        // false. Below the threshold the flag keeps its value, so a stored true still opens the
        // popup.
        if (playsCounter >= playsThreshold) showPopup = shownCounter < maxShownPerSession;
        EngineLog.Info("BUYIT data: " + playsCounter.ToString(CultureInfo.InvariantCulture) + "/" + playsThreshold.ToString(CultureInfo.InvariantCulture) +
                       ", " + shownCounter.ToString(CultureInfo.InvariantCulture) + "/" + maxShownPerSession.ToString(CultureInfo.InvariantCulture));
        if (showPopup) OnShowPopup();
    }

    /// <summary>
    /// Answers for the next play, hence the + 1, and changes no counter.
    /// </summary>
    public bool WillShow() => playsCounter + 1 >= playsThreshold && shownCounter < maxShownPerSession;

    public void OnShowPopup()
    {
        TorvanUITransitionManager.Instance?.OpenPopup(PopupName);
        // Callers must have showPopup set; ShowPopupCheck does so before it calls.
        Ravix.Core.Asserts.Assert(showPopup, "the platforms popup opened without being due");
        showPopup = false;
        shownCounter++;
        // Counted from the present play and not from the old threshold, so the full wait applies
        // even if the popup came late.
        playsThreshold = playsCounter + thresholdIncrement;
    }

    public void SaveData()
    {
        EncryptedPlayerPrefs.SetInt("bip_playsCounter_" + gameVersion, playsCounter);
        EncryptedPlayerPrefs.SetInt("bip_playsThreshold_" + gameVersion, playsThreshold);
        EncryptedPlayerPrefs.SetInt("bip_shownCounter_" + gameVersion, shownCounter);
        EncryptedPlayerPrefs.SetInt("bip_showPopup_" + gameVersion, showPopup ? 1 : 0);
    }

    public void Signal_OnOkButtonRelease(UIButton button)
    {
        // Lets the experience bar's animation run again before the popup closes and the active
        // page is told.
        ServiceLinks.PauseExperienceBarAnimation?.Invoke(false);
        SocialPopupParts.Click();
        TorvanUITransitionManager.Instance?.ClosePopup(null);
        UIManager.Instance?.ActivePage?.SceneObject.Send("OnPlatformsPopupClosed", ReceiverRule.Optional);
    }

    /// <summary>
    /// A key not stored yet yields the field's present value, so the field initialisers act as
    /// defaults.
    /// </summary>
    private int Read(string key, int current) => Math.Max(0, EncryptedPlayerPrefs.GetInt(key + gameVersion, current));

    private UITextField? OkLabel() => SceneObject.Transform.Find("content/OkButton/Label")?.SceneObject.GetComponent<UITextField>();
}
