using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;

namespace Ravix.Core;

/// <summary>Debug-only checks: a false condition logs its source position and breaks into an attached debugger.</summary>
public static class Asserts
{
    [Conditional("DEBUG")]
    public static void Assert(bool condition, string? msg = null, [CallerFilePath] string file = "", [CallerLineNumber] int line = -1)
    {
        if (condition) return;
        Fail(file, line, msg);
    }

    private static void Fail(string file, int line, string? msg)
    {
        string name = string.IsNullOrEmpty(file) ? "empty" : Path.GetFileName(file);
        if (string.IsNullOrEmpty(file)) line = -1;
        string text = "assertion failed @ " + name + " (" + line.ToString(CultureInfo.InvariantCulture) +
                      (msg is null ? ")" : ")\nmessage: " + msg);
        Log.Error(text);
        if (Debugger.IsAttached) Debugger.Break();
    }
}

/// <summary>Time and number formatting for the interface (invariant culture).</summary>
public static class StringUtils
{
    private static float Clean(float t) => float.IsFinite(t) ? MathF.Max(t, 0f) : 0f;

    /// <summary>Seconds as "mm:ss" or "mm:ss:cc"; minutes are not folded into hours.</summary>
    public static string MillisecondsToTime(float time, bool printCents)
    {
        float t = Clean(time);
        int minutes = (int)MathF.Floor(t / 60f);
        int seconds = (int)MathF.Floor(t) % 60;
        int hundredths = (int)MathF.Floor(t * 100f) % 100;
        return printCents
            ? string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", minutes, seconds, hundredths)
            : string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", minutes, seconds);
    }

    /// <summary>Seconds as "hh:mm" or "hh:mm:ss".</summary>
    public static string MillisecondsToHours(float time, bool printSeconds)
    {
        float t = Clean(time);
        int totalMinutes = (int)MathF.Floor(t / 60f);
        int hours = totalMinutes / 60;
        int minutes = totalMinutes % 60;
        int seconds = (int)MathF.Floor(t) % 60;
        return printSeconds
            ? string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", hours, minutes, seconds)
            : string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", hours, minutes);
    }

    public static string FormatGroupSeparator(int number, string separator)
    {
        var nf = (NumberFormatInfo)CultureInfo.InvariantCulture.NumberFormat.Clone();
        nf.NumberDecimalDigits = 0;
        nf.NumberGroupSeparator = separator;
        return number.ToString("n", nf);
    }
}

/// <summary>An empty holder kept for content that names it.</summary>
public class AS3Utils { }

/// <summary>A pair of values.</summary>
public readonly struct RavixTuple<A, B>
{
    public A First { get; }
    public B Second { get; }
    public RavixTuple(A first, B second) { First = first; Second = second; }
    public override string ToString() => $"({First}, {Second})";
}

public static class SceneObjectExtensions
{
    /// <summary>The first component of type T on the object, else on its parent, and so on up to the root.</summary>
    public static T? GetComponentInParents<T>(this SceneObject obj) where T : class
    {
        if (obj == null) return null;
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }
}

public static class CoreUtils
{
    /// <summary>
    /// A "file://" address of a plain file name inside the data folder, or null (and a log line) when the name
    /// could reach outside it. With <paramref name="noCache"/> a "?nocache=" tick is appended.
    /// </summary>
    public static string? GetFullPath(string localFilename, bool noCache = false)
    {
        string? path = Files.SafeJoin(App.PersistentDataPath, localFilename);
        if (path is null)
        {
            Log.Warn("GetFullPath refused a file name");
            return null;
        }
        string address = "file://" + path.Replace('\\', '/');
        if (noCache && !App.IsEditor)
            address += "?nocache=" + ((long)(Time.RealTime * 1000.0)).ToString(CultureInfo.InvariantCulture);
        return address;
    }

    /// <summary>Resolves a type by name among the game's own assemblies only; null when not found.</summary>
    public static Type? GetType(string typeName)
    {
        if (string.IsNullOrEmpty(typeName)) return null;
        var own = typeof(CoreUtils).Assembly;
        var t = own.GetType(typeName, false);
        if (t is not null) return t;
        foreach (var type in own.GetTypes())
            if (type.Name == typeName || type.FullName == typeName) return type;
        return null;
    }

    /// <summary>Shuffles in place: one random byte per element from <paramref name="rng"/>, then a stable sort by those bytes.</summary>
    public static void Shuffle<T>(T[] a, System.Random rng)
    {
        if (a is null || a.Length < 2) return;
        var keys = new byte[a.Length];
        rng.NextBytes(keys);
        var idx = new int[a.Length];
        for (int i = 0; i < idx.Length; i++) idx[i] = i;
        Array.Sort(idx, (x, y) => keys[x] != keys[y] ? keys[x].CompareTo(keys[y]) : x.CompareTo(y));
        var copy = (T[])a.Clone();
        for (int i = 0; i < a.Length; i++) a[i] = copy[idx[i]];
    }
}
