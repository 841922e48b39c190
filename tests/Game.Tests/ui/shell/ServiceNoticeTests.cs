/*
 * Presses controls that depend on a platform service and reads the answer from the log. The
 * theory's first value picks the handler to call and the second the service name its toast must
 * carry, so several controls can share one message. Handlers are called directly with a null
 * argument, which lets screens that are not open be tested too. The last test covers the opposite
 * case, a log-in offer the player did not ask for.
 */
using Ravix.UI;
using Torvan.Content;
using Torvan.Tests.Run;

namespace Torvan.Tests.Shell;

/// <summary>A control whose platform service this build lacks answers with a toast instead of seeming dead.</summary>
public sealed class ServiceNoticeTests : IDisposable
{
    private readonly RunHost g = ShellFixture.OnClearStartPage();
    public void Dispose() => g.Dispose();

    /// <summary>The screen's behaviour, open or not.</summary>
    private static T Find<T>() where T : Component => UIManager.Instance!.SceneObject.GetComponentsInChildren<T>(true).First();

    [Theory]
    [InlineData("news", "The news board")]
    [InlineData("friends", "The social log-in")]
    [InlineData("rankings log in", "The social log-in")]
    [InlineData("games-service sign-in", "The games-service sign-in")]
    [InlineData("prize share", "Sharing")]
    [InlineData("rank share", "Sharing")]
    [InlineData("results share", "Sharing")]
    public void APressOnAControlWithoutItsServiceSaysSo(string control, string service)
    {
        // There is no default case: a misspelt control would press nothing and fail at the toast
        // check.
        switch (control)
        {
            case "news": RunHost.StartPage.Signal_OnNewsRelease(null!); break;
            case "friends": RunHost.StartPage.Signal_OnInviteFBFriendsRelease(null!); break;
            case "rankings log in": Find<UIRankingsPage>().OnLoginRequested(null!); break;
            case "games-service sign-in":
                // The sign-in goes through JGameServices.instance, so the partner content is
                // filled and stepped before it is used.
                PartnerContent.Fill(World.CreateObject(PartnerContent.RootName));
                g.Host.Step(2);
                JGameServices.instance!.SignIn();
                break;
            case "prize share": Find<UIWheelFeedbackPopup>().Signal_OnShareRelease(null!); break;
            case "rank share": Find<UIRankFeedbackPopup>().Signal_OnShareRelease(null!); break;
            case "results share": Find<UIRewardPage>().Signal_OnShareRelease(null!); break;
        }
        g.Host.Step(3);
        // Exactly one line may match, so a toast shown twice fails as well. EndsWith leaves room
        // for a log prefix.
        Assert.Single(Log.Lines, l => l.EndsWith("Toast: " + service + " is not available in this version", StringComparison.Ordinal));
    }

    [Fact]
    public void TheGamesOwnLogInOfferTellsThePlayerNothing()
    {
        // Same kind of log-in request, but flagged as the game's own, so no toast may follow.
        UIRoot.Instance!.ShowFBLoginSequence(null, askedByPlayer: false);
        g.Host.Step(3);
        Assert.DoesNotContain(Log.Lines, l => l.Contains("is not available in this version", StringComparison.Ordinal));
    }
}
