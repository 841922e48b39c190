/*
 * Plays a fixed script against the gallery's actors and logs the outcome of each action. The first
 * frame sets the garage trucks, the police lights and the helicopter spotlight; from then on
 * OnFrame is a state machine, where step picks the action and the frames since stepStart time it.
 * Some steps place a car for the next one, others poll an actor's counter until it moves or a
 * frame limit passes, so an idle actor cannot stall the script. PlaceCar also sets the baseline
 * that Destroyed counts from. The public fields must be filled before the first frame.
 */
using System.Globalization;

namespace Torvan.Content;

/// <summary>
/// Drives the actors gallery: sets the garage trucks, lights the police, then shows one action of each working
/// actor, calling only the actors' own operations and messages. Each action writes one log line
/// ("actors_gallery: ...").
/// </summary>
public sealed class ActorsGalleryDriver : Behaviour
{
    public ActorTemplates templates = null!;
    public List<SceneObject> police = new();
    public List<SceneObject> garageTrucks = new();
    public SceneObject[] vehicles = Array.Empty<SceneObject>();
    public SceneObject? helicopter;

    private int frame;
    private int step;
    private int stepStart;
    private OpponentKinematics? target;
    private int exploded;
    private readonly List<BonusBehaviour> coins = new();

    /// <summary>
    /// The indexes follow the order in which the scene fills vehicles, which is also the lane each
    /// one stands in: the tank is in lane 1, the plane in lane 4. The cars placed in OnFrame are
    /// lined up with those lanes.
    /// </summary>
    private SceneObject Tank => vehicles[1];
    private SceneObject Firetruck => vehicles[2];
    private SceneObject Ufo => vehicles[3];
    private SceneObject Plane => vehicles[4];

    private static void Say(string line) => Log.Info("actors_gallery: " + line);

