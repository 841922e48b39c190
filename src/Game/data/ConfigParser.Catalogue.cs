/*
 * Fills the tables of things for sale from their sections of the document. Shop receives its whole
 * section and walks groups and then items, while the other section readers get one child at a time
 * from EachChild. Keyed results go in through AddUnique, which is told the attribute or element
 * name to report; shop packs and special cars are appended to lists, so document order decides
 * their index.
 */
using Ravix.XML;
using static Torvan.ConfigReads;

namespace Torvan;

// What the player can buy: cars, shop packs, boosters, special vehicles, store products and offers, upgrades.
public static partial class ConfigParser
{
    private static void Car(XMLNode c, ConfigTables t)
    {
        var id = RequiredEnum<TorvanGameplay.CarId>(c, "id");
        // CoinsWhen gives FirstCurrency for exactly "coins" and SecondCurrency for any other text.
        // The alternative price falls back to -1 in coins, and unlockAtLevel to -1.
        var d = new PlayerExternalData
        {
            minAcceleration = RequiredInt(c, "min_acceleration"),
            maxAcceleration = RequiredInt(c, "max_acceleration"),
            minMaxSpeed = RequiredInt(c, "min_speed"),
            maxMaxSpeed = RequiredInt(c, "max_speed"),
            minResistance = RequiredInt(c, "min_resistance"),
            maxResistance = RequiredInt(c, "max_resistance"),
            minTurboSpeed = RequiredInt(c, "min_turbospeed"),
            maxTurboSpeed = RequiredInt(c, "max_turbospeed"),
            buyCost = RequiredInt(c, "buyCost"),
            buyCurrency = CoinsWhen(Text(c, "currencyBuyType", "")),
            lockedByDaily = IntOr(c, "lockedByDaily", 0),
            unlockAtLevel = IntOr(c, "unlock_xp_level", -1),
            alternativeCost = IntFromText(c, "alternativeCost", "-1"),
            alternativeBuyCurrency = CoinsWhen(Text(c, "alternativeCurrencyType", "coins")),
            upgradeCurrency = PriceData.CurrencyType.FirstCurrency,
        };
        // Derived from the price alone: a buyCost of 0 leaves the car unlocked and 500 locks it,
        // whatever unlockAtLevel says.
        d.locked = d.buyCost > 0;
        AddUnique(t.carsData, id, d, c, "id");
    }

    private static void Shop(XMLNode section, ConfigTables t)
    {
        foreach (var child in section.children)
        {
            List<int[]> list;
            int flag;
            switch (child.tagName)
            {
                // The flag is the group's slot in showShopPerc and does not follow the order of
                // the cases: fuel 0, diamonds 1, coins 2.
                case "coins": list = t.shopCoinsData; flag = 2; break;
                case "diamonds": list = t.shopDiamondsData; flag = 1; break;
                case "fuel": list = t.shopFuelData; flag = 0; break;
                default: continue;
            }
            bool show = Int(child, "show_perc") == 1;
            foreach (var item in child.children)
            {
                // Index 0 holds the quantity and index 1 the price.
                list.Add(new[] { RequiredInt(item, "quantity"), RequiredInt(item, "price") });
                // Set inside the item loop, so a group without items leaves its slot as it was.
                t.showShopPerc[flag] = show;
            }
        }
    }

    private static void Boost(XMLNode b, ConfigTables t)
    {
        var kind = ParseEnum<TorvanBooster.BoosterType>(b, "(element name)", b.tagName);
        // When both attributes are present "value" wins and "multiplier" is not read.
        float v = b.HasAttribute("value") ? Float(b, "value") : Float(b, "multiplier");
        AddUnique(t.boostsData, kind, v, b, "(element name)");
    }

    private static void SpecialCar(XMLNode c, ConfigTables t)
    {
        if (c.tagName == "General")
        {
            // This table is replaced as a whole, and the return keeps "General" out of the
            // per-vehicle lists below.
            var general = Table(c, Float, "duration", "delta_time", "boost_duration");
            general["force_spawn_counter"] = FloatOr(c, "force_spawn_counter", 3f);
            t.specialCarsData = general;
            return;
        }
        int level = RequiredInt(c, "unlock_xp_level");
        int price = RequiredInt(c, "price");
        int alternative = IntFromText(c, "alternativeCost", "-1");
        float multiplier = Float(c, "multiplier");
        // These five lists are parallel: one vehicle takes the same index in each, so every Add
        // must stay unconditional. An unlock level of 5 stores lock 1, a level of 0 stores lock 0.
        t.specialCarsLocks.Add(level > 0 ? 1 : 0);
        t.specialCarsXPLevels.Add(level);
        t.specialCarsPrices.Add(price);
        t.alternativeSpecialCarsPrices.Add(alternative);
        t.specialCarsUpgrades.Add(multiplier);
    }

    private static void Inapp(XMLNode c, ConfigTables t) =>
        AddUnique(t.inappDollarPricesByProductId, RequiredText(c, "product_id"), Float(c, "price"), c, "product_id");

    private static void Special(XMLNode c, ConfigTables t)
    {
        var type = ParseEnum<UICurrencyPopup.ShopPopupTypes>(c, "(element name)", c.tagName);
        var offers = new UICurrencyPopup.ShopOffers(type);
        foreach (var o in c.children)
        {
            // Children with other names are skipped, and one id may appear in both lists.
            if (o.tagName == "popular") offers.specialOffers.Add(RequiredInt(o, "id"));
            else if (o.tagName == "best") offers.bestOffers.Add(RequiredInt(o, "id"));
        }
        AddUnique(t.offersData, type, offers, c, "(element name)");
    }

    private static void CarUpdate(XMLNode c, ConfigTables t)
    {
        string id = RequiredText(c, "id");
        var m = new TorvanDataLoader.CarsUpgradesMultipliers(
            Float(c, "acceleration"), Float(c, "max_speed"), Float(c, "resistance"), Float(c, "turbo_speed"));
        AddUnique(t.carsUpgradesMultipliers, id, m, c, "id");
        // A car without the attribute gets no entry here, though it does have its multipliers.
        if (c.HasAttribute("discount")) AddUnique(t.carsUpgradesDiscount, id, Float(c, "discount"), c, "id");
    }
}
