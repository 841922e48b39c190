/*
 * Checks the helicopter's flight states and its target circle by stepping a small world by hand.
 * The constructor adds an enemies manager to the fixture's gameplay object, makes a helicopter and
 * steps once before it reads the two behaviours. Follow brings the helicopter to Following for the
 * tests that need it there; the others drive the circle directly through StartShooting. State is
 * read straight from the behaviours, the gameplay object and the player's body.
 */
using Torvan.Content;

namespace Torvan.Tests.Actors;

public class HelicopterTests : IDisposable
{
    private readonly ActorFixture f = new();
    private readonly HelicopterBehaviour heli;
    private readonly HelicopterAreaBehaviour spot;
    private readonly TorvanEnemiesManager enemies;

    public HelicopterTests()
    {
        enemies = f.Gameplay.SceneObject.AddComponent<TorvanEnemiesManager>();
        var o = World.Instantiate(HelicopterTemplates.Helicopter(ActorSounds.Clips.rotor));
        f.Host.Step(1);
        heli = o.GetComponent<HelicopterBehaviour>()!;
        spot = o.GetComponent<HelicopterAreaBehaviour>()!;
        f.PlayerBody.Constraints = BodyConstraints.FreezeRotation;
        f.PlayerBody.Velocity = new Vec3(0f, 0f, 30f);
    }

    public void Dispose() => f.Dispose();

    private void Follow()
    {
        heli.Initialize(true);
        f.Host.RunUntil(() => heli.CurrentState == HelicopterBehaviour.State.Following, 600);
        // Checked again after the wait, so a helicopter that has not arrived within the 600 limit
        // fails here and not later in the test.
        Assert.Equal(HelicopterBehaviour.State.Following, heli.CurrentState);
    }

    [Fact]
    public void ItFliesInFollowsAndLeavesWhenPoliceComes()
    {
        Follow();
        Assert.True(f.Gameplay.IsHelicopterActive);
        Assert.Equal(HelicopterAreaBehaviour.State.Aiming, spot.currentState);
        enemies.policeAlreadyActive = 1;
        f.Host.Step(1);
        Assert.Equal(HelicopterBehaviour.State.Exiting, heli.CurrentState);
        Assert.Equal(HelicopterAreaBehaviour.State.Inactive, spot.currentState);
        // 125 steps: two seconds at 60 steps a second for the flight out, and 5 to spare.
        f.Host.Step(60 * 2 + 5);
        Assert.Equal(HelicopterBehaviour.State.Inactive, heli.CurrentState);
        Assert.False(heli.SceneObject.ActiveSelf);
        Assert.False(f.Gameplay.IsHelicopterActive);
    }

    [Fact]
    public void ItSitsFurtherBackWhileTheCarIsUpInAJump()
    {
        Follow();
        f.Host.Step(1);
        float flat = heli.desiredPos.Z - heli.Transform.Position.Z;
        f.Player.Transform.Position = f.Player.Transform.Position + new Vec3(0f, 4f, 0f);
        // The body gets the same position as the transform, so that the physics step starts from
        // the raised place too.
        f.PlayerBody.Position = f.Player.Transform.Position;
        f.Host.Step(1);
        float back = Vec3.Dot(heli.desiredPos - heli.Transform.Position, heli.Transform.Forward);
        // The expected gap is 25 x the physics step x the car's height, taken as 3.9 to 3.95, with
        // 0.6 of play on either side.
        Assert.InRange(back, 25f * Time.PhysicsStep * 3.9f - 0.6f, 25f * Time.PhysicsStep * 3.95f + 0.6f);
        Assert.InRange(MathF.Abs(flat), 0f, 0.6f);
    }

    [Fact]
    public void InTheUsaTheCircleNeverAimsAtTheCentreOrThePlayersLane()
    {
        f.Location(TorvanEnvironment.Environments.USA);
        f.Kin.CurrentLane = 4;
        var lanes = new HashSet<int>();
        for (int i = 0; i < 200; i++)
        {
            spot.StartShooting();
            for (int lane = 0; lane < 5; lane++)
                if (MathF.Abs(spot.aimPos.X - ActorLinks.LaneX(lane)) < 0.01f) lanes.Add(lane);
        }
        // Lane 2 is the centre and 4 the player's. With 200 draws a permitted lane is very
        // unlikely to be missed.
        Assert.Equal(new[] { 0, 1, 3 }, lanes.OrderBy(l => l));
    }

    [Fact]
    public void InsideTheCircleTheCarIsOnAirEarnsCoinsAndStoppingTheLightTakesItOff()
    {
        f.PlayerBody.Velocity = Vec3.Zero;
        spot.StartShooting();
        var circle = spot.target!.GetComponent<HelicopterTargetBehaviour>()!;
        // The car follows the circle for a second.
        for (int i = 0; i < 60; i++)
        {
            f.MovePlayer(spot.target.Transform.Position.X, 0f);
            f.Host.Step(1);
        }
        Assert.True(f.Kin.IsOnAir);
        // 60 steps make one second, and 1 / 0.15 gives 6 full payments; the range allows for a
        // late entry.
        Assert.InRange(f.Coins, 5, 8);     // one payment every 0.15 s
        Assert.InRange(spot.target.Transform.LocalScale.X, 2f, 2.46f);
        spot.StopShooting();
        Assert.False(f.Kin.IsOnAir);
        Assert.False(spot.isInsideArea);
        Assert.Equal(-1, circle.flagEnter);
    }
}
