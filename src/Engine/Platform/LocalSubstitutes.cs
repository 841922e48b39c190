/*
 * Builds one local substitute per platform service around a shared environment, and implements the
 * advert substitutes. An interstitial or video Show opens a request token, picks an outcome and
 * hands it to PlatformServices, which runs the game's callback from a later frame's Pump. The
 * outcome is picked in a fixed order: readiness, scripted queue, headless default, forced setting,
 * then an overlay that waits for a button or its timer. The banner has no result and only tracks
 * whether its strip is up.
 */
using System.Globalization;

namespace Engine;

/// <summary>
/// The local stand-ins for the platform services. On the desktop their outcomes come from overlays the player
/// clicks and from services.json in the data folder; headless from the hooks on each substitute (outcome queues).
/// A scripted outcome queued through a hook is used first in either mode.
/// </summary>
public sealed class LocalSubstitutes
{
    public SubstituteMode Mode { get; }
    public string DataFolder { get; }
    /// <summary>
    /// The same object that the substitutes read through their environment. The adverts look values
    /// up on each request, so a later Set affects the next Show.
    /// </summary>
    public ServiceSettings Settings { get; }
    public LocalAdverts Adverts { get; }
    public LocalStore Store { get; }
    public LocalGamesService Games { get; }
    public LocalAnalytics Analytics { get; }
    public LocalRemoteValues Remote { get; }
    public LocalPush Push { get; }
    public LocalNotifications Notifications { get; }
    public LocalToast Toast { get; }
    public LocalShare Share { get; }
    public LocalHostPage HostPage { get; }
    public LocalTrustedTime TrustedTime { get; }
    public LocalCoinsVideo CoinsVideo { get; }
    public LocalNativeMessages NativeMessages { get; }

    internal LocalSubstitutes(PlatformServices services, SubstituteMode mode, string dataFolder, ServiceSettings settings)
    {
        Mode = mode;
        DataFolder = dataFolder;
        Settings = settings;
        var env = new ServiceEnv(services, mode, dataFolder, settings);
        Adverts = new LocalAdverts(env);
        Store = new LocalStore(env);
        Games = new LocalGamesService(env);
        Analytics = new LocalAnalytics(env);
        Remote = new LocalRemoteValues(env);
        Push = new LocalPush(env);
        Notifications = new LocalNotifications(env);
        Toast = new LocalToast(env);
        // Share receives the toast substitute, so Toast has to be built before it.
        Share = new LocalShare(env, Toast);
        HostPage = new LocalHostPage(env);
        TrustedTime = new LocalTrustedTime(env);
        CoinsVideo = new LocalCoinsVideo(env);
        NativeMessages = new LocalNativeMessages(env);
    }
}

/// <summary>What every substitute shares.</summary>
internal sealed class ServiceEnv
{
    public readonly PlatformServices Services;
    public readonly SubstituteMode Mode;
    public readonly string DataFolder;
    public readonly ServiceSettings Settings;

    public ServiceEnv(PlatformServices services, SubstituteMode mode, string dataFolder, ServiceSettings settings)
    {
        Services = services; Mode = mode; DataFolder = dataFolder; Settings = settings;
    }

    public bool Desktop => Mode == SubstituteMode.Desktop;
    public ServiceJournal Journal => Services.Journal;
    public PlatformOverlays Overlays => Services.Overlays;
    public EngineContext Context => Services.Context;
    public string DataFile(string fixedName) => Path.Combine(DataFolder, fixedName);

    /// <summary>Calls a game callback, logging (never throwing) what it throws.</summary>
    public void Invoke<T>(Action<T>? cb, T value, string what)
    {
        // A request without a callback still leaves its outcome in the journal, because Pump adds
        // the entry before it runs the delivery.
        if (cb is null) return;
        try { cb(value); }
        catch (Exception e) { Context.World.Report(e, null, what); }
    }
}

/// <summary>A scripted outcome and the real-time seconds it takes to arrive.</summary>
public readonly record struct Scripted<T>(T Outcome, double DelaySeconds = 0);

/// <summary>Outcomes queued by a test or a tool, used one per request in order.</summary>
public sealed class OutcomeQueue<T>
{
    private readonly Queue<Scripted<T>> queue = new();
    public void Enqueue(T outcome, double delaySeconds = 0) => queue.Enqueue(new Scripted<T>(outcome, delaySeconds));
    public int Count => queue.Count;
    public void Clear() => queue.Clear();
    /// <summary>
    /// Taking removes the outcome, so it answers one request only. False on an empty queue lets the
    /// caller go on to its next source.
    /// </summary>
    internal bool TryTake(out Scripted<T> next) => queue.TryDequeue(out next);
}

