/*
 * Checks the start page's row of four location tiles in a running game, and the page dots by
 * themselves on a smaller UI host. The first class reads everything through the static page that
 * RunHost exposes, so its host must exist and the start page must be cleared before a test touches
 * Page; the constructor does both. Tests change state through the page, the scroller or Prefs,
 * then compare what tiles, labels, dots and the draw list show. The second class builds a dot
 * template and an indicator row, and drives it directly.
 */
using Ravix.Core;
using Ravix.UI;
using Torvan.Tests.Run;
using Torvan.Tests.UI;

namespace Torvan.Tests.Shell;

/// <summary>The start page's location scroller: tiles copied from the template, snapping, dots, watch-to-unlock counts.</summary>
public sealed class TierScrollerTests : IDisposable
{
    private readonly RunHost g = new();

    public TierScrollerTests() => ShellFixture.ClearStartPage(g);
    public void Dispose() => g.Dispose();

    private static UIStartPage Page => RunHost.StartPage;

    [Fact]
    public void FourTilesStartOnEuropeAndTheDotFollowsTheSnappedTile()
    {
        Assert.Equal(4, Page.tiers.Count);
        var scroller = Page.tierScroller!;
        // The snap index runs against the tier ids: with four tiles the selected dot is 3 - snapX.
        // So 3 stands for dot 0 (Europe), and the 1 set further down stands for dot 2.
        Assert.Equal(3, scroller.snapX);
        var dots = Page.scrollerDots!;
        Assert.Equal(4, dots.indicatorsRndrs.Count);
        Assert.Equal(0, dots.selectedId);
        Assert.Equal(UIPageIndicators.selectedColor, dots.indicatorsRndrs[0].Color);
        Assert.Equal(UIPageIndicators.normalColor, dots.indicatorsRndrs[1].Color);
        for (int t = 0; t < 4; t++)
        {
            Assert.Equal(t, Page.tiers[t].tierId);
            // The tile and its video counter are separate components; the counter sits on the play
            // button's parent. Both must carry the same tier id, or videos would be counted for
            // another location.
            Assert.Equal(t, Page.tiers[t].btPlay!.Transform.Parent!.SceneObject.GetComponent<JTireItem>()!.tierId);
        }
        // Europe sits on the scroller's centre; the tile to its right is the next location.
        float centre = scroller.Transform.Position.X;
        Assert.Equal(centre, Page.tiers[0].Transform.Position.X, 2);
        Assert.True(Page.tiers[1].Transform.Position.X > centre + 0.5f);

        // Europe's title is drawn where the tile is.
        var title = Page.tiers[0].tfTitle!;
        Assert.Equal("EUROPE", title.ShownText);
        // The title is judged by its rendered bounds, not by its transform, so text drawn away
        // from its tile fails here.
        Assert.InRange(title.GetRendererBounds().Center.X, centre - 0.35f, centre + 0.35f);

        // The dot follows as soon as snapX is set, so it is checked before any step. The tiles are
        // given three steps before tile 2 must stand on the centre, to two decimals.
        scroller.snapX = 1;
        Assert.Equal(2, dots.selectedId);
        Assert.Equal(UIPageIndicators.selectedColor, dots.indicatorsRndrs[2].Color);
        Assert.Equal(UIPageIndicators.normalColor, dots.indicatorsRndrs[0].Color);
        g.Host.Step(3);
        Assert.Equal(centre, Page.tiers[2].Transform.Position.X, 2);
    }

