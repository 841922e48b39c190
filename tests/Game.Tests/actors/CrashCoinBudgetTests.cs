using Ravix.Track;
using Torvan.Content;

namespace Torvan.Tests.Actors;

/// <summary>
/// What a special vehicle earns in crash coins over 30 s on a road fed like a run's middle: a car placed 150 m ahead
/// in a random lane every 60 m the vehicle drives (the spawner's spacing runs from 120 m down to 35 m), driving at
/// 150 km/h while the vehicle does 250 km/h, the tank firing as often as it can be asked to. The budget is 200
/// coins, at the shipped "opponent_crash" "special" value.
/// </summary>
public class CrashCoinBudgetTests : IDisposable
{
    private readonly ActorFixture f = new();
    public void Dispose() => f.Dispose();

    private static int ShippedSpecialCoins()
    {
        var t = ConfigParser.Parse(BuiltInData.Configuration, out var error);
        Assert.True(t != null, error?.ToString());
        return t!.crashSpecialVehicle;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void ThirtySecondsOfASpecialVehicle(int index)
    {
        var templates = SpecialVehicleTemplates.All(ActorSounds.Clips);
        var traffic = TrafficTemplates.Traffic(0);
        World.DestroyNow(f.Player);
        var car = World.Instantiate(templates[index]);
        car.Tag = "Player";
        car.GetComponent<PlayerKinematics>()!.Enabled = false;
        var body = car.GetComponent<Body>()!;
        car.Transform.Position = new Vec3(ActorLinks.LaneX(2), 0f, 0f);
        body.Position = car.Transform.Position;
        f.SpecialCar((TorvanGameplay.CarId)(new[] { 1, 2, 23, 24, 25 }[index]));
        car.GetComponent<FlyingBehaviour>()?.StartFlying();
        var rng = new Rng(7);
        float nextSpawn = 0f;
        var placed = new List<SceneObject>();
        int special = ShippedSpecialCoins();
        for (int frame = 0; frame < 60 * 30; frame++)
        {
            body.Velocity = new Vec3(0f, 0f, 250f / 3.6f);
            float pz = car.Transform.Position.Z;
            if (pz >= nextSpawn)
            {
                var o = f.Place(traffic[rng.Range(0, 6)], rng.Range(0, 5), pz + 150f, step: false);
                o.GetComponent<OpponentKinematics>()!.coinsForCrashSpecial = special;
                placed.Add(o);
                nextSpawn += 60f;
            }
            if (index == 1 && frame % 30 == 0)
            {
                string side = frame % 60 == 0 ? "Right" : "Left";
                car.Send("On" + side + "InputDown");
                car.Send("On" + side + "InputUp");
            }
            if (index == 2 && frame % 120 == 0) car.Send(frame % 240 == 0 ? "OnLeftInputDown" : "OnLeftInputUp");
            f.Host.Step(1);
            for (int i = placed.Count - 1; i >= 0; i--)
                if (placed[i].Transform.Position.Z < pz - 40f) { World.DestroyNow(placed[i]); placed.RemoveAt(i); }
        }
        Assert.True(f.Coins <= 200, templates[index].Name + " paid " + f.Coins + " crash coins in 30 s");
    }

    /// <summary>Three minutes of an ordinary car changing lane every two seconds through the same road: crash coins stay under 250.</summary>
    [Fact]
    public void ThreeMinutesOfAnOrdinaryCarStayUnderHalfTheAverageRun()
    {
        var traffic = TrafficTemplates.Traffic(0);
        // The road piece the car measures its lanes on and the car's tracker over it: with them the car drives.
        var piece = World.CreateObject("Token").AddComponent<Token>();
        piece.width = 17.5f;
        f.Kin.playerData = f.Player.AddComponent<NeverendingPlayer>();
        f.Kin.playerData.lastToken = piece;
        f.Kin.Enabled = true;
        f.Player.Send("RaceStarted");
        var rng = new Rng(11);
        float nextSpawn = 0f;
        var placed = new List<SceneObject>();
        int special = ShippedSpecialCoins();
        for (int frame = 0; frame < 60 * 180; frame++)
        {
            float pz = f.Player.Transform.Position.Z;
            if (pz >= nextSpawn)
            {
                var o = f.Place(traffic[rng.Range(0, 6)], rng.Range(0, 5), pz + 150f, step: false);
                o.GetComponent<OpponentKinematics>()!.coinsForCrashSpecial = special;
                placed.Add(o);
                nextSpawn += 60f;
            }
            if (frame % 120 == 0) f.Kin.CurrentLane = rng.Range(0, 5);
            f.Host.Step(1);
            for (int i = placed.Count - 1; i >= 0; i--)
                if (placed[i].Transform.Position.Z < pz - 40f) { World.DestroyNow(placed[i]); placed.RemoveAt(i); }
        }
        Assert.True(f.Player.Transform.Position.Z > 5000f, "the car drove " + f.Player.Transform.Position.Z + " m");
        Assert.True(f.Coins < 250, "an ordinary car paid " + f.Coins + " crash coins in 3 minutes");
    }
}
