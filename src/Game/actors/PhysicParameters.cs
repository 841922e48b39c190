/*
 * Holds the speed settings of the player's car and of traffic vehicles as two separate types of
 * the same name, each nested in the class that it configures. The player's set has lists, so a
 * value can differ by upgrade level, while the traffic set has single numbers. Both are plain data
 * filled once by their constructors and open to later writes.
 */
namespace Torvan;

public partial class PlayerKinematics
{
    /// <summary>Speed model of the player's car; each list holds [upgrade level 0, upgrade level 10].</summary>
    public sealed class PhysicParameters
    {
        public float[] acceleration;
        /// <summary>
        /// In km/h: PlayerKinematics.OnCreate takes entry 0 and converts it to metres per second.
        /// </summary>
        public float[] maxSpeed;
        public float[] resistance;
        public float[] turboSpeed;
        public float sideAcceleration;
        public float limitMaxSpeed;

        public PhysicParameters(float[] acceleration, float[] maxSpeed, float[] resistance, float[] turboSpeed, float sideAcceleration, float limitMaxSpeed)
        {
            // The lists are kept by reference, so a later write to the caller's array changes
            // these settings too.
            this.acceleration = acceleration;
            this.maxSpeed = maxSpeed;
            this.resistance = resistance;
            this.turboSpeed = turboSpeed;
            this.sideAcceleration = sideAcceleration;
            this.limitMaxSpeed = limitMaxSpeed;
        }
    }
}

public partial class OpponentKinematics
{
    /// <summary>Speed model of traffic vehicles.</summary>
    public sealed class PhysicParameters
    {
        public float acceleration;
        public float maxSpeed;
        public float maxSpeedWrongDirection;
        public float sideAcceleration;

        public PhysicParameters(float acceleration, float maxSpeed, float maxSpeedWrongDirection, float sideAcceleration)
        {
            this.acceleration = acceleration;
            this.maxSpeed = maxSpeed;
            this.maxSpeedWrongDirection = maxSpeedWrongDirection;
            this.sideAcceleration = sideAcceleration;
        }
    }
}
