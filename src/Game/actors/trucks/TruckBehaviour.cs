/*
 * Runs a truck's ramp and its cargo, while OpponentKinematics on the same object does the driving.
 * InitializeTruck prepares a placement: it chooses and places the special vehicle on a transform
 * truck, arms the ramp trigger and starts a one-time check for traffic close behind. OnFrame
 * watches the player's approach, starts the drive-up and restores the collider once the player is
 * past. jumpStarted links these steps: it marks a drive-up in progress, and RemoveFakeCar clears
 * the bed only while it is set.
 */
namespace Torvan;

/// <summary>
/// A truck: driven as traffic; the player's car drives up its ramp and over it; a transform truck carries a
/// special-vehicle model that its ramp trigger turns the car into. The garage shows a special vehicle on it.
/// </summary>
public partial class TruckBehaviour : Behaviour
{
    public enum TruckType { None = -1, Normal = 0, Turbo = 1, Transform = 2 }

    public struct SpecialVehicleMaterials
    {
        public TrasformType type;
        public Material[] defaultMaterial;
        public Material[] lockedMaterial;
    }

    public static int tutorialTruckCount;

    // Stored one up, so that the default of a fresh thread reads -1 (none chosen).
    [ThreadStatic] private static int randomTruckPlusOne;

    /// <summary>The vehicle the booster shop chose for the special-car booster (a TrasformType), -1 for none.</summary>
    public static int randomTruckFromInAppPage
    {
        // A choice of 2 is stored as 3 and read back as 2; the untouched 0 reads as -1.
        get => randomTruckPlusOne - 1;
        set => randomTruckPlusOne = value + 1;
    }

    public TruckType truckType = TruckType.Normal;
    public SceneObject? bigFootRef, tankRef, firetruckRef, ufoRef, planeRef;
    public Material? fakeUfoShadowMat, fakePlaneShadowMat;
    public SpecialVehicleMaterials[] lockedMaterialData = Array.Empty<SpecialVehicleMaterials>();
    /// <summary>
    /// The drive-up starts when the player is less than this far behind the truck along Z.
    /// </summary>
    public float distanceCheck = 7f;
    public bool jumpStarted;
    /// <summary>
    /// The shadow's own material, kept while the garage shows the one of a locked Ufo or Plane;
    /// null until the first swap.
    /// </summary>
    public Material? BackupShadowMat;
    public int ignoreLayers;

    private TorvanSpawnManager? spawnManager;
    private OpponentKinematics? truckKin;
    private PlayerLink player;
    private SceneObject? fakeCarInstance;
    private TrasformType fakeCarType = TrasformType.None;
    private ChangeCarBehaviour? changeCar;
    private Transform? carPlaceholder;
    private SceneObject? lightsStop, shadow;
    private BoxCollider? box;
    private Body? body;

    public TruckType TypeOfTruck => truckType;
    public TrasformType CarOverTruckType => fakeCarType;
    /// <summary>
    /// The model may have been destroyed while the field still refers to it, so existence is tested
    /// too. The fallback is the world origin, which a caller cannot tell from a real position.
    /// </summary>
    public Vec3 FakeCarPosition => fakeCarInstance != null && World.Exists(fakeCarInstance) ? fakeCarInstance.Transform.Position : Vec3.Zero;
    public Transform? FakeCarTransform => fakeCarInstance != null && World.Exists(fakeCarInstance) ? fakeCarInstance.Transform : null;
    public SceneObject? FakeCar => fakeCarInstance != null && World.Exists(fakeCarInstance) ? fakeCarInstance : null;

    protected override void OnCreate()
    {
        truckKin = GetComponent<OpponentKinematics>();
        box = GetComponent<BoxCollider>();
        body = GetComponent<Body>();
        carPlaceholder = Transform.Find("carPlaceholder");
        if (carPlaceholder == null) ActorLinks.Missing(this, "child 'carPlaceholder'");
        lightsStop = Transform.Find("lights_stop")?.SceneObject;
        if (lightsStop == null) ActorLinks.Missing(this, "child 'lights_stop'");
        shadow = Transform.Find("veh_shadow")?.SceneObject;
        if (shadow == null) ActorLinks.Missing(this, "child 'veh_shadow'");
        changeCar = Transform.Find("changeCarTrigger")?.SceneObject.GetComponent<ChangeCarBehaviour>();
        // Only a transform truck needs the trigger, so the other types may lack it without a
        // report.
        if (truckType == TruckType.Transform && changeCar == null) ActorLinks.Missing(this, "child 'changeCarTrigger' with its ramp trigger");
        // Unlike in OpponentKinematics, the object's own layer is not added, since the ray cast
        // behind the truck has to find traffic vehicles.
        ignoreLayers = ActorLinks.RayIgnoreMask;
        spawnManager = ActorLinks.OnManagers<TorvanSpawnManager>();
    }

