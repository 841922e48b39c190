using BenchmarkDotNet.Attributes;
using Ravix.UI;
using Torvan.Content;

namespace Torvan.Bench;

/// <summary>The start page from "preloader" with the partner layer beside it and its promotion pictures loaded.</summary>
internal static class PromotionSetup
{
    public static HeadlessHost Open()
    {
        Texture2D.Decoder ??= new PngDecoder();
        var host = StartPageSetup.Open();
        PartnerContent.Fill(World.CreateObject(PartnerContent.RootName));
        host.RunUntil(() => JMoreGameList.instance is { isMoreGameReady: true } && MoreGame2017.instance is { isMoreGameReady: true }, 60 * 30);
        UIManager.Instance!.ClearPopups();
        host.Step(60);
        return host;
    }
}

/// <summary>
/// The promotion views at rest: the start page with its small tile, and the more-games page (list and grid) over
/// it. A frame allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class PromotionAtRestBench
{
    [Params("tile", "more games")] public string View = "tile";

    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = PromotionSetup.Open();
        if (View == "tile") JAllCalls.instance!.ShowCSmallBanner();
        else JAllCalls.instance!.ShowMoreGames();
        host.Step(120);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark] public void RestingFrame() => host.Step();
}

/// <summary>
/// The free-coins page with the daily countdown running: a frame allocates nothing except the refresh that changes
/// the label (its new text, once a second).
/// </summary>
[MemoryDiagnoser]
public class FreeCoinsCountdownBench
{
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.Context.MakeCurrent();
        PartnerContent.Fill(World.CreateObject(PartnerContent.RootName));
        host.Step(30);
        Prefs.SetString("dr_due", SubTimer.Now.AddHours(5).ToString("o", System.Globalization.CultureInfo.InvariantCulture));
        JAllCalls.instance!.ShowFreeCredit();
        host.Step(120);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>One frame (a sixtieth of the refreshes).</summary>
    [Benchmark] public void CountdownFrame() => host.Step();

    /// <summary>One second of frames: one label refresh.</summary>
    [Benchmark] public void CountdownSecond() => host.Step(60);
}

/// <summary>The friends popup with empty lists over the start page: a frame allocates nothing.</summary>
[MemoryDiagnoser]
public class FriendsPopupBench
{
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = StartPageSetup.Open();
        UIManager.Instance!.ClearPopups();
        TorvanUITransitionManager.Instance!.OpenPopup("FBFriendsPopup");
        host.Step(120);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark] public void RestingFrame() => host.Step();
}

/// <summary>The list sequence through the bundled responder for the three shipped games, to the pictures ready (a figure).</summary>
[MemoryDiagnoser]
public class PromotionListSequenceBench
{
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        Texture2D.Decoder ??= new PngDecoder();
        host = new HeadlessHost();
        host.Context.MakeCurrent();
        PartnerContent.Fill(World.CreateObject(PartnerContent.RootName));
        host.RunUntil(() => JMoreGameList.instance is { isMoreGameReady: true }, 60 * 30);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void ListSequence()
    {
        var list = JMoreGameList.instance!;
        list.isMoreGameReady = false;
        list.StarCheckingUnInStallGames();
        host.RunUntil(() => list.isMoreGameReady, 60 * 30);
    }
}
