/*
 * Chooses which configuration and translation documents the game runs on, turns them into tables,
 * and refreshes the cached archive from a configured host. OnCreate registers the loader and may
 * start the downloads; the first read of Instance then goes through EnsureParsed to
 * TryLoadingXMLsFromZip, which parses the cached archive or the built-in copies. The download and
 * that first read coordinate through downloadingZip, stopDownloading and dataLoaded, so tables
 * already in use are not swapped by a late download. An archive must pass ValidateArchive to reach
 * the cache, and each of its documents must also have a higher version than the built-in one to be
 * used.
 */
using System.Collections;
using System.Globalization;
using System.Net;
using System.Text;

namespace Torvan;

/// <summary>
/// Owns every tunable and every user text. The documents come from the configuration archive cached in the data
/// folder when it is complete and newer, else from the built-in copies. The first read of <see cref="Instance"/>
/// parses them; a download that finishes before that read is used at once, a later one serves the next launch.
/// </summary>
[RunOrder(CreationOrder.DataLoader)]
public partial class TorvanDataLoader : Behaviour
{
    /// <summary>
    /// This name serves both as the last part of the download request and as the file name of the
    /// cache, so changing it also leaves an already cached archive unread.
    /// </summary>
    public const string configurationZipFile = "config_v4.zip";
    public const string versionFile = "versions.txt";
    /// <summary>
    /// This and localizationFile are the exact entry names looked up inside the archive. An archive
    /// packed under other names is rejected.
    /// </summary>
    public const string configurationFile = "config.xml";
    public const string localizationFile = "translations.xml";
    public const string configurationFileWeb = "configWeb.xml";

    /// <summary>Default of the archive password setting; the packer uses the same value.</summary>
    public const string DefaultArchivePassword = "tvh-cfg-41-mesa-lantern";
    public const string PasswordSetting = "ConfigArchivePassword";
    public const string HostSetting = "ConfigHost";
    public const string LanguageSetting = "Language";
    public const string DefaultSocialPageLink = "https://social.torvan-highway.example/";

    public const int MaxVersionBytes = 4 * 1024;
    /// <summary>
    /// The same cap is applied to the download, to the bytes given to ValidateArchive and to the
    /// cached file before it is read. Lowering it makes a larger cached archive count as invalid,
    /// and it is then deleted.
    /// </summary>
    public const int MaxArchiveBytes = 4 * 1024 * 1024;
    /// <summary>
    /// Limits the unpacked size of one entry. With two entries read, an archive of at most 4 MiB
    /// can expand to at most 16 MiB of document bytes.
    /// </summary>
    public const int MaxEntryBytes = 8 * 1024 * 1024;
    public const float RequestTimeoutSeconds = 30f;
    public const int MaxLoggedVersionChars = 64;

    /// <summary>Level-ranged traffic blocks are in use.</summary>
    public static bool ABTesting_Flag = true;

    /// <summary>
    /// The static is separate for each thread: only the thread that ran OnCreate sees the loader,
    /// and Instance gives null on others. It has no initialiser because one would run for a single
    /// thread only.
    /// </summary>
    [ThreadStatic] private static TorvanDataLoader? instance;

    // Content: the built-in documents, assigned by the scene that holds the loader.
    public string configuration = "";
    public string localization = "";
    public string version = "";
    public string configurationWeb = "";

    // Runtime state.
    [NotContent] public string configurationZipURL = "";
    [NotContent] public int lastVersionNumber;
    /// <summary>
    /// Once true, later reads of Instance return without parsing and a finished download is only
    /// cached.
    /// </summary>
    [NotContent] public bool dataLoaded;
    /// <summary>
    /// Guards against re-entry: code that reads Instance while the configuration is being parsed
    /// gets the loader back instead of starting a second parse.
    /// </summary>
    [NotContent] public bool dataParsing;
    [NotContent] public bool downloadingVersionFile;
    [NotContent] public bool downloadingZip;
    /// <summary>
    /// A request from EnsureParsed to the running DownloadZip, which clears it again when it sees
    /// it or when it ends.
    /// </summary>
    [NotContent] public bool stopDownloading;
    [NotContent] public string versionString = "";
    [NotContent] public float startTime;
    [NotContent] public string localeToUse = "en";

