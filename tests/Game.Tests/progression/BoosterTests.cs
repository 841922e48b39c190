/*
 * Checks how boosters are bought, equipped and used up, and what that does to the player's
 * currency and the stored preferences. Each test first opens a game, then works on the boosters
 * held by TorvanBooster.Instance. Purchases go through TryBuying, and ActivateEquippedBoosters
 * consumes what is equipped. Two tests open a second game on saved data to see what really reached
 * the disk.
 */
namespace Torvan.Tests.Progression;

public class BoosterTests
{
    private static TorvanBooster.Booster Booster(TorvanBooster.BoosterType type) => TorvanBooster.Instance.GetBoosterById(type)!;

    [Fact]
    public void AHeldButUnequippedBoosterSurvivesARunStartAndARestart()
    {
        string dir;
        using (var g = new MissionGame())
        {
            dir = g.DataDir;
            // Shield is equipped and Turbo merely bought, so the run start should use up the first
            // and leave the second.
            TorvanBooster.Equip(TorvanBooster.BoosterType.Shield);
            var turbo = Booster(TorvanBooster.BoosterType.Turbo);
            Assert.True(turbo.TryBuying(1, true, false));
            Assert.Equal(1, turbo.quantity);
            TorvanBooster.ActivateEquippedBoosters();
            Assert.Equal(0, EncryptedPlayerPrefs.GetInt("boost_Shield"));
            Assert.Equal(1, EncryptedPlayerPrefs.GetInt("boost_Turbo"));
            Assert.Single(Log.Lines, l => l.Contains("Boosters: activated Shield"));
            // The second game reads the same folder, so the data is flushed before this one
            // closes.
            g.Flush();
        }
        using var again = new MissionGame(dir);
        // Turbo was held but not equipped in the first game, yet it counts as equipped after the
        // restart.
        Assert.True(TorvanBooster.Instance.IsBoosterEquipped(TorvanBooster.BoosterType.Turbo));
        Assert.False(TorvanBooster.Instance.IsBoosterEquipped(TorvanBooster.BoosterType.Shield));
    }

    [Fact]
    public void ABoosterIsBoughtOnceAndChargedOnce()
    {
        using var g = new MissionGame();
        var profile = PlayerPersistentData.Instance;
        profile.Coins = 100000;
        var shield = Booster(TorvanBooster.BoosterType.Shield);
        // With false as the second argument the price is taken from the coins; the two refused
        // attempts below must leave that balance untouched.
        Assert.True(shield.TryBuying(1, false, false));
        Assert.False(shield.TryBuying(1, false, false)); // already held
        Assert.Equal(100000 - shield.priceData.Price, profile.Coins);
        Assert.True(shield.TryEquipping());
        Assert.False(shield.TryBuying(1, false, false)); // equipped
        Assert.Equal(100000 - shield.priceData.Price, profile.Coins);
    }

    [Fact]
    public void BoosterPricesFollowTheConfigurationAndAnUnaffordableOneChangesNothing()
    {
        using var g = new Torvan.Tests.Run.RunHost();
        Assert.Equal(120f, Booster(TorvanBooster.BoosterType.SurprisePack).priceData.Price);
        Assert.Equal(600f, Booster(TorvanBooster.BoosterType.MultiplePack).priceData.Price);
        var doubleExp = Booster(TorvanBooster.BoosterType.DoubleExp);
        Assert.Equal(PriceData.CurrencyType.SecondCurrency, doubleExp.priceData.Currency);
        // With no diamonds, a price above zero is what makes the purchase unaffordable, so this is
        // checked before trying it.
        Assert.True(doubleExp.priceData.Price > 0f);
        PlayerPersistentData.Instance.Diamonds = 0;
        Assert.False(doubleExp.TryBuying(1, false, false));
        Assert.Equal(0, doubleExp.quantity);
        Assert.Equal(0, EncryptedPlayerPrefs.GetInt("boost_DoubleExp"));
    }

