/*
 * Turns one settings text into typed fields that the rest of the game reads through the static
 * instance. Initialize does this in a single pass: FirstSections cuts the text at "#", ValueOf
 * drops each label, and the list-like sections are split again at "|", "!" or ";". The version
 * check comes last because it overrides switches the parse has just set. The parsing helpers share
 * one counter of unusable fields, which Initialize resets at its start and returns at its end.
 * CheckToSetInAppValues is a separate step that has values to hand on only after a parse has
 * filled the store items.
 */
using System.Globalization;
using EngineLog = Engine.Log;

namespace Torvan;

/// <summary>
/// The advert settings of this run: a "#"-separated positional text (from the settings host, else the text shipped
/// with the game) parsed once at start and read for the rest of the run. Only positions count, labels are not
/// looked at. The parse never fails: oversized values are cut, lists are capped, numbers that do not parse take
/// their defaults, and one line counts what could not be used.
/// </summary>
public class AdsDataHelper : Behaviour
{
    public const int SectionCount = 19;
    public const int MaxValueChars = 256;
    public const int MaxMoreGames = 32;
    public const int MaxInAppItems = 64;
    public const int MaxVersions = 32;
    /// <summary>
    /// One day in seconds; Interval accepts 0 up to and including this value.
    /// </summary>
    public const int MaxIntervalSeconds = 86400;
    public const int DefaultInterval = 30;
    public const int MaxPrice = 1_000_000;
    public const string InAppParseError = "InAppParseError";

    /// <summary>
    /// Thread-static, so only the thread that ran OnCreate sees the helper; a read from another
    /// thread gives null.
    /// </summary>
    [ThreadStatic] public static AdsDataHelper? instance;

    public int sno;
    public string comId = "", appId = "", url = "";
    public bool showRate = true;
    public bool showBanner, showCBanner, showRewardedVideo, showNotification, showShare;
    public MoreGameDetail exitGame = new(), featureGame = new(), bigAdGame = new();
    public Adstiming adsTiming = new();
    public AdsPages adsPages = new();
    public List<MoreGameDetail> moreGameList = new();
    public string strFull = "";
    public string strExitgame = "", strFeaturegame = "", strBigAdGame = "", strMoreGames = "", strRateGame = "",
        strAdstiming = "", strAdspages = "", strBanner = "", strCBanner = "", strRewardedVideo = "", strNotification = "",
        strShare = "", strVisitordetail = "", strInAppDetail = "", strVersionBaseDisable = "";
    public InAppDetail inAppDetail = new();
    public VersionToDisable versionToDisable = new();
    public VisitorDetail visitorDetail = new();