    /// <summary>
    /// Starts as empty tables, so a lookup made before parsing works on an object and not on null.
    /// </summary>
    private ConfigTables config = new();
    private LocaleTables locale = new();
    /// <summary>
    /// Holds the lookup and key pairs already reported. A lookup made every frame would otherwise
    /// fill the log.
    /// </summary>
    private readonly HashSet<string> reportedMissing = new(StringComparer.Ordinal);

    /// <summary>Where the documents in use came from ("built-in" or "downloaded"), for the log and tests.</summary>
    public string ConfigurationSource { get; private set; } = "none";
    /// <summary>
    /// Both sources start as "none" and can also become "defaults", when even the built-in document
    /// does not parse and empty tables are used.
    /// </summary>
    public string LocalizationSource { get; private set; } = "none";

    /// <summary>The loader, with its documents parsed; null before a loader exists.</summary>
    public static TorvanDataLoader? Instance
    {
        get
        {
            var i = instance;
            if (i == null) return null;
            // The first read does the file access and parsing right here, inside the caller's own
            // call, so that read is slow; later ones stop at the first test in EnsureParsed.
            i.EnsureParsed();
            return i;
        }
    }

    public bool DataIsLoaded => dataLoaded;

    /// <summary>The archive password: the setting, else the built-in default. Never logged.</summary>
    private static string configurationZipPwd
    {
        get
        {
            string? v = EngineContext.Current.Settings[PasswordSetting];
            return string.IsNullOrEmpty(v) ? DefaultArchivePassword : v;
        }
    }

    /// <summary>The cached archive's path in the data folder.</summary>
    public static string? CachePath => Files.SafeJoin(App.PersistentDataPath, configurationZipFile);

    private float Elapsed => (float)Time.RealTime - startTime;

    private static string Seconds(float s) => s.ToString("0.###", CultureInfo.InvariantCulture);

    protected override void OnCreate()
    {
        // Registered first, so Instance works from here on, whether or not a download is started.
        instance = this;
        downloadingZip = false;
        dataLoaded = false;
        stopDownloading = false;
        startTime = (float)Time.RealTime;
        lastVersionNumber = Prefs.GetInt("last_vn", 0);

        // Without an accepted host no request is made, and the loader runs on the cached archive
        // or the built-in copies.
        string? baseUrl = ConfigurationBaseUrl(EngineContext.Current.Settings[HostSetting]);
        if (baseUrl is not null && App.InternetReachable)
        {
            // Must be set before the sequences start, because both build their request from it.
            configurationZipURL = baseUrl;
            StartSequence(DownloadVersionFile(), "DownloadVersionFile");
            StartSequence(DownloadZip(), "DownloadZip");
        }
        // Keeps the loader and its parsed tables alive when another scene loads.
        World.KeepAcrossLoads(SceneObject);
    }

    protected override void OnDestroyed()
    {
        // Clears the static only if it still points to this loader. If a newer loader has
        // registered in the meantime, destroying the old one must not remove it.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>
    /// The request base for a configuration host setting: the host plus "/test/". Null when the setting is empty
    /// or refused: only "https", or "http" to a loopback address, with no path, query or credentials.
    /// </summary>
    public static string? ConfigurationBaseUrl(string? host, string settingName = "Configuration host")
    {
        // An unset host is a normal case and gives null silently; a host that is set but refused
        // also logs why.
        if (string.IsNullOrWhiteSpace(host)) return null;
        string h = host.Trim();
        if (!Uri.TryCreate(h, UriKind.Absolute, out var uri) || string.IsNullOrEmpty(uri.Host))
        {
            Log.Warn(settingName + " refused: not an address");
            return null;
        }
        // Uri reports the path "/" for a host with or without a trailing slash, so both forms
        // pass. Any longer path is refused, because only scheme, host and port survive into the
        // result.
        if (uri.UserInfo.Length > 0 || uri.Query.Length > 0 || uri.Fragment.Length > 0 || (uri.AbsolutePath != "/" && uri.AbsolutePath.Length > 0))
        {
            Log.Warn(settingName + " refused: only scheme, host and port are allowed");
            return null;
        }
        bool ok = uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && IsLoopback(uri));
        if (!ok)
        {
            Log.Warn(settingName + " refused: use https, or http to a loopback address (" + uri.Scheme + ")");
            return null;
        }
        // The authority part keeps a port that is not the default and has no trailing slash, so
        // the added "/test/" does not produce a double one.
        return uri.GetLeftPart(UriPartial.Authority) + "/test/";
    }

