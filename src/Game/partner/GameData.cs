namespace Torvan;

/// <summary>The partner layer's own coin counter (plain preference "Coins"), apart from the player's wallet.</summary>
public static class GameData
{
    public const string CoinsKey = "Coins";

    /// <summary>Multiplier of the partner's share and free-credit rewards; nothing changes it.</summary>
    public static int vipBonus = 1;

    public static int GetCoins() => Prefs.GetInt(CoinsKey, 0);

    public static void SetCoins(int value) => Prefs.SetInt(CoinsKey, value);
}
