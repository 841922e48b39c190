using System.Collections;
using Ravix.UI;

namespace Torvan;

/// <summary>
/// The bottom navigation bar of the garage and the pages around it: each button leads to a page or popup by its
/// object name. An active button is raised a little; a reset puts every button back at its recorded height.
/// </summary>
public class UIButtonsBar : Behaviour
{
    public const int MaxButtons = 8;
    public const float selectedDeltaPos = 0.15f;

    /// <summary>The layers the garage UI camera draws (the off-game backdrop).</summary>
    public int uiLayersGarage;

    [NotContent] public readonly List<UIButton> buttons = new();
    [NotContent] public readonly float[] buttonsStartYPosition = new float[MaxButtons];

    protected override void OnCreate()
    {
        SceneObject.GetComponentsInChildren(buttons);
        for (int i = 0; i < buttons.Count && i < MaxButtons; i++) buttonsStartYPosition[i] = buttons[i].Transform.LocalPosition.Y;
    }

    private static TorvanUITransitionManager? Transitions => TorvanUITransitionManager.Instance;
    private static bool CantWork => Transitions?.ButtonsCantWork == true;

    private static void ClickSound() =>
        World.FindByTag(TorvanGameplay.SoundsTag)?.Send(GameplayMessages.PlayGeneralInterfaceSound, TorvanInterfaceSounds.InterfaceSoundsType.Click);

    /// <summary>A page button: where it leads is its object name.</summary>
    public void Signal_OnChangePage(UIButton button)
    {
        if (CantWork) return;
        var ui = UIManager.Instance;
        var root = UIRoot.Instance;
        string active = ui?.ActivePageName ?? "";
        if (root != null)
        {
            root.lastPageShown = UIRoot.GaragePageName;
            root.lastPageVisited = active;
        }
        switch (button.SceneObject.Name)
        {
            case "btTiers": GoToNextPage(UIRoot.StartPageName); break;
            case "btGarage": if (active != UIRoot.GaragePageName) GoToNextPage(UIRoot.GaragePageName); break;
            case "btTrucks": GoToNextPage("TrucksPage"); break;
            case "SpinWheelButton": GoToNextPage(UIWheelPopup.PopupName); break;
            case "btRankings":
                if (root != null) root.lastPageShown = active;
                if (active == UIRoot.GaragePageName && ui?.GetPage(UIRoot.GaragePageName)?.GetComponent<UIGaragePage>() is { } garage)
                    UIRankingsPage.RankingsPageWorldId = garage.CurrentSetIndex;
                else if (active == TorvanGameplay.RewardPageName && UIRoot.Instance?.SharedData is { } shared)
                    UIRankingsPage.RankingsPageWorldId = shared.LastGarageLocationIndex;
                GoToNextPage("RankingsPage");
                break;
            case "btFBFriends":
                // The friends popup opens only once the social log-in has answered yes.
                root?.ShowFBLoginSequence(SuccessCallback);
                break;
            case "btConsumables": ClickSound(); break;
        }
        OnReset();
    }

    public void Signal_OnOptionsPage(UIButton b)
    {
        if (CantWork) return;
        ClickSound();
        GoToNextPage(TorvanUITransitionManager.OptionsPopup);
    }

    public void Signal_OnHelpPage(UIButton b)
    {
        if (CantWork) return;
        ClickSound();
        UIRoot.Instance?.OpenHelpPopup();
    }

    public void Signal_OnOver(UIButton b)
    {
        if (!CantWork) b.Transform.LocalScale = new Vec3(1.1f, 1.1f, 1f);
    }

    public void Signal_OnOut(UIButton b)
    {
        if (!CantWork) b.Transform.LocalScale = Vec3.One;
    }

    public void OnButtonActive(UIButton b)
    {
        b.Transform.LocalScale = Vec3.One;
        var p = b.Transform.LocalPosition;
        b.Transform.LocalPosition = new Vec3(p.X, p.Y + selectedDeltaPos, p.Z);
    }

    /// <summary>Every button back to its size and recorded height.</summary>
    public void OnReset()
    {
        for (int i = 0; i < buttons.Count && i < MaxButtons; i++)
        {
            var t = buttons[i].Transform;
            t.LocalScale = Vec3.One;
            var p = t.LocalPosition;
            t.LocalPosition = new Vec3(p.X, buttonsStartYPosition[i], p.Z);
        }
    }

    public void UpdateBarStatus() => OnReset();

    public void OnShowButtonsBar()
    {
        foreach (var b in buttons) b.SceneObject.SetActive(true);
        RefreshSpinWheelButton();
    }

    public void RefreshSpinWheelButton()
    {
        var wheel = Transform.Find("SpinWheelButton")?.SceneObject;
        if (wheel != null) UIRoot.Instance?.SetupWheelButtonBounce(wheel);
    }

    public void UpdateFacebookButtonText() { }

    /// <summary>The social log-in's answer: the friends popup over the page on success.</summary>
    public void SuccessCallback(bool success)
    {
        UIRoot.Instance?.HideLoadingPopup();
        if (!success) return;
        if (UIRoot.Instance is { } root) root.lastPageShown = UIRoot.StartPageName;
        GoToNextPage(UIHomeButton.FriendsPopup);
    }

    public void ShowLoadingPopup() => UIRoot.Instance?.ShowLoadingPopup();
    public void HideLoadingPopup() => UIRoot.Instance?.HideLoadingPopup();

    /// <summary>The page change: exit motions, the switch (popup-pages pushed over the page), the entry.</summary>
    public void GoToNextPage(string nextPage)
    {
        var ui = UIManager.Instance;
        if (ui == null || (ui.GetPage(nextPage) == null && ui.GetPopup(nextPage) == null)) return;
        StartSequence(PageChange(nextPage), nameof(PageChange));
    }

    private IEnumerator PageChange(string nextPage)
    {
        ClickSound();
        var ui = UIManager.Instance!;
        string current = ui.ActivePageName ?? "";
        Transitions?.OnPageExiting(current, nextPage);
        while (UIEnterExitAnimations.activeAnimationsCounter > 0) yield return null;
        if (nextPage is TorvanUITransitionManager.OptionsPopup or "WheelPopup" or "FBFriendsPopup") ui.PushPopup(nextPage, true);
        else ui.GoToPage(nextPage);
        Transitions?.OnPageChanged(nextPage, current);
    }
}