    private static bool IsLoopback(Uri uri)
    {
        // "localhost" is matched by name because it is not a numeric address. Other names are not
        // resolved, so a name that merely points to this machine does not count as loopback.
        if (string.Equals(uri.Host, "localhost", StringComparison.OrdinalIgnoreCase)) return true;
        return IPAddress.TryParse(uri.DnsSafeHost, out var ip) && IPAddress.IsLoopback(ip);
    }

    /// <summary>At most 64 printable ASCII characters of an outside text, for the log.</summary>
    public static string Printable(string? text, int max = MaxLoggedVersionChars)
    {
        var sb = new StringBuilder();
        foreach (char c in text ?? "")
        {
            // The limit counts the characters kept, not those read. Line breaks and other control
            // characters are dropped, so an outside text cannot start a log line of its own: "1.2"
            // followed by a line break gives "1.2".
            if (sb.Length >= max) break;
            if (c >= 0x20 && c < 0x7F) sb.Append(c);
        }
        return sb.ToString();
    }

    // ---- downloads ----

    private static string NoCache() => Clock.MonotonicMs.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Fetches the version text for the log and versionString. It does not decide which documents
    /// are used; that depends on the versions inside the documents, and DownloadZip does not wait
    /// for this sequence.
    /// </summary>
    internal IEnumerator DownloadVersionFile()
    {
        downloadingVersionFile = true;
        // The changing nocache value makes the address differ between requests, so a cache on the
        // way does not answer with an old copy.
        var request = Http.Get(configurationZipURL + versionFile + "?nocache=" + NoCache());
        request.MaxBytes = MaxVersionBytes;
        request.Timeout = RequestTimeoutSeconds;
        while (!request.IsDone) yield return null;
        if (request.Error is null)
        {
            versionString = request.Text;
            Log.Info("Download version file OK!. Duration: " + Seconds(Elapsed));
        }
        else
        {
            // On any request error the built-in version text stands in, so the log line below
            // still has something to show.
            versionString = version;
        }
        request.Dispose();
        Log.Info("VERSION NUMBER: " + Printable(versionString));
        downloadingVersionFile = false;
        Prefs.SetInt("last_vn", lastVersionNumber);
    }

    internal IEnumerator DownloadZip()
    {
        downloadingZip = true;
        var request = Http.Get(configurationZipURL + configurationZipFile + "?nocache=" + NoCache());
        request.MaxBytes = MaxArchiveBytes;
        request.Timeout = RequestTimeoutSeconds;
        while (!request.IsDone)
        {
            // A stop does not cancel the request. It only gives up immediate use by clearing
            // downloadingZip; the loop goes on waiting, and a good archive is still cached for the
            // next launch.
            if (stopDownloading)
            {
                downloadingZip = false;
                stopDownloading = false;
                Log.Info("Download configuration STOPPED!");
            }
            yield return null;
        }
        if (request.Error is not null)
        {
            // A failed request leaves before the cache is touched, so an archive from an earlier
            // run stays usable.
            Log.Warn("Download configuration error:\n" + request.Error);
            request.Dispose();
            downloadingZip = false;
            stopDownloading = false;
            yield break;
        }
        Log.Info("**** DOWNLOADING ZIP COMPLETED! Duration: " + Seconds(Elapsed));
        // The bytes are taken before the request is disposed, as they are needed for both the
        // check and the cache.
        byte[] bytes = request.Bytes;
        request.Dispose();

        // The first reason found is kept and the later steps are skipped. The write comes last, so
        // an archive that fails validation cannot replace a working one in the cache.
        string? rejected = ValidateArchive(bytes);
        string? path = CachePath;
        if (rejected is null && path is null) rejected = "no data folder";
        if (rejected is null && !Files.WriteAtomic(path, bytes)) rejected = "the cache could not be written";
        if (rejected is not null)
        {
            Log.Warn("Download configuration error:\n" + rejected);
            downloadingZip = false;
            stopDownloading = false;
            yield break;
        }

        // Used now only when nothing has been read yet; otherwise the file serves the next launch.
        if (downloadingZip && !dataLoaded && !stopDownloading)
        {
            Log.Info("Download configuration OK, configurations will be loaded from new zip!");
            // Reads the archive back from the cache file, so the same code chooses the documents
            // here and at a normal launch. It also sets dataLoaded, after which Instance does not
            // parse again.
            TryLoadingXMLsFromZip();
        }
        else
        {
            // Reached when the tables were read first. Either the loop saw the stop and cleared
            // downloadingZip, or the stop came after its last check and dataLoaded is already
            // true.
            Log.Info("Download configuration OK!");
        }
        downloadingZip = false;
        stopDownloading = false;
    }

