/*
 * Builds the configuration archive from two text documents, or validates an existing archive, as a
 * command-line step. Main gathers the options, settles the password, and then either hands over to
 * Check or reads both documents, packs them in memory and writes the result. Exit code 0 means
 * success, 1 a file that could not be read or written or an archive that was rejected, and 2 a
 * command line that does not parse.
 */
using System.Globalization;
using System.Text;
using Engine;
using Torvan;

namespace Torvan.Tools.ConfigPack;

/// <summary>
/// Packs the configuration documents into the archive the game downloads, and checks an archive with the
/// game's own reader.
///
///   ConfigPack [--config FILE] [--translations FILE] [--out FILE]
///              [--config-version N] [--translations-version N] [--password TEXT]
///   ConfigPack --check FILE [--password TEXT]
///
/// Without --password the ConfigArchivePassword environment variable is used, else the game's default.
/// </summary>
public static class Program
{
    private const string DataFolder = "src/Content/Data/Config";

    public static int Main(string[] args)
    {
        var options = new Dictionary<string, string>(StringComparer.Ordinal);
        // Each option consumes the argument after it, so a trailing option without a value ends in
        // the usage message. A repeated option keeps its last value. With no arguments the loop
        // does not run and the defaults apply.
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            if (!a.StartsWith("--", StringComparison.Ordinal) || i + 1 >= args.Length)
            {
                Console.Error.WriteLine("usage: ConfigPack [--config FILE] [--translations FILE] [--out FILE] [--config-version N] [--translations-version N] [--password TEXT] | --check FILE");
                return 2;
            }
            options[a.Substring(2)] = args[++i];
        }

        // An environment variable that is set but empty counts as unset and falls through to the
        // default.
        string password = options.TryGetValue("password", out var p) ? p
            : Environment.GetEnvironmentVariable(TorvanDataLoader.PasswordSetting) is { Length: > 0 } env ? env
            : TorvanDataLoader.DefaultArchivePassword;

        // Checking takes precedence over packing: when this option is present, nothing is written.
        if (options.TryGetValue("check", out var checkPath)) return Check(checkPath, password);

        string configPath = options.GetValueOrDefault("config", Path.Combine(DataFolder, TorvanDataLoader.configurationFile));
        string localePath = options.GetValueOrDefault("translations", Path.Combine(DataFolder, TorvanDataLoader.localizationFile));
        string outPath = options.GetValueOrDefault("out", TorvanDataLoader.configurationZipFile);
        if (!TryVersion(options, "config-version", out int? configVersion) || !TryVersion(options, "translations-version", out int? localeVersion))
            return 2;

        string config, locale;
        try
        {
            config = File.ReadAllText(configPath, Encoding.UTF8);
            locale = File.ReadAllText(localePath, Encoding.UTF8);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("cannot read a document: " + e.Message);
            return 1;
        }

        byte[] archive = ConfigPacker.Pack(config, locale, password, configVersion, localeVersion);
        try
        {
            // The path is made absolute first so that a bare file name still yields a directory,
            // the current one.
            string? dir = Path.GetDirectoryName(Path.GetFullPath(outPath));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllBytes(outPath, archive);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("cannot write the archive: " + e.Message);
            return 1;
        }
        Console.WriteLine("wrote " + outPath + " (" + archive.Length.ToString(CultureInfo.InvariantCulture) + " bytes)");
        return 0;
    }

    /// <summary>
    /// An absent option succeeds with a null version, which is passed on to the packer; false means
    /// only that the text was not a whole number, and the message has then been printed.
    /// </summary>
    private static bool TryVersion(Dictionary<string, string> options, string name, out int? version)
    {
        version = null;
        if (!options.TryGetValue(name, out var text)) return true;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) { version = v; return true; }
        Console.Error.WriteLine("--" + name + " needs a whole number");
        return false;
    }

    /// <summary>Opens the archive as the game does after a download: password, both entries, parse and value checks.</summary>
    private static int Check(string path, string password)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e)
        {
            Console.Error.WriteLine("cannot read the archive: " + e.Message);
            return 1;
        }
        // ValidateArchive takes only the bytes, so the password travels through the engine
        // settings, and the host built from them must exist before the call.
        var settings = new EngineSettings();
        settings[TorvanDataLoader.PasswordSetting] = password;
        using var host = new HeadlessHost(settings);
        string? problem = TorvanDataLoader.ValidateArchive(bytes);
        if (problem is not null)
        {
            Console.Error.WriteLine("archive rejected: " + problem);
            return 1;
        }
        Console.WriteLine("archive OK: " + path);
        return 0;
    }
}
