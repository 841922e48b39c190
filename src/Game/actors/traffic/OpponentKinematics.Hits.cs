/*
 * Decides what becomes of a vehicle when something touches it or a special vehicle's weapon
 * reaches it. Solid hits arrive in OnContact, whose early returns settle trucks, police, a landing
 * player and repeated hits before the rules for plain traffic run. Overlaps with the player go
 * through PlayerEntered, and the weapons call methods of their own. These paths share the
 * exploded, wandering and lastCollisionTime fields as guards against handling a vehicle again, and
 * -1 in a collision time means that no hit is being dealt with.
 */
namespace Torvan;

/// <summary>What hits do to a vehicle: contacts, the player's trigger entries, and the special vehicles' weapons.</summary>
public partial class OpponentKinematics
{
    protected override void OnContact(Contact contact)
    {
        if (exploded || !Enabled) return;
        var other = contact.OtherObject;
        var n = contact.Normal;
        // A contact counts as sideways when its normal lies within about 26 degrees of the world X
        // axis, the axis across the lanes.
        bool side = MathF.Abs(n.X) >= 0.9f;
        var otherCar = other.GetComponent<OpponentKinematics>();
        bool byPolice = otherCar != null && otherCar.IsBadGuy;
        bool byTruck = otherCar != null && otherCar.isTruck;
        bool byPlayer = other.CompareTag("Player");
        var pk = byPlayer ? player.Kinematics : null;

        // The truck holds its lane and the police car is the one sent back; byPolice already
        // guarantees that otherCar is not null.
        if (isTruck && side && byPolice) { otherCar!.OnTruckLateralcollision(); return; }
        if (!isTruck && byTruck && !side) { CarExplode(Transform.Position + Transform.Forward); return; }
        // A vehicle swept away by OnFiretruckHit explodes at its next contact, whatever it
        // touches, unless a truck rule above has already returned.
        if (wandering) { CarExplode(Transform.Position + Transform.Forward); return; }
        if (other.Name.Contains("mine", StringComparison.Ordinal)) return;
        // Once a collision is recorded, only contacts with the player still count.
        if (!byPlayer && lastCollisionTime != -1f) return;
        if (byPlayer && pk != null && pk.IsJumping && !isTruck)
        {
            // The box becomes a trigger first, so the player's car drops through the crushed
            // vehicle instead of bouncing off it.
            if (box != null) box.IsTrigger = true;
            OnPlayerEndJump(0f);
            return;
        }

        float t = ActorLinks.MasterTime;
        bool edge = currentLane == 0 || currentLane == 4;
        // A car pushed sideways less than 0.1 s ago that is now in an outer lane and has a rear
        // hit running ignores this contact, so it isn't destroyed straight after the push.
        if (edge && t - lastLateralCollisionTime < 0.1f && backCollisionTime > 0f) return;

        bool oncoming = forwardDirectionOnLane < 0;
        bool playerAlive = pk == null || !pk.PlayerIsDead;
        if (byPlayer)
        {
            if (!side)
            {
                ActorLinks.MissionEvent(TorvanSingleRunMissions.MissionType.BumpOnTraffic);
                if (oncoming && playerAlive) ActorLinks.MissionEvent(TorvanSingleRunMissions.MissionType.DestroyTraffic);
            }
            else ActorLinks.MissionEvent(TorvanSingleRunMissions.MissionType.MoveAwayTraffic);
        }

        bool plainTraffic = !IsBadGuy && !isTruck;
        if (plainTraffic && byPolice) { CarExplode(Transform.Position + Transform.Forward); return; }
        if (isTruck)
        {
            // Trucks shrug off hits at front and back; a side hit only sends the player back by
            // message and shows effects.
            if (!side) return;
            if (byPlayer && pk != null) pk.SceneObject.Send("OnTruckLateralcollision", ReceiverRule.Optional);
            HitEffects(contact, side);
            return;
        }
        // Police cars get effects only, so everything below deals with plain traffic.
        if (IsBadGuy) { HitEffects(contact, side); return; }

        // A rear hit sets backCollisionTime to 1.5, and side hits are refused until it has dropped
        // below 1.3, so the two reactions don't overlap at the start.
        if ((side || TorvanGameplay.oldSystemActive) && backCollisionTime < 1.3f)
        {
            lastCollisionTime = t;
            backCollisionTime = -1f;
            sideAcc = backupSideAcc;
            if (edge)
            {
                // Lanes 0 and 4 have no lane beyond them, so a side hit there destroys the car
                // instead of moving it.
                if (!isChangingLaneCollision) DestroyByHit(byPlayer, coinsForCrashNormal);
            }
            else if (!isChangingLaneCollision)
            {
                lastLateralCollisionTime = t;
                // Cleared again because the car survives the push and must still react to later
                // contacts.
                lastCollisionTime = -1f;
                float dir = n.X > 0f ? 1f : -1f;
                body?.AddForce(Vec3.Right * (4000f * dir), ForceMode.Impulse);
                isChangingLaneCollision = true;
                // The car moves one lane along the contact normal: in lane 3 with n.X = 1 it goes
                // to lane 4, where a later side hit can destroy it. The isChangingLaneCollision
                // flag keeps repeated contacts from pushing it further.
                CurrentLane = currentLane + (int)dir;
            }
        }
        else if (!side && !TorvanGameplay.oldSystemActive && backCollisionTime < 0f)
        {
            // Only a head-on crash with the player destroys the car here; other front or rear hits
            // start the 1.5 timer and push it to a random side.
            if (oncoming && byPlayer)
            {
                PayCrashCoins(SpecialActive ? coinsForCrashSpecial : coinsForCrashNormal);
                if (body != null) body.Velocity = Vec3.Zero;
                AchievementEvents();
                CarExplode(Transform.Position + Transform.Forward);
            }
            else
            {
                sideAcc = 20f;
                backCollisionTime = 1.5f;
                float sign = Rng.Shared.Range(0, 100) > 50 ? -1f : 1f;
                body?.AddForce(Vec3.Right * (2500f * sign), ForceMode.Impulse);
            }
        }
        HitEffects(contact, side);
    }

