using System.Collections;
using Ravix.UI;

namespace Torvan;

/// <summary>
/// The core's start-up and run steps: 60 frames per second, the screen kept awake, the level root initialised,
/// the optional frame counter, and the pause of a run when the game is sent to the background.
/// </summary>
public partial class TorvanCore
{
    /// <summary>The sleep timeout that keeps the screen on.</summary>
    public const float NeverSleep = -1f;
    /// <summary>The sleep timeout that leaves it to the system.</summary>
    public const float SystemSetting = -2f;

    public UITextField? fpsText;
    public SceneObject? scroller;
    private int frameCount;
    private float totalTime;
    private float fps;
    private bool fpsIsEnabled;
    private int shownFps = -1;

    public float Fps => fps;

    protected override void OnFirstFrame()
    {
        Time.TargetFrameRate = 60;
        App.SleepTimeout = NeverSleep;
        LevelRoot.Instance?.Initialize();
        fpsIsEnabled = TorvanDataLoader.Instance?.GetFpsIsEnabled() ?? false;
        if (!fpsIsEnabled && fpsText != null) fpsText.SceneObject.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (!fpsIsEnabled) return;
        frameCount++;
        totalTime += Time.UnscaledDelta;
        if (totalTime <= 1f) return;
        fps = MathF.Round(frameCount / totalTime, MidpointRounding.ToEven);
        frameCount = 0;
        totalTime = 0f;
        int whole = (int)fps;
        if (fpsText != null && whole != shownFps)
        {
            shownFps = whole;
            fpsText.text = "FPS: " + whole.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    private void AfterProfileOnAppPause(bool paused)
    {
        if (!paused)
        {
            App.SleepTimeout = NeverSleep;
            StartSequence(ReapplyMusicAfterResume(), nameof(ReapplyMusicAfterResume));
            return;
        }
        App.SleepTimeout = SystemSetting;
        var ui = UIManager.Instance;
        if (ui == null || ui.ActivePageName != TorvanGameplay.IngamePageName || ui.PopupsInStack > 0) return;
        if (ui.BringPopupToFront(UIRoot.PausePopupName)) return;
        var gameplay = World.FindByTag(TorvanGameplay.GameplayManagersTag)?.GetComponent<TorvanGameplay>();
        if (gameplay == null) return;
        gameplay.ChangeState(TorvanGameplay.GameplayStates.Paused);
        ui.PushPopup(UIRoot.PausePopupName, false);
    }

    private IEnumerator ReapplyMusicAfterResume()
    {
        yield return Wait.EndOfFrame;
        TorvanSoundsManager.Instance?.UpdateDeviceMusicPlaying();
    }
}
