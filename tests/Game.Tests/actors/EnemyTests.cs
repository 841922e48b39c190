/*
 * Checks the police in a run at three levels: the manager that schedules groups by distance, the
 * states and collisions of police cars, and the police car that shoots. Each class builds its own
 * ActorFixture, whose recorder collects the announced groups and messages. The tests mostly set
 * positions, flags or states by hand, then step the host so that the behaviours react before the
 * asserts. The manager and the cars share policeAlreadyActive, which goes down when a car is
 * destroyed or deactivated.
 */
using Torvan.Content;

namespace Torvan.Tests.Actors;

/// <summary>
/// Covers the spawn schedule. A positive next distance is a point still to be reached, and -1 means
/// nothing is scheduled.
/// </summary>
public class EnemiesManagerTests : IDisposable
{
    private readonly ActorFixture f = new();
    private readonly TorvanEnemiesManager enemies;

    public EnemiesManagerTests()
    {
        enemies = f.Gameplay.SceneObject.AddComponent<TorvanEnemiesManager>();
        // The second and third values bound the distance at which a group is due. A forced run
        // uses the entry at index 1, so both the order and the length of this list matter.
        enemies.policeSpawnData = new() { new("one", 2200f, 4500f, 0f), new("three", 2500f, 4000f, 50f) };
        enemies.helicopterSpawnData = new() { new("one", 2000f, 8500f, 0f), new("two", 2000f, 8500f, 0f), new("three", 2000f, 8500f, 0f) };
        f.Host.Step(1);
        // The run controller's own loop stays off: only its started flag is read here.
        f.Gameplay.Enabled = false;
        f.SetRun("gameplaystarted", true);
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Makes the player appear to have driven this far, then steps one frame so that the manager
    /// compares the new distance with its due points. The distance is written after the reset and
    /// the move, so neither can overwrite it.
    /// </summary>
    private void DriveTo(float metres)
    {
        f.Kin.Reset(0f, Vec3.Zero, new Vec3(0f, 0f, -0.001f), 2);   // a run that started at the origin
        f.MovePlayer(0f, metres);
        f.Kin.distance = metres;   // the fixture's car model is switched off, so its distance is set here
        f.Host.Step(1);
    }

    [Fact]
    public void PositiveHelicopterDistancesKeepPoliceOffTheWholeRun()
    {
        enemies.OnStartGame();
        Assert.True(enemies.nextHelicopterDistance > 0f);
        // Steps of 250 m up to 19750 pass well beyond the upper police bound of 4500, so a
        // scheduled group would have shown up.
        for (float d = 0f; d < 20000f; d += 250f) DriveTo(d);
        Assert.Empty(f.Recorder.BadGuys);
    }

    [Fact]
    public void AForcedRunSendsTwoTriplesFromBehindAndHoldsTheSecondWhileTheFirstIsOnTheRoad()
    {
        enemies.OnStartGame();
        enemies.ForcePoliceSpawn();
        Assert.Equal(-1f, enemies.nextHelicopterDistance);
        // A forced run shortens the range to 80 percent: 2500 to 4000 becomes 2000 to 3200.
        Assert.InRange(enemies.nextPoliceDistance, 2500f * 0.8f, 4000f * 0.8f);
        DriveTo(enemies.nextPoliceDistance + 1f);
        var group = Assert.Single(f.Recorder.BadGuys);
        Assert.Equal((3, PoliceBehaviour.EnterStyle.FromBehind), (group.quantity, group.enterStyle));
        Assert.True(enemies.isPoliceActive);

        DriveTo(enemies.nextPoliceDistance + 1f);
        Assert.Single(f.Recorder.BadGuys);          // the first group is still on the road
        // One call for each car of the triple; after the third the road is clear again.
        for (int i = 0; i < 3; i++) enemies.OnEndPoliceCar();
        DriveTo(enemies.nextPoliceDistance + 1f);
        Assert.Single(f.Recorder.BadGuys);          // its due distance went by while the first was on the road
        // The missed triple is dropped, not moved to a later distance.
        Assert.Equal(-1f, enemies.nextPoliceDistance);
    }

    [Fact]
    public void DistanceDrivenAsASpecialVehicleDoesNotCount()
    {
        enemies.OnStartGame();
        enemies.ForcePoliceSpawn();
        float due = enemies.nextPoliceDistance;
        enemies.SaveDistancesForSpecialCar(1000f);
        f.SpecialCar(TorvanGameplay.CarId.Tank);
        DriveTo(due + 10f);
        Assert.Empty(f.Recorder.BadGuys);
        // The 600 m between saving at 1000 and restoring at 1600 are added to the due point, so
        // 2500 would become 3100. The helicopter's -1 must stay as it is, since adding 600 would
        // turn it into a real distance.
        enemies.RestoreDistancesForSpecialCar(1600f);
        Assert.Equal(due + 600f, enemies.nextPoliceDistance, 0.01f);
        Assert.Equal(-1f, enemies.nextHelicopterDistance);
    }

    [Fact]
    public void AShortSpawnListSchedulesNothing()
    {
        // Without index 1 a forced run has no entry to read and must leave the schedule at -1
        // without failing.
        enemies.policeSpawnData.RemoveAt(1);
        enemies.OnStartGame();
        enemies.ForcePoliceSpawn();
        Assert.Equal(-1f, enemies.nextPoliceDistance);
    }
}

/// <summary>
/// Covers a police car from its arrival to its end. The manager is added so that ending cars have a
/// counter to lower; the tests set that counter by hand because they place the cars themselves.
/// </summary>
public class PoliceTests : IDisposable
{
    private readonly ActorFixture f = new();
    private readonly SceneObject[] templates = TrafficTemplates.Police(ActorSounds.Clips.policeSiren);
    private readonly TorvanEnemiesManager enemies;