    /// <summary>
    /// Coins and achievements count whoever caused the crash; the level broadcast and the mission
    /// event are for the player's hits only.
    /// </summary>
    private void DestroyByHit(bool byPlayer, int coins)
    {
        if (byPlayer)
        {
            ActorLinks.BroadcastLevel("OnDestroyspecificCar", vehicleId);
            ActorLinks.MissionEvent(TorvanSingleRunMissions.MissionType.DestroyTraffic);
        }
        PayCrashCoins(coins);
        AchievementEvents();
        CarExplode(Transform.Position + Transform.Forward);
    }

    /// <summary>Sparks, a flash and the explosion sound at most every 0.5 s, placed from the root box's size.</summary>
    private void HitEffects(Contact contact, bool side)
    {
        if (exploded) return;
        float t = ActorLinks.MasterTime;
        if (lastFxCollisionTime >= 0f && t - lastFxCollisionTime < 0.5f) return;
        var size = box != null ? Vec3.Scale(box.Size, Transform.LossyScale) : Vec3.One;
        var point = contact.Points.Length > 0 ? contact.Points[0].Point : Transform.Position;
        Vec3 offset = Vec3.Zero;
        // Side effects sit half the box's width from the centre, rear effects 0.6 of its length
        // behind it, so a box 4 long puts them 2.4 back.
        if (side) offset = (contact.Normal.X >= 0f ? -Transform.Right : Transform.Right) * (0.5f * size.X);
        else if (Vec3.Dot(point - Transform.Position, Transform.Forward) < 0f) offset = -Transform.Forward * (0.6f * size.Z);
        // A contact at the front leaves the offset at zero and shows nothing. Returning before the
        // time is stored means it doesn't use up the 0.5 s interval.
        if (offset == Vec3.Zero) return;
        lastFxCollisionTime = t;
        var pool = TorvanObjectsPool.Instance;
        if (pool == null) return;
        pool.RequestEffectInPoint(point, Vec3.Zero, TorvanObjectsPool.ObjectType.Sparks);
        pool.RequestEffect(Transform, offset, TorvanObjectsPool.ObjectType.Explosion, true);
        ActorLinks.ExplosionSound(Transform.Position);
        if (!IsBadGuy) pool.RequestEffect(Transform, offset, TorvanObjectsPool.ObjectType.Smoke, true);
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (!Enabled || !other.CompareTag("Player")) return;
        PlayerEntered(other);
    }

    protected override void OnTriggerExited(Collider other)
    {
        if (!Enabled || !other.CompareTag("Player")) return;
        var pk = player.Kinematics;
        if (pk != null && pk.ShieldOn && !SpecialActive) other.SceneObject.Send("OnShieldActive", false, ReceiverRule.Optional);
    }

