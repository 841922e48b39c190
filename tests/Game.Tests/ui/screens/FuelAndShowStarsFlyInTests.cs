/*
 * Checks the copies that fly to the bars after a reward, starting from a clear start page. Fuel
 * copies and show-only stars are pictures of a reward: the tests start a flight, run the host
 * until the copies have left and landed, then compare the bars and the profile with values read
 * beforehand. The last test covers the shared stop call, whose effect on these two flights depends
 * on whether coins are being counted too.
 */
using Ravix.UI;
using Torvan.Tests.Shell;

namespace Torvan.Tests.UI.Screens;

/// <summary>The fuel fly-in and the show-only stars: what they count, what they redraw, and what stops them.</summary>
public class FuelAndShowStarsFlyInTests
{
    private static UIExpAnimation Fly => UIExpAnimation.Instance!;
    private static PlayerPersistentData Profile => PlayerPersistentData.Instance;

    /// <summary>
    /// Reads the drawn bar, not the fuel value: an element counts when its "full" child is active.
    /// The test can therefore tell a bar that was redrawn from a value that merely changed.
    /// </summary>
    private static int FullFuelElementsShown() =>
        UIRoot.Instance!.Transform.Find("CurrencyBar")!.SceneObject.GetComponent<UICurrencyBarItem>()!.fuelElements
            .Count(e => e.Transform.Find("full")!.SceneObject.ActiveSelf);

    [Fact]
    public void FuelCopiesFlyToTheFuelIconInChunksAndTheBarRedrawsTheFuelOnArrival()
    {
        using var g = ShellFixture.OnClearStartPage();
        var fuel = TorvanFuelManager.Instance!;
        fuel.Fuel = 1;
        g.Host.Step(2);
        // Taken before the flight so that the end of the test can show that landing fuel pays no
        // other currency.
        int coins = (int)Profile.Coins, diamonds = Profile.Diamonds, xp = Profile.Experience;
        // The caller gives the fuel; the copies show it arriving.
        fuel.Fuel = 5;
        // Four copies stand for the step from 1 to 5 made just above; the flight itself must not
        // add to the 5.
        Fly.StartFuelsAnimation(4, null, 0.5f, 0f);
        Assert.True(g.Host.RunUntil(() => Fly.fuels.pool.Any(c => c != null && c.ActiveSelf), 30), "fuel copies leave");
        // Both conditions are needed: the count of landed copies, and no copy still in the air.
        Assert.True(g.Host.RunUntil(() => Fly.fuels.collected == 4 && !Fly.fuels.AnyFlying, 600), "every copy lands");
        Assert.Equal(5, FullFuelElementsShown());
        Assert.Equal(5, fuel.Fuel);
        Assert.Equal((coins, diamonds, xp), ((int)Profile.Coins, Profile.Diamonds, Profile.Experience));
    }

    [Fact]
    public void ShowOnlyStarsFlyToTheLevelBarAndCountIntoNothing()
    {
        using var g = ShellFixture.OnClearStartPage();
        var metres = Fly.m_pMetersText!;
        string shownBefore = metres.text;
        int xp = Profile.Experience, level = Profile.Level;
        Fly.StartExpAnimationFake(5, null, 0.03f, 0f);
        Assert.True(g.Host.RunUntil(() => Fly.fakeStars.pool.Any(c => c != null && c.ActiveSelf), 30), "stars leave");
        Assert.True(g.Host.RunUntil(() => Fly.fakeStars.collected == 5 && !Fly.fakeStars.AnyFlying, 600), "every star lands");
        Assert.Equal(shownBefore, metres.text);
        Assert.Equal((xp, level), (Profile.Experience, Profile.Level));
        // The show-only stars have a counter of their own, so the stars that do count must have
        // nothing waiting.
        Assert.Equal(0, Fly.stars.toCollect);
    }

    [Fact]
    public void LeavingTheResultsStopsFuelAndShowStarsOnlyWhileStarsOrCoinsCount()
    {
        using var g = ShellFixture.OnClearStartPage();
        Fly.StartFuelsAnimation(3, null, 0.1f, 0f);
        Fly.StartExpAnimationFake(3, null, 0.03f, 0f);
        g.Host.Step(10);
        Fly.DisableFloatingStuff();
        // With no coins under way the stop call leaves both flights with their full 3 still to
        // collect.
        Assert.True(Fly.fuels.toCollect == 3 && Fly.fakeStars.toCollect == 3, "alone they are left to land");

        Fly.StartCoinsAnimation(20, null, 0.1f, 0f);
        g.Host.Step(10);
        Fly.DisableFloatingStuff();
        // The same call, now with 20 coins under way, drops the fuel and the stars along with the
        // coins.
        Assert.Equal((0, 0, 0), (Fly.fuels.toCollect, Fly.fakeStars.toCollect, Fly.coins.toCollect));
        Assert.False(Fly.fuels.AnyFlying || Fly.fakeStars.AnyFlying || Fly.coins.AnyFlying);
    }
}
