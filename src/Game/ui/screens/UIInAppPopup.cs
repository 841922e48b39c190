using Ravix.Core;
using Ravix.UI;

namespace Torvan;

/// <summary>
/// "InAppPopup", the older form of the booster page: one slot per booster kind in rows of four, each with its
/// quantity and price, and a Play that starts the run with the equipped boosters (no fuel spent, nothing saved).
/// Nothing in play opens it.
/// </summary>
public class UIInAppPopup : Behaviour
{
    public const string PopupName = "InAppPopup";

    [NotContent] public TorvanInterfaceSounds? interfaceSounds;
    public SceneObject? slotTemplate;
    public int numItems = 8;
    [NotContent] public bool elementsHeveBeenAdded;
    public float spaceLeftBelow = 0.14f;
    [NotContent] public float aspectRatio;
    [NotContent] public readonly List<SceneObject> slots = new();

    protected override void OnCreate() => aspectRatio = (int)Screen.Width / Math.Max(1, (int)Screen.Height);

    protected override void OnActivated()
    {
        BuildGrid();
        interfaceSounds ??= World.FindByTag(TorvanGameplay.SoundsTag)?.GetComponent<TorvanInterfaceSounds>();
    }

    /// <summary>Lays the slots out once: at most four columns, spread over the screen's width.</summary>
    private void BuildGrid()
    {
        if (elementsHeveBeenAdded || slotTemplate == null || numItems <= 0) return;
        var ui = UIManager.Instance;
        var first = World.Instantiate(slotTemplate, Transform);
        var frame = first.Transform.Find("Background_normal")?.SceneObject.GetComponent<UINineSlice>();
        float w = frame?.width ?? 0.5f, h = frame?.height ?? 0.5f;
        float screenWidth = ui != null ? ui.baseScreenWidth / ui.pixelsPerUnit : 3f;
        int columns = Math.Min(numItems, 4), rows = Math.Max(1, numItems / 4);
        float step = w + (screenWidth - w * columns - aspectRatio) / (columns + 1);
        float x0 = -step * (columns - 1) / 2f, y0 = spaceLeftBelow + (h + 0.4f) * (rows - 1) / 2f;
        for (int i = 0; i < rows; i++)
            for (int j = 0; j < columns; j++)
            {
                int index = i * columns + j;
                if (index >= numItems) break;
                var slot = index == 0 ? first : World.Instantiate(slotTemplate, Transform);
                slot.Name = "ShopItem" + (index + 1);
                slot.SetActive(true);
                slot.Transform.LocalPosition = new Vec3(x0 + step * j, y0 - (h + 0.4f) * i, 0f);
                slot.Transform.Find("Background_active")?.SceneObject.SetActive(false);
                FillShopElementData(slot, index);
                slots.Add(slot);
            }
        elementsHeveBeenAdded = true;
    }

    /// <summary>Slot <paramref name="elementIndex"/> shows the booster of that kind: quantity, price and currency.</summary>
    public void FillShopElementData(SceneObject shopElement, int elementIndex)
    {
        var booster = TorvanBooster.Instance.GetBoosterById((TorvanBooster.BoosterType)elementIndex);
        if (booster == null) return;
        var item = shopElement.GetComponent<UIShopItem>();
        if (item != null) item.boosterRef = booster;
        booster.shopItemComp = item;
        var t = shopElement.Transform;
        SetText(t, "Badge/BadgeTextfield", UIRoot.FormatTextNumber(booster.quantity));
        SetText(t, "Price/PriceTextField", UIRoot.FormatTextNumber(UIShopItem.PriceOf(booster)));
        bool diamonds = booster.priceData.Currency == PriceData.CurrencyType.SecondCurrency;
        t.Find("Price/Currency/coin")?.SceneObject.SetActive(!diamonds);
        t.Find("Price/Currency/diamond")?.SceneObject.SetActive(diamonds);
        t.Find("Background_normal")?.SceneObject.SetActive(!booster.equipped);
        t.Find("Background_active")?.SceneObject.SetActive(booster.equipped);
        if (booster.type == TorvanBooster.BoosterType.SpecialCar && booster.equipped) t.Find("bg_selection_prize")?.SceneObject.SetActive(false);
        if (booster.IsPack) t.Find("Badge")?.SceneObject.SetActive(false);
        var icons = t.Find("Item/Icons");
        if (icons == null) return;
        for (int i = 0; i < icons.ChildCount; i++) icons.GetChild(i).SceneObject.SetActive(i == IconIndex(booster.type));
    }

    /// <summary>The icon child index ("Icon1" is 0) of a kind.</summary>
    private static int IconIndex(TorvanBooster.BoosterType type) => type switch
    {
        TorvanBooster.BoosterType.MultiplePack => 0,
        TorvanBooster.BoosterType.SurprisePack => 1,
        TorvanBooster.BoosterType.DoubleCoins => 2,
        TorvanBooster.BoosterType.MoreCheckpointTime => 3,
        TorvanBooster.BoosterType.SpecialCar => 4,
        TorvanBooster.BoosterType.Turbo => 5,
        TorvanBooster.BoosterType.DoubleExp => 6,
        _ => 7,
    };

    private static void SetText(Transform root, string path, string text)
    {
        var f = root.Find(path)?.SceneObject.GetComponent<UITextField>();
        if (f != null) f.text = text;
    }

    /// <summary>Starts the run with the equipped boosters: no fuel is spent and nothing is saved.</summary>
    public void Signal_OnPlayPressed(UIButton? button) => RunStart.OntoTheRoad(PopupName);
}
