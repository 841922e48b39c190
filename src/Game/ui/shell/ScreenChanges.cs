using AnimationType = Torvan.UIEnterExitAnimations.AnimationType;

namespace Torvan;

/// <summary>The shared elements around the pages that a change of screen shows or hides.</summary>
[Flags]
public enum SharedElement
{
    None = 0,
    CurrencyBar = 1 << 0,
    HomeButton = 1 << 1,
    LevelBar = 1 << 2,
    ButtonsBar = 1 << 3,
    Arrows = 1 << 4,
    /// <summary>The off-game backdrop's upper band ("OffgameBG/BGup").</summary>
    UpperBorder = 1 << 5,
    /// <summary>The off-game backdrop's lower band ("OffgameBG/BgDown").</summary>
    BottomBorder = 1 << 6,
    /// <summary>The off-game backdrop's picture ("OffgameBG/BgCentral/bg").</summary>
    Backdrop = 1 << 7,
    /// <summary>The start page's title.</summary>
    Logo = 1 << 8,
    /// <summary>The garage's showcase card: the turning model of the car looked at, at the upper right.</summary>
    Card = 1 << 9,
    /// <summary>The player's car standing at the start of the road behind the start page.</summary>
    Car = 1 << 10,

    TopBars = CurrencyBar | HomeButton | LevelBar,
    LowerBars = ButtonsBar | Arrows,
    Borders = UpperBorder | BottomBorder,
}

/// <summary>What the partner layer is told around an advert request.</summary>
public enum Banner { None, HideAll, HideBanner, SmallBanner }

/// <summary>A motion sent to a bar's entries; a non-zero delay is added to each entry's own.</summary>
public readonly record struct BarMotion(AnimationType Type, float Delay = 0f);

/// <summary>
/// One half of a change of screen: what the screen being left does on its way out, or what the screen coming in
/// does on its way in. An element neither shown nor hidden stays as it is; an empty motion list moves nothing.
/// </summary>
public sealed record ScreenSteps
{
    public SharedElement Show { get; init; }
    public SharedElement Hide { get; init; }
    public Banner Banner { get; init; }
    /// <summary>The advert place the partner layer is asked for, after its short wait.</summary>
    public string? Advert { get; init; }
    public BarMotion[] StartPageBar { get; init; } = Array.Empty<BarMotion>();
    public BarMotion? TopBar { get; init; }
    public BarMotion? Home { get; init; }
    /// <summary>A message (no argument) sent to the page's own object.</summary>
    public string? PageMessage { get; init; }
    /// <summary>Motions broadcast over the whole interface: every active page, popup and bar.</summary>
    public AnimationType[] Tree { get; init; } = Array.Empty<AnimationType>();
    public BarMotion? BottomBar { get; init; }
    /// <summary>Motions snapped to their end over the active page, without moving.</summary>
    public AnimationType[] PageSnap { get; init; } = Array.Empty<AnimationType>();
    public AnimationType[] Page { get; init; } = Array.Empty<AnimationType>();
    /// <summary>Motions snapped to their end over the front popup, without moving.</summary>
    public AnimationType[] PopupSnap { get; init; } = Array.Empty<AnimationType>();
    public AnimationType[] Popup { get; init; } = Array.Empty<AnimationType>();
    /// <summary>Seconds after which the page shown then fades in; null for none.</summary>
    public float? PageFadeInAfter { get; init; }

    public static readonly ScreenSteps Nothing = new();
}

/// <summary>
/// One change of screen, <see cref="From"/> to <see cref="To"/>: <see cref="Leave"/> runs while the screen left
/// starts its exit motions, <see cref="Arrive"/> once the new screen is switched in. <see cref="ScreenChanges.Any"/>
/// in either key is the row of every other screen; a half left null takes that row's half.
/// </summary>
public sealed record ScreenChange(string From, string To, ScreenSteps? Leave = null, ScreenSteps? Arrive = null);

/// <summary>
/// The navigation table: for each pair of screens (page and popup keys, and the run labels "InGamePage",
/// "InGamePageDirectly" and "init"), what every bar, backdrop band, logo, card and advert does. The transition
/// manager applies the row of a change with one loop; a pair the table does not name runs only the common steps.
/// </summary>
public static class ScreenChanges
{
    public const string Any = "*";