    /// <summary>
    /// Running count for the current Initialize call, raised by Cut, Interval and AppendCapped as
    /// well as by Initialize itself.
    /// </summary>
    private int unusable;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        // Cleared only while it still points here, so destroying an older helper does not drop a
        // newer one that has taken its place.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Parses a whole settings text into the holder; answers how many fields could not be used.</summary>
    public int Initialize(string? text)
    {
        unusable = 0;
        text ??= "";
        strFull = text;
        // Text after the nineteenth section is ignored. An empty text still gives one empty
        // section, so section 0 is then present, fails as a number and counts as one unusable
        // field.
        var sections = FirstSections(text, '#', SectionCount);
        string? Section(int i) => i < sections.Count ? sections[i] : null;

        // Positions 0 to 18; a missing section keeps the field's value from before.
        if (Section(0) is { } s0)
        {
            string v = Cut(ValueOf(s0));
            // A leading sign is accepted but spaces are not: "-3" parses, " 3" becomes 0 and is
            // counted.
            if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out sno)) { sno = 0; unusable++; }
        }
        if (Section(1) is { } s1) comId = Cut(ValueOf(s1));
        if (Section(2) is { } s2) appId = Cut(ValueOf(s2));
        if (Section(3) is { } s3) url = Cut(ValueOf(s3));
        // From here on a missing section gives an empty text instead of keeping the earlier one,
        // so its flag turns off or its game becomes a blank record. Sections holding several
        // values are not cut here, because the length limit applies to each value once they are
        // split.
        strAdspages = Section(4) is { } s4 ? ValueOf(s4) : "";
        strAdstiming = Section(5) is { } s5 ? ValueOf(s5) : "";
        strExitgame = Section(6) is { } s6 ? ValueOf(s6) : "";
        strFeaturegame = Section(7) is { } s7 ? ValueOf(s7) : "";
        strBigAdGame = Section(8) is { } s8 ? ValueOf(s8) : "";
        strMoreGames = Section(9) is { } s9 ? ValueOf(s9) : "";
        strRateGame = Section(10) is { } s10 ? Cut(ValueOf(s10)) : "";
        strBanner = Section(11) is { } s11 ? Cut(ValueOf(s11)) : "";
        strCBanner = Section(12) is { } s12 ? Cut(ValueOf(s12)) : "";
        strRewardedVideo = Section(13) is { } s13 ? Cut(ValueOf(s13)) : "";
        strNotification = Section(14) is { } s14 ? Cut(ValueOf(s14)) : "";
        strShare = Section(15) is { } s15 ? Cut(ValueOf(s15)) : "";
        strVisitordetail = Section(16) is { } s16 ? Cut(ValueOf(s16)) : "";
        strInAppDetail = Section(17) is { } s17 ? ValueOf(s17) : "";
        strVersionBaseDisable = Section(18) is { } s18 ? ValueOf(s18) : "";

        exitGame = ParseGame(strExitgame);
        featureGame = ParseGame(strFeaturegame);
        bigAdGame = ParseGame(strBigAdGame);

        moreGameList.Clear();
        // One piece more than the cap is requested, so a 33rd record reveals the overflow without
        // splitting the rest. An empty section still yields one piece, and so one blank record in
        // the list.
        var games = FirstSections(strMoreGames, '!', MaxMoreGames + 1);
        for (int i = 0; i < games.Count && i < MaxMoreGames; i++) moreGameList.Add(ParseGame(games[i]));
        if (games.Count > MaxMoreGames) unusable++;

        showRate = Flag(strRateGame);
        showBanner = Flag(strBanner);
        showCBanner = Flag(strCBanner);
        showRewardedVideo = Flag(strRewardedVideo);
        showNotification = Flag(strNotification);
        showShare = Flag(strShare);

        var pages = FirstSections(strAdspages, '|', AdsPages.Keys.Length);
        // Pages are matched by position alone; those beyond the last piece keep the code they had.
        for (int i = 0; i < pages.Count; i++) adsPages[i] = Cut(ValueOf(pages[i]));

        var timing = FirstSections(strAdstiming, '|', 2);
        // An empty section still yields one piece, so the interstitial interval falls to the
        // default and is counted, while the video interval stays as it was.
        if (timing.Count > 0) adsTiming.interstitial = Interval(timing[0]);
        if (timing.Count > 1) adsTiming.video = Interval(timing[1]);

        visitorDetail.whole = strVisitordetail;
        var visitor = FirstSections(text, ';', 6);
        if (visitor.Count > 2) visitorDetail.ipAddress = Cut(visitor[2]);
        if (visitor.Count > 3) visitorDetail.countryCode = Cut(visitor[3]);
        if (visitor.Count > 4) visitorDetail.country = Cut(visitor[4]);
        if (visitor.Count > 5) visitorDetail.city = Cut(visitor[5]);

        // The presence test matters: splitting the empty text of a missing section would append
        // one empty item.
        if (Section(17) is not null) AppendCapped(inAppDetail.items, strInAppDetail, MaxInAppItems);
        if (Section(18) is not null) AppendCapped(versionToDisable.ver, strVersionBaseDisable, MaxVersions);
        // Must follow the parsing of the games and flags, which would otherwise switch back on
        // what this turns off.
        DisableForOwnVersion();

        if (unusable > 0) EngineLog.Warn("Ads: settings text had " + unusable.ToString(CultureInfo.InvariantCulture) + " unusable fields");
        return unusable;
    }

    /// <summary>Hands the store values to the store client: the currency code, and the pack prices from item 9 on.</summary>
    public void CheckToSetInAppValues()
    {
        var store = JInApp.instance;
        if (store is null)
        {
            EngineLog.Error("Check To Set In App Return");
            return;
        }
        var items = inAppDetail.items;
        // Fewer than 6 items changes nothing, 6 to 9 set only the currency code, and 10 or more
        // also replace the price list.
        if (items.Count < 6) return;
        JInApp.currencyCODE = items[0];
        if (items.Count < 10) return;
        store.upgradePacksPricesForUnlock.Clear();
        for (int i = 9; i < items.Count; i++)
        {
            // Digits only, so a sign, a space or a decimal point fails. A failed price is reported
            // and gets no entry: "100", "x", "300" leaves 100 and 300.
            if (int.TryParse(items[i], NumberStyles.None, CultureInfo.InvariantCulture, out int price) && price <= MaxPrice)
                store.upgradePacksPricesForUnlock.Add(price);
            else
                JFirebaseManager.instance?.AnalyticEventError(InAppParseError);
        }
    }

    private void DisableForOwnVersion()
    {
        string own = App.Version;
        foreach (var v in versionToDisable.ver)
        {
            // The match is exact, so "1.2" does not disable "1.2.0".
            if (!string.Equals(v, own, StringComparison.Ordinal)) continue;
            EngineLog.Info("Has Same Version");
            exitGame.showAds = featureGame.showAds = bigAdGame.showAds = false;
            JAdController.IsAdsdisable = true;
            showRewardedVideo = false;
            if (moreGameList.Count > 0) moreGameList[0].showAds = false;
        }
    }

    private MoreGameDetail ParseGame(string record)
    {
        // Missing trailing fields keep the blank defaults, so a short record is never shown as an
        // advert: showAds needs a fifth field that reads yes.
        var game = new MoreGameDetail();
        var fields = FirstSections(record, '|', 5);
        if (fields.Count > 0) game.comId = Cut(ValueOf(fields[0]));
        if (fields.Count > 1) game.appId = Cut(ValueOf(fields[1]));
        if (fields.Count > 2) game.url = Cut(ValueOf(fields[2]));
        if (fields.Count > 3) game.extraImageName = Cut(ValueOf(fields[3]));
        if (fields.Count > 4) game.showAds = Flag(ValueOf(fields[4]));
        return game;
    }

    private int Interval(string field)
    {
        // Signs and spaces are refused, so a negative interval cannot get through. Any refusal
        // gives 30 for either interval, even though the interstitial one starts at 120.
        if (int.TryParse(ValueOf(field), NumberStyles.None, CultureInfo.InvariantCulture, out int s) && s <= MaxIntervalSeconds) return s;
        unusable++;
        return DefaultInterval;
    }

    private void AppendCapped(List<string> list, string section, int cap)
    {
        // Asking for one item over the cap exposes an overflow, which counts once however many
        // items are left out. The cap bounds the whole list, including items it already held.
        var items = FirstSections(section, ';', cap + 1);
        for (int i = 0; i < items.Count; i++)
        {
            if (list.Count >= cap || i >= cap) { unusable++; break; }
            list.Add(Cut(items[i]));
        }
    }

    private string Cut(string value)
    {
        // Callers strip the label first, so only the value counts towards the limit. A cut value
        // is still used, yet it counts as unusable.
        if (value.Length <= MaxValueChars) return value;
        unusable++;
        return value.Substring(0, MaxValueChars);
    }

    /// <summary>A flag is on only for exactly "Yes" or "yes".</summary>
    public static bool Flag(string? value) => value is "Yes" or "yes";

    /// <summary>Everything after the first ":", or the whole text when it holds none.</summary>
    public static string ValueOf(string section)
    {
        int colon = section.IndexOf(':');
        return colon < 0 ? section : section.Substring(colon + 1);
    }

    /// <summary>The first <paramref name="max"/> pieces of a split (an empty text gives one empty piece), without splitting the rest.</summary>
    public static List<string> FirstSections(string text, char separator, int max)
    {
        var pieces = new List<string>(Math.Min(max, 32));
        int start = 0;
        // Pieces beyond the limit are dropped, not joined to the last one: "a#b#c" with a limit of
        // 2 gives "a" and "b". A trailing separator yields a final empty piece, so "a#" gives "a"
        // and "".
        while (pieces.Count < max)
        {
            int end = text.IndexOf(separator, start);
            if (end < 0) { pieces.Add(text.Substring(start)); break; }
            pieces.Add(text.Substring(start, end - start));
            start = end + 1;
        }
        return pieces;
    }
}
