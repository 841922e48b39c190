/*
 * Steps 2D rotors, bodies that turn about a hinge, and checks their speed and angle against
 * hand-worked numbers. Rotor builds one body with its hinge, and PegAndPointer joins two of them
 * into a wheel whose peg strikes a hanging pointer. Most tests advance physics directly with
 * Simulate(Step); the first lets the host run until physics time reaches a target. Angles are in
 * degrees and speeds in degrees per second, counter-clockwise positive, while a positive motor
 * speed turns clockwise.
 */
namespace Engine.Tests.Physics2D;

public sealed class RotorTests : IDisposable
{
    private const float Step = 0.02f;
    private readonly TestEngine engine = new();

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// Drag is set to zero so that expected speeds follow from torque and inertia alone. With
    /// hingeFirst the hinge is added before the body exists; otherwise the null-coalescing
    /// assignment adds it afterwards.
    /// </summary>
    private static (Body2D body, Hinge2D hinge) Rotor(string name, Vec2 at, float inertia = 1f, bool hingeFirst = false)
    {
        var o = World.CreateObject(name);
        o.Transform.Position = new Vec3(at.X, at.Y, 0);
        var hinge = hingeFirst ? o.AddComponent<Hinge2D>() : null;
        var body = o.AddComponent<Body2D>();
        body.Inertia = inertia;
        body.AngularDrag = 0f;
        hinge ??= o.AddComponent<Hinge2D>();
        return (body, hinge);
    }

    [Fact]
    public void ClockwiseMotorTurnsTheWheelNinetyDegreesInOneSecond_ReachingItsSpeedInOneStep()
    {
        var (wheel, hinge) = Rotor("wheel", Vec2.Zero);
        wheel.AngularDrag = 0.05f;
        hinge.UseMotor = true;
        hinge.Motor = new JointMotor2D(90f, 10000f);

        // The small margin keeps rounding in the summed physics time from costing an extra step.
        Assert.True(engine.Host.RunUntil(() => Time.PhysicsTime >= Step - 1e-6, 10));
        Assert.Equal(-90f, wheel.AngularVelocity, 3);

        Assert.True(engine.Host.RunUntil(() => Time.PhysicsTime >= 1.0 - 1e-6, 120));
        Assert.InRange(Time.PhysicsTime, 0.999, 1.001);
        // One step turns the wheel 90 * 0.02 = 1.8 degrees, so the one-degree margin accepts 50
        // steps but neither 49 (88.2) nor 51 (91.8).
        Assert.InRange(wheel.Rotation, -91f, -89f);
        Assert.InRange(wheel.Transform.LocalEulerAngles.Z, 269f, 271f); // written into the object, read in [0, 360)
        Assert.InRange(hinge.JointAngle, -91f, -89f);
    }

    [Theory]
    [InlineData(90f, 10000f, 1f, -90f, false)]
    [InlineData(-45f, 10000f, 1f, 45f, false)]   // negative speed: counter-clockwise
    [InlineData(90f, 100f, 1f, -2f, false)]      // 100 * 0.02 / 1: the servo is torque-bound
    [InlineData(90f, 100f, 4f, -0.5f, false)]
    [InlineData(90f, 0f, 1f, 0f, false)]
    [InlineData(90f, 10000f, 1f, -90f, true)]    // a hinge added before its rotor still drives it
    public void MotorServoIsBoundByMaxTorqueTimesStepOverInertia(float speed, float maxTorque, float inertia, float expected, bool hingeFirst)
    {
        var (body, hinge) = Rotor("rotor", new Vec2(3, 1), inertia, hingeFirst);
        hinge.UseMotor = true;
        hinge.Motor = new JointMotor2D(speed, maxTorque);

        // One step can change the speed by at most maxTorque * Step / inertia. A torque of 10000
        // allows 200, enough to reach 90 at once, while 100 with inertia 4 allows just 0.5.
        engine.Ctx.Physics2D.Simulate(Step);

        Assert.Equal(expected, body.AngularVelocity, 4);
        // The angle moves by the speed reached in this same step, not by the zero speed before it.
        Assert.Equal(expected * Step, body.Rotation, 4);
    }

