using System.Collections;
using Ravix.Core;
using Ravix.UI;

namespace Torvan;

/// <summary>
/// The preloader in its least form: keeps the time manager, loads the main scene and the Europe environment,
/// has the run controller find the environment, and shows the start page.
/// </summary>
public class UIPreloader : Behaviour
{
    public const string MainSceneName = "scene";
    public const string FirstEnvironmentScene = "scene_eu";

    [NotContent] public float progress;
    /// <summary>Raised when a hosting portal page has sent its embed variables.</summary>
    [NotContent] public bool canProcede;

    protected override void OnCreate()
    {
        var tm = TimeManager.Instance;
        if (tm != null) World.KeepAcrossLoads(tm.SceneObject);
        World.KeepAcrossLoads(SceneObject);
    }

    protected override void OnFirstFrame() => StartSequence(Loading(), nameof(Loading));

    private IEnumerator Loading()
    {
        var main = Scenes.Load(MainSceneName);
        while (!main.IsDone)
        {
            progress = main.Progress * 0.5f;
            yield return null;
        }
        var env = Scenes.LoadAsync(FirstEnvironmentScene, LoadMode.Additive);
        while (!env.IsDone)
        {
            progress = 0.5f + env.Progress * 0.5f;
            yield return null;
        }
        progress = 1f;
        World.FindByTag(TorvanGameplay.GameplayManagersTag)?.Send(GameplayMessages.LoadNewLevel, true);
        UIManager.Instance?.GoToPage(UIRoot.StartPageName);
        Time.Scale = 1f;
    }
}
