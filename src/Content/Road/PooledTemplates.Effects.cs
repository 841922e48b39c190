/*
 * Builds the pooled templates for one-shot particle effects such as explosions, collisions and
 * pickup bursts. BuildEffects walks the EffectLooks table, has Effect turn each row into a
 * template and registers it under its kind. Two kinds get an extra child: debris for the car
 * explosion and a flat decal for the asphalt crack. All particles share one material, so an
 * effect's colours must come from its particle settings.
 */
using ObjectType = Torvan.TorvanObjectsPool.ObjectType;

namespace Torvan.Content;

public sealed partial class PooledTemplates
{
    /// <summary>How one effect looks: colours, amount, spread and how long it plays.</summary>
    private readonly record struct EffectLook(Color From, Color To, int Count, float Speed, float Size, float Lifetime, float Duration, float Gravity, float Cone);

    /// <summary>
    /// One row per kind, with values in the order of EffectLook's parameters; a row is all a plain
    /// effect needs to be built and registered. Speed, size and lifetime are upper bounds. The
    /// negative gravity of Smoke makes it drift upwards.
    /// </summary>
    private static readonly (ObjectType kind, EffectLook look)[] EffectLooks =
    {
        (ObjectType.Explosion, new(RoadPalettes.Rgb(0xFFB347), RoadPalettes.Rgb(0xFF5E13), 40, 7f, 0.9f, 0.6f, 0.6f, 0.3f, 70f)),
        (ObjectType.Smoke, new(RoadPalettes.Rgb(0x9A9A9A), RoadPalettes.Rgb(0x5A5A5A), 18, 1.5f, 1.4f, 1.0f, 0.9f, -0.1f, 30f)),
        (ObjectType.Sparks, new(RoadPalettes.Rgb(0xFFF3A0), RoadPalettes.Rgb(0xFFC300), 30, 10f, 0.15f, 0.35f, 0.3f, 1.2f, 60f)),
        (ObjectType.CarExplosion, new(RoadPalettes.Rgb(0xFF3B1F), RoadPalettes.Rgb(0xB3140B), 70, 10f, 1.3f, 0.8f, 1.0f, 0.6f, 80f)),
        (ObjectType.TankExplosion, new(RoadPalettes.Rgb(0x8B5A2B), RoadPalettes.Rgb(0x5C3A1E), 50, 9f, 0.8f, 0.8f, 0.8f, 1.5f, 20f)),
        (ObjectType.FrontCollision, new(RoadPalettes.Rgb(0xFFFFFF), RoadPalettes.Rgb(0xE6E6E6), 25, 6f, 0.5f, 0.3f, 0.3f, 0f, 50f)),
        (ObjectType.SideCollision, new(RoadPalettes.Rgb(0xD6E8FF), RoadPalettes.Rgb(0x9CC3FF), 25, 6f, 0.5f, 0.3f, 0.3f, 0f, 50f)),
        (ObjectType.PickupCoins, new(RoadPalettes.Rgb(0xFFE066), RoadPalettes.Rgb(0xF5C518), 24, 4f, 0.3f, 0.5f, 0.4f, 0.2f, 60f)),
        (ObjectType.PickupMagnet, new(RoadPalettes.Rgb(0xFF4D4D), RoadPalettes.Rgb(0xC81D25), 30, 5f, 0.35f, 0.5f, 0.5f, 0f, 88f)),
        (ObjectType.PickupShield, new(RoadPalettes.Rgb(0x5AA9FF), RoadPalettes.Rgb(0x1E6FD9), 30, 5f, 0.35f, 0.5f, 0.5f, 0f, 88f)),
        (ObjectType.PickupBolt, new(RoadPalettes.Rgb(0xFFF200), RoadPalettes.Rgb(0xFFD000), 28, 7f, 0.2f, 0.4f, 0.4f, 0f, 45f)),
        (ObjectType.AsphaltCrack, new(RoadPalettes.Rgb(0xA89F91), RoadPalettes.Rgb(0x6F675C), 16, 2f, 0.9f, 0.8f, 0.8f, 0.2f, 40f)),
        (ObjectType.SparksPlane, new(RoadPalettes.Rgb(0xFFF3A0), RoadPalettes.Rgb(0xFF9F1C), 12, 6f, 0.1f, 0.25f, 0.3f, 1f, 40f)),
        (ObjectType.WoodHitFx, new(RoadPalettes.Rgb(0xA0522D), RoadPalettes.Rgb(0x6B3E26), 20, 6f, 0.25f, 0.6f, 0.5f, 2f, 60f)),
    };

