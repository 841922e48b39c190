using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Compiles ahead, on a background thread, the code a scene's first events run: the methods of every behaviour type
/// made so far (with their closures and iterators), the physics world's contact path, and the typed delivery of the
/// struct messages those behaviours take. Without it the first coin, the first crash or the first effect of a run
/// compiles around a hundred methods inside the frame it happens in. Nothing is run: methods are only compiled, and
/// handler delegates bound, so the game behaves the same with or without it. Each type is prepared once per process.
/// </summary>
public static class CodeWarmUp
{
    private static readonly HashSet<Type> Prepared = new();
    private static readonly HashSet<Type> PreparedValueTypes = new();
    private static readonly object Gate = new();
    private static Task latest = Task.CompletedTask;

    /// <summary>What the last finished warm-up compiled and how long it took (for benchmarks).</summary>
    public static string LastReport { get; private set; } = "";

    /// <summary>Completes when every warm-up started so far has finished.</summary>
    public static Task Latest { get { lock (Gate) return latest; } }

    /// <summary>
    /// Starts preparing the behaviour types made so far, the contact path, and <paramref name="alsoThese"/> (helpers
    /// and behaviours that a scene makes only when something happens); completes when all are compiled.
    /// </summary>
    public static Task Start(params Type[] alsoThese)
    {
        // The engine's own first, then the contact path that every scene's first crash runs.
        var types = new List<Type>(EngineTypes);
        types.AddRange(PhysicsWorld.ContactPathTypes);
        types.AddRange(MessageDispatcher.KnownTypes());
        types.AddRange(alsoThese);
        return StartOnly(types, PhysicsWorld.ContactPathCollections);
    }

    /// <summary>The engine types behaviours call into everywhere (placement, time, randomness, messages, effects).</summary>
    private static readonly Type[] EngineTypes =
    {
        typeof(Transform), typeof(SceneObject), typeof(Component), typeof(Behaviour), typeof(MessageDispatcher), typeof(Time),
        typeof(Rng), typeof(Vec3), typeof(Quat), typeof(Mat4), typeof(Particles),
    };

    /// <summary>Starts preparing exactly <paramref name="types"/> and <paramref name="collections"/>, those not prepared yet.</summary>
    internal static Task StartOnly(IEnumerable<Type> types, IEnumerable<(Type Type, string[] Members)>? collections = null)
    {
        var todo = new List<Type>();
        var members = new List<(Type, string[])>();
        lock (Gate)
        {
            if (collections is not null)
                foreach (var c in collections)
                    if (Prepared.Add(c.Type)) members.Add(c);
            foreach (var t in types)
                if (Prepared.Add(t)) todo.Add(t);
        }
        if (todo.Count == 0 && members.Count == 0) return Task.CompletedTask;
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // A thread of its own below the main thread's priority: the frames go on while it compiles.
        var thread = new Thread(() =>
        {
            long started = System.Diagnostics.Stopwatch.GetTimestamp();
            int compiled = 0;
            foreach (var (t, names) in members) compiled += Prepare(t, names);
            foreach (var t in todo) compiled += Prepare(t);
            LastReport = $"last: {compiled} methods of {todo.Count + members.Count} types in {System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds:F0} ms";
            done.SetResult();
        }) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "Code warm-up" };
        thread.Start();
        lock (Gate) latest = latest.IsCompleted ? done.Task : Task.WhenAll(latest, done.Task);
        return done.Task;
    }

    /// <summary>Compiles the type's methods and those of its nested types, and binds its struct message handlers; the count compiled.</summary>
    internal static int Prepare(Type type)
    {
        int compiled = 0;
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var m in type.GetMethods(all)) if (TryPrepare(m)) compiled++;
        foreach (var c in type.GetConstructors(all)) if (!c.IsStatic && TryPrepare(c)) compiled++;
        if (!type.IsGenericTypeDefinition)
            foreach (var nested in type.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic))
                if (!nested.IsGenericTypeDefinition) compiled += Prepare(nested);
        if (typeof(Behaviour).IsAssignableFrom(type))
            foreach (var valueType in MessageDispatcher.BindValueHandlers(type))
            {
                lock (Gate) if (!PreparedValueTypes.Add(valueType)) continue;
                foreach (var m in MessageDispatcher.ValueSendPath(valueType)) if (TryPrepare(m)) compiled++;
            }
        return compiled;
    }

    /// <summary>Compiles the named members of a closed generic collection (its other members stay for their first call).</summary>
    internal static int Prepare(Type type, string[] names)
    {
        int compiled = 0;
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (Array.IndexOf(names, m.Name) >= 0 && TryPrepare(m)) compiled++;
        return compiled;
    }

    private static bool TryPrepare(MethodBase m)
    {
        if (m.IsAbstract || m.ContainsGenericParameters || m.DeclaringType is null || m.DeclaringType.ContainsGenericParameters) return false;
        if ((m.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return false;
        if ((m.Attributes & MethodAttributes.PinvokeImpl) != 0) return false;
        try
        {
            // A method of a generic type, or a generic method, is compiled for its type arguments: the type's, then its own.
            var typeArguments = m.DeclaringType.GetGenericArguments();
            var ownArguments = m.IsGenericMethod ? m.GetGenericArguments() : Type.EmptyTypes;
            if (typeArguments.Length + ownArguments.Length == 0) RuntimeHelpers.PrepareMethod(m.MethodHandle);
            else RuntimeHelpers.PrepareMethod(m.MethodHandle, Array.ConvertAll(typeArguments.Concat(ownArguments).ToArray(), a => a.TypeHandle));
            return true;
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or InvalidOperationException or TypeLoadException or BadImageFormatException)
        {
            return false; // compiled at its first call, as without the warm-up
        }
    }
}
