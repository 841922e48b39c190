using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Engine;

public enum JsonKind { Null, Bool, Number, String, Array, Object }

/// <summary>
/// A JSON value in a tree that keeps the order of object members. Reads are typed and never throw: a missing
/// member or a value of another kind gives the default. Text and numbers stay distinct ("5" is not 5).
/// Numbers keep their original text; read as integers they round halves to even (2.5 gives 2).
/// </summary>
public sealed class JsonItem
{
    private const int MaxDepth = 128;

    private static readonly string[] DateFormats =
    {
        "yyyy-MM-dd'T'HH:mm:ss.FFFFFFFK", "yyyy-MM-dd'T'HH:mm:ssK", "yyyy-MM-dd'T'HH:mmK", "yyyy-MM-dd",
    };

    private readonly bool flag;
    private readonly string? text;
    private readonly List<JsonItem>? items;
    private readonly List<KeyValuePair<string, JsonItem>>? members;
    private readonly Dictionary<string, int>? index;

    public JsonKind Kind { get; }

    private JsonItem(JsonKind kind, bool flag = false, string? text = null)
    {
        Kind = kind;
        this.flag = flag;
        this.text = text;
        if (kind == JsonKind.Array) items = new List<JsonItem>();
        else if (kind == JsonKind.Object)
        {
            members = new List<KeyValuePair<string, JsonItem>>();
            index = new Dictionary<string, int>(StringComparer.Ordinal);
        }
    }

    // ---- construction ----

    public static JsonItem Null() => new(JsonKind.Null);
    public static JsonItem Object() => new(JsonKind.Object);
    public static JsonItem Array() => new(JsonKind.Array);
    public static JsonItem Bool(bool value) => new(JsonKind.Bool, value);
    public static JsonItem String(string? value) => value is null ? Null() : new(JsonKind.String, text: value);
    public static JsonItem Number(long value) => new(JsonKind.Number, text: value.ToString(CultureInfo.InvariantCulture));
    public static JsonItem Number(decimal value) => new(JsonKind.Number, text: value.ToString(CultureInfo.InvariantCulture));
    /// <summary>A number in shortest round-trip form; NaN and infinities have no JSON form and give null.</summary>
    public static JsonItem Number(double value) =>
        double.IsFinite(value) ? new(JsonKind.Number, text: value.ToString("R", CultureInfo.InvariantCulture)) : Null();
    public static JsonItem Number(float value) =>
        float.IsFinite(value) ? new(JsonKind.Number, text: value.ToString("R", CultureInfo.InvariantCulture)) : Null();
    /// <summary>A date as ISO-8601 text in UTC ("2026-01-01T12:00:00Z"); unspecified dates count as UTC.</summary>
    public static JsonItem Date(DateTime value) => new(JsonKind.String, text: FormatDate(value));

    internal static JsonItem RawNumber(string text) => new(JsonKind.Number, text: text);

    public static string FormatDate(DateTime value)
    {
        var utc = value.Kind switch
        {
            DateTimeKind.Local => value.ToUniversalTime(),
            DateTimeKind.Unspecified => DateTime.SpecifyKind(value, DateTimeKind.Utc),
            _ => value,
        };
        return utc.ToString("yyyy-MM-dd'T'HH:mm:ss.FFFFFFF'Z'", CultureInfo.InvariantCulture);
    }

    // ---- shape ----

    public bool IsNull => Kind == JsonKind.Null;
    public bool IsObject => Kind == JsonKind.Object;
    public bool IsArray => Kind == JsonKind.Array;
    public bool IsString => Kind == JsonKind.String;
    public bool IsNumber => Kind == JsonKind.Number;
    public bool IsBool => Kind == JsonKind.Bool;

    /// <summary>Members of an object or items of an array; 0 otherwise.</summary>
    public int Count => members?.Count ?? items?.Count ?? 0;

    /// <summary>Member names in order (empty unless an object).</summary>
    public IEnumerable<string> Keys
    {
        get
        {
            if (members is null) yield break;
            foreach (var m in members) yield return m.Key;
        }
    }

    /// <summary>Members in order (empty unless an object).</summary>
    public IReadOnlyList<KeyValuePair<string, JsonItem>> Members =>
        members ?? (IReadOnlyList<KeyValuePair<string, JsonItem>>)System.Array.Empty<KeyValuePair<string, JsonItem>>();

    /// <summary>Items in order (empty unless an array).</summary>
    public IReadOnlyList<JsonItem> Items => items ?? (IReadOnlyList<JsonItem>)System.Array.Empty<JsonItem>();

    /// <summary>The member, or null when missing or this is not an object.</summary>
    public JsonItem? this[string key] =>
        key is not null && index is not null && index.TryGetValue(key, out int i) ? members![i].Value : null;

