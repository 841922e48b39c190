namespace Torvan;

/// <summary>Least form of the in-run sound director: the game sounds the road actors request, counted.</summary>
public partial class TorvanSounds : Behaviour
{
    public enum GeneralGameSound { WoodHit, TankCannon, PlaneGun, UfoTractorBeam, JingleTv, MoneyOnAir }

    [ThreadStatic] private static TorvanSounds? instance;
    public static TorvanSounds? Instance => instance;
    protected override void OnCreate() => instance = this;
    protected override void OnDestroyed() { if (ReferenceEquals(instance, this)) instance = null; }

    public int played;

    public static void PlayGeneralGameSound(GeneralGameSound sound) { if (instance != null) instance.played++; }
    public static void PlayExplosionAt(Vec3 position) { if (instance != null) instance.played++; }
    public static void StartFiretruckSounds() { }
    public static void StopFiretruckSounds() { }
}
