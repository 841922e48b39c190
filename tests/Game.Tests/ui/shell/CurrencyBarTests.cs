using Ravix.UI;
using Torvan.Tests.Run;

namespace Torvan.Tests.Shell;

/// <summary>The currency and level bars: what they draw and how their timers read.</summary>
public sealed class CurrencyBarTests
{
    [Theory]
    [InlineData(93780, "26:03:00")]
    [InlineData(59, "00:00:59")]
    [InlineData(0, "00:00:00")]
    [InlineData(-1, "00:00")]
    public void AFreezeShowsTotalHoursThenMinutesAndSeconds(long seconds, string shown) =>
        Assert.Equal(shown, UICurrencyBarItem.FormatFreeze(seconds));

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
        string Wallet() => UIRoot.FormatTextNumber((int)data.Coins);
        Assert.Equal(Wallet(), coins.ShownText);
        Assert.True(coins.TextMesh!.Bounds.Size.X > 0f, "the wallet's text is drawn");
        data.IncrementCurrency(PriceData.CurrencyType.FirstCurrency, 7);
        g.Host.Step(2);
        Assert.Equal(Wallet(), coins.ShownText);
        var drawnBounds = coins.TextMesh!.Bounds;
        Assert.True(drawnBounds.Size.X > 0f);
    }
}
