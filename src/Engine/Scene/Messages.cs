using System.Runtime.CompilerServices;
using System.Collections;
using System.Linq.Expressions;
using System.Reflection;

namespace Engine;

/// <summary>A message argument: none, or a value (null included).</summary>
internal readonly struct MessageArg
{
    public readonly bool Present;
    public readonly object? Value;
    public MessageArg(object? value) { Present = true; Value = value; }
    public static MessageArg None => default;
    public Type? KeyType => !Present ? null : (Value is null ? typeof(NullArg) : Value.GetType());
    internal sealed class NullArg { }
}

/// <summary>Named messages: a method name with at most one argument, sent to one object, a subtree or the ancestors.</summary>
public sealed class MessageDispatcher
{
    private readonly EngineContext ctx;
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type, string, Type?), Invoker?> Cache = new();
    private readonly Stack<List<Transform>> stackPool = new();
    private readonly Stack<Component[]> componentPool = new();

    /// <summary>When set, every send and broadcast is recorded (headless tests).</summary>
    public List<string>? Trace { get; set; }

    internal MessageDispatcher(EngineContext ctx) => this.ctx = ctx;

    internal sealed class Invoker
    {
        public Action<object>? NoArg;
        public Action<object, object?>? WithArg;
        public Func<object?, object?>? Convert;
    }

    /// <summary>How one walk hands its message to a component: the boxed form, or a value of one struct type.</summary>
    private interface IDelivery
    {
        bool Deliver(MessageDispatcher d, Component c, string name);
    }

    private readonly struct BoxedDelivery : IDelivery
    {
        private readonly MessageArg arg;
        public BoxedDelivery(MessageArg arg) => this.arg = arg;
        public bool Deliver(MessageDispatcher d, Component c, string name) => d.DeliverToComponent(c, name, arg);
    }

    private readonly struct ValueDelivery<T> : IDelivery where T : struct
    {
        private readonly T value;
        public ValueDelivery(T value) => this.value = value;
        public bool Deliver(MessageDispatcher d, Component c, string name) => d.DeliverValue(c, name, value);
    }

    internal void Send(SceneObject o, string name, MessageArg arg, ReceiverRule rule) => Send(o, name, new BoxedDelivery(arg), rule);
    internal void Broadcast(SceneObject o, string name, MessageArg arg, ReceiverRule rule) => Broadcast(o, name, new BoxedDelivery(arg), rule);
    internal void SendUpwards(SceneObject o, string name, MessageArg arg, ReceiverRule rule) => SendUpwards(o, name, new BoxedDelivery(arg), rule);

    /// <summary>A send whose struct argument reaches handlers of its exact type (or int and enum ones) without boxing.</summary>
    internal void SendValue<T>(SceneObject o, string name, T value, ReceiverRule rule) where T : struct => Send(o, name, new ValueDelivery<T>(value), rule);
    internal void BroadcastValue<T>(SceneObject o, string name, T value, ReceiverRule rule) where T : struct => Broadcast(o, name, new ValueDelivery<T>(value), rule);
    internal void SendUpwardsValue<T>(SceneObject o, string name, T value, ReceiverRule rule) where T : struct => SendUpwards(o, name, new ValueDelivery<T>(value), rule);

    /// <summary>A send with a float argument that avoids boxing when the handlers take a float (tweens).</summary>
    internal void SendFloat(SceneObject o, string name, float value, ReceiverRule rule) => SendValue(o, name, value, rule);

    private void Send<TDelivery>(SceneObject o, string name, TDelivery delivery, ReceiverRule rule) where TDelivery : struct, IDelivery
    {
        if (o is null || o.destroyed) return;
        Trace?.Add($"send {name} -> {o.Name}");
        bool handled = DeliverToObject(o, name, delivery);
        if (!handled && rule == ReceiverRule.Required) NoReceiver(name, o);
    }

    private void Broadcast<TDelivery>(SceneObject o, string name, TDelivery delivery, ReceiverRule rule) where TDelivery : struct, IDelivery
    {
        if (o is null || o.destroyed) return;
        Trace?.Add($"broadcast {name} -> {o.Name}");
        if (!o.ActiveInHierarchy) { if (rule == ReceiverRule.Required) NoReceiver(name, o); return; }
        bool handled = false;
        var stack = stackPool.Count > 0 ? stackPool.Pop() : new List<Transform>();
        stack.Add(o.Transform);
        while (stack.Count > 0)
        {
            var t = stack[^1];
            stack.RemoveAt(stack.Count - 1);
            var so = t.owner;
            // A subtree deactivated or destroyed mid-walk is skipped.
            if (so.destroyed || !so.activeSelf || !so.ActiveInHierarchy) continue;
            handled |= DeliverToObject(so, name, delivery);
            if (so.destroyed) continue;
            for (int i = t.children.Count - 1; i >= 0; i--) stack.Add(t.children[i]);
        }
        stackPool.Push(stack);
        if (!handled && rule == ReceiverRule.Required) NoReceiver(name, o);
    }

    private void SendUpwards<TDelivery>(SceneObject o, string name, TDelivery delivery, ReceiverRule rule) where TDelivery : struct, IDelivery
    {
        if (o is null || o.destroyed) return;
        Trace?.Add($"upwards {name} -> {o.Name}");
        bool handled = false;
        for (var t = o.Transform; t is not null; t = t.parent)
        {
            var so = t.owner;
            if (so.destroyed || !so.ActiveInHierarchy) break;
            handled |= DeliverToObject(so, name, delivery);
        }
        if (!handled && rule == ReceiverRule.Required) NoReceiver(name, o);
    }

    private static void NoReceiver(string name, SceneObject o) => Log.Warn($"Message '{name}' has no receiver on '{o.Name}'");

    /// <summary>The object's components copied into a pooled buffer, so handlers may add or remove components; push it back when done.</summary>
    private Component[] SnapshotComponents(SceneObject o, out int n)
    {
        n = o.components.Count;
        var buf = componentPool.Count > 0 ? componentPool.Pop() : new Component[Math.Max(8, n)];
        if (buf.Length < n) buf = new Component[Math.Max(n, buf.Length * 2)];
        o.components.CopyTo(buf);
        return buf;
    }

    private bool DeliverToObject<TDelivery>(SceneObject o, string name, TDelivery delivery) where TDelivery : struct, IDelivery
    {
        var buf = SnapshotComponents(o, out int n);
        bool handled = false;
        for (int i = 0; i < n; i++)
        {
            var c = buf[i];
            buf[i] = null!;
            if (c.destroyed || c is not Behaviour) continue;
            handled |= delivery.Deliver(this, c, name);
        }
        componentPool.Push(buf);
        return handled;
    }

    /// <summary>Calls the handler of <paramref name="name"/> with a struct value; false when the component has none.</summary>
    private bool DeliverValue<T>(Component c, string name, T value) where T : struct
    {
        var inv = ValueInvokers<T>.Lookup(c.GetType(), name);
        if (inv is null) return false;
        try
        {
            if (inv.NoArg is not null) inv.NoArg(c);
            else inv.WithValue!(c, value);
        }
        catch (Exception e)
        {
            ctx.World.Report(e is TargetInvocationException { InnerException: not null } t ? t.InnerException! : e, c, "message '" + name + "'");
        }
        return true;
    }

    /// <summary>Calls the handler of <paramref name="name"/> on one component; false when it has none.</summary>
    internal bool DeliverToComponent(Component c, string name, MessageArg arg)
    {
        var inv = Lookup(c.GetType(), name, arg.KeyType);
        if (inv is null) return false;
        try
        {
            if (inv.NoArg is not null) inv.NoArg(c);
            else inv.WithArg!(c, inv.Convert is null ? arg.Value : inv.Convert(arg.Value));
        }
        catch (Exception e)
        {
            ctx.World.Report(e is TargetInvocationException { InnerException: not null } t ? t.InnerException! : e, c, "message '" + name + "'");
        }
        return true;
    }

    /// <summary>Calls a parameterless method by name on one behaviour; false when it has none.</summary>
    internal bool CallMethod(Behaviour b, string name) => DeliverToComponent(b, name, MessageArg.None);

    /// <summary>Whether a component of the object would take the message sent without an argument.</summary>
    internal static bool HasReceiver(SceneObject o, string name)
    {
        var comps = o.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && !b.destroyed && Lookup(b.GetType(), name, null) is not null) return true;
        return false;
    }

    internal static Invoker? Lookup(Type type, string name, Type? argType)
    {
        var key = (type, name, argType);
        if (Cache.TryGetValue(key, out var inv)) return inv;
        inv = Build(type, name, argType);
        return Cache.GetOrAdd(key, inv);
    }

    // Each behaviour type's message handlers by name, the type's own before its bases'. Reading a type's methods
    // costs a reflection walk of its hierarchy; done once per type, a message name it has not met is one look-up.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, Dictionary<string, MethodInfo[]>> HandlersByName = new();

    /// <summary>
    /// Reads a behaviour type's handlers ahead of its first message, so a message sent during a run for the first
    /// time does no reflection over the types it reaches. Called as behaviours are created; cheap once a type is known.
    /// </summary>
    internal static void Know(Type type)
    {
        if (!HandlersByName.ContainsKey(type)) HandlersOf(type);
    }

    /// <summary>The behaviour types whose handlers were read so far.</summary>
    internal static IEnumerable<Type> KnownTypes() => HandlersByName.Keys;

    /// <summary>
    /// Binds, ahead of their first message, the typed deliveries of the type's handlers that take one struct (a sound
    /// kind, a position): the look-up a send of that struct makes then finds its delegate ready. Returns the struct
    /// types those handlers take.
    /// </summary>
    internal static List<Type> BindValueHandlers(Type type)
    {
        var taken = new List<Type>();
        foreach (var (name, methods) in HandlersOf(type))
            foreach (var m in methods)
            {
                var ps = m.GetParameters();
                if (ps.Length != 1) continue;
                var pt = ps[0].ParameterType;
                if (!pt.IsValueType || pt.IsByRef || pt.IsPointer || pt.IsByRefLike || pt.ContainsGenericParameters || Nullable.GetUnderlyingType(pt) is not null) continue;
                typeof(ValueInvokers<>).MakeGenericType(pt).GetMethod(nameof(ValueInvokers<int>.Bind))!.Invoke(null, new object[] { type, name });
                if (!taken.Contains(pt)) taken.Add(pt);
            }
        return taken;
    }

    /// <summary>The send, broadcast and delivery methods a message with a struct of <paramref name="valueType"/> runs through.</summary>
    internal static IEnumerable<MethodBase> ValueSendPath(Type valueType)
    {
        var delivery = typeof(ValueDelivery<>).MakeGenericType(valueType);
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var holder in new[] { typeof(MessageDispatcher), typeof(SceneObject), typeof(Component) })
            foreach (var m in holder.GetMethods(all))
            {
                if (!m.IsGenericMethodDefinition || m.GetGenericArguments().Length != 1) continue;
                var argument = m.GetGenericArguments()[0].GetInterfaces().Contains(typeof(IDelivery)) ? delivery : valueType;
                MethodInfo? made = null;
                try { made = m.MakeGenericMethod(argument); }
                catch (ArgumentException) { } // a constraint the type does not meet: not on its path
                if (made is not null) yield return made;
            }
        foreach (var m in delivery.GetMethods(all)) yield return m;
        foreach (var c in delivery.GetConstructors(all)) yield return c;
    }

    private static Dictionary<string, MethodInfo[]> HandlersOf(Type type) => HandlersByName.GetOrAdd(type, static type =>
    {
        var byName = new Dictionary<string, List<MethodInfo>>(StringComparer.Ordinal);
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(EngineObject) && t != typeof(object); t = t.BaseType)
        {
            if (t.Assembly == typeof(Component).Assembly) continue; // engine classes do not take messages
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.IsGenericMethodDefinition) continue;
                if (!byName.TryGetValue(m.Name, out var list)) byName[m.Name] = list = new List<MethodInfo>(1);
                list.Add(m);
            }
        }
        var handlers = new Dictionary<string, MethodInfo[]>(byName.Count, StringComparer.Ordinal);
        foreach (var (name, list) in byName) handlers[name] = list.ToArray();
        return handlers;
    });

    private static MethodInfo[] Candidates(Type type, string name) =>
        HandlersOf(type).TryGetValue(name, out var methods) ? methods : Array.Empty<MethodInfo>();

    private static Invoker? Build(Type type, string name, Type? argType)
    {
        var (method, conv) = Choose(type, name, argType);
        if (method is null) return null;
        return method.GetParameters().Length == 0 ? NoArg(method) : WithArg(method, conv);
    }

    /// <summary>
    /// The handler a message with an argument of <paramref name="argType"/> reaches: an exact parameter type first,
    /// then an assignable one, then an int/enum conversion, then a method without parameters.
    /// </summary>
    private static (MethodInfo? Method, Func<object?, object?>? Convert) Choose(Type type, string name, Type? argType)
    {
        MethodInfo? exact = null, assignable = null, converted = null, none = null;
        Func<object?, object?>? conv = null;
        foreach (var m in Candidates(type, name))
        {
            var ps = m.GetParameters();
            if (ps.Length == 0) { none ??= m; continue; }
            if (ps.Length != 1 || argType is null || ps[0].ParameterType.IsByRef) continue;
            var pt = ps[0].ParameterType;
            if (argType == typeof(MessageArg.NullArg))
            {
                if (!pt.IsValueType || Nullable.GetUnderlyingType(pt) is not null) assignable ??= m;
                continue;
            }
            if (pt == argType) exact ??= m;
            else if (pt.IsAssignableFrom(argType)) assignable ??= m;
            else if (converted is null && TryConverter(argType, pt, out var c)) { converted = m; conv = c; }
        }
        if (exact is not null) return (exact, null);
        if (assignable is not null) return (assignable, null);
        if (converted is not null) return (converted, conv);
        return (none, null);
    }

    /// <summary>Typed handlers for struct messages of one type, compiled once per (component type, name).</summary>
    private static class ValueInvokers<T> where T : struct
    {
        internal sealed class Entry
        {
            public Action<object>? NoArg;
            public Action<object, T>? WithValue;
        }

        private static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type, string), Entry?> Cache = new();

        public static Entry? Lookup(Type type, string name)
        {
            var key = (type, name);
            if (Cache.TryGetValue(key, out var e)) return e;
            return Cache.GetOrAdd(key, Build(type, name));
        }

        /// <summary>Looks the handler up ahead of its first message and compiles the delegate it calls through.</summary>
        public static void Bind(Type type, string name)
        {
            var e = Lookup(type, name);
            if (e?.WithValue is { } withValue) RuntimeHelpers.PrepareDelegate(withValue);
            if (e?.NoArg is { } noArg) RuntimeHelpers.PrepareDelegate(noArg);
        }

        private static Entry? Build(Type type, string name)
        {
            var (method, _) = Choose(type, name, typeof(T));
            if (method is null) return null;
            if (method.GetParameters().Length == 0) return new Entry { NoArg = HandlerDelegates.NoArg(method) };
            var pt = method.GetParameters()[0].ParameterType;
            return new Entry { WithValue = HandlerDelegates.WithValue<T>(method, pt) ?? CompiledWithValue(method, pt) };
        }

        /// <summary>The rare conversions the bound delegates do not cover (a nullable or narrower parameter), compiled.</summary>
        private static Action<object, T> CompiledWithValue(MethodInfo method, Type pt)
        {
            var target = Expression.Parameter(typeof(object), "target");
            var self = Expression.Convert(target, method.DeclaringType!);
            var value = Expression.Parameter(typeof(T), "value");
            // int and enums: converted through the underlying int; others as a cast would.
            Expression arg = pt.IsEnum && typeof(T).IsEnum ? Expression.Convert(Expression.Convert(value, typeof(int)), pt)
                : Expression.Convert(value, pt);
            return Expression.Lambda<Action<object, T>>(Expression.Call(self, method, arg), target, value).Compile();
        }
    }

    /// <summary>int to enum and back.</summary>
    private static bool TryConverter(Type from, Type to, out Func<object?, object?>? conv)
    {
        conv = null;
        if (to.IsEnum && (from == typeof(int) || (from.IsEnum && Enum.GetUnderlyingType(from) == typeof(int))))
        {
            conv = v => Enum.ToObject(to, Convert.ToInt32(v, System.Globalization.CultureInfo.InvariantCulture));
            return true;
        }
        if (from.IsEnum && to == typeof(int))
        {
            conv = v => Convert.ToInt32(v, System.Globalization.CultureInfo.InvariantCulture);
            return true;
        }
        return false;
    }

    private static Invoker NoArg(MethodInfo m) => new() { NoArg = HandlerDelegates.NoArg(m) };

    private static Invoker WithArg(MethodInfo m, Func<object?, object?>? conv) => new() { WithArg = HandlerDelegates.WithArg(m), Convert = conv };

    /// <summary>
    /// A handler bound as an open-instance delegate and wrapped in the dispatcher's object-typed shape. Binding takes
    /// a few microseconds and generates no code, so the first delivery of a message during a run costs no more than
    /// the others. Over reference types the wrappers share one compiled body; a value type compiles its own once.
    /// </summary>
    private static class HandlerDelegates
    {
        private const BindingFlags Private = BindingFlags.NonPublic | BindingFlags.Static;

        public static Action<object> NoArg(MethodInfo m) => m.ReturnType == typeof(void)
            ? Make<Action<object>>(nameof(NoArgVoid), m, m.DeclaringType!)
            : Make<Action<object>>(nameof(NoArgResult), m, m.DeclaringType!, m.ReturnType);

        public static Action<object, object?> WithArg(MethodInfo m)
        {
            var pt = m.GetParameters()[0].ParameterType;
            return m.ReturnType == typeof(void)
                ? Make<Action<object, object?>>(nameof(WithArgVoid), m, m.DeclaringType!, pt)
                : Make<Action<object, object?>>(nameof(WithArgResult), m, m.DeclaringType!, pt, m.ReturnType);
        }

        /// <summary>
        /// A struct value handed to a parameter of its own type, of an int-sized enum or int in its place, or of a
        /// reference type it is boxed to; null for any other parameter.
        /// </summary>
        public static Action<object, T>? WithValue<T>(MethodInfo m, Type pt) where T : struct
        {
            string? shape = pt == typeof(T) ? nameof(WithValueSame)
                : !pt.IsValueType ? nameof(WithValueBoxed)
                : IsIntSized(pt) && IsIntSized(typeof(T)) ? nameof(WithValueReinterpreted)
                : null;
            if (shape is null) return null;
            var types = m.ReturnType == typeof(void) ? new[] { m.DeclaringType!, typeof(T), pt } : new[] { m.DeclaringType!, typeof(T), pt, m.ReturnType };
            if (shape == nameof(WithValueSame)) types = m.ReturnType == typeof(void) ? new[] { m.DeclaringType!, typeof(T) } : new[] { m.DeclaringType!, typeof(T), m.ReturnType };
            return Make<Action<object, T>>(m.ReturnType == typeof(void) ? shape : shape + "Result", m, types);
        }

        private static bool IsIntSized(Type t) => t == typeof(int) || (t.IsEnum && Enum.GetUnderlyingType(t) == typeof(int));

        private static TShape Make<TShape>(string shape, MethodInfo m, params Type[] types) where TShape : Delegate =>
            (TShape)typeof(HandlerDelegates).GetMethod(shape, Private)!.MakeGenericMethod(types).Invoke(null, new object[] { m })!;

        private static Action<object> NoArgVoid<TTarget>(MethodInfo m) where TTarget : class
        {
            var d = m.CreateDelegate<Action<TTarget>>();
            return target => d((TTarget)target);
        }

        private static Action<object> NoArgResult<TTarget, TResult>(MethodInfo m) where TTarget : class
        {
            var d = m.CreateDelegate<Func<TTarget, TResult>>();
            return target => d((TTarget)target);
        }

        private static Action<object, object?> WithArgVoid<TTarget, TArg>(MethodInfo m) where TTarget : class
        {
            var d = m.CreateDelegate<Action<TTarget, TArg>>();
            return (target, arg) => d((TTarget)target, (TArg)arg!);
        }

        private static Action<object, object?> WithArgResult<TTarget, TArg, TResult>(MethodInfo m) where TTarget : class
        {
            var d = m.CreateDelegate<Func<TTarget, TArg, TResult>>();
            return (target, arg) => d((TTarget)target, (TArg)arg!);
        }

        private static Action<object, T> WithValueSame<TTarget, T>(MethodInfo m) where TTarget : class
        {
            var d = m.CreateDelegate<Action<TTarget, T>>();
            return (target, value) => d((TTarget)target, value);
        }

        private static Action<object, T> WithValueSameResult<TTarget, T, TResult>(MethodInfo m) where TTarget : class
        {
            var d = m.CreateDelegate<Func<TTarget, T, TResult>>();
            return (target, value) => d((TTarget)target, value);
        }

        private static Action<object, T> WithValueBoxed<TTarget, T, TParam>(MethodInfo m) where TTarget : class
        {
            var d = m.CreateDelegate<Action<TTarget, TParam>>();
            return (target, value) => d((TTarget)target, (TParam)(object)value!);
        }

        private static Action<object, T> WithValueBoxedResult<TTarget, T, TParam, TResult>(MethodInfo m) where TTarget : class
        {
            var d = m.CreateDelegate<Func<TTarget, TParam, TResult>>();
            return (target, value) => d((TTarget)target, (TParam)(object)value!);
        }

        // An int and an int-based enum share their bits: the value is read as the other type, no boxing.
        private static Action<object, T> WithValueReinterpreted<TTarget, T, TParam>(MethodInfo m) where TTarget : class
        {
            var d = m.CreateDelegate<Action<TTarget, TParam>>();
            return (target, value) => d((TTarget)target, System.Runtime.CompilerServices.Unsafe.As<T, TParam>(ref value));
        }

        private static Action<object, T> WithValueReinterpretedResult<TTarget, T, TParam, TResult>(MethodInfo m) where TTarget : class
        {
            var d = m.CreateDelegate<Func<TTarget, TParam, TResult>>();
            return (target, value) => d((TTarget)target, System.Runtime.CompilerServices.Unsafe.As<T, TParam>(ref value));
        }
    }

    /// <summary>Calls an iterator method by name (with an optional argument) and returns its sequence.</summary>
    internal static IEnumerator? InvokeIterator(Behaviour b, string name, object? arg)
    {
        foreach (var m in Candidates(b.GetType(), name))
        {
            if (!typeof(IEnumerator).IsAssignableFrom(m.ReturnType)) continue;
            var ps = m.GetParameters();
            try
            {
                if (ps.Length == 0) return (IEnumerator?)m.Invoke(b, null);
                if (ps.Length == 1 && (arg is null ? !ps[0].ParameterType.IsValueType : ps[0].ParameterType.IsInstanceOfType(arg)))
                    return (IEnumerator?)m.Invoke(b, new[] { arg });
            }
            catch (TargetInvocationException e)
            {
                Log.Exception(e.InnerException ?? e, "sequence " + name);
                return null;
            }
        }
        return null;
    }
}