internal static class JournalText
{
    /// <summary>Quotes free text for a journal line so it cannot pass for another field or line.</summary>
    public static string Q(string? s)
    {
        // Left unquoted so that null differs from the text "null", which comes out in quotes.
        if (s is null) return "null";
        // Backslashes must be doubled first; done later, the ones added before quotes and line
        // breaks would be doubled too. For example a"b becomes "a\"b".
        return "\"" + s.Replace("\\", "\\\\").Replace("\"", "\\\"").Replace("\n", "\\n").Replace("\r", "\\r") + "\"";
    }

    /// <summary>
    /// ToUniversalTime treats a time of unspecified kind as local, so a UTC value must carry the
    /// Utc kind to pass through unshifted.
    /// </summary>
    public static string Time(DateTime t) => t.ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture);
}

// ---------------------------------------------------------------------------------------------------------------
// Adverts

public sealed class LocalAdverts : IAdverts
{
    public LocalBanner Banner { get; }
    public LocalInterstitial Interstitial { get; }
    public LocalRewardedVideo RewardedVideo { get; }
    /// <summary>
    /// The explicit interface members give the game the plain interfaces, while the public
    /// properties keep the concrete types and their hooks reachable.
    /// </summary>
    IBannerAdvert IAdverts.Banner => Banner;
    IInterstitialAdvert IAdverts.Interstitial => Interstitial;
    IRewardedVideoAdvert IAdverts.RewardedVideo => RewardedVideo;

    internal LocalAdverts(ServiceEnv env)
    {
        Banner = new LocalBanner(env);
        Interstitial = new LocalInterstitial(env);
        RewardedVideo = new LocalRewardedVideo(env);
    }

    internal static readonly Rect FullWindow = new(0, 0, PlatformOverlays.ReferenceWidth, PlatformOverlays.ReferenceHeight);
}

public sealed class LocalBanner : IBannerAdvert
{
    private readonly ServiceEnv env;
    /// <summary>
    /// Set only while a desktop banner is up; headless it stays null and IsShowing alone holds the
    /// state.
    /// </summary>
    private PlatformOverlay? strip;
    /// <summary>
    /// y grows downwards, so the strip runs from 640 - 50 = 590 to 640, along the bottom edge.
    /// </summary>
    public static readonly Rect StripRect = new(0, PlatformOverlays.ReferenceHeight - 50, PlatformOverlays.ReferenceWidth, 50);

    internal LocalBanner(ServiceEnv env) => this.env = env;

    public bool IsShowing { get; private set; }

    public void Show()
    {
        env.Journal.Add("adverts.banner.show");
        // A repeated Show is journaled but must not open a second strip, since only one reference
        // is kept for Hide to remove.
        if (IsShowing) return;
        IsShowing = true;
        // The infinite duration keeps Update from ever timing the strip out, and as it is not
        // full-window it does not make other adverts NotReady.
        if (env.Desktop)
            strip = env.Overlays.Open(OverlayKind.Banner, "Advert", new[] { "Banner advert" }, Array.Empty<OverlayButton>(),
                StripRect, fullWindow: false, takesPointer: true, double.PositiveInfinity, null);
    }

    public void Hide()
    {
        env.Journal.Add("adverts.banner.hide");
        IsShowing = false;
        if (strip is not null) env.Overlays.Remove(strip);
        strip = null;
    }
}

public sealed class LocalInterstitial : IInterstitialAdvert
{
    /// <summary>The placeholder's button: the player closes it before its time runs out.</summary>
    public const string CloseButton = "close";
    /// <summary>
    /// Centred across the 960 wide reference space: 400 + 160 / 2 = 480.
    /// </summary>
    public static readonly Rect CloseRect = new(400, 540, 160, 60);

    private readonly ServiceEnv env;
    internal LocalInterstitial(ServiceEnv env) => this.env = env;

    /// <summary>Hook: outcomes of the next shows (used before the settings or the overlay).</summary>
    public OutcomeQueue<InterstitialResult> Outcomes { get; } = new();
    /// <summary>Hook: overrides readiness (desktop default: the "adverts.ready" setting, else true).</summary>
    public bool? ReadyOverride { get; set; }

    public bool IsReady => ReadyOverride ?? env.Settings.GetBool("adverts.ready", true);