    /// <summary>
    /// Why a downloaded archive may not replace the cache, or null when it may: it must open with the password,
    /// hold both documents within their caps, and both must parse and pass the value checks.
    /// </summary>
    public static string? ValidateArchive(byte[]? bytes)
    {
        // The cheap size tests come before the archive is opened and parsed.
        if (bytes is null || bytes.Length == 0) return "empty archive";
        if (bytes.Length > MaxArchiveBytes) return "archive too large";
        if (!ReadArchive(bytes, out string configText, out string localeText, out string why)) return why;
        // The tables built here serve only the check and are dropped. Versions are not compared at
        // this point, so an archive older than the built-in copy can be cached and is then passed
        // over when the documents are chosen.
        if (ConfigParser.Parse(configText, out var configError) is not { } tables) return configError!.ToString();
        if (ConfigValidator.Check(tables) is { } check) return check.ToString();
        if (LocaleParser.Parse(localeText, out var localeError) is null) return localeError!.ToString();
        return null;
    }

    /// <summary>Reads the two documents of an archive (exact entry names, into memory, within the entry cap).</summary>
    public static bool ReadArchive(byte[] bytes, out string configText, out string localeText, out string error)
    {
        // Both texts are filled only after both entries have been read, so a failure leaves the
        // two empty and never just one of them set.
        configText = localeText = "";
        using var zip = Zip.Open(bytes, configurationZipPwd);
        if (!zip.Ok) { error = "not a readable archive"; return false; }
        var config = ReadEntry(zip, configurationFile);
        if (!config.Ok) { error = configurationFile + ": " + config.Error; return false; }
        var loc = ReadEntry(zip, localizationFile);
        if (!loc.Ok) { error = localizationFile + ": " + loc.Error; return false; }
        configText = Encoding.UTF8.GetString(config.Bytes);
        localeText = Encoding.UTF8.GetString(loc.Bytes);
        error = "";
        return true;
    }

    private static ZipReadResult ReadEntry(ZipReader zip, string name) => zip.Read(name, MaxEntryBytes);

    // ---- choosing and parsing the documents ----

    private static long? FileSize(string path)
    {
        // Null stands for a size that could not be read, for example when the file vanished after
        // the existence test. The caller treats it like a file that is too large.
        try { return new FileInfo(path).Length; }
        catch (Exception) { return null; }
    }

    private void EnsureParsed()
    {
        // Makes repeated reads cheap and stops a read made during parsing from starting over.
        if (dataLoaded || dataParsing) return;
        if (downloadingZip)
        {
            Log.Info("**** STOP DOWNLOADING ZIP INCOMING REQUEST!!!! Duration: " + Seconds(Elapsed));
            // Set before parsing, so a download still running knows that its result is too late
            // for this launch.
            stopDownloading = true;
        }
        TryLoadingXMLsFromZip();
    }

