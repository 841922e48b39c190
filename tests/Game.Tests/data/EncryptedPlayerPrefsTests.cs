/*
 * Holds the enciphered preferences to what really lands in the store. The Blowfish cipher is
 * checked alone first; after that the static EncryptedPlayerPrefs calls do the writing, while
 * Prefs and the JSON store file show the raw result. Each store test opens a game on a new data
 * folder, because the static calls act on that game's store, and removes the folder in a finally
 * block. Tests that need a restart write, call Save and dispose the first game before a second one
 * opens the same folder. Elsewhere damaged values, an unusable data key or a different program key
 * are planted, and reads must then give the caller's default.
 */
using System.Text.Json;

namespace Torvan.Tests.Data;

public class EncryptedPlayerPrefsTests
{
    // Published Blowfish test vectors (key, plain, cipher).
    [Theory]
    [InlineData("0000000000000000", "0000000000000000", "4ef997456198dd78")]
    [InlineData("ffffffffffffffff", "ffffffffffffffff", "51866fd5b85ecb8a")]
    [InlineData("3000000000000000", "1000000000000001", "7d856f9a613063f2")]
    [InlineData("1111111111111111", "1111111111111111", "2466dd878b963c9d")]
    [InlineData("0123456789abcdef", "1111111111111111", "61f9c3802281b096")]
    [InlineData("fedcba9876543210", "0123456789abcdef", "0aceab0fc6a0a28d")]
    public void TheCipherMatchesThePublishedVectors(string key, string plain, string cipher)
    {
        // Each key and each text is 16 hex digits, so 8 bytes. The expected output is also exactly
        // 8 bytes, which means Encrypt must not append a padding block to input that already fills
        // one.
        var bf = Blowfish.Create(Convert.FromHexString(key))!;
        Assert.Equal(cipher, Convert.ToHexStringLower(bf.Encrypt(Convert.FromHexString(plain))!));
        Assert.Equal(plain, Convert.ToHexStringLower(bf.Decrypt(Convert.FromHexString(cipher))!));
    }

    /// <summary>
    /// Runs the game without its services, so the tests meet only the entries they write themselves
    /// and the data key.
    /// </summary>
    private static DataGame Bare(string dir) => new(dir, new DataGame.Options { Services = false });

