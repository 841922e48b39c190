/*
 * Checks popups in two ways: by the order of the UI camera's draw list, and by asking the UI
 * manager which button lies at a screen point. Faults does both for one popup and returns texts
 * instead of asserting, so a test can gather the faults of many popups and report them together.
 * OpenEachPopupAndCheck feeds it each menu popup in turn and returns to the same page between
 * them; the pause and the save-me offer are checked inside a run. Measurements are taken after the
 * motions have settled, since positions and the front popup change until then.
 */
using Ravix.UI;
using Torvan.Tests.Run;

namespace Torvan.Tests.Shell;

/// <summary>
/// Every popup, opened over the screens it shows on, is drawn in front of everything behind it and takes the presses
/// made on what it draws: checked in the headless draw list of the UI camera and through the pointer hit test.
/// </summary>
public sealed class PopupInFrontTests : IDisposable
{
    private readonly RunHost g = ShellFixture.OnClearStartPage();
    public void Dispose() => g.Dispose();

    private static UIManager Ui => UIManager.Instance!;
    private static TorvanUITransitionManager Transitions => TorvanUITransitionManager.Instance!;

    /// <summary>Popups that open only from inside a run or a screen's own state; they are checked where they live.</summary>
    private static readonly HashSet<string> NotOverMenus = new() { UIRoot.PausePopupName, UIRoot.SaveMePopupName };

    /// <summary>
    /// The three conditions cover different phases: a page or popup change under way, a popup being
    /// closed, and enter or exit motions still playing.
    /// </summary>
    private bool Settled() => !Transitions.isInTransition && !Transitions.IsClosingPopup
                              && UIEnterExitAnimations.activeAnimationsCounter <= 0;

    /// <summary>
    /// Builds the path upward and stops below the object named UI, so a content object in
    /// UI/OptionsPopup reads as "OptionsPopup/content".
    /// </summary>
    private static string PathOf(Transform t)
    {
        var s = t.SceneObject.Name;
        for (var p = t.Parent; p != null && p.SceneObject.Name != "UI"; p = p.Parent) s = p.SceneObject.Name + "/" + s;
        return s;
    }

    /// <summary>What of the screens behind <paramref name="popup"/> is drawn after its first draw (its dim), and which of its buttons a press at the drawn centre misses.</summary>
    private List<string> Faults(UIPopup popup)
    {
        var faults = new List<string>();
        var list = g.Host.Context.Render.BuildDrawList(Ui.UICamera!);
        // A popup without a sorting group counts as order 0.
        int popupOrder = popup.GetComponent<SortingGroup>()?.SortingOrder ?? 0;
        bool seenPopup = false;
        // The list is walked in draw order. Items before the popup's first draw lie behind it and
        // are skipped; from then on, an item from elsewhere is drawn over the popup and needs a
        // reason to be there.
        foreach (var item in list.Transparent)
        {
            var source = item.Source?.SortsWith ?? item.Source?.Transform;
            if (source is null) continue;
            if (source.IsChildOf(popup.Transform)) { seenPopup = true; continue; }
            if (!seenPopup) continue;
            // In front of the popup may only stand what the rule puts there: the top band, and the bars it keeps.
            var band = source.SceneObject.GetComponentInParent<UISortingBand>();
            // The last case admits another popup in the stack, provided its sorting group has a
            // strictly higher order: against a popup at 100, a group at 110 is allowed and one at
            // 100 is a fault.
            bool allowed = band is { band: UISortingBand.Band.Top }
                           || (band is { band: UISortingBand.Band.PageBars } && popup.barsInFront)
                           || (SortingGroup.Of(source) is { } group && group.SortingOrder > popupOrder
                               && source.SceneObject.GetComponentInParent<UIPopup>() is { } above && Ui.IsPopupInStack(above));
            if (!allowed) faults.Add("drawn over it: " + PathOf(source));
        }
        // Without this a popup that draws nothing would pass, because no item could come after its
        // first draw.
        if (!seenPopup) faults.Add("nothing of it is drawn");

        foreach (var b in popup.SceneObject.GetComponentsInChildren<UIButton>())
        {
            if (b.SceneObject.Name == "Blocker" || !b.SceneObject.ActiveInHierarchy || b.State == UIButton.StateType.Disabled) continue;
            if (b.Collider is not BoxCollider2D box || !box.IsActiveAndEnabled) continue;
            // The box may be offset from the button's origin, so its centre is taken through the
            // button's transform to the world and then to the screen. Centres outside the screen
            // are skipped, as no press can land there.
            var centre = b.Transform.TransformPoint(new Vec3(box.Offset.X, box.Offset.Y, 0f));
            var screen = Ui.UICamera!.WorldToScreenPoint(centre);
            if (screen.X < 0 || screen.Y < 0 || screen.X >= g.Host.ScreenWidth || screen.Y >= g.Host.ScreenHeight) continue;
            var hit = Ui.GetButton(new Vec2(screen.X, screen.Y));
            // A hit on another button of the same popup is accepted; the fault is a press that
            // finds nothing or falls through to something outside the popup.
            if (hit is null || !hit.Transform.IsChildOf(popup.Transform))
                faults.Add("a press on " + PathOf(b.Transform) + " reaches " + (hit is null ? "nothing" : PathOf(hit.Transform)));
        }
        return faults;
    }

