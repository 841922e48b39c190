/*
 * Covers the sky, two shuffle classes, the animated obstacle swap and the older traffic spawner,
 * each with objects made by hand in a headless host. Components that need settings are added to an
 * inactive object, filled in and then activated, so that they start with their data in place.
 * Messages and host steps then drive them, and the tests read their public state.
 */
using ObjectType = Torvan.TorvanObjectsPool.ObjectType;

namespace Torvan.Tests.Run;

/// <summary>The sky, the shuffle and the older road-object components, in small fixtures.</summary>
public class OlderRoadCodeTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void TheSkyFollowsTheMainCameraAndStaysPutWithoutOne()
    {
        var sky = World.CreateObject("Sky").AddComponent<TorvanSkyManager>();
        sky.startOffset = new Vec3(0f, -20f, 0f);
        sky.Transform.Position = new Vec3(1f, 2f, 3f);
        host.Step(3);
        Assert.Equal(new Vec3(1f, 2f, 3f), sky.Transform.Position);

        // The camera appears only after the sky has already run, so the sky must keep looking for
        // one instead of giving up at the start.
        var camera = World.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        camera.Transform.Position = new Vec3(0f, 4f, 500f);
        host.Step(3);
        // The sky sits at the camera position plus startOffset: 4 - 20 = -16 in height.
        Assert.Equal(new Vec3(0f, -16f, 500f), sky.Transform.Position);
    }

    [Fact]
    public void AShuffleKeepsEveryElementAndLeavesASingleOneAlone()
    {
        var one = new List<int> { 7 };
        Suffler.Shuffle(one);
        Assert.Equal(new[] { 7 }, one);
        var many = Enumerable.Range(0, 20).ToList();
        Sufflerin.Shuffle(many);
        // Sorting the result must give 0 to 19 again, which shows that no element was lost or
        // doubled.
        Assert.Equal(Enumerable.Range(0, 20), many.OrderBy(x => x));
        // If all orders are equally likely, an unchanged list turns up once in 20! shuffles, so
        // this check practically cannot fail by chance.
        Assert.NotEqual(Enumerable.Range(0, 20), many);
    }

    [Fact]
    public void AHitObstacleSwapsForAnAnimationThatGoesBackWhenItsBlockLeaves()
    {
        var track = World.CreateObject("Track");
        // The object stays inactive until the obstacle list is set, because the manager builds its
        // cache from that list.
        track.SetActive(false);
        var manager = track.AddComponent<TorvanObjectManager>();
        var template = Templates.Create("Crash");
        manager.animatedObstacles = new[] { new TorvanObjectManager.AnimatedObstacle { type = TorvanObject.ObjectType.Trash, templateObject = template, cacheSize = 2 } };
        track.SetActive(true);
        var bin = World.CreateObject("Bin");
        bin.Transform.Position = new Vec3(3f, 0f, 40f);
        bin.AddComponent<MeshDrawable>();
        var obstacle = bin.AddComponent<TorvanObject>();
        host.Step(2);

        obstacle.ObstacleHit();
        var cache = manager.animatedObstacles[0].cache;
        // With two cached copies, the hit takes the one at index 1. It appears at the bin's
        // position while the bin's own mesh is hidden.
        Assert.Same(cache[1], obstacle.animatedInstance);
        Assert.True(cache[1].ActiveSelf);
        Assert.Equal(new Vec3(3f, 0f, 40f), cache[1].Transform.Position);
        Assert.False(bin.GetComponent<MeshDrawable>()!.Enabled);

        // Leaving the track returns the copy: it is switched off, the obstacle drops its reference
        // and both cache indices are free again.
        bin.Send("OnPopFromTrack");
        Assert.False(cache[1].ActiveSelf);
        Assert.Null(obstacle.animatedInstance);
        Assert.Equal(2, manager.animatedObstacles[0].freeIndices.Count);
    }

    [Fact]
    public void TheOlderTrafficSpawnerOnlySchedulesAndPlacesNothing()
    {
        var car = World.CreateObject("PlayerCar");
        car.Tag = "Player";
        var player = car.AddComponent<PlayerKinematics>();
        var o = World.CreateObject("OldTraffic");
        o.SetActive(false);
        var traffic = o.AddComponent<TorvanTraffic>();
        traffic.player = player;
        o.SetActive(true);
        o.Send("OnStartGame");
        car.Transform.Position = new Vec3(0f, 0f, 2000f);
        host.Step(10);
        // The bonus mark has moved past the car's 2000 m, so the schedule did run. The empty list
        // shows that it placed nothing.
        Assert.True(traffic.newBonusDistance > 2000f);
        Assert.Empty(traffic.opponents);
        o.Send("OnGameover");
        Assert.False(traffic.started);
        // A distance of -1 is the value for no vehicle scheduled once the game is over.
        Assert.Equal(-1f, traffic.newVehicleDistance);
    }
}
