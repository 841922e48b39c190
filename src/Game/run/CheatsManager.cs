using Ravix.Core;
using Ravix.UI;

namespace Torvan;

/// <summary>
/// A developer shortcut to the results page. Its key (F7) and the rewarded-video callback's key (F8) work only
/// while the setting "DebugKeys" is true.
/// </summary>
public class CheatsManager : Behaviour
{
    public const Key SkipToRewardKey = Key.F7;
    public const Key VideoCallbackKey = Key.F8;
    public const int SkipScore = 40000;
    public const int SkipCoins = 2000;

    private bool keysEnabled;

    protected override void OnCreate() =>
        keysEnabled = EngineContext.Current.Settings.GetBool(TorvanCoinsService.DebugKeysSetting, false);

    protected override void OnFrame()
    {
        if (!keysEnabled) return;
        if (Input.KeyDown(SkipToRewardKey)) SkipToReward();
        if (Input.KeyDown(VideoCallbackKey)) UIButtonsColorModified.DebugTurboVideo();
    }

    /// <summary>Ends the run at once with a large score and 2000 coins and shows the results.</summary>
    public static void SkipToReward()
    {
        var gameplay = World.FindByTag(TorvanGameplay.GameplayManagersTag)?.GetComponent<TorvanGameplay>();
        if (gameplay == null) return;
        var root = UIRoot.Instance;
        root?.SetupBackground(TorvanEnvironment.Environments.Europe);
        UIRoot.Instance?.SharedData?.AddScore(SkipScore);
        gameplay.CoinsCollected = SkipCoins;
        TorvanFBFriendsSpawner.DestroyAll();
        gameplay.OnChangeCarEvent(Vec3.Zero);
        gameplay.ChangeState(TorvanGameplay.GameplayStates.Offgame);
        World.FindByTag(TorvanGameplay.MainCameraTag)?.Send(GameplayMessages.OnFinalCameraEvent, ReceiverRule.Optional);
        var ui = UIManager.Instance;
        if (ui == null) return;
        ui.RemovePopupFromStack(UIRoot.SaveMePopupName);
        ui.PopPopup();
        ui.GoToPage(TorvanGameplay.RewardPageName);
    }
}
