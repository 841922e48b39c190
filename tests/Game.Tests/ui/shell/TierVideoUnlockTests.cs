/*
 * Plays rewarded videos for a locked location and follows the count from the stored counter to the
 * tile's label and on to the unlock. The constructor clears the start page, fills the partner
 * content and waits until a video is ready, since a press without one leads to the please-wait
 * popup instead. One test lets the chain of videos run to the end; the other switches videos off
 * through the ads settings to reach that popup and its retry.
 */
using Ravix.UI;
using Torvan.Content;
using Torvan.Tests.Run;

namespace Torvan.Tests.Shell;

/// <summary>A locked location's "N X VIDEO": the videos play at once, the tile counts each, the last one opens it.</summary>
public sealed class TierVideoUnlockTests : IDisposable
{
    private readonly RunHost g = new();

    public TierVideoUnlockTests()
    {
        ShellFixture.ClearStartPage(g);
        PartnerContent.Fill(World.CreateObject(PartnerContent.RootName));
        Assert.True(g.Host.RunUntil(() => JAllCalls.instance != null && JAllCalls.instance.RewardedVideoAvailable(), 600), "a video is ready");
        g.Host.Step(2);
    }

    public void Dispose() => g.Dispose();

    /// <summary>
    /// Single throws unless exactly one active tile has this tier id, so a hidden copy is passed
    /// over and a doubled tile is noticed.
    /// </summary>
    private static JTireItem Tile(int tier) => World.FindAll<JTireItem>().Single(t => t.tierId == tier && t.SceneObject.ActiveInHierarchy);

    private static UIButton VideoButton(int tier)
    {
        // The search starts at the counter's parent because the video button is not looked for
        // under the counter alone but in the whole tile around it.
        foreach (var t in Tile(tier).Transform.Parent!.SceneObject.GetComponentsInChildren<Transform>(true))
            if (t.SceneObject.Name == "btBuyTierbtnVid") return t.SceneObject.GetComponent<UIButton>()!;
        throw new Xunit.Sdk.XunitException("no video button on tier " + tier);
    }

    private static string? Front => UIManager.Instance!.FrontPopup?.SceneObject.Name;

    [Fact]
    public void EachWatchedVideoCountsOnTheTileAndTheLastOneOpensTheLocation()
    {
        const int asia = 1;
        var tile = Tile(asia);
        // Read before the first press, because the count falls with each video; label, time limit
        // and log count below all build on this starting number.
        int needed = tile.GetWatchCount();
        Assert.True(needed > 1, "Asia needs videos");
        Assert.Equal(needed + JTireItem.VideoSuffix, tile.countWideo!.ShownText);

        VideoButton(asia).Press();
        g.Host.Step(3);
        Assert.NotEqual(UIButtonsColorModified.PleaseWaitPopup, Front);
        // The stored counter is checked first and the label two steps later, once the tile has had
        // time to redraw it.
        Assert.Equal(1, Prefs.GetInt(JTireItem.WatchKey(asia), 0));
        g.Host.Step(2);
        Assert.Equal(needed - 1 + JTireItem.VideoSuffix, tile.countWideo.ShownText);

        // The chain goes on by itself, a video every 1.5 s, until the location opens.
        Assert.True(g.Host.RunUntil(() => !PlayerPersistentData.Instance.IsParkingLotLocked(asia), 60 * 2 * needed), "the last video opens Asia");
        // One reward line per video shows that none was paid twice or left out on the way to the
        // unlock.
        Assert.Equal(needed, Log.Lines.Count(l => l.Contains("Reward: Mode paid")));
        Assert.NotEqual(UIButtonsColorModified.PleaseWaitPopup, Front);
    }

    [Fact]
    public void WithoutAReadyVideoThePleaseWaitPopupOffersARetryThatClosesItAndPlays()
    {
        const int asia = 1;
        var settings = AdsDataHelper.instance!;
        // With this setting off no video is on offer, so the press opens the popup. It goes back
        // on before the retry, which then finds one.
        settings.showRewardedVideo = false;
        VideoButton(asia).Press();
        Assert.True(g.Host.RunUntil(() => Front == UIButtonsColorModified.PleaseWaitPopup, 60), "the please-wait popup opens");
        settings.showRewardedVideo = true;
        g.Host.Step(30);
        var retry = UIManager.Instance!.FrontPopup!.Transform.Find("content/RetryButton")!.SceneObject.GetComponent<UIButton>()!;
        retry.Press();
        Assert.True(g.Host.RunUntil(() => Front != UIButtonsColorModified.PleaseWaitPopup, 120), "the popup leaves for the video");
        Assert.True(g.Host.RunUntil(() => Prefs.GetInt(JTireItem.WatchKey(asia), 0) == 1, 60), "the video counts for Asia");
        // Two seconds is longer than the 1.5 s between videos, so a popup brought back by the next
        // one would be seen.
        g.Host.Step(60 * 2);
        Assert.NotEqual(UIButtonsColorModified.PleaseWaitPopup, Front);
    }
}