    internal void TryLoadingXMLsFromZip()
    {
        string? path = CachePath;
        // With no cached archive both documents come from the built-in copies, and the version
        // comparison is skipped.
        if (path is null || !Files.Exists(path))
        {
            Log.Info("Configuration not found!");
            ParseConfigXML(configuration, false);
            ParseLocalizationXML(localization, false);
            return;
        }
        string configText = "", localeText = "", why = "unreadable or too large";
        // The size is tested before reading, so an oversized file is not loaded into memory. In
        // that case ReadArchive does not run and why keeps its initial text; otherwise ReadArchive
        // sets it.
        var bytes = FileSize(path) is long size && size <= MaxArchiveBytes ? Files.ReadAllBytes(path) : null;
        if (bytes is null || !ReadArchive(bytes, out configText, out localeText, out why))
        {
            Log.Warn("Downloaded configuration INVALID! (" + why + ")");
            // Deleting the bad file keeps the next launch from failing on it again and leaves room
            // for a new download.
            Files.Delete(path);
            ParseConfigXML(configuration, false);
            ParseLocalizationXML(localization, false);
            return;
        }
        // The two documents are chosen separately, so the game can run on a downloaded
        // configuration with the built-in translations, or the other way round.
        ParseConfigXML(configText, true);
        ParseLocalizationXML(localeText, true);
    }

    /// <summary>Parses "config.xml" into fresh tables; they replace the current ones only when the parse completes.</summary>
    internal void ParseConfigXML(string text, bool downloaded)
    {
        dataParsing = true;
        ConfigTables? chosen = null;
        if (downloaded)
        {
            // Only the root of the built-in document is read here, for its version; its full parse
            // waits until it is really needed.
            int builtIn = ConfigReads.Version(ConfigReads.Root(configuration, out _));
            var root = ConfigReads.Root(text, out string readError);
            int got = ConfigReads.Version(root);
            if (root is null)
            {
                Log.Warn(new ConfigError(ConfigParser.DocumentName, "(document)", "", readError) + "; using the built-in copy");
            }
            else if (got > builtIn)
            {
                var tables = ConfigParser.Parse(root, out var error);
                // The value check runs only when the parse gave tables and no error. An error from
                // either step leaves chosen null, which leads to the built-in copy below.
                error ??= tables is null ? null : ConfigValidator.Check(tables);
                if (error is null)
                {
                    chosen = tables;
                    ConfigurationSource = "downloaded";
                }
                else Log.Warn(error + "; using the built-in copy");
            }
            else if (got < builtIn)
            {
                // With built-in version 12, a downloaded 13 is tried, 12 is passed over silently
                // in favour of the built-in copy, and 11 is passed over with this warning.
                Log.Warn("Configuration out of date!");
            }
        }
        if (chosen is null)
        {
            chosen = ConfigParser.Parse(configuration, out var error);
            if (chosen is null)
            {
                Log.Error("Built-in configuration does not parse: " + error);
                // Empty tables keep the lookups working on an object even when no document can be
                // parsed.
                chosen = new ConfigTables();
                ConfigurationSource = "defaults";
            }
            else ConfigurationSource = "built-in";
        }
        // The tables are replaced in one assignment, so a lookup sees the old set or the new one
        // and no half-filled mix.
        config = chosen;
        Log.Info("Configuration in use: " + ConfigurationSource + " " + configurationFile + " version " + config.version.ToString(CultureInfo.InvariantCulture));
        // Set before the translations are parsed, so a read of Instance between the two steps
        // returns the loader with the previous texts.
        dataLoaded = true;
        dataParsing = false;
        // Comes after the assignment to config, since it reads the new tables.
        DeliverVideoAdsSettings();
    }

