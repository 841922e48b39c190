/*
 * Checks the wheel's dots, slot lights and pointer physics in a running game, at rest and in
 * motion. Each test opens the wheel with WheelPlayTests.OpenWheel; those that need a settled wheel
 * then call WaitForTheEntry, because the pointer stays frozen while the wheel moves in. The dot
 * under the pointer decides which slot is lit, and after a spin that slot must be the one that is
 * paid.
 */
using Torvan.Tests.Run;

namespace Torvan.Tests.Progression;

/// <summary>The wheel's lights, its swinging pointer and its entry motion, in the real game.</summary>
public class WheelLightsTests
{
    private static int LitDots(UIWheelPopup wheel) => wheel.dots.Count(d => d!.IsSelected);

    /// <summary>
    /// Both conditions are needed: the entry motion must be over, and the pointer must have been
    /// handed back to the physics. Before that it cannot meet the pegs or report dots.
    /// </summary>
    private static void WaitForTheEntry(RunHost h, UIWheelPopup wheel) =>
        Assert.True(h.Host.RunUntil(() => !Tweens.IsRunning(wheel.wheelGO) && !wheel.arrowBody!.IsKinematic, 120), "the wheel settles in");

    /// <summary>
    /// dot2, dot5, dot20 and dot23 fit (n - 2) / 3, so dot20 gives slot 6. dot0 also reports slot
    /// 0. The dots in between, a name without a number and a number out of range light nothing.
    /// </summary>
    [Theory]
    [InlineData("dot0", 0)]
    [InlineData("dot2", 0)]
    [InlineData("dot5", 1)]
    [InlineData("dot20", 6)]
    [InlineData("dot23", 7)]
    [InlineData("dot1", -1)]
    [InlineData("dot3", -1)]
    [InlineData("dot4", -1)]
    [InlineData("dotX", -1)]
    [InlineData("dot99", -1)]
    public void ADotAtTheTopLightsTheSlotItReports(string dot, int slot)
    {
        using var h = new RunHost();
        var wheel = WheelPlayTests.OpenWheel(h);
        var arrow = wheel.wheelArrow!;
        wheel.ResetSlices(); // the idle patterns off
        arrow.lastDotCollided = wheel.dots[1]; // a dot reported before this one
        arrow.OnActiveDotChanged(dot);
        // Checks all the slots, so a light left on from an earlier slot fails too.
        for (int g = 0; g < UIWheelPopup.SliceCount; g++)
            Assert.Equal(g == slot, wheel.IsSliceSelected(g));
        Assert.Equal(slot < 0 ? null : wheel.slices[slot], arrow.CurrentSliceActive);
    }

    [Fact]
    public void WhileIdleSixDotsRunRoundAndTheSlotsBlink()
    {
        using var h = new RunHost();
        var wheel = WheelPlayTests.OpenWheel(h);
        WaitForTheEntry(h, wheel);
        h.Host.Step(3);
        Assert.Equal(6, LitDots(wheel));
        // ToArray fixes the pattern at this moment; a lazy query would be read again later and
        // always equal the new state.
        var before = wheel.dots.Select(d => d!.IsSelected).ToArray();
        h.Host.Step((int)(0.25f / HeadlessHost.FrameSeconds));
        Assert.Equal(6, LitDots(wheel));
        // Still six dots, but not the same six: the lit group has moved on within a quarter of a
        // second.
        Assert.NotEqual(before, wheel.dots.Select(d => d!.IsSelected).ToArray());

        var patterns = new HashSet<string>();
        for (int i = 0; i < 40; i++)
        {
            h.Host.Step((int)(0.2f / HeadlessHost.FrameSeconds) + 1);
            // Writes the slots as a row of 1s and 0s, so the set counts distinct patterns over 40
            // samples taken a little over 0.2 seconds apart.
            patterns.Add(string.Concat(Enumerable.Range(0, UIWheelPopup.SliceCount).Select(g => wheel.IsSliceSelected(g) ? '1' : '0')));
        }
        Assert.True(patterns.Count >= 2, "the slots change their pattern");
        Assert.False(UIWheelPopup.ACTIVATE_LIGHTS);
    }

