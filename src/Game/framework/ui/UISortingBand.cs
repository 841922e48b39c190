using Ravix.Core;

namespace Ravix.UI;

/// <summary>
/// Puts a part of the UI tree that is neither a page nor a popup (the shared bars, a backdrop, reward fly-ins, the
/// quit question) into one of the UI manager's drawing and pointer bands, so it sorts as one unit against the pages
/// and the popup stack (see <see cref="UIManager"/>'s layering). An effect or fly-in that a page plays outside the
/// page's own tree goes in <see cref="Band.Flyers"/> through <see cref="Place"/>.
/// </summary>
public class UISortingBand : Behaviour
{
    public enum Band
    {
        /// <summary>Behind every page: backgrounds.</summary>
        Backdrop,
        /// <summary>The bars several pages share: in front of the page, and in front of a popup that keeps them.</summary>
        PageBars,
        /// <summary>Effects, fly-ins and controls of the pages kept outside their trees: in front of the bars, behind every popup.</summary>
        Flyers,
        /// <summary>A screen shown over the pages without the popup stack: behind every popup.</summary>
        Front,
        /// <summary>In front of every popup (the quit question, diagnostics).</summary>
        Top,
        /// <summary>
        /// The bars at the foot of the pages and the page's own arrows: in front of the page like the shared bars,
        /// but behind every popup, a popup-page too, so that nothing of the page behind it takes a press.
        /// </summary>
        LowerBars,
    }

    public Band band;

    private SortingGroup? group;

    /// <summary>This band's sorting group (made on first use).</summary>
    public SortingGroup Group => group ??= SceneObject.GetComponent<SortingGroup>() ?? SceneObject.AddComponent<SortingGroup>();

    /// <summary>Puts <paramref name="o"/> (and all under it) in <paramref name="band"/>, sorted there at once.</summary>
    public static UISortingBand Place(SceneObject o, Band band)
    {
        var placed = o.GetComponent<UISortingBand>() ?? o.AddComponent<UISortingBand>();
        placed.band = band;
        var manager = UIManager.Instance;
        if (manager != null) manager.AddBand(placed);
        else placed.Group.SortingOrder = UIManager.BandOrder(band, -1);
        return placed;
    }

    protected override void OnCreate()
    {
        var manager = UIManager.Instance;
        if (manager != null) manager.AddBand(this);
        else Group.SortingOrder = UIManager.BandOrder(band, -1);
    }

    protected override void OnDestroyed()
    {
        var manager = UIManager.Instance;
        if (manager != null) manager.RemoveBand(this);
    }
}
