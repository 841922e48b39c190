using System.Collections;
using Ravix.Core;
using Ravix.UI;
using Torvan.Tests.Run;

namespace Torvan.Tests.Shell;

/// <summary>
/// A change of screen whose sequence ends before its second half (its host hidden, a step broken, stopped by name)
/// leaves no lock behind: the buttons and the back key work again, with one line saying so. A change that comes in
/// says nothing.
/// </summary>
public sealed class HalfWayChangeTests
{
    private sealed class ChangeHost : Behaviour { }

    private static TorvanUITransitionManager Transitions => TorvanUITransitionManager.Instance!;

    private static IEnumerator Change(bool breaks, bool finishes)
    {
        Transitions.OnPageExiting(UIRoot.StartPageName, UIRoot.GaragePageName);
        yield return null;
        if (breaks) throw new InvalidOperationException("a broken step");
        if (finishes)
        {
            Transitions.OnPageChanged(UIRoot.StartPageName, UIRoot.StartPageName);
            yield break;
        }
        yield return Wait.Seconds(100f);
    }

    [Theory]
    [InlineData("host hidden")]
    [InlineData("host destroyed")]
    [InlineData("stopped by name")]
    [InlineData("step broken")]
    [InlineData("comes in")]
    public void AChangeStoppedHalfWayFreesTheButtons(string how)
    {
        using var g = ShellFixture.OnClearStartPage();
        g.Host.FailOnCallbackException = how != "step broken";
        var host = World.CreateObject("ChangeHost").AddComponent<ChangeHost>();
        int linesBefore = Log.Lines.Count;
        host.StartSequence(Change(breaks: how == "step broken", finishes: how == "comes in"), "Change");
        Assert.True(Transitions.ButtonsCantWork, "the change holds the buttons");
        switch (how)
        {
            case "host hidden": host.SceneObject.SetActive(false); break;
            case "host destroyed": World.Destroy(host.SceneObject); break;
            case "stopped by name": host.StopSequence("Change"); break;
        }
        g.Host.Step(5);

        Assert.False(Transitions.ButtonsCantWork, "the buttons work again");
        Assert.False(UIManager.Instance!.disableInputs, "presses are taken again");
        var released = Log.Lines.Skip(linesBefore).Where(l => l.Contains("stopped half way", StringComparison.Ordinal)).ToList();
        Assert.Equal(how == "comes in" ? 0 : 1, released.Count);
        g.Host.Step(60);
        Assert.Equal(released.Count, Log.Lines.Skip(linesBefore).Count(l => l.Contains("stopped half way", StringComparison.Ordinal)));
    }
}
