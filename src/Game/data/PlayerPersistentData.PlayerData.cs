/*
 * Keeps a car's id with its four upgrade levels, which the longer constructor sets through the
 * five-argument one before adding price and ownership.
 */
namespace Torvan;

public partial class PlayerPersistentData
{
    /// <summary>A normal car as the player holds it: identity and upgrade levels.</summary>
    public partial class PlayerData
    {
        public TorvanGameplay.CarId carId;
        public int acceleration;
        public int maxSpeed;
        public int resistance;
        public int turboSpeed;

        public PlayerData() { }

        /// <summary>
        /// Leaves locked false whatever the player's level, since Instance is not read here;
        /// UpdateStatus computes it.
        /// </summary>
        public PlayerData(TorvanGameplay.CarId carId, int acceleration = 0, int maxSpeed = 0, int resistance = 0, int turboSpeed = 0)
        {
            this.carId = carId;
            this.acceleration = acceleration;
            this.maxSpeed = maxSpeed;
            this.resistance = resistance;
            this.turboSpeed = turboSpeed;
        }
    }
}