    /// <summary>
    /// Kinds whose particles get a raised sorting order in Effect.
    /// </summary>
    private static bool IsPickupBurst(ObjectType kind) =>
        kind is ObjectType.PickupCoins or ObjectType.PickupMagnet or ObjectType.PickupShield or ObjectType.PickupBolt;

    /// <summary>
    /// White, so it leaves the particles' own colours unchanged, and alpha-blended, which the
    /// fade-out needs. It is shared, so changing it changes every effect.
    /// </summary>
    private static readonly Material ParticleMaterial = Material.CreateUnlit(Color.White, BlendMode.Alpha);

    private void BuildEffects()
    {
        foreach (var (kind, look) in EffectLooks) Register(kind, Effect(kind, look));
    }

    private static SceneObject Effect(ObjectType kind, EffectLook look)
    {
        var root = Templates.Create(kind.ToString());
        // The same kind marks the template, names it and keys its registration, so the three
        // always agree.
        root.AddComponent<SpawnableObjectType>().type = kind;
        var particles = ParticleBursts.OneShot(root, look.Duration, look.Count);
        // The table's value is the longest lifetime and 60 % of it the shortest: Explosion's 0.6
        // gives 0.36 to 0.6. Size uses the same share, speed starts at 50 %.
        particles.StartLifetime = new FloatRange(look.Lifetime * 0.6f, look.Lifetime);
        particles.StartSpeed = new FloatRange(look.Speed * 0.5f, look.Speed);
        particles.StartSize = new FloatRange(look.Size * 0.6f, look.Size);
        particles.StartColor = new ColorRange(look.From, look.To);
        // Only alpha changes, from opaque to transparent; the hue stays that of StartColor.
        particles.ColorOverLifetime = Gradient.TwoColor(Color.White, Color.White.WithAlpha(0f));
        particles.GravityModifier = look.Gravity;
        particles.Shape = EmitterShape.Cone(look.Cone, 0.3f);
        // Particles already thrown stay where they are in the world, even if the effect's object
        // moves on.
        particles.SimulationSpace = SimulationSpace.World;
        particles.Material = ParticleMaterial;
        // Added here only for kinds the pool's own check answers false for, so that check decides
        // which templates carry the component from the start.
        if (!TorvanObjectsPool.GetsEffectBehaviour(kind)) root.AddComponent<EffectBehaviour>().effectType = kind;
        if (IsPickupBurst(kind)) root.AddComponent<ChangeParticleSystemSortingOrder>().NewSortingOrder = 10;
        if (kind == ObjectType.CarExplosion) AddDebris(root);
        if (kind == ObjectType.AsphaltCrack) AddCrackDecal(root);
        return root;
    }

    // Dark chunks thrown from a car explosion; they fall with gravity.
    private static void AddDebris(SceneObject root)
    {
        // A child of its own, because the chunks need a different burst from the fireball: 14
        // pieces, larger gravity (2 against 0.6) and dark colours.
        var debris = root.CreateChild("debris");
        var p = ParticleBursts.OneShot(debris, 1f, 14);
        p.StartLifetime = new FloatRange(0.6f, 1f);
        p.StartSpeed = new FloatRange(6f, 12f);
        p.StartSize = new FloatRange(0.2f, 0.45f);
        p.StartColor = new ColorRange(RoadPalettes.Rgb(0x2B2B2B), RoadPalettes.Rgb(0x4A3A30));
        p.GravityModifier = 2f;
        p.Shape = EmitterShape.Cone(50f, 0.5f);
        p.SimulationSpace = SimulationSpace.World;
        p.Material = ParticleMaterial;
    }

    // A dark quad flat on the road under the dust puff.
    private static void AddCrackDecal(SceneObject root)
    {
        var decal = root.CreateChild("crack");
        // The road surface is at y = -0.5. The box is 0.01 thick and centred at -0.49, so its
        // underside stays 0.005 above the road and does not flicker against it.
        decal.Transform.LocalPosition = new Vec3(0f, -0.49f, 0f);
        var drawable = decal.AddComponent<MeshDrawable>();
        // Turned 30° about the vertical so its edges do not line up with the road. The colour is
        // in the vertices, hence the vertex-coloured material below.
        drawable.Mesh = Shared("AsphaltCrack", k => k.Box(Vec3.Zero, new Vec3(2.2f, 0.01f, 2.2f), RoadPalettes.Rgb(0x141414), new Vec3(0f, 30f, 0f)));
        drawable.SharedMaterial = VertexUnlit;
    }
}
