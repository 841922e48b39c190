/*
 * Pins down how command-line arguments, an optional settings dictionary and fallback values become
 * either options or a one-line error. The option tests go through Parse, which fixes the default
 * language to "en" and the fallback seed to 777 so that results do not depend on the machine. The
 * remaining tests call CommandLine directly, to derive a default language from a culture name and
 * an environment lookup, or to read settings files from disk. No state is shared between cases: a
 * test that needs a file writes its own or reads the one beside the test assembly.
 */
namespace Torvan.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Splitting an empty string would yield one empty argument, so "" is passed as an empty array
    /// instead. A value in args cannot contain a space, because each space starts a new argument.
    /// </summary>
    private static ParseResult Parse(string args, Dictionary<string, string>? file = null) =>
        CommandLine.Parse(args.Length == 0 ? [] : args.Split(' '), file, "en", () => 777);

    /// <summary>
    /// Without --seed the fallback 777 applies, yet --headless alone gives 12345. A value may
    /// follow a space or "=", "-5" counts as a value despite its dash, "DE" becomes "de", and the
    /// later of two --seed options wins. --set feeds the typed options too: Frames=9 arrives in
    /// o.Frames as the number 9.
    /// </summary>
    [Theory]
    [InlineData("", false, null, 777, null, "en", null, null)]
    [InlineData("--headless", true, null, 12345, null, "en", null, null)]
    [InlineData("--headless --frames 120 --seed -5", true, 120, -5, null, "en", null, null)]
    [InlineData("--frames=30 --screenshot out/shot.PNG --data-dir /tmp/x", false, 30, 777, "out/shot.PNG", "en", "/tmp/x", null)]
    [InlineData("--lang DE --scene EngineCheck", false, null, 777, null, "de", null, "EngineCheck")]
    [InlineData("--seed 1 --seed 2", false, null, 2, null, "en", null, null)]
    [InlineData("--set Frames=9 --set Language=fr", false, 9, 777, null, "fr", null, null)]
    public void GoodOptions(string args, bool headless, int? frames, int seed, string? shot, string lang, string? dataDir, string? scene)
    {
        var r = Parse(args);
        Assert.True(r.Ok, r.Error);
        var o = r.Options!;
        Assert.Equal(headless, o.Headless);
        Assert.Equal(frames, o.Frames);
        Assert.Equal(seed, o.Seed);
        Assert.Equal(shot, o.Screenshot);
        Assert.Equal(lang, o.Language);
        Assert.Equal(dataDir, o.DataDir);
        Assert.Equal(scene, o.Scene);
        // The engine reads the same facts from its settings.
        Assert.Equal(seed, o.Settings.GetInt("Seed", 0));
        Assert.Equal(lang, o.Settings["Language"]);
        // The default handed in is the opposite of the expected value, so a missing Headless
        // setting fails here instead of matching by luck.
        Assert.Equal(headless, o.Settings.GetBool("Headless", !headless));
    }

    /// <summary>
    /// Each message is only a fragment of the full error. "--frames --headless" shows that a
    /// following option is not swallowed as the value, and 99999999999 is refused because it does
    /// not fit in an int.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("stray", "unexpected argument 'stray'")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames --headless", "--frames needs a value")]
    [InlineData("--frames 0", "--frames needs a whole number")]
    [InlineData("--frames 1.5", "--frames needs a whole number")]
    [InlineData("--frames -3", "--frames needs a whole number")]
    [InlineData("--seed abc", "--seed needs a whole number")]
    [InlineData("--seed 99999999999", "--seed needs a whole number")]
    [InlineData("--lang e", "two-letter")]
    [InlineData("--lang en-GB", "two-letter")]
    [InlineData("--lang 12", "two-letter")]
    [InlineData("--screenshot shot.bmp", ".png")]
    [InlineData("--headless --screenshot a.png", "cannot be combined with --headless")]
    [InlineData("--set novalue", "KEY=VALUE")]
    [InlineData("--set =x", "KEY=VALUE")]
    [InlineData("--headless=yes", "takes no value")]
    public void BadOptionsSayWhatIsWrong(string args, string message)
    {
        var r = Parse(args);
        Assert.False(r.Ok);
        Assert.Contains(message, r.Error);
        Assert.DoesNotContain('\n', r.Error!);
    }

    [Fact]
    public void CommandLineWinsOverTheSettingsFileAndOtherSettingsPassThrough()
    {
        var file = new Dictionary<string, string> { ["Frames"] = "10", ["Language"] = "it", ["ConfigHost"] = "cfg.example", ["Seed"] = "4" };
        var o = Parse("--frames 20 --set ConfigHost=other.example", file).Options!;
        Assert.Equal(20, o.Frames);
        Assert.Equal("it", o.Language);
        // A seed in the file takes precedence over the 777 fallback.
        Assert.Equal(4, o.Seed);
        Assert.Equal("other.example", o.Settings["ConfigHost"]);
        Assert.Equal("20", o.Settings["Frames"]);
    }

    [Fact]
    public void ABadValueInTheSettingsFileNamesTheFile()
    {
        // The dictionary carries no file name, so Parse itself has to put settings.json into the
        // message. The same bad value does no harm in the second call, where --frames 5 overrides
        // it.
        var r = Parse("", new Dictionary<string, string> { ["Frames"] = "many" });
        Assert.Contains("settings.json", r.Error);
        Assert.True(Parse("--frames 5", new Dictionary<string, string> { ["Frames"] = "many" }).Ok);
    }

    /// <summary>
    /// A real culture such as "de" is used as it is; "iv", the invariant culture, sends the search
    /// to the environment. LC_ALL is preferred to LANG, and "pt_BR" is cut to "pt". C and POSIX
    /// mean "en" and end the search: with LC_ALL=C the French LANG is not consulted.
    /// </summary>
    [Theory]
    [InlineData("de", null, null, null, "de")]
    [InlineData("iv", null, null, "fr_FR.UTF-8", "fr")]
    [InlineData("iv", "pt_BR", null, "fr_FR.UTF-8", "pt")]
    [InlineData("iv", null, "es", null, "es")]
    [InlineData("iv", "C", null, "fr_FR.UTF-8", "en")]
    [InlineData("iv", null, null, "POSIX", "en")]
    [InlineData("iv", null, null, null, "en")]
    public void DefaultLanguageComesFromTheCultureThenTheLocale(string culture, string? lcAll, string? lcMessages, string? lang, string expected)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };
        Assert.Equal(expected, CommandLine.DefaultLanguage(culture, n => env.GetValueOrDefault(n)));
    }

    /// <summary>
    /// Numbers and booleans are flattened to text, so 3 becomes "3" and true becomes "true".
    /// Comments and a trailing comma are tolerated, while a nested object or array is refused with
    /// its key named in the error.
    /// </summary>
    [Theory]
    [InlineData("{\"A\":\"x\",\"B\":3,\"C\":true,\"D\":false}", true, "A=x;B=3;C=true;D=false")]
    [InlineData("{ // comment\n \"A\": \"x\", }", true, "A=x")]
    [InlineData("{\"A\":{\"nested\":1}}", false, "'A'")]
    [InlineData("{\"A\":[1]}", false, "'A'")]
    [InlineData("[1,2]", false, "one JSON object")]
    [InlineData("{\"A\":", false, "cannot be read")]
    public void SettingsFileIsAFlatObject(string json, bool ok, string expected)
    {
        // The GUID keeps cases apart when several test runs use the same temp folder.
        string path = Path.Combine(Path.GetTempPath(), "torvan-settings-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, json);
        try
        {
            bool read = CommandLine.TryReadSettingsFile(path, out var values, out string? error);
            Assert.Equal(ok, read);
            // Dictionary order is not guaranteed, so the pairs are sorted by key before being
            // joined and compared.
            if (ok) Assert.Equal(expected, string.Join(";", values.OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => kv.Key + "=" + kv.Value)));
            else Assert.Contains(expected, error);
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void ShippedSettingsFileReadsAndAMissingOneIsFine()
    {
        Assert.True(CommandLine.TryReadSettingsFile(Path.Combine(AppContext.BaseDirectory, "settings.json"), out var shipped, out _));
        Assert.Equal("Torvan", shipped["ProductName"]);
        Assert.Equal("false", shipped["openBrowser"]);
        Assert.Equal("", shipped["ConfigHost"]);
        // Even the folder does not exist here; that still counts as a successful read with no
        // values, unlike a file that is present but malformed.
        Assert.True(CommandLine.TryReadSettingsFile(Path.Combine(Path.GetTempPath(), "no-such-dir-" + Guid.NewGuid().ToString("N"), "settings.json"), out var none, out _));
        Assert.Empty(none);
    }
}
