using Ravix.UI;
using Ravix.Core;
namespace Torvan;

/// <summary>Least form of the in-run page: the combo flyer calls are recorded.</summary>
public partial class UIIngamePage : UIPage
{
    public int comboFlyersStarted;
    public Vec3 lastComboFlyerDirection;

    public void StartPlayerComboFlyier(Vec3 direction)
    {
        comboFlyersStarted++;
        lastComboFlyerDirection = direction;
    }

    public void DestroyPlayerComboFlyier() { }
    public bool IsComboBarActive() => false;
}
