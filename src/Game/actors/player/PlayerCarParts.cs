using Ravix.Track;

namespace Torvan;

/// <summary>
/// The parts that make a car object drive as the player's car: its collider, keyboard steering, road tracker,
/// sounds, draft and shadow. The garage turns them off on its showroom cars and the run copies the player's car
/// from the showroom car, so every car that becomes the player's car turns them on again.
/// </summary>
public static class PlayerCarParts
{
    public static void SetDriving(SceneObject car, bool on)
    {
        var box = car.GetComponent<BoxCollider>();
        if (box != null) box.Enabled = on;
        SetEnabled(car.GetComponent<PlayerInputs>(), on);
        SetEnabled(car.GetComponent<NeverendingPlayer>(), on);
        SetEnabled(car.GetComponent<PlayerSounds>(), on);
        SetEnabled(car.GetComponent<PlayerDraft>(), on);
        var shadow = car.Transform.Find("PlayerCar/veh_shadow");
        var ps = shadow != null ? shadow.SceneObject.GetComponent<PlayerShadow>() : null;
        if (shadow == null || ps == null) return;
        ps.Enabled = on;
        var p = shadow.LocalPosition;
        shadow.LocalPosition = new Vec3(p.X, ps.shadowVerticalOffset, p.Z);
    }

    private static void SetEnabled(Behaviour? b, bool on)
    {
        if (b != null) b.Enabled = on;
    }
}
