using Ravix.Core;

namespace Torvan;

/// <summary>Least form of a pickup: it rolls along its lane and, when the player touches it, reports and goes back.</summary>
public partial class BonusBehaviour : IntrusiveListNode<BonusBehaviour>
{
    /// <summary>Argument of "OnBonusCollected".</summary>
    public sealed class BonusData
    {
        public TorvanObjectsPool.ObjectType type;
        public int coinsToGain;

        public BonusData(TorvanObjectsPool.ObjectType type, int coinsToGain)
        {
            this.type = type;
            this.coinsToGain = coinsToGain;
        }
    }

    public TorvanObjectsPool.ObjectType bonusType = TorvanObjectsPool.ObjectType.BonusMoney;
    public float bonusSpeed = 125f;
    public int coinsGiven = 1;
    private bool isInRoadWorks;
    private Body? body;
    private TorvanSpawnManager? spawnManager;
    private readonly BonusData collected = new(TorvanObjectsPool.ObjectType.None, 0);

    public bool IsInRoadWorks { get => isInRoadWorks; set => isInRoadWorks = value; }

    protected override void OnActivated()
    {
        spawnManager ??= World.FindByTag("GameplayManagers")?.GetComponent<TorvanSpawnManager>();
        spawnManager?.__bonuses.Add(this);
    }

    protected override void OnDeactivated() => spawnManager?.__bonuses.Remove(this);

    public void ResetBonus(int lane)
    {
        var p = Transform.Position;
        Transform.Position = new Vec3(TorvanEnvironment.LaneX(lane), p.Y, p.Z);
        isInRoadWorks = false;
    }

    public void MyFixedUpdate()
    {
        body ??= GetComponent<Body>();
        float v = isInRoadWorks ? 0f : bonusSpeed / 3.6f;
        if (body is not null) body.Velocity = new Vec3(0f, 0f, v);
        else Transform.Position += new Vec3(0f, 0f, v * Time.PhysicsStep);
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (!other.SceneObject.CompareTag("Player")) return;
        collected.type = bonusType;
        collected.coinsToGain = coinsGiven;
        LevelRoot.Instance?.SceneObject.Broadcast("OnBonusCollected", collected, ReceiverRule.Optional);
        TorvanObjectsPool.Instance?.NotifyDestroyingParent(SceneObject, GetComponent<SpawnableObjectType>()?.type ?? bonusType);
    }
}
