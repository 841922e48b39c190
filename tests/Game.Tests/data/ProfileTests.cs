/*
 * Checks that the player's profile survives loading, saving and restarting, and that its wallet,
 * experience and unlocking rules hold. The profile tests start a DataGame over a temporary folder,
 * take the static Instance objects and call Load before reading state, except where the core
 * object does the loading. Hooks on ServiceLinks are set after the DataGame is built, because its
 * constructor clears them. A restart is played by disposing one game and building a second over
 * the same folder. The last class loads the real main scene on a bare HeadlessHost instead.
 */
using Ravix.Core;

namespace Torvan.Tests.Data;

public class ProfileTests
{
    [Fact]
    public void LoadAndSaveRunTheirStepsInOrder()
    {
        var journal = new List<string>();
        // The journal is a thread-static field, so the finally block sets it back to null;
        // otherwise a later test on this thread would go on writing to this list.
        StepRecorder.Journal = journal;
        var g = new DataGame(options: new DataGame.Options { Services = false, GameplayManagers = true });
        try
        {
            ServiceLinks.RankManagerLoad = () => journal.Add("rank load");
            ServiceLinks.RankManagerSave = () => journal.Add("rank save");
            var p = PlayerPersistentData.Instance;
            p.Load();
            // Only Load is called, yet both save entries are expected: loading a new folder ends
            // with a save. In each half the rank hook runs before the message to the tagged
            // object.
            Assert.Equal(new[] { "rank load", "Load message", "rank save", "Save message" }, journal);
            Assert.NotNull(UnlockingManager.Instance.specialCarsDataList);
            Assert.Equal(1, p.Level);
            Assert.Equal(5000, p.NextExperienceLevelThreshold);
            Assert.Equal(20, p.CarList.Count);
            Assert.False(p.IsParkingLotLocked(0));
            Assert.True(p.IsParkingLotLocked(2));
        }
        finally { StepRecorder.Journal = null; g.DisposeAndDelete(); }
    }

    [Fact]
    public void WithoutAGameplayObjectNothingIsSentAndEuropeIsUsed()
    {
        var g = new DataGame(options: new DataGame.Options { Services = false });
        try
        {
            var p = PlayerPersistentData.Instance;
            p.Load();
            p.Save(true);
            // Load and Save both run without the tagged object, but the message may be logged just
            // once.
            Assert.Single(Log.Lines, l => l.Contains("no \"GameplayManagers\" object", StringComparison.Ordinal));
            p.SetBestMeters(120);
            Assert.Equal(120, p.GetBestMeters(0));
            // Setting the same distance again must not push it into the previous best. The first
            // call makes the best 120, and the second leaves the previous best at 0, not 120.
            p.SetBestMeters(120);
            Assert.Equal(0, p.GetPrevBestMeters());
            Assert.Null(p.GetPlayerData(TorvanGameplay.CarId.Tank));
        }
        finally { g.DisposeAndDelete(); }
    }

    /// <summary>
    /// Row one: 4990 + 120 = 5110, which passes 5000, so level 2 starts with the remaining 110. Row
    /// two: 30000 - 5000 leaves 25000, still above the next threshold of 10000, but one call grants
    /// one level only. Row three stops at 9999, one short. Row four reaches 12000 exactly, which is
    /// enough to level up with 0 left.
    /// </summary>
    [Theory]
    [InlineData(1, 4990, 120, 2, 110, 10000)]
    [InlineData(1, 0, 30000, 2, 25000, 10000)]
    [InlineData(2, 9000, 999, 2, 9999, 10000)]
    [InlineData(3, 11000, 1000, 4, 0, 14000)]
    public void ExperienceGainsAtMostOneLevelPerCall(int level, int xp, int add, int newLevel, int newXp, int threshold)
    {
        var g = new DataGame(options: new DataGame.Options { Services = false });
        try
        {
            var p = PlayerPersistentData.Instance;
            // Level and experience are put in the store before Load, since Load is what brings
            // them into the profile.
            EncryptedPlayerPrefs.SetInt("pl", level);
            EncryptedPlayerPrefs.SetInt("pep", xp);
            p.Load();
            bool paused = false;
            ServiceLinks.PauseExperienceBarAnimation = v => paused = v;
            p.UpdateExperiencePoints(add, true);
            Assert.Equal((newLevel, newXp, threshold), (p.Level, p.Experience, p.NextExperienceLevelThreshold));
            // The animation hook must have received true if a level was gained; without a gain,
            // paused must still be false.
            Assert.Equal(newLevel > level, paused);
        }
        finally { g.DisposeAndDelete(); }
    }