    private const string Start = UIRoot.StartPageName, Garage = UIRoot.GaragePageName, Trucks = "TrucksPage";
    private const string Rankings = "RankingsPage", InApp = "InAppPage", Reward = "RewardPage";
    private const string InGame = TorvanUITransitionManager.InGamePage, InGameDirectly = TorvanUITransitionManager.InGamePageDirectly;
    private const string Init = TorvanUITransitionManager.Init;
    private const string Options = TorvanUITransitionManager.OptionsPopup, Shop = TorvanUITransitionManager.CurrencyPopup;
    private const string Wheel = "WheelPopup", Friends = "FBFriendsPopup", SaveMe = UIRoot.SaveMePopupName;
    private const string DailyStreak = TorvanDailyBonusManager.DailyBonusSequencePopupName;

    private static readonly BarMotion In = new(AnimationType.EnterNavBar), Out = new(AnimationType.ExitNavBar);
    private const AnimationType EnterPage = AnimationType.EnterPage, ExitPage = AnimationType.ExitPage;
    private const AnimationType FadeIn = AnimationType.FadeIn, FadeOut = AnimationType.FadeOut;
    private static readonly AnimationType[] PopupIn = { EnterPage, AnimationType.FadeInPopup };
    /// <summary>A popup-page comes in from where it was built, whichever way (a navigation or a popup close) it left last.</summary>
    private static readonly AnimationType[] InPlace = { AnimationType.EnterPopup };
    private static readonly AnimationType[] PopupOut = { ExitPage, AnimationType.FadeOutPopup };

    /// <summary>The shared elements of the off-game screens that keep the top bars but not the garage's lower ones.</summary>
    private const SharedElement TopBarsOnly = SharedElement.TopBars;
    private const SharedElement HomeAndLevel = SharedElement.HomeButton | SharedElement.LevelBar;

