using System.Text.Json;

namespace Engine;

/// <summary>
/// How the store file and its backup (the previous generation) are read, chosen and written. The two are a unit:
/// the newest generation that reads whole and passes the <see cref="Check"/> is used, a damaged store file is
/// kept aside as "prefs.json.bad" rather than deleted, and a save never replaces a good backup with a generation
/// that is not good. Every such event is one log line; a store that cannot be written is reported once a launch.
/// </summary>
public sealed partial class PrefsStore
{
    /// <summary>A store file above this size is not read: the real store is a few kilobytes.</summary>
    public const long MaxFileBytes = 4L * 1024 * 1024;

    /// <summary>What is wrong with a whole generation in the eyes of a layer that keeps its own rules inside the store; null when it is good.</summary>
    public delegate string? GenerationCheck(Generation generation);

    /// <summary>The check every store uses unless its own <see cref="Check"/> is set; installed once by the game.</summary>
    public static GenerationCheck? CheckForEveryStore { get; set; }

    /// <summary>This store's own check of a generation; set before the first access.</summary>
    public GenerationCheck? Check { get; set; }

    /// <summary>A generation read from disk, as a check sees it.</summary>
    public readonly struct Generation
    {
        private readonly Dictionary<string, Entry> entries;
        internal Generation(Dictionary<string, Entry> entries) => this.entries = entries;

        public IEnumerable<string> Keys => entries.Keys;
        public bool HasKey(string key) => entries.ContainsKey(key);

        public bool TryGetString(string key, out string value)
        {
            bool found = entries.TryGetValue(key, out var e) && e.Kind == Kind.String;
            value = found ? e.Text! : "";
            return found;
        }
    }

    private enum Presence { Missing, Good, Damaged }

    private bool saveFailureReported;
    private bool blockedByUnreadableFile;

    /// <summary>The previous generation of the store, kept by each save.</summary>
    public string BackupPath => FilePath + ".bak";

    /// <summary>Writes the store now if anything changed. Failures are logged once a launch and the changes stay pending.</summary>
    public void Save()
    {
        if (!loaded || !dirty) return;
        byte[] bytes;
        try { bytes = Serialize(); }
        catch (Exception e) { ReportSaveFailure("Preferences could not be encoded: " + e.Message); return; }
        if (!SetAsideUnreadableFile()) return;
        string path = FilePath;
        // The store file on disk becomes the backup only when it is a good generation itself.
        var previous = new Dictionary<string, Entry>(StringComparer.Ordinal);
        if (ReadGeneration(path, previous, out byte[]? previousBytes, out _) == Presence.Good)
        {
            // Without a backup the newest progress is still worth writing.
            string? backupError = Files.TryWriteAtomic(BackupPath, previousBytes!, ownerOnly: true);
            if (backupError is not null) ReportSaveFailure($"Preferences: the backup could not be written ({backupError})");
        }
        string? error = Files.TryWriteAtomic(path, bytes, ownerOnly: true);
        if (error is not null) { ReportSaveFailure($"Preferences not saved: {error}"); return; }
        dirty = false;
    }

    /// <summary>The first failure of a launch is logged; later ones would repeat it at every save.</summary>
    private void ReportSaveFailure(string message)
    {
        if (saveFailureReported) return;
        saveFailureReported = true;
        Log.Error(message + "; the game goes on and tries again at the next save");
    }

    private void EnsureLoaded()
    {
        if (loaded) return;
        try { LoadNewestGoodGeneration(); }
        finally { loaded = true; }
    }

    private void LoadNewestGoodGeneration()
    {
        string path = FilePath;
        string tmp = path + ".tmp";
        try
        {
            if (File.Exists(tmp))
            {
                // A write that never reached its rename: the store file itself is still the last good one.
                Log.Warn("Preferences: discarding an unfinished write");
                File.Delete(tmp);
            }
        }
        catch (Exception e) { Log.Warn("Preferences: could not remove an unfinished write: " + e.Message); }

        var store = ReadGeneration(path, entries, out _, out string storeProblem);
        if (store == Presence.Good) return;

        var backup = ReadGeneration(BackupPath, entries, out _, out string backupProblem);
        // Loaded from the backup, the store file is written again at the next save.
        if (backup == Presence.Good) dirty = true;
        string from = backup switch
        {
            Presence.Good => "loaded the backup of the previous save",
            Presence.Damaged => $"started empty, since its backup is unreadable too ({backupProblem}{KeptAside(BackupPath)})",
            _ => "started empty",
        };

        if (store == Presence.Missing)
        {
            if (backup != Presence.Missing) Log.Error($"Preferences: {FileName} is missing; {from}");
            return;
        }
        bool setAside = TrySetAside(path);
        // An unreadable file that could not be set aside is never overwritten: saves wait until it moves.
        blockedByUnreadableFile = !setAside;
        Log.Error(setAside
            ? $"Preferences unreadable: {storeProblem}; kept as {FileName}.bad and {from}"
            : $"Preferences unreadable: {storeProblem}; it could not be set aside and is left as it is; {from}");
    }

