/*
 * Plays the whole vehicle change in a started run: a transform truck is placed ahead of the real
 * car, the car catches up, and the run must report the tank. Setup order matters, because the
 * spawner's vehicle list has to be ready before OnReset makes the truck choose its load. The test
 * then checks that the change cost no crash, paid no coins and left no message without a receiver.
 */
using Torvan.Content;
using Torvan.Tests.Run;

namespace Torvan.Tests.Actors;

/// <summary>A transform truck on the road of a real run: the car drives up it and becomes the vehicle it carries.</summary>
public class TruckInRunTests : IDisposable
{
    private readonly RunHost g = new();
    public void Dispose() => g.Dispose();

    [Fact]
    public void DrivingUpATransformTruckTurnsTheCarIntoItsVehicleWithoutACrash()
    {
        g.StartRun();
        var spawner = RunHost.Managers.GetComponent<TorvanSpawnManager>()!;
        spawner.firstSpecialVehicleInSession = false;
        spawner.availableSpecialVehicles.Clear();
        // With one entry in the list the truck can only choose the tank.
        spawner.availableSpecialVehicles.Add(TruckBehaviour.TrasformType.Tank);
        var car = RunHost.Car!;
        var truckObject = World.Instantiate(TruckTemplates.Truck(TruckBehaviour.TruckType.Transform, TruckTemplates.Models()));
        var truckCar = truckObject.GetComponent<OpponentKinematics>()!;
        truckCar.IsTruck = true;
        truckCar.CurrentLane = car.CurrentLane;
        truckCar.maxSpeed = 60f;
        truckObject.Transform.Position = new Vec3(ActorLinks.LaneX(car.CurrentLane), 0f, car.Transform.Position.Z + 60f);
        truckCar.OpponentRigidbody!.Position = truckObject.Transform.Position;
        g.Host.Step(1);
        var truck = truckObject.GetComponent<TruckBehaviour>()!;
        truck.OnReset();
        Assert.Equal(TruckBehaviour.TrasformType.Tank, truck.CarOverTruckType);
        // Coins are noted before the car reaches the truck, so a crash reward would show as a
        // difference.
        int coins = g.Run.CoinsCollected;

        Assert.True(g.Host.RunUntil(() => g.Run.CurrentSpecialCar == TorvanGameplay.CarId.Tank, 600), "the car became the tank");
        // The player is looked up by tag again, because the tagged object must now be the one that
        // carries the tank behaviour.
        Assert.NotNull(World.FindByTag("Player")!.GetComponent<TankBehaviour>());
        Assert.False(truckCar.IsExploded);
        Assert.Equal(coins, g.Run.CoinsCollected);
        Assert.Null(truck.FakeCar);
        Assert.Equal(0, RunHost.NoReceiverLines());
    }
}
