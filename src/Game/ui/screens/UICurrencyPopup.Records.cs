namespace Torvan;

public partial class UICurrencyPopup
{
    /// <summary>The tabs of the currency shop.</summary>
    public enum ShopPopupTypes
    {
        None = -1,
        Money = 0,
        Diamonds = 1,
        Fuel = 2,
        FuelFreeze = 3,
    }

    /// <summary>The highlighted offers of one shop tab, by item index.</summary>
    public sealed class ShopOffers
    {
        public ShopPopupTypes type;
        public readonly List<int> specialOffers = new();
        public readonly List<int> bestOffers = new();

        public ShopOffers(ShopPopupTypes type) => this.type = type;
    }
}
