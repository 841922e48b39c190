using Ravix.Core;
using Ravix.UI;
using EngineLog = Engine.Log;

namespace Torvan;

/// <summary>
/// The partner layer's button behaviour inside the game's screens: it colours the button's text fields by the button's
/// state (normal, hover, pressed, disabled; names holding "stroke" keep theirs), and carries the partner buttons'
/// handlers (videos for coins, gems, more vehicle time and unlocks; share, rate, games service, more games, channel).
/// Every partner handler does nothing without the facade.
/// </summary>
public class UIButtonsColorModified : Behaviour
{
    public const string PleaseWaitPopup = "PleaseWaitPopUp";
    public const string PleaseWaitTitle = "PLEASE WAIT";
    public const string PleaseWaitMessage = "If Reward Video does not load click on retry";
    public const int MaxSpecialLevel = 10;

    public Color normal = Color.White;
    public Color onHover = Color.White;
    public Color onPressed = Color.White;
    public Color disabled = Color.White;
    public UITextField[] textFields = Array.Empty<UITextField>();
    public SceneObject? parentObj;
    public int currentTierId;

    private UIButton? button;
    private bool turboVideoPending;

    protected override void OnCreate()
    {
        button = SceneObject.GetComponent<UIButton>();
        if (button != null)
        {
            button.onPressedEvent.AddTargetOnce(SceneObject, nameof(UIButtonTextColor_OnPressed));
            button.onReleaseEvent.AddTargetOnce(SceneObject, nameof(UIButtonTextColor_OnRelease));
            button.onReleaseOutsideEvent.AddTargetOnce(SceneObject, nameof(UIButtonTextColor_OnReleaseOutside));
            button.onMouseOverEvent.AddTargetOnce(SceneObject, nameof(UIButtonTextColor_OnMouseOver));
            button.onMouseOutEvent.AddTargetOnce(SceneObject, nameof(UIButtonTextColor_OnMouseOut));
            button.onEnableEvent.AddTargetOnce(SceneObject, nameof(UIButtonTextColor_OnEnable));
            button.onDisableEvent.AddTargetOnce(SceneObject, nameof(UIButtonTextColor_OnDisable));
        }
        RefreshTextFields();
    }

    protected override void OnActivated() => Apply(IsDisabled ? disabled : normal);

    private bool IsDisabled => button != null && button.State == UIButton.StateType.Disabled;

    /// <summary>Collects the text fields again; enabled exactly when there is at least one.</summary>
    public void RefreshTextFields()
    {
        textFields = GetComponentsInChildren<UITextField>(true);
        Enabled = textFields.Length > 0;
        if (Enabled) Apply(normal);
    }

    private void Apply(Color c)
    {
        for (int i = 0; i < textFields.Length; i++)
        {
            var t = textFields[i];
            if (t == null || t.SceneObject.Name.Contains("stroke", StringComparison.Ordinal) || !t.SceneObject.ActiveInHierarchy) continue;
            t.color = c;
            t.ApplyParameters(false);
        }
    }

    public void UIButtonTextColor_OnPressed(UIButton b) => Apply(onPressed);
    public void UIButtonTextColor_OnRelease(UIButton b) => Apply(IsDisabled ? disabled : onHover);
    public void UIButtonTextColor_OnReleaseOutside(UIButton b) => Apply(normal);
    public void UIButtonTextColor_OnMouseOver(UIButton b) => Apply(onHover);
    public void UIButtonTextColor_OnMouseOut(UIButton b) => Apply(normal);
    public void UIButtonTextColor_OnEnable(UIButton b) => Apply(normal);
    public void UIButtonTextColor_OnDisable(UIButton b) => Apply(disabled);

    // ---- partner handlers ----

    private static JAllCalls? Calls => JAllCalls.instance;

    public void OnFreeCoins(UIButton b) => Video("Coins");
    public void OnFreeGems(UIButton b) => Video("Gems");

    private static void Video(string type)
    {
        if (Calls is not { } calls) return;
        calls.rewardType = type;
        calls.GiveRewards();
    }

    /// <summary>A video for more vehicle time; its payment comes back as "OnCallBackVideo".</summary>
    public void OnIncreaseTurboSpeed(UIButton b)
    {
        if (Calls is not { } calls) return;
        EngineLog.Info("INcreaseing Turbo");
        if (calls.VideoInFlight) return;
        calls.rewardType = "Turbo";
        turboVideoPending = true;
        calls.callBackObj = SceneObject;
        calls.GiveRewards();
        if (!calls.VideoInFlight && calls.callBackObj == SceneObject) turboVideoPending = false;
    }

    /// <summary>The please-wait popup's retry: with a video ready the popup closes and the video plays.</summary>
    public void OnWatchAgain(UIButton b)
    {
        if (Calls is not { } calls) return;
        if (calls.RewardedVideoAvailable() && UIManager.Instance?.FrontPopup?.SceneObject.Name == PleaseWaitPopup)
            TorvanUITransitionManager.Instance?.ClosePopup(null);
        calls.GiveRewards();
    }

