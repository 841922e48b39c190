/*
 * Turns engine settings into static fields that the partner layer reads directly. The field
 * initialisers call Read for single values and ReadList for id lists, and both fall back to a
 * built-in default when a setting is missing or blank. They all run together when the type is
 * initialised, so the engine context and its settings must be in place before any of these fields
 * is first touched; later changes to the settings are not seen.
 */
namespace Torvan;

/// <summary>
/// The partner layer's addresses and account ids. Each value is a setting (key "JAds." + field name) whose
/// default is a placeholder that reaches no real service; the values are read once, on first use, and never
/// logged.
/// </summary>
public static class JAds
{
    /// <summary>
    /// A constant, so using it does not trigger the reading of the fields.
    /// </summary>
    public const string SettingPrefix = "JAds.";

    /// <summary>
    /// The setting's key comes from the field's name, here "JAds.termsOfUseUrl", so renaming a
    /// field also renames the setting it reads.
    /// </summary>
    public static readonly string termsOfUseUrl = Read(nameof(termsOfUseUrl), "https://partner.invalid/terms");
    public static readonly string privacyPolicyUrl = Read(nameof(privacyPolicyUrl), "https://partner.invalid/privacy");
    public static readonly string imagePathUrl = Read(nameof(imagePathUrl), "https://partner.invalid/mobilegames/datagames/imgads/");
    /// <summary>
    /// JAdsHandler.OpenAppStore passes this to its OpenUrl, which opens it only if
    /// PromotionPictures.IsSafeLink accepts it.
    /// </summary>
    public static readonly string moreGameUrlAndroid = Read(nameof(moreGameUrlAndroid), "https://store.invalid/developer/partner");
    public static readonly string moreGameUrlIOS = Read(nameof(moreGameUrlIOS), "https://store.invalid/ios/developer/partner");
    public static readonly string videoNetworkAndroidId = Read(nameof(videoNetworkAndroidId), "0000000");
    public static readonly string videoNetworkIOSId = Read(nameof(videoNetworkIOSId), "0000000");
    public static readonly string xmlUrlAndroid = Read(nameof(xmlUrlAndroid), "https://partner.invalid/mobilegames/datagames/selectgamecontrollerv2.php");
    public static readonly string googleAndroidAppId = Read(nameof(googleAndroidAppId), "ca-app-pub-0000000000000000~0000000000");
    public static readonly string googleAndroidInterestitialId = Read(nameof(googleAndroidInterestitialId), "ca-app-pub-0000000000000000/0000000000");
    public static readonly string googleAndroidvideoId = Read(nameof(googleAndroidvideoId), "ca-app-pub-0000000000000000/0000000000");
    public static readonly string googleAndroidRewardedVideoId = Read(nameof(googleAndroidRewardedVideoId), "ca-app-pub-0000000000000000/0000000000");
    public static readonly string googleAndroidBannerId = Read(nameof(googleAndroidBannerId), "ca-app-pub-0000000000000000/0000000000");
    public static readonly string youTubeSubUrl = Read(nameof(youTubeSubUrl), "https://video.invalid/channel/partner");
    public static readonly string facebookPage = Read(nameof(facebookPage), "https://social.invalid/partner");
    /// <summary>
    /// JAdController posts this as the "appid" form field when it asks the settings host.
    /// </summary>
    public static readonly string appId = Read(nameof(appId), "torvan");
    public static readonly string applovinID = Read(nameof(applovinID), new string('0', 86));
    public static readonly string googleLeaderBoardAndroidID = Read(nameof(googleLeaderBoardAndroidID), "CgkI00000000000000");
    public static readonly string[] googleAchievementIDs = ReadList(nameof(googleAchievementIDs), 5, "CgkI0000000000000");
    public static readonly string iOSLeaderBoardAndroidID = Read(nameof(iOSLeaderBoardAndroidID), "torvan.leaderboard");
    public static readonly string[] iOSAchievementIDs = ReadList(nameof(iOSAchievementIDs), 5, "torvan.achievement");
    public static readonly string googleIOSAppId = Read(nameof(googleIOSAppId), "ca-app-pub-0000000000000000~0000000000");
    public static readonly string googleIOSBannerId = Read(nameof(googleIOSBannerId), "ca-app-pub-0000000000000000/0000000000");
    public static readonly string googleIOSInterestitialId = Read(nameof(googleIOSInterestitialId), "ca-app-pub-0000000000000000/0000000000");
    public static readonly string googleIOSRewardedVideoId = Read(nameof(googleIOSRewardedVideoId), "ca-app-pub-0000000000000000/0000000000");
    public static readonly string googleIOSInterestitialVideoId = Read(nameof(googleIOSInterestitialVideoId), "ca-app-pub-0000000000000000/0000000000");

    private static string Read(string field, string placeholder)
    {
        // Without a current engine context the default is taken, and because the fields are read
        // once it then stays for the life of the process.
        string? value = EngineContext.HasCurrent ? EngineContext.Current.Settings.Get(SettingPrefix + field, placeholder) : placeholder;
        return string.IsNullOrWhiteSpace(value) ? placeholder : value.Trim();
    }

    /// <summary>A comma list of <paramref name="count"/> ids; placeholders numbered 0 to count − 1 fill what is missing.</summary>
    private static string[] ReadList(string field, int count, string placeholderStem)
    {
        // Blank entries are dropped before positions are assigned, so later ids move up. An unset
        // list yields no parts and is filled with defaults.
        var parts = Read(field, "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var ids = new string[count];
        // With count 5 and the stem "torvan.achievement", the setting "a, ,b" gives a, b,
        // torvan.achievement2, torvan.achievement3 and torvan.achievement4. Entries beyond count
        // are ignored, so the array length is fixed.
        for (int i = 0; i < count; i++) ids[i] = i < parts.Length ? parts[i] : placeholderStem + i;
        return ids;
    }
}
