/*
 * Checks what the player's car sounds and looks like, using a fresh CarFixture for each test. The
 * sound tests call PlayerSounds directly and look at its small set of one-shot sources. The effect
 * tests send the car messages, as the game does, and read which objects are active or drawn. The
 * last test moves the car by hand to part it from its shadow.
 */
using Torvan.Content;
using Ravix.Track;
namespace Torvan.Tests.Actors;

/// <summary>The engine pitch, the one-shot slots, the hit draw, the car's effects and its shadow and wheels.</summary>
public class SoundAndFxTests
{
    /// <summary>
    /// The pitch rises by 0.015 for each unit of speed: 0.5 + 60 x 0.015 = 1.4. At 126.7 it reaches
    /// the cap of 2.4 and stays there.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(60f, 1.4f)]
    [InlineData(126.7f, 2.4f)]
    [InlineData(300f, 2.4f)]
    public void TheEnginePitchFollowsTheSpeedUpToItsCap(float speed, float pitch)
    {
        using var f = new CarFixture();
        Assert.Equal(pitch, f.Car.GetComponent<PlayerSounds>()!.PitchAt(speed), 2);
    }

    [Fact]
    public void HitSoundsDrawOverAllClipsAndAFourthHitIsSilent()
    {
        using var f = new CarFixture();
        var sounds = f.Car.GetComponent<PlayerSounds>()!;
        var seen = new HashSet<SoundClip>();
        for (int i = 0; i < 60; i++)
        {
            // Frees the slots before each draw, so that the new clip lands in slot 0, where it is
            // read.
            foreach (var s in sounds.playerSources) s.Stop();
            sounds.PlayPlayerSound(PlayerSounds.PlayerSoundsType.Hit);
            seen.Add(sounds.playerSources[0].Clip!);
        }
        // Sixty draws make it very unlikely that a clip in the draw is missed by chance.
        Assert.Equal(sounds.hits.Length, seen.Count);

        foreach (var s in sounds.playerSources) s.Stop();
        for (int i = 0; i < 3; i++) sounds.PlayPlayerSound(PlayerSounds.PlayerSoundsType.Hit);
        Assert.All(sounds.playerSources, s => Assert.True(s.IsPlaying));
        // With the slots full, a further sound is dropped and cuts none off. A turbo start is used
        // because its clip can be told from the hits.
        sounds.PlayPlayerSound(PlayerSounds.PlayerSoundsType.TurboStart);
        Assert.DoesNotContain(sounds.playerSources, s => s.Clip == sounds.turboStartClip);
    }

    [Fact]
    public void EffectsReturnToTheirLastStateAfterTheTrackerActivatesTheCar()
    {
        using var f = new CarFixture();
        var fx = f.Car.GetComponent<PlayerFx>()!;
        Assert.False(fx.MagnetFx!.ActiveSelf);
        Assert.False(fx.Shield!.ActiveSelf);
        f.Car.Send("ActivateMagnetFx", true);
        // Activating the car must not light up its effects: only the magnet, switched on
        // beforehand, may show.
        CarStage.StartRunningWithoutTrack(f.Car);
        Assert.True(fx.MagnetFx.ActiveSelf);
        Assert.False(fx.Shield.ActiveSelf);
        Assert.False(fx.BrokenShield!.ActiveSelf);
        Assert.False(fx.FrontDraft!.SceneObject.ActiveSelf);
        Assert.All(fx.tunnelLights, l => Assert.False(l.ActiveSelf));
    }

    [Fact]
    public void RepeatedBlinkOffCallsToggleTheCarsVisibility()
    {
        using var f = new CarFixture();
        var fx = f.Car.GetComponent<PlayerFx>()!;
        var body = fx.blinkingParts[0].GetComponent<Drawable>()!;
        f.Car.Send("ActivateBlink", false);
        // The argument does not set the visibility: the first false hides the car and the second
        // shows it again.
        Assert.False(body.Enabled);
        f.Car.Send("ActivateBlink", false);
        Assert.True(body.Enabled);
    }

    [Fact]
    public void TheShadowStaysOnTheGroundUnderARaisedCarAndTheWheelsTurnWithSpeed()
    {
        using var f = new CarFixture();
        var shadow = f.Car.GetComponentInChildren<PlayerShadow>()!;
        var wheel = f.Car.Transform.Find("PlayerCar/Wheel_FL")!;
        var before = wheel.LocalRotation;
        f.Run(0.5f);
        Assert.NotEqual(before, wheel.LocalRotation);
        var p = f.Car.Transform.Position;
        f.Car.Transform.Position = new Vec3(p.X, 2f, p.Z);
        f.Host.Step();
        // Makes sure the car is still raised after the step; otherwise the shadow's height would
        // prove nothing.
        Assert.Equal(2f, f.Car.Transform.Position.Y, 2);
        Assert.Equal(-0.5f, shadow.Transform.Position.Y, 2);
    }
}
