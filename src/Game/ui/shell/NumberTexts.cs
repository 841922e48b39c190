using System.Globalization;

namespace Torvan;

/// <summary>
/// The game's one way of writing a number: whole, with the language's digit-group separator ("12,500" in English,
/// "12.500" in Italian). 0 to 999 (seconds, speeds, small counts) come from a cache filled on first use, so a HUD
/// refresh makes no new string for them.
/// </summary>
public static class NumberTexts
{
    public const int CachedUpTo = 999;
    public const string DefaultSeparator = ",";
    private static readonly string?[] plain = new string?[CachedUpTo + 1];
    private static readonly string?[] twoDigits = new string?[100];
    [ThreadStatic] private static NumberFormatInfo? grouping;

    /// <summary>The digit-group separator in use ("," until the language sets its own).</summary>
    public static string Separator => Grouping.NumberGroupSeparator;

    private static NumberFormatInfo Grouping => grouping ??= WithSeparator(DefaultSeparator);

    private static NumberFormatInfo WithSeparator(string separator)
    {
        var f = (NumberFormatInfo)CultureInfo.InvariantCulture.NumberFormat.Clone();
        f.NumberGroupSeparator = separator;
        f.NumberDecimalDigits = 0;
        return f;
    }

    /// <summary>Writes numbers from now on with <paramref name="separator"/> between digit groups; an empty one keeps the default.</summary>
    public static void UseSeparator(string? separator) =>
        grouping = WithSeparator(string.IsNullOrEmpty(separator) ? DefaultSeparator : separator);

    /// <summary>The number with its digit groups ("1,234"); a cached string up to 999.</summary>
    public static string Grouped(int value) =>
        value >= 0 && value <= CachedUpTo ? Plain(value) : value.ToString("#,0", Grouping);

    /// <summary>The same for a long count (ranks, scores).</summary>
    public static string Grouped(long value) =>
        value >= 0 && value <= CachedUpTo ? Plain((int)value) : value.ToString("#,0", Grouping);

    /// <summary>
    /// Writes the number with its digit groups into <paramref name="buffer"/> and returns the written part: the same
    /// characters as <see cref="Grouped(int)"/>, and no string made, not even a first one for the cache.
    /// </summary>
    public static ReadOnlySpan<char> WriteGrouped(int value, Span<char> buffer) =>
        value.TryFormat(buffer, out int written, "#,0", Grouping) ? buffer[..written] : Grouped(value);

    /// <summary>The characters of <see cref="TwoDigits"/>, written into <paramref name="buffer"/>.</summary>
    public static ReadOnlySpan<char> WriteTwoDigits(int value, Span<char> buffer) =>
        value.TryFormat(buffer, out int written, value >= 0 && value < 100 ? "D2" : default, CultureInfo.InvariantCulture)
            ? buffer[..written] : TwoDigits(value);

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
