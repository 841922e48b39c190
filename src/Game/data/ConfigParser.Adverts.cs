/*
 * Copies the advert sections of the document into the ConfigTables being filled. The two element
 * tables are handed to ByElement when Sections is built, and their lambdas run later, once per
 * child with a matching name. Interstitials and VideoAds instead receive the whole section node.
 */
using Ravix.XML;
using static Torvan.ConfigReads;

namespace Torvan;

// The advert settings: which networks are on, their daily limits and the rewarded videos.
public static partial class ConfigParser
{
    private static Dictionary<string, Reader> AdvertisingElements() => new(StringComparer.Ordinal)
    {
        ["chartboost_is_enabled"] = (c, t) => t.enableChartboost = Text(c, "value", "false") == "true",
        ["chartboost_limit_per_day"] = (c, t) => t.chartboostLimitPerDay = Int(c, "value"),
    };

    private static void Interstitials(XMLNode section)
    {
        // Read for their form only; nothing in the game uses them.
        Bool(section, "interstitials_are_enabled", false);
        IntOr(section, "num_sessions_to_skip", 2);
        IntOr(section, "max_per_session", 5);
        IntOr(section, "max_per_day", 5);
        // No tag name is tested here, so a child of any name has its attributes read.
        foreach (var c in section.children)
        {
            Text(c, "id", "");
            Bool(c, "enabled", false);
        }
    }

    private static void VideoAds(XMLNode s, ConfigTables t)
    {
        // The arguments are positional, so their order must follow the constructor. A second
        // "video_ads" section replaces this object whole rather than merging with it.
        t.videoAds = new VideoAdsSettings(
            Bool(s, "video_ads_are_enabled", false),
            IntOr(s, "coins_reward_for_video", 100),
            IntOr(s, "max_videos_per_day", 5),
            IntOr(s, "max_booster_videos_per_day", 3),
            IntOr(s, "max_freefuel_videos_per_day", 3),
            IntOr(s, "max_freesaveme_videos_per_day", 3));
    }

    private static Dictionary<string, Reader> AndroidVideoAdsElements() => new(StringComparer.Ordinal)
    {
        ["flurry_ads_priority"] = (c, t) => t.androidFlurryAdsPriority = IntOr(c, "value", 2),
        ["adcolony_priority"] = (c, t) => t.androidAdcolonyPriority = IntOr(c, "value", 1),
    };
}
