/*
 * Follows the promotion tile through popups and page changes. The constructor clears the start
 * page, fills in the partner content and waits until the small ad reports that it can show, so
 * each test begins with the tile's picture ready.
 */
using Ravix.UI;
using Torvan.Content;
using Torvan.Tests.Run;

namespace Torvan.Tests.Shell;

/// <summary>The small promotion tile on the start page: shown there without popups, hidden under one and elsewhere.</summary>
public sealed class StartPageTileTests : IDisposable
{
    private readonly RunHost g = new();

    public StartPageTileTests()
    {
        // The decoder is static and outlives a test, so it is set only when none is there yet, and
        // before the content that needs pictures is filled.
        Texture2D.Decoder ??= new PngDecoder();
        ShellFixture.ClearStartPage(g);
        PartnerContent.Fill(World.CreateObject(PartnerContent.RootName));
        // Allows up to 1,200 frames for the picture.
        Assert.True(g.Host.RunUntil(() => SmallAd2017.instance is { canShow: true }, 60 * 20));
        g.Host.Step(2);
    }

    public void Dispose() => g.Dispose();

    private static SceneObject Tile => JAdsHandler.instance!.smallAd!;

    [Fact]
    public void TheTileShowsWhenItsPictureArrivesAndStepsAsideForAPopup()
    {
        Assert.True(Tile.ActiveSelf);
        Assert.Single(Log.Lines, l => l.EndsWith("Promotion: small tile shown", StringComparison.Ordinal));
        TorvanUITransitionManager.Instance!.OpenPopup("HighscoresPopup");
        g.Host.Step(2);
        Assert.False(Tile.ActiveSelf);
        UIManager.Instance!.ClearPopups();
        g.Host.Step(2);
        Assert.True(Tile.ActiveSelf);
    }

    [Fact]
    public void LeavingTheStartPageHidesTheTileAndComingBackShowsItAgain()
    {
        g.StartRun();
        Assert.False(Tile.ActiveSelf);
        Assert.False(JAdsHandler.instance!.canvas_Ads!.Enabled);
        UIManager.Instance!.GoToPage(UIRoot.StartPageName);
        g.Host.Step(2);
        // Coming back may bring up a popup, under which the tile rightly stays hidden, so either
        // outcome passes.
        Assert.True(Tile.ActiveSelf || UIManager.Instance.PopupsInStack > 0);
    }
}