    [Fact]
    public void ThePurchaseFlushCarriesTheDebitWithTheCarAndTheTier()
    {
        string dir = DataGame.NewDataDir();
        var g = new DataGame(dir, new DataGame.Options { Services = false });
        var env = new List<TorvanEnvironment.Environments>();
        ServiceLinks.AddMissionTierConstrain = env.Add;
        var p = PlayerPersistentData.Instance;
        p.Load();
        p.Coins = 1000;
        p.Diamonds = 10;
        var car = p.GetPlayerData(TorvanGameplay.CarId.Car_3_europe)!;
        // Ownership is cleared first, so the true read after the restart can only come from
        // BuyCar.
        car.owned = false;
        p.BuyItem(PriceData.CurrencyType.FirstCurrency, 400, false, "", "", UIBuyFeedbackPopup.ItemBought.Car, "car");
        car.BuyCar();
        // A price of 3.7 in the second currency takes 3 whole units, so 10 becomes 7. The first
        // purchase leaves 1000 - 400 = 600.
        p.BuyItem(PriceData.CurrencyType.SecondCurrency, 3.7f, false, "", "", UIBuyFeedbackPopup.ItemBought.ParkingLot, "lot");
        p.UnlockParkingLot(1);
        p.Save(true);
        // The purchases, the unlock and the save together must call the tier hook exactly once.
        Assert.Equal(new[] { TorvanEnvironment.Environments.Asia }, env);
        // A kill now: only what was flushed counts.
        g.Host.Context.App.PersistentDataPath = Path.Combine(dir, "elsewhere");
        // Plain Dispose keeps the folder, because the second game has to open it.
        g.Dispose();

        var g2 = new DataGame(dir, new DataGame.Options { Services = false });
        try
        {
            var q = PlayerPersistentData.Instance;
            q.Load();
            Assert.Equal(600, q.Coins);
            Assert.Equal(7, q.Diamonds);
            Assert.True(q.GetPlayerData(TorvanGameplay.CarId.Car_3_europe)!.owned);
            Assert.False(q.IsParkingLotLocked(1));
        }
        finally { g2.DisposeAndDelete(); }
    }

    [Fact]
    public void WalletRules()
    {
        var g = new DataGame(options: new DataGame.Options { Services = false });
        try
        {
            var p = PlayerPersistentData.Instance;
            p.Load();
            p.Coins = 99.5f;
            Assert.False(p.CanAfford(PriceData.CurrencyType.FirstCurrency, 100));
            // The currency none is refused even at a price of 0, so a zero price alone does not
            // make something affordable.
            Assert.False(p.CanAfford(PriceData.CurrencyType.none, 0));
            // The fraction is dropped: 0 + 2.9 gives 2 in memory and in the store. No Save
            // follows, so the increment has to flush by itself, as the last assertion checks.
            p.IncrementCurrency(PriceData.CurrencyType.SecondCurrency, 2.9f);
            Assert.Equal(2, p.Diamonds);
            Assert.Equal(2, EncryptedPlayerPrefs.GetInt("diamonds", 0));
            Assert.False(EngineContext.Current.Prefs.HasUnsavedChanges);
        }
        finally { g.DisposeAndDelete(); }
    }

