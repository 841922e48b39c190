using Ravix.Core;

namespace Ravix.UI;

/// <summary>
/// One layering rule for the whole UI. Every page, popup and band root carries a <see cref="SortingGroup"/> whose
/// order this manager sets, so drawing and the pointer hit test follow the same order whatever orders the builders
/// gave the pieces inside: backdrops, then the pages, then the shared bars, page fly-ins and loose screens, then each
/// popup of the stack a band above the one below it, then the top band. The shared bars move in front of the highest
/// popup that keeps them (<see cref="UIPopup.barsInFront"/>), still behind anything opened over that popup. Platform
/// overlays are drawn and hit after all of this by the engine.
/// </summary>
public partial class UIManager
{
    public const int BackdropOrder = -100, PageOrder = 0, PageBarsOrder = 100, PageFlyersOrder = 200, FrontOrder = 500;
    /// <summary>The order of the bottom popup; each popup above it takes the next band of <see cref="PopupBand"/>.</summary>
    public const int FirstPopupOrder = 1000, PopupBand = 100;
    /// <summary>Inside a popup's band: where the bars it keeps and the flyers played over it sort.</summary>
    public const int BarsOverPopup = 40, FlyersOverPopup = 80;
    public const int TopOrder = 1_000_000;

    private readonly List<UISortingBand> bands = new();
    private int barsAbovePopup = -1;

    /// <summary>The group order of the popup at stack position <paramref name="fromBottom"/> (0 is the bottom).</summary>
    public static int PopupOrderAt(int fromBottom) => FirstPopupOrder + fromBottom * PopupBand;

    /// <summary>
    /// The group order of a band, with the shared bars in front of the popup at stack position
    /// <paramref name="barsAbovePopup"/> (-1: on the pages).
    /// </summary>
    public static int BandOrder(UISortingBand.Band band, int barsAbovePopup) => band switch
    {
        UISortingBand.Band.Backdrop => BackdropOrder,
        UISortingBand.Band.PageBars => barsAbovePopup >= 0 ? PopupOrderAt(barsAbovePopup) + BarsOverPopup : PageBarsOrder,
        UISortingBand.Band.Flyers => PageFlyersOrder,
        UISortingBand.Band.Front => FrontOrder,
        _ => TopOrder,
    };

    internal void AddBand(UISortingBand band)
    {
        if (!bands.Contains(band)) bands.Add(band);
        band.Group.SortingOrder = BandOrder(band.band, barsAbovePopup);
    }

    internal void RemoveBand(UISortingBand band) => bands.Remove(band);

    internal static SortingGroup GroupOf(Component screen) =>
        screen.SceneObject.GetComponent<SortingGroup>() ?? screen.SceneObject.AddComponent<SortingGroup>();

    /// <summary>Gives every popup of the stack its band and moves the shared bars; runs after each stack change.</summary>
    private void Restack()
    {
        barsAbovePopup = -1;
        bands.RemoveAll(static b => b == null || b.IsDestroyed);
        for (int i = 0; i < popupsStack.Count; i++)
        {
            var p = popupsStack[i];
            if (p == null || p.IsDestroyed) continue;
            GroupOf(p).SortingOrder = PopupOrderAt(i);
            if (p.barsInFront) barsAbovePopup = i;
        }
        for (int i = 0; i < bands.Count; i++)
            bands[i].Group.SortingOrder = BandOrder(bands[i].band, barsAbovePopup);
        stackChangedAt = Time.RealTime;
        Pointer.FrontChanged();
    }

    /// <summary>Where a flyer played now sorts: over the front popup when one is up, else over the pages.</summary>
    private int FlyerOrderNow() => popupsStack.Count > 0 ? PopupOrderAt(popupsStack.Count - 1) + FlyersOverPopup : PageFlyersOrder;

    /// <summary>
    /// Whether the pointer should reach <paramref name="a"/> (on <paramref name="aLayer"/>) rather than
    /// <paramref name="b"/>: the one drawn in front by the layering rule, then the higher input layer.
    /// </summary>
    public static bool IsInFrontOf(Component a, int aLayer, Component b, int bLayer) =>
        SortingGroup.Compare(SortingGroup.Of(a.Transform), 0, aLayer, SortingGroup.Of(b.Transform), 0, bLayer) > 0;
}
