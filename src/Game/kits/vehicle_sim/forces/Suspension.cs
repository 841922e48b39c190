/*
 * Turns a wheel's compression into a spring and damper force. The Displacement setter keeps the
 * former compression, and GetForce divides the difference by dt to get the damper velocity, so the
 * setter has to run once per step before GetForce. The anti-roll force is only stored here and is
 * not part of what GetForce returns.
 */
namespace Ravix.Racing;

/// <summary>A wheel's spring, two-rate damper, travel, anti-roll share, alignment angles and bump-stop values.</summary>
public class Suspension
{
    public Vec3 hinge;
    public float springCoeff, bounce, rebound, maxVelocity;
    /// <summary>
    /// A negative value means no limit; from zero upward GetForce applies it.
    /// </summary>
    public float maxForce = -1f;
    public float travel, antirollCoeff, camber, caster, toe;
    public float displacement, prevDisplacement, overTravel, velocity;
    public float dampForce, springForce, antirollForce;
    public float restitution, penalty;

    public Suspension(float springCoeff, float bounce, float rebound, float travel, float antirollCoeff, float camber, float caster, float toe, float restitution, float penalty)
    {
        this.springCoeff = springCoeff;
        this.bounce = bounce;
        this.rebound = rebound;
        this.travel = travel;
        this.antirollCoeff = antirollCoeff;
        this.camber = camber;
        this.caster = caster;
        this.toe = toe;
        this.restitution = restitution;
        this.penalty = penalty;
    }

    public Vec3 Hinge { get => hinge; set => hinge = value; }
    public float SpringCoeff { get => springCoeff; set => springCoeff = value; }
    public float Travel => travel;
    public float AntirollCoeff => antirollCoeff;
    public float Camber => camber;
    public float Caster => caster;
    public float Toe => toe;
    public float MaxForce { get => maxForce; set => maxForce = value; }
    public float OverTravel => overTravel;
    public float Restitution => restitution;
    public float Penalty => penalty;
    public float SpringForce => springForce;
    public float DampForce => dampForce;
    public float AntirollForce { get => antirollForce; set => antirollForce = value; }

    /// <summary>Compression, clamped into the travel; what goes beyond is the over-travel.</summary>
    public float Displacement
    {
        get => displacement;
        set
        {
            // Must come before displacement is overwritten, or GetForce would see no velocity.
            prevDisplacement = displacement;
            displacement = MathX.Clamp(value, 0f, travel);
            // With travel 0.2 and a value of 0.25, displacement becomes 0.2 and overTravel 0.05.
            overTravel = MathF.Max(value - travel, 0f);
        }
    }

    public float DisplacementPerc
    {
        get => travel > 0f ? displacement / travel : 0f;
        set => displacement = travel * MathX.Clamp(value, 0f, 1f);
    }

    public float GetForce(float dt, int idx, float vel)
    {
        // Needs a non-zero dt. Going from 0.08 to 0.1 in 0.02 gives a velocity of 1; compression
        // is positive and uses bounce, extension uses rebound.
        velocity = (displacement - prevDisplacement) / dt;
        dampForce = velocity >= 0f ? bounce * velocity : rebound * velocity;
        springForce = displacement * springCoeff;
        float force = springForce + dampForce;
        // Cuts only the returned sum, and only from above: springForce and dampForce keep their
        // uncut values, and a fast rebound can make the sum negative.
        if (maxForce >= 0f) force = MathF.Min(force, maxForce);
        return force;
    }
}