    [Fact]
    public void AFreshStoreMakesOneDataKeyAndKeepsOnlyEncipheredHexUnderEncipheredNames()
    {
        string dir = DataGame.NewDataDir();
        var g = Bare(dir);
        try
        {
            // A missing key gives the caller's default, and the next line shows that reading it
            // did not store that default.
            Assert.Equal(1, EncryptedPlayerPrefs.GetInt("pl", 1));
            Assert.False(EncryptedPlayerPrefs.HasKey("pl"));
            // Nothing has been set yet, but the data key must already exist here. Its 16 lowercase
            // hex digits are 8 bytes, one cipher block.
            string dataKey = Prefs.GetString(EncryptedPlayerPrefs.keyString, "");
            Assert.Matches("^[0-9a-f]{16}$", dataKey);

            EncryptedPlayerPrefs.SetInt("pl", 7);
            EncryptedPlayerPrefs.SetFloat("coins", 12.5f);
            // Both the name and the value are nine characters long, one more than a block holds,
            // so each must grow to two blocks, or 32 hex digits. The value of "pl" is one digit
            // and fits in one block of 16.
            EncryptedPlayerPrefs.SetString("name9char", "abcdefghi");
            EncryptedPlayerPrefs.SetString("empty", "");
            EncryptedPlayerPrefs.Save();

            using var doc = g.ReadStoreFile();
            var names = doc.RootElement.EnumerateObject().Select(p => p.Name).ToList();
            Assert.DoesNotContain("pl", names);
            Assert.DoesNotContain("coins", names);
            Assert.Contains(EncryptedPlayerPrefs.keyString, names);
            // Covers every entry in the file, the data key's included. All are stored as strings,
            // even the int and the float, so the type field does not reveal what a value was. A
            // value may be zero blocks long, as the empty string is, but a name needs at least
            // one.
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                Assert.Equal("string", p.Value.GetProperty("type").GetString());
                Assert.Matches("^([0-9a-f]{16})*$", p.Value.GetProperty("value").GetString()!);
                Assert.Matches("^([0-9a-f]{16})+$", p.Name);
            }
            // Finds an entry by enciphering its plain name again. This works only if the same name
            // gives the same result each time, which lookups in the store depend on as well.
            string Stored(string key) => doc.RootElement.GetProperty(EncryptedPlayerPrefs.GetEncodedKey(key)!).GetProperty("value").GetString()!;
            Assert.Equal(16, Stored("pl").Length);
            Assert.Equal(32, Stored("name9char").Length);
            Assert.Equal("", Stored("empty"));
            Assert.Equal(32, EncryptedPlayerPrefs.GetEncodedKey("name9char")!.Length);
        }
        finally { g.DisposeAndDelete(); }
    }

    [Fact]
    public void ValuesReadBackInTheirTypesAndAfterARestart()
    {
        string dir = DataGame.NewDataDir();
        var date = new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc);
        // The first game must be closed before the second opens the folder, so that the values
        // below come from the file and not from memory.
        using (Bare(dir))
        {
            EncryptedPlayerPrefs.SetInt("i", -42);
            EncryptedPlayerPrefs.SetFloat("f", 3.25f);
            // The zero character is dropped on reading, even in the middle of the text, so this
            // comes back as "ab". Text that needs embedded zeros cannot be kept this way.
            EncryptedPlayerPrefs.SetString("s", "a\0b");
            EncryptedPlayerPrefs.SetLong("neg", -5);
            EncryptedPlayerPrefs.SetLong("big", long.MaxValue);
            EncryptedPlayerPrefs.SetUtcDate("d", date);
            EncryptedPlayerPrefs.SetString("empty", "");
            EncryptedPlayerPrefs.Save();
        }
        var g = Bare(dir);
        try
        {
            Assert.Equal(-42, EncryptedPlayerPrefs.GetInt("i", 0));
            Assert.Equal(3.25f, EncryptedPlayerPrefs.GetFloat("f", 0));
            Assert.Equal("ab", EncryptedPlayerPrefs.GetString("s", "?"));
            Assert.Equal(-5, EncryptedPlayerPrefs.GetLong("neg", 9));
            Assert.Equal(long.MaxValue, EncryptedPlayerPrefs.GetLong("big", 9));
            Assert.Equal(date, EncryptedPlayerPrefs.GetUtcDate("d"));
            // DateTime equality compares ticks and ignores Kind, so the Kind needs its own check.
            Assert.Equal(DateTimeKind.Utc, EncryptedPlayerPrefs.GetUtcDate("d").Kind);
            // An empty string was stored, yet the read gives the default: callers cannot tell a
            // stored empty text from a missing one.
            Assert.Equal("dflt", EncryptedPlayerPrefs.GetString("empty", "dflt"));
            Assert.Equal(new DateTime(0, DateTimeKind.Utc), EncryptedPlayerPrefs.GetUtcDate("missing"));
        }
        finally { g.DisposeAndDelete(); }
    }

    [Fact]
    public void PlainValuesOfAnEarlierVersionMigrateOnFirstRead()
    {
        string dir = DataGame.NewDataDir();
        File.Copy(Path.Combine(AppContext.BaseDirectory, "data", "Fixtures", "earlier_version_prefs.json"), Path.Combine(dir, PrefsStore.FileName));
        var g = Bare(dir);
        try
        {
            // HasKey must be asked before the first read. It looks for the enciphered entry only,
            // and the GetInt below creates that entry from the plain 7 and removes the plain one.
            Assert.False(EncryptedPlayerPrefs.HasKey("pl"));
            Assert.Equal(7, EncryptedPlayerPrefs.GetInt("pl", 1));
            Assert.False(Prefs.HasKey("pl"));
            Assert.True(EncryptedPlayerPrefs.HasKey("pl"));
            Assert.Equal(1250.5f, EncryptedPlayerPrefs.GetFloat("coins", 0));
            Assert.Equal(12, EncryptedPlayerPrefs.GetInt("diamonds", 0));
            Assert.Equal(3, EncryptedPlayerPrefs.GetInt("f", 6));
            // The plain keys of the game stay plain.
            Assert.Equal(4, Prefs.GetInt("last_vn", 0));
            EncryptedPlayerPrefs.Save();
            // The file is read after Save to show that the plain entries are gone from disk too,
            // not just from memory.
            using var doc = g.ReadStoreFile();
            var names = doc.RootElement.EnumerateObject().Select(p => p.Name).ToHashSet();
            Assert.DoesNotContain("coins", names);
            Assert.DoesNotContain("f", names);
            Assert.Contains("last_vn", names);
            // A second read uses the enciphered entry.
            Assert.Equal(7, EncryptedPlayerPrefs.GetInt("pl", 1));
        }
        finally { g.DisposeAndDelete(); }
    }

    /// <summary>
    /// The three texts fail in different ways: 16 characters that are not hex, 15 digits that do
    /// not make whole bytes, and 18 digits that make 9 bytes and so no whole block.
    /// </summary>
    [Theory]
    [InlineData("not hexadecimal!")]
    [InlineData("0123456789abcde")]
    [InlineData("0123456789abcdef01")]
    public void ADamagedValueGivesTheDefaultLogsOnceAndStays(string stored)
    {
        var g = Bare(DataGame.NewDataDir());
        try
        {
            // The damaged text goes in through Prefs under the enciphered name, so the enciphered
            // read finds it where it expects its own entry.
            string k = EncryptedPlayerPrefs.GetEncodedKey("coins")!;
            Prefs.SetString(k, stored);
            Assert.Equal(5f, EncryptedPlayerPrefs.GetFloat("coins", 5f));
            Assert.Equal(5f, EncryptedPlayerPrefs.GetFloat("coins", 5f));
            // Two reads leave one log line. It names the plain key so that the entry can be found,
            // but must not show the stored text.
            Assert.Single(Log.Lines, l => l.Contains("'coins'", StringComparison.Ordinal));
            Assert.Equal(stored, Prefs.GetString(k, ""));
            Assert.DoesNotContain(Log.Lines, l => l.Contains(stored, StringComparison.Ordinal));
        }
        finally { g.DisposeAndDelete(); }
    }

    /// <summary>
    /// These texts are enciphered correctly, so only the number parsing can refuse them. Signs
    /// other than one leading minus and spaces are not accepted, and the twenty nines exceed
    /// long.MaxValue, which has 19 digits.
    /// </summary>
    [Theory]
    [InlineData("12x")]
    [InlineData("--5")]
    [InlineData("+5")]
    [InlineData(" 5")]
    [InlineData("99999999999999999999")]
    public void UnparsableLongsAndDatesGiveTheDefault(string text)
    {
        var g = Bare(DataGame.NewDataDir());
        try
        {
            EncryptedPlayerPrefs.SetString("n", text);
            Assert.Equal(11, EncryptedPlayerPrefs.GetLong("n", 11));
            Assert.Equal(0, EncryptedPlayerPrefs.GetUtcDate("n").Ticks);
        }
        finally { g.DisposeAndDelete(); }
    }

    [Fact]
    public void AMalformedDataKeyIsReportedAndNeverReplaced()
    {
        var g = Bare(DataGame.NewDataDir());
        try
        {
            // Two letters that are not hex digits cannot serve as an 8-byte key. Replacing them
            // silently would make entries written under the former key unreadable for good, so the
            // store must leave them alone.
            Prefs.SetString(EncryptedPlayerPrefs.keyString, "zz");
            Assert.Equal(3, EncryptedPlayerPrefs.GetInt("pl", 3));
            EncryptedPlayerPrefs.SetInt("pl", 9);
            Assert.Equal("zz", Prefs.GetString(EncryptedPlayerPrefs.keyString, ""));
            Assert.Contains(Log.Lines, l => l.StartsWith("ERROR", StringComparison.Ordinal) && l.Contains("data key", StringComparison.Ordinal));
            // The default 3 comes back and not the 9 set above, so a write under an unusable data
            // key has no effect on later reads.
            Assert.Equal(3, EncryptedPlayerPrefs.GetInt("pl", 3));

            // Only DeleteAll discards it.
            EncryptedPlayerPrefs.DeleteAll();
            EncryptedPlayerPrefs.SetInt("pl", 9);
            Assert.Equal(9, EncryptedPlayerPrefs.GetInt("pl", 3));
            Assert.Matches("^[0-9a-f]{16}$", Prefs.GetString(EncryptedPlayerPrefs.keyString, ""));
        }
        finally { g.DisposeAndDelete(); }
    }

    [Fact]
    public void HasKeyAndDeleteKeyCoverBothForms()
    {
        var g = Bare(DataGame.NewDataDir());
        try
        {
            Prefs.SetInt("old", 1);
            // HasKey is false for a value that exists only in plain form, although a typed read
            // would find and migrate it.
            Assert.False(EncryptedPlayerPrefs.HasKey("old"));
            EncryptedPlayerPrefs.SetInt("old2", 2);
            Prefs.SetInt("old2", 5);
            // Both forms have to go. A plain entry left behind would be migrated by the next read
            // and bring the deleted value back.
            EncryptedPlayerPrefs.DeleteKey("old2");
            Assert.False(Prefs.HasKey("old2"));
            Assert.False(EncryptedPlayerPrefs.HasKey("old2"));
        }
        finally { g.DisposeAndDelete(); }
    }

    [Fact]
    public void AnotherProgramKeyCannotReadTheStoreAndNoKeyIsLogged()
    {
        string dir = DataGame.NewDataDir();
        using (Bare(dir))
        {
            EncryptedPlayerPrefs.SetInt("pl", 8);
            EncryptedPlayerPrefs.Save();
        }
        // The program key comes from the settings, so the second game opens the same folder with a
        // different one. The stored 8 must then be out of reach, and the read gives the default 1.
        var settings = new EngineSettings();
        settings[EncryptedPlayerPrefs.ProgramKeySetting] = "00112233445566aa";
        var g = new DataGame(dir, new DataGame.Options { Services = false }, settings);
        try
        {
            Assert.Equal(1, EncryptedPlayerPrefs.GetInt("pl", 1));
            Assert.DoesNotContain(Log.Lines, l => l.Contains("00112233445566aa", StringComparison.Ordinal) || l.Contains(EncryptedPlayerPrefs.DefaultProgramKey, StringComparison.Ordinal));
        }
        finally { g.DisposeAndDelete(); }
    }
}