    [Fact]
    public void TorqueAndDragChangeSpeed_AndLimitsStopTheRotor()
    {
        var (body, hinge) = Rotor("rotor", Vec2.Zero, inertia: 2f);
        body.AngularDrag = 1f;
        body.AddTorque(100f);
        engine.Ctx.Physics2D.Simulate(Step);
        // The torque gives 100 * 0.02 / 2 = 1, and drag divides that by 1.02, leaving about 0.98.
        Assert.Equal(100f * Step / 2f / (1f + Step), body.AngularVelocity, 4); // torque once, then drag

        hinge.UseLimits = true;
        hinge.Limits = new JointAngleLimits2D(-10f, 5f);
        // At 500 the rotor would turn about 10 degrees in one step, so it passes the upper limit
        // of 5 at once and must be brought back to it.
        body.AngularVelocity = 500f;
        for (int i = 0; i < 20; i++) engine.Ctx.Physics2D.Simulate(Step);
        Assert.Equal(5f, hinge.JointAngle, 3);
    }

    [Fact]
    public void KinematicRotorHoldsTheTransformTheGameGivesIt()
    {
        var (body, hinge) = Rotor("rotor", new Vec2(2, 2));
        body.IsKinematic = true;
        hinge.UseMotor = true;
        hinge.Motor = new JointMotor2D(90f, 10000f);
        body.Transform.LocalEulerAngles = new Vec3(0, 0, 30f);
        // Both the motor and this torque try to turn the body; being kinematic, it must stay at
        // 30.
        body.AddTorque(1000f);

        for (int i = 0; i < 5; i++) engine.Ctx.Physics2D.Simulate(Step);
        Assert.Equal(30f, body.Transform.LocalEulerAngles.Z, 3);
        Assert.Equal(30f, body.Rotation, 3);

        body.Transform.LocalEulerAngles = new Vec3(0, 0, 32f);
        engine.Ctx.Physics2D.Simulate(Step);
        // A move of 2 degrees within a 0.02 second step reads as a speed of 100.
        Assert.Equal(2f / Step, body.AngularVelocity, 1); // its speed follows what the game did
    }

    [Fact]
    public void GameSetRotationIsPickedUpWithoutLosingTurns()
    {
        var (body, _) = Rotor("rotor", Vec2.Zero);
        body.Rotation = 710f;
        body.AngularVelocity = 100f;
        engine.Ctx.Physics2D.Simulate(Step);
        // Rotation counts whole turns and is not wrapped: 710 + 100 * 0.02 = 712, which the
        // transform shows as 352.
        Assert.Equal(712f, body.Rotation, 3);

        body.Transform.LocalEulerAngles = new Vec3(0, 0, 0f); // 720 seen as 0: the nearest turn is kept
        engine.Ctx.Physics2D.Simulate(Step);
        // Zero on the transform is taken as 720, the full turn nearest to 712, and the step then
        // adds 2. Taking it as plain 0 would give 2 and lose two turns.
        Assert.Equal(722f, body.Rotation, 3);
        Assert.Equal(2f, body.Transform.LocalEulerAngles.Z, 3);
    }

    /// <summary>A wheel with one peg on its rim passing under a hanging pointer whose tip reaches into the peg's path.</summary>
    private (Body2D wheel, Body2D pointer, Hinge2D pointerHinge) PegAndPointer(bool kinematicWheel)
    {
        var (wheel, _) = Rotor("wheel", Vec2.Zero, inertia: 50f);
        wheel.IsKinematic = kinematicWheel;
        var peg = World.CreateObject("peg", wheel.Transform);
        // The peg's x and y give 0.64 + 3.36 = 4, a radius of 2, and put it about 23.6 degrees
        // left of the top.
        peg.Transform.LocalPosition = new Vec3(-0.8f, MathF.Sqrt(4f - 0.64f), 0); // radius 2, left of the top
        peg.AddComponent<CircleCollider2D>().Radius = 0.1f;

        var (pointer, hinge) = Rotor("pointer", new Vec2(0, 3.5f), inertia: 1f);
        hinge.UseLimits = true;
        hinge.Limits = new JointAngleLimits2D(-40f, 40f);
        var tip = World.CreateObject("tip", pointer.Transform);
        // The tip's centre hangs at y = 3.5 - 1.45 = 2.05. At the top the peg's centre is at 2, so
        // the two circles of radius 0.1 must collide as the peg passes.
        tip.Transform.LocalPosition = new Vec3(0, -1.45f, 0);
        tip.AddComponent<CircleCollider2D>().Radius = 0.1f;
        return (wheel, pointer, hinge);
    }

