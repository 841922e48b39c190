/*
 * Checks that saved progress survives damage to the store file on disk. Each case plays two
 * launches that save different levels, damages the closed files, then launches again and looks at
 * the level read back: it shows which generation was used. Damage turns a case name into an edit
 * through the byte, JSON and truncation helpers, and the expected results sit beside the same
 * names in Damages. The prefs and the log are reached through static members, so every launch is
 * disposed before the files are touched or the next one starts.
 */
using System.Text;
using System.Text.Json.Nodes;

namespace Torvan.Tests.Data;

/// <summary>
/// A store damaged between two launches, on a real data folder: two normal launches leave the store (level 4)
/// and its backup (level 3), the damage is done, and the next launch must start, log one line, keep the
/// progress of the newest good generation, and save again so that a value written afterwards survives a relaunch.
/// </summary>
public class DamagedStoreTests
{
    private static DataGame Launch(string dir) => new(dir, new DataGame.Options { Services = false });

    /// <summary>The damage, the level read afterwards (1 is the default) and the name read afterwards ("?" is the default).</summary>
    public static TheoryData<string, int, string> Damages() => new()
    {
        { "one high bit set in a hex digit", 3, "driver" },
        { "a name with byte 0xEA", 3, "driver" },
        { "a value of the wrong JSON type", 3, "driver" },
        { "a truncated file", 3, "driver" },
        { "both generations truncated", 1, "?" },
        { "a folder in the store's place", 3, "driver" },
        { "a file above the size cap", 3, "driver" },
        { "the store file missing", 3, "driver" },
        { "one bit flipped in the data key", 3, "driver" },
        { "the data key removed", 3, "driver" },
        { "a number in place of the data key", 3, "driver" },
        { "an empty data key", 3, "driver" },
        { "the data key damaged in both generations", 1, "?" },
        { "an enciphered entry of the wrong JSON type", 1, "driver" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedStoreKeepsTheNewestGoodProgressAndSavesAgain(string damage, int level, string name)
    {
        string dir = DataGame.NewDataDir();
        try
        {
            // Name under which the level is stored in the file, needed to find that one entry
            // again. It is read while a launch is running, and the value from the second launch,
            // which wrote the current store, is the one kept.
            string levelEntry = "";
            foreach (int saved in new[] { 3, 4 })
                using (Launch(dir))
                {
                    EncryptedPlayerPrefs.SetInt("pl", saved);
                    EncryptedPlayerPrefs.SetString("name", "driver");
                    EncryptedPlayerPrefs.SetFloat("coins", 2500f);
                    EncryptedPlayerPrefs.Save();
                    levelEntry = EncryptedPlayerPrefs.GetEncodedKey("pl")!;
                }

            // Runs only after both launches are disposed, so the edit works on what they left on
            // disk and cannot be overwritten by a later save of theirs.
            Damage(Path.Combine(dir, PrefsStore.FileName), damage, levelEntry);

            using (Launch(dir))
            {
                // The level identifies the source: 4 would be the damaged store, 3 is the backup,
                // 1 is the default. No row expects 4, because each damage costs at least the level
                // entry.
                Assert.Equal(level, EncryptedPlayerPrefs.GetInt("pl", 1));
                Assert.Equal(name, EncryptedPlayerPrefs.GetString("name", "?"));
                // Exactly one line above INFO is allowed, even when both generations are lost, so
                // a recovery that logs once per file or per entry fails here.
                Assert.Single(Log.Lines, l => !l.StartsWith("INFO", StringComparison.Ordinal));
                // The two saves are separate on purpose: diamonds is set only before the first, so
                // it must still be there after the second has written the store again.
                EncryptedPlayerPrefs.SetInt("diamonds", 77);
                EncryptedPlayerPrefs.Save();
                EncryptedPlayerPrefs.SetInt("pl", level + 1);
                EncryptedPlayerPrefs.Save();
            }

            using (Launch(dir))
            {
                Assert.Equal(77, EncryptedPlayerPrefs.GetInt("diamonds", 0));
                // With nothing recovered the level was 1 and 2 was written, so this cannot pass on
                // the default of 1.
                Assert.Equal(level + 1, EncryptedPlayerPrefs.GetInt("pl", 1));
                Assert.Equal(name, EncryptedPlayerPrefs.GetString("name", "?"));
                // The recovery must also have repaired the files: a relaunch that still finds
                // damage would log another line.
                Assert.DoesNotContain(Log.Lines, l => !l.StartsWith("INFO", StringComparison.Ordinal));
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Same recovery seen through the player profile. Levels 6 and 7 are saved with 9006 and 9007
    /// coins; damaging the newest store must bring back 6 and 9006 together, not a mix of the two
    /// saves.
    /// </summary>
    [Fact]
    public void TheProfileSurvivesOneInvalidByteInTheStore()
    {
        string dir = DataGame.NewDataDir();
        try
        {
            foreach (int level in new[] { 6, 7 })
                using (Launch(dir))
                {
                    var p = PlayerPersistentData.Instance;
                    p.Load();
                    p.Level = level;
                    p.Coins = 9000f + level;
                    p.Save(true);
                }
            // The searched text is 10 bytes long, so +12 is the third character of the first text
            // value. Setting the top bit of an ASCII character between ASCII neighbours gives a
            // byte sequence that is not valid UTF-8.
            EditBytes(Path.Combine(dir, PrefsStore.FileName), b => b[IndexOf(b, "\"value\": \"") + 12] |= 0x80);

            using (Launch(dir))
            {
                var p = PlayerPersistentData.Instance;
                p.Load();
                Assert.Equal(6, p.Level);
                Assert.Equal(9006f, p.Coins);
                p.Level = 8;
                p.Save(true);
            }
            using (Launch(dir))
            {
                var p = PlayerPersistentData.Instance;
                p.Load();
                Assert.Equal(8, p.Level);
            }
        }
        finally { Directory.Delete(dir, true); }
    }

    private static void Damage(string store, string damage, string levelEntry)
    {
        string backup = store + ".bak";
        const string dataKey = EncryptedPlayerPrefs.keyString;
        switch (damage)
        {
            case "one high bit set in a hex digit":
                EditBytes(store, b => b[IndexOf(b, "\"value\": \"") + 12] |= 0x80);
                break;
            case "a name with byte 0xEA":
                // +1 steps over the opening quote to the first character of the name. 0xEA
                // announces a three-byte UTF-8 character, but plain ASCII follows, so the text
                // cannot be decoded strictly.
                EditBytes(store, b => b[IndexOf(b, "\"" + levelEntry) + 1] = 0xEA);
                break;
            case "a value of the wrong JSON type":
                // Only the value becomes a number while the entry's type stays as it was, so the
                // two disagree. The whole file is then passed over and the backup's level 3 is
                // expected.
                EditJson(store, root => root[levelEntry]!["value"] = 12);
                break;
            case "a truncated file":
                Truncate(store);
                break;
            case "both generations truncated":
                Truncate(store);
                Truncate(backup);
                break;
            case "a folder in the store's place":
                File.Delete(store);
                // Creating the inner folder also creates one at the store's own path, and leaves
                // it non-empty, so neither a file delete nor a non-recursive folder delete can
                // clear it.
                Directory.CreateDirectory(Path.Combine(store, "inside"));
                break;
            case "a file above the size cap":
                var big = new StringBuilder("{");
                // Adds entries until the text is longer than the cap; it is all ASCII, so
                // characters equal bytes. The closing entry has no trailing comma, which keeps the
                // JSON valid and leaves size as the only fault.
                for (int i = 0; big.Length <= PrefsStore.MaxFileBytes; i++)
                    big.Append("\"k").Append(i).Append("\": {\"type\": \"int\", \"value\": 1},");
                File.WriteAllText(store, big.Append("\"end\": {\"type\": \"int\", \"value\": 0}}").ToString());
                break;
            case "the store file missing":
                File.Delete(store);
                break;
            case "one bit flipped in the data key":
                // Changes only the first byte, for example "3c…" to "3d…". The text keeps its
                // length and stays valid hex, so the damage cannot be noticed from its form.
                EditJson(store, root => root[dataKey]!["value"] = FlipOneBit((string)root[dataKey]!["value"]!));
                break;
            case "the data key removed":
                EditJson(store, root => root.AsObject().Remove(dataKey));
                break;
            case "a number in place of the data key":
                EditJson(store, root => root[dataKey] = new JsonObject { ["type"] = "int", ["value"] = 5 });
                break;
            case "an empty data key":
                EditJson(store, root => root[dataKey]!["value"] = "");
                break;
            case "the data key damaged in both generations":
                // The store loses its key and the backup's key is altered, so neither generation
                // can be read and both values fall to their defaults.
                EditJson(store, root => root.AsObject().Remove(dataKey));
                EditJson(backup, root => root[dataKey]!["value"] = FlipOneBit((string)root[dataKey]!["value"]!));
                break;
            case "an enciphered entry of the wrong JSON type":
                // Here type and value agree, so the file itself is accepted. Only this entry is
                // lost: the level falls to 1 while the name is still read from the same store.
                EditJson(store, root => root[levelEntry] = new JsonObject { ["type"] = "int", ["value"] = 4 });
                break;
            // A name in Damages without a case here fails the test instead of running it on an
            // undamaged store.
            default: throw new ArgumentException(damage);
        }
    }

    private static void EditBytes(string path, Action<byte[]> edit)
    {
        var bytes = File.ReadAllBytes(path);
        edit(bytes);
        File.WriteAllBytes(path, bytes);
    }

    private static void Truncate(string path) => File.WriteAllBytes(path, File.ReadAllBytes(path)[..(int)(new FileInfo(path).Length / 2)]);

    /// <summary>
    /// The file is written back as compact JSON, without the space after the colon that the "value"
    /// search in EditBytes relies on, so a byte edit of that kind has to come before this one, not
    /// after.
    /// </summary>
    private static void EditJson(string path, Action<JsonNode> edit)
    {
        var root = JsonNode.Parse(File.ReadAllText(path))!;
        edit(root);
        File.WriteAllText(path, root.ToJsonString());
    }

    /// <summary>
    /// Gives the first match, or -1 when there is none, so callers must pass text exactly as the
    /// store writes it, spacing included.
    /// </summary>
    private static int IndexOf(byte[] bytes, string text) => bytes.AsSpan().IndexOf(Encoding.ASCII.GetBytes(text));

    /// <summary>The hex text with one bit of its first byte flipped.</summary>
    private static string FlipOneBit(string hex) => Convert.ToHexStringLower(new[] { (byte)(Convert.FromHexString(hex[..2])[0] ^ 1) }) + hex[2..];
}
