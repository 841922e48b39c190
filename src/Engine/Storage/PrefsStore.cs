using System.Globalization;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The plain preferences store: typed int, float and string entries kept in memory and written to
/// "prefs.json" in the persistent data folder only on <see cref="Save"/>, on pause and on quit.
/// The file is read on first access.
/// </summary>
public sealed class PrefsStore
{
    public const string FileName = "prefs.json";

    private enum Kind : byte { Int, Float, String }

    private readonly struct Entry
    {
        public readonly Kind Kind;
        public readonly int Int;
        public readonly float Float;
        public readonly string? Text;
        public Entry(int v) { Kind = Kind.Int; Int = v; Float = 0; Text = null; }
        public Entry(float v) { Kind = Kind.Float; Int = 0; Float = v; Text = null; }
        public Entry(string v) { Kind = Kind.String; Int = 0; Float = 0; Text = v; }
    }

    private readonly EngineContext ctx;
    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    private bool loaded;
    private bool dirty;
    private bool blockedByUnreadableFile;

    internal PrefsStore(EngineContext ctx) => this.ctx = ctx;

    /// <summary>Where the store lives.</summary>
    public string FilePath => Path.Combine(ctx.App.PersistentDataPath, FileName);

    /// <summary>True when there are changes not yet written.</summary>
    public bool HasUnsavedChanges => dirty;

