using Ravix.UI;
using Torvan.Tests.Run;

namespace Torvan.Tests.Shell;

/// <summary>The results' Play towards the garage: at once, or held by a popup in front until its closing advances once.</summary>
public sealed class PostRunAdvanceTests : IDisposable
{
    private readonly RunHost g = new();

    public PostRunAdvanceTests() => ShellFixture.ClearStartPage(g);
    public void Dispose() => g.Dispose();

    private static UIManager Ui => UIManager.Instance!;

    [Fact]
    public void APlayHeldByAPopupAdvancesOnceAndLeavesNoAdvanceForLaterPopups()
    {
        var root = UIRoot.Instance!;
        Ui.PushPopup("SinglePopup", false);
        root.OnMissionPageAdvance();
        g.Host.Step(60);
        Assert.True(root.advanceToNextPage, "the advance waits for the popup");
        Assert.Equal(UIRoot.StartPageName, Ui.ActivePageName);

        Ui.PopPopup();
        root.AdvanceToNextPage();
        Assert.False(root.advanceToNextPage);
        Assert.True(g.Host.RunUntil(() => Ui.ActivePageName == UIRoot.GaragePageName, 240), "the closing leads to the garage");

        // A direct advance clears a flag left from before as well.
        root.advanceToNextPage = true;
        root.GoToGarage();
        Assert.False(root.advanceToNextPage);
    }
}
