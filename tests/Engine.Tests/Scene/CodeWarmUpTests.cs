using System.Runtime;

namespace Engine.Tests.Scene;

/// <summary>
/// The warm-up compiles a behaviour type's code and its struct message path ahead, so the first message of a kind
/// (the first crash, the first coin) compiles nothing in the frame it is sent in.
/// </summary>
public class CodeWarmUpTests : IDisposable
{
    private readonly TestEngine e = new();
    public void Dispose() => e.Dispose();

    // Struct kinds and receivers of this test alone: nothing else in the process has sent them or compiled their code.
    public readonly struct Crash { public readonly float Force; public Crash(float force) => Force = force; }
    public readonly struct Pickup { public readonly int Coins; public Pickup(int coins) => Coins = coins; }

    private sealed class WarmedCar : Behaviour
    {
        public float Damage;
        private void OnCrash(Crash c) => Damage += Absorbed(c.Force);
        private static float Absorbed(float force) => force > 10f ? force * 0.5f : force;
    }

    private sealed class ColdCoin : Behaviour
    {
        public int Coins;
        private void OnPickup(Pickup p) => Coins += Doubled(p.Coins);
        private static int Doubled(int coins) => coins * 2;
    }

    // Waited for on this thread: the engine's context belongs to it.
    private static void Finish(Task warmUp) => Assert.True(SpinWait.SpinUntil(() => warmUp.IsCompleted, TimeSpan.FromMinutes(2)), "the warm-up finishes");

    private sealed class Lamp : Behaviour
    {
        public bool On;
        private void Switch(bool on) => On = on;
    }

    private static long CompiledOnThisThread() => JitInfo.GetCompiledMethodCount(currentThread: true);

    [Fact]
    public void AfterTheWarmUpTheFirstStructMessageOfAKindCompilesNothing()
    {
        var car = World.CreateObject("car").AddComponent<WarmedCar>();
        var coin = World.CreateObject("coin").AddComponent<ColdCoin>();
        e.Step();
        Finish(CodeWarmUp.StartOnly(new[] { typeof(WarmedCar) }));
        // The send path every kind shares (and, in a debug build, the small methods an optimised one inlines) is
        // compiled by a message of another kind first: what is left is what belongs to the kind and its receiver.
        car.SceneObject.Send("OnNothing", 1, ReceiverRule.Optional);
        var crash = new Crash(30f);
        var pickup = new Pickup(3);
        var carObject = car.SceneObject;
        var coinObject = coin.SceneObject;

        long before = CompiledOnThisThread();
        carObject.Send("OnCrash", crash);
        long warmed = CompiledOnThisThread() - before;

        before = CompiledOnThisThread();
        coinObject.Send("OnPickup", pickup);
        long cold = CompiledOnThisThread() - before;

        Assert.Equal(15f, car.Damage);
        Assert.Equal(6, coin.Coins);
        Assert.Equal(0, warmed);
        Assert.True(cold > 0, "a type the warm-up did not see compiles at its first message (the measure sees it)");
    }

    [Fact]
    public void ATypeIsPreparedOnceAndAWarmUpWithNothingNewIsDoneAtOnce()
    {
        Finish(CodeWarmUp.StartOnly(new[] { typeof(Lamp), typeof(PhysicsWorld) }));
        Assert.True(CodeWarmUp.StartOnly(new[] { typeof(Lamp), typeof(PhysicsWorld) }).IsCompleted);
        Assert.True(CodeWarmUp.Prepare(typeof(Lamp)) > 0);
    }
}
