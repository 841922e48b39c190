using System.Collections;
using Ravix.Core;
using Ravix.UI;

namespace Torvan;

/// <summary>The two halves of starting a run from an off-game page: load the location, then put the car on the road.</summary>
public static class RunStart
{
    /// <summary>Waits for the exit motions and the page-change delay, then has the run controller load the tier's location.</summary>
    public static IEnumerator LoadLevel(int tier)
    {
        while (UIEnterExitAnimations.activeAnimationsCounter > 0) yield return null;
        yield return Wait.Seconds(TorvanUITransitionManager.changePageDelay);
        var managers = World.FindByTag(TorvanGameplay.GameplayManagersTag);
        if (managers == null) yield break;
        managers.Send(GameplayMessages.ReactivatePlayer);
        var env = managers.GetComponent<TorvanEnvironment>();
        if (env != null)
        {
            env.currentEnvironment = TorvanGameplay.EnvironmentFromIdx(tier);
            env.currentTrafficDirection = TorvanEnvironment.TrafficDirectionOf(env.currentEnvironment);
        }
        managers.Send(GameplayMessages.LoadNewLevel, false);
    }

    /// <summary>After "LevelLoaded": the in-run page, the tier's first car at the start, music, then ready and go.</summary>
    public static IEnumerator StartPlayImmediatly(int tier)
    {
        yield return null;
        while (UIEnterExitAnimations.activeAnimationsCounter > 0) yield return null;
        var ui = UIManager.Instance;
        var gameplay = TorvanGameplay.Instance;
        if (ui == null || gameplay == null) yield break;
        PlaceCar(ui, gameplay, tier);
        // Entered again now that the new car stands at the start: the run's time and counters begin afresh.
        ui.GoToPage(TorvanGameplay.IngamePageName);
        UIRoot.Instance?.ShowCurrenciesItem(false);
        UIRoot.Instance?.ShowTopLeftObjects(false, false);
        TorvanBooster.SaveBoosters();
        gameplay.ChangeState(TorvanGameplay.GameplayStates.Racing);
        TorvanUITransitionManager.Instance?.OnPageChanged(TorvanUITransitionManager.InGamePage, UIRoot.GaragePageName);
        var sounds = TorvanSounds.Instance;
        if (sounds != null && !sounds.IsInGameMusicPlaying()) sounds.PlayInGameMusic();
        gameplay.StartReadyGoSequence();
    }

    /// <summary>The in-run page, then the tier's first car at the start, ready to race.</summary>
    private static void PlaceCar(UIManager ui, TorvanGameplay gameplay, int tier)
    {
        var cars = gameplay.GetCarsFromIndex(tier);
        var car = cars.Length > 0 ? cars[0] : null;
        ui.GoToPage(TorvanGameplay.IngamePageName);
        gameplay.ChangeState(TorvanGameplay.GameplayStates.Racing);
        gameplay.ChangeState(TorvanGameplay.GameplayStates.Start);
        gameplay.CreatePlayerCarByRef(car, car);
        gameplay.ChangeState(TorvanGameplay.GameplayStates.ReadyToRace);
    }
}