    /// <summary>", kept as NAME.bad" when the damaged file could be moved aside.</summary>
    private static string KeptAside(string path) =>
        TrySetAside(path) ? ", kept as " + Path.GetFileName(path) + ".bad" : "";

    /// <summary>
    /// Reads one generation whole into <paramref name="into"/>; a damaged one leaves it empty and says why.
    /// Nothing here throws: every failure of the disk or the data is a damaged generation.
    /// </summary>
    private Presence ReadGeneration(string path, Dictionary<string, Entry> into, out byte[]? bytes, out string problem)
    {
        bytes = null;
        problem = "";
        into.Clear();
        try
        {
            if (Directory.Exists(path)) { problem = "a folder stands in its place"; return Presence.Damaged; }
            if (!File.Exists(path)) return Presence.Missing;
            using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read))
            {
                if (stream.Length > MaxFileBytes)
                {
                    problem = $"larger than {MaxFileBytes / (1024 * 1024)} MB";
                    return Presence.Damaged;
                }
                bytes = new byte[stream.Length];
                stream.ReadExactly(bytes);
            }
            string? wrong = Parse(bytes, into);
            if (wrong is null && (Check ?? CheckForEveryStore) is { } check) wrong = check(new Generation(into));
            if (wrong is null) return Presence.Good;
            problem = wrong;
        }
        catch (Exception e)
        {
            problem = "it could not be read (" + e.GetType().Name + ": " + e.Message + ")";
        }
        into.Clear();
        bytes = null;
        return Presence.Damaged;
    }

    /// <summary>Moves a damaged store file (or a folder in its place) to NAME.bad, replacing an older one.</summary>
    private static bool TrySetAside(string path)
    {
        string bad = path + ".bad";
        try
        {
            if (Directory.Exists(bad)) Directory.Delete(bad, recursive: true);
            if (Directory.Exists(path))
            {
                if (File.Exists(bad)) File.Delete(bad);
                Directory.Move(path, bad);
            }
            else File.Move(path, bad, overwrite: true);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>Moves an unreadable store file aside before the first save over it; false while that fails.</summary>
    private bool SetAsideUnreadableFile()
    {
        if (!blockedByUnreadableFile) return true;
        if (TrySetAside(FilePath))
        {
            blockedByUnreadableFile = false;
            return true;
        }
        ReportSaveFailure("Preferences not saved: the unreadable store file could not be set aside");
        return false;
    }

    /// <summary>Fills <paramref name="into"/> from the file's bytes; returns what was wrong with them, or null.</summary>
    private static string? Parse(byte[] bytes, Dictionary<string, Entry> into)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "not a JSON object";
            foreach (var p in root.EnumerateObject())
            {
                string name = p.Name;
                var v = p.Value;
                if (v.ValueKind != JsonValueKind.Object
                    || !v.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String
                    || !v.TryGetProperty("value", out var value))
                    return "malformed at key '" + name + "'";
                switch (type.GetString())
                {
                    case "int" when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int i):
                        into[name] = new Entry(i);
                        break;
                    case "float" when TryReadFloat(value, out float f):
                        into[name] = new Entry(f);
                        break;
                    case "string" when value.ValueKind == JsonValueKind.String:
                        into[name] = new Entry(value.GetString()!);
                        break;
                    default:
                        return "malformed at key '" + name + "'";
                }
            }
            return null;
        }
        // The reader lets invalid UTF-8 through until a name or text is decoded, which then throws.
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException or FormatException)
        {
            return "not valid JSON";
        }
    }
}
