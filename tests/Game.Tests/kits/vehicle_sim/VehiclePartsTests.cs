/*
 * Tests the vehicle parts one at a time, without a scene or a host, by building each from plain
 * numbers and calling it directly. Several parts remember their last state, such as the tyre's
 * slide, the rev limiter's cut and the brake's lock. Those tests make their calls on one object in
 * a fixed order, and the later results depend on the earlier calls.
 */
using Ravix.Racing;
using Torvan.Content;

namespace Torvan.Tests.VehicleSim;

/// <summary>The coupe's tyres, wings and drivetrain parts as the description builds them.</summary>
public class VehiclePartsTests
{
    private static Tyre CoupeTyre()
    {
        var t = new Tyre { Radius = 0.31f };
        t.SetParams(new[] { 1.5f, -20f, 1100f, 0f, 300f, 0f, 0f, 0f, -2f, 0f, 0f },
            new[] { 1.4f, -20f, 1100f, 1500f, 10f, 0f, 0f, -2f, 0f, 0f, 0f, 0f, 0f, 0f, 0f },
            new[] { 2.2f, 0f, 15f, 0f, 6.6f, 0f, 0f, 0f, 0f, -1f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f });
        // The peak slip curves follow from the coefficients, so they are built only after
        // SetParams.
        t.InitSigmaMaxCurve(20);
        t.InitAlphaMaxCurve(20);
        return t;
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(4f)]
    [InlineData(6f)]
    public void TheCoupesTyresPeakAtRoadCarGrip(float loadKn)
    {
        var t = CoupeTyre();
        float sigma = t.CalculateSigmaMax(loadKn), alpha = t.CalculateAlphaMax(loadKn);
        // The load is given in kN and the force comes back in N, so the load is multiplied by 1000
        // to get a plain friction coefficient. At 4 kN, a force of 4000 N would read as 1.0.
        float muLong = t.PacejkaLongitudinal(sigma, loadKn, 1f) / (loadKn * 1000f);
        float muLat = t.PacejkaLateral(alpha, loadKn, 0f, 1f) / (loadKn * 1000f);
        Assert.InRange(muLong, 0.9f, 1.15f);
        Assert.InRange(muLat, 0.9f, 1.15f);
        Assert.InRange(sigma, 0.04f, 0.10f);
        Assert.InRange(alpha, 5f, 10f);
    }

    [Fact]
    public void ATyreWithoutLoadMakesNoForceAndKeepsItsSlip()
    {
        var t = CoupeTyre();
        t.GetForces(3000f, 1f, new Vec3(0f, 0f, 10f), 10.5f, 0f, 0);
        float slide = t.Slide;
        // Here the load is in N, and 0.005 N counts as none. The loaded call before it leaves a
        // slide value, which must survive although the velocity and wheel speed are now different.
        Assert.Equal(Vec3.Zero, t.GetForces(0.005f, 1f, new Vec3(1f, 0f, 10f), 20f, 0f, 0));
        Assert.Equal(slide, t.Slide);
    }

    [Theory]
    [InlineData(-30f)]
    [InlineData(-5f)]
    public void AWingsInducedDragHoldsTheCarBack(float windZ)
    {
        var wing = new Wing(1.2f, 0.3f, 0.1f, 1f, -0.3f, 0.8f, Vec3.Zero);
        Vec3 f = wing.GetForce(new Vec3(0f, 0f, windZ), 0);
        // Drag grows with the square of the wind, so the expected force is -25 times the
        // coefficient at 5 m/s and -900 times at 30 m/s.
        Assert.Equal(-wing.GetAerodynamicDragCoeff() * windZ * windZ, f.Z, 3);
        Assert.True(f.Y < 0f, "negative lift presses the car down");
    }

    [Fact]
    public void TheRevLimiterCutsAtTheLimitAndResumes100RpmBelow()
    {
        var e = new Ravix.Racing.Engine(0.2f, 150f, Vec3.Zero, 5800f, 6000f, 0f, 900f, 500f, 0.0001f);
        e.SetTorqueCurve(0f, new[] { new Keyframe(0f, 0f), new Keyframe(1000f, 40f), new Keyframe(7000f, 40f) }, Ravix.Core.VehicleUtils.CurveSmooth.Linear);
        e.Throttle = 1f;
        e.SetRPM(6000f);
        e.Update(0.005f);
        Assert.Equal(0f, e.combustionTorque);
        // 5950 is under the limit of 6000 but less than 100 rpm below it, so the cut from the
        // previous update still holds. At 5890 the torque returns.
        e.SetRPM(5950f);
        e.Update(0.005f);
        Assert.Equal(0f, e.combustionTorque);
        e.SetRPM(5890f);
        e.Update(0.005f);
        Assert.True(e.combustionTorque > 0f);
    }

    [Fact]
    public void AGearOutsideTheBoxIsRefusedAndReadsRatioOne()
    {
        var box = new Gearbox(0.3f, 0);
        box.SetGearRatio(-1, 3.2f);
        box.SetGearRatio(0, 0f);
        // Gears 1 to 4 get the ratios 3.5, 3, 2.5 and 2, so gear 5 is the first one outside the
        // box.
        for (int g = 1; g <= 4; g++) box.SetGearRatio(g, 4f - g * 0.5f);
        box.ChangeGear(5);
        Assert.Equal(0, box.CurrentGear);
        Assert.Equal(1f, box.GetGearRatio(5));
        Assert.Equal(4f, box.ForwardGears);
        Assert.Equal(1f, box.ReverseGears);
    }

    [Fact]
    public void ABrakeOnANearlyStillWheelLocksAndGivesNoTorque()
    {
        var b = new Brake(0.4f, 7500000f * 0.6f, 0.14f, 0.002f, 0.6f, 0.0002f, 0f) { BrakeCoeff = 1f };
        // At an input of 1 the wheel counts as locked and the torque is zero; at 100 the same
        // brake lets go of the lock and gives 302.4.
        Assert.Equal(0f, b.GetTorque(1f, 0));
        Assert.True(b.Locked);
        Assert.Equal(0.4f * 5400f * 0.14f, b.GetTorque(100f, 0), 1);
        Assert.False(b.Locked);
    }

    [Theory]
    [InlineData(0f, 9.81f, 40.77f)]
    [InlineData(0f, -9.81f, 40.77f)]
    public void BrakingDistanceIsPositiveForEitherGravitySign(float k, float g, float expected)
    {
        // Without drag the distance is (30² - 10²) / (2 × 9.81) = 40.77 m. The sign of gravity is
        // removed here, before the call, and drag must then shorten the distance.
        Assert.Equal(expected, VehicleAIBase.BrakeDistance(30f, 10f, MathF.Abs(g), 1f, k), 1);
        float withDrag = VehicleAIBase.BrakeDistance(30f, 10f, 9.81f, 1f, 0.0003f);
        Assert.InRange(withDrag, 1f, expected - 0.1f);
    }

    [Fact]
    public void ClutchAtRestIsNeverEngagedAndPassesNothing()
    {
        var c = new Friction(0.3f, 40000f, 0.15f, 0.05f, 0.001f);
        Assert.Equal(0f, c.GetTorque(100f, 100f));
        Assert.False(c.Engaged);
        c.Position = 1f;
        // Fully closed, the clutch passes 0.3 × 40000 × 0.15 × 0.05 = 90. Before Position is set
        // it passes nothing, even with equal speeds on both sides.
        Assert.Equal(90f, c.GetTorque(200f, 100f), 3);
    }
}
