using Torvan.Content;

namespace Torvan.Tests.Actors;

/// <summary>Records the gameplay messages broadcast under the level root.</summary>
public sealed class LevelRecorder : Behaviour
{
    public readonly List<string> Heard = new();
    public readonly List<BonusBehaviour.BonusData> Bonuses = new();
    public readonly List<TorvanEnemiesManager.EnemyData> BadGuys = new();
    private void OnGenericMissionEvent(TorvanSingleRunMissions.MissionType t) => Heard.Add(t.ToString());
    private void OnDestroyspecificCar(OpponentKinematics.OpponentId id) => Heard.Add("Destroyed " + id);
    private void OnBonusCollected(BonusBehaviour.BonusData d) { Bonuses.Add(new BonusBehaviour.BonusData(d.type, d.coinsToGain)); Heard.Add("Bonus " + d.type); }
    private void OnChangeCarEvent(Vec3 at) => Heard.Add("ChangeCar");
    private void ActivateBadGuy(TorvanEnemiesManager.EnemyData d) { BadGuys.Add(d); Heard.Add("BadGuy " + d.quantity); }
    private void HitBarrier() => Heard.Add("HitBarrier");
    private void OnTankShot(bool right) => Heard.Add("TankShot " + (right ? "right" : "left"));
    public int Count(string s) => Heard.Count(h => h == s);
}

/// <summary>
/// A small road: a player's car that nothing drives (tests move it; its kinematics only answer), the managers'
/// object with the run controller and the spawner, a level root with a recorder, and the in-run page shown.
/// Physics runs at the engine's fixed step.
/// </summary>
public sealed class ActorFixture : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly TorvanGameplay Gameplay;
    public readonly TorvanSpawnManager Spawner;
    public readonly LevelRecorder Recorder;
    public readonly UIIngamePage Page;
    public readonly SceneObject Player;
    public readonly PlayerKinematics Kin;
    public readonly Body PlayerBody;

    public ActorFixture()
    {
        var root = World.CreateObject("LevelRoot");
        root.AddComponent<LevelRoot>();
        Recorder = root.CreateChild("Recorder").AddComponent<LevelRecorder>();
        Player = World.CreateObject("PlayerCar");
        Player.Tag = "Player";
        Player.Layer = Layers.Player;
        PlayerBody = Player.AddComponent<Body>();
        PlayerBody.UseGravity = false;
        PlayerBody.Mass = 100f;
        var box = Player.AddComponent<BoxCollider>();
        box.Center = new Vec3(0f, 0.75f, 0f);
        box.Size = new Vec3(1.9f, 1.5f, 4.3f);
        Kin = Player.AddComponent<PlayerKinematics>();
        Kin.Enabled = false;
        // Driving in the centre lane, as a run's start leaves the car.
        Kin.CurrentLane = Kin.prevLane = 2;
        var managers = World.CreateObject("GameplayManagers", root.Transform);
        managers.Tag = "GameplayManagers";
        Gameplay = managers.AddComponent<TorvanGameplay>();
        Spawner = managers.AddComponent<TorvanSpawnManager>();
        Environment = managers.AddComponent<TorvanEnvironment>();
        var ui = World.CreateObject("UI");
        ui.AddComponent<Ravix.UI.UIManager>();
        var page = ui.CreateChild("IngamePage");
        page.AddComponent<Ravix.UI.UIPage>();
        Page = page.AddComponent<UIIngamePage>();
        Host.Step(1);
        Ravix.UI.UIManager.Instance!.GoToPage("IngamePage");
        Host.Step(1);
    }

    public readonly TorvanEnvironment Environment;

    /// <summary>Coins the run was credited with.</summary>
    public int Coins => Gameplay.CoinsCollected;

    /// <summary>Sets a private field of the run controller, for states only a whole run reaches.</summary>
    public void SetRun(string field, object value) =>
        typeof(TorvanGameplay).GetField(field, System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(Gameplay, value);

    public void SpecialCar(TorvanGameplay.CarId car)
    {
        SetRun("specialCarInUse", car);
        SetRun("isPlayerSpecialCar", car != TorvanGameplay.CarId.None);
    }

    /// <summary>Lanes run against the traffic in Asia (3, 4) and USA (0, 1).</summary>
    public void Location(TorvanEnvironment.Environments env) => Environment.currentEnvironment = env;

    public void Dispose() => Host.Dispose();

    /// <summary>A live instance of a template at a lane and distance, after its first frame.</summary>
    public SceneObject Place(SceneObject template, int lane, float z, bool step = true)
    {
        var o = World.Instantiate(template);
        o.Transform.Position = new Vec3(ActorLinks.LaneX(lane), 0f, z);
        var car = o.GetComponent<OpponentKinematics>();
        if (car != null) car.CurrentLane = lane;
        var body = o.GetComponent<Body>();
        if (body != null) body.Position = o.Transform.Position;
        if (step) Host.Step(1);
        return o;
    }

    public OpponentKinematics Car(int lane, float z, int template = 0) =>
        Place(TrafficTemplates.Traffic(0)[template], lane, z).GetComponent<OpponentKinematics>()!;

    public void MovePlayer(float x, float z)
    {
        Player.Transform.Position = new Vec3(x, 0f, z);
        PlayerBody.Position = Player.Transform.Position;
    }

    /// <summary>Calls a behaviour's contact callback with one contact point, as the physics world would.</summary>
    public static void Hit(Behaviour receiver, SceneObject other, Vec3 normal, Vec3? point = null)
    {
        var contact = new Contact { ThisCollider = receiver.GetComponent<Collider>()!, Other = other.GetComponent<Collider>()!, OtherObject = other };
        contact.PreparePoints(1)[0] = new ContactPoint { Normal = normal, Point = point ?? receiver.Transform.Position };
        receiver.OnContact(contact);
    }

    public static void Enter(Behaviour receiver, SceneObject other) => receiver.OnTriggerEntered(other.GetComponent<Collider>()!);
}
