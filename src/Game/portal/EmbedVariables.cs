/*
 * Turns a JSON payload from the page into values the game can read, and wraps them in event
 * arguments for handlers. Parsing happens once, in the constructor: every member goes into a
 * dictionary as it came, and the known keys are also copied into typed fields. The event argument
 * classes only carry the finished object.
 */
namespace com.quillora;

/// <summary>How the page embeds the game (the "parameters" notice): session, country, language and any other keys.</summary>
public class EmbedVariables
{
    private readonly Dictionary<string, JsonItem> _dictionary = new(StringComparer.Ordinal);
    private readonly string? _sessionId = "";
    private readonly string? _geoCode = "";
    private readonly string? _language = "";
    private readonly bool _isWebmasterGame;

    public EmbedVariables(string json) : this(PortalJson.ParseObject(json)) { }

    /// <summary>
    /// A null argument means the text gave no JSON object; the dictionary then stays empty, the
    /// strings stay "" and IsValid stays false.
    /// </summary>
    internal EmbedVariables(JsonItem? parsed)
    {
        if (parsed is null) return;
        IsValid = true;
        // Assigning through the indexer lets a repeated key overwrite the earlier value, where Add
        // would throw.
        foreach (var m in parsed.Members) _dictionary[m.Key] = m.Value;
        // An absent key keeps "", but a key with a non-string value gives null: {} leaves Language
        // "", {"vq_lang":5} makes it null.
        if (parsed.Has("vq_sessid")) _sessionId = Text(parsed, "vq_sessid");
        if (parsed.Has("vq_geoCode")) _geoCode = Text(parsed, "vq_geoCode");
        if (parsed.Has("vq_lang")) _language = Text(parsed, "vq_lang");
        // Only the string "1" counts; a number 1 or true gives false.
        _isWebmasterGame = parsed["vq_webmaster"] is { IsString: true } w && w.AsString() == "1";
    }

    private static string? Text(JsonItem o, string key) => o[key] is { IsString: true } s ? s.AsString() : null;

    /// <summary>False when the payload was no JSON object (the hub then raises no event).</summary>
    internal bool IsValid { get; }

    /// <summary>
    /// Hands out the live dictionary; changing it does not alter the typed properties.
    /// </summary>
    public Dictionary<string, JsonItem> Dictionary => _dictionary;
    public string? SessionId => _sessionId;
    public string? GeoCode => _geoCode;
    public string? Language => _language;
    public bool IsWebmasterGame => _isWebmasterGame;
}

public class EmbedVariablesEventArgs : EventArgs
{
    private readonly EmbedVariables embedVariables;
    public EmbedVariablesEventArgs(EmbedVariables embedVariables) => this.embedVariables = embedVariables;
    public EmbedVariables EmbedVariables => embedVariables;
}

/// <summary>The older form of the embed variables; nothing in the game builds it.</summary>
public class Parameters
{
    private readonly Dictionary<string, JsonItem> _dictionary = new(StringComparer.Ordinal);
    private readonly string? _geoCode = "";
    private readonly string? _sessionId = "";

    public Parameters(string json)
    {
        var parsed = PortalJson.ParseObject(json);
        // With no validity flag here, a failed parse looks the same as an empty object.
        if (parsed is null) return;
        foreach (var m in parsed.Members) _dictionary[m.Key] = m.Value;
        if (parsed.Has("vq_geoCode")) _geoCode = parsed["vq_geoCode"] is { IsString: true } g ? g.AsString() : null;
        if (parsed.Has("vq_sessid")) _sessionId = parsed["vq_sessid"] is { IsString: true } s ? s.AsString() : null;
    }

    public Dictionary<string, JsonItem> Dictionary => _dictionary;
    public string? GeoCode => _geoCode;
    public string? SessionId => _sessionId;
}

public class ParametersEventArgs : EventArgs
{
    private readonly Parameters parameters;
    public ParametersEventArgs(Parameters parameters) => this.parameters = parameters;
    public Parameters Parameters => parameters;
}