    public int Count { get { EnsureLoaded(); return entries.Count; } }

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, Kind.Int, out var e) ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, Kind.Float, out var e) ? e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, Kind.String, out var e) ? e.Text! : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Entry(value));
    public void SetFloat(string key, float value) => Set(key, new Entry(value));
    public void SetString(string key, string? value) => Set(key, new Entry(value ?? ""));

    public bool HasKey(string key)
    {
        if (key is null) return false;
        EnsureLoaded();
        return entries.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        if (key is null) return;
        EnsureLoaded();
        if (entries.Remove(key)) dirty = true;
    }

    public void DeleteAll()
    {
        EnsureLoaded();
        if (entries.Count == 0) return;
        entries.Clear();
        dirty = true;
    }

    /// <summary>Writes the store now if anything changed. Failures are logged and the changes stay pending.</summary>
    public void Save()
    {
        if (!loaded || !dirty) return;
        byte[] bytes;
        try { bytes = Serialize(); }
        catch (Exception e) { Log.Error("Preferences could not be encoded: " + e.Message); return; }
        if (!SetAsideUnreadableFile()) return;
        string path = FilePath;
        // The previous generation stays beside the store as its backup, so an unreadable store can fall back to it.
        if (Files.Exists(path))
        {
            var previous = Files.ReadAllBytes(path);
            if (previous is not null && Parse(previous, null) is null) Files.WriteAtomic(BackupPath, previous, ownerOnly: true);
        }
        if (Files.WriteAtomic(path, bytes, ownerOnly: true)) dirty = false;
    }

    /// <summary>The previous generation of the store, kept by each save.</summary>
    public string BackupPath => FilePath + ".bak";

    private bool TryGet(string key, Kind kind, out Entry entry)
    {
        entry = default;
        if (key is null) return false;
        EnsureLoaded();
        return entries.TryGetValue(key, out entry) && entry.Kind == kind;
    }

    private void Set(string key, Entry entry)
    {
        if (key is null) { Log.Warn("Prefs: a null key was ignored"); return; }
        EnsureLoaded();
        if (entries.TryGetValue(key, out var old) && old.Kind == entry.Kind && old.Int == entry.Int
            && old.Float.Equals(entry.Float) && old.Text == entry.Text) return;
        entries[key] = entry;
        dirty = true;
    }

    private void EnsureLoaded()
    {
        if (loaded) return;
        loaded = true;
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

        bool exists;
        try { exists = File.Exists(path); } catch (Exception) { exists = false; }
        if (!exists) return;

        byte[]? bytes = Files.ReadAllBytes(path);
        string? problem = bytes is null ? "unreadable" : Parse(bytes, entries);
        if (problem is null) return;

        entries.Clear();
        string bad = path + ".bad";
        bool setAside;
        try
        {
            File.Move(path, bad, overwrite: true);
            setAside = true;
        }
        catch (Exception e)
        {
            Log.Error($"Preferences unreadable: {problem}; it could not be set aside ({e.Message}) and is left as it is");
            setAside = false;
        }

        string from = "started empty";
        var backup = Files.Exists(BackupPath) ? Files.ReadAllBytes(BackupPath) : null;
        if (backup is not null)
        {
            if (Parse(backup, entries) is null) from = "loaded the backup of the previous save";
            else entries.Clear();
        }
        if (setAside) Log.Error($"Preferences unreadable: {problem}; kept as {FileName}.bad and {from}");
        // An unreadable file that could not be set aside is never overwritten: saves wait until it moves.
        blockedByUnreadableFile = !setAside;
    }

    /// <summary>Moves an unreadable store file aside before the first save over it; false while that fails.</summary>
    private bool SetAsideUnreadableFile()
    {
        if (!blockedByUnreadableFile) return true;
        try
        {
            File.Move(FilePath, FilePath + ".bad", overwrite: true);
            blockedByUnreadableFile = false;
            return true;
        }
        catch (Exception e)
        {
            Log.Error("Preferences not saved: the unreadable store file could not be set aside (" + e.Message + ")");
            return false;
        }
    }

    /// <summary>Fills <paramref name="into"/> (when given) from the file; returns what was wrong with it, or null.</summary>
    private static string? Parse(byte[] bytes, Dictionary<string, Entry>? into)
    {
        var entries = into ?? new Dictionary<string, Entry>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "not a JSON object";
            foreach (var p in root.EnumerateObject())
            {
                var v = p.Value;
                if (v.ValueKind != JsonValueKind.Object
                    || !v.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String
                    || !v.TryGetProperty("value", out var value))
                    return "malformed at key '" + p.Name + "'";
                switch (type.GetString())
                {
                    case "int" when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int i):
                        entries[p.Name] = new Entry(i);
                        break;
                    case "float" when TryReadFloat(value, out float f):
                        entries[p.Name] = new Entry(f);
                        break;
                    case "string" when value.ValueKind == JsonValueKind.String:
                        entries[p.Name] = new Entry(value.GetString()!);
                        break;
                    default:
                        return "malformed at key '" + p.Name + "'";
                }
            }
            return null;
        }
        catch (JsonException) { return "not valid JSON"; }
        catch (ArgumentException) { return "not valid JSON"; }
    }

    private static bool TryReadFloat(JsonElement value, out float f)
    {
        f = 0f;
        string? text = value.ValueKind switch
        {
            JsonValueKind.Number => value.GetRawText(),
            JsonValueKind.String => value.GetString(), // non-finite values are written as text
            _ => null,
        };
        return text is not null && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out f);
    }

    private byte[] Serialize()
    {
        var keys = new List<string>(entries.Keys);
        keys.Sort(StringComparer.Ordinal);
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var key in keys)
            {
                var e = entries[key];
                w.WritePropertyName(key);
                w.WriteStartObject();
                switch (e.Kind)
                {
                    case Kind.Int:
                        w.WriteString("type", "int");
                        w.WriteNumber("value", e.Int);
                        break;
                    case Kind.Float:
                        w.WriteString("type", "float");
                        w.WritePropertyName("value");
                        string r = e.Float.ToString("R", CultureInfo.InvariantCulture);
                        if (float.IsFinite(e.Float)) w.WriteRawValue(r); else w.WriteStringValue(r);
                        break;
                    default:
                        w.WriteString("type", "string");
                        w.WriteString("value", e.Text);
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return ms.ToArray();
    }
}

/// <summary>The preferences store of the running engine.</summary>
public static class Prefs
{
    private static PrefsStore S => EngineContext.Current.Prefs;

    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    public static void Save() => S.Save();
}
