/*
 * Builds the currency shop popup: titles, tabs, store packs and a three-row price table, all under
 * one content transform. Parts belonging to different tabs are laid over one another, and
 * UICurrencyPopup receives references to the titles, price texts and free-money icons. Pack and
 * row buttons send the same purchase handler to the popup root. BuildCurrencyShopRow fills a
 * separate UICurrencyShopItem for each row.
 */
using Ravix.UI;

namespace Torvan.Content;

public static partial class ShellContent
{
    /// <summary>
    /// Array order is the order on screen, from left to right.
    /// </summary>
    private static readonly (string Name, string Handler)[] CurrencyTabs =
    {
        ("CoinsTab", nameof(UICurrencyPopup.Signal_OnCoinsTabRelease)),
        ("DiamondsTab", nameof(UICurrencyPopup.Signal_OnDiamondsTabRelease)),
        ("FuelTab", nameof(UICurrencyPopup.Signal_OnFuelTabRelease)),
    };

    /// <summary>
    /// The currency shop: a title per tab, the three tab buttons, the store packs (four coin packs, one diamond
    /// pack), the diamonds tab's three price labels and the three rows of the price table (kept hidden).
    /// </summary>
    private static void BuildCurrencyPopup(UiBuilder c, Transform ui)
    {
        UICurrencyPopup shop = null!;
        // Its own way out, beside the title, for a window where the home button is hidden or off the screen.
        var close = new PopupClose("X", 340, 200, 56, 44, nameof(UICurrencyPopup.Signal_OnCloseRelease));
        var (o, content) = ShopPopup(c, ui, UICurrencyPopup.PopupName, p => shop = p.AddComponent<UICurrencyPopup>(), 760, 480, close);

        var titles = c.Node(content, "Titles", 0, 200, 0);
        // The three titles share one position, so the popup gets their whole objects, not just the
        // texts, to switch between them.
        shop.coinsTitle = PopupText(c, titles.Transform, "CoinsTitle", 0, 0, 26, 600, 44).SceneObject;
        shop.diamondTitle = PopupText(c, titles.Transform, "DiamondsTitle", 0, 0, 26, 600, 44).SceneObject;
        shop.fuelTitle = PopupText(c, titles.Transform, "FuelTitle", 0, 0, 26, 600, 44).SceneObject;

        var tabs = c.Node(content, "Tabs", 0, 145, 0);
        for (int i = 0; i < CurrencyTabs.Length; i++)
        {
            var (name, handler) = CurrencyTabs[i];
            // Gives x = -190, 0 and 190; at 170 wide the tabs sit 20 apart. The - 1 centres
            // exactly three tabs, so a fourth would need a new offset.
            Label(c.Button(tabs.Transform, name, "", x: (i - 1) * 190, w: 170, h: 44, target: o, handler: handler, layer: PopupLayer + 1,
                           order: PopupOrder + 4));
        }

        var packs = c.Node(content, "StorePacks", 0, -20, 0);
        // With four coin packs, n = LastPack - 1 gives (0 - 1.5) * 175 = -262.5 and n = LastPack -
        // 4 gives 262.5. LastPack itself, the diamond pack, goes to 0 and would cover the two
        // middle coin packs, so the two kinds must not be shown together.
        for (int n = UICurrencyPopup.FirstPack; n <= UICurrencyPopup.LastPack; n++)
        {
            // The coin packs from the smallest (and cheapest, the last) on the left to the largest on the right.
            float x = n == UICurrencyPopup.LastPack ? 0 : (UICurrencyPopup.LastPack - 1 - n - 1.5f) * 175;
            var pack = c.Button(packs.Transform, "Pack" + n, "", x: x, w: 160, h: 190, target: o,
                                handler: nameof(UICurrencyPopup.Signal_OnPurchaseItemRelease), layer: PopupLayer + 1, order: PopupOrder + 4);
            // The pack buttons share one handler, so the number on the button is what tells them
            // apart.
            pack.SceneObject.AddComponent<JCurrencyItem>().itemNo = n;
            // The art array starts at 0 while packs start at FirstPack; it needs a picture for
            // every pack up to LastPack, or the index throws.
            ShopPicture(c, pack.Transform, "icon", ShopArt.Packs[n - UICurrencyPopup.FirstPack], 0, 30, 0, 90, 90, PopupOrder + 6);
            OnButton(PopupText(c, pack.Transform, "tfQuantity", 0, -40, 18, 150, 30));
            OnButton(PopupText(c, pack.Transform, "tfPrice", 0, -72, 16, 150, 28));
        }
        shop.priceTextGold1 = PopupText(c, packs.Transform, "priceTextGold1", -220, -130, 16, 120, 28);
        shop.priceTextGold2 = PopupText(c, packs.Transform, "priceTextGold2", 0, -130, 16, 120, 28);
        shop.priceTextGold3 = PopupText(c, packs.Transform, "priceTextGold3", 220, -130, 16, 120, 28);
        shop.freeMoneyIcons = new[]
        {
            ShopPicture(c, content, "freeMoneyIcon1", ProgressionArt.Coins, -330, 200, 0, 30, 30, PopupOrder + 3),
            ShopPicture(c, content, "freeMoneyIcon2", ProgressionArt.Coins, 330, 200, 0, 30, 30, PopupOrder + 3),
        };

        for (int i = 0; i < 3; i++) BuildCurrencyShopRow(c, content, o, i);
    }

