using Ravix.UI;
using Torvan.Tests.Run;
using Torvan.Tests.Shell;

namespace Torvan.Tests.UI.Screens;

/// <summary>The rankings page's social icon sits on the log-in button's left part and follows the log-in text's layout.</summary>
public class RankingsLoginIconTests
{
    private static UIManager Ui => UIManager.Instance!;

    private static float IconX(UIRankingsPage page)
    {
        var button = page.loginButton!;
        float width = button.GetComponent<BoxCollider2D>()!.Size.X * button.Transform.LossyScale.X;
        return button.Transform.Position.X - 0.4f * width;
    }

    [Fact]
    public void TheIconAndItsGhostStandOnTheLeftOfTheLogInButtonAndFollowItsTextsLayout()
    {
        using var g = ShellFixture.OnClearStartPage();
        RunHost.StartPage.Signal_OnHighscoresRelease(null!);
        Assert.True(g.Host.RunUntil(() => Ui.ActivePageName == UIRankingsPage.PageName && TorvanUITransitionManager.Instance is { isInTransition: false }, 300));
        g.Host.Step(2);
        var page = Ui.ActivePage!.GetComponent<UIRankingsPage>()!;
        Assert.True(page.FBIcon!.ActiveInHierarchy, "the icon shows on the page");
        Assert.False(page.FBIconGhost!.ActiveSelf);
        Assert.Equal(IconX(page), page.FBIcon.Transform.Position.X, 4);
        Assert.Equal(IconX(page), page.FBIconGhost.Transform.Position.X, 4);
        // The icon draws inside the button's own width.
        float centre = page.loginButton!.Transform.Position.X, half = 0.5f * page.loginButton.GetComponent<BoxCollider2D>()!.Size.X * page.loginButton.Transform.LossyScale.X;
        Assert.InRange(page.FBIcon.Transform.Position.X, centre - half, centre);

        // The button grows; the log-in text's next layout moves the icons with it, keeping their height.
        float y = page.FBIcon.Transform.Position.Y;
        page.loginButton.GetComponent<BoxCollider2D>()!.Size *= 1.5f;
        var text = page.loginPanel!.Transform.Find("btAccept/tfTextfield")!.SceneObject.GetComponent<UITextField>()!;
        text.onResize.Invoke(text);
        Assert.Equal(IconX(page), page.FBIcon.Transform.Position.X, 4);
        Assert.Equal(IconX(page), page.FBIconGhost.Transform.Position.X, 4);
        Assert.Equal(y, page.FBIcon.Transform.Position.Y, 4);
    }
}