    public void WatchToUnlockCar(UIButton b)
    {
        if (Calls is not { } calls) return;
        EngineLog.Info("Click For Vdieo");
        calls.rewardType = "Player";
        CallLater(nameof(ShowRewardVideo), 1.25f);
        ShowPopupPleaseWait(PleaseWaitTitle, PleaseWaitMessage);
    }

    /// <summary>
    /// A locked tile's "N X VIDEO": the videos for that tier start at once when one is ready (the please-wait
    /// popup and its retry only when none is).
    /// </summary>
    public void WatchToMode(UIButton b)
    {
        if (Calls is not { } calls) return;
        int needed = 0;
        foreach (var tile in World.FindAll<JTireItem>())
            if (tile.tierId == currentTierId) { needed = tile.GetWatchCount(); break; }
        calls.StartModeChain(currentTierId, needed);
    }

    public void OnShare(UIButton b) => Calls?.Share();
    public void OnRate(UIButton b) => Calls?.OnRate();
    public void OnAch(UIButton b) => Calls?.ShowAchivements();
    public void OnLead(UIButton b) => Calls?.ShowLeaderboard();
    public void OnMoreGames(UIButton b) => Calls?.ShowMoreGames();
    public void SubscribeYouTube(UIButton b) => Calls?.OnYoutubeSubscribeClick();
    public void OnSignInGoogle(UIButton b) => Calls?.SignInGoogle();
    public void OnSignInFacebook(UIButton b) => Calls?.SignInFacebook();

    public void ShowRewardVideo() => Calls?.GiveRewards();

    public void ShowPopupPleaseWait(string title, string message) => OpenPleaseWait(title, message);

    /// <summary>The please-wait popup with its retry (nothing without the facade).</summary>
    public static void OpenPleaseWait(string title = PleaseWaitTitle, string message = PleaseWaitMessage)
    {
        if (Calls is null) return;
        TorvanUITransitionManager.Instance?.OpenPopup(PleaseWaitPopup);
        var popup = UIManager.Instance?.GetPopup(PleaseWaitPopup)?.SceneObject;
        if (popup is null) return;
        SetText(popup, "content/popupTextField", message);
        SetText(popup, "content/titleTextField", title);
        popup.Transform.Find("content/OkButton")?.SceneObject.SetActive(true);
    }

    private static void SetText(SceneObject popup, string path, string text)
    {
        if (popup.Transform.Find(path)?.SceneObject.GetComponent<UITextField>() is not { } field) return;
        field.text = text;
        field.ApplyParameters(false);
    }

    /// <summary>The turbo video paid: more vehicle level, 11 s and the vehicle again; acts once per video.</summary>
    public void OnCallBackVideo()
    {
        if (!turboVideoPending) return;
        turboVideoPending = false;
        PayTurboVideo();
        parentObj?.SetActive(false);
        SpecialVehicleFiller.isInUsed = false;
        SpecialVehicleFiller.OnUsed(SpecialVehicleFiller.lastUsedType);
    }

    /// <summary>
    /// What the turbo video pays: the last used vehicle gains a level (up to 10, saved at once) and the run gets
    /// 10 + 1 seconds. The debug key reaches it directly.
    /// </summary>
    public static void PayTurboVideo()
    {
        var vehicle = SpecialVehicleFiller.lastUsedType switch
        {
            1 => TorvanGameplay.CarId.Bigfoot,
            2 => TorvanGameplay.CarId.Firetruck,
            3 => TorvanGameplay.CarId.Tank,
            _ => TorvanGameplay.CarId.None,
        };
        var data = vehicle == TorvanGameplay.CarId.None ? null : UnlockingManager.Instance.GetSpecialCarData(vehicle);
        if (data != null && data.level < MaxSpecialLevel)
        {
            UnlockingManager.Instance.UpgradeSpecialCarLevel(vehicle);
            UnlockingManager.Instance.Save();
            EncryptedPlayerPrefs.Save();
        }
        TorvanGameplay.Instance?.GiveLittleExtraTime(10);
    }

    /// <summary>The debug key's stand-in for a finished turbo video.</summary>
    public static void DebugTurboVideo()
    {
        if (TorvanGameplay.Instance == null) return;
        PayTurboVideo();
        SpecialVehicleFiller.isInUsed = false;
        SpecialVehicleFiller.OnUsed(SpecialVehicleFiller.lastUsedType);
    }

    /// <summary>The increase-turbo popup's close: the vehicle's fill starts again from empty.</summary>
    public void OnClosePopUP(UIButton b)
    {
        parentObj?.SetActive(false);
        SpecialVehicleFiller.isInUsed = false;
        SpecialVehicleFiller.ResetFills(SpecialVehicleFiller.lastUsedType);
    }

    public void Signal_OnEnter() { }
}
