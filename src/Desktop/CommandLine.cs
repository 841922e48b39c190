/*
 * Turns the settings file and the command line into one checked set of launch options.
 * TryReadSettingsFile and DefaultLanguage produce two of the inputs that Parse takes. Parse copies
 * the file's settings into a dictionary, writes the arguments over them and only then checks the
 * values, so both sources obey the same rules. Bad input comes back as a message in ParseResult,
 * not as an exception. Keys are compared ordinally, so "seed" and "Seed" are different settings.
 */
using System.Globalization;
using System.Text.Json;

namespace Torvan.Desktop;

/// <summary>What one launch runs, after settings.json and the command line are merged and checked.</summary>
public sealed class LaunchOptions
{
    /// <summary>Every setting: the file's, then the command line's (the engine reads these).</summary>
    public EngineSettings Settings { get; } = new();
    public bool Help { get; init; }
    public bool Headless { get; init; }
    /// <summary>
    /// Null when no frame count was given; a value from Parse is at least 1.
    /// </summary>
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public int Seed { get; init; }
    public string? Scene { get; init; }
    public string Language { get; init; } = "en";
    public string? DataDir { get; init; }
    /// <summary>A file of timed input commands (see <see cref="InputScript"/>).</summary>
    public string? Input { get; init; }
}

/// <summary>Outcome of reading the launch options: options, or one line saying what is wrong.</summary>
public readonly record struct ParseResult(LaunchOptions? Options, string? Error)
{
    /// <summary>
    /// Parse fills exactly one of the two members, so Error is set whenever a result of Parse is
    /// not Ok.
    /// </summary>
    public bool Ok => Options is not null;
}

/// <summary>
/// The executable's options. Each option is also a setting of the same meaning (see <see cref="OptionKeys"/>),
/// so settings.json can hold it; the command line wins over the file.
/// </summary>
public static class CommandLine
{
    public const int ExitOk = 0, ExitFailed = 1, ExitBadOptions = 2, ExitStartFailed = 3;
    /// <summary>
    /// Gives headless runs without a seed the same root seed each time, where a window run asks
    /// clockSeed.
    /// </summary>
    public const int HeadlessDefaultSeed = 12345;

