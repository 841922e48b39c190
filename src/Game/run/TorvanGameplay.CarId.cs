/*
 * Numbers the cars a player can drive, with the normal ones in four unbroken blocks of five (3–7,
 * 8–12, 13–17, 18–22); GetCarName subtracts a fixed offset per block, so renumbering one changes
 * the names looked up.
 */
namespace Torvan;

public partial class TorvanGameplay
{
    /// <summary>Identities of the player's cars and the special vehicles.</summary>
    public enum CarId
    {
        None = 0,
        Bigfoot = 1,
        Tank = 2,
        Car_1_europe = 3, Car_2_europe = 4, Car_3_europe = 5, Car_4_europe = 6, Car_5_europe = 7,
        Car_1_american = 8, Car_2_american = 9, Car_3_american = 10, Car_4_american = 11, Car_5_american = 12,
        Car_1_oriental = 13, Car_2_oriental = 14, Car_3_oriental = 15, Car_4_oriental = 16, Car_5_oriental = 17,
        Car_1_muscle = 18, Car_2_muscle = 19, Car_3_muscle = 20, Car_4_muscle = 21, Car_5_muscle = 22,
        Firetruck = 23,
        Ufo = 24,
        Plane = 25,
    }
}