    [Fact]
    public void AFailedFlushAfterABoosterPurchaseLeavesNeitherTheBoosterNorTheDebitOnDisk()
    {
        string crashed;
        float coins;
        using (var g = new Torvan.Tests.Run.RunHost())
        {
            var profile = PlayerPersistentData.Instance;
            profile.Coins = 100000;
            // Puts the starting balance on disk, which gives the second game a known state to come
            // back to.
            profile.Save(true);
            coins = profile.Coins;
            // The purchase still succeeds in memory while the store fails, so the coins drop in
            // this game but not on disk.
            MissionGame.WithFailingStore(() => Assert.True(Booster(TorvanBooster.BoosterType.Shield).TryBuying(1, false, false)));
            Assert.True(profile.Coins < coins);
            // Copied while the game is still open, so nothing written during its disposal can slip
            // in.
            crashed = MissionGame.Snapshot(g.Host.Context.App.PersistentDataPath);
        }
        using var again = new Torvan.Tests.Run.RunHost(dataDir: crashed);
        Assert.Equal(coins, PlayerPersistentData.Instance.Coins);
        Assert.Equal(0, EncryptedPlayerPrefs.GetInt("boost_Shield"));
    }

    [Fact]
    public void TheMultiplePackEquipsEveryNormalKindFreeAndMarksThePacksUsed()
    {
        using var g = new MissionGame();
        // One of the six kinds is already equipped, so the pack also meets a booster it has
        // nothing to add to.
        TorvanBooster.Equip(TorvanBooster.BoosterType.Turbo);
        Assert.True(Booster(TorvanBooster.BoosterType.MultiplePack).TryBuying(1, true, false));
        // The values 0 to 5 are the normal kinds; the packs are checked separately as used.
        for (int k = 0; k < 6; k++) Assert.True(Booster((TorvanBooster.BoosterType)k).equipped);
        Assert.True(Booster(TorvanBooster.BoosterType.SurprisePack).used);
        Assert.True(Booster(TorvanBooster.BoosterType.MultiplePack).used);
        Assert.Equal(0, EncryptedPlayerPrefs.GetInt("boost_MultiplePack"));
        TorvanBooster.ActivateEquippedBoosters();
        // One count for each of the six activated boosters, which shows that the packs themselves
        // are not counted.
        Assert.Equal(6f, TorvanAchievements.Instance!.GetAchievement(TorvanAchievements.AchievementType.USE_BOOST_EASY)!.counter);
    }
}

/// <summary>
/// Replaces the ServiceLinks hooks to catch the popup that a refused purchase opens. The message is
/// written into a text field of the front popup, so the test builds that object by hand, with the
/// child names the code looks for.
/// </summary>
public class BoosterPopupTests
{
    [Fact]
    public void BuyingAHeldBoosterShowsTheAlreadyHeldTextAndChargesNothing()
    {
        using var g = new MissionGame();
        var opened = new List<string>();
        var popup = World.CreateObject("SingleButtonPopup");
        var field = popup.CreateChild("content").CreateChild("popupTextField").AddComponent<Ravix.UI.UITextField>();
        ServiceLinks.OpenPopup = opened.Add;
        // Returns the same object whichever popup was asked for; the requested name is recorded by
        // the hook above.
        ServiceLinks.FrontPopup = () => popup;
        var profile = PlayerPersistentData.Instance;
        var turbo = TorvanBooster.Instance.GetBoosterById(TorvanBooster.BoosterType.Turbo)!;
        Assert.True(turbo.TryBuying(1, true, false));
        Assert.True(turbo.TryEquipping());
        // Read after the free purchase and the equipping, so the comparison covers the refused
        // attempt alone.
        float coins = profile.Coins;
        Assert.False(turbo.TryBuying(1, false, false));
        Assert.Equal(coins, profile.Coins);
        Assert.Equal(new[] { "SingleButtonPopup" }, opened);
        Assert.Equal("you_already_have TURBO boost", field.text);
    }
}
