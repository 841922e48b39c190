/*
 * Holds the goal tables of the single-run missions and builds the mission lists from them.
 * BuildCatalogue empties the lists, adds the first-time set if it is still wanted, then the
 * general missions, three missions for each special-vehicle family and a chain of combo missions.
 * Local helpers translate the texts and fill in the arguments the missions have in common. The
 * goal tables and the passed-mission counter are read during the build, so they must be set before
 * it runs.
 */
namespace Torvan;

public partial class TorvanSingleRunMissions
{
    // Goal tables: start, increase per pass, cap (−1 never stops).
    public int[] metersToReachFirstTimeData = { 1000, 0, -1 };
    /// <summary>
    /// An increase of 0 keeps the goal where it starts, here at 10 vehicles, so the cap of −1 has
    /// nothing to limit.
    /// </summary>
    public int[] destroyTrafficFirstTimeData = { 10, 0, -1 };
    public int[] jumpQuantityFirstTimeData = { 2, 0, -1 };
    public int[] collectBigCoinsFirstTimeData = { 5, 0, -1 };
    public int[] reachComboFirstTimeData = { 1, 0, -1 };
    /// <summary>
    /// With 500 more per pass, the goal goes 3000, 3500, 4000 and meets the cap of 25000 after 44
    /// passes.
    /// </summary>
    public int[] metersToReachData = { 3000, 500, 25000 };
    public int[] jumpQuantityData = { 4, 1, 25 };
    public int[] onAirData = { 4, 1, 12 };
    public int[] passCheckpointData = { 4, 1, 15 };
    public int[] collectCoinsData = { 50, 10, 400 };
    public int[] collectBigCoinsData = { 12, 2, 100 };
    /// <summary>
    /// The fast lane starts and grows like the other lane tables but stops at 12000, after 40
    /// passes; the others go on to 18000, after 64.
    /// </summary>
    public int[] fastLaneMetersData = { 2000, 250, 12000 };
    public int[] centralLaneMetersData = { 2000, 250, 18000 };
    public int[] leftLaneMetersData = { 2000, 250, 18000 };
    public int[] rightLaneMetersData = { 2000, 250, 18000 };
    public int[] avoidBarriersData = { 3000, 250, 25000 };
    public int[] destroyTrafficData = { 30, 3, 250 };
    public int[] destroyTrafficInTurboData = { 15, 3, 200 };
    public int[] destroyTrafficInTurboWrongLaneData = { 8, 2, 150 };
    /// <summary>
    /// Starts at a single police car and meets its cap of 6 after five passes.
    /// </summary>
    public int[] destroyPoliceQuantityData = { 1, 1, 6 };
    public int[] runWithBigfootForData = { 600, 200, 9000 };
    public int[] runWithTankForData = { 600, 200, 9000 };
    public int[] runWithFiretruckForData = { 600, 200, 9000 };
    public int[] runWithUFOForData = { 600, 200, 9000 };
    public int[] runWithPlaneForData = { 600, 200, 9000 };
    /// <summary>
    /// Shared by the destroy missions of all five vehicle families, so a change here moves every
    /// one of them.
    /// </summary>
    public int[] destroyCarsDataWSpecial = { 9, 3, 180 };
    /// <summary>
    /// Likewise shared by the five wrong-lane missions with a special vehicle.
    /// </summary>
    public int[] destroyCarsWithSpecialInWrongLaneData = { 4, 2, 120 };
    /// <summary>
    /// Shared by all combo missions. The goal is to reach the combo once; how high the combo must
    /// be is told by the mission kind, not by this table.
    /// </summary>
    public int[] reachComboData = { 1, 0, -1 };

    private const TorvanEnvironment.Environments Europe = TorvanEnvironment.Environments.Europe;
    private const TorvanEnvironment.Environments Asia = TorvanEnvironment.Environments.Asia;
    private const TorvanEnvironment.Environments NY = TorvanEnvironment.Environments.NY;
    private const TorvanEnvironment.Environments USA = TorvanEnvironment.Environments.USA;

    /// <summary>One special-vehicle family: its word, its car, and the kinds, tables and texts of its three missions.</summary>
    private readonly record struct VehicleFamily(string Word, TorvanGameplay.CarId Car, int[] RunTable, MissionType RunKind,
        MissionCategory DestroyCategory, MissionType DestroyKind, MissionType WrongLaneKind, string LongPrefix, string ShortPrefix);

