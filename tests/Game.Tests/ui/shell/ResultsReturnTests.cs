/*
 * Opens the results through the shared screen walk, goes to the rankings with the bottom bar's
 * button and comes back with the back key. The promotion tile's own active flag is read at each of
 * the three stops, and the tip is read at the last. The partner content has to be filled and its
 * ad ready before the results open, because the tile is expected at once.
 */
using Ravix.UI;
using Torvan.Content;
using Torvan.Tests.Run;
using Torvan.Tests.UI;

namespace Torvan.Tests.Shell;

/// <summary>
/// A visit to the rankings from the results and back: the promotion tile steps aside while the rankings cover its
/// place, and the results come back with their tile and the bottom bar's tip.
/// </summary>
public sealed class ResultsReturnTests
{
    [Fact]
    public void TheRankingsPutTheTileAwayAndBackOnTheResultsTheTileAndTheTipShowAgain()
    {
        var results = ScreenWalk.All.Single(s => s.Name == "RewardPage");
        using var g = ScreenWalk.Start("en", results);
        // The decoder is static, so one set earlier in the process is kept.
        Texture2D.Decoder ??= new PngDecoder();
        PartnerContent.Fill(World.CreateObject(PartnerContent.RootName));
        Assert.True(g.Host.RunUntil(() => SmallAd2017.instance is { canShow: true }, 60 * 20));
        results.Open(g);
        var tile = JAdsHandler.instance!.smallAd!;
        Assert.True(tile.ActiveSelf, "the results show the tile");

        var ui = UIManager.Instance!;
        ui.SceneObject.Transform.Find("UI/RewarBottomBar/BottomLeftAnchor/btRankings")!.SceneObject.GetComponent<UIButton>()!.Press();
        Assert.True(g.Host.RunUntil(() => ui.ActivePageName == "RankingsPage", 600), "the rankings show");
        g.Host.Step(30);
        Assert.False(tile.ActiveSelf, "the tile is put away under the rankings");

        g.Host.PressKey(Key.Escape);
        Assert.True(g.Host.RunUntil(() => ui.ActivePageName == TorvanGameplay.RewardPageName, 600), "back on the results");
        g.Host.Step(30);
        Assert.True(tile.ActiveSelf, "the tile is back on the results");
        var tip = ui.SceneObject.Transform.Find("UI/RewarBottomBar/BottomCenterAnchor/BestLabelTextField")!.SceneObject;
        Assert.True(tip.ActiveInHierarchy, "the tip is back under the results");
        string shown = tip.GetComponent<UITextField>()!.text;
        // Tip keys look like tips_tip1, so a text with that prefix is an untranslated key.
        Assert.False(string.IsNullOrWhiteSpace(shown) || shown.StartsWith("tips_", StringComparison.Ordinal), "the tip reads a tip: '" + shown + "'");
    }
}
