using Ravix.UI;

namespace Torvan;

/// <summary>
/// The more-vehicle-time offer declines itself when nobody answers it: after <see cref="DeclineAfter"/> seconds
/// (3 s with the setting "AutoPlay", for demonstrations and checks), counted down on the offer, as the NO, THANKS
/// button would. The count stands still while the offer's video plays, while a popup (the pause) is over the run and
/// while an advert covers the window.
/// </summary>
public class IncreaseTurboAutoDecline : Behaviour
{
    public const float DeclineAfter = 10f, AutoPlayDeclineAfter = 3f;

    public UIButtonsColorModified? closeButton;
    /// <summary>Shows the whole seconds left before the offer declines itself.</summary>
    public UITextField? countdownText;

    private float wait = DeclineAfter;
    private float waited;
    private int shownSeconds = -1;

    protected override void OnCreate()
    {
        bool autoPlay = (EngineContext.Current.Settings.Get(UIStartPage.AutoPlaySetting, "") ?? "").Length > 0;
        wait = autoPlay ? AutoPlayDeclineAfter : DeclineAfter;
    }

    protected override void OnActivated()
    {
        waited = 0f;
        ShowSecondsLeft();
    }

    protected override void OnFrame()
    {
        if (closeButton is null) return;
        // Unscaled: the offer holds the run with the time scale at 0. A popup over the run (its pause) or an advert
        // over the whole window (the one at the ride's end) puts the offer aside: it waits there, unanswered, until
        // the player can see it again.
        bool putAside = UIManager.Instance is { PopupsInStack: > 0 } || Platform.Overlays.AnyFullWindow;
        if (JAllCalls.instance is not { VideoInFlight: true } && !putAside) waited += Time.UnscaledDelta;
        ShowSecondsLeft();
        if (waited < wait) return;
        closeButton.OnClosePopUP(closeButton.SceneObject.GetComponent<UIButton>()!);
    }

    private void ShowSecondsLeft()
    {
        int seconds = (int)MathF.Ceiling(MathF.Max(0f, wait - waited));
        if (seconds == shownSeconds || countdownText is null) return;
        shownSeconds = seconds;
        countdownText.text = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