    public static readonly ScreenChange[] Rows =
    {
        // ---- the booster page before a run
        new(InApp, Any, Leave: new() { Hide = SharedElement.Card, BottomBar = Out, Page = new[] { ExitPage } }),
        new(InApp, InGame, Leave: new() { Hide = SharedElement.Card, TopBar = Out, BottomBar = Out, Page = new[] { ExitPage } }),
        new(InApp, Garage, Leave: new() { Hide = SharedElement.Card, BottomBar = Out, Page = new[] { ExitPage }, PageFadeInAfter = 0.3f }),
        new(InApp, Shop, Leave: new() { Hide = SharedElement.Card, Page = new[] { ExitPage } }),
        new(Any, InApp, Arrive: new()
        {
            Show = HomeAndLevel, Hide = SharedElement.Card, Advert = "store",
            BottomBar = In, Page = new[] { FadeOut, EnterPage },
        }),
        new(Reward, InApp, Arrive: new()
        {
            Show = HomeAndLevel, Hide = SharedElement.Card, Advert = "store",
            Home = In, BottomBar = In, Page = new[] { FadeOut, EnterPage },
        }),
        new(InGame, InApp, Arrive: new()
        {
            Show = HomeAndLevel, Hide = SharedElement.Card, Advert = "store",
            TopBar = In, BottomBar = In, Page = new[] { FadeOut, EnterPage },
        }),

        // ---- the options
        new(Options, Any, Leave: new() { TopBar = Out, Popup = PopupOut }),
        new(Options, Start, Leave: new() { Home = Out, Popup = PopupOut }),
        new(Options, Shop, Leave: new() { Popup = PopupOut }),
        new(Options, Garage, Leave: new() { Popup = PopupOut }),
        new(Options, Trucks, Leave: new() { Popup = PopupOut }),
        new(Any, Options, Arrive: new() { Show = TopBarsOnly | SharedElement.UpperBorder, Hide = SharedElement.LowerBars, TopBar = In, PopupSnap = InPlace, Popup = PopupIn }),
        new(Start, Options, Arrive: new() { Show = TopBarsOnly, Hide = SharedElement.LowerBars, Home = In, PopupSnap = InPlace, Popup = PopupIn }),
        new(Shop, Options, Arrive: new() { PopupSnap = InPlace, Popup = PopupIn }),
        new(Garage, Options, Arrive: new() { PopupSnap = InPlace, Popup = PopupIn }),
        new(Trucks, Options, Arrive: new() { PopupSnap = InPlace, Popup = PopupIn }),

        // ---- the rankings
        new(Rankings, Any, Leave: new() { TopBar = Out, Page = new[] { ExitPage, FadeOut } }),
        new(Rankings, Start, Leave: new() { TopBar = Out, Page = new[] { ExitPage } }),
        new(Rankings, Shop, Leave: new() { TopBar = Out, Page = new[] { ExitPage } }),
        new(Rankings, Friends, Leave: new() { TopBar = Out, Page = new[] { ExitPage } }),
        new(Any, Rankings, Arrive: new()
        {
            Show = SharedElement.HomeButton, Hide = SharedElement.CurrencyBar | SharedElement.LevelBar | SharedElement.LowerBars | SharedElement.Borders,
            Advert = "levelSel", TopBar = In, PageMessage = "ResetPageBeforeFriendsPopup", Page = new[] { FadeIn, EnterPage },
        }),
        new(Start, Rankings, Arrive: new()
        {
            Show = SharedElement.HomeButton, Hide = SharedElement.CurrencyBar | SharedElement.LevelBar | SharedElement.LowerBars | SharedElement.Borders,
            Advert = "levelSel", TopBar = In, PageMessage = "ResetPageBeforeFriendsPopup", PageSnap = new[] { FadeIn }, Page = new[] { EnterPage },
        }),
        new(Shop, Rankings, Arrive: new()
        {
            Show = SharedElement.HomeButton, Hide = SharedElement.CurrencyBar | SharedElement.LevelBar | SharedElement.LowerBars | SharedElement.Borders,
            Advert = "levelSel", TopBar = In, PageMessage = "ResetPageBeforeFriendsPopup", PageSnap = new[] { FadeIn }, Page = new[] { EnterPage },
        }),

        // ---- the results (their own entry steps are the results page's: see the manager)
        new(Reward, Any, Leave: new() { Home = Out, Tree = new[] { AnimationType.ExitRewardNavBar }, Page = new[] { ExitPage } }),
        new(Reward, Wheel, Leave: new() { Tree = new[] { AnimationType.ExitRewardNavBar }, Page = new[] { ExitPage } }),
        new(Reward, Trucks, Leave: new() { Home = Out, Tree = new[] { FadeOut, AnimationType.ExitRewardNavBar }, Page = new[] { ExitPage } }),
        new(Any, Reward, Arrive: new()
        {
            Show = SharedElement.CurrencyBar | SharedElement.LevelBar, Hide = SharedElement.HomeButton | SharedElement.LowerBars | SharedElement.BottomBorder,
            Banner = Banner.SmallBanner, Advert = "levelCom", TopBar = In, Tree = new[] { FadeIn },
        }),
        new(Shop, Reward, Arrive: new()
        {
            Show = SharedElement.CurrencyBar | SharedElement.LevelBar, Hide = SharedElement.HomeButton | SharedElement.LowerBars | SharedElement.BottomBorder,
            Banner = Banner.SmallBanner, Advert = "levelCom", Home = In,
        }),
        new(Wheel, Reward, Arrive: new()
        {
            Show = SharedElement.CurrencyBar | SharedElement.LevelBar | SharedElement.UpperBorder | SharedElement.Backdrop,
            Hide = SharedElement.HomeButton | SharedElement.LowerBars | SharedElement.BottomBorder,
            Banner = Banner.SmallBanner, Advert = "levelCom",
        }),

        // ---- the prize wheel
        new(Wheel, Any, Leave: new() { TopBar = Out, Popup = PopupOut }),
        new(Wheel, Start, Leave: new() { Home = Out, Popup = PopupOut }),
        new(Wheel, Reward, Leave: new() { Home = Out, Popup = PopupOut }),
        new(Wheel, Shop, Leave: new() { Popup = PopupOut }),
        new(Wheel, Garage, Leave: new() { Popup = PopupOut }),
        new(Wheel, Trucks, Leave: new() { Popup = PopupOut }),
        new(Any, Wheel, Arrive: new() { TopBar = In, PopupSnap = InPlace, Popup = PopupIn }),
        new(Start, Wheel, Arrive: new() { Show = HomeAndLevel, Home = In, PopupSnap = InPlace, Popup = PopupIn }),
        new(Reward, Wheel, Arrive: new() { Show = HomeAndLevel, Home = In, PopupSnap = InPlace, Popup = PopupIn }),
        new(Shop, Wheel, Arrive: new() { PopupSnap = InPlace, Popup = PopupIn }),
        new(Garage, Wheel, Arrive: new() { PopupSnap = InPlace, Popup = PopupIn }),
        new(Trucks, Wheel, Arrive: new() { PopupSnap = InPlace, Popup = PopupIn }),

        // ---- the currency shop (leaving any screen for it also takes the bottom bar away: a common step)
        new(Shop, Any, Leave: new() { Popup = PopupOut }),
        new(Shop, Start, Leave: new() { Home = Out, Popup = PopupOut }),
        new(Shop, Reward, Leave: new() { Home = Out, Popup = PopupOut }),
        // Back to an offer that had the bars brought in for the shop: they leave again.
        new(Shop, SaveMe, Leave: new() { TopBar = Out, Popup = PopupOut }),
        new(Shop, DailyStreak, Leave: new() { TopBar = Out, Popup = PopupOut }),
        new(Any, Shop, Arrive: new() { PopupSnap = InPlace, Popup = PopupIn }),
        new(Reward, Shop, Arrive: new() { Show = HomeAndLevel, Home = In, PopupSnap = InPlace, Popup = PopupIn }),
        new(Start, Shop, Arrive: new() { Show = HomeAndLevel, Home = In, PopupSnap = InPlace, Popup = PopupIn }),
        // The shop over an offer brings the bars and the home button that leaves it.
        new(SaveMe, Shop, Arrive: new() { Show = TopBarsOnly, Hide = SharedElement.LowerBars, TopBar = In, PopupSnap = InPlace, Popup = PopupIn }),
        new(DailyStreak, Shop, Arrive: new() { Show = TopBarsOnly, Hide = SharedElement.LowerBars, TopBar = In, PopupSnap = InPlace, Popup = PopupIn }),
        new(Shop, SaveMe, Arrive: new() { Hide = SharedElement.TopBars | SharedElement.LowerBars }),

        // ---- the garage (its own exit and entry steps are the garage's: see the manager)
        new(Garage, Any, Leave: new() { Banner = Banner.HideAll, PageMessage = "DeactivateWebArrows", BottomBar = Out, Page = new[] { ExitPage } }),
        new(Garage, Start, Leave: new() { Banner = Banner.HideAll, Home = Out, PageMessage = "DeactivateWebArrows", Tree = new[] { FadeOut }, BottomBar = Out, Page = new[] { ExitPage } }),
        new(Garage, Rankings, Leave: new() { Banner = Banner.HideAll, TopBar = Out, PageMessage = "DeactivateWebArrows", Tree = new[] { FadeOut }, BottomBar = Out, Page = new[] { ExitPage } }),
        new(Garage, InGame, Leave: new() { Banner = Banner.HideAll, PageMessage = "DeactivateWebArrows", Tree = new[] { FadeOut }, BottomBar = Out, Page = new[] { ExitPage } }),
        new(Garage, InGameDirectly, Leave: new() { Banner = Banner.HideAll, TopBar = Out, PageMessage = "DeactivateWebArrows", Tree = new[] { FadeOut }, BottomBar = Out, Page = new[] { ExitPage } }),
        new(Garage, Trucks, Leave: new() { Banner = Banner.HideAll, PageMessage = "DeactivateWebArrows", Tree = new[] { FadeOut }, BottomBar = Out, Page = new[] { ExitPage } }),
        new(Garage, Shop, Leave: new() { Banner = Banner.HideAll, PageMessage = "DeactivateWebArrows", Page = new[] { ExitPage } }),
        new(Any, Garage, Arrive: GarageArrive(new() { Tree = new[] { FadeIn } })),
        new(Start, Garage, Arrive: GarageArrive(new() { Home = In, PageMessage = "InitializeButtonsBarStatus", Tree = new[] { FadeIn } })),
        new(InGame, Garage, Arrive: GarageArrive(new() { TopBar = In, PageMessage = "InitializeButtonsBarStatus", Tree = new[] { FadeIn } })),
        new(Rankings, Garage, Arrive: GarageArrive(new() { TopBar = In, Tree = new[] { FadeIn } })),
        new(Reward, Garage, Arrive: GarageArrive(new() { Show = HomeAndLevel, Home = In, Tree = new[] { FadeIn } })),
        new(InApp, Garage, Arrive: GarageArrive(new() { Show = HomeAndLevel, Tree = new[] { FadeIn } })),
        new(Trucks, Garage, Arrive: GarageArrive(new() { Tree = new[] { FadeIn } })),
        // Back from a popup-page the garage has all its own elements again, its arrows too.
        new(Options, Garage, Arrive: GarageArrive(new() { Show = TopBarsOnly | SharedElement.LowerBars })),
        new(Wheel, Garage, Arrive: GarageArrive(new() { Show = TopBarsOnly | SharedElement.LowerBars | SharedElement.Borders | SharedElement.Backdrop })),
        new(Friends, Garage, Arrive: GarageArrive(new() { Show = TopBarsOnly | SharedElement.LowerBars | SharedElement.Borders | SharedElement.Backdrop })),
        new(Shop, Garage, Arrive: GarageArrive(new())),

        // ---- the special-vehicles page
        new(Trucks, Any, Leave: new() { PageMessage = "DeactivateWebArrows", Page = new[] { FadeOut, ExitPage } }),
        new(Trucks, Rankings, Leave: new() { PageMessage = "DeactivateWebArrows", BottomBar = Out, Page = new[] { FadeOut, ExitPage } }),
        new(Trucks, Start, Leave: new() { TopBar = Out, PageMessage = "DeactivateWebArrows", BottomBar = Out, Page = new[] { FadeOut, ExitPage } }),
        new(Trucks, Shop, Leave: new() { PageMessage = "DeactivateWebArrows", Page = new[] { ExitPage } }),
        // A popup-page over this page (the options, the wheel, the friends, the shop) leaves its bottom bar as it
        // stands: nothing brings the bar back in when the popup-page closes onto this page.
        new(Trucks, Options, Leave: new() { PageMessage = "DeactivateWebArrows", Page = new[] { ExitPage } }),
        new(Any, Trucks, Arrive: new() { Show = SharedElement.Card, Advert = "upgradepage", Page = new[] { FadeIn, EnterPage } }),
        new(Rankings, Trucks, Arrive: new() { Show = SharedElement.Card, Advert = "upgradepage", TopBar = In, Page = new[] { FadeIn, EnterPage } }),
        new(Shop, Trucks, Arrive: new() { Show = SharedElement.Card, Advert = "upgradepage", Page = new[] { EnterPage } }),
        new(Options, Trucks, Arrive: new()
        {
            Show = SharedElement.Card | TopBarsOnly | SharedElement.ButtonsBar, Hide = SharedElement.Arrows,
            Advert = "upgradepage", Page = new[] { EnterPage },
        }),
        new(Reward, Trucks, Arrive: new()
        {
            Show = SharedElement.Card | TopBarsOnly, Hide = SharedElement.LowerBars,
            Advert = "upgradepage", Home = In, Page = new[] { FadeIn, EnterPage },
        }),

        // ---- the run
        new(Any, InGame, Arrive: new() { Hide = SharedElement.Card, Page = new[] { EnterPage } }),

        // ---- the start page (its entry timing is the manager's: see there). Every later entry brings its
        // title and its car back and leaves the garage's card behind.
        new(Start, Any, Leave: new() { StartPageBar = new[] { Out }, Page = new[] { FadeOut } }),
        new(Start, Garage, Leave: new() { StartPageBar = new[] { Out } }),
        new(Start, Rankings, Leave: new() { StartPageBar = new[] { Out } }),
        new(Start, Wheel, Leave: new() { StartPageBar = new[] { Out } }),
        new(Start, Options, Leave: new() { StartPageBar = new[] { Out } }),
        new(Start, Friends, Leave: new() { StartPageBar = new[] { Out } }),
        new(Start, InGameDirectly, Leave: new() { StartPageBar = new[] { Out }, TopBar = Out, Tree = new[] { FadeOut }, Page = new[] { FadeOut } }),
        new(Init, Start, Arrive: new()
        {
            Show = SharedElement.CurrencyBar | SharedElement.LevelBar | SharedElement.UpperBorder | SharedElement.Logo | SharedElement.Car,
            Hide = SharedElement.HomeButton | SharedElement.LowerBars | SharedElement.BottomBorder | SharedElement.Card,
            Banner = Banner.HideBanner, Advert = "menu",
            StartPageBar = new[] { new BarMotion(EnterPage), In }, TopBar = new BarMotion(AnimationType.EnterNavBar, 1.5f),
            Page = new[] { FadeIn },
        }),
        new(Any, Start, Arrive: StartArrive(new() { PageSnap = new[] { FadeIn } })),
        new(Shop, Start, Arrive: StartArrive(new() { Page = new[] { FadeIn } })),
        // The rankings and the special-vehicles page take the top bar away on their way here: it comes back with the page.
        new(Rankings, Start, Arrive: StartArrive(new() { TopBar = In, PageSnap = new[] { FadeIn } })),
        new(Trucks, Start, Arrive: StartArrive(new() { TopBar = In, PageSnap = new[] { FadeIn } })),

        // ---- the friends popup
        new(Friends, Any, Leave: new() { TopBar = Out, Popup = PopupOut }),
        new(Friends, Start, Leave: new() { Home = Out, Popup = PopupOut }),
        new(Friends, Garage, Leave: new() { Popup = PopupOut }),
        new(Friends, Shop, Leave: new() { Popup = PopupOut }),
        new(Friends, Trucks, Leave: new() { Popup = PopupOut }),
        new(Any, Friends, Arrive: new() { Show = TopBarsOnly | SharedElement.UpperBorder, Hide = SharedElement.LowerBars, TopBar = In, PopupSnap = InPlace, Popup = PopupIn }),
        new(Shop, Friends, Arrive: new() { Show = TopBarsOnly | SharedElement.UpperBorder, PopupSnap = InPlace, Popup = PopupIn }),
        new(Garage, Friends, Arrive: new() { PopupSnap = InPlace, Popup = PopupIn }),
        new(Trucks, Friends, Arrive: new() { PopupSnap = InPlace, Popup = PopupIn }),
        new(Start, Friends, Arrive: new() { Show = HomeAndLevel, Home = In, PopupSnap = InPlace, Popup = PopupIn }),
    };