    public void Show(string place, Action<InterstitialResult>? closed = null)
    {
        long token = env.Services.Open();
        env.Journal.Add("adverts.interstitial.show place=" + JournalText.Q(place) + " token=" + token);
        // Resolve uses the token up, so a second Finish would only be journaled as ignored. The
        // callback runs at delivery, not inside Show.
        void Finish(InterstitialResult r, double delay = 0) =>
            env.Services.Resolve(token, "adverts.interstitial.result token=" + token + " " + r, () => env.Invoke(closed, r, "interstitial callback"), delay);

        // Checked before the queue, so a refused show leaves its scripted outcome for the next
        // one.
        if (!IsReady || env.Overlays.AnyFullWindow) { Finish(InterstitialResult.NotReady); return; }
        if (Outcomes.TryTake(out var s)) { Finish(s.Outcome, s.DelaySeconds); return; }
        if (!env.Desktop) { Finish(InterstitialResult.Closed); return; }
        // Null when the setting is missing or names no known result, which leads on to the
        // overlay.
        var forced = env.Settings.GetEnum<InterstitialResult>("adverts.interstitialResult");
        if (forced is { } f) { Finish(f); return; }
        // Zero or less closes the overlay at the next overlay update.
        double seconds = env.Settings.GetDouble("adverts.interstitialSeconds", 2);
        var buttons = new[] { new OverlayButton(CloseButton, "Close", CloseRect) };
        // The closing id is ignored: button, back key and timeout all report Closed.
        env.Overlays.Open(OverlayKind.Interstitial, "Advert", new[] { "Advert placeholder", "place: " + place }, buttons,
            LocalAdverts.FullWindow, fullWindow: true, takesPointer: true, seconds, _ => Finish(InterstitialResult.Closed));
    }
}

public sealed class LocalRewardedVideo : IRewardedVideoAdvert
{
    /// <summary>
    /// "skip" is among the overlays' WaysOut and "finish" is not, so the back key skips the video.
    /// </summary>
    public const string FinishButton = "finish", SkipButton = "skip";
    public static readonly Rect FinishRect = new(300, 520, 160, 60);
    public static readonly Rect SkipRect = new(500, 520, 160, 60);

    private readonly ServiceEnv env;
    internal LocalRewardedVideo(ServiceEnv env) => this.env = env;

    /// <summary>Hook: outcomes of the next shows (used before the settings or the overlay).</summary>
    public OutcomeQueue<RewardedVideoResult> Outcomes { get; } = new();
    public bool? ReadyOverride { get; set; }

    /// <summary>
    /// The video's own setting wins over the general one: with adverts.ready false and
    /// adverts.videoReady true, the video is ready.
    /// </summary>
    public bool IsReady => ReadyOverride ?? env.Settings.GetBool("adverts.videoReady", env.Settings.GetBool("adverts.ready", true));

    public void Show(Action<RewardedVideoResult> done)
    {
        long token = env.Services.Open();
        env.Journal.Add("adverts.video.show token=" + token);
        void Finish(RewardedVideoResult r, double delay = 0) =>
            env.Services.Resolve(token, "adverts.video.result token=" + token + " " + r, () => env.Invoke(done, r, "rewarded video callback"), delay);

        // A video asked for while another full-window overlay is up gets NotReady rather than
        // stacking on top.
        if (!IsReady || env.Overlays.AnyFullWindow) { Finish(RewardedVideoResult.NotReady); return; }
        if (Outcomes.TryTake(out var s)) { Finish(s.Outcome, s.DelaySeconds); return; }
        // Headless with nothing scripted, the video counts as watched to the end.
        if (!env.Desktop) { Finish(RewardedVideoResult.Finished); return; }
        var forced = env.Settings.GetEnum<RewardedVideoResult>("adverts.videoResult");
        if (forced is { } f) { Finish(f); return; }
        double seconds = env.Settings.GetDouble("adverts.videoSeconds", 5);
        var buttons = new[] { new OverlayButton(FinishButton, "Finish", FinishRect), new OverlayButton(SkipButton, "Skip", SkipRect) };
        // Only the skip id gives Skipped; running out of time counts as Finished, like the finish
        // button.
        env.Overlays.Open(OverlayKind.RewardedVideo, "Advert", new[] { "Rewarded video" }, buttons,
            LocalAdverts.FullWindow, fullWindow: true, takesPointer: true, seconds,
            with => Finish(with == SkipButton ? RewardedVideoResult.Skipped : RewardedVideoResult.Finished));
    }
}
