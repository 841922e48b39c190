using System.Globalization;
using EngineLog = Engine.Log;

namespace Torvan;

/// <summary>
/// Receives a native store's product catalogue as text messages: first the count, then "index|value" pieces.
/// Malformed or out-of-range messages leave the catalogue as it was, with one line. No code of the game reads
/// it (the packs are sold through the partner store client), and none of its methods is a native message the
/// platform bridge lets through.
/// </summary>
public class TorvanShop : Behaviour
{
    public const int MaxProducts = 64;
    public const int MaxQuoted = 64;

    /// <summary>One product as the store describes it; the price is display text.</summary>
    public sealed class inAppPurchProduct
    {
        public string description = "", title = "", price = "", id = "";

        public override string ToString() => id + ", " + title + " (" + description + "), price: " + price;
    }

    [ThreadStatic] public static TorvanShop? instance;

    [NotContent] public inAppPurchProduct[] products = Array.Empty<inAppPurchProduct>();

    public static TorvanShop? Instance => instance;

    /// <summary>Replaces the catalogue with that many empty records (0 to 64).</summary>
    public void onRequestStart(string productsCount)
    {
        if (!int.TryParse(productsCount, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < 0 || n > MaxProducts)
        {
            EngineLog.Warn("Store catalogue: product count \"" + TorvanDataLoader.Printable(productsCount, MaxQuoted) + "\" refused");
            return;
        }
        products = new inAppPurchProduct[n];
        for (int i = 0; i < n; i++) products[i] = new inAppPurchProduct();
    }

    /// <summary>"index|value": the setter gets the record at index and the value.</summary>
    public void onProductData(string data, Action<inAppPurchProduct, string> setter)
    {
        data ??= "";
        int bar = data.IndexOf('|');
        if (bar < 0 || data.IndexOf('|', bar + 1) >= 0
            || !int.TryParse(data.AsSpan(0, bar), NumberStyles.Integer, CultureInfo.InvariantCulture, out int index)
            || index < 0 || index >= products.Length)
        {
            EngineLog.Warn("Store catalogue: product data \"" + TorvanDataLoader.Printable(data, MaxQuoted) + "\" refused");
            return;
        }
        setter(products[index], data[(bar + 1)..]);
    }

    public void onInvalidProductId(string identifier) =>
        EngineLog.Info("Invalid product identifier: " + TorvanDataLoader.Printable(identifier, MaxQuoted));

    /// <summary>The first product whose id's last dot-separated part is exactly <paramref name="name"/>.</summary>
    public inAppPurchProduct? GetProductFromName(string name)
    {
        foreach (var p in products)
        {
            int dot = p.id.LastIndexOf('.');
            string last = dot >= 0 ? p.id[(dot + 1)..] : p.id;
            if (last == name) return p;
        }
        return null;
    }
}