    /// <summary>Parses "translations.xml" the same way, then reads the device language.</summary>
    internal void ParseLocalizationXML(string text, bool downloaded)
    {
        LocaleTables? chosen = null;
        if (downloaded)
        {
            int builtIn = ConfigReads.Version(ConfigReads.Root(localization, out _));
            var root = ConfigReads.Root(text, out string readError);
            int got = ConfigReads.Version(root);
            if (root is null)
            {
                Log.Warn(new ConfigError(LocaleParser.DocumentName, "(document)", "", readError) + "; using the built-in copy");
            }
            else if (got > builtIn)
            {
                // Follows the same version rule as the configuration, but has no separate value
                // check: a text document is refused only when it does not parse.
                chosen = LocaleParser.Parse(root, out var error);
                if (chosen is null) Log.Warn(error + "; using the built-in copy");
                else LocalizationSource = "downloaded";
            }
            else if (got < builtIn)
            {
                Log.Warn("Localization out of date!");
            }
        }
        if (chosen is null)
        {
            chosen = LocaleParser.Parse(localization, out var error);
            if (chosen is null)
            {
                Log.Error("Built-in localization does not parse: " + error);
                chosen = new LocaleTables();
                LocalizationSource = "defaults";
            }
            else LocalizationSource = "built-in";
        }
        locale = chosen;
        localeToUse = DeviceLanguage();
        Log.Info("Localization in use: " + LocalizationSource + " " + localizationFile + " version " + locale.version.ToString(CultureInfo.InvariantCulture) + ", language " + Printable(localeToUse, 8));
        // Only a notice. The language is left as it is, and the lookups turn to the "en" table
        // themselves.
        if (!locale.strings.ContainsKey(localeToUse)) Log.Info("Language " + Printable(localeToUse, 8) + " has no texts; English is used");
    }

    private void DeliverVideoAdsSettings()
    {
        // A configuration without these settings leaves the service's current values alone.
        if (config.videoAds is not { } v) return;
        var service = TorvanCoinsService.Instance;
        // Delivery happens once per parse and is not repeated here, so the coin service has to
        // exist before the configuration is first parsed.
        if (service == null)
        {
            Log.Info("Video advert settings not delivered: no coin service in the scene");
            return;
        }
        service.SetConfigParameters(v.Enabled, v.CoinsPerVideo, v.MaxPerDay, v.MaxBooster, v.MaxFreeFuel, v.MaxFreeSaveMe);
    }

    /// <summary>The "Language" setting, else the UI culture's two-letter code (the environment's on an invariant culture).</summary>
    public static string DeviceLanguage()
    {
        string? set = EngineContext.Current.Settings[LanguageSetting];
        // The setting is used whole, trimmed and in lower case, so " FR " gives "fr". It is not
        // cut to two letters and has to match a table name.
        if (!string.IsNullOrWhiteSpace(set)) return set.Trim().ToLowerInvariant();
        string code = CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;
        // "iv" is the code of the invariant culture and names no language. Three-letter codes are
        // passed over too, and the environment is asked instead.
        if (code != "iv" && code.Length == 2) return code.ToLowerInvariant();
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            string? v = Environment.GetEnvironmentVariable(name);
            // Takes two letters only when a third does not follow: "de_DE.UTF-8" gives "de", while
            // "C", "C.UTF-8" and "POSIX" are skipped and the next variable is tried.
            if (v is { Length: >= 2 } && char.IsAsciiLetter(v[0]) && char.IsAsciiLetter(v[1]) && (v.Length == 2 || !char.IsAsciiLetter(v[2])))
                return v.Substring(0, 2).ToLowerInvariant();
        }
        return "en";
    }

    /// <summary>Does nothing; kept for callers of the version file.</summary>
    public void ParseVersionNumberFile(string text) { }

    /// <summary>The tables in use (read-only by convention); for tests and tools.</summary>
    public ConfigTables Tables => config;
    /// <summary>
    /// Hands out the live tables, so a change made through this property shows in later lookups.
    /// </summary>
    public LocaleTables Texts => locale;

    /// <summary>Logs a missing entry once per lookup and key.</summary>
    private void Missing(string lookup, string key)
    {
        // Add returns false for a pair already in the set, which is what limits the warning to
        // one. The line break between the parts keeps "ab" with "c" apart from "a" with "bc".
        if (reportedMissing.Add(lookup + "\n" + key)) Log.Warn("Configuration entry missing: " + lookup + " " + key);
    }
}
