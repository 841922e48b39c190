using Ravix.Core;
using Ravix.UI;

namespace Torvan;

/// <summary>The pause popup ("PausePopup") in its least form: resume (also on Escape) and quit to the start page.</summary>
public class UIPausePopup : Behaviour
{
    /// <summary>The back key resumes.</summary>
    public void OnBackButtonAction() => Resume();

    public void OnResumeReleased(UIButton b) => Resume();
    public void OnQuitReleased(UIButton b) => Quit();

    public void Resume()
    {
        var ui = UIManager.Instance;
        if (ui == null || !ReferenceEquals(ui.FrontPopup?.SceneObject, SceneObject)) return;
        ui.PopPopup();
        TorvanSoundsManager.Instance?.ResumeForced();
        TorvanGameplay.Instance?.ChangeState(TorvanGameplay.GameplayStates.Racing);
    }

    public void Quit()
    {
        var ui = UIManager.Instance;
        if (ui == null) return;
        TorvanTutorialManager.Get()?.StopRallenty();
        ui.PopPopup();
        TorvanSoundsManager.Instance?.ResumeForced();
        UIRoot.Instance?.QuitFromGame();
    }
}
