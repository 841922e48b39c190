/*
 * Carries the contact values of one wheel as plain mutable fields. An empty instance starts with
 * its numbers at zero and its surface at None; the full constructor only calls Set, so an existing
 * instance can be refilled in place the same way.
 */
namespace Ravix.Racing;

/// <summary>The ground under one wheel: height, point, normal, bumps, frictions, resistances and surface.</summary>
public class ContactData
{
    public enum SurfaceType { None = 0, Asphalt = 1, Grass = 2, NumSurfaces = 3 }

    public float wheelHeight;
    public Vec3 position, normal;
    public float bumpWaveLength, bumpAmplitude, frictionNoTread, frictionTread, rollingResistance, rollingDrag;
    public SurfaceType surfaceType;

    public ContactData() { }

    public ContactData(float wheelHeight, Vec3 position, Vec3 normal, float bumpWaveLength, float bumpAmplitude, float frictionNoTread,
        float frictionTread, float rollingResistance, float rollingDrag, SurfaceType surfaceType) =>
        Set(wheelHeight, position, normal, bumpWaveLength, bumpAmplitude, frictionNoTread, frictionTread, rollingResistance, rollingDrag, surfaceType);

    /// <summary>
    /// Overwrites every field and checks nothing, so the normal is stored at whatever length it
    /// comes. Six floats follow each other from bumpWaveLength to rollingDrag, and swapping two of
    /// them still compiles.
    /// </summary>
    public void Set(float wheelHeight, Vec3 position, Vec3 normal, float bumpWaveLength, float bumpAmplitude, float frictionNoTread,
        float frictionTread, float rollingResistance, float rollingDrag, SurfaceType surfaceType)
    {
        this.wheelHeight = wheelHeight;
        this.position = position;
        this.normal = normal;
        this.bumpWaveLength = bumpWaveLength;
        this.bumpAmplitude = bumpAmplitude;
        this.frictionNoTread = frictionNoTread;
        this.frictionTread = frictionTread;
        this.rollingResistance = rollingResistance;
        this.rollingDrag = rollingDrag;
        this.surfaceType = surfaceType;
    }
}
