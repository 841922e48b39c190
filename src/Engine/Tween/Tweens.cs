namespace Engine;

/// <summary>
/// Starting and controlling tweens. A target is a scene object or a component (meaning its object). Tweens run on
/// scaled frame time in the animation phase, also while their object is inactive; a destroyed object ends its
/// tweens silently. A tween of zero length sets its end value inside the start call and completes at the next
/// tween step. Stopping never completes.
/// </summary>
public static class Tweens
{
    private static TweenSystem S => EngineContext.Current.Tweens;

    /// <summary>
    /// Sends <paramref name="method"/> with the float value (from <paramref name="from"/> to <paramref name="to"/>) to
    /// the target's object at every step, as an optional-receiver message.
    /// </summary>
    public static Tween Value(EngineObject target, float from, float to, float duration, string method = "OnUpdate")
    {
        var o = Resolve(target, "Value");
        if (o is null) return Tween.None;
        if (string.IsNullOrEmpty(method)) method = "OnUpdate";
        return S.Start(o, TweenSystem.Kind.Value, 0, new Vec3(from, 0, 0), new Vec3(to, 0, 0), duration, fromGiven: true, method);
    }

    /// <summary>Moves one local axis ("x", "y" or "z") of the target to <paramref name="to"/>.</summary>
    public static Tween MoveLocal(EngineObject target, string axis, float to, float duration)
    {
        var o = Resolve(target, "MoveLocal");
        if (o is null || !TryAxis(axis, "MoveLocal", out int a)) return Tween.None;
        return S.Start(o, TweenSystem.Kind.MoveLocalAxis, a, default, new Vec3(to, 0, 0), duration, fromGiven: false, null);
    }

    /// <summary>Moves the target's local position to <paramref name="to"/>.</summary>
    public static Tween MoveLocal(EngineObject target, Vec3 to, float duration)
    {
        var o = Resolve(target, "MoveLocal");
        if (o is null) return Tween.None;
        return S.Start(o, TweenSystem.Kind.MoveLocal, 0, default, to, duration, fromGiven: false, null);
    }

    /// <summary>Moves the target's world position to <paramref name="to"/>.</summary>
    public static Tween Move(EngineObject target, Vec3 to, float duration)
    {
        var o = Resolve(target, "Move");
        if (o is null) return Tween.None;
        return S.Start(o, TweenSystem.Kind.Move, 0, default, to, duration, fromGiven: false, null);
    }

    /// <summary>Moves one world axis ("x", "y" or "z") of the target to <paramref name="to"/>, leaving the others as they are.</summary>
    public static Tween Move(EngineObject target, string axis, float to, float duration)
    {
        var o = Resolve(target, "Move");
        if (o is null || !TryAxis(axis, "Move", out int a)) return Tween.None;
        return S.Start(o, TweenSystem.Kind.MoveAxis, a, default, new Vec3(to, 0, 0), duration, fromGiven: false, null);
    }

    /// <summary>Scales the target's local scale to <paramref name="to"/>.</summary>
    public static Tween ScaleTo(EngineObject target, Vec3 to, float duration)
    {
        var o = Resolve(target, "ScaleTo");
        if (o is null) return Tween.None;
        return S.Start(o, TweenSystem.Kind.Scale, 0, default, to, duration, fromGiven: false, null);
    }

    public static Tween ScaleTo(EngineObject target, float uniform, float duration) => ScaleTo(target, new Vec3(uniform, uniform, uniform), duration);

    /// <summary>True while the target's object has a tween that has not ended (waiting ones included).</summary>
    public static bool IsRunning(EngineObject? target)
    {
        var o = ObjectOf(target);
        return o is not null && S.IsRunning(o);
    }

    /// <summary>Ends every tween of the target's object, without completions.</summary>
    public static void Stop(EngineObject? target)
    {
        var o = ObjectOf(target);
        if (o is not null) S.Stop(o);
    }

    /// <summary>Ends every tween, without completions.</summary>
    public static void StopAll() => S.StopAll();

    internal static SceneObject? ObjectOf(object? target) => target switch
    {
        SceneObject so when !so.destroyed => so,
        Component c when !c.destroyed && c.owner is not null && !c.owner.destroyed => c.owner,
        _ => null,
    };

    private static SceneObject? Resolve(EngineObject? target, string what)
    {
        var o = ObjectOf(target);
        if (o is null) Log.Warn($"Tweens.{what}: the target is missing or destroyed");
        return o;
    }

    private static bool TryAxis(string? axis, string what, out int index)
    {
        index = axis switch { "x" or "X" => 0, "y" or "Y" => 1, "z" or "Z" => 2, _ => -1 };
        if (index >= 0) return true;
        Log.Error($"Tweens.{what}: unknown axis '{axis}' (x, y or z)");
        return false;
    }
}
