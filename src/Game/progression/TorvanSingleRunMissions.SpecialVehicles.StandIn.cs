namespace Torvan;

/// <summary>Least form of the missions' direct calls from destroyed traffic until the missions land.</summary>
public partial class TorvanSingleRunMissions
{
    public void OnDestroyCarsSpecialVehicle(TorvanGameplay.CarId car) { }
    public void OnDestroyCarsSpecialWrongLane(TorvanGameplay.CarId car, int lane) { }
    public void OnDestroyCarsTurboWrongLane(MissionType type, int lane) { }
}
