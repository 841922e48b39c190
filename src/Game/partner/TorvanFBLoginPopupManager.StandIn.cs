namespace Torvan;

/// <summary>Least form of the sign-in offer manager: the garage's entry flag; the offer never opens here.</summary>
public partial class TorvanFBLoginPopupManager
{
    [ThreadStatic] private static TorvanFBLoginPopupManager? instance;

    public static TorvanFBLoginPopupManager Instance => instance ??= new TorvanFBLoginPopupManager();

    public bool justEnteredInGarage = true;

    public void CheckFBPopupCanShow(bool fromGarage) { }
}
