/*
 * Keeps typed preference values in a dictionary and turns them into JSON bytes. The typed getters
 * go through TryGet and the setters through Set; these two, like the key queries and deletes, call
 * EnsureLoaded before they touch the entries, so no caller has to load first. A change raises the
 * dirty flag, while a call that leaves the contents as they were does not. Serialize builds the
 * bytes from memory alone. The static Prefs class forwards to the store of the current engine
 * context.
 */
using System.Globalization;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The plain preferences store: typed int, float and string entries kept in memory and written to
/// "prefs.json" in the persistent data folder only on <see cref="Save"/>, on pause and on quit.
/// The file is read on first access; how its generations are chosen and kept is in PrefsStore.Generations.cs.
/// </summary>
public sealed partial class PrefsStore
{
    public const string FileName = "prefs.json";

    internal enum Kind : byte { Int, Float, String }

    /// <summary>
    /// Only the field that matches Kind carries the value; the constructors zero the others, so Set
    /// can compare two entries field by field. A default entry looks like a stored int 0, so
    /// lookups must be judged by their bool result.
    /// </summary>
    internal readonly struct Entry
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
    /// <summary>
    /// Ordinal comparison makes keys case-sensitive: "Volume" and "volume" are two entries.
    /// </summary>
    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    private bool loaded;
    private bool dirty;

    internal PrefsStore(EngineContext ctx) => this.ctx = ctx;

    /// <summary>Where the store lives.</summary>
    public string FilePath => Path.Combine(ctx.App.PersistentDataPath, FileName);

    /// <summary>True when there are changes not yet written.</summary>
    public bool HasUnsavedChanges => dirty;

    public int Count { get { EnsureLoaded(); return entries.Count; } }

    /// <summary>
    /// Kinds are not converted: after SetFloat("v", 2f), GetInt("v", 7) returns 7.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, Kind.Int, out var e) ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, Kind.Float, out var e) ? e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, Kind.String, out var e) ? e.Text! : defaultValue;

    /// <summary>The text entry under <paramref name="key"/>; false when there is none or the entry holds another type.</summary>
    public bool TryGetString(string key, out string value)
    {
        bool found = TryGet(key, Kind.String, out var e);
        value = found ? e.Text! : "";
        return found;
    }

    public void SetInt(string key, int value) => Set(key, new Entry(value));
    public void SetFloat(string key, float value) => Set(key, new Entry(value));
    /// <summary>
    /// Null is stored as empty text, so the key exists afterwards; removing it takes DeleteKey.
    /// </summary>
    public void SetString(string key, string? value) => Set(key, new Entry(value ?? ""));

    public bool HasKey(string key)
    {
        // The dictionary throws on a null key, so null is answered before the lookup.
        if (key is null) return false;
        EnsureLoaded();
        return entries.ContainsKey(key);
    }

    public void DeleteKey(string key)
    {
        if (key is null) return;
        EnsureLoaded();
        // Remove returns false for an absent key, which then causes no needless write.
        if (entries.Remove(key)) dirty = true;
    }

    public void DeleteAll()
    {
        EnsureLoaded();
        if (entries.Count == 0) return;
        entries.Clear();
        dirty = true;
    }

    /// <summary>
    /// On a kind mismatch this returns false with the other kind's entry still in the out
    /// parameter, so callers must use the entry only after true.
    /// </summary>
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
        // Storing an equal value leaves the dirty flag alone. Equals is used for the float because
        // NaN == NaN is false, and a repeated NaN would otherwise count as a change each time. Int
        // 0 and float 0 differ by Kind, so that switch is stored.
        if (entries.TryGetValue(key, out var old) && old.Kind == entry.Kind && old.Int == entry.Int
            && old.Float.Equals(entry.Float) && old.Text == entry.Text) return;
        entries[key] = entry;
        dirty = true;
    }

    /// <summary>
    /// Takes a JSON number by its raw text, or a string such as "NaN", and parses both with the
    /// invariant culture, so a decimal comma in the user's locale has no effect. Other JSON kinds
    /// give false and 0.
    /// </summary>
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
        // Sorting makes the output depend only on the contents, not on the order in which keys
        // were set.
        var keys = new List<string>(entries.Keys);
        keys.Sort(StringComparer.Ordinal);
        using var ms = new MemoryStream();
        // The writer buffers, and its disposal at the end of this block flushes into the stream;
        // ToArray must stay after the block or bytes would be missing.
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
                        // "R" gives text that parses back to the same float. JSON has no number
                        // form for NaN or the infinities, so those go out as strings, which
                        // TryReadFloat accepts.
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
    /// <summary>
    /// Looked up on each call, so the facade follows a change of the current context.
    /// </summary>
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