    [Fact]
    public void SpecialVehiclesAndForcedAppearances()
    {
        var g = new DataGame(options: new DataGame.Options { Services = false });
        try
        {
            var u = UnlockingManager.Instance;
            u.forceSpawnMaxTimes = 3;
            PlayerPersistentData.Instance.Load();
            Assert.False(u.IsCarLocked(TorvanGameplay.CarId.Tank));
            Assert.True(u.IsCarLocked(TorvanGameplay.CarId.Ufo));
            Assert.True(u.IsCarLocked(TorvanGameplay.CarId.Car_1_europe));
            // Before a special vehicle is bought, the forced-appearance counter gives false even
            // though the maximum is 3.
            Assert.False(u.ForceSpawnSpecialVehicleCounter());

            u.GetSpecialCarData(TorvanGameplay.CarId.Ufo)!.unlockAtLevel = 1;
            u.GetSpecialCarData(TorvanGameplay.CarId.Plane)!.unlockAtLevel = 5;
            // At level 1 the Ufo, set to unlock at 1, is on offer, while the Plane needs level 5.
            // Once the Ufo is bought nothing is left to offer, hence None further down.
            Assert.Equal(TruckBehaviour.TrasformType.Ufo, u.GetUnlockedVehicleByXP());
            int bought = -1;
            ServiceLinks.SpecialVehicleBought = l => bought = l;
            u.BuySpecialCar(TorvanGameplay.CarId.Ufo);
            Assert.Equal(1, bought);
            Assert.Equal(TruckBehaviour.TrasformType.None, u.GetUnlockedVehicleByXP());
            var results = new List<(bool, int)>();
            // Tuple items are evaluated left to right, so the stored count is read after the call
            // has lowered it. Starting from 3 it goes 2, 1, 0 with true, then -1 with false:
            // exactly three forced appearances. The default 99 would reveal a missing key.
            for (int i = 0; i < 4; i++) results.Add((u.ForceSpawnSpecialVehicleCounter(), EncryptedPlayerPrefs.GetInt("fsv_c", 99)));
            Assert.Equal(new[] { (true, 2), (true, 1), (true, 0), (false, -1) }, results);
            Assert.Equal(TorvanGameplay.CarId.Plane, UnlockingManager.FromTrasformTypeToCarId(TruckBehaviour.TrasformType.Plane));
            Assert.Equal(TruckBehaviour.TrasformType.None, UnlockingManager.FromCarIdToTrasformType(TorvanGameplay.CarId.Car_1_muscle));
        }
        finally { g.DisposeAndDelete(); }
    }

    [Fact]
    public void TheCoreLoadsAtStartAndSavesOnMinimiseAndClose()
    {
        string dir = DataGame.NewDataDir();
        using (var g = new DataGame(dir, new DataGame.Options { Core = true }))
        {
            // The test never calls Load or Save; the core object has to do both.
            g.Step(2);
            var p = PlayerPersistentData.Instance;
            Assert.Equal(1, p.Level);
            p.Coins = 321;
            p.GetPlayerData(TorvanGameplay.CarId.Car_2_europe)!.acceleration = 4;
            g.Host.Pause();
            g.Step();
            // Reading the store directly, not the profile, shows that pausing wrote the 321 coins.
            Assert.Equal(321f, EncryptedPlayerPrefs.GetFloat("coins", 0));
            g.Host.Resume();
            g.Step(2);
            // This change comes after the resume, so only the disposal at the end of the using
            // block can store it.
            p.Coins = 500;
        }
        var g2 = new DataGame(dir, new DataGame.Options { Core = true });
        try
        {
            // No further step is needed: the one frame run by the DataGame constructor is enough
            // for the core to load the profile.
            Assert.Equal(500, PlayerPersistentData.Instance.Coins);
            Assert.Equal(4, PlayerPersistentData.Instance.GetPlayerData(TorvanGameplay.CarId.Car_2_europe)!.acceleration);
        }
        finally { g2.DisposeAndDelete(); }
    }
}

public class MainSceneServicesTests
{
    [Fact]
    public void TheMainSceneStartsEveryServiceWithTheBuiltInConfigurationAndBeginsTheSession()
    {
        string dir = DataGame.NewDataDir();
        var host = new HeadlessHost(null, dir);
        try
        {
            // The context must be current before the scene is registered and loaded, the same
            // order DataGame uses.
            host.Context.MakeCurrent();
            Torvan.Content.MainScene.Register();
            Scenes.Load(Torvan.Content.MainScene.Name);
            host.Step(3);
            Assert.True(TorvanSessionsManager.Instance!.sessionHasBegun);
            var fuel = TorvanFuelManager.Instance!;
            var config = TorvanDataLoader.Instance!;
            // Expected values come from the loaded configuration, not from literals, so the test
            // holds when the configured numbers change. The refill time is compared in minutes to
            // three decimals.
            Assert.Equal(config.GetFuelVisibleInBar(), fuel.maxFuel);
            Assert.Equal(config.GetFuelSingleRefillTime(), (float)fuel.fuelFillTime.TotalMinutes, 3);
            // The folder is new, so the balance must equal the configured starting coins.
            Assert.Equal(config.GetInitialCoins(), PlayerPersistentData.Instance.Coins);
            Assert.NotNull(TorvanPlayTimeCounter.Instance);
            Assert.NotNull(TorvanNewsIntegration.Instance);
            Assert.NotNull(TorvanLogger.Instance);
            Assert.NotNull(TorvanNotificationManager.Instance);
            // The step after Close lets the closing work run before the store file is looked for.
            host.Close();
            host.Step();
            Assert.True(File.Exists(Path.Combine(dir, PrefsStore.FileName)));
        }
        finally
        {
            host.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
