using Ravix.UI;
using EngineLog = Engine.Log;

namespace Torvan;

/// <summary>
/// The popup "HighscoresPopup": four location buttons that ask the portal glue for that location's highscore table
/// (on a hosting page the page's board, else the local games-service list). A location still coming soon shows its
/// marker and cannot be pressed. The location buttons appear once the popup has come to rest, so a press cannot
/// land on a button that is still moving in.
/// </summary>
public class UIHighscoresPopup : Behaviour
{
    public static readonly string[] LevelNameKeys = { "europeanCarsTitle", "orientalCarsTitle", "americanCarsTitle", "muscleCarsTitle" };

    public TorvanInterfaceSounds? interfaceSounds;
    public SceneObject? garagePage;
    public SceneObject?[] comingSoonObjects = Array.Empty<SceneObject?>();
    /// <summary>Off the portal: the pressed location's local records (the player's best distance there).</summary>
    public UITextField? localList;

    private UIPopup? popup;
    private bool locationsHidden;
    private int framesHidden;

    protected override void OnCreate()
    {
        popup = SceneObject.GetComponent<UIPopup>();
        popup?.onShow.AddTarget(SceneObject, nameof(OnShow));
    }

    protected override void OnActivated() => interfaceSounds ??= World.FindByTag(TorvanGameplay.SoundsTag)?.GetComponent<TorvanInterfaceSounds>();

    public void OnShow(UIPopup shown)
    {
        var loader = TorvanDataLoader.Instance;
        for (int i = 0; i < LevelNameKeys.Length; i++) SetText("content/location" + (i + 1) + "/tfTextField", loader, LevelNameKeys[i]);
        SetText("content/OkButton/Label", loader, "web_back");
        SetText("content/title", loader, "web_highscores_title");
        SetText("content/description", loader, "web_highscores_description");
        garagePage ??= UIManager.Instance?.GetPage(UIRoot.GaragePageName)?.SceneObject;
        for (int i = 0; i < comingSoonObjects.Length; i++)
        {
            Location(i)?.SetActive(false);
            bool soon = IsComingSoon(i);
            comingSoonObjects[i]?.SetActive(soon);
            if (Location(i) is not { } location) continue;
            if (location.GetComponent<Collider2D>() is { } hit) hit.Enabled = !soon;
            if (location.GetComponent<UIButton>() is { } button) button.State = soon ? UIButton.StateType.Disabled : UIButton.StateType.Normal;
        }
        locationsHidden = true;
        framesHidden = 0;
        if (localList != null) localList.text = "";
        EngineLog.Info("Highscores: popup shown");
    }

    protected override void OnFrame()
    {
        if (!locationsHidden || UIEnterExitAnimations.activeAnimationsCounter > 0 || ++framesHidden < 3) return;
        if (SceneObject.Transform.Find("content") is { } content && MathF.Abs(content.LocalPosition.Y) > 0.001f) return;
        locationsHidden = false;
        for (int i = 0; i < LevelNameKeys.Length; i++) Location(i)?.SetActive(true);
    }

    private SceneObject? Location(int index) => SceneObject.Transform.Find("content/location" + (index + 1))?.SceneObject;

    /// <summary>
    /// Whether location <paramref name="tier"/> is coming soon: as the garage marks it, or (before the garage has read
    /// its marks) as the configuration says.
    /// </summary>
    public bool IsComingSoon(int tier)
    {
        if (garagePage?.GetComponent<UIGaragePage>() is { } garage && garage.IsComingSoonActive(tier)) return true;
        var soon = TorvanDataLoader.Instance?.GetTiersComingSoon();
        return soon is not null && tier >= 0 && tier < soon.Length && soon[tier];
    }

    public void OnTier1Click(UIButton kButton) => Ask(1);
    public void OnTier2Click(UIButton kButton) => Ask(2);
    public void OnTier3Click(UIButton kButton) => Ask(3);
    public void OnTier4Click(UIButton kButton) => Ask(4);

    public void Signal_OnOkRelease(UIButton button)
    {
        Click();
        TorvanUITransitionManager.Instance?.ClosePopup(null);
    }

    public void OnBackButtonAction() => Signal_OnOkRelease(null!);

    private void Ask(uint level)
    {
        if (IsComingSoon((int)level - 1)) return;
        Click();
        var manager = World.FindByName("QuilloraAPI")?.GetComponent<QuilloraAPIManager>();
        string name = TorvanDataLoader.Instance?.GetLocaleString(LevelNameKeys[level - 1]) ?? LevelNameKeys[level - 1];
        if (manager != null && QuilloraAPIManager.IsOnQuillora()) manager.ShowHighscores(new QuilloraAPIManager.HighscoreData(level, name));
        else ShowLocalList((int)level - 1);
    }

    /// <summary>The scores kept on this device for a location: the player's best distance there.</summary>
    private void ShowLocalList(int tier)
    {
        var loader = TorvanDataLoader.Instance;
        string best = loader?.GetLocaleString("best_meters") ?? "BEST";
        string metres = loader?.GetLocaleString("meters_short") ?? "m";
        int meters = PlayerPersistentData.Instance.GetBestMeters(tier);
        if (localList != null)
        {
            localList.text = UIStartPage.LocationName(tier).ToUpperInvariant() + " - " + best + " " + UIRoot.FormatTextNumber(meters) + " " + metres;
            localList.ApplyParameters(false);
        }
        EngineLog.Info("Highscores: location " + (tier + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + ", local list shown");
    }

    private void SetText(string path, TorvanDataLoader? loader, string key)
    {
        if (loader is null || SceneObject.Transform.Find(path)?.SceneObject.GetComponent<UITextField>() is not { } field) return;
        field.text = loader.GetLocaleString(key);
        field.ApplyParameters(false);
    }

    private static void Click() =>
        World.FindByTag(TorvanGameplay.SoundsTag)?.Send(GameplayMessages.PlayGeneralInterfaceSound, TorvanInterfaceSounds.InterfaceSoundsType.Click, ReceiverRule.Optional);
}
