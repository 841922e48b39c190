using System.Collections;
using Ravix.Core;
using Ravix.UI;

namespace Torvan;

/// <summary>
/// The preloader on the time manager's object of the scene "preloader": loads the main scene in its place and
/// the Europe environment beside it while its bar fills in two halves, hands the environment to the run
/// controller, waits for the player's session to begin, raises the session-begin signal once more for the
/// main scene's listeners and opens the start page.
/// </summary>
public class UIPreloader : Behaviour
{
    public const string MainSceneName = "scene";
    public const string FirstEnvironmentScene = "scene_eu";
    public const string LoaderObjectName = "Loader";
    /// <summary>Real seconds after the loads without a session before the wait is reported (it goes on).</summary>
    public const float SessionWaitReport = 10f;

    public string sceneToLoad = MainSceneName;
    public string pageToLoad = UIRoot.StartPageName;
    /// <summary>The loading animation; its default clip is positioned as a progress bar.</summary>
    public ClipPlayer? loader;

    [NotContent] public string loaderClip = "";
    [NotContent] public bool firstFrame = true;
    [NotContent] public LoadOperation? asyncLoad;
    [NotContent] public bool sessionHasBegun;
    /// <summary>The bar's position, 0 to 1.</summary>
    [NotContent] public float progress;
    /// <summary>Raised when a hosting portal page has sent its embed variables.</summary>
    [NotContent] public bool canProcede;

    private ClipState? loaderState;
    private int startFrame;
    private double startRealTime;

    protected override void OnCreate()
    {
        loaderClip = loader?.DefaultClip?.Name ?? "";
        var tm = TimeManager.Instance;
        if (tm != null) World.KeepAcrossLoads(tm.SceneObject);
        World.KeepAcrossLoads(SceneObject);
    }

    protected override void OnActivated() => firstFrame = true;

    protected override void OnFrame()
    {
        if (!firstFrame) return;
        firstFrame = false;
        startFrame = (int)Time.FrameCount;
        startRealTime = Time.RealTime;
        StartSequence(LoadLevel(), nameof(LoadLevel));
    }

    /// <summary>Target of the sessions manager's session-begin signal.</summary>
    public void PreloaderSessionBegin() => sessionHasBegun = true;

    private IEnumerator LoadLevel()
    {
        if (loader != null && loaderClip.Length > 0 && loader.Play(loaderClip))
        {
            loaderState = loader[loaderClip];
            if (loaderState != null) loaderState.Speed = 0f;
        }
        SetProgress(0f);

        asyncLoad = Scenes.LoadAsync(sceneToLoad);
        // Joined before the main scene's first frame, so a session that begins there is not missed.
        asyncLoad.Completed += _ => ListenForSession();
        while (!asyncLoad.IsDone)
        {
            SetProgress(asyncLoad.Progress * 0.5f);
            yield return Wait.EndOfFrame;
        }
        asyncLoad = Scenes.LoadAsync(FirstEnvironmentScene, LoadMode.Additive);
        while (!asyncLoad.IsDone)
        {
            SetProgress(0.5f + asyncLoad.Progress * 0.5f);
            yield return Wait.EndOfFrame;
        }
        asyncLoad = null;
        Log.Info("Preloader: " + sceneToLoad + " and " + FirstEnvironmentScene + " loaded");
        // The run's actors, pools and pages now exist: their code compiles in the background while the menus show,
        // instead of in the frame of the run's first coin or crash.
        CodeWarmUp.Start();

        var managers = World.FindByTag(TorvanGameplay.GameplayManagersTag);
        if (managers != null) managers.Send(GameplayMessages.LoadNewLevel, true);
        else Log.Error("Preloader: no object tagged " + TorvanGameplay.GameplayManagersTag + " in " + sceneToLoad);
        SetProgress(1f);

        double waitStart = Time.RealTime;
        bool reported = false;
        while (!sessionHasBegun)
        {
            if (!reported && Time.RealTime - waitStart >= SessionWaitReport)
            {
                reported = true;
                Log.Warn("Preloader: the session has not begun " + SessionWaitReport + " s after the loads; still waiting");
            }
            yield return Wait.EndOfFrame;
        }

        TorvanSessionsManager.Instance?.onSessionBegin.Invoke();
        UIManager.Instance?.GoToPage(pageToLoad);
        var time = TimeManager.Instance;
        if (time != null) time.MasterSource.TimeMultiplier = 1f;
        Log.Info("Preloader: " + pageToLoad + " open after " + ((int)Time.FrameCount - startFrame) + " frames ("
                 + ((Time.RealTime - startRealTime) * 1000.0).ToString("F0", System.Globalization.CultureInfo.InvariantCulture) + " ms)");
        World.FindByName(LoaderObjectName)?.SetActive(false);
    }

    private void ListenForSession()
    {
        var sessions = TorvanSessionsManager.Instance;
        if (sessions == null) return;
        sessions.onSessionBegin.AddTarget(SceneObject, nameof(PreloaderSessionBegin));
        if (sessions.sessionHasBegun) sessionHasBegun = true;
    }

    private void SetProgress(float value)
    {
        progress = value;
        if (loaderState == null || loader == null) return;
        loaderState.NormalizedTime = value;
        loader.Sample();
    }
}
