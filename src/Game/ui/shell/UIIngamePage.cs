using System.Globalization;
using Ravix.Core;
using Ravix.UI;

namespace Torvan;

/// <summary>
/// The in-run page ("IngamePage"): a one-line HUD (time, coins, bolts, turbo), the special-vehicle hint, and the
/// pause on the back key. Entering it sets the run's time; leaving it resets the road's actors.
/// </summary>
public partial class UIIngamePage : Behaviour
{
    public UITextField? hudText;
    public UITextField? hintText;
    public Vec3 flyerOffset;

    private UIPage? page;
    private int shownTime = -1, shownCoins = -1, shownBolts = -1, shownTurbo = -2, shownSaved = -1;
    private int litIndicators;
    private float turboBar = -1f;
    private int timeSaved = -1;
    private float timeSavedUntil;

    public string HudLine => hudText != null ? hudText.text : "";
    public int LitTurboIndicators => litIndicators;
    public float TurboBarWidth => turboBar;

    protected override void OnCreate()
    {
        page = SceneObject.GetComponent<UIPage>();
        if (page == null) return;
        page.onEnter.AddTarget(SceneObject, nameof(OnPageEnter));
        page.onExit.AddTarget(SceneObject, nameof(OnPageExit));
    }

    public void OnPageEnter(UIPage entered)
    {
        World.FindByTag(TorvanGameplay.GameplayManagersTag)?.Send(GameplayMessages.OnInitGameplayTime);
        shownTime = shownCoins = shownBolts = shownSaved = -1;
        shownTurbo = -2;
    }

    public void OnPageExit(UIPage left)
    {
        var root = LevelRoot.Instance;
        if (root != null) root.Root.Broadcast(GameplayMessages.OnReset);
        TorvanFBFriendsSpawner.DestroyAll();
    }

    /// <summary>The back key pauses a run in progress.</summary>
    public void OnBackButtonAction()
    {
        var ui = UIManager.Instance;
        var gameplay = TorvanGameplay.Instance;
        if (ui == null || gameplay == null) return;
        if (ui.PopupsInStack == 0 && ui.ActivePageName == TorvanGameplay.IngamePageName
            && gameplay.GameState == TorvanGameplay.GameplayStates.Racing)
        {
            gameplay.ChangeState(TorvanGameplay.GameplayStates.Paused);
            TorvanSoundsManager.Instance?.PauseMusicForced();
            ui.PushPopup(UIRoot.PausePopupName, false);
        }
    }

    protected override void OnFrame()
    {
        var ui = UIManager.Instance;
        var gameplay = TorvanGameplay.Instance;
        if (ui == null || gameplay == null) return;
        if (timeSaved >= 0 && ui.UITimeSource.TotalTime >= timeSavedUntil) timeSaved = -1;
        RefreshHud(gameplay);
    }

    /// <summary>Rewrites the HUD line when a shown value changed.</summary>
    private void RefreshHud(TorvanGameplay gameplay)
    {
        if (hudText == null) return;
        int time = (int)MathF.Ceiling(gameplay.GameplayTime);
        int coins = gameplay.CoinsCollected;
        int bolts = gameplay.TurboCounter;
        int turbo = gameplay.IsTurboActive ? (int)(gameplay.TurboRatio * 100f) : -1;
        if (time == shownTime && coins == shownCoins && bolts == shownBolts && turbo == shownTurbo && timeSaved == shownSaved) return;
        shownTime = time;
        shownCoins = coins;
        shownBolts = bolts;
        shownTurbo = turbo;
        shownSaved = timeSaved;
        var c = CultureInfo.InvariantCulture;
        string line = "Time " + time.ToString(c) + (timeSaved >= 0 ? " (+" + timeSaved.ToString(c) + ")" : "")
                      + "   Coins " + coins.ToString(c) + "   Bolts " + bolts.ToString(c) + "/3"
                      + "   Turbo " + (turbo >= 0 ? turbo.ToString(c) + "%" : "-");
        hudText.text = line;
    }

    // ---- the run's calls ----

    public void DestroyLiveNewsFlyer() { }

    public void DectivateTapToContinue() { }

    public void ActivateSpecialPowerText(bool active, TruckBehaviour.TrasformType type)
    {
        if (hintText == null) return;
        string key = !active ? "" : type switch
        {
            TruckBehaviour.TrasformType.Tank => "tap_to_shoot",
            TruckBehaviour.TrasformType.Firetruck => "tap_to_cannon",
            TruckBehaviour.TrasformType.Ufo => "ufo_active",
            TruckBehaviour.TrasformType.Plane => "plane_active",
            _ => "",
        };
        hintText.text = key.Length > 0 ? TorvanGameplay.Localized(key) : "";
    }

    public void OnTurboBonusCollected(int count) => litIndicators = Math.Clamp(count, 0, 3);

    public void OnTurboActive(bool active) => turboBar = active ? 1f : -1f;

    public void OnTurboBarUpdate(float ratio)
    {
        turboBar = ratio;
        if (ratio <= 0.5f) litIndicators = Math.Min(litIndicators, 1);
        else if (ratio <= 0.75f) litIndicators = Math.Min(litIndicators, 2);
    }

    public void ResetTurboIndicators()
    {
        litIndicators = TorvanGameplay.Instance?.TurboCounter ?? 0;
        turboBar = -1f;
    }

    /// <summary>A destroyed car's coins: credited to the run at once (this page shows no coin flyers).</summary>
    public void OnCoinsForCollision(float x, float y, float z, int coins, bool waterfall) => CreditCoins(coins);

    public void OnPoliceDestroyed() => CreditCoins(100);

    private static void CreditCoins(int coins)
    {
        var run = TorvanGameplay.Instance;
        if (run != null && coins > 0) run.CoinsCollected += coins * run.MoneyMultiplier;
    }

    // ---- messages ----

    private void UpdateIngameCoinsText() { }

    private void OnTimeSaved(int seconds)
    {
        timeSaved = seconds;
        timeSavedUntil = (UIManager.Instance?.UITimeSource.TotalTime ?? 0f) + 5f;
    }

    private void SetProgressBarVisibility(bool visible) { }
    private void OnLaunchTimeStoppedFlyer() { }
    private void OnDestroyTimeStoppedFlyer() { }
    private void OnTurboEnd() { }
}
