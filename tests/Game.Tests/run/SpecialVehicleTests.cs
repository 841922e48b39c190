/*
 * Runs the special-vehicle swap on a headless host and checks which car the player drives
 * afterwards. A HUD button enters through SpecialVehicleFiller.OnUsed and a ramp through
 * OnChangeCarEvent; both show up in the run's CurrentSpecialCar and in RunHost.Car. The swap
 * replaces the car object, so a test reads RunHost.Car again after it and keeps no reference.
 * SpecialVehicleFiller.isInUsed is static and gates further presses, which is why some tests reset
 * it between two swaps.
 */
using C = Torvan.TorvanGameplay.CarId;
using S = Torvan.TorvanGameplay.GameplayStates;

namespace Torvan.Tests.Run;

public class SpecialVehicleTests : IDisposable
{
    private readonly RunHost g = new();
    public void Dispose() => g.Dispose();

    private TorvanSpawnManager Spawner => RunHost.Managers.GetComponent<TorvanSpawnManager>()!;

    // While the tank drives, traffic keeps off the centre lane (Europe's own layout has every lane open).
    private static bool TankLaneBarred =>
        RunHost.Managers.GetComponent<TorvanEnvironment>()!.currentTrafficDirection == TorvanEnvironment.TrafficDirectionConfiguration.AvoidCentralLane;

    [Theory]
    [InlineData(1, C.Bigfoot)]
    [InlineData(2, C.Firetruck)]
    [InlineData(3, C.Tank)]
    public void AHudButtonSwapsTheCarUntilTheVehiclesTimeRunsOut(int button, C vehicle)
    {
        g.StartRun();
        g.Host.Step(120);
        // The 120 steps move the car off its start, so the later comparison with z shows that the
        // new vehicle takes over where the old car was and is not put back.
        float z = RunHost.Car!.Transform.Position.Z;
        SpecialVehicleFiller.OnUsed(button);
        Assert.Equal(vehicle, g.Run.CurrentSpecialCar);
        Assert.Equal(vehicle, RunHost.Car!.carId);
        Assert.True(RunHost.Car.Transform.Position.Z >= z);
        Assert.Single(World.AllObjects(), o => o.CompareTag(TorvanGameplay.PlayerTag));
        SpecialVehicleFiller.OnUsed(button); // a second press while one is in use changes nothing
        Assert.Equal(vehicle, RunHost.Car!.carId);
        g.Host.Step();
        var fill = SpecialVehicleFiller.instance!.specialImage[button]!;
        Assert.Equal(0, fill.ShownSteps);

        float seconds = g.Run.SpecialCarTimeLeft;
        Assert.InRange(seconds, 8f, 10f);
        // The limit is the time left at 60 steps a second plus half a second to spare: 8 s gives
        // 480 + 30 = 510 steps.
        Assert.True(g.Host.RunUntil(() => !g.Run.IsSpecialCarActive, (int)(seconds * 60) + 30));
        Assert.Equal(C.Car_1_europe, RunHost.Car!.carId);
        // An offer left open holds the run's clock, and the refill checked below needs that clock
        // running.
        RunHost.DeclineVehicleOffer();
        Assert.False(SpecialVehicleFiller.isInUsed);
        Assert.True(RunHost.CarDrives);
        g.Host.Step(150);
        Assert.InRange(fill.ShownSteps, 1, UIRadialFill.Segments - 1); // the used button charges again from empty
    }

    [Fact]
    public void EveryWayOutOfATankReleasesTheCentreLane()
    {
        g.StartRun();
        SpecialVehicleFiller.OnUsed(3);
        Assert.True(TankLaneBarred);
        g.Run.ChangeState(S.Offgame);
        Assert.False(TankLaneBarred);

        RunHost.Ui!.GoToPage(UIRoot.StartPageName);
        g.StartRun();
        // A press is ignored while the flag is set, so it is cleared by hand to make the next one
        // count, whatever the previous way out left in it.
        SpecialVehicleFiller.isInUsed = false;
        SpecialVehicleFiller.OnUsed(3);
        Assert.True(TankLaneBarred);
        g.Run.BackToDefaultCar();
        Assert.False(TankLaneBarred);

        SpecialVehicleFiller.isInUsed = false;
        SpecialVehicleFiller.OnUsed(3);
        g.Run.ReactivatePlayer();
        Assert.False(TankLaneBarred);
    }

