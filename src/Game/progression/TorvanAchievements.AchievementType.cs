/*
 * The numbers index the achievement table, and name and number together form the store keys:
 * BUY_CAR is saved under BUY_CAR_3. Renaming or renumbering a kind therefore loses its saved
 * progress.
 */
namespace Torvan;

public partial class TorvanAchievements
{
    /// <summary>The achievement kinds, in the order of their numbered identifiers.</summary>
    public enum AchievementType
    {
        BUY_SPECIAL_VEHICLE = 0,
        MAX_OUT_SPECIAL_VEHICLE = 1,
        BUY_CAR = 2,
        MAX_OUT_CAR = 3,
        ALL_SCENARIO_CARS = 4,
        NEW_SCENARIO_UNLOCKED = 5,
        SPIN_DIAMOND = 6,
        MISSION_MEDIUM = 7,
        MISSION_HARD = 8,
        LEVEL_VETERAN = 9,
        FB_LOGIN = 10,
        COME_BACK_MEDIUM = 11,
        COME_BACK_HARD = 12,
        CHECKPOINT_EASY = 13,
        CHECKPOINT_HARD = 14,
        DESTROY_VEHICLE_EASY = 15,
        DESTROY_VEHICLE_MEDIUM = 16,
        USE_BOOST_EASY = 17,
        USE_BOOST_HARD = 18,
        METERS_MEDIUM = 19,
        METERS_HARD = 20,
        COINS_MEDIUM = 21,
        COINS_HARD = 22,
        /// <summary>
        /// Sizes the table, so it must stay one above the last kind.
        /// </summary>
        COUNT = 23,
    }
}