    /// <summary>The item, or null when out of range or this is not an array.</summary>
    public JsonItem? this[int i] => items is not null && i >= 0 && i < items.Count ? items[i] : null;

    public bool Has(string key) => key is not null && index is not null && index.ContainsKey(key);

    public bool TryGet(string key, [NotNullWhen(true)] out JsonItem? value)
    {
        value = this[key];
        return value is not null;
    }

    // ---- typed reads of this value ----

    public bool AsBool(bool defaultValue = false) => Kind == JsonKind.Bool ? flag : defaultValue;

    public string AsString(string defaultValue = "") => Kind == JsonKind.String ? text! : defaultValue;

    public double AsDouble(double defaultValue = 0) =>
        Kind == JsonKind.Number && double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && double.IsFinite(d)
            ? d : defaultValue;

    public float AsFloat(float defaultValue = 0f)
    {
        double d = AsDouble(double.NaN);
        return double.IsNaN(d) || d > float.MaxValue || d < float.MinValue ? defaultValue : (float)d;
    }

    /// <summary>The number rounded half to even; the default when out of range or not a number.</summary>
    public long AsLong(long defaultValue = 0) =>
        TryRounded(out decimal m) && m >= long.MinValue && m <= long.MaxValue ? (long)m : defaultValue;

    /// <summary>The number rounded half to even; the default when out of range or not a number.</summary>
    public int AsInt(int defaultValue = 0) =>
        TryRounded(out decimal m) && m >= int.MinValue && m <= int.MaxValue ? (int)m : defaultValue;

    private bool TryRounded(out decimal value)
    {
        value = 0;
        if (Kind != JsonKind.Number || !decimal.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value)) return false;
        value = Math.Round(value, MidpointRounding.ToEven);
        return true;
    }

    /// <summary>An ISO-8601 date text, as UTC; the default for anything else.</summary>
    public DateTime AsDate(DateTime defaultValue = default) =>
        Kind == JsonKind.String && DateTime.TryParseExact(text, DateFormats, CultureInfo.InvariantCulture,
            DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var dt) ? dt : defaultValue;

    // ---- typed reads of members ----

    public bool GetBool(string key, bool defaultValue = false) => this[key]?.AsBool(defaultValue) ?? defaultValue;
    public string GetString(string key, string defaultValue = "") => this[key]?.AsString(defaultValue) ?? defaultValue;
    public int GetInt(string key, int defaultValue = 0) => this[key]?.AsInt(defaultValue) ?? defaultValue;
    public long GetLong(string key, long defaultValue = 0) => this[key]?.AsLong(defaultValue) ?? defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => this[key]?.AsFloat(defaultValue) ?? defaultValue;
    public double GetDouble(string key, double defaultValue = 0) => this[key]?.AsDouble(defaultValue) ?? defaultValue;
    public DateTime GetDate(string key, DateTime defaultValue = default) => this[key]?.AsDate(defaultValue) ?? defaultValue;

    /// <summary>The member's items when it is an array; empty otherwise.</summary>
    public IReadOnlyList<JsonItem> GetArray(string key) => this[key] is { IsArray: true } a ? a.Items : System.Array.Empty<JsonItem>();

    /// <summary>The member when it is an object; otherwise null.</summary>
    public JsonItem? GetObject(string key) => this[key] is { IsObject: true } o ? o : null;

    // ---- building ----

    /// <summary>Sets a member of an object: a new key goes last, an existing key keeps its place. False unless an object.</summary>
    public bool Set(string key, JsonItem? value)
    {
        if (members is null || key is null) return false;
        value ??= Null();
        if (ReferenceEquals(value, this)) return false;
        if (index!.TryGetValue(key, out int i)) members[i] = new KeyValuePair<string, JsonItem>(key, value);
        else
        {
            index[key] = members.Count;
            members.Add(new KeyValuePair<string, JsonItem>(key, value));
        }
        return true;
    }

    public bool Set(string key, string? value) => Set(key, String(value));
    public bool Set(string key, long value) => Set(key, Number(value));
    public bool Set(string key, double value) => Set(key, Number(value));
    public bool Set(string key, decimal value) => Set(key, Number(value));
    public bool Set(string key, bool value) => Set(key, Bool(value));
    public bool Set(string key, DateTime value) => Set(key, Date(value));

    public bool Remove(string key)
    {
        if (members is null || key is null || !index!.TryGetValue(key, out int i)) return false;
        members.RemoveAt(i);
        index.Remove(key);
        for (int j = i; j < members.Count; j++) index[members[j].Key] = j;
        return true;
    }

    /// <summary>Appends to an array. False unless an array.</summary>
    public bool Add(JsonItem? value)
    {
        if (items is null || ReferenceEquals(value, this)) return false;
        items.Add(value ?? Null());
        return true;
    }

    public bool Add(string? value) => Add(String(value));
    public bool Add(long value) => Add(Number(value));
    public bool Add(double value) => Add(Number(value));
    public bool Add(bool value) => Add(Bool(value));

    // ---- output ----

    /// <summary>The JSON text, members in order, strings escaped by the serializer. "" (logged) if the tree is too deep.</summary>
    public string ToJson(bool indented = false)
    {
        try
        {
            using var ms = new MemoryStream();
            using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = indented, MaxDepth = MaxDepth + 1 }))
                Write(w, 0);
            return Encoding.UTF8.GetString(ms.GetBuffer(), 0, (int)ms.Length);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            Log.Warn("JSON output failed: " + e.Message);
            return "";
        }
    }

    public override string ToString() => ToJson();

    private void Write(Utf8JsonWriter w, int depth)
    {
        if (depth > MaxDepth) throw new InvalidOperationException("nesting deeper than " + MaxDepth);
        switch (Kind)
        {
            case JsonKind.Null: w.WriteNullValue(); break;
            case JsonKind.Bool: w.WriteBooleanValue(flag); break;
            case JsonKind.Number: w.WriteRawValue(text!); break;
            case JsonKind.String: w.WriteStringValue(text); break;
            case JsonKind.Array:
                w.WriteStartArray();
                foreach (var item in items!) item.Write(w, depth + 1);
                w.WriteEndArray();
                break;
            case JsonKind.Object:
                w.WriteStartObject();
                foreach (var m in members!)
                {
                    w.WritePropertyName(m.Key);
                    m.Value.Write(w, depth + 1);
                }
                w.WriteEndObject();
                break;
        }
    }

    internal static JsonItem From(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => FromObject(e),
        JsonValueKind.Array => FromArray(e),
        JsonValueKind.String => new JsonItem(JsonKind.String, text: e.GetString()),
        JsonValueKind.Number => RawNumber(e.GetRawText()),
        JsonValueKind.True => Bool(true),
        JsonValueKind.False => Bool(false),
        _ => Null(),
    };

    private static JsonItem FromObject(JsonElement e)
    {
        var o = Object();
        foreach (var p in e.EnumerateObject()) o.Set(p.Name, From(p.Value));
        return o;
    }

    private static JsonItem FromArray(JsonElement e)
    {
        var a = Array();
        foreach (var item in e.EnumerateArray()) a.items!.Add(From(item));
        return a;
    }
}

