/*
 * Turns contacts and damage messages into changes of the car's body, target lane and run state.
 * OnContact filters a contact, sorts it by its normal into side or frontal, plays the effects,
 * then either ends the run through DeadlyCrash or slows the car and forces a lane step. That step
 * is only a flag, goOneLaneDx or goOneLaneSx, which OnPhysicsStep later consumes.
 * lastCollisionTime and avoidFrequentCollisionTime are -1 while unset and decide whether a later
 * contact counts.
 */
using Ravix.Core;
namespace Torvan;

// The car's hits: traffic, trucks, shooters, helicopters and mines push it, slow it or end the run.
public partial class PlayerKinematics
{
    private Rng Random => Rng.Shared;

    protected override void OnContact(Contact contact)
    {
        // A switched-off car model (a parked or displayed car) takes no hits.
        if (contact.Points.Length == 0 || !IsActiveAndEnabled) return;
        float now = MasterTime;
        if (lastCollisionTime != -1f || isJumping) return;
        // A hit at 10.0 s mutes contacts until 10.5 s. A negative time means no earlier hit.
        if (avoidFrequentCollisionTime >= 0f && now - avoidFrequentCollisionTime < 0.5f) return;

        playerDraft?.PalyerHasCollided();
        var n = contact.Points[0].Normal;
        // A normal with X 0.95 is a side scrape; a diagonal one with X 0.7 counts as frontal.
        bool side = MathF.Abs(n.X) >= 0.9f;

        if (!side && shieldOn)
        {
            contact.OtherObject.Send("OnPlayerWithShieldCollison", carCollider, ReceiverRule.Optional);
            return;
        }

        var pool = TorvanObjectsPool.Instance;
        if (side)
        {
            pool?.RequestEffect(Transform, Transform.Right * (n.X > 0f ? -1f : 1f) + Transform.Up, TorvanObjectsPool.ObjectType.SideCollision, true);
        }
        else
        {
            if (Random.Range(0, 100) > 70) TorvanSounds.Instance?.PlaySpeech(TorvanSounds.Speech.Collision);
            pool?.RequestEffect(Transform, Transform.Forward * 1.5f + Transform.Up, TorvanObjectsPool.ObjectType.FrontCollision, true);
            // OnPhysicsStep measures from this point to notice a car thrown backwards.
            collisionPosition = distance;
        }

        Send("PlayPlayerSound", PlayerSounds.PlayerSoundsType.Hit, ReceiverRule.Optional);
        if (!side) gameplayManager?.UpdateRunParameter(TorvanGameplay.RunParameters.HitsCount, 1);

        // Under these states the hit has been heard, and counted if frontal, but costs no speed
        // and cannot kill.
        if (turboOn || isDead || slipstreamOn || shieldOn) return;

        if (TorvanGameplay.oldSystemActive)
        {
            DeadlyCrash(now);
            return;
        }

        // Set before the side test, so a scrape also mutes a frontal hit in the next half second.
        avoidFrequentCollisionTime = now;
        if (side || rb == null) return;

        // prevVel was stored at the end of the last full physics step, so the cut scales that
        // speed and not what the contact left in the body.
        rb.Velocity = prevVel * (TorvanDataLoader.Instance?.GetPlayerSpeedReductionPerHit() ?? 0.5f);
        // Level 0 gives resistanceMin and level 10 resistanceMax.
        timeLostForHit = resistanceMin + (resistanceMax - resistanceMin) / 10f * resistanceLevel;
        PushOneLane(Random.Range(1, 100) > 50);
    }

    /// <summary>The impulse opposes the forced lane step, as the hit has always pushed.</summary>
    private void PushOneLane(bool randomRight)
    {
        bool right = currentLane == 0 || (currentLane != 4 && randomRight);
        rb!.AddForce(new Vec3(right ? -2500f : 2500f, 0f, 0f), ForceMode.Impulse);
        if (right) goOneLaneDx = true;
        else goOneLaneSx = true;
    }

    private void DeadlyCrash(float now)
    {
        lastCollisionTime = now;
        if (rb != null)
        {
            var v = rb.Velocity;
            rb.Velocity = new Vec3(v.X, v.Y, v.Z * 0.7f);
            rb.AddExplosionForce(5f, Transform.Position + Transform.Forward, 2f, 3f, ForceMode.VelocityChange);
            rb.Constraints = BodyConstraints.None;
        }
        BroadcastUnderLevelRoot("PlayerIsDead");
        isDead = true;
        uiRoot?.GoToRewardSequence();
    }

    private void OnTruckLateralcollision()
    {
        inputLeft = inputRight = false;
        // A settled car steps inwards, such as from 1 to 2 or 4 to 3; one in mid-change turns
        // back.
        if (currentLane == prevLane) currentLane += currentLane < 2 ? 1 : -1;
        else currentLane = prevLane;
    }

    private void OnShooterDamage() => SidePush(600f, -350f);
    private void OnHelicopterDamage() => SidePush(2500f, -2500f);

    /// <summary>
    /// Leaves currentLane alone, so lane steering pulls the car back after the impulse.
    /// </summary>
    private void SidePush(float sideways, float backwards)
    {
        if (rb == null) return;
        float s;
        if (currentLane == 0) s = -1f;
        else
        {
            s = 1f;
            if (currentLane != 4 && Random.Range(1, 100) > 50) s = -1f;
        }
        rb.AddForce(new Vec3(sideways * s, 0f, 0f) + Transform.Forward * backwards, ForceMode.Impulse);
    }

    private void OnMineCollision()
    {
        if (rb == null) return;
        PushOneLane(Random.Range(1, 100) > 50);
        var v = rb.Velocity;
        rb.Velocity = new Vec3(v.X, v.Y, v.Z * 0.7f);
    }

    public void ActivateCollisionSparks(Vec3 point) =>
        TorvanObjectsPool.Instance?.RequestEffectInPoint(point, Vec3.Zero, TorvanObjectsPool.ObjectType.Sparks);
}