    /// <summary>
    /// Does the same as a trigger entry but drops the shield at once, while OnTriggerExited waits
    /// until the player has left the vehicle.
    /// </summary>
    public void OnPlayerWithShieldCollison(Collider other)
    {
        PlayerEntered(other);
        if (!SpecialActive) other.SceneObject.Send("OnShieldActive", false, ReceiverRule.Optional);
    }

    /// <summary>The player's car passes through the vehicle (special vehicle, turbo or shield): it is knocked away.</summary>
    private void PlayerEntered(Collider other)
    {
        if (GetComponent<BonusBehaviour>() != null) return;
        var pk = player.Kinematics;
        if (SpecialActive)
        {
            ReportSpecial(SpecialCar);
            // The plane destroys cars with its guns, so touching one has no further effect.
            if (SpecialCar == TorvanGameplay.CarId.Plane) return;
            if (SpecialCar == TorvanGameplay.CarId.Ufo)
            {
                PayCrashCoins(coinsForCrashSpecial);
                // The car has reached the saucer: it is moved 300 back along Z, out of the way,
                // instead of exploding. The broadcast then makes UfoTrigger drop it from its list,
                // which would otherwise pull it back under the beam.
                Transform.Position -= new Vec3(0f, 0f, 300f);
                if (body != null) body.Position = Transform.Position;
                player.Object?.Broadcast("OnExitFromUfo", SceneObject, ReceiverRule.Optional);
                return;
            }
        }
        if (gameplayManager != null && gameplayManager.IsTurboActive)
        {
            ActorLinks.MissionEvent(TorvanSingleRunMissions.MissionType.DestroyCarsInTurbo);
            TorvanSingleRunMissions.Instance?.OnDestroyCarsTurboWrongLane(TorvanSingleRunMissions.MissionType.DestroyCarsInTurboWrongLane, currentLane);
        }
        PayCrashCoins(SpecialActive ? coinsForCrashSpecial : coinsForCrashNormal);
        if (isTruck && pk != null && (pk.IsLifting || pk.IsJumping)) return;
        // The knock-away happens once; while a collision is recorded, further entries stop here.
        if (lastCollisionTime != -1f) return;
        lastCollisionTime = ActorLinks.MasterTime;
        var pPos = other.Transform.Position;
        var own = Transform.Position;
        float pz = player.Body != null ? player.Body.Velocity.Z : 0f;
        // The car is thrown away from the player's side and keeps 94% of the player's forward
        // speed, so at 30 it gets 28.2 and slowly falls behind. With equal X positions the sign is
        // 0 and there is no sideways throw.
        if (body != null) body.Velocity = new Vec3(MathF.Sign(own.X - pPos.X) * Rng.Shared.Range(12f, 25f), 0f, 0.94f * pz);
        ActorLinks.BroadcastLevel("OnDestroyspecificCar", vehicleId);
        ActorLinks.MissionEvent(TorvanSingleRunMissions.MissionType.DestroyTraffic);
        AchievementEvents();
        CarExplode((own + pPos) * 0.5f);
    }

    /// <summary>Crushed by the landing player's car; a NaN angle counts as 0.</summary>
    public void OnPlayerEndJump(float angle)
    {
        if (!float.IsFinite(angle)) angle = 0f;
        PayCrashCoins(SpecialActive ? coinsForCrashSpecial : coinsForCrashNormal);
        // This path doesn't go through CarExplode, so it sets the flag, plays the effects and
        // raises ExplodedCount itself.
        exploded = true;
        SceneObject.Broadcast("ActivateShadow", false, ReceiverRule.Optional);
        if (body != null)
        {
            // Constraints are lifted first, since frozen axes would swallow the throw. Before the
            // turn by angle it is 60 up and 90 forward, as a velocity change that ignores mass.
            body.Constraints = BodyConstraints.None;
            body.AddForce(Quat.AngleAxis(angle, Vec3.Up) * new Vec3(0f, 2f, 3f) * 30f, ForceMode.VelocityChange);
        }
        var pool = TorvanObjectsPool.Instance;
        if (pool != null)
        {
            pool.RequestEffectInPoint(Transform.Position, Vec3.Zero, TorvanObjectsPool.ObjectType.Sparks);
            pool.RequestEffect(Transform, Vec3.Zero, TorvanObjectsPool.ObjectType.Explosion, true);
            pool.RequestEffect(Transform, Vec3.Zero, TorvanObjectsPool.ObjectType.Smoke, true);
        }
        ActorLinks.ExplosionSound(Transform.Position);
        ActorLinks.BroadcastLevel("OnDestroyspecificCar", vehicleId);
        ActorLinks.MissionEvent(TorvanSingleRunMissions.MissionType.DestroyTraffic);
        ExplodedCount++;
    }

