/*
 * Feeds the shop's catalogue receiver the text messages a store would send and checks the
 * resulting records. onRequestStart sets how many empty records there are, and onProductData then
 * fills one of them, so each test sends a count first. Refused messages must leave the records
 * unchanged.
 */
namespace Torvan.Tests.UI.Screens;

/// <summary>The store catalogue receiver: what it accepts, what it refuses, and how names match.</summary>
public sealed class StoreCatalogueTests : IDisposable
{
    private readonly HeadlessHost host = new(new EngineSettings());
    private readonly TorvanShop shop;

    public StoreCatalogueTests() => shop = World.CreateObject("TorvanShop").AddComponent<TorvanShop>();
    public void Dispose() => host.Dispose();

    private static void SetId(TorvanShop.inAppPurchProduct p, string v) => p.id = v;

    [Fact]
    public void ACountMakesEmptyRecordsAndASecondCountDropsTheFirst()
    {
        shop.onRequestStart("3");
        // The text is a zero-based index, a bar and a value; SetId decides which field receives
        // the value. Here record 1 of 0 to 2 gets the id.
        shop.onProductData("1|com.studio.game.coinspack2", SetId);
        Assert.Equal(3, shop.products.Length);
        Assert.Equal("com.studio.game.coinspack2", shop.products[1].id);
        shop.onRequestStart("2");
        Assert.Equal(2, shop.products.Length);
        Assert.All(shop.products, p => Assert.Equal("", p.id));
    }

    [Theory]
    [InlineData("-1")]
    [InlineData("65")]
    [InlineData("many")]
    [InlineData("")]
    public void ABadCountLeavesTheCatalogueWithOneLine(string count)
    {
        shop.onRequestStart("2");
        int lines = Log.Lines.Count;
        shop.onRequestStart(count);
        Assert.Equal(2, shop.products.Length);
        Assert.Equal(lines + 1, Log.Lines.Count);
    }

    [Theory]
    [InlineData("2|x")]
    [InlineData("-1|x")]
    [InlineData("0")]
    [InlineData("0|x|y")]
    [InlineData("a|x")]
    public void BadProductDataChangesNothingAndQuotesAtMostSixtyFourCharacters(string data)
    {
        shop.onRequestStart("2");
        // The long tail tests the limit on quoting, and each case stays bad with it: "2|x" still
        // points just past two records, and "0" becomes "0zzz…" with no bar.
        shop.onProductData(data + new string('z', 200), SetId);
        Assert.All(shop.products, p => Assert.Equal("", p.id));
        var line = Log.Lines[^1];
        Assert.Contains("refused", line);
        Assert.True(line.Length < 160, line);
    }

    [Fact]
    public void ANameMatchesOnlyTheWholeLastPartOfAnId()
    {
        shop.onRequestStart("3");
        // The longer name is stored first, so a search that accepted a mere beginning would return
        // record 0 for "coinspack1" instead of record 1.
        shop.onProductData("0|com.game.coinspack10", SetId);
        shop.onProductData("1|com.game.coinspack1", SetId);
        shop.onProductData("2|coinspack3", SetId);
        Assert.Same(shop.products[1], shop.GetProductFromName("coinspack1"));
        Assert.Same(shop.products[2], shop.GetProductFromName("coinspack3"));
        Assert.Null(shop.GetProductFromName("coinspack"));
        Assert.Equal("coinspack3,  (), price: ", shop.products[2].ToString());
    }

    [Fact]
    public void NoneOfItsMessagesIsLetThroughTheNativeBridge()
    {
        var native = Platform.Services.Substitutes!.NativeMessages;
        foreach (var name in new[] { "onRequestStart", "onProductData", "onInvalidProductId" })
            Assert.False(native.Deliver("TorvanShop", name, "3"));
        // Two steps give a message that was queued instead of refused time to arrive and show up
        // as records.
        host.Step(2);
        Assert.Empty(shop.products);
    }
}
