namespace Torvan;

/// <summary>Least form of the pools: the effect kinds the player's car asks for, requests counted and dropped.</summary>
public partial class TorvanObjectsPool : Behaviour
{
    public enum ObjectType
    {
        None = -1, Sparks = 8, FrontCollision = 25, SideCollision = 26, AsphaltCrack = 31, Count = 41,
    }

    [ThreadStatic] private static TorvanObjectsPool? instance;
    public static TorvanObjectsPool? Instance => instance;

    /// <summary>Effects requested so far (a least form shows nothing).</summary>
    public int effectsRequested;

    protected override void OnCreate() => instance = this;
    protected override void OnDestroyed() { if (ReferenceEquals(instance, this)) instance = null; }

    public void RequestEffect(Transform at, Vec3 offset, ObjectType kind, bool parentToTransform) => effectsRequested++;
    public void RequestEffectInPoint(Vec3 point, Vec3 offset, ObjectType kind) => effectsRequested++;
}
