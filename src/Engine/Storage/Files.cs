using System.Text;

namespace Engine;

/// <summary>
/// File helpers for the data folders. Nothing here throws: failures return false or null and are logged.
/// </summary>
public static class Files
{
    /// <summary>Longest plain name <see cref="SafeJoin"/> accepts.</summary>
    public const int MaxNameLength = 255;

    private static readonly string[] ReservedDeviceNames =
    {
        "CON", "PRN", "AUX", "NUL",
        "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9",
        "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9",
    };

    public static bool Exists(string? path)
    {
        if (string.IsNullOrEmpty(path)) return false;
        try { return File.Exists(path); }
        catch (Exception) { return false; }
    }

    /// <summary>The whole file, or null when it is missing or unreadable (logged).</summary>
    public static byte[]? ReadAllBytes(string? path)
    {
        if (string.IsNullOrEmpty(path)) { Log.Warn("Files.ReadAllBytes: no path"); return null; }
        try { return File.ReadAllBytes(path); }
        catch (Exception e)
        {
            Log.Warn($"Files.ReadAllBytes failed for {Path.GetFileName(path)}: {e.GetType().Name}: {e.Message}");
            return null;
        }
    }

    /// <summary>The file decoded as UTF-8 (a leading byte-order mark is dropped), or null on failure.</summary>
    public static string? ReadAllText(string? path)
    {
        var bytes = ReadAllBytes(path);
        return bytes is null ? null : DecodeUtf8(bytes);
    }

    internal static string DecodeUtf8(byte[] bytes)
    {
        int start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        return Encoding.UTF8.GetString(bytes, start, bytes.Length - start);
    }

    /// <summary>
    /// Replaces the file in one step: the bytes go to a temp file beside it, are flushed to disk, and the temp
    /// file is renamed over the target. A crash leaves either the old file or the new one, never a mix.
    /// </summary>
    public static bool WriteAtomic(string? path, byte[]? bytes) => WriteAtomic(path, bytes, ownerOnly: false);

    /// <summary>
    /// As <see cref="WriteAtomic(string?, byte[]?)"/>; with <paramref name="ownerOnly"/> the file is made readable and
    /// writable by the user only, where the platform has such permissions.
    /// </summary>
    public static bool WriteAtomic(string? path, byte[]? bytes, bool ownerOnly)
    {
        if (string.IsNullOrEmpty(path) || bytes is null) { Log.Warn("Files.WriteAtomic: no path or data"); return false; }
        string? error = TryWriteAtomic(path, bytes, ownerOnly);
        if (error is null) return true;
        Log.Error($"Files.WriteAtomic failed for {Path.GetFileName(path)}: {error}");
        return false;
    }

    /// <summary>
    /// As <see cref="WriteAtomic(string?, byte[]?, bool)"/> without logging, for callers that report a failure their own
    /// way (once per launch, say); returns what went wrong, or null when the file was replaced.
    /// </summary>
    internal static string? TryWriteAtomic(string path, byte[] bytes, bool ownerOnly)
    {
        string tmp = path + ".tmp";
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes, 0, bytes.Length);
                fs.Flush(flushToDisk: true);
            }
            if (ownerOnly && !OperatingSystem.IsWindows())
                File.SetUnixFileMode(tmp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            if (FaultBeforeReplace is { } fault && fault(path)) throw new IOException("simulated failure before the replace");
            File.Move(tmp, path, overwrite: true);
            AfterReplace?.Invoke(path);
            return null;
        }
        catch (Exception e)
        {
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (Exception) { }
            return $"{e.GetType().Name}: {e.Message}";
        }
    }

    /// <summary>Test hook: when it answers true for a path, the write fails after the temp file is flushed and before the replace.</summary>
    [ThreadStatic] internal static Func<string, bool>? FaultBeforeReplace;

    /// <summary>Test hook: told each path just replaced, so a test can keep the folder as a crash at that moment would leave it.</summary>
    [ThreadStatic] internal static Action<string>? AfterReplace;

    /// <summary>Deletes the file; true when it is gone afterwards (also when it never existed).</summary>
    public static bool Delete(string? path)
    {
        if (string.IsNullOrEmpty(path)) return false;
        try
        {
            if (File.Exists(path)) File.Delete(path);
            return true;
        }
        catch (Exception e)
        {
            Log.Warn($"Files.Delete failed for {Path.GetFileName(path)}: {e.GetType().Name}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Joins a root folder and a plain file name taken from data. Only a bare name is accepted: no "..",
    /// no separators, no drive or ":", no control characters, not empty, not a device name. The result is
    /// a full path directly under the root, or null when the name was refused.
    /// </summary>
    public static string? SafeJoin(string? root, string? name)
    {
        if (string.IsNullOrEmpty(root) || !IsPlainName(name)) return null;
        try
        {
            string fullRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
            string full = Path.GetFullPath(Path.Combine(fullRoot, name!));
            string? parent = Path.GetDirectoryName(full);
            if (parent is null || !string.Equals(Path.TrimEndingDirectorySeparator(parent), fullRoot, StringComparison.Ordinal))
                return null;
            return full;
        }
        catch (Exception)
        {
            return null;
        }
    }

    /// <summary>True for a bare file name that cannot leave the folder it is joined to.</summary>
    public static bool IsPlainName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxNameLength) return false;
        if (name.Contains("..", StringComparison.Ordinal)) return false;
        if (name.Trim().Length == 0 || name == ".") return false;
        foreach (char c in name)
        {
            if (c < 0x20 || c == 0x7F) return false;
            if (c is '/' or '\\' or ':' or '*' or '?' or '"' or '<' or '>' or '|') return false;
        }
        if (name.EndsWith('.') || name.EndsWith(' ')) return false;
        string stem = name;
        int dot = stem.IndexOf('.');
        if (dot >= 0) stem = stem.Substring(0, dot);
        foreach (var reserved in ReservedDeviceNames)
            if (string.Equals(stem.TrimEnd(), reserved, StringComparison.OrdinalIgnoreCase)) return false;
        return true;
    }
}
