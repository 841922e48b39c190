using Torvan.Tests.Run;

namespace Torvan.Tests.UI;

/// <summary>
/// Every page and popup, in every shipped language and at the design size, the smallest window and a wide one:
/// each text lies inside the panel or button that holds it and inside the window, no two texts of the screen in
/// front lie on each other, a popup's dim covers the window, every word is the language's own and every number carries its digit groups.
/// </summary>
public sealed class TextFitTests
{
    public static readonly string[] Languages = { "en", "it" };
    /// <summary>The design size, the smallest window, a wide one and two tall ones.</summary>
    public static readonly (int Width, int Height)[] Sizes = { (960, 640), (640, 400), (1920, 1080), (640, 790), (450, 790) };

    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var screen in ScreenWalk.All)
            foreach (var language in Languages)
                data.Add(screen.Name, language);
        return data;
    }

    /// <summary>The faults of the screen in front at each window size, each line led by the size.</summary>
    internal static List<string> FaultsAtEverySize(RunHost g, string language)
    {
        var faults = new List<string>();
        bool dimmed = false;
        foreach (var (w, h) in Sizes)
        {
            g.Host.ScreenWidth = w;
            g.Host.ScreenHeight = h;
            g.Host.Step(3);
            var drawn = DrawnUi.Take(g.Host);
            faults.AddRange(drawn.TextFaults().Select(f => $"{w}x{h}: {f}"));
            // A popup that dims the whole design window dims the whole window at every shape.
            if (w == Sizes[0].Width) dimmed = drawn.FrontPopupShadesWindow();
            else if (dimmed && !drawn.FrontPopupShadesWindow()) faults.Add($"{w}x{h}: the popup's dim leaves part of the window bare");
            if (w == Sizes[0].Width) faults.AddRange(drawn.LanguageFaults(language));
        }
        return faults;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void EveryTextFitsItsBoxReadsInItsLanguageAndNoneLiesOnAnother(string screen, string language)
    {
        var entry = ScreenWalk.All.Single(s => s.Name == screen);
        using var g = ScreenWalk.Start(language, entry);
        entry.Open(g);
        var faults = FaultsAtEverySize(g, language);
        Assert.True(faults.Count == 0, $"{screen} ({language}):\n" + string.Join("\n", faults));
    }

    /// <summary>
    /// The more-vehicle-time offer stands over the run outside the popup stack, so the screen walk does not reach it:
    /// it is opened here the way a special vehicle's time-out opens it.
    /// </summary>
    [Theory]
    [InlineData("en")]
    [InlineData("it")]
    public void TheMoreVehicleTimeOfferFitsItsBoxesAndReadsInItsLanguage(string language)
    {
        using var g = new RunHost(configure: s => s["Language"] = language);
        Torvan.Tests.Shell.ShellFixture.ClearStartPage(g);
        g.StartRun();
        SpecialVehicleFiller.OnUsed(1);
        TorvanGameplay.alternative = 0;
        g.Run.PopUpMessageToIncreaseTime();
        g.Run.BackToDefaultCar();
        g.Host.Step(30);
        var offer = TorvanUITransitionManager.Instance!.IncreaseTurboPopUP!;
        Assert.True(offer.ActiveInHierarchy, "the offer shows");
        var faults = FaultsAtEverySize(g, language);
        var shown = DrawnUi.Take(g.Host).FrontTexts().Where(t => t.Owner.Transform.IsChildOf(offer.Transform)).Select(t => t.Shown).ToList();
        Assert.True(shown.Count >= 4, "the offer's title, text and buttons are read: " + string.Join(" | ", shown));
        Assert.True(faults.Count == 0, $"the offer ({language}):\n" + string.Join("\n", faults));
    }
}
