using System.Text.Json.Nodes;

namespace Torvan.Tests.Data;

/// <summary>What a data folder holds for the player, read as the next launch would read it (from a copy).</summary>
public sealed record StoredWallet(long Coins, int Diamonds, int Level, int Experience, int BestMeters, int ExtraSpin,
    IReadOnlyList<string> CreditedTokens, IReadOnlyList<string> PendingTokens)
{
    /// <summary>Further stored whole numbers the caller asked for, by key (-1 when missing).</summary>
    public IReadOnlyDictionary<string, int> Ints { get; init; } = new Dictionary<string, int>();

    /// <summary>Further stored texts the caller asked for (<see cref="ReadWithTexts"/>), by key ("" when missing).</summary>
    public IReadOnlyDictionary<string, string> Texts { get; init; } = new Dictionary<string, string>();

    /// <summary>As <see cref="Read"/>, with stored texts as well.</summary>
    public static StoredWallet ReadWithTexts(string folder, string[] textKeys, params string[] intKeys) => Read(folder, textKeys, intKeys);

    /// <summary>Reads a copy of <paramref name="folder"/>, so the folder itself stays as it was.</summary>
    public static StoredWallet Read(string folder, params string[] intKeys) => Read(folder, Array.Empty<string>(), intKeys);

    private static StoredWallet Read(string folder, string[] textKeys, string[] intKeys)
    {
        string copy = DataGame.NewDataDir();
        foreach (string file in Directory.GetFiles(folder)) File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
        var g = new DataGame(copy, new DataGame.Options { Services = false });
        try
        {
            var p = PlayerPersistentData.Instance;
            p.Load();
            string credited = EncryptedPlayerPrefs.GetString(JAllCalls.CreditedTokensKey, "");
            return new StoredWallet((long)p.Coins, p.Diamonds, p.Level, p.Experience, p.GetBestMeters(0), p.ExtraSpin,
                credited.Split(',', StringSplitOptions.RemoveEmptyEntries), PendingIn(folder))
            {
                Ints = intKeys.ToDictionary(k => k, k => EncryptedPlayerPrefs.GetInt(k, -1)),
                Texts = textKeys.ToDictionary(k => k, k => EncryptedPlayerPrefs.GetString(k, "")),
            };
        }
        finally { g.DisposeAndDelete(); }
    }

    /// <summary>The tokens the local store still holds as pending in the folder.</summary>
    public static IReadOnlyList<string> PendingIn(string folder)
    {
        string path = Path.Combine(folder, LocalStore.PendingFileName);
        if (!File.Exists(path)) return Array.Empty<string>();
        var list = JsonNode.Parse(File.ReadAllText(path))?["pending"] as JsonArray;
        return list?.Select(n => n?["token"]?.GetValue<string>() ?? "").ToList() ?? new List<string>();
    }

    /// <summary>Writes a returning player's profile into a folder (before any launch over it).</summary>
    public static void Seed(string folder, long coins, int diamonds, int level, int experience, int bestMeters)
    {
        Directory.CreateDirectory(folder);
        var g = new DataGame(folder, new DataGame.Options { Services = false });
        try
        {
            var p = PlayerPersistentData.Instance;
            p.Load();
            p.Coins = coins;
            p.Diamonds = diamonds;
            p.Level = level;
            p.Experience = experience;
            p.SetBestMeters(bestMeters);
            p.Save(true);
        }
        finally { g.Dispose(); }
    }
}
