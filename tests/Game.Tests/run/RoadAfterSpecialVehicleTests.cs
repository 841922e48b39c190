using Ravix.Track;
using C = Torvan.TorvanGameplay.CarId;

namespace Torvan.Tests.Run;

/// <summary>
/// After a special-vehicle ride the player gets a whole car back: the road keeps being built ahead of it, the
/// checkpoints keep coming and it steers, through every vehicle and every answer of the more-vehicle-time offer.
/// The runs start from the garage, as every run after the first does: there the car on the road is copied from the
/// garage's showroom car.
/// </summary>
public sealed class RoadAfterSpecialVehicleTests : IDisposable
{
    public enum Answer { NoThanks, Watch, NoOffer }

    private const float DistanceAfterRide = 3000f;
    private readonly RunHost g = new(road: true);

    public void Dispose() => g.Dispose();

    private static SceneObject Offer => TorvanUITransitionManager.Instance!.IncreaseTurboPopUP!;
    private static NeverendingTrackModified Track => NeverendingTrackModified.Instance!;
    private static NeverendingPlayer Tracker => RunHost.Car!.GetComponent<NeverendingPlayer>()!;

    [Theory]
    [InlineData(C.Bigfoot, Answer.NoThanks)]
    [InlineData(C.Bigfoot, Answer.Watch)]
    [InlineData(C.Bigfoot, Answer.NoOffer)]
    [InlineData(C.Firetruck, Answer.Watch)]
    [InlineData(C.Tank, Answer.NoThanks)]
    [InlineData(C.Ufo, Answer.NoThanks)]
    [InlineData(C.Plane, Answer.NoOffer)]
    public void TheRoadAndTheCheckpointsKeepComingAfterTheRide(C vehicle, Answer answer)
    {
        StartRunFromTheGarage();
        // The offer shows at every other time-out; the counter lives for the whole launch.
        TorvanGameplay.alternative = answer == Answer.NoOffer ? 1 : 0;
        Ride(vehicle);
        Assert.Equal(answer != Answer.NoOffer, Offer.ActiveSelf);
        if (answer == Answer.NoThanks) RunHost.DeclineVehicleOffer();
        if (answer == Answer.Watch)
        {
            // What the paid video's callback does: the offer goes, the vehicle comes again, 11 s more.
            Offer.SetActive(false);
            UIButtonsColorModified.DebugTurboVideo();
            Assert.Equal(vehicle, g.Run.CurrentSpecialCar);
            WaitForTheRideToEnd();
            Assert.False(Offer.ActiveSelf);
        }
        Assert.False(Offer.ActiveSelf);

        AssertTheRoadKeepsComing();
        AssertTheCarSteers();
    }

    /// <summary>A first run, back to the start page, and the next run through the garage and the booster page.</summary>
    private void StartRunFromTheGarage()
    {
        g.StartRun();
        g.Run.ChangeState(TorvanGameplay.GameplayStates.Offgame);
        RunHost.Ui!.GoToPage(UIRoot.StartPageName);
        g.Host.Step(30);
        g.StartRun();
        Assert.Equal(UIGaragePage.InAppPageName, RunHost.Ui.PreviousPageName);
        g.Host.Step(60);
    }

    private void Ride(C vehicle)
    {
        int button = vehicle switch { C.Bigfoot => 1, C.Firetruck => 2, C.Tank => 3, _ => 0 };
        if (button > 0)
        {
            SpecialVehicleFiller.isInUsed = false;
            SpecialVehicleFiller.OnUsed(button);
        }
        else
        {
            // The transform truck's ramp: the vehicle on the truck and where it stands.
            var car = RunHost.Car!;
            car.transformInto = vehicle == C.Ufo ? TruckBehaviour.TrasformType.Ufo : TruckBehaviour.TrasformType.Plane;
            g.Run.OnChangeCarEvent(car.Transform.Position + new Vec3(0f, 1f, 5f));
        }
        Assert.Equal(vehicle, g.Run.CurrentSpecialCar);
        WaitForTheRideToEnd();
    }

    private void WaitForTheRideToEnd()
    {
        Assert.True(g.Host.RunUntil(() => !g.Run.IsSpecialCarActive, 60 * 30), "the ride ends");
        Assert.False(TorvanGameplay.IsSpecialCar(RunHost.Car!.carId));
    }

    /// <summary>Every frame of the next 3 km the placed road reaches past the car, and the car passes checkpoints.</summary>
    private void AssertTheRoadKeepsComing()
    {
        Assert.Same(Tracker, Track.controller);
        float startZ = RunHost.Car!.Transform.Position.Z;
        float startTrackPos = Tracker.TrackPos;
        int checkpoints = g.Run.CheckpointCounter;
        string? fault = null;
        bool drove = g.Host.RunUntil(() =>
        {
            if (RunHost.Car is not { } car)
            {
                fault = "the run ended before the car had driven 3 km";
                return true;
            }
            float ahead = RoadEnd() - Tracker.TrackPos;
            if (ahead <= 0f) fault = $"the road ends {-ahead:0} m behind the car at z {car.Transform.Position.Z:0}";
            return fault != null || car.Transform.Position.Z > startZ + DistanceAfterRide;
        }, 60 * 90);
        Assert.Null(fault);
        Assert.True(drove, "the car drives 3 km");
        Assert.True(Tracker.TrackPos - startTrackPos > DistanceAfterRide * 0.9f, "the tracker follows the car");
        Assert.True(g.Run.CheckpointCounter >= checkpoints + 2, "checkpoints keep coming");
    }

    private static float RoadEnd()
    {
        float end = float.MinValue;
        foreach (var open in Track.openBranches)
            if (open.lastBlock != null) end = MathF.Max(end, open.lastBlock.GetMaxEndTrackPosition());
        return end;
    }

    private void AssertTheCarSteers()
    {
        var car = RunHost.Car!;
        int lane = car.CurrentLane;
        var key = lane < 4 ? Key.Right : Key.Left;
        g.Host.KeyDown(key);
        g.Host.Step(20);
        g.Host.KeyUp(key);
        Assert.NotEqual(lane, car.CurrentLane);
    }
}
