/*
 * Feeds the car, its camera and the configuration reader incomplete or invalid set-ups and checks
 * that play goes on with built-in values. Bad configuration is made by replacing text in the
 * built-in one and passing it to a CarFixture, whose components are then inspected. The last tests
 * instead remove the run controller or swap the player's car.
 */
using Ravix.Core;
using Torvan.Content;

namespace Torvan.Tests.Actors;

/// <summary>Configuration past the checks and missing neighbours: built-in values, one log line, nothing thrown.</summary>
public class BadInputTests
{
    /// <summary>
    /// Replaces both attributes, so callers must supply max_speed too. The match is on exact text;
    /// if the built-in text changes, Replace returns it unaltered, which the NotEqual check in the
    /// caller catches.
    /// </summary>
    private static string WithPlayerPhysics(string attributes) => BuiltInData.Configuration.Replace(
        "<player acceleration=\"15,25\" max_speed=\"250,350\"", "<player " + attributes, StringComparison.Ordinal);

    /// <summary>
    /// One case has a single number where a pair is expected, the other a negative minimum.
    /// </summary>
    [Theory]
    [InlineData("acceleration=\"18\" max_speed=\"250,350\"")]
    [InlineData("acceleration=\"-3,40\" max_speed=\"250,350\"")]
    public void ABadPhysicsListKeepsTheBuiltInValues(string attributes)
    {
        var config = WithPlayerPhysics(attributes);
        Assert.NotEqual(BuiltInData.Configuration, config);
        using var f = new CarFixture(configuration: config);
        Assert.Equal(15f, f.Kinematics.forwardAccMin);
        // Leaves open whether a valid maximum of 40 survives beside a bad minimum; the minimum
        // itself must return to 15.
        Assert.True(f.Kinematics.forwardAccMax is 25f or 40f);
        Assert.Equal(180f, f.Kinematics.sideAcc);
        Assert.Single(Log.Lines, l => l.Contains("car physics", StringComparison.Ordinal));
    }

    /// <summary>
    /// Asking for the turbo camera without its two speeds leaves it off, with 3 and 1.5 as in the
    /// built-in entry.
    /// </summary>
    [Fact]
    public void ShortSpecialCameraDataReadsAsInactive()
    {
        var config = BuiltInData.Configuration.Replace("<turbo active=\"0\" enter_speed=\"3\" exit_speed=\"1.5\"/>", "<turbo active=\"1\"/>", StringComparison.Ordinal);
        using var f = new CarFixture(configuration: config);
        Assert.False(f.Follow.turboCameraActive);
        Assert.Equal(3f, f.Follow.turboCameraEnterTime);
        Assert.Equal(1.5f, f.Follow.turboCameraExitTime);
    }

    [Fact]
    public void WithoutARunControllerTheCarStandsAndLogsOnce()
    {
        using var host = new HeadlessHost();
        World.CreateObject("TimeManager").AddComponent<TimeManager>();
        var car = World.Instantiate(CarLibrary.Template(TorvanGameplay.CarId.Car_2_europe)!);
        car.Tag = "Player";
        // Thirty frames show that the message is logged once, not per frame.
        host.Step(30);
        Assert.Equal(0f, car.Transform.Position.Z);
        Assert.Single(Log.Lines, l => l.Contains("no run controller", StringComparison.Ordinal));
    }

    [Fact]
    public void TheCameraFollowsTheNewCarAfterASwap()
    {
        using var f = new CarFixture();
        var next = World.Instantiate(CarLibrary.Template(TorvanGameplay.CarId.Car_2_muscle)!);
        f.Car.Tag = "Untagged";
        next.Tag = "Player";
        // The message carries no car, so the tags are moved first. No frame runs before the
        // checks: the camera must switch within the send.
        f.Camera.Send("OnChangePlayerCar");
        Assert.Same(next, f.Follow.player);
        Assert.Same(next.GetComponent<PlayerKinematics>(), f.Follow.kinematics);
        Assert.NotNull(f.Follow.playerRoot);
    }
}
