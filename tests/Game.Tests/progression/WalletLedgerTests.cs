using System.Globalization;
using System.Text.RegularExpressions;
using Torvan.Tests.Run;

namespace Torvan.Tests.Progression;

/// <summary>
/// A credit or debit outside the run's results writes one log line that names what it is and how much, and the
/// amounts in that line are exactly what the wallet moved.
/// </summary>
public sealed class WalletLedgerTests : IDisposable
{
    private readonly RunHost g = new();
    public void Dispose() => g.Dispose();

    private static PlayerPersistentData Wallet => PlayerPersistentData.Instance;

    /// <summary>The sum of the amounts the line names in <paramref name="unit"/> ("5 diamonds and 1 diamond" is 6); 0 when none.</summary>
    private static int Named(string line, string unit) =>
        Regex.Matches(line, @"(\d+) " + unit).Sum(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));

    private static string OneNewLine(int from, string prefix)
    {
        var lines = Log.Lines.Skip(from).Where(l => l.Contains(prefix, StringComparison.Ordinal)).ToList();
        Assert.Single(lines);
        return lines[0];
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    public void ALevelUpNamesEverythingItPays(int level)
    {
        Wallet.Level = level;
        EncryptedPlayerPrefs.SetInt(TorvanConsumableBonusManager.PaidLevelKey, level - 1);
        float coins = Wallet.Coins, diamonds = Wallet.Diamonds;
        int from = Log.Lines.Count;
        Assert.True(TorvanConsumableBonusManager.Instance!.TakeLevelUpReward());
        string line = OneNewLine(from, "Rank up: level " + level);
        Assert.Equal(Wallet.Coins - coins, Named(line, "coins"));
        Assert.Equal(Wallet.Diamonds - diamonds, Named(line, "diamond"));
        Assert.True(Wallet.Diamonds > diamonds, "a level-up always pays diamonds");
    }

    [Fact]
    public void BoughtSpinsNameTheirPrice()
    {
        var wheel = UIWheelPopup.Instance!;
        Wallet.Diamonds = 50;
        int from = Log.Lines.Count;
        Assert.True(wheel.BuySpins());
        string line = OneNewLine(from, "Wheel: bought ");
        Assert.Equal(50 - Wallet.Diamonds, Named(line, "diamonds"));
    }

    [Fact]
    public void ThePaidDailyBonusNamesItsPrize()
    {
        var daily = TorvanDailyBonusManager.Instance!;
        float coins = Wallet.Coins, diamonds = Wallet.Diamonds;
        int from = Log.Lines.Count;
        daily.AssignDailyBonusReward(0, null);
        daily.LogPaid(1);
        string line = OneNewLine(from, "Daily bonus: day 1 paid");
        Assert.Equal(Wallet.Coins - coins, Named(line, "coins"));
        Assert.Equal(Wallet.Diamonds - diamonds, Named(line, "diamonds"));
        Assert.True(Wallet.Coins + Wallet.Diamonds > coins + diamonds, "day 1 pays currency");
    }
}