    private List<string> OpenEachPopupAndCheck(string screen)
    {
        var faults = new List<string>();
        var names = new List<string>();
        // The names are collected before the first popup opens, so the walk along the linked list
        // is finished by then.
        for (var p = Ui.Popups.Head; p is not null; p = p.Next)
            if (!NotOverMenus.Contains(p.SceneObject.Name)) names.Add(p.SceneObject.Name);
        foreach (var name in names)
        {
            Transitions.OpenPopup(name);
            Assert.True(g.Host.RunUntil(Settled, 240), name + " opens and settles");
            g.Host.Step(30);
            var front = Ui.FrontPopup;
            if (front is null || front.SceneObject.Name != name) { faults.Add(name + ": did not stay in front (front " + front?.SceneObject.Name + ")"); }
            else foreach (var f in Faults(front)) faults.Add(name + " over " + screen + ": " + f);
            // More than one popup may be stacked by now, so up to four are closed. The wait's
            // result is ignored here because the assertion after the loop decides whether the page
            // is clear again.
            for (int i = 0; i < 4 && Ui.PopupsInStack > 0; i++)
            {
                Transitions.ClosePopup();
                g.Host.RunUntil(() => Settled() && !Transitions.IsClosingPopup, 240);
            }
            Assert.True(Ui.PopupsInStack == 0 && g.Host.RunUntil(Settled, 240), "back on " + screen + " after " + name);
            Assert.Equal(screen, Ui.ActivePageName);
            g.Host.Step(20);
        }
        return faults;
    }

    [Fact]
    public void EveryPopupOverTheStartPageAndTheGarageIsInFrontAndTakesItsPresses()
    {
        var faults = OpenEachPopupAndCheck(UIRoot.StartPageName);
        PlayerPersistentData.Instance.FirstTimePlaying = false;
        RunHost.StartPage.Play();
        // The faults found so far go into the message, since a failure here ends the test before
        // the final report.
        Assert.True(g.Host.RunUntil(() => Ui.ActivePageName == UIRoot.GaragePageName && Settled(), 600),
            "the garage shows; so far: " + string.Join("\n", faults));
        g.Host.Step(60);
        faults.AddRange(OpenEachPopupAndCheck(UIRoot.GaragePageName));
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void ThePauseAndTheSaveMeOfferAreInFrontOfTheRun()
    {
        g.StartRun();
        g.Host.Step(30);
        // A missing page button leads to no press and no exception; the wait for the pause popup
        // then fails with its message.
        Ui.GetPage(TorvanGameplay.IngamePageName)!.Transform.Find("ButtonsBar/PauseButton")?.SceneObject.GetComponent<UIButton>()?.Press();
        Assert.True(g.Host.RunUntil(() => Ui.FrontPopup?.SceneObject.Name == UIRoot.PausePopupName, 120), "the pause opens");
        g.Host.Step(30);
        var faults = Faults(Ui.FrontPopup!);
        Ui.FrontPopup!.Transform.Find("ResumeButton")?.SceneObject.GetComponent<UIButton>()?.Press();
        Assert.True(g.Host.RunUntil(() => Ui.PopupsInStack == 0, 240), "the run resumes");

        // The pause has to be closed first, so that the run can go on to the save-me offer and
        // that offer is the front popup being checked.
        g.RunToSaveMe();
        g.Host.Step(60);
        faults.AddRange(Faults(Ui.FrontPopup!));
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