    protected override void OnFirstFrame()
    {
        ShowGarageTrucks();
        int lit = 0;
        foreach (var p in police)
        {
            var pb = p.GetComponent<PoliceBehaviour>();
            // Objects in the list without this component are skipped, and the total is read back
            // from LightsOn, so it counts cars that are really lit rather than calls made.
            if (pb == null) continue;
            pb.LightsOn_();
            if (pb.LightsOn) lit++;
        }
        Say("Police lights on, " + lit.ToString(CultureInfo.InvariantCulture) + " cars");
        var spotlight = helicopter?.GetComponent<HelicopterAreaBehaviour>();
        if (spotlight != null)
        {
            // This has to come before the log line, which reads target without a null check.
            spotlight.StartShooting();
            Say("Helicopter spotlight on, circle in lane " + LaneOf(spotlight.target!.Transform.Position.X).ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Each transform truck shows one vehicle, first locked, then unlocked.</summary>
    private void ShowGarageTrucks()
    {
        var unlocking = UnlockingManager.Instance;
        unlocking.Load();
        for (int i = 0; i < garageTrucks.Count; i++)
        {
            // Trucks come in pairs for each vehicle: index 4 shows vehicle 2 locked, index 5 shows
            // vehicle 2 unlocked.
            int vehicle = i / 2;
            bool locked = i % 2 == 0;
            var data = unlocking.GetSpecialCarData((TruckBehaviour.TrasformType)vehicle);
            bool was = data?.locked ?? true;
            // The flag lives in the unlocking manager's data, so it is only borrowed: it is set
            // while the truck initializes and put back straight after. Without the restore, later
            // readers of that data would see the gallery's value.
            if (data != null) data.locked = locked;
            var truck = garageTrucks[i].GetComponent<TruckBehaviour>();
            truck?.InitializeTruckForGarage(vehicle);
            if (data != null) data.locked = was;
            Say("Transform truck shows " + (TruckBehaviour.TrasformType)vehicle + (locked ? ", locked" : ", unlocked")
                + (truck?.FakeCar != null ? "" : " (no model)"));
        }
    }

    /// <summary>A traffic car from the gallery's templates, placed in a lane at a distance and set going at rest.</summary>
    private OpponentKinematics PlaceCar(int lane, float z)
    {
        var o = World.Instantiate(templates.Traffic[0][1]);
        var car = o.GetComponent<OpponentKinematics>()!;
        // Top speeds and acceleration go to zero so that the car stays at the distance its step
        // counts on.
        car.maxSpeed = 0f;
        car.maxSpeedBackwards = 0f;
        car.forwardAcc = 0f;
        car.CurrentLane = lane;
        o.Transform.Position = new Vec3(ActorLinks.LaneX(lane), 0f, z);
        // The body is given the transform's position too, so that physics and the visible car
        // agree on where it stands.
        car.OpponentRigidbody!.Position = o.Transform.Position;
        // Taking the running total here makes Destroyed start from zero for each placed car.
        exploded = OpponentKinematics.ExplodedCount;
        return car;
    }

    private static int LaneOf(float x)
    {
        // The nearest of the five lanes wins. The strict comparison leaves a tie with the lower
        // index, and a position beyond the road gives the outermost lane.
        int best = 0;
        for (int i = 1; i < 5; i++) if (MathF.Abs(ActorLinks.LaneX(i) - x) < MathF.Abs(ActorLinks.LaneX(best) - x)) best = i;
        return best;
    }

    private int Destroyed => OpponentKinematics.ExplodedCount - exploded;

    protected override void OnFrame()
    {
        frame++;
        // Next stores the current frame, so a step sees 1 here the first time it runs.
        int since = frame - stepStart;
        switch (step)
        {
            case 0 when frame >= 20:
                target = PlaceCar(2, ActorsGalleryScene.StageZ + 45f);
                Next();
                break;
            case 1 when since == 3:
                // Once placed (its first frame resets it), the car is asked to leave its lane as road works do.
                target!.ChangeLaneForRoadWorks();
                break;
            case 1 when since > 3:
                if (target!.CurrentLane != 2) { Say("Traffic car blinks and changes lane 2 -> " + target.CurrentLane.ToString(CultureInfo.InvariantCulture)); Next(); }
                else if (since > 180) { Say("Traffic car kept its lane"); Next(); }
                break;
            case 2:
                // The lane changer leaves the stage before the weapons start.
                World.Destroy(target!.SceneObject);
                target = PlaceCar(3, ActorsGalleryScene.StageZ + 22f);
                Next();
                break;
            // The press and release go out once, on the step's fifth frame. The unguarded case
            // below takes every other frame of this step, so the guarded one has to stay above it.
            case 3 when since == 5:
                Tank.Send("OnRightInputDown", ReceiverRule.Optional);
                Tank.Send("OnRightInputUp", ReceiverRule.Optional);
                break;
            case 3:
                var tank = Tank.GetComponent<TankBehaviour>()!;
                if (tank.shots > 0 || since > 180)
                {
                    Say("Tank fires right, " + Destroyed.ToString(CultureInfo.InvariantCulture) + " car destroyed");
                    Next();
                }
                break;
            case 4:
                target = PlaceCar(2, ActorsGalleryScene.StageZ + 9f);
                Next();
                break;
            case 5:
                var fire = Firetruck.GetComponent<FiretruckBehaviour>()!;
                if (fire.hits > 0 || since > 120)
                {
                    Say("Firetruck sprays, " + fire.hits.ToString(CultureInfo.InvariantCulture) + " car swept off the road");
                    Next();
                }
                break;
            case 6:
                // This still judges the car from step 4: no car is placed in between, so the
                // baseline holds and an explosion during the spraying counts as well.
                if (Destroyed > 0 || since > 240) { Say("Swept car explodes off the road: " + (Destroyed > 0 ? "yes" : "no")); Next(); }
                break;
            case 7:
                Ufo.GetComponent<FlyingBehaviour>()!.StartFlying();
                Next();
                break;
            // No case matches for the first 149 frames, which leaves the Ufo time to fly before a
            // car appears in its lane at its starting distance. Polling starts on the following
            // frame and gives up after frame 300.
            case 8 when since == 150:
                target = PlaceCar(3, ActorsGalleryScene.StageZ);
                break;
            case 8 when since > 150:
                var beam = Ufo.GetComponentInChildren<UfoTrigger>()!;
                if (beam.trapped > 0 || since > 300)
                {
                    Say("Ufo flies at " + Ufo.Transform.Position.Y.ToString("0.0", CultureInfo.InvariantCulture) + " m, its beam traps "
                        + beam.trapped.ToString(CultureInfo.InvariantCulture) + " car");
                    Next();
                }
                break;
            case 9:
                target = PlaceCar(4, ActorsGalleryScene.StageZ + 18f);
                Next();
                break;
            case 10:
                var plane = Plane.GetComponent<PlaneBehaviour>()!;
                if (plane.kills > 0 || since > 240)
                {
                    Say("Plane fires a burst, " + plane.kills.ToString(CultureInfo.InvariantCulture) + " car destroyed");
                    Next();
                }
                break;
            case 11:
                PlaceCoins();
                Next();
                break;
            case 12:
                // With 7 bonuses collected beforehand, collectedBefore is 8; the magnet brings the
                // total to 8, a difference of 0, and the two coins bring it to 10, a difference of
                // 2, which ends the step.
                if (BonusBehaviour.Collected - collectedBefore >= coins.Count || since > 120)
                {
                    Say("Magnet pulls " + coins.Count.ToString(CultureInfo.InvariantCulture) + " coins to the tank, "
                        + (BonusBehaviour.Collected - collectedBefore).ToString(CultureInfo.InvariantCulture) + " collected");
                    Next();
                }
                break;
            // The last Next moves step to 14, which no case matches, so the driver then only
            // counts frames.
            case 13:
                Say("done");
                Next();
                break;
        }
    }

    private int collectedBefore;

    private void PlaceCoins()
    {
        // The tank picks up a magnet where it stands, then two coins further up its lane come to it.
        var magnet = World.Instantiate(templates.Pickups[TorvanObjectsPool.ObjectType.BonusMagnet]);
        magnet.GetComponent<BonusBehaviour>()!.bonusSpeed = 0f;
        magnet.Transform.Position = Tank.Transform.Position;
        // The extra one stands for the magnet itself, so that only the coins count towards the
        // result.
        collectedBefore = BonusBehaviour.Collected + 1;
        coins.Clear();
        for (int i = 0; i < 2; i++)
        {
            var o = World.Instantiate(templates.Pickups[TorvanObjectsPool.ObjectType.BonusMoney]);
            var b = o.GetComponent<BonusBehaviour>()!;
            b.bonusSpeed = 0f;
            // Both coins lie in the tank's lane, 14 and 20 units beyond it. Their own speed is
            // zero, so reaching the tank depends on the magnet.
            o.Transform.Position = new Vec3(ActorLinks.LaneX(1), 0f, ActorsGalleryScene.StageZ + 14f + i * 6f);
            b.ResetBonus(1);
            coins.Add(b);
        }
    }

    private void Next()
    {
        step++;
        stepStart = frame;
    }
}