    [Fact]
    public void ALockedTileShowsItsOfferInItsOwnCurrencyAndAnOpenOneShowsPlay()
    {
        var europe = Page.tiers[0];
        Assert.False(europe.lockedArea!.ActiveSelf);
        Assert.True(europe.btPlay!.SceneObject.ActiveSelf);
        Assert.False(europe.LockAnimationBump!.ActiveSelf);

        var asia = Page.tiers[1];
        Assert.True(asia.lockedArea!.ActiveSelf);
        Assert.False(asia.btPlay!.SceneObject.ActiveSelf);
        Assert.True(asia.LockAnimationBump!.ActiveSelf);
        var (price, currency) = UITierItem.PriceOf(1);
        Assert.Equal(PriceData.CurrencyType.FirstCurrency, currency);
        Assert.Contains(UIRoot.FormatTextNumber(price) + " COINS", asia.tfLockedBuyFor!.text);
        Assert.DoesNotContain("diamonds", asia.tfLockedBuyFor.text);
        // Both currency icons stay hidden on the buy button, so the words of the offer alone name
        // the currency.
        Assert.False(asia.buyButton!.Transform.Find("diamond")!.SceneObject.ActiveSelf);
        Assert.False(asia.buyButton.Transform.Find("coin")!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ATilesVideoCountIsItsTiersNeedLessTheVideosWatchedAndAgreesWithItsLabel()
    {
        var watch = Page.tiers[3].btPlay!.Transform.Parent!.SceneObject.GetComponent<JTireItem>()!;
        // Tier 3 needs ten videos, so four watched leave 10 - 4 = 6. The counter is written
        // straight to the store, and CheckLock then brings the label and the lock in line with it.
        // With 99 stored, 10 - 99 is floored at 0.
        Prefs.SetInt(JTireItem.WatchKey(3), 4);
        watch.CheckLock();
        Assert.Equal(6, watch.GetWatchCount());
        Assert.Equal("6" + JTireItem.VideoSuffix, watch.countWideo!.text);
        Assert.True(watch.lockObj!.ActiveSelf);

        // A stray counter beyond the need shows none left, never a negative count.
        Prefs.SetInt(JTireItem.WatchKey(3), 99);
        watch.CheckLock();
        Assert.Equal(0, watch.GetWatchCount());
        Assert.Equal("0" + JTireItem.VideoSuffix, watch.countWideo.text);

        // Europe is open from the start: it needs no videos, so its count is 0 and its lock is
        // hidden.
        var europe = Page.tiers[0].btPlay!.Transform.Parent!.SceneObject.GetComponent<JTireItem>()!;
        europe.CheckLock();
        Assert.Equal(0, europe.GetWatchCount());
        Assert.False(europe.lockObj!.ActiveSelf);
    }

    [Fact]
    public void TheTilesAreDrawnOnlyInsideTheScrollAreaAndThePageAroundThemUncut()
    {
        g.Host.Step(2);
        var camera = UIManager.Instance!.UICamera!;
        var clip = Page.tierScroller!.ScreenClipRect()!.Value;
        // The lower bound rejects a collapsed area. The upper one rejects an area as wide as the
        // screen, which would satisfy the clip checks below without cutting anything at the sides.
        Assert.True(clip.Width > 100f && clip.Width < camera.PixelRect.Width, "the scroll area is narrower than the screen");
        var items = g.Host.Context.Render.BuildDrawList(camera).Transparent.ToArray();
        var tileDraws = items.Where(i => i.Source != null && i.Source.Transform.IsChildOf(Page.tierScroller.Transform)).ToArray();
        // Assert.All passes on an empty list, so the tiles must be shown to draw something before
        // their clips are compared.
        Assert.NotEmpty(tileDraws);
        // The tiles' texts draw through meshes outside the tree: they are cut at the same edges.
        var title = Page.tiers[2].tfTitle!.TextMesh!;
        Assert.Contains(items, i => ReferenceEquals(i.Source, title) && i.Clipped && i.Clip == clip);
        Assert.All(tileDraws, i => Assert.True(i.Clipped && i.Clip == clip, i.Source!.Name + " is clipped to the scroll area"));
        var play = Page.Transform.Find("AnchorBottomRight/Play")!;
        // The Play button lies outside the scroller's tree, so the scroller's clip must not carry
        // over to what it draws.
        Assert.All(items.Where(i => i.Source != null && i.Source.Transform.IsChildOf(play)), i => Assert.False(i.Clipped));
        // A tile two places to the right lies partly outside the area: it is cut there, not drawn over the page.
        var far = Page.tiers[2].Transform.Position;
        Assert.True(camera.WorldToScreenPoint(far).X + 50f > clip.XMax);
    }

    [Fact]
    public void AnOpenTilesPlayStartsItsLocation()
    {
        // The lot is opened in the player's data first and the page refreshed after it, so the
        // tile is in its open state when its button is released. The page finds the tier from the
        // button it is handed.
        PlayerPersistentData.Instance.UnlockParkingLot(2);
        Page.UpdateTierScroller();
        Page.PlayButtonReleased(Page.tiers[2].btPlay!);
        Assert.Equal(2, Page.SelectedTier);
    }
}

/// <summary>The page dots on their own: placing, selecting and the edges.</summary>
public sealed class PageIndicatorsTests : IDisposable
{
    private readonly UiHost h = new();
    public void Dispose() => h.Dispose();

    private UIPageIndicators Make()
    {
        var dot = Templates.Create("Dot");
        dot.AddComponent<SpriteDrawable>();
        var o = h.Child("Dots", Vec3.Zero);
        var dots = o.AddComponent<UIPageIndicators>();
        // The template must be set before InitIndicators, which makes the dots from it; each test
        // calls that itself with the count it wants.
        dots.indicator = dot;
        return dots;
    }

    [Fact]
    public void FourDotsAreCentredAndOnlyTheSelectedOneIsFull()
    {
        var dots = Make();
        dots.InitIndicators(4);
        var xs = dots.indicatorsRndrs.Select(d => d.Transform.Position.X).ToArray();
        // Dots stand 0.35 apart around the row's origin: dot i is at (i - 1.5) * 0.35, so dot 0 is
        // at -0.525 and dot 3 at 0.525. Rounding hides float error.
        Assert.Equal(new[] { -0.525f, -0.175f, 0.175f, 0.525f }, xs.Select(x => MathF.Round(x, 3)).ToArray());
        Assert.All(dots.indicatorsRndrs, d => Assert.Equal(UIPageIndicators.normalScale, d.Transform.LocalScale.X, 3));

        dots.SetSelected(2);
        Assert.Equal(1f, dots.indicatorsRndrs[2].Transform.LocalScale.X, 3);
        // Ids outside 0..3 are ignored, so neither 9 nor -1 moves the selection from 2.
        dots.SetSelected(9);
        dots.SetSelected(-1);
        Assert.Equal(2, dots.selectedId);

        // Zero removes the four earlier dots. Selecting 0 in an empty row must not reach into the
        // list, and the id reads 0 rather than the earlier 2.
        dots.InitIndicators(0);
        Assert.Empty(dots.indicatorsRndrs);
        dots.SetSelected(0);
        Assert.Equal(0, dots.selectedId);
    }
}
