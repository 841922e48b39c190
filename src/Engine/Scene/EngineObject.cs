namespace Engine;

/// <summary>
/// Base of scene objects and components. A destroyed object compares equal to null and is false as a bool;
/// use ReferenceEquals where the raw reference matters (intrusive links).
/// </summary>
public abstract class EngineObject
{
    internal bool destroyed;

    /// <summary>True once destroyed; the reference itself stays valid.</summary>
    public bool IsDestroyed => destroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool an = a is null || a.destroyed;
        bool bn = b is null || b.destroyed;
        if (an || bn) return an && bn;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);
    public static implicit operator bool(EngineObject? o) => o is not null && !o.destroyed;
    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : (obj is null && destroyed);
    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    /// <summary>Logs once (per call site kind) when a dead object is used.</summary>
    internal bool CheckAlive(string what)
    {
        if (!destroyed) return true;
        Asserts.Assert(false, $"{what} on a destroyed object");
        Log.Once("dead:" + what, $"{what} called on a destroyed object");
        return false;
    }
}

/// <summary>Marks a non-public field as content: copied by Instantiate like public fields. On a class: deep-copied as data.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Class | AttributeTargets.Struct)]
public sealed class ContentAttribute : Attribute { }

/// <summary>Orders a behaviour's callbacks in every phase; lower runs first, default 0.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class RunOrderAttribute : Attribute
{
    public int Order { get; }
    public RunOrderAttribute(int order) => Order = order;
}

/// <summary>Excludes a public field from Instantiate's copy.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotContentAttribute : Attribute { }
