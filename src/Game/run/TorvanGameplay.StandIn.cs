namespace Torvan;

/// <summary>Least form of the run controller that the road actors read until the real one lands.</summary>
public partial class TorvanGameplay : Behaviour
{
    public static bool oldSystemActive;

    public bool gameplaystarted;
    public bool isBadGuyActive, isHelicopterActive;
    public bool isMagnetActive, isBoltMagnetActive;
    public bool turboActive;
    public CarId specialCarInUse = CarId.None;
    public SceneObject?[] carsList = new SceneObject?[6];
    public int moneyMultiplier = 1;

    /// <summary>Lanes driven against the traffic; the environment's direction table fills it.</summary>
    public static readonly bool[] wrongDirectionLanes = new bool[5];

    public static bool IsInWrongDirection(int lane) => lane >= 0 && lane < 5 && wrongDirectionLanes[lane];

    public bool MagnetActive => isMagnetActive;
    public bool TankMagnetActive => isBoltMagnetActive;
    public bool IsBadGuyActive { get => isBadGuyActive; set => isBadGuyActive = value; }
    public CarId CurrentSpecialCar => specialCarInUse;
    public bool IsSpecialCarActive => specialCarInUse != CarId.None;
    public bool IsTurboActive => turboActive;
    public int MoneyMultiplier => moneyMultiplier;
}
