using Ravix.UI;
using EngineLog = Engine.Log;

namespace Torvan;

/// <summary>
/// An offer of the coin pack that covers a missing amount. Nothing in the game opens it; its Buy asks for an item
/// number the store client does not sell, so it starts nothing (one line).
/// </summary>
public class StorePopUp : Behaviour
{
    public const float ScaleSeconds = 0.45f;

    public UITextField? msg;
    public string strPlayerPlusCoins = "";
    public string strCoinsOnly = "";
    public int coinsRequire;
    public bool unlockAndGiveCoins;
    public int currentPackId = -1;
    public readonly List<int> upgradePacksValuesForUnlock = new();
    public readonly List<int> upgradePacksPricesForUnlock = new();

    protected override void OnFirstFrame()
    {
        upgradePacksValuesForUnlock.Clear();
        upgradePacksValuesForUnlock.AddRange(new[] { 2500, 6000, 18000, 25000, 42000 });
        upgradePacksPricesForUnlock.Clear();
        upgradePacksPricesForUnlock.AddRange(new[] { 75, 120, 150, 180, 220 });
    }

    /// <summary>The first pack whose coins cover the amount, or −1.</summary>
    public int GetPackID(int coinsRequired)
    {
        var table = JInApp.instance?.upgradePacksValuesForUnlock ?? upgradePacksValuesForUnlock;
        for (int i = 0; i < table.Count; i++) if (table[i] >= coinsRequired) return i;
        return -1;
    }

    public bool IsPossibleToShow(int coinsRequired) => GetPackID(coinsRequired) != -1;

    public void ShowPopUp(int coinsRequired)
    {
        Tweens.ScaleTo(SceneObject, 1f, ScaleSeconds).Ease(Ease.OutSine);
        currentPackId = GetPackID(coinsRequired);
        coinsRequire = coinsRequired;
        int coins = GameData.GetCoins();
        unlockAndGiveCoins = 0.75f * (coins + coinsRequired) <= coins;
        if (msg != null) msg.text = unlockAndGiveCoins ? strPlayerPlusCoins : strCoinsOnly;
    }

    public int GetCoinsValuePack(int pack) => JInApp.instance?.GetCoinsValuePack(pack) ?? JInApp.Lookup(upgradePacksValuesForUnlock, pack, 2500);
    public int GetCoinsPricesPack(int pack) => JInApp.instance?.GetCoinsPricesPack(pack) ?? JInApp.Lookup(upgradePacksPricesForUnlock, pack, 120);

    public string GetExpectedStr(string text) => text;

    public void Buy()
    {
        EngineLog.Info("Store offer: item " + (currentPackId + 10) + " is not sold; nothing bought");
        JAllCalls.instance?.PurchaseItem(currentPackId + 10);
    }

    public void OnClose()
    {
        Tweens.ScaleTo(SceneObject, 0f, ScaleSeconds).Ease(Ease.OutSine);
        CallLater(nameof(OnCloseCallBack), 0.25f);
    }

    public void OnCloseCallBack() { }
}