/// <summary>Parsing and writing JSON text with <see cref="JsonItem"/> trees.</summary>
public static class Json
{
    private static readonly JsonDocumentOptions Options = new() { MaxDepth = 128 };

    /// <summary>Parses strict JSON; false with a reason on any error.</summary>
    public static bool TryParse(string? text, [NotNullWhen(true)] out JsonItem? item, out string? error)
    {
        item = null;
        if (text is null) { error = "no text"; return false; }
        try
        {
            using var doc = JsonDocument.Parse(text, Options);
            item = JsonItem.From(doc.RootElement);
            error = null;
            return true;
        }
        catch (JsonException e) { error = "invalid JSON: " + e.Message; return false; }
        catch (ArgumentException e) { error = "invalid JSON: " + e.Message; return false; }
    }

    /// <summary>Parses UTF-8 bytes (a leading byte-order mark is allowed).</summary>
    public static bool TryParse(byte[]? utf8, [NotNullWhen(true)] out JsonItem? item, out string? error)
    {
        item = null;
        if (utf8 is null) { error = "no data"; return false; }
        try
        {
            ReadOnlyMemory<byte> mem = utf8;
            if (utf8.Length >= 3 && utf8[0] == 0xEF && utf8[1] == 0xBB && utf8[2] == 0xBF) mem = mem.Slice(3);
            using var doc = JsonDocument.Parse(mem, Options);
            item = JsonItem.From(doc.RootElement);
            error = null;
            return true;
        }
        catch (JsonException e) { error = "invalid JSON: " + e.Message; return false; }
        catch (ArgumentException e) { error = "invalid JSON: " + e.Message; return false; }
    }

    /// <summary>The parsed tree, or null (logged) when the text is not valid JSON.</summary>
    public static JsonItem? Parse(string? text)
    {
        if (TryParse(text, out var item, out var error)) return item;
        Log.Warn("JSON: " + error);
        return null;
    }

    public static JsonItem? Parse(byte[]? utf8)
    {
        if (TryParse(utf8, out var item, out var error)) return item;
        Log.Warn("JSON: " + error);
        return null;
    }

    public static string Serialize(JsonItem? item, bool indented = false) => (item ?? JsonItem.Null()).ToJson(indented);

    /// <summary>A string as a quoted, escaped JSON literal.</summary>
    public static string Quote(string? value) => JsonItem.String(value).ToJson();
}
