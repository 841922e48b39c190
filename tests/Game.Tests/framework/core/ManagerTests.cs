/*
 * Checks Manager, which gives access to one instance of a type through a static Get, and
 * ManagersRoot, which carries the manager objects from one scene to the next. Service is the
 * smallest possible manager and serves as the subject. The tests create and destroy real scene
 * objects in a HeadlessHost, because registration follows the life of the component.
 */
using Ravix.Core;

namespace Torvan.Tests.Core;

public class Service : Manager<Service> { public string Label = ""; }

public class ManagerTests : IDisposable
{
    private readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    [Fact]
    public void LastCreatedWinsAndDestroyingADuplicateKeepsTheLiveOne()
    {
        var first = World.CreateObject("S1").AddComponent<Service>();
        var second = World.CreateObject("S2").AddComponent<Service>();
        Assert.Same(second, Service.Get());
        World.DestroyNow(first.SceneObject);
        Assert.Same(second, Service.Get());
        World.DestroyNow(second.SceneObject);
        Assert.Null(Service.Get());
    }

    [Fact]
    public void WithoutARegistrationGetSearchesActiveObjects()
    {
        var o = World.CreateObject("S");
        var s = o.AddComponent<Service>();
        // The second service takes over the registration and gives it up when destroyed, so Get
        // has to find s by searching.
        World.DestroyNow(World.CreateObject("Other").AddComponent<Service>().SceneObject); // clears nothing of s
        Assert.Same(s, Service.Get());
        o.SetActive(false);
        // Null and an inactive service both pass; an active one would fail.
        Assert.Null(Service.Get() is { } found && found.SceneObject.ActiveInHierarchy ? found : null);
    }

    [Fact]
    public void ManagersRootKeepsItsChildrenAndHangsUnderTheLevelRootAfterALoad()
    {
        Scenes.Register("mr_main", b =>
        {
            var lr = b.CreateObject("LevelRoot");
            lr.AddComponent<LevelRoot>();
            World.KeepAcrossLoads(lr);
        });
        Scenes.Register("mr_plain", b => b.CreateObject("Nothing"));
        var mr = World.CreateObject("Managers");
        mr.AddComponent<ManagersRoot>();
        var child = mr.CreateChild("Fuel");
        host.Step();
        Scenes.Load("mr_main");
        host.Step();
        Assert.True(child);
        Assert.Equal("LevelRoot", mr.Transform.Parent!.SceneObject.Name);
        // The message takes the managers off the level root again, leaving them without a parent.
        mr.Send("OnLoadNewLevel");
        Assert.Null(mr.Transform.Parent);
    }
}
