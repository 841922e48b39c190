/*
 * Assembles the circuit's cars on top of what VehicleBuilder returns. RaceCar adds the track,
 * race, respawn, sound and map components, links the wheels to the shared effects and tunes the
 * AI; PitCar makes a plain parked car and activates it itself. Both get their shadow quad from
 * Shadow, which uses one static material.
 */
namespace Torvan.Content;

/// <summary>The four race cars on the grid behind the finish line, and the parked car beside the pit lane.</summary>
public static class CircuitCars
{
    public static SceneObject RaceCar(SceneObject levelRoot, int number, Color colour, TrackMap map, CircuitRaceDirector director, CircuitEffects effects, CircuitSounds sounds)
    {
        // Odd numbers start on the left and even ones on the right, 8 m apart: car 1 at z = 244,
        // car 4 at z = 220. The grid strips in CircuitGeometry use the same spacing, so change
        // both together.
        float x = number % 2 == 1 ? -2.5f : 2.5f;
        float z = 252f - 8f * number;
        var car = VehicleBuilder.FullCar(levelRoot.Transform, "Car" + number, new Vec3(x, 0f, z), Quat.Identity, colour, true);
        car.Layer = Layers.Player;
        car.AddComponent<MovableLevelObject>();
        // Bit 1 selects the main loop's branches; the pit lane's node has mask 2, which
        // CheckDriver switches to for its stop.
        car.AddComponent<VehicleTrackData>().branchesMask = 1;
        car.AddComponent<VehicleRaceData>();
        car.AddComponent<VehicleRestore>();
        car.AddComponent<VehicleRespawner>();
        sounds.Give(car.AddComponent<VehicleSounds>());
        car.AddComponent<TrackMapMarker>().map = map;
        var log = car.AddComponent<CarRaceLog>();
        log.number = number;
        log.director = director;
        foreach (var wheel in car.GetComponentsInChildren<WheelGraphics>(true))
        {
            // Slot order matters: 0 stays empty, 1 is smoke and 2 is dust.
            wheel.particleSystems = new SceneObject?[] { null, effects.Smoke, effects.Dust };
            wheel.fireParticleSystems = effects.Flame;
            wheel.polylineMaterial = effects.Skid;
        }
        // The children "Shell" and "Sensor" must exist in the built car under exactly these names,
        // or the lookups here and below throw.
        var shell = car.Transform.Find("Shell")!.SceneObject;
        shell.AddComponent<ChassisGraphics>().shadow = Shadow(shell, new Vec3(2f, 0f, 4.5f)).Transform;
        car.GetComponent<VehiclePhysics>()!.ASR_engageCoeff = 1f;
        var race = car.GetComponent<VehicleRaceAI>()!;
        race.lookAheadCoeff = 1f;
        race.lookAheddCoeffSpeed = 0.5f;
        race.evadeWidth = 0.4f;
        // Skill rises with the number, from 0.93 for car 1 to 1.02 for car 4, which starts last.
        car.GetComponent<VehicleAIBase>()!.skill = 0.9f + 0.03f * number;
        var sensor = car.Transform.Find("Sensor")!.SceneObject.GetComponent<VehicleAISensor>()!;
        sensor.latTreshold = 1.5f;
        sensor.longTreshold = 3f;
        // Car 4 alone runs the scripted plan. CheckDriver steers through ScriptInputs and skips
        // its excursion when that component is missing.
        if (number == 4)
        {
            car.AddComponent<CheckDriver>().number = number;
            car.AddComponent<ScriptInputs>();
        }
        return car;
    }

    /// <summary>A simple-model car parked 9 m west of the pit straight.</summary>
    public static SceneObject PitCar(SceneObject levelRoot)
    {
        // The pit straight runs at x = -15 and is 8 m wide, so the car's centre is 5 m clear of
        // its edge, level with the pit box at z = 130.
        var car = VehicleBuilder.SimpleCar(levelRoot.Transform, "PitCar", new Vec3(-24f, 0f, 130f), Quat.Identity, new Color(0.3f, 0.75f, 0.35f), false, 2000f, 200f);
        Shadow(car, new Vec3(2f, 0f, 4.3f)).AddComponent<VehicleShadow>();
        car.SetActive(true);
        return car;
    }

    /// <summary>
    /// Shared by all the shadows, so a change to it shows under every car.
    /// </summary>
    private static readonly Material ShadowMaterial = Material.CreateUnlit(new Color(0f, 0f, 0f, 0.45f), BlendMode.Alpha);

    /// <summary>A dark, half-transparent flat quad under the car.</summary>
    private static SceneObject Shadow(SceneObject parent, Vec3 size)
    {
        var o = parent.CreateChild("Shadow");
        var d = o.AddComponent<MeshDrawable>();
        d.Mesh = MeshBuilder.Plane(size.X, size.Z);
        d.SharedMaterial = ShadowMaterial;
        return o;
    }
}
