using Torvan.Content;

namespace Torvan.Tests.VehicleSim;

/// <summary>Reading the car's description: the built-in coupe, and bad descriptions that must leave the car frozen.</summary>
public class VehicleDescriptionTests : IDisposable
{
    private readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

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
        Assert.Equal(69.0f, TopSpeedEstimate.ForFull(v), 0);
    }

    public static TheoryData<string, string> BadDescriptions => new()
    {
        { "<Car/>", "not rooted at Vehicle" },
        { Replace("<Mass>1250</Mass>", "<Mass>heavy</Mass>"), "Vehicle/Chassis/Mass: not a finite number" },
        { Replace("<Radius>0.31</Radius>", "<Radius>0</Radius>"), "Vehicle/Tyres/Tyre/Radius: must be above 0" },
        { Replace("1.5,-20,1100,0,300,0,0,0,-2,0,0", "1.5,-20,1100"), "needs exactly 11 numbers" },
        { Replace("<Sample>2000,190</Sample>", "<Sample>500,190</Sample>"), "samples must rise in rpm" },
        { Replace("<Engine>", "<Motor>").Replace("</Engine>", "</Motor>"), "Vehicle/Engine: missing" },
    };

    private static string Replace(string what, string with) => VehicleBuilder.CoupeDescription.Replace(what, with);

    [Theory]
    [MemberData(nameof(BadDescriptions))]
    public void ABadDescriptionIsReportedAndLeavesTheCarFrozen(string xml, string expected)
    {
        var v = Car(xml);
        Assert.False(v.Initialized);
        Assert.True(v.GetComponent<Body>()!.IsKinematic);
        Assert.Contains(Log.Lines, l => l.Contains("Vehicle description: ") && l.Contains(expected));
        host.Step(10);
        Assert.True(v.GetComponent<Body>()!.Position.IsFinite);
    }
}