    /// <summary>Command-line option → setting key.</summary>
    public static readonly IReadOnlyDictionary<string, string> OptionKeys = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["--data-dir"] = "DataDir",
        ["--frames"] = "Frames",
        ["--screenshot"] = "Screenshot",
        ["--seed"] = "Seed",
        ["--scene"] = "Scene",
        ["--lang"] = "Language",
        ["--input"] = "Input",
    };

    public const string Usage =
        "Usage: Torvan [options]\n" +
        "  --data-dir DIR     persistent data folder (log.txt and the stores live there)\n" +
        "  --headless         no window and no audio device; fixed 1/60 s frames as fast as possible\n" +
        "  --frames N         run N frames, then quit as closing the window does\n" +
        "  --screenshot FILE  write the last drawn frame as PNG before quitting (window only)\n" +
        "  --seed N           root seed of every random source\n" +
        "  --scene NAME       start on this registered scene\n" +
        "  --lang xx          device language (two letters)\n" +
        "  --input FILE       run a file of timed commands (wait, waitfor, key, move, click, shot, quit)\n" +
        "  --set KEY=VALUE    any other setting\n" +
        "  --help             show this text\n" +
        "Every option can also be set in settings.json beside the executable.";

    /// <summary>
    /// Merges <paramref name="fileSettings"/> and <paramref name="args"/> and checks the result.
    /// <paramref name="defaultLanguage"/> is used when neither names a language, <paramref name="clockSeed"/>
    /// when neither names a seed and the window host runs.
    /// </summary>
    public static ParseResult Parse(IReadOnlyList<string> args, IReadOnlyDictionary<string, string>? fileSettings, string defaultLanguage, Func<int> clockSeed)
    {
        // The file goes in first, so a later write from the command line replaces its value.
        // Copying also leaves the caller's dictionary unchanged.
        var merged = new Dictionary<string, string>(StringComparer.Ordinal);
        if (fileSettings is not null) foreach (var kv in fileSettings) merged[kv.Key] = kv.Value;
        // Used only to name the right source in error messages; it does not affect which value
        // wins.
        var fromCommandLine = new HashSet<string>(StringComparer.Ordinal);
        bool help = false;

        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            // Splits at the first '=' only: "--seed=5" gives "--seed" and "5", and "--set=A=b"
            // gives "--set" and "A=b". An index of 2 would mean an empty name, so "--=x" stays
            // whole and ends as an unknown option.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2) { name = arg[..eq]; inline = arg[(eq + 1)..]; }

            // Parsing goes on after a help request, so a bad option or setting beside it still
            // yields an error instead of options.
            if (name is "--help" or "-h") { if (inline is not null) return Fail($"{name} takes no value"); help = true; continue; }
            if (name == "--headless")
            {
                if (inline is not null) return Fail("--headless takes no value");
                Put("Headless", "true");
                continue;
            }
            if (name == "--set")
            {
                if (!TakeValue(ref i, out string? pair, out string? err)) return Fail(err!);
                int p = pair!.IndexOf('=');
                // Rejects both a missing '=' and an empty key. The value may be empty or hold more
                // '=' signs: "A=b=c" stores "b=c" under "A".
                if (p <= 0) return Fail($"--set needs KEY=VALUE, got '{pair}'");
                string key = pair[..p];
                if (key.Any(char.IsWhiteSpace)) return Fail($"--set key '{key}' must not contain spaces");
                // The key may also be one that has its own option: "--set Seed=7" meets the same
                // check below as "--seed 7".
                Put(key, pair[(p + 1)..]);
                continue;
            }
            if (OptionKeys.TryGetValue(name, out string? settingKey))
            {
                if (!TakeValue(ref i, out string? value, out string? err)) return Fail(err!);
                Put(settingKey, value!);
                continue;
            }
            return Fail(arg.StartsWith('-') ? $"unknown option '{name}' (see --help)" : $"unexpected argument '{arg}' (see --help)");

            // Uses this pass's name and inline value. When it takes the next argument it advances
            // the loop's own index through the ref, so that the value is not read again as an
            // option.
            bool TakeValue(ref int index, out string? value, out string? error)
            {
                error = null;
                if (inline is not null) { value = inline; return true; }
                // An argument that starts with "--" and goes on counts as the next option, so
                // "--seed --headless" is an error while "--seed -5" works. A value of that form
                // can still be given inline, as in "--scene=--x".
                if (index + 1 >= args.Count || (args[index + 1].StartsWith("--", StringComparison.Ordinal) && args[index + 1].Length > 2))
                {
                    value = null;
                    error = $"{name} needs a value";
                    return false;
                }
                value = args[++index];
                return true;
            }
        }

        // Command-line writes go through here so that the value and its source stay in step;
        // repeating an option keeps the last value.
        void Put(string key, string value) { merged[key] = value; fromCommandLine.Add(key); }
        string Source(string key) => fromCommandLine.Contains(key) ? "the command line" : "settings.json";

        // Check the merged values: a bad value is an error wherever it came from.
        bool headless = false;
        if (merged.TryGetValue("Headless", out string? h) && !TryParseBool(h, out headless))
            return Fail($"Headless in {Source("Headless")} must be true or false, got '{h}'");

        int? frames = null;
        if (merged.TryGetValue("Frames", out string? f))
        {
            // NumberStyles.None allows digits only, so signs, spaces and separators fail, as do an
            // empty text and a number too big for int.
            if (!int.TryParse(f, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1)
                return Fail($"--frames needs a whole number of at least 1, got '{f}' (from {Source("Frames")})");
            frames = n;
        }

        // Needs headless settled above, since it picks the fallback. clockSeed is called only when
        // neither source names a seed and the window runs.
        int seed;
        if (merged.TryGetValue("Seed", out string? s))
        {
            if (!int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out seed))
                return Fail($"--seed needs a whole number, got '{s}' (from {Source("Seed")})");
        }
        else seed = headless ? HeadlessDefaultSeed : clockSeed();

        // The caller's default is used as it is; only a configured language is checked and
        // lowercased, so "DE" becomes "de".
        string language = defaultLanguage;
        if (merged.TryGetValue("Language", out string? l))
        {
            if (!IsLanguageCode(l)) return Fail($"--lang needs a two-letter language code, got '{l}' (from {Source("Language")})");
            language = l.ToLowerInvariant();
        }

        string? screenshot = null;
        // An empty value counts as not set, here and for the scene, data folder and input below.
        // "--screenshot=" thus cancels one named in settings.json, which would otherwise make a
        // headless launch fail.
        if (merged.TryGetValue("Screenshot", out string? shot) && shot.Length > 0)
        {
            if (!shot.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return Fail($"--screenshot needs a .png file name, got '{shot}'");
            if (headless) return Fail("--screenshot needs the window; it cannot be combined with --headless");
            screenshot = shot;
        }

        string? scene = null;
        if (merged.TryGetValue("Scene", out string? sc) && sc.Length > 0) scene = sc;

        string? dataDir = null;
        if (merged.TryGetValue("DataDir", out string? d) && d.Length > 0)
        {
            if (d.IndexOf('\0') >= 0) return Fail("--data-dir is not a valid folder name");
            dataDir = d;
        }

        string? input = null;
        if (merged.TryGetValue("Input", out string? inputFile) && inputFile.Length > 0) input = inputFile;

        var options = new LaunchOptions
        {
            Help = help, Headless = headless, Frames = frames, Screenshot = screenshot, Seed = seed,
            Scene = scene, Language = language, DataDir = dataDir, Input = input,
        };
        // Every merged key is passed on, including ones not checked here. The three lines after it
        // must come later: they replace raw text with the checked result, so "yes" becomes "true"
        // and a fallback seed or language is recorded too.
        foreach (var kv in merged) options.Settings[kv.Key] = kv.Value;
        options.Settings["Headless"] = headless ? "true" : "false";
        options.Settings["Seed"] = seed.ToString(CultureInfo.InvariantCulture);
        options.Settings["Language"] = language;
        return new ParseResult(options, null);
    }

    private static ParseResult Fail(string message) => new(null, message);

    private static bool TryParseBool(string s, out bool value)
    {
        switch (s.Trim().ToLowerInvariant())
        {
            // Case and outer spaces are ignored. An empty value reads as false, so "--set
            // Headless=" turns the setting off.
            case "true" or "1" or "yes" or "on": value = true; return true;
            case "false" or "0" or "no" or "off" or "": value = false; return true;
            default: value = false; return false;
        }
    }

    /// <summary>
    /// Checks the form only; two ASCII letters that name no language pass as well.
    /// </summary>
    private static bool IsLanguageCode(string s) => s.Length == 2 && char.IsAsciiLetter(s[0]) && char.IsAsciiLetter(s[1]);

    /// <summary>
    /// The device language: the UI culture's two-letter name, else the POSIX locale variables
    /// (LC_ALL, LC_MESSAGES, LANG, e.g. "de_DE.UTF-8"), else "en".
    /// </summary>
    public static string DefaultLanguage(string cultureTwoLetterName, Func<string, string?> environment)
    {
        // "iv" is the invariant culture's name. It has the form of a language code, so it must be
        // excluded by hand for the environment to be asked.
        if (IsLanguageCode(cultureTwoLetterName) && cultureTwoLetterName != "iv") return cultureTwoLetterName.ToLowerInvariant();
        foreach (string name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            string? v = environment(name);
            // An empty variable counts as unset, so the search moves on to the next name.
            if (string.IsNullOrEmpty(v)) continue;
            // The character after the two letters must be a separator: "de_DE.UTF-8" gives "de",
            // while "POSIX" does not give "po".
            if (v.Length >= 2 && IsLanguageCode(v[..2]) && (v.Length == 2 || v[2] is '_' or '-' or '.' or '@'))
                return v[..2].ToLowerInvariant();
            break; // the first variable set decides ("C" and "POSIX" mean no language)
        }
        return "en";
    }

    /// <summary>
    /// Reads a flat JSON object of settings. Strings are taken as they are; numbers and true/false as their
    /// text. A missing file gives no settings; anything else that is not such an object is an error.
    /// </summary>
    public static bool TryReadSettingsFile(string path, out Dictionary<string, string> values, out string? error)
    {
        // A repeated name keeps its last value. After a failure this may still hold the settings
        // read before the bad one, so callers must go by the return value.
        values = new Dictionary<string, string>(StringComparer.Ordinal);
        error = null;
        // File.Exists is also false for a folder, so such a path gives no settings and no error.
        if (!File.Exists(path)) return true;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { error = $"{path} must hold one JSON object"; return false; }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.String: values[p.Name] = p.Value.GetString()!; break;
                    // Keeps the number as written, so 1e3 stays "1e3" and would fail the
                    // digits-only check of Frames.
                    case JsonValueKind.Number: values[p.Name] = p.Value.GetRawText(); break;
                    case JsonValueKind.True: values[p.Name] = "true"; break;
                    case JsonValueKind.False: values[p.Name] = "false"; break;
                    // Reached by null, arrays and nested objects; one of them rejects the whole
                    // file.
                    default: error = $"{path}: setting '{p.Name}' must be a string, number or true/false"; return false;
                }
            }
            return true;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            error = $"{path} cannot be read: {e.Message}";
            return false;
        }
    }
}
