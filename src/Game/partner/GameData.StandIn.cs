namespace Torvan;

/// <summary>The partner layer's own coin counter (plain preference "Coins"), in its least form.</summary>
public static class GameData
{
    public const string CoinsKey = "Coins";
    public static int vipBonus = 1;
    public static int GetCoins() => Prefs.GetInt(CoinsKey, 0);
    public static void SetCoins(int value) => Prefs.SetInt(CoinsKey, value);
}
