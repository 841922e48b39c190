/*
 * Copies outside text character by character up to a fixed cap, so a long value cannot flood the
 * log; null gives an empty string.
 */
using System.Text;

namespace Engine;

/// <summary>Outside text in log lines: at most 64 printable characters.</summary>
public static class LogText
{
    public const int MaxChars = 64;

    public static string Cut(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new StringBuilder(Math.Min(text.Length, MaxChars));
        foreach (char c in text)
        {
            if (sb.Length >= MaxChars) break;
            // Masking is one for one, so a line feed cannot break the entry: "a\nb" gives "a?b".
            sb.Append(char.IsControl(c) ? '?' : c);
        }
        return sb.ToString();
    }
}
