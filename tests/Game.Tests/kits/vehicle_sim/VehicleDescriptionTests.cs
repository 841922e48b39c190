/*
 * Feeds car descriptions to the vehicle physics and checks the values read from them. Car builds
 * the object and runs Init, and the tests then look at the parts, at the Initialized flag or at
 * the log. Altered descriptions are made by replacing text in the built-in coupe, so each differs
 * from a working car only in the part under test. A bad value must stop the car from being
 * initialised, while a misplaced side entry or an unknown axle is only skipped with a log line.
 */
using Torvan.Content;

namespace Torvan.Tests.VehicleSim;

/// <summary>Reading the car's description: the built-in coupe, and bad descriptions that must leave the car frozen.</summary>
public class VehicleDescriptionTests : IDisposable
{
    private readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// The object stays inactive until the text is set, so no component wakes up without a
    /// description. Init is then called directly, and a test can read the result without stepping
    /// the host.
    /// </summary>
    private static VehiclePhysics Car(string xml)
    {
        var o = World.CreateObject("Car");
        o.SetActive(false);
        o.AddComponent<Body>();
        o.AddComponent<BoxCollider>().Size = new Vec3(1.7f, 0.45f, 4.2f);
        var v = o.AddComponent<VehiclePhysics>();
        v.xml = xml;
        o.SetActive(true);
        v.Init();
        return v;
    }

    [Fact]
    public void TheCoupeReadsWholeAndTopsOutInSixth()
    {
        var v = Car(VehicleBuilder.CoupeDescription);
        Assert.True(v.Initialized);
        Assert.Equal(6f, v.GearBox!.ForwardGears);
        Assert.Equal(3.2f, v.GearBox.GetGearRatio(-1));
        Assert.Equal(0f, v.GearBox.GetGearRatio(0));
        Assert.Equal(0f, v.Engine!.TorqueCurve![0].Time);
        Assert.Equal(new Vec3(-0.45f, -0.15f, 1.35f), v.Suspensions[0]!.Hinge);
        Assert.Equal(Vec3.Zero, v.Suspensions[1]!.Hinge);
        Assert.Equal(0.4128f, v.AerodynamicDragCoeff, 4);
        // The whole-car estimate and the one for sixth gear agree at 69.0 m/s, which is what shows
        // that the coupe tops out in sixth.
        Assert.Equal(69.0f, TopSpeedEstimate.ForFull(v), 0);
        // First gear by hand: 7200 rpm / 9.549 / (3.5 × 3.9) × 0.31 m = 17.12 m/s, where the wheels still push far
        // harder (4 × 42.5 N·m × 13.65 / 0.31 m ≈ 7,500 N) than the air holds back (0.4128 × 17.12² ≈ 121 N).
        Assert.Equal(17.12f, TopSpeedEstimate.ForGear(v, 1), 2);
        Assert.Equal(69.0f, TopSpeedEstimate.ForGear(v, 6), 0);
    }

    /// <summary>
    /// Each row spoils one thing and names a piece of the log line it must cause. The expected text
    /// includes the path or the rule, so a failure for some other reason does not pass.
    /// </summary>
    public static TheoryData<string, string> BadDescriptions => new()
    {
        { "<Car/>", "not rooted at Vehicle" },
        { Replace("<Mass>1250</Mass>", "<Mass>heavy</Mass>"), "Vehicle/Chassis/Mass: not a finite number" },
        { Replace("<Radius>0.31</Radius>", "<Radius>0</Radius>"), "Vehicle/Tyres/Tyre/Radius: must be above 0" },
        { Replace("1.5,-20,1100,0,300,0,0,0,-2,0,0", "1.5,-20,1100"), "needs exactly 11 numbers" },
        { Replace("<Sample>2000,190</Sample>", "<Sample>500,190</Sample>"), "samples must rise in rpm" },
        { Replace("<Engine>", "<Motor>").Replace("</Engine>", "</Motor>"), "Vehicle/Engine: missing" },
    };

    /// <summary>
    /// string.Replace returns the text unchanged when nothing matches. The searched text must
    /// therefore follow the coupe description to the letter, or a test would run on the unaltered
    /// car.
    /// </summary>
    private static string Replace(string what, string with) => VehicleBuilder.CoupeDescription.Replace(what, with);

    [Theory]
    [MemberData(nameof(BadDescriptions))]
    public void ABadDescriptionIsReportedAndLeavesTheCarFrozen(string xml, string expected)
    {
        var v = Car(xml);
        Assert.False(v.Initialized);
        Assert.True(v.GetComponent<Body>()!.IsKinematic);
        Assert.Contains(Log.Lines, l => l.Contains("Vehicle description: ") && l.Contains(expected));
        // The body is kinematic after the failed read, and stepping it must not bring NaN or
        // infinity into its position.
        host.Step(10);
        Assert.True(v.GetComponent<Body>()!.Position.IsFinite);
    }

    /// <summary>
    /// With a factor of 1.1 the sample at 5000 rpm moves to 5500, the redline to 7480 and the limit
    /// to 7920. The torque coefficient is set to 1 so that the sample's 300 can be found unscaled.
    /// </summary>
    [Fact]
    public void TheRpmCoefficientScalesTheCurveRedlineAndLimitButNotStartOrStall()
    {
        var xml = Replace("<TorqueCoeff>0.25</TorqueCoeff>", "<TorqueCoeff>1</TorqueCoeff><RPMCoeff>1.1</RPMCoeff>")
            .Replace("<Sample>5000,235</Sample>", "<Sample>5000,300</Sample>");
        var v = Car(xml);
        Assert.True(v.Initialized);
        var keys = v.Engine!.TorqueCurve!.Keys;
        Assert.Contains(keys, k => MathF.Abs(k.Time - 5500f) < 0.01f && k.Value == 300f);
        Assert.Equal(6800f * 1.1f, v.Engine.RPMRedline, 1);
        Assert.Equal(7200f * 1.1f, v.Engine.RPMLimit, 1);
        Assert.Equal(900f, v.Engine.RPMStart);
        Assert.Equal(500f, v.Engine.RPMStall);
    }

    [Fact]
    public void ASideEntryBeforeItsAxleAndAnUnknownAxleAreSkippedWithALine()
    {
        // The rear left entry comes before the rear axle's own entry, and the tyre names an axle
        // that does not exist. Neither value may reach the car, so the hinge stays zero and the
        // radius stays 0.31.
        var xml = Replace("<Suspensions>", "<Suspensions><Suspension axle=\"rear\" side=\"left\"><Hinge>1,2,3</Hinge></Suspension>")
            .Replace("<Tyres>", "<Tyres><Tyre axle=\"middle\"><Radius>9</Radius></Tyre>");
        var v = Car(xml);
        Assert.True(v.Initialized);
        Assert.Equal(Vec3.Zero, v.Suspensions[2]!.Hinge);
        Assert.Equal(0.31f, v.Tyres[2]!.Radius);
        Assert.Contains(Log.Lines, l => l.Contains("a side entry before its axle entry is ignored"));
        Assert.Contains(Log.Lines, l => l.Contains("unknown axle \"middle\" skipped"));
    }
}
