/*
 * Reads the sections that hand things to the player into ConfigTables. Save-me and daily bonus
 * pair a table of named elements with a fallback reader: ByElement tries the table first and
 * passes any other child to SaveMeButton or DailyBonusDay. Wheel and the two level bonus readers
 * take a whole section, and Reward and Bonus build the single entries that several of these
 * readers share. Social and rank bar settings are plain element tables, so unknown names there are
 * skipped.
 */
using Ravix.XML;
using static Torvan.ConfigReads;

namespace Torvan;

// What the game gives: the save-me offers, the prize wheel, the daily bonus, social gifts, rank and level rewards.
public static partial class ConfigParser
{
    private static Dictionary<string, Reader> SaveMeElements() => new(StringComparer.Ordinal)
    {
        ["Duration"] = (c, t) => t.saveMePopupDuration = Float(c, "seconds"),
        ["Cost"] = (c, t) => t.saveMePopupCost = FloatList(c, "diamonds"),
    };

    private static void SaveMeButton(XMLNode c, ConfigTables t)
    {
        // Reached for any name other than "Duration" and "Cost", so such an element must be named
        // after a SaveMeButtonType member.
        var kind = ParseEnum<UISaveMePopup.SaveMeButtonType>(c, "(element name)", c.tagName);
        // Consumers index this array by position: 0 multiplier, 1 upgrade, 2 seconds.
        AddUnique(t.saveMeData, kind, new[] { Float(c, "multiplier"), Float(c, "upgrade"), Float(c, "seconds") }, c, "(element name)");
    }

    private static void Wheel(XMLNode section, ConfigTables t)
    {
        // Every wheel section fills all three levels, so levels already there mean a second section.
        if (t.wheelData.Count > 0) throw Fail(section, "", "second \"wheel\" section");
        // Creating the empty lists up front lets the prize branch look up its level without a
        // check, and leaves an unmentioned level with an empty list.
        foreach (var level in Enum.GetNames<WheelItem.Level>())
            AddUnique(t.wheelData, level, new List<WheelItem>(), section, "");
        // A level the document leaves out keeps -1 in both arrays. They are indexed by the numeric
        // value of WheelItem.Level, so those values must stay within 0 to 2.
        t.wheelDataPercentages = new[] { -1f, -1f, -1f };
        t.wheelDataQuantities = new[] { -1, -1, -1 };
        foreach (var c in section.children)
        {
            switch (c.tagName)
            {
                case "extra_spin":
                    t.extraSpinQuantity = Int(c, "quantity");
                    t.extraSpinCost = Int(c, "cost");
                    break;
                case "near_win":
                    t.nearMissPercentage = Float(c, "perc");
                    break;
                case "cheap":
                case "medium":
                case "rich":
                    // The case labels must remain exact member names of WheelItem.Level, since
                    // Enum.Parse is case-sensitive here and its ArgumentException is not what
                    // Parse catches.
                    var level = Enum.Parse<WheelItem.Level>(c.tagName);
                    t.wheelDataPercentages[(int)level] = Float(c, "perc");
                    t.wheelDataQuantities[(int)level] = Int(c, "quantity");
                    // A level element that appears twice adds its prizes to the same list, while
                    // its percentage and quantity are overwritten.
                    var list = t.wheelData[c.tagName];
                    foreach (var prize in c.children)
                        list.Add(new WheelItem(RequiredEnum<UIWheelItem.WheelItem>(prize, "type"), RequiredInt(prize, "quantity"), level));
                    break;
            }
        }
    }

    private static TorvanDailyBonusManager.DailyBonusData Reward(XMLNode n) =>
        new(RequiredEnum<TorvanDailyBonusManager.DailyBonus>(n, "type"), Int(n, "quantity"));

    private static Dictionary<string, Reader> DailyBonusElements() => new(StringComparer.Ordinal)
    {
        ["rewards"] = (c, t) => { foreach (var r in c.children) t.dailyBonusMisteryRewards.Add(Reward(r)); },
        ["recover_streak"] = (c, t) => t.recoverStreakCost = Int(c, "cost"),
    };

    /// <summary>One day of the calendar; a mystery day lists the rewards it draws from.</summary>
    private static void DailyBonusDay(XMLNode c, ConfigTables t)
    {
        var type = RequiredEnum<TorvanDailyBonusManager.DailyBonus>(c, "type");
        List<TorvanDailyBonusManager.DailyBonusData>? candidates = null;
        // Only a Mistery day has its children read; for other types they are ignored and
        // candidates stays null.
        if (type == TorvanDailyBonusManager.DailyBonus.Mistery)
        {
            candidates = new List<TorvanDailyBonusManager.DailyBonusData>();
            foreach (var r in c.children) candidates.Add(Reward(r));
        }
        var data = new TorvanDailyBonusManager.DailyBonusData(type, Int(c, "quantity"), candidates);
        // Days are keyed by bonusId, so their order in the document does not matter.
        AddUnique(t.dailyBonusDatas, Int(c, "bonusId"), data, c, "bonusId");
    }

    private static Dictionary<string, Reader> SocialElements() => new(StringComparer.Ordinal)
    {
        ["gifts"] = (c, t) =>
        {
            t.resetGiftAfterDays = Int(c, "reset_after_days");
            t.maxGifts = Int(c, "max_gifts");
        },
        ["invites"] = (c, t) =>
        {
            t.resetInvitesAfterDays = Int(c, "reset_after_days");
            t.maxInvites = Int(c, "max_invites");
            t.diamondsReward = Int(c, "reward_diamonds");
        },
        ["fbadvise"] = (c, t) => t.fbAdviseDurationIngame = Float(c, "ingame_advise_duration"),
    };

    /// <summary>
    /// These strings are both the attribute names looked up and the keys of the resulting
    /// dictionary, so a spelling changed here must change in the document and in the lookups too.
    /// </summary>
    private static readonly string[] ConsumableKeys =
    {
        "level_interval", "gems_quantitiy_init", "gems_quantitiy_mult", "coins_quantitiy_init", "coins_quantitiy_mult",
        "fuel_quantitiy_init", "fuel_quantitiy_mult", "spins_quantitiy_init", "spins_quantitiy_mult",
    };

    private static Dictionary<string, Reader> RankBarElements() => new(StringComparer.Ordinal)
    {
        ["level_up_reward"] = (c, t) => t.levelUpRewardDictionary = Table(c, Int, "first_time", "increase", "increase_every_levels"),
        ["consumable_bonuses"] = (c, t) => t.consumableBonusesDictionary = Table(c, Float, ConsumableKeys),
    };

    private static TorvanConsumableBonusManager.ConsumableBonus Bonus(XMLNode c) =>
        new(RequiredEnum<TorvanConsumableBonusManager.ConsumableType>(c, "type"), Int(c, "quantity"), Int(c, "level"), -1);

    private static void LevelBonuses(XMLNode section, ConfigTables t)
    {
        // Keeps document order and lets several bonuses share a level, unlike the alternative
        // section, which is keyed by level.
        var list = new List<TorvanConsumableBonusManager.ConsumableBonus>();
        foreach (var c in section.children) list.Add(Bonus(c));
        t.levelBonusesList = list;
    }

    private static void LevelBonusesAlternative(XMLNode section, ConfigTables t)
    {
        var d = new Dictionary<int, TorvanConsumableBonusManager.ConsumableBonus>();
        foreach (var c in section.children)
        {
            var b = Bonus(c);
            // The level is both key and part of the value, so a repeated level is reported against
            // the "level" attribute.
            AddUnique(d, b.level, b, c, "level");
        }
        t.levelBonusesAlternativedictionary = d;
    }
}
