using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>Small JSON files the local services keep in the data folder, written atomically.</summary>
internal static class ServiceFiles
{
    /// <summary>Writes through a temp file that is flushed to disk and then renamed over the target.</summary>
    public static bool WriteAtomic(string path, string text)
    {
        string? error = Files.TryWriteAtomic(path, Encoding.UTF8.GetBytes(text), ownerOnly: false);
        if (error is null) return true;
        Log.Error("Could not write " + Path.GetFileName(path) + ": " + error);
        return false;
    }

    /// <summary>Reads a JSON object; null when the file is missing. An unreadable file is kept as ".bad" and logged.</summary>
    public static JsonObject? ReadObject(string path)
    {
        string text;
        try
        {
            if (!File.Exists(path)) return null;
            text = File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn("Could not read " + Path.GetFileName(path) + ": " + e.Message);
            return null;
        }
        try
        {
            if (JsonNode.Parse(text) is JsonObject o) return o;
        }
        catch (JsonException) { }
        Log.Warn(Path.GetFileName(path) + " is unreadable; kept as .bad and ignored");
        try { File.Move(path, path + ".bad", overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }

    public static string ToJson(JsonNode node) => node.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
}

/// <summary>
/// Outcome settings of the desktop substitutes, from services.json in the data folder: sections of plain values,
/// e.g. <c>{ "adverts": { "videoResult": "Skipped" }, "games": { "signIn": false } }</c>. A missing file means defaults.
/// </summary>
public sealed class ServiceSettings
{
    public const string FileName = "services.json";
    private readonly Dictionary<string, string> values = new(StringComparer.OrdinalIgnoreCase);

    public static ServiceSettings Load(string dataFolder)
    {
        var s = new ServiceSettings();
        var root = ServiceFiles.ReadObject(Path.Combine(dataFolder, FileName));
        if (root is null) return s;
        foreach (var (section, node) in root)
        {
            if (node is JsonObject o)
                foreach (var (key, v) in o) s.SetNode(section + "." + key, v);
            else s.SetNode(section, node);
        }
        return s;
    }

    private void SetNode(string key, JsonNode? v)
    {
        if (v is JsonValue jv)
        {
            var el = jv.GetValue<JsonElement>();
            values[key] = el.ValueKind switch
            {
                JsonValueKind.String => el.GetString() ?? "",
                JsonValueKind.True => "true",
                JsonValueKind.False => "false",
                _ => el.GetRawText(),
            };
        }
    }

    /// <summary>Sets a value as if it were in the file (tests, tools).</summary>
    public void Set(string key, string value) => values[key] = value;

    public string? Get(string key) => values.TryGetValue(key, out var v) ? v : null;
    public string Get(string key, string fallback) => values.TryGetValue(key, out var v) ? v : fallback;

    public bool GetBool(string key, bool fallback) =>
        values.TryGetValue(key, out var v) ? v.Equals("true", StringComparison.OrdinalIgnoreCase) || v == "1" : fallback;

    public double GetDouble(string key, double fallback) =>
        values.TryGetValue(key, out var v) && double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && double.IsFinite(d) ? d : fallback;

    /// <summary>An enum value by name; the fallback when missing or unknown.</summary>
    public T? GetEnum<T>(string key) where T : struct, Enum =>
        values.TryGetValue(key, out var v) && Enum.TryParse<T>(v, ignoreCase: true, out var e) && Enum.IsDefined(e) ? e : null;
}
