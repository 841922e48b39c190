namespace Torvan;

/// <summary>Least form of the in-run page's combo flyer until the HUD lands: the calls are counted.</summary>
public partial class UIIngamePage
{
    [NotContent] public int comboFlyersStarted;
    [NotContent] public Vec3 lastComboFlyerDirection;

    public void StartPlayerComboFlyier(Vec3 direction)
    {
        comboFlyersStarted++;
        lastComboFlyerDirection = direction;
    }

    public void DestroyPlayerComboFlyier() { }
    public bool IsComboBarActive() => false;
}
