/*
 * Checks the currency bar in two ways: the time formatters are called directly with seconds, and
 * the drawn bar is read from a running start page. Each live test owns a RunHost, steps it 90
 * times before the first reading, then changes the player's data or the fuel and steps again so
 * that the bar can follow. Positions are compared through drawn bounds, so a correct text in the
 * wrong place fails as well.
 */
using Ravix.UI;
using Torvan.Tests.Run;

namespace Torvan.Tests.Shell;

/// <summary>The currency and level bars: what they draw and how their timers read.</summary>
public sealed class CurrencyBarTests
{
    /// <summary>
    /// Hours run past a day instead of wrapping: 93780 s is 26 x 3600 + 180, so 26:03:00. Zero
    /// still has three parts, while a negative time falls back to the short 00:00.
    /// </summary>
    [Theory]
    [InlineData(93780, "26:03:00")]
    [InlineData(59, "00:00:59")]
    [InlineData(0, "00:00:00")]
    [InlineData(-1, "00:00")]
    public void AFreezeShowsTotalHoursThenMinutesAndSeconds(long seconds, string shown) =>
        Assert.Equal(shown, UICurrencyBarItem.FormatFreeze(seconds));

    /// <summary>
    /// 420 s is 7 x 60 and 61 s is one minute and one second; a negative time reads as zero.
    /// </summary>
    [Theory]
    [InlineData(420, "07:00")]
    [InlineData(61, "01:01")]
    [InlineData(-5, "00:00")]
    public void ARefillCountdownShowsMinutesAndSeconds(long seconds, string shown) =>
        Assert.Equal(shown, UICurrencyBarItem.FormatMinutes(seconds));

    [Fact]
    public void TheStartPageDrawsTheWalletAndFollowsItsChanges()
    {
        using var g = new RunHost();
        g.Host.Step(90);
        var data = PlayerPersistentData.Instance;
        var coins = UIManager.Instance!.SceneObject.Transform.Find("UI/CurrencyBar/CoinsItem/tfCoins")!.SceneObject.GetComponent<UITextField>()!;
        // Reads the balance anew at each call, so the second comparison expects the figure after
        // the 7 coins were added.
        string Wallet() => UIRoot.FormatTextNumber((int)data.Coins);
        Assert.Equal(Wallet(), coins.ShownText);
        Assert.True(coins.TextMesh!.Bounds.Size.X > 0f, "the wallet's text is drawn");
        data.IncrementCurrency(PriceData.CurrencyType.FirstCurrency, 7);
        g.Host.Step(2);
        Assert.Equal(Wallet(), coins.ShownText);
        var drawnBounds = coins.TextMesh!.Bounds;
        Assert.True(drawnBounds.Size.X > 0f);
    }

    /// <summary>
    /// The row holds six elements. Fuel 4 fills four and counts down, 6 fills the row and stops the
    /// countdown, and 9 adds the label +3 (9 - 6). A null label means that the field must be
    /// hidden.
    /// </summary>
    [Theory]
    [InlineData(4, null, true)]
    [InlineData(6, null, false)]
    [InlineData(9, "+3", false)]
    [InlineData(10, "+4", false)]
    public void FuelBeyondTheRowShowsAsPlusN(int fuel, string? label, bool countdown)
    {
        using var g = new RunHost();
        g.Host.Step(90);
        TorvanFuelManager.Instance!.Fuel = fuel;
        g.Host.Step(2);
        var item = UIManager.Instance!.SceneObject.Transform.Find("UI/CurrencyBar/FuelItem")!;
        var value = item.Find("tfFuelValue")!.SceneObject.GetComponent<UITextField>()!;
        Assert.Equal(label != null, value.SceneObject.ActiveInHierarchy);
        if (label != null) Assert.Equal(label, value.ShownText);
        var timer = item.Find("tfTimer")!.SceneObject.GetComponent<UITextField>()!;
        // A hidden timer and a visible but empty one both count as no countdown.
        Assert.Equal(countdown, timer.SceneObject.ActiveInHierarchy && timer.ShownText.Length > 0);
        int full = Enumerable.Range(0, 6).Count(i => item.Find("FuelElement" + i + "/full")!.SceneObject.ActiveInHierarchy);
        Assert.Equal(Math.Min(fuel, 6), full);
    }

    [Fact]
    public void EachPlusButtonStaysInsideItsOwnItem()
    {
        using var g = new RunHost();
        g.Host.Step(90);
        var bar = UIManager.Instance!.SceneObject.Transform.Find("UI/CurrencyBar")!;
        Bounds Drawn(string path) => bar.Find(path)!.SceneObject.GetComponentInChildren<SpriteDrawable>()!.Bounds;
        var coinsPlus = Drawn("CoinsItem/btPlus");
        var diamondIcon = Drawn("DiamondsItem/icon");
        // The coins item lies left of the diamonds, so its plus must end before the diamond icon
        // begins.
        Assert.True(coinsPlus.Max.X <= diamondIcon.Min.X, $"the coins + ends at {coinsPlus.Max.X}, the diamond icon starts at {diamondIcon.Min.X}");
        Assert.True(coinsPlus.Max.X <= Drawn("CoinsItem/bg").Max.X + 0.001f, "the coins + inside its plate");
    }

    /// <summary>
    /// The cases mix two screen shapes (3:2 and 8:5) with short and long figures, since a long
    /// figure is the one likely to run under its plus.
    /// </summary>
    [Theory]
    [InlineData(960, 640, 3000, 10)]
    [InlineData(1280, 800, 3000, 10)]
    [InlineData(960, 640, 9999999, 99999)]
    [InlineData(640, 400, 350000, 1010)]
    public void TheWalletFiguresLieBetweenTheirIconAndTheirPlus(int width, int height, int coins, int diamonds)
    {
        using var g = new RunHost();
        // Set before the host is stepped, so the 90 steps below already run at the tested size.
        g.Host.ScreenWidth = width;
        g.Host.ScreenHeight = height;
        g.Host.Step(90);
        var data = PlayerPersistentData.Instance;
        // Adds the difference to the present balance, which brings the wallet to the exact figure
        // whatever it started with.
        data.IncrementCurrency(PriceData.CurrencyType.FirstCurrency, coins - (int)data.Coins);
        data.IncrementCurrency(PriceData.CurrencyType.SecondCurrency, diamonds - (int)data.Diamonds);
        g.Host.Step(3);
        var bar = UIManager.Instance!.SceneObject.Transform.Find("UI/CurrencyBar")!;
        Bounds Drawn(string path) => bar.Find(path)!.SceneObject.GetComponentInChildren<SpriteDrawable>()!.Bounds;
        foreach (var (item, figure) in new[] { ("CoinsItem", "tfCoins"), ("DiamondsItem", "tfDiamonds") })
        {
            var ink = bar.Find(item + "/" + figure)!.SceneObject.GetComponent<UITextField>()!.TextMesh!.Bounds;
            // Checked before the edges, because a text with no drawn width would prove nothing
            // about its place.
            Assert.True(ink.Size.X > 0f, figure + " is drawn");
            var plus = Drawn(item + "/btPlus");
            var icon = Drawn(item + "/icon");
            Assert.True(ink.Max.X <= plus.Min.X, $"{width}x{height}: {figure} ends at {ink.Max.X}, under its + from {plus.Min.X}");
            Assert.True(ink.Min.X >= icon.Max.X, $"{width}x{height}: {figure} starts at {ink.Min.X}, over its icon to {icon.Max.X}");
        }
    }
}