    /// <summary>A dark text drawn over a popup button's faces.</summary>
    private static void OnButton(UITextField text)
    {
        text.color = Dark;
        // Two above the button's PopupOrder + 4, level with the pack icons.
        text.sortingOrder = PopupOrder + 6;
    }

    /// <summary>One row of the price table (<see cref="UICurrencyShopItem"/>); the third also has the fuel-freeze parts.</summary>
    private static void BuildCurrencyShopRow(UiBuilder c, Transform content, SceneObject popup, int index)
    {
        // Index 0 to 2 becomes ShopItem1 to ShopItem3 at y = 60, -20 and -100; rows 70 high leave
        // gaps of 10.
        var o = c.Node(content, "ShopItem" + (index + 1), 0, 60 - index * 80, -0.01f);
        var row = o.AddComponent<UICurrencyShopItem>();
        var t = o.Transform;
        c.Block(t, "bg", z: 0.02f, w: 600, h: 70, colour: Panel, order: PopupOrder + 2);
        // The three currency icons share one spot, and the row component holds all three so that
        // it can pick one.
        row.coinIcon = ShopPicture(c, t, "coinIcon", ProgressionArt.Coins, -260, 0, 0, 40, 40, PopupOrder + 3);
        row.diamondIcon = ShopPicture(c, t, "diamondIcon", ProgressionArt.Gems, -260, 0, 0, 40, 40, PopupOrder + 3);
        row.fuelIcon = ShopPicture(c, t, "fuelIcon", ProgressionArt.Fuel, -260, 0, 0, 40, 40, PopupOrder + 3);
        PopupText(c, t, "tfQuantity", -120, 0, 18, 180, 40);
        var old = PopupText(c, t, "tfOldQuantity", 20, 0, 14, 90, 30);
        // A child of the old quantity, so the strike-through line moves and hides with that text.
        c.Block(old.Transform, "redStripe", w: 80, h: 3, colour: SoldOutColour, order: PopupOrder + 4);
        var best = c.Node(t, "BestValue", 100, 20, 0);
        c.Block(best.Transform, "bg", z: 0.01f, w: 80, h: 22, colour: SlotActive, order: PopupOrder + 3);
        var special = c.Node(t, "SpecialOffer", 100, -20, 0);
        c.Block(special.Transform, "bg", z: 0.01f, w: 80, h: 22, colour: SlotPrize, order: PopupOrder + 3);
        PopupText(c, special.Transform, "label", 0, 0, 12, 78, 20);
        // The target is the popup root, not the row, because the purchase handler belongs to
        // UICurrencyPopup.
        var buy = c.Button(t, "PurchaseButton", "", x: 220, w: 140, h: 50, target: popup,
                           handler: nameof(UICurrencyPopup.Signal_OnPurchaseItemRelease), layer: PopupLayer + 1, order: PopupOrder + 4);
        OnButton(PopupText(c, buy.Transform, "tfPrice", 10, 0, 16, 90, 40));
        ShopPicture(c, buy.Transform, "diamond", ProgressionArt.Gems, -50, 0, 0, 22, 22, PopupOrder + 6);
        // Holds a second tfQuantity at the same place as the row's own. Search for it under
        // FuelGroup, since the name alone is ambiguous.
        var fuelGroup = c.Node(t, "FuelGroup", -120, 0, 0);
        PopupText(c, fuelGroup.Transform, "tfQuantity", 0, 0, 18, 180, 40);
        row.fuelGroup = fuelGroup;
        // Only the third row goes on; the first two get no fuelFreezeGroup from this method, so
        // code that reads the field has to allow for null.
        if (index != 2) return;
        // Shares the sorting order of "bg" and relies on its smaller z (0.015 against 0.02) to lie
        // in front, tinting the panel through its partial alpha.
        c.Block(t, "Background_ice", z: 0.015f, w: 600, h: 70, colour: new Color(0.6f, 0.85f, 1f, 0.6f), order: PopupOrder + 2);
        var freeze = c.Node(t, "FuelFreezeGroup", -60, 0, 0);
        PopupText(c, freeze.Transform, "tfText", 0, 10, 14, 300, 26);
        PopupText(c, freeze.Transform, "tfTime", 0, -14, 14, 300, 24);
        row.fuelFreezeGroup = freeze;
    }
}
