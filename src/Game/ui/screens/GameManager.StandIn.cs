namespace Torvan;

/// <summary>Least form of the garage's car choice.</summary>
public static partial class GameManager
{
    /// <summary>The id of the car shown in the garage (device preference "CurrentCarDetail").</summary>
    public static string GetCurrentCarDetail() => Prefs.GetString("CurrentCarDetail", "Car_1_europe");
}
