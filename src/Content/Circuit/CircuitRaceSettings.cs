using System.Globalization;

namespace Torvan.Content;

/// <summary>The circuit check's settings: laps (1–9), the car the camera follows (1–4) and whether it quits at the end.</summary>
public static class CircuitRaceSettings
{
    public const string Laps = "CircuitLaps";
    public const string FollowCar = "CircuitFollowCar";
    public const string QuitAtEnd = "CircuitQuitAtEnd";
    public static readonly string[] Names = { Laps, FollowCar, QuitAtEnd };

    /// <summary>False with a message when a set value is out of range; unset values take their defaults.</summary>
    public static bool TryValidate(Func<string, string?> read, out string error)
    {
        error = "";
        if (!InRange(read(Laps), 1, 9)) error = Laps + " must be a whole number from 1 to 9";
        else if (!InRange(read(FollowCar), 1, 4)) error = FollowCar + " must be a whole number from 1 to 4";
        else if (read(QuitAtEnd) is { Length: > 0 } q && !bool.TryParse(q, out _)) error = QuitAtEnd + " must be true or false";
        return error.Length == 0;
    }

    private static bool InRange(string? value, int min, int max) =>
        value is not { Length: > 0 } || (int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max);

    public static int Read(string name, int fallback) =>
        EngineContext.Current.Settings[name] is { Length: > 0 } v && int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : fallback;

    public static bool ReadBool(string name) =>
        EngineContext.Current.Settings[name] is { Length: > 0 } v && bool.TryParse(v, out bool b) && b;
}