    /// <summary>
    /// Built by an instance method because the run tables are instance fields. The order matters:
    /// DestroyFamilyOrder picks families by index, and the run and wrong-lane missions are added in
    /// this order. A family inserted anywhere but at the end shifts those indexes, and a new one
    /// gets no destroy mission until its index is added there. Tank and plane share the general
    /// destroy texts; the other three have their own.
    /// </summary>
    private VehicleFamily[] VehicleFamilies() => new[]
    {
        new VehicleFamily("bigfoot", TorvanGameplay.CarId.Bigfoot, runWithBigfootForData, MissionType.UseBigfootFor,
            MissionCategory.DestroyWithBigfoot, MissionType.DestroyCarsWithBigfoot, MissionType.DestroyCarsInWrongLaneWithBigfoot,
            "mission_smash_bigfoot_long", "mission_smash_bigfoot_short"),
        new VehicleFamily("tank", TorvanGameplay.CarId.Tank, runWithTankForData, MissionType.UseTankFor,
            MissionCategory.DestroyWithTank, MissionType.DestroyCarsWithTank, MissionType.DestroyCarsInWrongLaneWithTank,
            "mission_destroy", "mission_destroy_vehicles"),
        new VehicleFamily("firetruck", TorvanGameplay.CarId.Firetruck, runWithFiretruckForData, MissionType.UseFiretruckFor,
            MissionCategory.DestroyWithFiretruck, MissionType.DestroyCarsWithFiretruck, MissionType.DestroyCarsInWrongLaneWithFiretruck,
            "mission_pushaway_firetruck_long", "mission_pushaway_firetruck_short"),
        new VehicleFamily("ufo", TorvanGameplay.CarId.Ufo, runWithUFOForData, MissionType.UseUFoFor,
            MissionCategory.DestroyWithUFO, MissionType.DestroyCarsWithUfo, MissionType.DestroyCarsInWrongLaneWithUfo,
            "mission_abduct_ufo_long", "mission_abduct_ufo_short"),
        new VehicleFamily("plane", TorvanGameplay.CarId.Plane, runWithPlaneForData, MissionType.UsePlaneFor,
            MissionCategory.DestroyWithPlane, MissionType.DestroyCarsWithPlane, MissionType.DestroyCarsInWrongLaneWithPlane,
            "mission_destroy", "mission_destroy_vehicles"),
    };

    // Destroy missions are built bigfoot, tank, ufo, plane, firetruck; the other families in family order.
    private static readonly int[] DestroyFamilyOrder = { 0, 1, 3, 4, 2 };