    /// <summary>Every entry of the garage: the card, its advert and its bottom bar, then the page's own motion.</summary>
    private static ScreenSteps GarageArrive(ScreenSteps extra) => extra with
    {
        Show = extra.Show | SharedElement.Card,
        Banner = Banner.HideAll,
        Advert = "upgrade",
        BottomBar = In,
        Page = new[] { EnterPage },
    };

    /// <summary>Every later entry of the start page: its bars early, its title, its car, the menu's advert.</summary>
    private static ScreenSteps StartArrive(ScreenSteps extra) => extra with
    {
        Show = SharedElement.CurrencyBar | SharedElement.LevelBar | SharedElement.UpperBorder | SharedElement.Logo | SharedElement.Car,
        Hide = SharedElement.HomeButton | SharedElement.LowerBars | SharedElement.Card,
        Banner = Banner.HideBanner,
        Advert = "menu",
        StartPageBar = new[] { new BarMotion(AnimationType.EnterNavBar, -1.5f) },
        PageMessage = "RefreshVideoButton",
    };

    private static readonly Dictionary<(string From, string To), ScreenChange> ByPair = Index();

    /// <summary>
    /// The rows by pair. A pair's leaving half sits with the screen it leaves and its arriving half with the screen it
    /// comes to, so a pair may be named twice, once for each half; a half named twice is a fault of the table.
    /// </summary>
    private static Dictionary<(string, string), ScreenChange> Index()
    {
        var index = new Dictionary<(string, string), ScreenChange>();
        foreach (var row in Rows)
        {
            if (!index.TryGetValue((row.From, row.To), out var named))
            {
                index.Add((row.From, row.To), row);
                continue;
            }
            if ((row.Leave != null && named.Leave != null) || (row.Arrive != null && named.Arrive != null))
                throw new InvalidOperationException("The navigation table names a half of " + row.From + " → " + row.To + " twice");
            index[(row.From, row.To)] = named with { Leave = named.Leave ?? row.Leave, Arrive = named.Arrive ?? row.Arrive };
        }
        return index;
    }

    /// <summary>The row of a pair, or null when the table does not name it.</summary>
    public static ScreenChange? Row(string from, string to) => ByPair.GetValueOrDefault((from, to));

    /// <summary>What <paramref name="from"/> does on its way out to <paramref name="to"/>.</summary>
    public static ScreenSteps Leaving(string from, string to) =>
        Row(from, to)?.Leave ?? Row(from, Any)?.Leave ?? ScreenSteps.Nothing;

    /// <summary>What <paramref name="to"/> does on its way in from <paramref name="from"/>.</summary>
    public static ScreenSteps Arriving(string from, string to) =>
        Row(from, to)?.Arrive ?? Row(Any, to)?.Arrive ?? ScreenSteps.Nothing;
}
