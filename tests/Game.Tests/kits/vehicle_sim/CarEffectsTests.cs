/*
 * Checks the rules that switch wheel effects and set engine and tyre sound. The functions under
 * test are static and work on plain values, so no scene, clock or audio is needed. Each theory row
 * is one case around a threshold, and the expected gains follow from the band built by Band.
 */
using Ravix.Racing;

namespace Torvan.Tests.VehicleSim;

/// <summary>When skid marks, surface particles and the flame run, and how loud and high the engine and tyres sound.</summary>
public class CarEffectsTests
{
    /// <summary>
    /// The last two columns differ on purpose: a skid that goes on reports true for running but
    /// false for started, so its strip is continued. The slides 0.8 and 0.9 lie on either side of
    /// the 0.85 limit.
    /// </summary>
    [Theory]
    [InlineData(false, 0.9f, ContactData.SurfaceType.Asphalt, true, true, true)]
    [InlineData(false, 0.8f, ContactData.SurfaceType.Asphalt, true, false, false)]
    [InlineData(false, 0.9f, ContactData.SurfaceType.None, true, false, false)]
    [InlineData(true, 0.9f, ContactData.SurfaceType.Grass, true, true, false)]
    [InlineData(true, 0.5f, ContactData.SurfaceType.Asphalt, true, false, false)]
    // In the air a running skid ends, and a slide restarts it as a new strip.
    [InlineData(true, 0.9f, ContactData.SurfaceType.Asphalt, false, true, true)]
    public void ASkidNeedsASlideOfAtLeast085OnASurface(bool running, float slide, ContactData.SurfaceType surface, bool onGround, bool after, bool started)
    {
        Assert.Equal(after, WheelGraphics.NextSkid(running, slide, surface, onGround, out bool s));
        Assert.Equal(started, s);
    }

    /// <summary>
    /// Particle 1 belongs to asphalt and needs a skid, whatever the speed. Particle 2 belongs to
    /// grass and needs only a speed of at least 2, so 1.9 stays off.
    /// </summary>
    [Theory]
    [InlineData(1, ContactData.SurfaceType.Asphalt, true, 30f, true)]
    [InlineData(1, ContactData.SurfaceType.Asphalt, false, 30f, false)]
    [InlineData(2, ContactData.SurfaceType.Asphalt, true, 30f, false)]
    [InlineData(2, ContactData.SurfaceType.Grass, false, 2f, true)]
    [InlineData(2, ContactData.SurfaceType.Grass, false, 1.9f, false)]
    [InlineData(1, ContactData.SurfaceType.Grass, true, 30f, false)]
    public void EachSurfaceHasItsParticleAndGrassThrowsDustWithoutASkid(int k, ContactData.SurfaceType surface, bool skidding, float speed, bool plays) =>
        Assert.Equal(plays, WheelGraphics.ParticlePlays(k, surface, skidding, speed));

    /// <summary>
    /// All three conditions must hold: a car not driven by the AI, wheels on the ground and some
    /// nitro. Each later row breaks just one of them.
    /// </summary>
    [Theory]
    [InlineData(false, true, 1f, true)]
    [InlineData(true, true, 1f, false)]
    [InlineData(false, false, 1f, false)]
    [InlineData(false, true, 0f, false)]
    public void TheFlameNeverBurnsForAnAiCar(bool ai, bool onGround, float nitro, bool burns) =>
        Assert.Equal(burns, WheelGraphics.FlamePlays(ai, onGround, nitro));

    /// <summary>
    /// The gain rises from 1000 to 2000 rpm, is full up to 6000 and falls to nothing at 7000.
    /// </summary>
    private static VehicleSounds.EngineSoundData Band(VehicleSounds.PowerType power) => new()
    {
        minRPM = 1000f, fullGainMinRPM = 2000f, fullGainMaxRPM = 6000f, maxRPM = 7000f, sampleRPM = 6400f, power = power,
    };

    /// <summary>
    /// The band factor is multiplied by a power factor: 1500 rpm gives (1500 - 1000) / 1000 = 0.5,
    /// and 6500 gives the same on the way down. ON follows the throttle, OFF uses 1 - throttle, so
    /// 0.25 gives 0.75, and BOTH uses throttle * 0.55 + 0.36, so it is still heard at zero
    /// throttle.
    /// </summary>
    [Theory]
    [InlineData(500f, VehicleSounds.PowerType.ON, 1f, 0f)]
    [InlineData(1500f, VehicleSounds.PowerType.ON, 1f, 0.5f)]
    [InlineData(4000f, VehicleSounds.PowerType.ON, 0.5f, 0.5f)]
    [InlineData(4000f, VehicleSounds.PowerType.OFF, 0.25f, 0.75f)]
    [InlineData(6500f, VehicleSounds.PowerType.ON, 1f, 0.5f)]
    [InlineData(7500f, VehicleSounds.PowerType.ON, 1f, 0f)]
    [InlineData(4000f, VehicleSounds.PowerType.BOTH, 0f, 0.36f)]
    [InlineData(4000f, VehicleSounds.PowerType.BOTH, 1f, 0.91f)]
    public void EngineGainsFadeOverTheirBandsAndFollowThePower(float rpm, VehicleSounds.PowerType power, float throttle, float gain) =>
        Assert.Equal(gain, VehicleSounds.Gain(Band(power), rpm, throttle, 0f), 3);

    [Fact]
    public void NitroRaisesTheBothPowerGainAndTyresSoundLowerAsTheWheelSpeedsUp()
    {
        // Full nitro multiplies the throttle part by 2.5, giving 2.5 * 0.55 + 0.36 = 1.735; the
        // gain is not capped at 1.
        Assert.Equal(1f * (1f * (1f * 1.5f + 1f) * 0.55f + 0.36f), VehicleSounds.Gain(Band(VehicleSounds.PowerType.BOTH), 4000f, 1f, 1f), 3);
        Assert.Equal(0.72f, VehicleSounds.TyrePitch(0f), 3);
        Assert.Equal(0.695f, VehicleSounds.TyrePitch(20f), 3);
    }
}
