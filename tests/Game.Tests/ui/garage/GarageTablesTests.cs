/*
 * Checks the garage's name and price rules, then its widgets. The table tests call static methods
 * with plain values and need no game. The widget tests start a GarageHost per test and work on the
 * live location buttons and the showcase, with ToggleListener attached to the scene to record what
 * the button group reports.
 */
using Ravix.UI;
using Torvan.Tests.Run;

namespace Torvan.Tests.Garage;

/// <summary>The garage's tables and names from data: car numbers, showcase indices, location buttons and prices.</summary>
public sealed class GarageTablesTests
{
    /// <summary>
    /// The rows fit blocks of five per region, so Car_3_american is 10 + 3 = 13. Car_6_europe must
    /// not spill over into 6, which belongs to Car_1_oriental. An unknown id gives 0 as a number
    /// but -1 as a showcase index, so callers must test each result differently.
    /// </summary>
    [Theory]
    [InlineData("Car_1_europe", 1, 1)]
    [InlineData("Car_5_europe", 5, 5)]
    [InlineData("Car_1_oriental", 6, 6)]
    [InlineData("Car_3_american", 13, 13)]
    [InlineData("Car_5_muscle", 20, 20)]
    [InlineData("Car_6_europe", 0, -1)]
    [InlineData("Car_1_europeX", 0, -1)]
    [InlineData("Bigfoot", 0, -1)]
    [InlineData("", 0, -1)]
    public void CarIdsMapToTheirNumberAndShowcaseModel(string id, int number, int showcase)
    {
        Assert.Equal(number, UIGaragePage.GetCurrentId(id));
        Assert.Equal(showcase, GameManager.ShowcaseIndex(id));
    }

    /// <summary>
    /// Only 1 to 4 are locations. A name that ends right after "location" has no digit to read and
    /// must give -1 instead of failing.
    /// </summary>
    [Theory]
    [InlineData("location1", 1)]
    [InlineData("location4", 4)]
    [InlineData("location0", -1)]
    [InlineData("location5", -1)]
    [InlineData("locationX", -1)]
    [InlineData("location", -1)]
    [InlineData("button2", -1)]
    public void ALocationButtonNamesItsLocationByTheDigitAfterLocation(string name, int number) =>
        Assert.Equal(number, UILocationTrigger.LocationNumber(name));

    /// <summary>
    /// Zero is a valid price, while a currency of none is refused even with a good amount.
    /// </summary>
    [Theory]
    [InlineData(0f, PriceData.CurrencyType.FirstCurrency, true)]
    [InlineData(40f, PriceData.CurrencyType.SecondCurrency, true)]
    [InlineData(-1f, PriceData.CurrencyType.FirstCurrency, false)]
    [InlineData(float.NaN, PriceData.CurrencyType.FirstCurrency, false)]
    [InlineData(10f, PriceData.CurrencyType.none, false)]
    public void OnlyFiniteNonNegativeCoinOrDiamondPricesAreCharged(float price, PriceData.CurrencyType currency, bool valid) =>
        Assert.Equal(valid, UIGaragePage.ValidPrice(price, currency));
}

/// <summary>The radio group, the advice popup and the showcase in the running game.</summary>
public sealed class GarageWidgetsTests : IDisposable
{
    private readonly GarageHost h = new();
    public void Dispose() => h.Dispose();

    private static UIToggleButton Group => GarageHost.Find("AnchorCenter/Locations/locations_container").SceneObject.GetComponent<UIToggleButton>()!;

    [Fact]
    public void TheGroupHoldsOneDisabledButtonAndReportsEveryChange()
    {
        var group = Group;
        var reported = new List<UIButton?>();
        var listener = GarageHost.Page.SceneObject.CreateChild("Listener").AddComponent<ToggleListener>();
        listener.Heard = reported;
        // The target is found by method name, so OnChange must keep a signature the event can
        // call.
        group.onChange.AddTarget(listener.SceneObject, nameof(ToggleListener.OnChange));
        Assert.Equal(4, group.Buttons.Count);
        var asia = GarageHost.Button("AnchorCenter/Locations/locations_container/location2");
        group.SetActiveButton(asia);
        Assert.True(group.IsActiveButton(asia));
        // The group marks its active button by disabling it, so exactly one may be in that state.
        Assert.Single(group.Buttons, b => b.State == UIButton.StateType.Disabled);
        // Null clears the choice: all buttons go back to Normal, and the change is still reported,
        // as a null entry.
        group.SetActiveButton(null);
        Assert.All(group.Buttons, b => Assert.Equal(UIButton.StateType.Normal, b.State));
        Assert.All(group.Buttons, b => Assert.False(group.IsActiveButton(b)));
        Assert.Equal(new UIButton?[] { asia, null }, reported);
    }

    [Fact]
    public void TheShowcaseShowsTheSelectedCarAloneAndFollowsTheCamerasPages()
    {
        var showcase = GameManager.instace!;
        Assert.True(showcase.cam!.Enabled, "the card shows in the garage");
        // Car numbers run from 1 to 20 and index this array directly, which takes 21 slots.
        Assert.Equal(21, showcase.cars.Length);
        Assert.Single(showcase.cars, c => c!.ActiveSelf);
        Assert.True(showcase.cars[1]!.ActiveSelf);
        h.Tab(4);
        Assert.Single(showcase.cars, c => c!.ActiveSelf);
        Assert.True(showcase.cars[4]!.ActiveSelf);
        Assert.Equal("Car_4_europe", GameManager.GetCurrentCarDetail());
        Assert.Equal(GarageShowcaseLayer, showcase.cars[4]!.Layer);
        // Tests the layer's single bit in the mask: for layer 8 that would be 256. A set bit would
        // make the main camera draw the showcase car as well.
        Assert.Equal(0, World.FindByTag(TorvanGameplay.MainCameraTag)!.GetComponent<Camera>()!.CullingMask & (1 << GarageShowcaseLayer));
        // An unknown id maps to -1, so no model may stay visible.
        showcase.OnChangeIndex("nonsense");
        Assert.DoesNotContain(showcase.cars, c => c!.ActiveSelf);
        h.G.Host.Step(70);
        Assert.Equal(GameManager.OtherCameraHeight, showcase.cam.Transform.LocalPosition.Y, 2);
    }

    private static int GarageShowcaseLayer => Layers.NameToIndex("Showcase");
}

/// <summary>
/// Keeps the reported buttons in order, nulls included, in the list the test hands over.
/// </summary>
public sealed class ToggleListener : Behaviour
{
    [NotContent] public List<UIButton?> Heard = new();
    public void OnChange(UIButton? b) => Heard.Add(b);
}
