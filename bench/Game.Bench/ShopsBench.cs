using BenchmarkDotNet.Attributes;
using Ravix.UI;

namespace Torvan.Bench;

/// <summary>The real game on the booster page, reached through the garage placeholder's Play.</summary>
internal static class BoosterPageSetup
{
    public static HeadlessHost Open()
    {
        var host = StartPageSetup.Open();
        var ui = UIManager.Instance!;
        if (ui.PopupsInStack > 0) ui.ClearPopups();
        PlayerPersistentData.Instance.FirstTimePlaying = false;
        ui.GetPage(UIRoot.StartPageName)!.GetComponent<UIStartPage>()!.Play();
        host.RunUntil(() => ui.ActivePageName == UIRoot.GaragePageName && TorvanUITransitionManager.Instance is { isInTransition: false }, 600);
        ui.GetPage(UIRoot.GaragePageName)!.GetComponent<UIGaragePage>()!.StartPlay();
        host.RunUntil(() => ui.ActivePageName == UIInAppPage.PageName && TorvanUITransitionManager.Instance is { isInTransition: false }, 900);
        host.Step(120);
        return host;
    }

    public static UIInAppPage Page => UIManager.Instance!.GetPage(UIInAppPage.PageName)!.GetComponent<UIInAppPage>()!;
}

/// <summary>
/// The booster page at rest, and during the surprise pick: a resting frame of the pick, a blink step every frame
/// (its wheel tick aside), and the refresh of all six slots when no price changed.
/// </summary>
[MemoryDiagnoser]
public class BoosterPageBench
{
    private HeadlessHost host = null!;
    private UIInAppPage page = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = BoosterPageSetup.Open();
        page = BoosterPageSetup.Page;
        page.UpdateAllButtons();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void RestingFrame() => host.Step();

    [Benchmark]
    public void UpdateAllButtons() => page.UpdateAllButtons();

    /// <summary>A frame of a pick that never ends and waits between its steps.</summary>
    [Benchmark]
    public void PickWaitingFrame()
    {
        KeepSpinning();
        page.blinkTimeout = 1000f;
        host.Step();
    }

    /// <summary>A frame of the pick that is a blink step.</summary>
    [Benchmark]
    public void PickBlinkStepFrame()
    {
        KeepSpinning();
        page.blinkTimeout = 0.1f;
        page.randomBlinkTimer = -1000f;
        host.Step();
    }

    private void KeepSpinning()
    {
        page.spinning = true;
        page.randomSpinTime = 1e9f;
    }
}

/// <summary>The currency shop at rest on its fuel tab with a fuel freeze running: a new string only when the shown second changes.</summary>
[MemoryDiagnoser]
public class CurrencyShopBench
{
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = StartPageSetup.Open();
        var ui = UIManager.Instance!;
        if (ui.PopupsInStack > 0) ui.ClearPopups();
        TorvanFuelManager.Instance!.StartFuelFreeze();
        UIRoot.Instance!.OpenCurrencyPopup(UICurrencyPopup.ShopPopupTypes.Fuel);
        host.Step(120);
        var shop = ui.GetPopup(UICurrencyPopup.PopupName)!.GetComponent<UICurrencyPopup>()!;
        // The freeze row shows its running time (the rows are kept hidden on the tab; this one is shown to measure it).
        shop.items[2]!.SceneObject.SetActive(true);
        host.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void RestingFrame() => host.Step();
}
