/*
 * Loads the scene of the current location and adds its items to the object pools. LoadNewLevel
 * compares the wanted postfix with the recorded one, clears the old environment and starts
 * LoadEnvironment as a sequence; when nothing changes it reports at once. LoadEnvironment ends in
 * InitializeGameplay for a preload, otherwise in a LevelLoaded message to the active page.
 * envPostfixLoaded is set before loading begins, so it names the requested location.
 */
using System.Collections;
using EngineLog = Engine.Log;

namespace Torvan;

public partial class TorvanGameplay
{
    /// <summary>The scene postfix of each location; scene names are made from this table only.</summary>
    public static string? EnvironmentPostfix(TorvanEnvironment.Environments env) => env switch
    {
        TorvanEnvironment.Environments.Europe => "eu",
        TorvanEnvironment.Environments.NY => "ny",
        TorvanEnvironment.Environments.USA => "us",
        TorvanEnvironment.Environments.Asia => "as",
        _ => null,
    };

    /// <summary>
    /// Prefix and postfix must match the content's names: Asia needs the scene "scene_as" with the
    /// root "Root_as".
    /// </summary>
    public const string EnvironmentScenePrefix = "scene_";
    public const string EnvironmentRootPrefix = "Root_";
    public const string AdditionalItemsName = "AdditionalItems";

    [NotContent] public bool environmentLoading;

    public void LoadNewLevel(bool preload)
    {
        environmentManager ??= SceneObject.GetComponent<TorvanEnvironment>();
        string previous = envPostfixLoaded;
        // A location without a postfix, such as None, keeps the recorded one and so counts as
        // unchanged.
        string? wanted = environmentManager != null ? EnvironmentPostfix(environmentManager.currentEnvironment) : null;
        if (wanted != null) envPostfixLoaded = wanted;
        bool changed = previous != envPostfixLoaded;
        if (!changed && !preload)
        {
            SendLevelLoaded();
            return;
        }
        // A preload finds the environment the preloader already loaded: nothing is removed first.
        if (!preload && EnvironmentSceneGo != null)
        {
            TorvanObjectsPool.Instance?.DestroyPoolElements();
            World.FindByName("Track")?.GetComponent<NeverendingTrackModified>()?.DestroyAllFromScene();
            // The root is destroyed directly when "none" was recorded, since there is then no
            // scene name to unload.
            if (changed && previous != "none") Scenes.Unload(EnvironmentScenePrefix + previous);
            else World.Destroy(EnvironmentSceneGo);
            EnvironmentSceneGo = null;
        }
        // A load still under way is stopped first, so two sequences cannot both fill the pools and
        // report.
        StopSequence(nameof(LoadEnvironment));
        StartSequence(LoadEnvironment(preload), nameof(LoadEnvironment));
    }

    public IEnumerator LoadEnvironment(bool preload)
    {
        environmentLoading = true;
        string scene = EnvironmentScenePrefix + envPostfixLoaded;
        if (!preload)
        {
            yield return Scenes.UnloadUnusedAssets();
            // An unregistered scene only logs a warning; the sequence goes on and still reports,
            // so the caller is not left waiting.
            if (Scenes.IsRegistered(scene)) yield return Scenes.LoadAsync(scene, LoadMode.Additive);
            else EngineLog.Warn("TorvanGameplay: the environment scene " + scene + " is not registered");
        }
        yield return Wait.EndOfFrame;

        EnvironmentSceneGo = World.FindByName(EnvironmentRootPrefix + envPostfixLoaded);
        var extra = EnvironmentSceneGo != null ? EnvironmentSceneGo.Transform.Find(AdditionalItemsName)?.SceneObject.GetComponent<AdditionalPoolElements>() : null;
        if (EnvironmentSceneGo == null || extra == null)
            EngineLog.Warn("TorvanGameplay: " + scene + " has no " + EnvironmentRootPrefix + envPostfixLoaded + " with " + AdditionalItemsName + "; only the base pools are filled");
        TorvanObjectsPool.Instance?.AddNewItems(extra != null ? extra.additionalPoolList : new List<TorvanObjectsPool.PoolData>());
        EngineLog.Info("Environment loaded: " + scene);
        environmentLoading = false;

        if (preload) InitializeGameplay();
        else SendLevelLoaded();
    }

    private void SendLevelLoaded()
    {
        var page = (uiManager ??= Ravix.UI.UIManager.Instance)?.ActivePage;
        if (page != null) page.SceneObject.Send(GameplayMessages.LevelLoaded);
        else EngineLog.Warn("TorvanGameplay: no active page to tell that the level is loaded");
    }
}
