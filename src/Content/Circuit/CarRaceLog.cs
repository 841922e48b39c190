namespace Torvan.Content;

/// <summary>Tells the race director what happens to its car: lap changes, respawns and minimap moves.</summary>
public sealed class CarRaceLog : Behaviour
{
    public int number;
    public CircuitRaceDirector? director;

    private void OnRaceLapChanged(VehicleRaceData data) => director?.OnCarLap(number, data);

    private void StartRespawn() => director?.OnCarRespawn(number);

    protected override void OnContact(Contact contact) => director?.OnCarContact(number, contact.RelativeVelocity.Magnitude);

    private void OnMapPosChanged(TrackMapMarker.MapPosition pos) => director?.OnCarMapPos(number, pos.x, pos.y);
}
