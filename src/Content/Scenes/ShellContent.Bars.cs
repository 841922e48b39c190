using Ravix.UI;

namespace Torvan.Content;

public static partial class ShellContent
{
    private const int VisibleFuel = 6;
    /// <summary>Where a wallet figure's box sits in its 150-wide plate: clear of the icon at the left and the "+" at the right.</summary>
    private const float FigureX = 0, FigureWidth = 80;
    private static readonly Color BarCoinColour = new(1f, 0.82f, 0.2f, 1f);
    private static readonly Color BarDiamondColour = new(0.45f, 0.85f, 1f, 1f);
    private static readonly Color BarFuelColour = new(0.4f, 0.9f, 0.35f, 1f);

    /// <summary>
    /// The bars around the pages: the currency bar at the top right (coins, diamonds, six fuel elements) and the
    /// level bar at the top left. Each entry slides up out of the screen and back with the top bar.
    /// </summary>
    private static void BuildTopBars(UiBuilder c, Transform ui)
    {
        var bar = c.Node(ui, "CurrencyBar", 0, 0, TopZ + 0.1f);
        var currency = bar.AddComponent<UICurrencyBarItem>();
        // The bar's node sits at the middle, so as one group it keeps to the top right corner.
        UiBuilder.AnchorToEdges(bar, true, true);

        var coins = c.Node(bar.Transform, "CoinsItem", 100, 295, 0);
        c.Block(coins.Transform, "bg", z: 0.02f, w: 150, h: 40, colour: Panel, order: 30);
        c.Block(coins.Transform, "icon", x: -55, z: 0.01f, w: 26, h: 26, colour: BarCoinColour, order: 31);
        // The numbers sit between the icon (to -42) and the item's "+" (from 43): a long one shrinks to that gap.
        currency.coinsText = BarText(c, coins.Transform, "tfCoins", FigureX, 0, FigureWidth);
        currency.coinsText.scaleToFit = true;
        UiBuilder.BarMotions(coins, +1, 0.3f);

        var diamonds = c.Node(bar.Transform, "DiamondsItem", 260, 295, 0);
        c.Block(diamonds.Transform, "bg", z: 0.02f, w: 150, h: 40, colour: Panel, order: 30);
        c.Block(diamonds.Transform, "icon", x: -55, z: 0.01f, w: 22, h: 22, colour: BarDiamondColour, order: 31);
        currency.diamondsText = BarText(c, diamonds.Transform, "tfDiamonds", FigureX, 0, FigureWidth);
        currency.diamondsText.scaleToFit = true;
        UiBuilder.BarMotions(diamonds, +1, 0.35f);

        var fuel = c.Node(bar.Transform, "FuelItem", -150, 295, 0);
        c.Block(fuel.Transform, "bg", z: 0.02f, w: 250, h: 40, colour: Panel, order: 30);
        for (int i = 0; i < VisibleFuel; i++)
        {
            var element = c.Node(fuel.Transform, "FuelElement" + i, -100 + i * 24, 0, 0);
            c.Block(element.Transform, "empty", z: 0.01f, w: 18, h: 26, colour: new Color(0.25f, 0.27f, 0.3f, 1f), order: 31);
            c.Block(element.Transform, "full", z: 0.005f, w: 18, h: 26, colour: BarFuelColour, order: 32);
            currency.fuelElements.Add(element);
        }
        currency.fuelTimerText = BarText(c, fuel.Transform, "tfTimer", 80, 0, 90);
        // Beside the row where the countdown stands: the countdown runs only while the row is not full, the "+n"
        // only while more units are held than the row shows.
        currency.tfFuelValue = BarText(c, fuel.Transform, "tfFuelValue", 80, 0, 90);
        currency.tfFuelValue.color = BarFuelColour;
        currency.tfFuelValue.SceneObject.SetActive(false);
        UiBuilder.BarMotions(fuel, +1, 0.25f);
        c.Node(bar.Transform, "linksBar", 0, 295, 0).AddComponent<UILinksBar>();

        var topLeft = c.Node(ui, "TopLeftObjects", 0, 0, TopZ + 0.1f);
        BuildLevelBar(c, topLeft.Transform);
    }

    private const float LevelBarWidth = 100;

    /// <summary>
    /// The level bar at the top left: the level in a badge, the experience against the level's threshold over a
    /// fill that grows to the right, and a star burst for level-ups. A tap opens the rank popup.
    /// </summary>
    private static void BuildLevelBar(UiBuilder c, Transform topLeft)
    {
        var o = c.Node(topLeft, "LevelBar", -390, 295, 0);
        var level = o.AddComponent<UILevelBar>();
        o.AddComponent<BoxCollider2D>().Size = new Vec2(160 * UiBuilder.P, 40 * UiBuilder.P);
        o.AddComponent<UIButton>().onReleaseEvent.AddTarget(o, nameof(UILevelBar.Signal_OnLevelBarClicked));
        c.Block(o.Transform, "bg", z: 0.03f, w: 160, h: 40, colour: Panel, order: 30);
        c.Block(o.Transform, "badge", x: -60, z: 0.02f, w: 34, h: 34, colour: BarFuelColour, order: 31);
        level.tfLevelValue = c.StrokedText(o.Transform, "tfLevelValue", "", x: -60, w: 40, h: 34, size: 18, order: 33, dynamic: true);

        var bar = c.Node(o.Transform, "Bar", 18, -8, 0.02f);
        c.Panel(bar.Transform, "bar_top_bg", z: 0.005f, w: LevelBarWidth, h: 10, colour: new Color(0.2f, 0.22f, 0.28f, 1f), order: 31);
        var fill = c.Panel(bar.Transform, "bar_green_bg", x: -LevelBarWidth / 2, w: LevelBarWidth, h: 10, colour: BarFuelColour, order: 32);
        fill.pivot = new Vec2(0f, fill.height / 2f);
        level.expBar = fill;
        level.tfCompleteLevel = c.Text(o.Transform, "tfCompleteLevel", "", x: 18, y: 8, w: 110, h: 16, size: 11, order: 33, dynamic: true);

        var stars = c.Node(o.Transform, "FxStars2D", -60, 0, -0.01f);
        ParticleBursts.Sparkle(stars, duration: 0.4f, count: 24, lifetime: 0.6f, speed: 1.2f, size: 0.04f, new Color(1f, 0.9f, 0.3f, 1f), radius: 0.05f);
        level.particleEffect = stars.Transform;
        UiBuilder.BarMotions(o, +1, 0.2f);
        UiBuilder.AnchorToEdges(o, true, true);
    }

    private static UITextField BarText(UiBuilder c, Transform parent, string name, float x, float y, float w)
    {
        var t = c.Text(parent, name, "", x: x, y: y, w: w, h: 34, size: 18, order: 33);
        t.dynamic = true;
        return t;
    }
}
