using Ravix.Core;
using Ravix.UI;

namespace Torvan;

/// <summary>
/// The pause popup ("PausePopup", pausing the game while it is in the stack): resume (also on Escape), restart,
/// quit to the garage and help. Showing it lays its buttons out and hides the help button.
/// </summary>
public class UIPausePopup : Behaviour
{
    public const float ButtonsY = -1.3f;

    public Transform? closeButton, replayButton, resumeButton, helpButton;
    public SceneObject? layout1, layout2;

    private UIRoot? uiRoot;
    private SceneObject? interfaceSounds;
    private SceneObject? missionPanel;
    private TorvanGameplay? gameplayManager;
    private UITextField[]? texts;
    private Transform?[]? buttons;

    protected override void OnCreate()
    {
        missionPanel = Transform.Find("Layout1/MissionPanelPopup")?.SceneObject;
        SceneObject.GetComponent<UIPopup>()?.onShow.AddTarget(SceneObject, nameof(OnShow));
    }

    /// <summary>The popup shows only during a run, so the shell and the run controller exist by then.</summary>
    protected override void OnActivated()
    {
        uiRoot = Collaborator.Expect(UIRoot.Instance, this);
        gameplayManager = Collaborator.Expect(TorvanGameplay.Instance, this);
        interfaceSounds = Collaborator.Expect(World.FindByTag(TorvanGameplay.SoundsTag), this, "sounds object");
    }

    private bool TutorialRuns => TorvanTutorialManager.Get() is { TutorialActive: true };

    public void OnShow(UIPopup popup)
    {
        texts ??= SceneObject.GetComponentsInChildren<UITextField>(true).ToArray();
        foreach (var text in texts) text.ApplyParameters();
        bool tutorial = TutorialRuns;
        layout1?.SetActive(!tutorial);
        layout2?.SetActive(tutorial);
        float y = tutorial ? 0f : ButtonsY;
        buttons ??= new[] { closeButton, replayButton, resumeButton, helpButton };
        foreach (var b in buttons)
            if (b != null) b.LocalPosition = new Vec3(b.LocalPosition.X, y, b.LocalPosition.Z);
        helpButton?.SceneObject.SetActive(false);
    }

    /// <summary>The back key resumes, as the resume button does.</summary>
    public void OnBackButtonAction()
    {
        var resume = Transform.Find("ResumeButton")?.SceneObject.GetComponent<UIButton>();
        if (resume != null) resume.onReleaseEvent.Invoke(resume);
    }

    public void Signal_OnResumeRelease(UIButton button)
    {
        UIManager.Instance?.ActivePage?.SceneObject.Send(nameof(UIIngamePage.ActivateResumeButton), false, ReceiverRule.Optional);
        UIManager.Instance?.PopPopup();
        gameplayManager?.ChangeState(TorvanGameplay.GameplayStates.Racing);
        if (TorvanTutorialManager.Get() is { TutorialActiveAndIngame: true }) TorvanSoundsManager.Instance?.ResumeForced();
    }

    public void Signal_OnRestartRelease(UIButton button)
    {
        EndSession();
        if (gameplayManager != null) gameplayManager.FirstTimeSaveMeShown = true;
        uiRoot?.RestartFromGame();
    }

    public void Signal_OnQuitRelease(UIButton button) => Quit();

    public void Signal_OnHelpRelease(UIButton button)
    {
        interfaceSounds?.Send(GameplayMessages.PlayGeneralInterfaceSound, TorvanInterfaceSounds.InterfaceSoundsType.Click, ReceiverRule.Optional);
        uiRoot?.OpenHelpPopup();
    }

    /// <summary>Leaves the run for the garage.</summary>
    public void Quit()
    {
        EndSession();
        if (TorvanFBLoginPopupManager.Instance is { } social) social.justEnteredInGarage = true;
        TorvanSoundsManager.Instance?.ResumeForced();
        // Leaving the run pops this popup first.
        uiRoot?.QuitFromGame();
    }

    private static void EndSession()
    {
        World.FindFirst<TorvanSingleRunMissions>()?.SceneObject.Send(GameplayMessages.OnEndSession, ReceiverRule.Optional);
        TorvanTutorialManager.Get()?.StopRallenty();
    }
}