    public void OnOpponentDestroyed()
    {
        // Keeps a vehicle that is already destroyed from paying coins and counting for missions
        // again.
        if (exploded) return;
        PayCrashCoins(coinsForCrashSpecial);
        AchievementEvents();
        CarExplode(Transform.Position + Transform.Forward);
        if (SpecialCar == TorvanGameplay.CarId.Tank)
            TorvanObjectsPool.Instance?.RequestEffectInPoint(Transform.Position + new Vec3(0f, 0.1f, 0f), Vec3.Zero, TorvanObjectsPool.ObjectType.AsphaltCrack);
        ReportSpecial(SpecialCar);
        ActorLinks.MissionEvent(TorvanSingleRunMissions.MissionType.DestroyTraffic);
    }

    public void OnTankShotAreaEnter() => insideTankShotArea = true;
    public void OnTankShotAreaExit() => insideTankShotArea = false;

    public void OnTankShot(bool rightDirection)
    {
        if (!insideTankShotArea || exploded) return;
        // A shot to the right reaches lanes 3 and 4, one to the left lanes 0 and 1; a car in the
        // middle lane 2 is spared by both.
        if (rightDirection ? currentLane <= 2 : currentLane >= 2) return;
        PayCrashCoins(coinsForCrashSpecial);
        TorvanObjectsPool.Instance?.RequestEffectInPoint(Transform.Position + new Vec3(0f, 0.1f, 0f), Vec3.Zero, TorvanObjectsPool.ObjectType.AsphaltCrack);
        CarExplode(Transform.Position + Transform.Forward);
    }

    /// <summary>Swept aside by the water jet: it wanders off the road and explodes there.</summary>
    public void OnFiretruckHit()
    {
        if (wandering || exploded) return;
        // The car leaves by the nearer edge: left from lanes 0 and 1, right from 3 and 4, and at
        // random from the middle.
        int sideSign = currentLane <= 1 ? -1 : currentLane >= 3 ? 1 : (Rng.Shared.Range(0, 100) < 51 ? -1 : 1);
        var side = Vec3.Right * sideSign;
        if (body != null)
        {
            body.Velocity = Vec3.Zero;
            body.AddForce(side * 20f, ForceMode.Impulse);
            body.AddForce(Transform.Forward * 60f + side * 20f, ForceMode.VelocityChange);
            // Height, pitch and roll are frozen so that the car slides off level, while it can
            // still turn about the vertical axis.
            body.Constraints = BodyConstraints.FreezePositionY | BodyConstraints.FreezeRotationX | BodyConstraints.FreezeRotationZ;
        }
        wandering = true;
        ReportSpecial(TorvanGameplay.CarId.Firetruck);
        ActorLinks.MissionEvent(TorvanSingleRunMissions.MissionType.DestroyTraffic);
        AchievementEvents();
    }

    public void OnTrappedByUfo()
    {
        // Setting the flag without exploding stops OnContact and the other weapons from acting on
        // the car during the lift. OnTriggerEntered does not check it, so touching the player can
        // still deliver the car to the saucer.
        exploded = true;
        if (box != null) box.IsTrigger = true;
        Transform.Rotation = Quat.Identity;
        if (body == null) return;
        body.Rotation = Quat.Identity;
        body.Velocity = Vec3.Zero;
        body.Constraints = BodyConstraints.None;
        // Gravity would fight the lift, since UfoTrigger now sets the position each frame.
        body.UseGravity = false;
    }

    /// <summary>Hit side-on by a truck: back to the previous lane (a seeker, when present, pauses 1 s).</summary>
    public void OnTruckLateralcollision()
    {
        if (vehicleId == OpponentId.TrafficPolice)
        {
            currentLane = prevLane;
            if (seeker != null) seeker.DeactivateTime = 1f;
            return;
        }
        // With no earlier lane to go back to, the car moves one lane inwards or across the middle:
        // 0 to 1, 1 to 2, 2 to 1, 3 to 2, 4 to 3. The result therefore stays on the road.
        if (currentLane != prevLane) currentLane = prevLane;
        else currentLane = currentLane <= 1 ? currentLane + 1 : currentLane - 1;
    }
}
