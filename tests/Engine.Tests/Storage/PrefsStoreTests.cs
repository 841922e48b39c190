/*
 * Tests the preferences store from the static Prefs calls down to the bytes on disk. Values are
 * changed in memory and reach prefs.json only through Save, a pause or the quit sequence. A save
 * replaces the file whole and keeps the previous generation as prefs.json.bak, and a file that
 * can't be read is set aside as prefs.json.bad. Tests that need several launches give successive
 * engines the same folder, dispose one before opening the next, and delete the folder at the end;
 * the others use the engine's own folder.
 */
using System.Text;
using System.Text.Json;

namespace Engine.Tests.Storage;

public class PrefsStoreTests
{
    /// <summary>
    /// Points an engine at a folder the test owns, so a later engine given the same folder finds
    /// the earlier one's files.
    /// </summary>
    private static EngineSettings SettingsFor(string dataDir)
    {
        var s = new EngineSettings();
        s["DataDir"] = dataDir;
        return s;
    }

    // Not the headless prefix: TestEngine deletes such folders on dispose, and these outlive one engine.
    private static string NewDataDir()
    {
        string dir = Path.Combine(Path.GetTempPath(), "torvan-prefs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    [Fact]
    public void TypedValuesRoundTripAndAWrongTypeReadGivesTheDefault()
    {
        using var e = new TestEngine();
        Prefs.SetInt("coins", 1234);
        Prefs.SetFloat("volume", 0.1f);
        Prefs.SetString("name", "Ünïcode \"quoted\"");

        Assert.Equal(1234, Prefs.GetInt("coins"));
        Assert.Equal(0.1f, Prefs.GetFloat("volume"));
        Assert.Equal("Ünïcode \"quoted\"", Prefs.GetString("name"));

        // Reads do not convert: "volume" holds a float and "coins" an int, so asking for another
        // type gives the caller's default, just as a missing key does.
        Assert.Equal(7, Prefs.GetInt("volume", 7));
        Assert.Equal(-1f, Prefs.GetFloat("coins", -1f));
        Assert.Equal("none", Prefs.GetString("coins", "none"));
        Assert.Equal(5, Prefs.GetInt("missing", 5));

        // A set of another type replaces the entry's type.
        Prefs.SetString("coins", "many");
        // The old int is gone rather than kept beside the text, so the read gives the default, 0.
        Assert.Equal(0, Prefs.GetInt("coins"));
        Assert.Equal("many", Prefs.GetString("coins"));
    }

    [Fact]
    public void NothingReachesDiskBeforeSaveThenPauseAndQuitWriteIt()
    {
        using var e = new TestEngine();
        string file = e.Ctx.Prefs.FilePath;
        Prefs.SetInt("a", 1);
        // Passing frames alone must not write the store.
        e.Step(3);
        Assert.False(File.Exists(file));

        Prefs.Save();
        Assert.True(File.Exists(file));
        Assert.Equal(1, ReadFileValue(file, "a").GetInt32());

        Prefs.SetInt("a", 2);
        e.Step();
        // Memory already holds 2 while the file still has 1; the change waits for a save or a
        // pause.
        Assert.Equal(1, ReadFileValue(file, "a").GetInt32());
        e.Host.Pause();
        // The pause is requested first and handled in the frame that follows, and that is where
        // the store is written.
        e.Step();
        Assert.Equal(2, ReadFileValue(file, "a").GetInt32());

        e.Host.Resume();
        e.Step();
        Prefs.SetInt("a", 3);
        e.Host.Close();
        // This step runs the quit sequence, which writes the 3 although Save was never called for
        // it.
        e.Step();
        Assert.True(e.Host.Host.QuitCompleted);
        Assert.Equal(3, ReadFileValue(file, "a").GetInt32());
    }

    [Fact]
    public void ValuesSurviveARestartAndTheFileHasTheDocumentedShape()
    {
        string dir = NewDataDir();
        try
        {
            using (var first = new TestEngine(SettingsFor(dir)))
            {
                Prefs.SetInt("i", -42);
                // A third has no exact float form and 3.4e38 lies close to the largest float, so
                // both would show any loss on the way through JSON text.
                Prefs.SetFloat("f", 1f / 3f);
                Prefs.SetFloat("big", 3.4e38f);
                Prefs.SetString("s", "text");
                Prefs.SetInt("gone", 1);
                Prefs.DeleteKey("gone");
            } // disposing runs the quit sequence, which flushes the store

            string json = File.ReadAllText(Path.Combine(dir, "prefs.json"));
            using (var doc = JsonDocument.Parse(json))
            {
                var f = doc.RootElement.GetProperty("f");
                Assert.Equal("float", f.GetProperty("type").GetString());
                // GetRawText gives the text as written, which proves that the value is a bare
                // number, in round-trip form and with a point whatever the machine's culture.
                Assert.Equal((1f / 3f).ToString("R", System.Globalization.CultureInfo.InvariantCulture), f.GetProperty("value").GetRawText());
                Assert.Equal("int", doc.RootElement.GetProperty("i").GetProperty("type").GetString());
                Assert.False(doc.RootElement.TryGetProperty("gone", out _));
            }

            using var second = new TestEngine(SettingsFor(dir));
            Assert.Equal(-42, Prefs.GetInt("i"));
            Assert.Equal(1f / 3f, Prefs.GetFloat("f"));
            Assert.Equal(3.4e38f, Prefs.GetFloat("big"));
            Assert.Equal("text", Prefs.GetString("s"));
            Assert.False(Prefs.HasKey("gone"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void AStaleTempFileLeavesTheOldStoreIntact()
    {
        string dir = NewDataDir();
        try
        {
            using (var first = new TestEngine(SettingsFor(dir)))
            {
                Prefs.SetInt("level", 9);
                Prefs.Save();
            }
            // A write interrupted before its rename leaves a half-written temp file behind.
            File.WriteAllText(Path.Combine(dir, "prefs.json.tmp"), "{\"level\": {\"type\": \"int\", \"val");

            // Loading ignores the temp file, so level is still 9. The next save then has to cope
            // with the leftover and leave none behind.
            using var second = new TestEngine(SettingsFor(dir));
            Assert.Equal(9, Prefs.GetInt("level"));
            Prefs.SetInt("level", 10);
            Prefs.Save();
            Assert.False(File.Exists(Path.Combine(dir, "prefs.json.tmp")));
            Assert.Equal(10, ReadFileValue(Path.Combine(dir, "prefs.json"), "level").GetInt32());
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// The cases fail at different depths: no JSON, a root that isn't an object, an int stored as
    /// text, and an unknown type name. One bad entry is enough to refuse the whole file.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"k\": {\"type\": \"int\", \"value\": \"12\"}}")]
    [InlineData("{\"k\": {\"type\": \"colour\", \"value\": 1}}")]
    public void AnUnreadableFileIsSetAsideLoggedAndTheStoreStartsEmpty(string content)
    {
        string dir = NewDataDir();
        try
        {
            File.WriteAllBytes(Path.Combine(dir, "prefs.json"), Encoding.UTF8.GetBytes(content));
            using var e = new TestEngine(SettingsFor(dir));
            Assert.False(Prefs.HasKey("k"));
            // The refused content is kept unchanged under the .bad name, and prefs.json itself is
            // gone, so the later save starts a new file.
            Assert.Equal(content, File.ReadAllText(Path.Combine(dir, "prefs.json.bad")));
            Assert.False(File.Exists(Path.Combine(dir, "prefs.json")));
            Assert.Contains(Log.Lines, l => l.StartsWith("ERROR") && l.Contains("prefs.json.bad"));

            Prefs.SetInt("k", 1);
            Prefs.Save();
            Assert.Equal(1, ReadFileValue(Path.Combine(dir, "prefs.json"), "k").GetInt32());
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// The stray byte sits in a value in the first case and in a key in the second, so both places
    /// must be checked when the file is loaded.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x7B, 0x22, 0x6B, 0x22, 0x3A, 0x7B, 0x22, 0x74, 0x79, 0x70, 0x65, 0x22, 0x3A, 0x22, 0x73, 0x74, 0x72, 0x69, 0x6E, 0x67,
        0x22, 0x2C, 0x22, 0x76, 0x61, 0x6C, 0x75, 0x65, 0x22, 0x3A, 0x22, 0x61, 0xB1, 0x22, 0x7D, 0x7D })] // {"k":{"type":"string","value":"a\xB1"}}
    [InlineData(new byte[] { 0x7B, 0x22, 0xEA, 0x22, 0x3A, 0x7B, 0x22, 0x74, 0x79, 0x70, 0x65, 0x22, 0x3A, 0x22, 0x69, 0x6E, 0x74,
        0x22, 0x2C, 0x22, 0x76, 0x61, 0x6C, 0x75, 0x65, 0x22, 0x3A, 0x31, 0x7D, 0x7D })] // {"\xEA":{"type":"int","value":1}}
    public void InvalidUtf8IsAnUnreadableFileAndSavingWorksAgain(byte[] content)
    {
        string dir = NewDataDir();
        try
        {
            File.WriteAllBytes(Path.Combine(dir, "prefs.json"), content);
            using (var e = new TestEngine(SettingsFor(dir)))
            {
                Assert.Equal(0, e.Ctx.Prefs.Count);
                Assert.Equal(content, File.ReadAllBytes(Path.Combine(dir, "prefs.json.bad")));
                Assert.Single(Log.Lines, l => l.StartsWith("ERROR") && l.Contains("prefs.json.bad"));
                Prefs.SetInt("after", 5);
                Prefs.Save();
            }
            // A second launch has to read what was saved after the refusal, which shows that the
            // new file is whole.
            using (new TestEngine(SettingsFor(dir))) Assert.Equal(5, Prefs.GetInt("after"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void AStoreThatCannotBeWrittenIsReportedOnceALaunchAndKeepsItsChanges()
    {
        using var e = new TestEngine();
        // Makes every write fail just before the new file would replace the old one. The hook is
        // static, so the finally block must clear it or the save further down would fail too.
        Files.FaultBeforeReplace = _ => true;
        try
        {
            for (int i = 0; i < 8; i++)
            {
                Prefs.SetInt("coins", i);
                Prefs.Save();
            }
        }
        finally { Files.FaultBeforeReplace = null; }
        // Eight failed saves may leave only one error line.
        Assert.Single(Log.Lines, l => l.StartsWith("ERROR"));
        Assert.True(e.Ctx.Prefs.HasUnsavedChanges);
        // Nothing was set since the failures, yet this save writes, because the store still counts
        // its changes as unsaved. The file gets 7, the last value of the loop.
        Prefs.Save();
        Assert.Equal(7, ReadFileValue(e.Ctx.Prefs.FilePath, "coins").GetInt32());
    }

    [Fact]
    public void ABackupThatCannotBeWrittenStillLetsTheStoreBeSaved()
    {
        string dir = NewDataDir();
        try
        {
            using (new TestEngine(SettingsFor(dir)))
            {
                Prefs.SetInt("level", 1);
                Prefs.Save();
                // A folder with something in it now holds the backup's name, so the backup can't
                // be written there. The first save came before this and had no earlier generation
                // to keep.
                Directory.CreateDirectory(Path.Combine(dir, "prefs.json.bak", "in the way"));
                Prefs.SetInt("level", 2);
                Prefs.Save();
                Prefs.SetInt("level", 3);
                Prefs.Save();
                // Two saves ran into the blocked backup, but it is reported once, and neither save
                // was given up for it.
                Assert.Single(Log.Lines, l => l.StartsWith("ERROR") && l.Contains("backup", StringComparison.Ordinal));
            }
            Assert.Equal(3, ReadFileValue(Path.Combine(dir, "prefs.json"), "level").GetInt32());
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void AGenerationTheCheckRefusesIsNeverLoadedNorKeptAsTheBackup()
    {
        string dir = NewDataDir();
        // A check returns null to accept a generation or a reason to refuse it; the reason appears
        // in the log line expected below.
        PrefsStore.GenerationCheck check = g => g.TryGetString("seal", out string seal) && seal == "ok" ? null : "unsealed";
        try
        {
            using (var e = new TestEngine(SettingsFor(dir)))
            {
                e.Ctx.Prefs.Check = check;
                Prefs.SetString("seal", "ok");
                Prefs.SetInt("level", 2);
                Prefs.Save();
                Prefs.SetInt("level", 3);
                // After this save prefs.json holds level 3 and the backup level 2, both with the
                // seal.
                Prefs.Save();
            }
            // A generation that parses whole but breaks the rule of the layer above.
            File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"level\": {\"type\": \"int\", \"value\": 9}}");
            using (var e = new TestEngine(SettingsFor(dir)))
            {
                // Set after the engine is up but before the first Prefs call, so the check already
                // governs the first value read.
                e.Ctx.Prefs.Check = check;
                // The file with 9 has no seal and is refused, so the value comes from the backup.
                Assert.Equal(2, Prefs.GetInt("level"));
                Assert.Single(Log.Lines, l => l.Contains("Preferences unreadable: unsealed", StringComparison.Ordinal));
                Prefs.SetInt("level", 4);
                Prefs.Save();
                Prefs.SetInt("level", 5);
                Prefs.Save();
            }
            // Saving 4 must not turn the refused 9 into the backup; saving 5 then moves the
            // accepted 4 there.
            Assert.Equal(4, ReadFileValue(Path.Combine(dir, "prefs.json.bak"), "level").GetInt32());

            // A save over a refused store file leaves the good backup alone.
            File.WriteAllText(Path.Combine(dir, "prefs.json"), "{}");
            using (var e = new TestEngine(SettingsFor(dir)))
            {
                e.Ctx.Prefs.Check = check;
                Assert.Equal(4, Prefs.GetInt("level"));
                // Written behind the running engine's back, so the save below meets a refused file
                // on disk. It has to judge that file before making it the backup, or the good 4
                // would be lost.
                File.WriteAllText(Path.Combine(dir, "prefs.json"), "{}");
                Prefs.SetInt("level", 6);
                Prefs.Save();
            }
            Assert.Equal(4, ReadFileValue(Path.Combine(dir, "prefs.json.bak"), "level").GetInt32());
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void DeleteAllEmptiesTheStoreOnDiskAtTheNextSave()
    {
        using var e = new TestEngine();
        Prefs.SetInt("a", 1);
        Prefs.SetString("b", "x");
        Prefs.Save();
        Prefs.DeleteAll();
        Assert.False(Prefs.HasKey("a"));
        Prefs.Save();
        // An emptied store is written as an empty object; the file is not deleted.
        Assert.Equal("{}", File.ReadAllText(e.Ctx.Prefs.FilePath).Trim());
    }

    [Fact]
    public void ASaveThatFailsBeforeTheReplaceLeavesThePreviousFileAndRetriesNextTime()
    {
        string dir = NewDataDir();
        try
        {
            using (var e = new TestEngine(SettingsFor(dir)))
            {
                Prefs.SetInt("coins", 100);
                Prefs.Save();
                Prefs.SetInt("coins", 40);
                // The hook is asked with the path being written, and this condition fails the
                // store file alone, not the backup.
                Files.FaultBeforeReplace = p => p.EndsWith("prefs.json", StringComparison.Ordinal);
                try { Prefs.Save(); }
                finally { Files.FaultBeforeReplace = null; }
                // The failed save leaves 100 on disk, while memory keeps 40 and the store knows it
                // still has to write it.
                Assert.Equal(100, ReadFileValue(Path.Combine(dir, "prefs.json"), "coins").GetInt32());
                Assert.Equal(40, Prefs.GetInt("coins"));
                Assert.True(e.Ctx.Prefs.HasUnsavedChanges);

                Prefs.Save();
                Assert.Equal(40, ReadFileValue(Path.Combine(dir, "prefs.json"), "coins").GetInt32());
                // The retry makes the last generation that reached the disk, 100, the backup of
                // the new 40.
                Assert.Equal(100, ReadFileValue(Path.Combine(dir, "prefs.json.bak"), "coins").GetInt32());
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void AnUnreadableFileFallsBackToTheBackupOfThePreviousSave()
    {
        string dir = NewDataDir();
        try
        {
            using (new TestEngine(SettingsFor(dir)))
            {
                Prefs.SetInt("pl", 3);
                Prefs.Save();
                Prefs.SetInt("pl", 4);
                Prefs.Save();
            }
            // The two saves above left 4 in this file and 3 in the backup. Breaking the file loses
            // the newer value, so the next launch goes back one save.
            File.WriteAllText(Path.Combine(dir, "prefs.json"), "{ torn");
            using (new TestEngine(SettingsFor(dir)))
            {
                Assert.Equal(3, Prefs.GetInt("pl"));
                Assert.Contains(Log.Lines, l => l.Contains("Preferences unreadable: not valid JSON", StringComparison.Ordinal));
                Assert.Equal("{ torn", File.ReadAllText(Path.Combine(dir, "prefs.json.bad")));
            }
            // Elsewhere than on Windows the backup must be readable and writable by its owner
            // only; GetUnixFileMode is not supported on Windows, hence the condition.
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(dir, "prefs.json.bak")));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Reads the file itself, bypassing the store, so tests can tell what is on disk from what is
    /// in memory. Clone is needed because an element can't be used once its document is disposed,
    /// and that happens on return.
    /// </summary>
    private static JsonElement ReadFileValue(string file, string key)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        return doc.RootElement.GetProperty(key).GetProperty("value").Clone();
    }
}
