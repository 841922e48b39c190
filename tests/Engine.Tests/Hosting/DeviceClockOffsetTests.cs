/*
 * Checks the setting that shifts a headless host's wall clock by a number of hours while its
 * monotonic counter stays at 0. Each case reads the setting through TryRead, and most also compare
 * the host's clock with Start.
 */
namespace Engine.Tests.Hosting;

public class DeviceClockOffsetTests
{
    private static readonly DateTime Start = new ManualClock().UtcNow;

    /// <summary>
    /// Fractions and negative offsets are accepted, and 87600 hours (3650 days) is still in range,
    /// while 87601 is refused below.
    /// </summary>
    [Theory]
    [InlineData("60", 60.0)]
    [InlineData("-12.5", -12.5)]
    [InlineData("87600", 87600.0)]
    public void AHeadlessLaunchReadsTheDeviceClockThatFarOnAndTheMonotonicCounterDoesNotMove(string value, double hours)
    {
        using var host = new HeadlessHost(new EngineSettings { [DeviceClockOffset.Setting] = value });
        Assert.Equal(Start.AddHours(hours), host.Clock.UtcNow);
        Assert.Equal(0, host.Clock.MonotonicMs);
        Assert.True(DeviceClockOffset.TryRead(host.Context.Settings, out double read, out string error));
        Assert.Equal(hours, read);
        Assert.Equal("", error);
    }

    /// <summary>
    /// NaN and Infinity can parse as doubles, so a successful parse is not enough to accept a
    /// value.
    /// </summary>
    [Theory]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    [InlineData("87601")]
    [InlineData("1e9")]
    [InlineData("sixty")]
    public void ABadValueIsIgnoredWithAReason(string value)
    {
        using var host = new HeadlessHost(new EngineSettings { [DeviceClockOffset.Setting] = value });
        Assert.Equal(Start, host.Clock.UtcNow);
        Assert.False(DeviceClockOffset.TryRead(host.Context.Settings, out _, out string error));
        Assert.Contains(DeviceClockOffset.Setting, error);
    }

    [Fact]
    public void WithoutTheSettingThereIsNoOffsetAndNoReason()
    {
        // A missing setting also returns false; only the empty error text tells it from a bad
        // value.
        Assert.False(DeviceClockOffset.TryRead(new EngineSettings(), out _, out string error));
        Assert.Equal("", error);
        Assert.Equal(TimeSpan.Zero, DeviceClockOffset.Of(new EngineSettings()));
    }
}
