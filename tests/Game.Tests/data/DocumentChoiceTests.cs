/*
 * Checks which copy of each document the loader serves when no download takes part: the built-in
 * one or the one in the cached archive. A test seeds the cache before the loader exists, then
 * reads TorvanDataLoader.Instance and asks for values that differ between the copies. The average
 * coins (500 built in) tell the configurations apart, and the English "yes" text (YES built in)
 * tells the localizations apart.
 */
namespace Torvan.Tests.Data;

public class DocumentChoiceTests
{
    [Fact]
    public void WithoutACacheTheBuiltInDocumentsAreUsedAndNothingIsRequested()
    {
        using var h = new LoaderHost();
        var loader = TorvanDataLoader.Instance!;
        // The missing cache is reported once, and the later checks show that it leads to the
        // built-in copy without any HTTP request being queued or logged.
        Assert.Single(h.LinesWith("Configuration not found!"));
        Assert.Equal("built-in", loader.ConfigurationSource);
        Assert.Equal("built-in", loader.LocalizationSource);
        Assert.Equal(500, loader.GetAvgCoinsForRun());
        Assert.Equal(0, h.Host.Context.Http.PendingCount);
        Assert.Empty(h.LinesWith("HTTP"));
    }

    [Theory]
    // config version, locale version (built-in are both 1): which copy each document comes from.
    [InlineData(2, 2, true, true, null, null)]
    [InlineData(1, 1, false, false, null, null)]
    [InlineData(0, 3, false, true, "Configuration out of date!", null)]
    [InlineData(5, 0, true, false, null, "Localization out of date!")]
    public void EachDownloadedDocumentIsUsedOnlyWhenItsVersionIsNewer(int configVersion, int localeVersion,
        bool configDownloaded, bool localeDownloaded, string? configWarning, string? localeWarning)
    {
        // Both documents carry markers, so each is judged on its own. For versions 0 and 3, the
        // configuration stays at 500 with one warning, while the localization gives SI-DL without
        // one.
        byte[] archive = Docs.Archive(configVersion, localeVersion, Docs.MarkedConfig(777), Docs.MarkedLocale("SI-DL"));
        using var h = new LoaderHost(beforeStart: x => x.WriteCache(archive));
        var loader = TorvanDataLoader.Instance!;
        Assert.Equal(configDownloaded ? 777 : 500, loader.GetAvgCoinsForRun());
        Assert.Equal(localeDownloaded ? "SI-DL" : "YES", loader.GetLocaleStringWithLocale("en", "yes"));
        // Only an older version is warned about: the row with both versions at 1 falls back to the
        // built-in copies silently.
        Assert.Equal(configWarning is null ? 0 : 1, h.LinesWith("Configuration out of date!").Count());
        Assert.Equal(localeWarning is null ? 0 : 1, h.LinesWith("Localization out of date!").Count());
        // An archive that can be read stays on disk even when neither of its documents is used,
        // unlike the damaged ones in the next test.
        Assert.True(File.Exists(h.CachePath));
    }

    public static TheoryData<string, byte[]> DamagedCaches()
    {
        // Version 2 is newer than the built-in 1, so an archive whose damage went unnoticed would
        // be used and would show up as a different source.
        var good = Docs.Archive(2, 2);
        var truncated = good.AsSpan(0, good.Length / 2).ToArray();
        var flipped = (byte[])good.Clone();
        // XOR with a non-zero value is certain to change the byte, whatever it was; the clone
        // keeps the good archive intact.
        flipped[flipped.Length / 3] ^= 0x5A;
        return new TheoryData<string, byte[]>
        {
            { "not an archive", System.Text.Encoding.UTF8.GetBytes("<html>502 Bad Gateway</html>") },
            { "truncated", truncated },
            { "damaged byte", flipped },
            { "wrong password", ConfigPacker.Pack(Docs.Config, Docs.Locale, "another-password", 2, 2) },
            { "entry missing", ConfigPacker.PackEntries(new[] { new KeyValuePair<string, byte[]>("config.xml", System.Text.Encoding.UTF8.GetBytes(Docs.Config)) }, TorvanDataLoader.DefaultArchivePassword) },
            { "entry in a folder", ConfigPacker.PackEntries(new[]
                {
                    new KeyValuePair<string, byte[]>("sub/config.xml", System.Text.Encoding.UTF8.GetBytes(Docs.Config)),
                    new KeyValuePair<string, byte[]>("translations.xml", System.Text.Encoding.UTF8.GetBytes(Docs.Locale)),
                }, TorvanDataLoader.DefaultArchivePassword) },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedCaches))]
    public void AnUnreadableCacheIsDeletedAndTheBuiltInDocumentsServe(string kind, byte[] cache)
    {
        // The damaged bytes must be in place before the loader starts. The test then expects a log
        // line, the file's removal and the built-in documents, all without an exception reaching
        // the caller.
        using var h = new LoaderHost(beforeStart: x => x.WriteCache(cache));
        var loader = TorvanDataLoader.Instance!;
        Assert.True(h.LinesWith("Downloaded configuration INVALID!").Any(), kind);
        Assert.False(File.Exists(h.CachePath), kind);
        Assert.Equal("built-in", loader.ConfigurationSource);
        Assert.Equal("YES", loader.GetLocaleStringWithLocale("en", "yes"));
    }

    [Fact]
    public void TheArchivePasswordIsASettingAndIsNeverLogged()
    {
        var settings = new EngineSettings();
        // Set before the host is built, since the loader reads the archive under these settings.
        // Reading 901 proves this password opened it, as the archive was not packed with the
        // default one.
        settings[TorvanDataLoader.PasswordSetting] = "site-secret-9";
        byte[] archive = ConfigPacker.Pack(Docs.MarkedConfig(901), Docs.Locale, "site-secret-9", 2, 2);
        using var h = new LoaderHost(settings, beforeStart: x => x.WriteCache(archive));
        Assert.Equal(901, TorvanDataLoader.Instance!.GetAvgCoinsForRun());
        Assert.DoesNotContain(Log.Lines, l => l.Contains("site-secret-9", StringComparison.Ordinal)
            || l.Contains(TorvanDataLoader.DefaultArchivePassword, StringComparison.Ordinal));
    }

    [Fact]
    public void TheFirstAccessParsesOnce()
    {
        using var h = new LoaderHost();
        var first = TorvanDataLoader.Instance!;
        // Taken after the first access as a baseline, so the test checks that a second access adds
        // no line, not how many the first one wrote.
        int parses = h.LinesWith("Configuration in use").Count();
        Assert.Same(first, TorvanDataLoader.Instance);
        Assert.Equal(parses, h.LinesWith("Configuration in use").Count());
        Assert.True(first.DataIsLoaded);
    }
}
