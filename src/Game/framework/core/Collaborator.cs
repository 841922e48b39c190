namespace Ravix.Core;

/// <summary>
/// How a screen or service takes the objects it works with: each one is looked up once, in one way, where the
/// screen is set up. A lookup that finds nothing is said once in the log (a scene built without that part, as
/// tests and tool scenes are) and the screen then does without it; there is no second search elsewhere.
/// </summary>
public static class Collaborator
{
    /// <summary>Returns <paramref name="found"/>; when it is missing, logs one line naming who lacks what.</summary>
    public static T? Expect<T>(T? found, Behaviour owner, string? name = null) where T : class
    {
        if (found is not null) return found;
        string who = owner.GetType().Name;
        string what = name ?? typeof(T).Name;
        Log.Once("collaborator:" + who + ":" + what, who + ": no " + what + " in the scene; it works without it");
        return null;
    }
}