    /// <summary>Builds the first-time set (while "ftgs_id" reads 1) and the regular catalogue; each record restores itself.</summary>
    private void BuildCatalogue()
    {
        // Without a loader, or when it has no text for a key, T returns the key itself, so the
        // catalogue can still be built. A "-" stands for no text.
        var loader = TorvanDataLoader.Instance;
        string T(string key) => key == "-" ? "" : loader?.GetLocaleString(key) ?? key;
        string[] One(string key) => new[] { T(key) };
        // Missions receive finished strings rather than keys, so the texts are those the loader
        // gives at the time of the build.
        var texts = new CatalogueTexts { MetersShort = T("meters_short"), SecondsShort = T("seconds_short"), PoliceSingular = T("mission_police_car_single") };
        int passed = missionPassedCounter;

        // The text arguments are not treated alike: prefix and postfix arrive translated,
        // shortPrefix is a key translated here, and shortPostfix must already be translated, or be
        // "-" for none. A key passed as shortPostfix would be used as the text.
        DriverMission Make(string id, MissionCategory category, MissionUnit unit, string[] prefix, string[] postfix,
            string shortPrefix, string shortPostfix, MissionType kind, int[] table, LockCondition? lockCondition) =>
            new(id, category, unit, prefix, postfix, T(shortPrefix), shortPostfix == "-" ? "" : shortPostfix, kind, true, table, lockCondition, null, texts, passed);

        // For missions with one wording and at most an environment condition. All four texts are
        // given as keys here, so shortPostfix is translated before it goes to Make. With tiers
        // null the mission gets no lock condition at all; otherwise the condition names
        // environments only, with car and mission left at None.
        DriverMission Plain(string id, MissionCategory category, MissionType kind, MissionUnit unit, int[] table,
            TorvanEnvironment.Environments[]? tiers, string prefix, string postfix, string shortPrefix, string shortPostfix) =>
            Make(id, category, unit, One(prefix), One(postfix), shortPrefix, shortPostfix == "-" ? "-" : T(shortPostfix), kind, table,
                tiers is null ? null : new LockCondition(tiers, TorvanGameplay.CarId.None, MissionType.None));

        // All three lists are emptied first so that a repeated build does not add the missions
        // twice.
        missions.Clear();
        firstTimeMissions.Clear();
        reachComboList.Clear();
        // A missing key reads as 1, so a new player gets the first-time set. With any other value
        // firstTimeMissions stays empty; the regular catalogue is built either way.
        firstTimeGameStartID = EncryptedPlayerPrefs.GetInt(FirstTimeSetKey, 1);
        if (firstTimeGameStartID == 1)
        {
            // The first-time missions use the categories and kinds of their regular counterparts
            // and differ in id and goal table: 1000 meters here against 3000 for "dm_runfor".
            firstTimeMissions.Add(Plain("dm_runfor_first", MissionCategory.RunFor, MissionType.DriveForMetersMedium, MissionUnit.Meters,
                metersToReachFirstTimeData, null, "mission_drive_for", "meters", "mission_run", "-"));
            firstTimeMissions.Add(Plain("dm_destraff_first", MissionCategory.DestroyTraffic, MissionType.DestroyTraffic, MissionUnit.Times,
                destroyTrafficFirstTimeData, null, "mission_destroy", "mission_traffic", "mission_destroy_vehicles", "-"));
            firstTimeMissions.Add(Plain("dm_jump_first", MissionCategory.Jump, MissionType.Jump, MissionUnit.Times,
                jumpQuantityFirstTimeData, null, "mission_jump", "times", "mission_jump", "-"));
            firstTimeMissions.Add(Plain("dm_bonbigcoins_first", MissionCategory.CollectBigCoins, MissionType.CollectBigCoins, MissionUnit.Times,
                collectBigCoinsFirstTimeData, null, "mission_collect", "mission_bonus_big_coins", "mission_collect_short", "-"));
        }

        missions.Add(Plain("dm_runfor", MissionCategory.RunFor, MissionType.DriveForMetersMedium, MissionUnit.Meters, metersToReachData, null, "mission_run", "meters", "mission_run", "-"));
        missions.Add(Plain("dm_jump", MissionCategory.Jump, MissionType.Jump, MissionUnit.Times, jumpQuantityData, null, "mission_jump", "times", "mission_jump", "-"));
        missions.Add(Plain("dm_ckp", MissionCategory.Checkpoint, MissionType.CheckpointPassed, MissionUnit.Times, passCheckpointData, null, "mission_pass", "mission_checkpoint", "mission_drive_through", "-"));
        missions.Add(Plain("dm_boncoins", MissionCategory.CollectCoins, MissionType.CollectCoins, MissionUnit.Times, collectCoinsData, null, "mission_collect", "mission_coins", "mission_coins_short", "-"));
        missions.Add(Plain("dm_bonbigcoins", MissionCategory.CollectBigCoins, MissionType.CollectBigCoins, MissionUnit.Times, collectBigCoinsData, null, "mission_collect", "mission_bonus_big_coins", "mission_collect_short", "-"));
        // The fast lane mission is for USA, and the central lane mission that follows is for
        // Europe, Asia and NY, so none of these four environments is named by both.
        missions.Add(Plain("dm_run_fast_lane_for", MissionCategory.CentralLaneUSAFor, MissionType.CentralLaneUSAFor, MissionUnit.Meters, fastLaneMetersData, new[] { USA }, "mission_drive_for", "mission_fast_lane", "mission_drive_for", "mission_fast_lane"));
        missions.Add(Plain("dm_runcentralfor", MissionCategory.CentralLaneFor, MissionType.CentralLaneMeters, MissionUnit.Meters, centralLaneMetersData, new[] { Europe, Asia, NY }, "mission_drive_for", "mission_central_lane", "mission_drive_for", "mission_central_lane_short"));
        missions.Add(Plain("dm_runleftfor", MissionCategory.LeftLaneFor, MissionType.LeftLaneMeters, MissionUnit.Meters, leftLaneMetersData, null, "mission_drive_for", "mission_left_lane", "mission_drive_for", "mission_left_lane_short"));
        missions.Add(Plain("dm_runrightfor", MissionCategory.RightLaneFor, MissionType.RightLaneMeters, MissionUnit.Meters, rightLaneMetersData, null, "mission_drive_for", "mission_right_lane", "mission_drive_for", "mission_right_lane_short"));
        missions.Add(Plain("dm_destraff", MissionCategory.DestroyTraffic, MissionType.DestroyTraffic, MissionUnit.Times, destroyTrafficData, null, "mission_destroy", "mission_traffic", "mission_destroy_vehicles", "-"));
        missions.Add(Plain("dm_des_in_turbo", MissionCategory.DestroyCarsInTurbo, MissionType.DestroyCarsInTurbo, MissionUnit.Times, destroyTrafficInTurboData, null, "mission_destroy", "mission_destroy_in_turbo_offgame", "mission_destroy_vehicles", "mission_destroy_in_turbo_ingame"));
        // Wrong-lane missions are tied to Asia and USA, here and in the vehicle loop below; the
        // two places must be kept in step.
        missions.Add(Plain("dm_des_in_turbo_w_lane", MissionCategory.DestroyCarsInTurboWrongLane, MissionType.DestroyCarsInTurboWrongLane, MissionUnit.Times, destroyTrafficInTurboWrongLaneData, new[] { Asia, USA }, "mission_destroy", "mission_destroy_in_turbo_wrong_lane_offgame", "mission_destroy_vehicles", "mission_destroy_in_turbo_wrong_lane_ingame"));
        // Calls Make directly because the postfix has two wordings, singular first and then
        // plural, which Plain cannot pass. The goal starts at 1, where the plural would not fit.
        missions.Add(Make("dm_despolice_session_medium", MissionCategory.DestroyPolice, MissionUnit.Times, One("mission_destroy"),
            new[] { T("mission_police_car_single"), T("mission_police_cars_plural") }, "mission_destroy", T("mission_police_cars_plural"),
            MissionType.DestroyPolice, destroyPoliceQuantityData, null));
        missions.Add(Plain("dm_avoid_barriers", MissionCategory.AvoidBarriers, MissionType.AvoidBarriers, MissionUnit.Meters, avoidBarriersData, new[] { NY }, "mission_drive_for", "mission_avoid_barriers", "mission_drive_for", "mission_avoid_barriers"));

        var families = VehicleFamilies();
        foreach (var f in families)
        {
            // The family's word goes into both the mission id and the text key: "tank" gives
            // "dm_run_with_tank" and "special_vehicle_tank". Changing a word therefore changes the
            // ids too.
            string withVehicle = T("mission_meters_with") + " " + T("special_vehicle_" + f.Word);
            missions.Add(Make("dm_run_with_" + f.Word, MissionCategory.UseSpecialVehicleFor, MissionUnit.Meters, One("mission_drive_for"),
                new[] { withVehicle }, "mission_drive_for", withVehicle, f.RunKind, f.RunTable,
                new LockCondition(null, f.Car, MissionType.None)));
        }
        // Index 2, the firetruck, comes last, so the list gets bigfoot, tank, ufo, plane,
        // firetruck. Each of these missions has a category of its own, unlike the run missions,
        // which share UseSpecialVehicleFor.
        foreach (int i in DestroyFamilyOrder)
        {
            var f = families[i];
            string vehicle = T("special_vehicle_" + f.Word);
            missions.Add(Make("dm_des_with_" + f.Word, f.DestroyCategory, MissionUnit.Times, One(f.LongPrefix),
                new[] { T("mission_vehicles_with") + " " + vehicle }, f.ShortPrefix, T("mission_with") + " " + vehicle,
                f.DestroyKind, destroyCarsDataWSpecial, new LockCondition(null, f.Car, MissionType.None)));
        }
        // These missions share one category and are told apart by kind. Their lock condition names
        // both the environments and the family's car.
        foreach (var f in families)
        {
            string wrongLane = T("mission_wrong_lane") + " " + T("special_vehicle_" + f.Word);
            missions.Add(Make("dm_des_" + f.Word + "_w_lane", MissionCategory.DestroyCarsWithSpecialInWrongLane, MissionUnit.Times,
                One(f.LongPrefix), new[] { wrongLane }, f.ShortPrefix, wrongLane, f.WrongLaneKind, destroyCarsWithSpecialInWrongLaneData,
                new LockCondition(new[] { Asia, USA }, f.Car, MissionType.None)));
        }
        // Kinds are computed from the numeric values of MissionType: combo n has kind 40 + n and
        // names kind 39 + n in its lock condition. Combo 5 is kind 45 and refers to 44, the kind
        // of combo 4, so the missions form a chain. Combo 4 starts it and refers to 43, which this
        // loop does not build. Renumbering the enum would change these missions without a compile
        // error.
        for (int n = 4; n <= 15; n++)
        {
            var combo = Make("dm_reachcombo" + n.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_session", MissionCategory.ReachCombo,
                MissionUnit.Times, One("mission_reach_combo_prefix"), One("mission_reach_combo_postfix"), "mission_reach_combo_prefix",
                T("mission_reach_combo_postfix"), (MissionType)(40 + n), reachComboData,
                new LockCondition(null, TorvanGameplay.CarId.None, (MissionType)(39 + n)));
            missions.Add(combo);
            // The same object goes into both lists, so a change to a combo mission made through
            // one is seen through the other.
            reachComboList.Add(combo);
        }
    }
}
