namespace Torvan;

/// <summary>Least form of the in-run page: the coins flyer a destroyed car asks for.</summary>
public partial class UIIngamePage : Behaviour
{
    [ThreadStatic] private static UIIngamePage? active;

    /// <summary>The in-run page while it is shown; null otherwise.</summary>
    public static UIIngamePage? Active => active;

    public int coinsShown;

    protected override void OnActivated() => active = this;
    protected override void OnDeactivated() { if (ReferenceEquals(active, this)) active = null; }

    public void OnCoinsForCollision(float x, float y, float z, int coins, bool waterfall) => coinsShown += coins;
    public void OnPoliceDestroyed() => coinsShown += 100;
}
