using Ravix.UI;

namespace Torvan;

/// <summary>One continuation of the save-me offer; free in this build.</summary>
public class UISaveMeItem : Behaviour
{
    public UISaveMePopup.SaveMeButtonType type = UISaveMePopup.SaveMeButtonType.Time;

    protected override void OnCreate() => SceneObject.GetComponent<UIButton>()?.onReleaseEvent.AddTarget(SceneObject, nameof(OnReleased));

    public void OnReleased(UIButton b) => DoSaveMe(true);

    /// <summary>The seconds a continuation of that kind gives (negative configured values count as 0).</summary>
    public static int Seconds(UISaveMePopup.SaveMeButtonType type)
    {
        var data = TorvanDataLoader.Instance?.GetSaveMeData(type);
        float s = data is { Length: > 2 } ? data[2] : 0f;
        return float.IsFinite(s) && s > 0f ? (int)s : 0;
    }

    public void DoSaveMe(bool avoidPaying) => DoSaveMe(type);

    public static void DoSaveMe(UISaveMePopup.SaveMeButtonType type)
    {
        var gameplay = TorvanGameplay.Instance;
        var managers = World.FindByTag(TorvanGameplay.GameplayManagersTag);
        if (gameplay == null || managers == null) return;
        World.FindByTag(TorvanGameplay.MainCameraTag)?.Send(GameplayMessages.OnFinalCameraEvent, ReceiverRule.Optional);
        gameplay.restartFromSaveMe = true;
        UIRoot.Instance?.ShowHudPage(true);
        string message = type switch
        {
            UISaveMePopup.SaveMeButtonType.ThirdBolt => GameplayMessages.OnSaveMeBoltPressed,
            UISaveMePopup.SaveMeButtonType.HelpingHand => GameplayMessages.OnSaveMeHelpingHandPressed,
            _ => GameplayMessages.OnSaveMeTimePressed,
        };
        managers.Send(message, Seconds(type));
        gameplay.FirstTimeSaveMeShown = false;
        World.FindFirst<UISaveMePopup>()?.Close();
    }
}
