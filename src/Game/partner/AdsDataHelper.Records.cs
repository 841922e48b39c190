namespace Torvan;

/// <summary>The two advert intervals, in whole seconds of game time.</summary>
public sealed class Adstiming
{
    public int interstitial = 120;
    public int video = 30;
}

/// <summary>The advert code of each page key; an empty code shows nothing.</summary>
public sealed class AdsPages
{
    /// <summary>The page keys in the order of the settings text's page section.</summary>
    public static readonly string[] Keys =
    {
        "menu", "settings", "levelSel", "upgrade", "store", "loading",
        "modeSel", "levelCom", "levelFail", "gameWin", "paused", "other",
    };

    private readonly string[] codes = new string[Keys.Length];

    public AdsPages()
    {
        for (int i = 0; i < codes.Length; i++) codes[i] = "";
    }

    public string menu { get => codes[0]; set => codes[0] = value ?? ""; }
    public string settings { get => codes[1]; set => codes[1] = value ?? ""; }
    public string levelSel { get => codes[2]; set => codes[2] = value ?? ""; }
    public string upgrade { get => codes[3]; set => codes[3] = value ?? ""; }
    public string store { get => codes[4]; set => codes[4] = value ?? ""; }
    public string loading { get => codes[5]; set => codes[5] = value ?? ""; }
    public string modeSel { get => codes[6]; set => codes[6] = value ?? ""; }
    public string levelCom { get => codes[7]; set => codes[7] = value ?? ""; }
    public string levelFail { get => codes[8]; set => codes[8] = value ?? ""; }
    public string gameWin { get => codes[9]; set => codes[9] = value ?? ""; }
    public string paused { get => codes[10]; set => codes[10] = value ?? ""; }
    public string other { get => codes[11]; set => codes[11] = value ?? ""; }

    /// <summary>The code at a page index (the section's field order).</summary>
    public string this[int index]
    {
        get => codes[index];
        set => codes[index] = value ?? "";
    }

    /// <summary>The index of a page key (exact), or −1.</summary>
    public static int IndexOf(string? key)
    {
        if (key is null) return -1;
        for (int i = 0; i < Keys.Length; i++) if (string.Equals(Keys[i], key, StringComparison.Ordinal)) return i;
        return -1;
    }
}

/// <summary>A promoted game: ids, store address, picture name and whether it may be shown.</summary>
public sealed class MoreGameDetail
{
    public string comId = "";
    public string appId = "";
    public string url = "";
    public string extraImageName = "";
    public bool showAds;
}

/// <summary>The store values: item 0 the currency code, items 9 and later the coin-pack prices.</summary>
public sealed class InAppDetail
{
    public readonly List<string> items = new();
}

/// <summary>App versions for which adverts and promotions are off.</summary>
public sealed class VersionToDisable
{
    public readonly List<string> ver = new();
}

/// <summary>Visitor details of the settings reply; nothing reads them.</summary>
public sealed class VisitorDetail
{
    public string whole = "";
    public string ipAddress = "";
    public string countryCode = "";
    public string country = "";
    public string city = "";
}
