namespace Torvan;

/// <summary>
/// The reward of the more-vehicle-time video: the last used vehicle's level goes up, the run gets 11 s more and
/// the last in-run vehicle button is used again. No video plays in this build; a debug key and tests reach it.
/// </summary>
public class UIButtonsColorModified : Behaviour
{
    /// <summary>The tier a video button unlocks.</summary>
    public int currentTierId;
    /// <summary>The button text's colours at rest and under the pointer.</summary>
    public Color normalColor = Color.White, hoverColor = new(1f, 0.85f, 0.3f, 1f);

    public static void OnCallBackVideo()
    {
        var gameplay = TorvanGameplay.Instance;
        if (gameplay == null) return;
        var vehicle = SpecialVehicleFiller.lastUsedType switch
        {
            1 => TorvanGameplay.CarId.Bigfoot,
            2 => TorvanGameplay.CarId.Firetruck,
            3 => TorvanGameplay.CarId.Tank,
            _ => TorvanGameplay.CarId.None,
        };
        var data = vehicle == TorvanGameplay.CarId.None ? null : UnlockingManager.Instance.GetSpecialCarData(vehicle);
        if (data != null && data.level < 10) data.level++;
        gameplay.GiveLittleExtraTime(10);
        SpecialVehicleFiller.isInUsed = false;
        SpecialVehicleFiller.OnUsed(SpecialVehicleFiller.lastUsedType);
    }
}
