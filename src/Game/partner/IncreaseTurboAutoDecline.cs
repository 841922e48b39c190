using Ravix.UI;

namespace Torvan;

/// <summary>
/// With the setting "AutoPlay" (demonstrations and checks, where nobody answers) the more-vehicle-time offer declines
/// itself after 3 s, as the results page goes on by itself; otherwise it waits for the player.
/// </summary>
public class IncreaseTurboAutoDecline : Behaviour
{
    public const float DeclineAfter = 3f;

    public UIButtonsColorModified? closeButton;

    private bool autoPlay;
    private double shownAt;

    protected override void OnCreate() =>
        autoPlay = (EngineContext.Current.Settings.Get(UIStartPage.AutoPlaySetting, "") ?? "").Length > 0;

    protected override void OnActivated() => shownAt = Time.RealTime;

    protected override void OnFrame()
    {
        if (!autoPlay || closeButton is null || Time.RealTime < shownAt + DeclineAfter) return;
        closeButton.OnClosePopUP(closeButton.SceneObject.GetComponent<UIButton>()!);
    }
}