    [Fact]
    public void ASpinLightsOnlyTheSlotUnderThePointerAndThatSlotIsPaid()
    {
        using var h = new RunHost();
        var wheel = WheelPlayTests.OpenWheel(h);
        WaitForTheEntry(h, wheel);
        PlayerPersistentData.Instance.ExtraSpin = 1;
        Assert.True(wheel.StartSpin(false, 0f));
        Assert.True(UIWheelPopup.ACTIVATE_LIGHTS);
        Assert.True(h.Host.RunUntil(() => wheel.wheelArrow!.CurrentSliceActive != null, 60), "a slot lights during the spin");
        Assert.True(h.Host.RunUntil(() => wheel.state != UIWheelPopup.WheelStates.Spinning, 1400));
        // The light follows the physics while the prize index comes from the spin's result, so
        // this ties what the player sees to what is paid.
        Assert.Same(wheel.slices[wheel.lastPrizeIndex], wheel.wheelArrow!.CurrentSliceActive);
        // None is allowed as well, since the wheel may rest with no lit dot at the top.
        Assert.True(LitDots(wheel) <= 1, "only the dot at the top stays lit");
    }

    [Fact]
    public void PegsKnockThePointerAboveThirtyDegreesAndItFallsBackAfterEach()
    {
        using var h = new RunHost();
        var wheel = WheelPlayTests.OpenWheel(h);
        WaitForTheEntry(h, wheel);
        var body = wheel.wheelBody!;
        body.IsKinematic = false;
        wheel.wheelHinge!.Motor = new JointMotor2D(120f, 10000f); // a steady clockwise turn: one full turn in 3 s
        int knocks = 0;
        bool up = false;
        float start = body.Rotation;
        while (start - body.Rotation < 360f)
        {
            h.Host.Step();
            float a = wheel.arrowBody!.Rotation;
            // Two thresholds keep one knock from counting twice. The pointer must rise above 30
            // degrees to count and drop below 10 before the next can, so trembling around 30 adds
            // nothing.
            if (!up && a > 30f) { up = true; knocks++; }
            else if (up && a < 10f) up = false;
            Assert.InRange(a, -0.5f, 45.5f);
        }
        // One knock for each slot in a full turn: a missed peg gives fewer, and a pointer that
        // bounces back up gives more.
        Assert.Equal(UIWheelPopup.SliceCount, knocks);
        // The loop ends on the first step past 360 degrees, so a small overshoot is expected.
        Assert.InRange(start - body.Rotation, 360f, 372f);
    }

    [Fact]
    public void TheWheelRisesInWithItsPointerFrozenAndHingedAtItsAnchorsOnceItStops()
    {
        using var h = new RunHost();
        var wheel = WheelPlayTests.OpenWheel(h);
        var wheelGO = wheel.wheelGO!;
        // These checks must come straight after opening, while the entry motion is still running.
        Assert.True(Tweens.IsRunning(wheelGO), "the wheel is moving in");
        Assert.True(wheelGO.Transform.LocalPosition.Y < -0.3f);
        Assert.True(wheel.arrowBody!.IsKinematic);
        Assert.False(wheel.arrowTip!.Enabled, "a frozen pointer does not meet the pegs");

        WaitForTheEntry(h, wheel);
        Assert.Equal(-0.1f, wheelGO.Transform.LocalPosition.Y, 3); // 55 % of the height from the top
        var anchor = wheel.physicsAnchorPoints[1]!.Position;
        // The hinge must hold the anchor's position as it is once the wheel has stopped. An anchor
        // taken during the entry would sit too low.
        Assert.Equal(new Vec2(anchor.X, anchor.Y), wheel.arrowHinge!.ConnectedAnchor);
        Assert.True(wheel.arrowTip.Enabled);
        Assert.True(h.Host.RunUntil(() => wheel.arrowBody.Rotation < 1f, 60), "the pointer falls back to rest");
    }
}
