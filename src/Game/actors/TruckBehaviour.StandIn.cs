namespace Torvan;

/// <summary>Least form of the transport trucks until the road actors land: the vehicle the booster page chose.</summary>
public partial class TruckBehaviour : Behaviour
{
    // Stored one up, so that the default of a fresh thread reads −1 (none chosen).
    [ThreadStatic] private static int randomTruckPlusOne;

    public static int randomTruckFromInAppPage
    {
        get => randomTruckPlusOne - 1;
        set => randomTruckPlusOne = value + 1;
    }
}