    [Fact]
    public void PegPushesThePointerTipAsideAndLosesSomeSpin()
    {
        var (wheel, pointer, hinge) = PegAndPointer(kinematicWheel: false);
        wheel.AngularVelocity = -180f; // clockwise: the top of the wheel moves right

        float maxDeflection = 0f;
        for (int i = 0; i < 60; i++)
        {
            engine.Ctx.Physics2D.Simulate(Step);
            // The largest angle is kept because the pointer may swing back before the loop ends.
            maxDeflection = MathF.Max(maxDeflection, hinge.JointAngle);
            Assert.True(float.IsFinite(wheel.AngularVelocity) && float.IsFinite(pointer.AngularVelocity));
        }

        Assert.True(maxDeflection > 2f, $"pointer deflection {maxDeflection}");  // tip pushed right: counter-clockwise about the pivot above
        Assert.True(maxDeflection <= 40.01f);
        Assert.InRange(wheel.AngularVelocity, -179.9f, -1f); // slowed, still turning the same way
        // The peg starts about 23.6 degrees before the top, so a turn beyond 40 degrees puts it on
        // the far side.
        Assert.True(wheel.Rotation < -40f);                  // and the peg got past
    }

    [Fact]
    public void KinematicWheelDrivesThePointerWithoutBeingPushedBack()
    {
        var (wheel, _, hinge) = PegAndPointer(kinematicWheel: true);
        float maxDeflection = 0f;
        for (int i = 0; i < 40; i++)
        {
            wheel.Transform.LocalEulerAngles = new Vec3(0, 0, -3f * (i + 1));
            engine.Ctx.Physics2D.Simulate(Step);
            // The wheel must still show the angle written before the step: -3 reads as 357, so
            // contact with the pointer has not moved it.
            Assert.Equal(MathX.Repeat(-3f * (i + 1), 360f), wheel.Transform.LocalEulerAngles.Z, 2);
            maxDeflection = MathF.Max(maxDeflection, hinge.JointAngle);
        }
        Assert.True(maxDeflection > 2f, $"pointer deflection {maxDeflection}");
    }

    [Fact]
    public void AMotorHoldsItsSlowSpeedAgainstASpringLoadedPointerAndPushesThePegPast()
    {
        var (wheel, pointer, hinge) = PegAndPointer(kinematicWheel: false);
        // Both inertias replace the ones PegAndPointer set, 50 for the wheel and 1 for the
        // pointer.
        wheel.Inertia = 0.02f;   // a light wheel on a strong servo, a lighter pointer on a spring
        pointer.Inertia = 0.002f;
        var motor = wheel.SceneObject.GetComponent<Hinge2D>()!;
        motor.UseMotor = true;
        motor.Motor = new JointMotor2D(20f, 10000f); // slow, clockwise, with a torque far above the spring's
        float maxDeflection = 0f;
        for (int i = 0; i < 200; i++)
        {
            // Clearing the speed before each step keeps the spring from building up swing, so the
            // pointer answers to this step's torque and contact alone.
            pointer.AngularVelocity = 0f;
            // Multiplying by PI / 360 gives half the angle in radians. At 10 degrees the torque is
            // -150 * sin(5 degrees), about -13; the clamp at 30 takes over from about 23 degrees.
            pointer.AddTorque(Math.Clamp(-150f * MathF.Sin(hinge.JointAngle * MathF.PI / 360f), -30f, 30f)); // a spring back to rest
            engine.Ctx.Physics2D.Simulate(Step);
            maxDeflection = MathF.Max(maxDeflection, hinge.JointAngle);
        }
        Assert.True(maxDeflection > 2f, $"pointer deflection {maxDeflection}");
        // Full motor speed gives 20 * 200 * 0.02 = 80 degrees. The range allows a lag of 4
        // degrees, far less than a wheel stopped at the pointer would show.
        Assert.InRange(wheel.Rotation, -20f * 200 * Step - 1f, -20f * 200 * Step + 4f); // the peg did not stall it
    }
}
