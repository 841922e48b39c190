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
        /// <summary>Set when the handler takes exactly a float: called without boxing.</summary>
        public Action<object, float>? WithFloat;
    }

    internal void Send(SceneObject o, string name, MessageArg arg, ReceiverRule rule)
    {
        if (o is null || o.destroyed) return;
        Trace?.Add($"send {name} -> {o.Name}");
        bool handled = DeliverToObject(o, name, arg);
        if (!handled && rule == ReceiverRule.Required) NoReceiver(name, o);
    }

    internal void Broadcast(SceneObject o, string name, MessageArg arg, ReceiverRule rule)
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
            handled |= DeliverToObject(so, name, arg);
            if (so.destroyed) continue;
            for (int i = t.children.Count - 1; i >= 0; i--) stack.Add(t.children[i]);
        }
        stackPool.Push(stack);
        if (!handled && rule == ReceiverRule.Required) NoReceiver(name, o);
    }

    internal void SendUpwards(SceneObject o, string name, MessageArg arg, ReceiverRule rule)
    {
        if (o is null || o.destroyed) return;
        Trace?.Add($"upwards {name} -> {o.Name}");
        bool handled = false;
        for (var t = o.Transform; t is not null; t = t.parent)
        {
            var so = t.owner;
            if (so.destroyed || !so.ActiveInHierarchy) break;
            handled |= DeliverToObject(so, name, arg);
        }
        if (!handled && rule == ReceiverRule.Required) NoReceiver(name, o);
    }

    /// <summary>A send with a float argument that avoids boxing when the handlers take a float (tweens).</summary>
    internal void SendFloat(SceneObject o, string name, float value, ReceiverRule rule)
    {
        if (o is null || o.destroyed) return;
        Trace?.Add($"send {name} -> {o.Name}");
        var buf = SnapshotComponents(o, out int n);
        bool handled = false;
        for (int i = 0; i < n; i++)
        {
            var c = buf[i];
            buf[i] = null!;
            if (c.destroyed || c is not Behaviour) continue;
            var inv = Lookup(c.GetType(), name, typeof(float));
            if (inv is null) continue;
            handled = true;
            try
            {
                if (inv.WithFloat is not null) inv.WithFloat(c, value);
                else if (inv.NoArg is not null) inv.NoArg(c);
                else inv.WithArg!(c, inv.Convert is null ? value : inv.Convert(value)); // e.g. an object parameter: boxes
            }
            catch (Exception e) { ctx.World.Report(e, c, "message '" + name + "'"); }
        }
        componentPool.Push(buf);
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

    private bool DeliverToObject(SceneObject o, string name, MessageArg arg)
    {
        var buf = SnapshotComponents(o, out int n);
        bool handled = false;
        for (int i = 0; i < n; i++)
        {
            var c = buf[i];
            buf[i] = null!;
            if (c.destroyed || c is not Behaviour) continue;
            handled |= DeliverToComponent(c, name, arg);
        }
        componentPool.Push(buf);
        return handled;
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

    internal static Invoker? Lookup(Type type, string name, Type? argType)
    {
        var key = (type, name, argType);
        if (Cache.TryGetValue(key, out var inv)) return inv;
        inv = Build(type, name, argType);
        return Cache.GetOrAdd(key, inv);
    }

    private static IEnumerable<MethodInfo> Candidates(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(EngineObject) && t != typeof(object); t = t.BaseType)
        {
            if (t.Assembly == typeof(Component).Assembly) continue; // engine classes do not take messages
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (m.Name == name && !m.IsGenericMethodDefinition) yield return m;
        }
    }

    private static Invoker? Build(Type type, string name, Type? argType)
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
        if (exact is not null) return WithArg(exact, null);
        if (assignable is not null) return WithArg(assignable, null);
        if (converted is not null) return WithArg(converted, conv);
        if (none is not null) return NoArg(none);
        return null;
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

    private static Invoker NoArg(MethodInfo m)
    {
        var p = Expression.Parameter(typeof(object), "target");
        Expression call = Expression.Call(Expression.Convert(p, m.DeclaringType!), m);
        var lambda = Expression.Lambda<Action<object>>(call, p);
        return new Invoker { NoArg = lambda.Compile() };
    }

    private static Invoker WithArg(MethodInfo m, Func<object?, object?>? conv)
    {
        var p = Expression.Parameter(typeof(object), "target");
        var a = Expression.Parameter(typeof(object), "arg");
        var pt = m.GetParameters()[0].ParameterType;
        Expression call = Expression.Call(Expression.Convert(p, m.DeclaringType!), m, Expression.Convert(a, pt));
        var lambda = Expression.Lambda<Action<object, object?>>(call, p, a);
        var inv = new Invoker { WithArg = lambda.Compile(), Convert = conv };
        if (pt == typeof(float) && conv is null)
        {
            var f = Expression.Parameter(typeof(float), "value");
            inv.WithFloat = Expression.Lambda<Action<object, float>>(Expression.Call(Expression.Convert(p, m.DeclaringType!), m, f), p, f).Compile();
        }
        return inv;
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