    [Fact]
    public void EffectsRidingOnTheOldCarAreHandedBackBeforeItGoes()
    {
        g.StartRun();
        var pool = TorvanObjectsPool.Instance!;
        pool.RequestEffect(RunHost.Car!.Transform, Vec3.Zero, TorvanObjectsPool.ObjectType.PickupCoins, true);
        // Single also proves that exactly one pooled effect is busy; none or two would throw here.
        var effect = pool.PoolOf(TorvanObjectsPool.ObjectType.PickupCoins)!.pool.Single(e => !e.isFree).gameObject;
        Assert.Same(RunHost.Car.Transform, effect.Transform.Parent);
        // The effect is a child of the car, so it would be destroyed with it. It has to be
        // detached and switched off before the old car goes.
        SpecialVehicleFiller.OnUsed(1);
        g.Host.Step();
        Assert.True(World.Exists(effect));
        Assert.Null(effect.Transform.Parent);
        Assert.False(effect.ActiveSelf);
    }

    [Fact]
    public void RampEventsActOnlyInTheirDirectionAndUnknownVehiclesLeaveTheCar()
    {
        g.StartRun();
        g.Run.OnChangeCarEvent(Vec3.Zero);
        Assert.False(g.Run.IsSpecialCarActive);
        // The value 17 matches no vehicle, so both the forward event and the NaN event below must
        // leave the car as it is.
        RunHost.Car!.transformInto = (TruckBehaviour.TrasformType)17;
        g.Run.OnChangeCarEvent(new Vec3(0f, 0f, 50f));
        Assert.False(g.Run.IsSpecialCarActive);
        g.Run.OnChangeCarEvent(new Vec3(float.NaN, 0f, 0f));
        Assert.False(g.Run.IsSpecialCarActive);

        RunHost.Car!.transformInto = TruckBehaviour.TrasformType.Ufo;
        g.Run.OnChangeCarEvent(new Vec3(0f, 1f, 80f));
        Assert.Equal(C.Ufo, g.Run.CurrentSpecialCar);
        g.Run.OnChangeCarEvent(new Vec3(0f, 1f, 90f));
        Assert.Equal(C.Ufo, RunHost.Car!.carId);
        // The zero vector is the way back: it restores the default car here, while the same call
        // at the start of the test did nothing because no special car was active.
        g.Run.OnChangeCarEvent(Vec3.Zero);
        Assert.Equal(C.Car_1_europe, RunHost.Car!.carId);
    }

    [Fact]
    public void AMissingTemplateSkipsTheSwitch()
    {
        g.StartRun();
        // Slot 2 holds the template the tank is built from; with it empty, SetupSpecialCar returns
        // null and the player keeps the current car.
        g.Run.carsList[2] = null;
        SpecialVehicleFiller.OnUsed(3);
        Assert.Equal(C.Car_1_europe, RunHost.Car!.carId);
        Assert.Null(g.Run.SetupSpecialCar(TruckBehaviour.TrasformType.Tank));
    }

    [Fact]
    public void TheVideoRewardGivesElevenSecondsAndTheButtonAgain()
    {
        g.StartRun();
        SpecialVehicleFiller.OnUsed(1);
        g.Run.PopUpMessageToIncreaseTime();
        g.Run.BackToDefaultCar();
        // No step runs between this reading and the check, so the gain can be compared exactly.
        float t = g.Run.GameplayTime;
        UIButtonsColorModified.DebugTurboVideo();
        Assert.Equal(t + 11f, g.Run.GameplayTime);
        Assert.Equal(C.Bigfoot, g.Run.CurrentSpecialCar);
    }
}
