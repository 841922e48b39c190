/*
 * Assembles the helicopter from vertex-coloured shapes and attaches the behaviours that drive it.
 * Helicopter makes the root and body, then hangs the rotor, tail rotor and light cone on it as
 * children. It also calls Circle for the road marker, and gives the area behaviour the cone, the
 * marker and the two materials it needs.
 */
using static Torvan.Content.TemplateKit;

namespace Torvan.Content;

/// <summary>The TV helicopter with its spotlight cone, and the lit circle its spotlight drops on the road.</summary>
public static class HelicopterTemplates
{
    public static SceneObject Helicopter(SoundClip rotorLoop)
    {
        var art = ActorArt.Shared;
        var o = Root("helicopter", "Untagged", Layers.IgnoreRaycast);
        var blue = new Color(0.15f, 0.3f, 0.75f);
        AddMesh(o, Shared("helicopter_body", k => k
            .Wedge(new Vec3(0f, 0f, 0.3f), new Vec3(1.6f, 1.6f, 3.2f), 1.6f, 1.1f, blue)
            .Box(new Vec3(0f, 0.1f, 1.7f), new Vec3(1.3f, 0.9f, 0.4f), new Color(0.3f, 0.45f, 0.55f))
            .Box(new Vec3(0f, 0.35f, -2.8f), new Vec3(0.3f, 0.3f, 3.8f), blue)
            .Box(new Vec3(0f, 0.8f, -4.6f), new Vec3(0.1f, 1f, 0.6f), blue)
            .Box(new Vec3(-0.6f, -0.95f, 0.3f), new Vec3(0.1f, 0.1f, 2.8f), new Color(0.2f, 0.2f, 0.22f))
            .Box(new Vec3(0.6f, -0.95f, 0.3f), new Vec3(0.1f, 0.1f, 2.8f), new Color(0.2f, 0.2f, 0.22f))));

        var rotor = Child(o, "rotor", new Vec3(0f, 0.95f, 0.2f));
        // A disc has its front on one side only, so two are laid back to back for the blades to
        // show from above and below. The disc's texture coordinates fit the whole blade picture
        // inside its rim.
        AddMesh(rotor, Shared("rotor_disc", k => k.Disc(Vec3.Zero, 3.5f, 16, Color.White).Disc(Vec3.Zero, 3.5f, 16, Color.White, facingUp: false)), art.Blades);
        var tail = Child(o, "tail_rotor", new Vec3(0.12f, 0.8f, -4.6f));
        // The disc is made lying flat; a quarter turn about z stands it upright, with its own y
        // axis pointing sideways. That is why the spin below is about y.
        tail.Transform.LocalRotation = Quat.Euler(0f, 0f, 90f);
        AddMesh(tail, Shared("tail_rotor_disc", k => k.Disc(Vec3.Zero, 0.6f, 10, Color.White).Disc(Vec3.Zero, 0.6f, 10, Color.White, facingUp: false)), art.Blades);
        var spin = tail.AddComponent<RotationAround>();
        spin.type = RotationAround.RotationType.Loop;
        spin.RotateX = false; spin.RotateY = true; spin.RotateZ = false;
        spin.speed = 1500f;

        // The cone's apex sits at its origin and it opens along local -z, 22 m: from 4 m up to the road by the player.
        var cone = Child(o, "spot_cone", new Vec3(0f, -0.9f, 1.2f));
        AddMesh(cone, Shared("spot_cone", k => k.Cone(Vec3.Zero, new Vec3(0f, 0f, -22f), 1.6f, 14, Color.White)), art.SpotCone);

        AddLoopingSound(o, rotorLoop);

        o.AddComponent<SpawnableObjectType>().type = TorvanObjectsPool.ObjectType.Helicopter;
        // The main rotor is handed to the behaviour, while the tail rotor turns by its own
        // component.
        o.AddComponent<HelicopterBehaviour>().propellerGO = rotor;
        var area = o.AddComponent<HelicopterAreaBehaviour>();
        area.coneRef = cone;
        // The circle is a separate root and not a child, so the helicopter's movement and tilt do
        // not carry it along.
        area.circleTemplate = Circle();
        area.normalMaterial = art.SpotCircle;
        area.highlightMaterial = art.SpotCircleHighlight;
        return o;
    }

    /// <summary>A 1 m ring on the road (scaled by the spotlight) with a 2 x 1 x 2 m trigger.</summary>
    public static SceneObject Circle()
    {
        var o = Root("spot_circle", "Untagged", Layers.IgnoreRaycast);
        // The corners run clockwise seen from above, so the quad faces up.
        AddMesh(o, Shared("spot_circle_quad", k =>
        {
            k.Quad(new Vec3(-0.5f, 0, -0.5f), new Vec3(-0.5f, 0, 0.5f), new Vec3(0.5f, 0, 0.5f), new Vec3(0.5f, 0, -0.5f), Color.White);
            return k;
        }), ActorArt.Shared.SpotCircle);
        // Centred half a metre up, the trigger spans heights 0 to 1 and so rests on the road; it
        // is twice as wide as the visible ring.
        AddBox(o, new Vec3(0f, 0.5f, 0f), new Vec3(2f, 1f, 2f), trigger: true);
        o.AddComponent<HelicopterTargetBehaviour>();
        return o;
    }
}
