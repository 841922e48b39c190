/*
 * Supplies the partner layer's addresses and ids as fixed text, with no settings lookup, so
 * reading them needs no engine context.
 */
namespace Torvan;

/// <summary>The partner layer's addresses and account ids, in their least form: fixed placeholders that reach no real service.</summary>
public static class JAds
{
    /// <summary>
    /// These are static readonly rather than const, so callers read the field at run time instead
    /// of having the text compiled into them.
    /// </summary>
    public static readonly string imagePathUrl = "https://partner.invalid/mobilegames/datagames/imgads/";
    public static readonly string videoNetworkAndroidId = "0000000";
    public static readonly string googleAndroidAppId = "ca-app-pub-0000000000000000~0000000000";
    public static readonly string googleAndroidInterestitialId = "ca-app-pub-0000000000000000/0000000000";
    public static readonly string googleAndroidRewardedVideoId = "ca-app-pub-0000000000000000/0000000000";
    public static readonly string googleAndroidBannerId = "ca-app-pub-0000000000000000/0000000000";
    public static readonly string youTubeSubUrl = "https://video.invalid/channel/partner";
    public static readonly string facebookPage = "https://social.invalid/partner";
    public static readonly string appId = "torvan";
    public static readonly string googleLeaderBoardAndroidID = "CgkI00000000000000";
    /// <summary>
    /// Five ids, at indexes 0 to 4. Here readonly protects the reference, not the elements, so
    /// callers must not write to the array.
    /// </summary>
    public static readonly string[] googleAchievementIDs = { "CgkI00000000000000", "CgkI00000000000001", "CgkI00000000000002", "CgkI00000000000003", "CgkI00000000000004" };
}
