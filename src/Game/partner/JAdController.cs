/*
 * Runs advert start-up as a coroutine and then answers show requests. OnCreate publishes the
 * instance and the first frame starts StartUp, which picks a settings text, hands it to
 * AdsDataHelper and only then wakes the promotion views and the networks. ShowAd looks up a page's
 * code in that helper and runs the matching routine, which asks GateOpen whether enough game time
 * has passed since a stamp before it turns to JGoogleAds or JVideoAds. Rewarded videos asked for
 * through TryGiveRewards skip those gates and belong to a flight that JAllCalls registers
 * beforehand.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using EngineLog = Engine.Log;

namespace Torvan;

/// <summary>
/// Decides which advert shows where and how often. At start it fetches the advert settings (the settings host when
/// one is configured, else the text shipped with the game), wakes the store client and, where adverts are enabled,
/// the advert, games-service and notification objects. A page key maps to an advert code and the code to one of
/// the show routines through a fixed table: nothing downloaded ever names a method.
/// </summary>
public class JAdController : Behaviour
{
    public const string SettingsPath = "/mobilegames/datagames/selectgamecontrollerv2.php";
    public const string AdsHostSetting = "AdsHost";
    public const float RequestTimeoutSeconds = 10f;
    /// <summary>
    /// Used twice: as the download cap in StartUp and as the length test in RejectReply. The
    /// refusal text there spells out the size, so change both together.
    /// </summary>
    public const int MaxReplyBytes = 16 * 1024;
    public const int MinReplySections = 6;

    /// <summary>
    /// Thread-static: each thread has its own slot, so code on another thread reads null here even
    /// while a controller lives. The same holds for IsAdsdisable, which reads false there.
    /// </summary>
    [ThreadStatic] public static JAdController? instance;
    [ThreadStatic] public static bool IsAdsdisable;

    public JAdsSettings? settings;
    public string initializeType = "0";
    public AdsDataHelper? adsHelper;
    public string imagePathUrl = "";
    /// <summary>The settings text used when no host answers.</summary>
    public string defaultServerData = "";
    public float lowestAndroidVersion = 5f;
    public string shouldShowAdcolony = "false";
    public int currentIVRCount = 1;
    public float currentTime;
    /// <summary>
    /// Game-time stamps in seconds, shared between routines so that one advert delays others. "ad"
    /// and "apl" test previousTime, "c" tests previousTimec but also writes previousTime, and "ui",
    /// "u", "mv" and "ivr" share previousTimeu.
    /// </summary>
    public float previousTime;
    public float previousTimec;
    public float previousTimeu;

    /// <summary>True once the start-up has run to its end (settings parsed, objects woken).</summary>
    public bool StartUpDone { get; private set; }

    /// <summary>
    /// Keys match by exact case, so "UI" finds nothing. Each entry takes the controller as an
    /// argument, which lets one static table serve whichever instance calls it.
    /// </summary>
    private static readonly Dictionary<string, Action<JAdController>> Routines = new(StringComparer.Ordinal)
    {
        ["0"] = c => c.Show0(),
        ["c"] = c => c.Showc(),
        ["ad"] = c => c.Showad(),
        ["ui"] = c => c.Showui(),
        ["u"] = c => c.Showu(),
        ["mv"] = c => c.Showmv(),
        ["ivr"] = c => c.Showivr(),
        ["apl"] = c => c.Showapl(),
    };

    private static float Now => (float)Time.GameTime;

    protected override void OnCreate()
    {
        IsAdsdisable = false;
        App.SleepTimeout = -1f;
        instance = this;
    }

    protected override void OnDestroyed()
    {
        // Clears the slot only if it still holds this object, so a late destruction can't wipe out
        // a newer controller that has already registered itself.
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void OnFirstFrame() => StartSequence(StartUp(), nameof(StartUp));

    // ---- start-up ----

    private IEnumerator StartUp()
    {
        adsHelper = AdsDataHelper.instance;
        World.KeepAcrossLoads(SceneObject);
        imagePathUrl = JAds.imagePathUrl;
        // The bundled text stays in force unless a reply passes every check below, so a failed or
        // refused request still leaves something to initialise with.
        string text = defaultServerData;

        string? address = SettingsAddress(EngineContext.Current.Settings.Get(AdsHostSetting, "") ?? "");
        if (address is null)
            EngineLog.Info("Ads: settings from bundled");
        else
        {
            var request = Http.PostForm(address, new[] { new KeyValuePair<string, string>("appid", JAds.appId) });
            request.Timeout = RequestTimeoutSeconds;
            request.MaxBytes = MaxReplyBytes;
            while (!request.IsDone) yield return null;
            // A transport error and any status outside 200 to 299 are treated alike: the bundled
            // text is kept and the shortened reason is logged.
            if (request.Error is not null || request.StatusCode < 200 || request.StatusCode >= 300)
            {
                string reason = request.Error ?? ("status " + request.StatusCode.ToString(CultureInfo.InvariantCulture));
                EngineLog.Warn("Ads: settings from bundled (request failed: " + TorvanDataLoader.Printable(reason, 64) + ")");
            }
            else if (RejectReply(request.Bytes) is { } rejected)
                EngineLog.Warn("Ads: settings from bundled (reply rejected: " + rejected + ")");
            else
            {
                text = Encoding.UTF8.GetString(request.Bytes);
                EngineLog.Info("Ads: settings from host");
            }
            // Disposed only after the bytes have been checked and decoded; text is a separate
            // string by then.
            request.Dispose();
        }

        // Starts the "ad" and "apl" interval here, so neither can show until a full interval after
        // the settings wait has ended. The other two stamps are not touched and count from zero.
        previousTime = Now;
        // Read again because the wait above may span many frames, in which the helper can have
        // appeared or changed.
        adsHelper = AdsDataHelper.instance;
        JAdsHandler? handler;
        // The chosen text goes in before the picture folder is read and the promotion views start
        // fetching.
        adsHelper?.Initialize(text);
        imagePathUrl = PromotionPictures.PictureFolder();
        handler = JAdsHandler.instance;
        handler?._bigAd2017?.Initialize();
        handler?._moreGame2017?.FetchData();
        handler?.SceneObject.GetComponent<MoreGameListLoader>()?.Fetch();

        // The store object wakes whatever the system version; only the objects inside the
        // ShouldEnableAds branch depend on it.
        handler?.inApp?.SetActive(true);
        adsHelper?.CheckToSetInAppValues();

        if (ShouldEnableAds())
        {
            EngineLog.Info("Ads: adverts on");
            handler?.adsParent?.SetActive(true);
            handler?.gameServices?.SetActive(true);
            handler?.notifcation?.SetActive(true);
            JNotification.instance?.InitializeNotification();
            CallLater(nameof(CreateBanner), 0.4f);
            InitializeAds();
        }
        // Set on both branches, so it also becomes true when adverts are off.
        StartUpDone = true;
    }

    /// <summary>The settings request's address for an "AdsHost" value; null (one line) when it is empty or refused.</summary>
    public static string? SettingsAddress(string host)
    {
        if (string.IsNullOrWhiteSpace(host)) return null;
        string? baseUrl = TorvanDataLoader.ConfigurationBaseUrl(host, "Ads: the settings host");
        if (baseUrl is null) return null;
        // The search starts just past the "//", so the scheme's own slashes are not taken for the
        // start of a path. With an "https:" scheme "//" is at 6 and the search begins at 8. A path
        // in the setting is cut off, since SettingsPath replaces it.
        int authorityEnd = baseUrl.IndexOf('/', baseUrl.IndexOf("//", StringComparison.Ordinal) + 2);
        return (authorityEnd < 0 ? baseUrl : baseUrl.Substring(0, authorityEnd)) + SettingsPath;
    }

    /// <summary>Why a settings reply is refused whole, or null when it may be parsed.</summary>
    public static string? RejectReply(byte[] body)
    {
        if (body.Length > MaxReplyBytes) return "over 16 KiB";
        string text;
        // The strict decoder throws on malformed bytes instead of replacing them, and its
        // exception derives from ArgumentException. StartUp's later lenient decoding therefore
        // only sees bytes that passed here.
        try { text = new UTF8Encoding(false, true).GetString(body); }
        catch (ArgumentException) { return "not UTF-8"; }
        // Text without a '#' is one section, and each '#' adds another, so five are the least that
        // pass. An empty body counts as one and is refused.
        int sections = 1;
        foreach (char ch in text)
        {
            if (ch < 0x20 && ch != '\t' && ch != '\r' && ch != '\n') return "control characters";
            if (ch == 0x7F) return "control characters";
            if (ch == '#') sections++;
        }
        if (sections < MinReplySections) return "fewer than 6 sections";
        return null;
    }

    /// <summary>The system-version test: adverts start only above <see cref="lowestAndroidVersion"/>; unreadable versions enable them.</summary>
    public bool ShouldEnableAds()
    {
        try
        {
            string os = App.OperatingSystemName ?? "";
            string piece = os.Split('/')[0];
            if (piece.Contains("Android OS", StringComparison.Ordinal))
            {
                piece = piece.Replace("Android OS", "", StringComparison.Ordinal).Replace(" ", "", StringComparison.Ordinal);
                // Leaves a number with a single dot for the parser. "Android OS 5.1.1 / x" becomes
                // "5.1.1", then "5.1", which is above 5 and turns adverts on; "Android OS 5.0"
                // stays "5.0" and turns them off, because the comparison is strict.
                if (piece.Length > 4) piece = piece.Substring(0, 3);
            }
            if (float.TryParse(piece, NumberStyles.Float, CultureInfo.InvariantCulture, out float version))
            {
                EngineLog.Info("Version Code found ");
                bool on = version > lowestAndroidVersion;
                if (!on) EngineLog.Info("Ads: adverts off (system version " + TorvanDataLoader.Printable(piece, 16) + ")");
                return on;
            }
        }
        catch (Exception e) when (e is ArgumentException or FormatException)
        {
        }
        return true;
    }

    public void CreateBanner() { }

    public void InitializeAds()
    {
        JVideoAds.instance?.Initialize();
        JGoogleAds.instance?.InitializeAll();
    }

    // ---- the facade's requests ----

    private bool Closed => IsAdsdisable || initializeType == "-1";

    /// <summary>Shows the advert configured for a page key (no string is built: a table lookup).</summary>
    public void ShowAd(string key)
    {
        // Without a helper there are no page codes to look up, so requests made before it exists
        // are dropped, not queued.
        if (Closed || adsHelper is null) return;
        if (key == "loading") { ShowLoadingAds(); return; }
        if (key == "Null") { Showad(); return; }
        int index = AdsPages.IndexOf(key);
        // An unknown page is ignored here, and a page whose code is not in the table is ignored on
        // the next line.
        if (index < 0) return;
        if (Routines.TryGetValue(adsHelper.adsPages[index], out var routine)) routine(this);
    }

    public void ShowDirectAds()
    {
        if (Closed) return;
        var video = JVideoAds.instance;
        if (video is null) return;
        // Asks the video network first and Google only when that returns false; ShowLoadingAds
        // uses the reverse order. Neither consults GateOpen nor moves a stamp, so they don't delay
        // the timed routines.
        if (!video.ShowInterstialAd()) JGoogleAds.instance?.ShowInterstitialAd("direct");
    }

    public void ShowLoadingAds()
    {
        if (Closed) return;
        if (adsHelper != null && string.Equals(adsHelper.adsPages.loading, "OFF", StringComparison.OrdinalIgnoreCase)) return;
        var google = JGoogleAds.instance;
        if (google is null) return;
        if (!google.ShowInterstitialAd("loading")) JVideoAds.instance?.ShowInterstialAd();
    }

    /// <summary>Starts a rewarded video; its end reaches the facade.</summary>
    public void GiveRewards() => TryGiveRewards();

    /// <summary>Starts a rewarded video; false when none can start (the caller's flight then ends as not shown).</summary>
    public bool TryGiveRewards()
    {
        // Closed is not consulted: rewarded videos depend on showRewardedVideo alone. JAllCalls
        // has registered the flight before calling, and a false makes it end that flight as
        // NotReady.
        if (adsHelper is null || !adsHelper.showRewardedVideo || JVideoAds.instance is null) return false;
        JVideoAds.instance.GiveRewardsByVideoNetwork();
        return true;
    }

    public void ShowRewardedAdGoolge()
    {
        var google = JGoogleAds.instance;
        if (adsHelper is null || !adsHelper.showRewardedVideo || google is null)
        {
            // This method returns nothing, so it must report the failure itself; otherwise the
            // flight would block further videos until its 120-second limit.
            JAllCalls.instance?.OnRewardedVideoEnded(RewardedVideoResult.NotReady);
            return;
        }
        google.ShowRewardedVideoAd();
    }

    public void ShowBanner()
    {
        if (adsHelper is null || !adsHelper.showBanner) return;
        JGoogleAds.instance?.ShowBanner();
    }

    public void HideBanner()
    {
        if (adsHelper is null || !adsHelper.showBanner) return;
        JGoogleAds.instance?.HideBanner();
    }

    // ---- show routines, by advert code ----

    private bool GateOpen(int interval, float stamp)
    {
        // Seconds still to wait, kept in currentTime. With interval 120 and stamp 100, at 150 it
        // is 70 and the gate is shut; at 220 it is 0 and the gate opens.
        currentTime = interval - (Now - stamp);
        return currentTime <= 0f;
    }

    public void Show0() { }

    public void Showc()
    {
        if (!GateOpen(Interstitial, previousTimec)) return;
        // Also restarts the wait of "ad" and "apl", so those don't follow closely on this advert.
        previousTime = Now;
        JGoogleAds.instance?.ShowInterstitialAd(PlaceOf("c"));
        previousTimec = Now;
    }

    public void Showad()
    {
        if (!GateOpen(Interstitial, previousTime)) return;
        ShowAdmob();
        previousTime = Now;
    }

    public void Showui()
    {
        if (!GateOpen(Interstitial, previousTimeu)) return;
        var video = JVideoAds.instance;
        if (video != null && !video.ShowInterstialAd()) JGoogleAds.instance?.ShowInterstitialAd(PlaceOf("ui"));
        previousTimeu = Now;
    }

    public void Showu()
    {
        if (!GateOpen(Video, previousTimeu)) return;
        var video = JVideoAds.instance;
        if (video != null && !video.ShowInterstialVideoAd()) JGoogleAds.instance?.ShowSkipVideo();
        previousTimeu = Now;
    }

    public void Showmv()
    {
        if (!GateOpen(Video, previousTimeu)) return;
        JVideoAds.instance?.ShowAds();
        previousTimeu = Now;
    }

    public void Showapl()
    {
        if (!GateOpen(Interstitial, previousTime)) return;
        // Exact text comparison: only lower-case "true" lets an advert show. The stamp below moves
        // either way once the gate is open.
        if (shouldShowAdcolony == "true")
        {
            var video = JVideoAds.instance;
            if (video != null && !video.ShowInterstialAd()) JGoogleAds.instance?.ShowInterstitialAd(PlaceOf("apl"));
        }
        previousTime = Now;
    }

    public void Showivr()
    {
        // Successive calls rotate through interstitial, skippable video and rewarded video, then
        // return to 1. Zero is taken as the first step.
        if (currentIVRCount == 0) currentIVRCount = 1;
        bool open = GateOpen(Interstitial, previousTimeu);
        var google = JGoogleAds.instance;
        var video = JVideoAds.instance;
        switch (currentIVRCount)
        {
            case 1:
                if (open) { if (google != null && !google.ShowInterstitialAd(PlaceOf("ivr")) && video != null) video.ShowInterstialAd(); }
                currentIVRCount = 2;
                previousTimeu = Now;
                break;
            case 2:
                if (open) { if (google != null && !google.ShowSkipVideo() && video != null) video.ShowInterstialVideoAd(); }
                currentIVRCount = 3;
                previousTimeu = Now;
                break;
            case 3:
                // BeginFlight comes last in the test, so a flight is registered only when the
                // video is about to start, and none starts while another is in flight. Without a
                // flight JAllCalls would pay nothing for it.
                if (open && video != null && JAllCalls.instance is { } calls && calls.BeginFlight())
                {
                    video.isRewarded = true;
                    video.GiveRewardsByVideoNetwork();
                }
                previousTimeu = Now;
                currentIVRCount = 1;
                break;
        }
    }

    private void ShowAdmob()
    {
        var google = JGoogleAds.instance;
        // The video network is tried when Google is absent as well as when it shows nothing.
        if (google != null && google.ShowInterstitialAd(PlaceOf("ad"))) return;
        JVideoAds.instance?.ShowInterstialAd();
    }

    /// <summary>
    /// Seconds between adverts; 120 here and 30 for videos apply while there is no helper.
    /// </summary>
    private int Interstitial => adsHelper?.adsTiming.interstitial ?? 120;
    private int Video => adsHelper?.adsTiming.video ?? 30;

    /// <summary>The page key the facade last asked for (the place an interstitial is shown at), else the code.</summary>
    private string PlaceOf(string code) => JAllCalls.instance?.LastPageKey ?? code;
}