    public void OnReset() => InitializeTruck();

    private static bool TutorialActive => TorvanTutorialManager.Get() is { } t && t.TutorialActive;

    public void InitializeTruck()
    {
        jumpStarted = false;
        bool tutorial = TutorialActive;
        // In the tutorial the truck is a thousand times heavier, so a knock hardly moves it.
        if (body != null) body.Mass = tutorial ? 100000f : 100f;
        if (truckType == TruckType.Transform)
        {
            if (changeCar != null) changeCar.TriggerActive = true;
            spawnManager ??= ActorLinks.OnManagers<TorvanSpawnManager>();
            // Asked for on each placement, even if the forced vehicle or the tutorial below
            // replaces the answer.
            fakeCarType = spawnManager != null ? spawnManager.GetNextSpecialVehicles() : TrasformType.None;
            if (spawnManager != null && spawnManager.firstSpecialVehicleInSession)
            {
                // Cleared before the counter is asked, so only the first transform truck of a
                // session can get the forced vehicle, whatever the answer.
                spawnManager.firstSpecialVehicleInSession = false;
                if (UnlockingManager.Instance.ForceSpawnSpecialVehicleCounter())
                    fakeCarType = ForcedVehicle(UnlockingManager.FromCarIdToTrasformType(UnlockingManager.Instance.LastSpecialVehicleUnlocked), fakeCarType);
            }
            // Comes after the other choices so that the tutorial's vehicle overrides them.
            if (tutorial) fakeCarType = TrasformType.Bigfoot;
            PlaceModel(fakeCarType);
        }
        // Trucks are reused, so a check still waiting from the last placement is stopped first;
        // two could otherwise run side by side. The tutorial runs none.
        StopSequence("CheckForTooNearCars");
        if (!tutorial && SceneObject.ActiveInHierarchy) StartSequence(CheckForTooNearCars(), "CheckForTooNearCars");
    }

    /// <summary>The forced first vehicle: Bigfoot, Ufo and Plane give Bigfoot; Tank and Firetruck themselves.</summary>
    public static TrasformType ForcedVehicle(TrasformType lastUnlocked, TrasformType spawnerChoice) => lastUnlocked switch
    {
        TrasformType.Bigfoot or TrasformType.Ufo or TrasformType.Plane => TrasformType.Bigfoot,
        TrasformType.Tank => TrasformType.Tank,
        TrasformType.Firetruck => TrasformType.Firetruck,
        _ => spawnerChoice,
    };

    public SceneObject? ModelTemplate(TrasformType type) => type switch
    {
        TrasformType.Bigfoot => bigFootRef,
        TrasformType.Tank => tankRef,
        TrasformType.Firetruck => firetruckRef,
        TrasformType.Ufo => ufoRef,
        TrasformType.Plane => planeRef,
        _ => null,
    };

    /// <summary>Puts the model of that vehicle on the bed; with no vehicle or no model the ramp stays disarmed.</summary>
    private void PlaceModel(TrasformType type)
    {
        // Done before the template is looked up, so a truck that gets no vehicle this time does
        // not keep the last one.
        DestroyModel();
        var template = ModelTemplate(type);
        if (template == null || carPlaceholder == null)
        {
            // Having no vehicle is a normal outcome; only a chosen vehicle without a model is
            // reported.
            if (type != TrasformType.None && template == null) ActorLinks.Missing(this, "model of " + type);
            // InitializeTruck has already armed the trigger, and an armed ramp with an empty bed
            // would still start a swap.
            if (changeCar != null) changeCar.TriggerActive = false;
            fakeCarType = TrasformType.None;
            return;
        }
        fakeCarInstance = World.Instantiate(template, Transform);
        fakeCarInstance.Transform.LocalPosition = carPlaceholder.LocalPosition;
        fakeCarInstance.Transform.LocalRotation = carPlaceholder.LocalRotation;
        fakeCarInstance.GetComponent<MirrorHandler>()?.SetGarageObjTo(false);
    }