    public PoliceTests()
    {
        enemies = f.Gameplay.SceneObject.AddComponent<TorvanEnemiesManager>();
        f.Host.Step(1);
    }

    public void Dispose() => f.Dispose();

    private PoliceBehaviour Police(int template, int lane, float z, PoliceBehaviour.EnterStyle style, int turn = 0)
    {
        // No frame runs on placement, because the enter style and the turn must be set before
        // Initialize and the first update.
        var o = f.Place(templates[template], lane, z, step: false);
        var p = o.GetComponent<PoliceBehaviour>()!;
        p.enterStyle = style;
        p.MyTurn = turn;
        p.Initialize(true);
        f.Host.Step(1);
        return p;
    }

    [Fact]
    public void ASideRamDestroysAndARearHitDoesNot()
    {
        enemies.policeAlreadyActive = 2;
        var a = Police(0, 1, 30f, PoliceBehaviour.EnterStyle.FromFront);
        // This contact normal points mostly along Z, a front or rear hit. The next one is mostly
        // along X, a side ram, and only that one explodes the car and takes the count from 2 to 1.
        ActorFixture.Hit(a, f.Player, new Vec3(0.2f, 0f, -0.98f));
        Assert.False(a.GetComponent<OpponentKinematics>()!.IsExploded);
        ActorFixture.Hit(a, f.Player, new Vec3(0.95f, 0f, 0.3f));
        Assert.True(a.GetComponent<OpponentKinematics>()!.IsExploded);
        Assert.Contains("Destroyed TrafficPolice", f.Recorder.Heard);
        Assert.Equal(1, enemies.policeAlreadyActive);
    }

    [Fact]
    public void AWreckEndedAgainByTheSpawnerCountsOnce()
    {
        enemies.policeAlreadyActive = 3;
        var p = Police(0, 1, 30f, PoliceBehaviour.EnterStyle.FromFront);
        ActorFixture.Hit(p, f.Player, new Vec3(1f, 0f, 0f));
        // The explosion has already ended this placement, so the second ending must leave the
        // count at 2.
        p.DectivatePolice();
        Assert.Equal(2, enemies.policeAlreadyActive);
        p.Initialize(true);   // placed again: a new placement ends once more
        p.DectivatePolice();
        Assert.Equal(1, enemies.policeAlreadyActive);
    }

    [Fact]
    public void ACarFromAheadBehindThePlayerStaysApproachingWhenActivated()
    {
        var p = Police(0, 1, -5f, PoliceBehaviour.EnterStyle.FromFront);
        p.ActivatePolice();
        Assert.Equal(PoliceBehaviour.EnemyState.Approaching, p.State);
    }

    [Fact]
    public void ATurboPlayerSendsAnApproachingCarAwayAt50()
    {
        // Turbo is on before the car is placed, so the car meets it while still approaching from
        // 150 m ahead.
        f.Kin.turboOn = true;
        var p = Police(0, 1, 150f, PoliceBehaviour.EnterStyle.FromFront);
        f.Host.Step(2);
        Assert.Equal(PoliceBehaviour.EnemyState.GoAway, p.State);
        Assert.Equal(50f, p.GetComponent<OpponentKinematics>()!.maxSpeed);
    }

