using System.Globalization;
using Ravix.Core;

namespace Torvan;

/// <summary>
/// Rewarded-video settings and the coin reward text. The configuration hands it the "video_ads" settings.
/// </summary>
[RunOrder(CreationOrder.CoinsService)]
public partial class TorvanCoinsService : Manager<TorvanCoinsService>
{
    public const string CoinsSymbol = "$coins$";

    public bool videoAdsEnabled;
    public int coinsRewardPerVideo;
    public int maxVideosPerDay;
    public int maxBoosterVideosPerDay;
    public int maxFreeFuelVideosPerDay;
    public int maxFreeSaveMeVideosPerDay;

    public static TorvanCoinsService? Instance => Get();

    public void SetConfigParameters(bool enabled, int coinsPerVideo, int maxPerDay, int maxBooster, int maxFreeFuel, int maxFreeSaveMe)
    {
        videoAdsEnabled = enabled;
        coinsRewardPerVideo = coinsPerVideo;
        maxVideosPerDay = maxPerDay;
        maxBoosterVideosPerDay = maxBooster;
        maxFreeFuelVideosPerDay = maxFreeFuel;
        maxFreeSaveMeVideosPerDay = maxFreeSaveMe;
    }

    /// <summary>The text with every coin symbol replaced by the free-coins reward; the text is never used as a format.</summary>
    public string ReplaceCoinsSymbolWithValue(string text) =>
        (text ?? "").Replace(CoinsSymbol, FreeCoinsReward.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
}
