namespace Torvan;

/// <summary>
/// Least form of the in-run page's crash-coin and police flyers until the run HUD lands: the coins are credited to
/// the run at once, as the flyer does when it arrives.
/// </summary>
public partial class UIIngamePage
{
    public void OnCoinsForCollision(float x, float y, float z, int coins, bool waterfall) => Credit(coins);

    public void OnPoliceDestroyed() => Credit(100);

    private static void Credit(int coins)
    {
        var run = TorvanGameplay.Instance;
        if (run != null && coins > 0) run.CoinsCollected += coins * run.MoneyMultiplier;
    }
}