    [Fact]
    public void ATrioFromBehindWorksAsAQueue()
    {
        var cars = new PoliceBehaviour[3];
        for (int a = 0; a < 3; a++)
        {
            // Turns run against the index: car 0 at z = -10 gets turn 2, car 1 at -50 gets turn 1,
            // and car 2 at -90 gets turn 0 and so acts first.
            cars[a] = Police(0, a, -(10f + 40f * a), PoliceBehaviour.EnterStyle.FromBehind, turn: 2 - a);
            cars[a].InitializeDistance(a);
        }
        // The rearmost car acts first; the others wait their turn once they are up with the player.
        foreach (var c in cars) c.Transform.Position = new Vec3(c.Transform.Position.X, 0f, 45f);
        // The body is moved along with the transform so that the physics step starts from the same
        // place.
        foreach (var c in cars) c.GetComponent<Body>()!.Position = c.Transform.Position;
        f.Host.Step(2);
        Assert.Equal(PoliceBehaviour.EnemyState.WaitingMyTurn, cars[0].State);
        Assert.Equal(PoliceBehaviour.EnemyState.WaitingMyTurn, cars[1].State);
        Assert.Equal(PoliceBehaviour.EnemyState.KeepDistance, cars[2].State);
    }

    [Fact]
    public void TheDodgeMovesTowardTheProbedSide()
    {
        // A blocker just ahead and a clear road on both sides: the left-preferring branch goes left.
        var p = Police(0, 2, 40f, PoliceBehaviour.EnterStyle.FromFront);
        var car = p.GetComponent<OpponentKinematics>()!;
        var blocker = f.Car(2, 46f);
        // A fixed seed makes the 40 choices the same on each run.
        Rng.Shared.Reseed(1);
        int left = 0, right = 0;
        for (int i = 0; i < 40; i++)
        {
            car.CurrentLane = 2;
            // Clearing the flag and restoring lane and position makes each pass a fresh decision,
            // with the blocker 6 m ahead.
            p.isChangingLane = false;
            f.Host.Step(1);
            if (car.CurrentLane == 1) left++;
            if (car.CurrentLane == 3) right++;
            p.Transform.Position = new Vec3(0f, 0f, 40f);
            p.GetComponent<Body>()!.Position = p.Transform.Position;
        }
        Assert.True(left > 0 && right > 0, $"left {left}, right {right}");
        Assert.True(blocker != null);
    }
}

/// <summary>
/// Covers the shooting car, which is the police template at index 1.
/// </summary>
public class ShooterTests : IDisposable
{
    private readonly ActorFixture f = new();
    public void Dispose() => f.Dispose();

    [Fact]
    public void AShooterTakesThePlayersLaneAndFiresEveryHalfSecondWhileKeepingStation()
    {
        var o = f.Place(TrafficTemplates.Police(ActorSounds.Clips.policeSiren)[1], 1, 30f);
        var police = o.GetComponent<PoliceBehaviour>()!;
        // The seeking behaviour is switched off so that the move from lane 1 to lane 2 can only
        // come from the shooter.
        o.GetComponent<SeekForPlayerBehaviour>()!.Enabled = false;
        var shooter = o.GetComponent<ShooterBehaviour>()!;
        police.state = PoliceBehaviour.EnemyState.KeepDistance;
        // A long life timer keeps the car from leaving during the two seconds of firing.
        police.lifeTimer = 100f;
        f.Kin.CurrentLane = 2;
        f.Host.Step(1);
        Assert.Equal(2, o.GetComponent<OpponentKinematics>()!.CurrentLane);
        f.Host.Step(60 * 2);
        // Two seconds at one shot per half second give about four; three is accepted because the
        // first shot may come later.
        Assert.InRange(shooter.shots, 3, 4);
        police.state = PoliceBehaviour.EnemyState.GoAway;
        int shots = shooter.shots;
        f.Host.Step(60);
        // Another second would have brought about two more shots, so an unchanged count shows that
        // leaving stops the fire.
        Assert.Equal(shots, shooter.shots);
        Assert.False(shooter.shooterMuzzle!.ActiveSelf);
    }
}
