using System.Linq.Expressions;
using System.Reflection;

namespace Engine;

/// <summary>
/// Compiled read and write access to one animatable member of a component type: a float, or a Vec2, Vec3,
/// Vec4, Quat or Color whose components curves drive one by one. Values travel as a Vec4 (colours as R, G, B, A).
/// Resolved by reflection once per (type, member) and shared by every player.
/// </summary>
internal sealed class AnimatedMember
{
    private static readonly Dictionary<(Type, string), AnimatedMember?> Cache = new();
    private static readonly object Gate = new();

    public readonly Func<Component, Vec4> Get;
    public readonly Action<Component, Vec4> Set;
    public readonly string Name;

    /// <summary>Reading back does not return what was written (Euler angles come back normalised), so a player keeps its written value.</summary>
    public readonly bool KeepsWrittenValue;

    private AnimatedMember(string name, Func<Component, Vec4> get, Action<Component, Vec4> set, bool keepsWritten)
    {
        Name = name;
        Get = get;
        Set = set;
        KeepsWrittenValue = keepsWritten;
    }

    /// <summary>Finds the member a curve binding names ("Speed", "LocalPosition.X", "Color.A") and the component index it drives.</summary>
    public static bool TryResolve(Type componentType, string binding, out AnimatedMember? member, out int channel)
    {
        member = null;
        channel = 0;
        if (string.IsNullOrEmpty(binding)) return false;
        int dot = binding.LastIndexOf('.');
        string baseName = dot < 0 ? binding : binding[..dot];
        string part = dot < 0 ? "" : binding[(dot + 1)..];

        lock (Gate)
        {
            if (!Cache.TryGetValue((componentType, baseName), out member))
            {
                member = Build(componentType, baseName);
                Cache[(componentType, baseName)] = member;
            }
        }
        if (member is null) return false;
        var valueType = MemberValueType(componentType, baseName);
        channel = ChannelOf(valueType, part);
        return channel >= 0;
    }

    private static int ChannelOf(Type? valueType, string part)
    {
        if (valueType == typeof(float)) return part.Length == 0 ? 0 : -1;
        if (part.Length != 1) return -1;
        char c = char.ToUpperInvariant(part[0]);
        if (valueType == typeof(Color)) return c switch { 'R' => 0, 'G' => 1, 'B' => 2, 'A' => 3, _ => -1 };
        int i = c switch { 'X' => 0, 'Y' => 1, 'Z' => 2, 'W' => 3, _ => -1 };
        int arity = valueType == typeof(Vec2) ? 2 : valueType == typeof(Vec3) ? 3 : 4;
        return i < arity ? i : -1;
    }

    private static readonly Type[] Supported = { typeof(float), typeof(Vec2), typeof(Vec3), typeof(Vec4), typeof(Quat), typeof(Color) };

    private static MemberInfo? FindMember(Type type, string name)
    {
        const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var comparison in new[] { StringComparison.Ordinal, StringComparison.OrdinalIgnoreCase })
        {
            foreach (var p in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
            {
                if (!string.Equals(p.Name, name, comparison) || p.GetIndexParameters().Length > 0) continue;
                if (p.GetGetMethod() is null || p.GetSetMethod() is null || Array.IndexOf(Supported, p.PropertyType) < 0) continue;
                return p;
            }
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            {
                foreach (var f in t.GetFields(Flags | BindingFlags.DeclaredOnly))
                {
                    if (!string.Equals(f.Name, name, comparison) || f.IsInitOnly || Array.IndexOf(Supported, f.FieldType) < 0) continue;
                    if (!f.IsPublic && !f.IsDefined(typeof(ContentAttribute))) continue;
                    return f;
                }
            }
        }
        return null;
    }

    private static Type? MemberValueType(Type type, string name) => FindMember(type, name) switch
    {
        PropertyInfo p => p.PropertyType,
        FieldInfo f => f.FieldType,
        _ => null,
    };

    private static AnimatedMember? Build(Type type, string name)
    {
        var mi = FindMember(type, name);
        if (mi is null) return null;
        var valueType = mi is PropertyInfo pi ? pi.PropertyType : ((FieldInfo)mi).FieldType;

        var comp = Expression.Parameter(typeof(Component), "c");
        var typed = Expression.Convert(comp, type);
        Expression Access(Expression target) => mi is PropertyInfo p ? Expression.Property(target, p) : Expression.Field(target, (FieldInfo)mi);

        // Get: read the member once, spread it into a Vec4.
        var tmp = Expression.Variable(valueType, "v");
        Expression F(string member) => Expression.PropertyOrField(tmp, member);
        var zero = Expression.Constant(0f);
        var vec4Ctor = typeof(Vec4).GetConstructor(new[] { typeof(float), typeof(float), typeof(float), typeof(float) })!;
        Expression spread = valueType == typeof(float) ? Expression.New(vec4Ctor, tmp, zero, zero, zero)
            : valueType == typeof(Vec2) ? Expression.New(vec4Ctor, F("X"), F("Y"), zero, zero)
            : valueType == typeof(Vec3) ? Expression.New(vec4Ctor, F("X"), F("Y"), F("Z"), zero)
            : valueType == typeof(Color) ? Expression.New(vec4Ctor, F("R"), F("G"), F("B"), F("A"))
            : Expression.New(vec4Ctor, F("X"), F("Y"), F("Z"), F("W"));
        var getBody = Expression.Block(new[] { tmp }, Expression.Assign(tmp, Access(typed)), spread);
        var get = Expression.Lambda<Func<Component, Vec4>>(getBody, comp).Compile();

        // Set: build the member's value from the Vec4 and assign it once.
        var v4 = Expression.Parameter(typeof(Vec4), "v4");
        Expression C(string member) => Expression.Field(v4, member);
        Expression value = valueType == typeof(float) ? C("X")
            : valueType == typeof(Vec2) ? Expression.New(typeof(Vec2).GetConstructor(new[] { typeof(float), typeof(float) })!, C("X"), C("Y"))
            : valueType == typeof(Vec3) ? Expression.New(typeof(Vec3).GetConstructor(new[] { typeof(float), typeof(float), typeof(float) })!, C("X"), C("Y"), C("Z"))
            : valueType == typeof(Vec4) ? v4
            : Expression.New(valueType.GetConstructor(new[] { typeof(float), typeof(float), typeof(float), typeof(float) })!, C("X"), C("Y"), C("Z"), C("W"));
        var setBody = Expression.Assign(Access(typed), value);
        var set = Expression.Lambda<Action<Component, Vec4>>(setBody, comp, v4).Compile();

        bool keeps = typeof(Transform).IsAssignableFrom(type) && mi.Name is nameof(Transform.LocalEulerAngles) or nameof(Transform.EulerAngles);
        return new AnimatedMember(mi.Name, get, set, keeps);
    }
}
