using System.Collections;
using Ravix.Core;
using Ravix.UI;

namespace Torvan;

/// <summary>
/// Starting a run from an off-game page: load the location, put the car at the start, then <see cref="OntoTheRoad"/>,
/// the one way every screen (the booster page, the garage's and the start page's first run) sends a run racing.
/// </summary>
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

    /// <summary>The start page's first run, after "LevelLoaded": the tier's first car, straight onto the road.</summary>
    public static IEnumerator StartPlayImmediatly(int tier)
    {
        yield return null;
        while (UIEnterExitAnimations.activeAnimationsCounter > 0) yield return null;
        var gameplay = TorvanGameplay.Instance;
        if (UIManager.Instance == null || gameplay == null) yield break;
        var cars = gameplay.GetCarsFromIndex(tier);
        var car = cars.Length > 0 ? cars[0] : null;
        PlaceCar(car, car);
        OntoTheRoad(UIRoot.GaragePageName);
    }

    /// <summary>
    /// The in-run page, then <paramref name="car"/> (one of the garage's row cars) copied onto the road as the
    /// player's car, with <paramref name="baseCar"/> its location's first car; the row car goes back to the showroom.
    /// The run waits at the start, ready to race.
    /// </summary>
    public static void PlaceCar(SceneObject? car, SceneObject? baseCar)
    {
        var gameplay = TorvanGameplay.Instance;
        UIManager.Instance?.GoToPage(TorvanGameplay.IngamePageName);
        if (gameplay == null) return;
        gameplay.ChangeState(TorvanGameplay.GameplayStates.Racing);
        gameplay.ChangeState(TorvanGameplay.GameplayStates.Start);
        if (car != null) UIGaragePage.ActivatePlayer(car, true);
        gameplay.CreatePlayerCarByRef(car, baseCar);
        if (car != null) UIGaragePage.ActivatePlayer(car, false);
        gameplay.ChangeState(TorvanGameplay.GameplayStates.ReadyToRace);
    }

    /// <summary>
    /// The only way onto the road, for a run that waits at the start: the screen's popups put away, the in-run page
    /// with the off-game bars, the upper band and the garage light gone, the run racing, its music, then ready and
    /// go. <paramref name="leftScreen"/> is the screen the run leaves, for its row of the navigation table.
    /// </summary>
    public static void OntoTheRoad(string leftScreen)
    {
        var ui = UIManager.Instance;
        var gameplay = TorvanGameplay.Instance;
        var root = UIRoot.Instance;
        if (root != null)
        {
            if (root.GameLight != null) root.GameLight.Enabled = true;
            if (root.GarageLight != null) root.GarageLight.Enabled = false;
            root.ShowUpperPageBorders(false);
            root.UpdateCurrenciesItem();
        }
        ui?.PopPopup();
        World.FindByTag(TorvanGameplay.SoundsTag)?.Send(GameplayMessages.PlayGeneralInterfaceSound, TorvanInterfaceSounds.InterfaceSoundsType.Click, ReceiverRule.Optional);
        ui?.GoToPage(TorvanGameplay.IngamePageName);
        root?.ShowCurrenciesItem(false);
        root?.ShowTopLeftObjects(false, false);
        TorvanBooster.SaveBoosters();
        gameplay?.ChangeState(TorvanGameplay.GameplayStates.Racing);
        TorvanUITransitionManager.Instance?.OnPageChanged(TorvanUITransitionManager.InGamePage, leftScreen);
        var sounds = TorvanSounds.Instance;
        if (sounds != null && !sounds.IsInGameMusicPlaying()) sounds.PlayInGameMusic();
        TorvanAchievements.Instance?.OnRunStarted();
        gameplay?.StartReadyGoSequence();
    }
}
