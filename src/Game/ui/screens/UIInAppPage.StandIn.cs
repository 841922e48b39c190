/*
 * Turns a press of Play, or the space key, into a running race. Both inputs meet in
 * Signal_OnPlayPressed, where the playing flag admits one start until the page is entered again.
 * The Play sequence then pays the fuel, waits for the interface motions, switches pages and starts
 * the gameplay, in that order.
 */
using System.Collections;
using Ravix.UI;

namespace Torvan;

/// <summary>
/// Least form of the booster page ("InAppPage") before a run: its Play spends one fuel (unless frozen), saves, and
/// sends the waiting car off with the ready-go sequence. Space does the same.
/// </summary>
public partial class UIInAppPage : Behaviour
{
    private bool playing;

    protected override void OnCreate() => SceneObject.GetComponent<UIPage>()?.onEnter.AddTarget(SceneObject, nameof(OnPageEnter));

    public void OnPageEnter(UIPage page) => playing = false;

    protected override void OnFrame()
    {
        var ui = UIManager.Instance;
        // Space counts only when this page is active, no popup is stacked and input is enabled;
        // otherwise a key press could start the run from behind a popup.
        if (ui == null || ui.ActivePage?.SceneObject != SceneObject || ui.PopupsInStack > 0 || ui.disableInputs) return;
        if (Input.KeyDown(Key.Space)) OnSpacePressed();
    }

    public void OnSpacePressed() => Signal_OnPlayPressed(null);

    public void Signal_OnPlayPressed(UIButton? button)
    {
        if (playing) return;
        playing = true;
        StartSequence(Play(), nameof(Play));
    }

    private IEnumerator Play()
    {
        var transitions = TorvanUITransitionManager.Instance;
        transitions?.OnPageExiting(SceneObject.Name, TorvanUITransitionManager.InGamePage);
        var fuel = TorvanFuelManager.Instance;
        if (fuel != null && !fuel.IsFuelFreezeActive()) fuel.Fuel = fuel.Fuel - 1;
        // Saved before the wait, so the spent fuel is already stored if the game is closed during
        // the motions. It also runs during a freeze, when the fuel is unchanged.
        PlayerPersistentData.Instance.Save(false);
        while (UIEnterExitAnimations.activeAnimationsCounter > 0) yield return null;
        var root = UIRoot.Instance;
        root?.UpdateCurrenciesItem();
        var ui = UIManager.Instance;
        if (ui != null && ui.PopupsInStack > 0) ui.PopPopup();
        World.FindByTag(TorvanGameplay.SoundsTag)?.Send(GameplayMessages.PlayGeneralInterfaceSound, TorvanInterfaceSounds.InterfaceSoundsType.Click, ReceiverRule.Optional);
        ui?.GoToPage(TorvanGameplay.IngamePageName);
        root?.ShowCurrenciesItem(false);
        TorvanBooster.SaveBoosters();
        var gameplay = TorvanGameplay.Instance;
        // Without a gameplay object the sequence ends here, after the page change but before any
        // racing state, music or ready-go.
        if (gameplay == null) yield break;
        gameplay.ChangeState(TorvanGameplay.GameplayStates.Racing);
        transitions?.OnPageChanged(TorvanUITransitionManager.InGamePage, SceneObject.Name);
        var sounds = TorvanSounds.Instance;
        // Music that is already playing is left to run on instead of being started again.
        if (sounds != null && !sounds.IsInGameMusicPlaying()) sounds.PlayInGameMusic();
        TorvanAchievements.Instance?.OnRunStarted();
        gameplay.StartReadyGoSequence();
    }
}