    private void DestroyModel()
    {
        if (fakeCarInstance != null && World.Exists(fakeCarInstance)) World.DestroyNow(fakeCarInstance);
        // Cleared even if the model was already gone, so no reference to a destroyed object
        // remains.
        fakeCarInstance = null;
    }

    private System.Collections.IEnumerator CheckForTooNearCars()
    {
        yield return Wait.Seconds(0.5f);
        var origin = Transform.Position + Vec3.Up;
        // Looks back along Z, the side the player comes from, from one unit above the truck's
        // position. Only the nearest hit within 90 units counts: if it is not a traffic vehicle,
        // nothing happens, even with a car behind it.
        if (!Physics.Raycast(origin, Vec3.Back, 90f, ~ignoreLayers, out var hit, QueryTriggers.Ignore)) yield break;
        // The component may sit on the object with the collider or on the one with the body, so
        // both are tried.
        var car = hit.Collider.SceneObject.GetComponent<OpponentKinematics>() ?? hit.Body?.SceneObject.GetComponent<OpponentKinematics>();
        if (car != null && !car.IsTruck) car.ChangeLaneForRoadWorks();
    }

    protected override void OnFrame()
    {
        if (truckKin != null && truckKin.IsExploded) return;
        var pk = player.Kinematics;
        if (pk == null) return;
        var p = pk.Transform.Position;
        // Nothing is started or ended while the player is dead, higher than 10 units or in a
        // flying vehicle.
        if (pk.PlayerIsDead || p.Y > 10f || IsFlyingCar(pk.SceneObject)) return;
        // Differing lanes on the player's side mean a lane change is under way; the ramp works
        // only for a car settled in the truck's own lane.
        if (truckKin == null || pk.PrevLane != pk.CurrentLane || pk.CurrentLane != truckKin.CurrentLane) return;
        float d = Transform.Position.Z - p.Z;
        // With the truck at Z 106 and the player at 100, d is 6 and the drive-up starts at the
        // default distance of 7. jumpStarted keeps it from starting again in the next frames.
        if (d > 0f && d < distanceCheck && !jumpStarted && pk.IsOnLane)
        {
            ActorLinks.MissionEvent(TorvanSingleRunMissions.MissionType.Jump);
            if (truckType == TruckType.Turbo) ActorLinks.MissionEvent(TorvanSingleRunMissions.MissionType.OverRedTruck);
            jumpStarted = true;
            // Off while the car is driving over, so the truck's box does not stop it.
            if (box != null) box.Enabled = false;
            pk.OnTruckEnter(SceneObject);
        }
        else if (d < 0f && jumpStarted)
        {
            // The player is past the truck, so its collider is solid again and another drive-up
            // can start.
            jumpStarted = false;
            if (box != null) box.Enabled = true;
        }
    }

    /// <summary>The Ufo and the Plane fly over trucks.</summary>
    public static bool IsFlyingCar(SceneObject car)
    {
        var gm = TorvanGameplay.Instance;
        // The two car ids form a single pattern, so the null test covers both. A car can also
        // count as flying through its component, whatever the gameplay manager says.
        if (gm != null && gm.CurrentSpecialCar is TorvanGameplay.CarId.Ufo or TorvanGameplay.CarId.Plane) return true;
        return car.GetComponent<FlyingBehaviour>() != null;
    }

    public void RemoveFakeCar()
    {
        // Sent by the ramp trigger after a swap. Without a drive-up in progress the model stays on
        // the bed.
        if (jumpStarted) DestroyModel();
    }

    /// <summary>
    /// Switches only the mesh and the stop lights. The object itself stays active, and with it the
    /// model and the shadow beneath it.
    /// </summary>
    public void SetTruckActive(bool active)
    {
        var d = GetComponent<MeshDrawable>();
        if (d != null) d.Enabled = active;
        if (lightsStop != null) lightsStop.SetActive(active);
    }
}
