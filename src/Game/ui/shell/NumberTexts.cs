using System.Globalization;

namespace Torvan;

/// <summary>
/// The HUD's number texts without a new string per refresh: 0 to 999 (seconds, speeds, small counts) come from a
/// cache filled on first use; larger numbers are formatted with the invariant digit-group separator.
/// </summary>
public static class NumberTexts
{
    public const int CachedUpTo = 999;
    private static readonly string?[] plain = new string?[CachedUpTo + 1];
    private static readonly string?[] twoDigits = new string?[100];

    /// <summary>The number with its digit groups ("1,234"); a cached string up to 999.</summary>
    public static string Grouped(int value) =>
        value >= 0 && value <= CachedUpTo ? Plain(value) : value.ToString("#,0", CultureInfo.InvariantCulture);

    public static string Plain(int value)
    {
        if (value < 0 || value > CachedUpTo) return value.ToString(CultureInfo.InvariantCulture);
        return plain[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>At least two digits ("07", "65", "120").</summary>
    public static string TwoDigits(int value)
    {
        if (value >= 0 && value < 100) return twoDigits[value] ??= value.ToString("D2", CultureInfo.InvariantCulture);
        return Plain(value);
    }
}
