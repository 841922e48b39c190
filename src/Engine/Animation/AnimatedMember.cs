using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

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
        bool keeps = typeof(Transform).IsAssignableFrom(type) && mi.Name is nameof(Transform.LocalEulerAngles) or nameof(Transform.EulerAngles);
        if (valueType == typeof(float)) return Create(mi, type, keeps, SpreadFloat, GatherFloat);
        if (valueType == typeof(Vec2)) return Create(mi, type, keeps, SpreadVec2, GatherVec2);
        if (valueType == typeof(Vec3)) return Create(mi, type, keeps, SpreadVec3, GatherVec3);
        if (valueType == typeof(Color)) return Create(mi, type, keeps, SpreadColor, GatherColor);
        if (valueType == typeof(Quat)) return Create(mi, type, keeps, SpreadQuat, GatherQuat);
        return Create(mi, type, keeps, SpreadVec4, GatherVec4);
    }

    // The conversions run every frame for every animated member: compiled optimised at once, never re-compiled
    // while running (a re-compilation midway would show as a stall).
    private const MethodImplOptions Hot = MethodImplOptions.AggressiveOptimization;
    [MethodImpl(Hot)] private static Vec4 SpreadFloat(float v) => new(v, 0f, 0f, 0f);
    [MethodImpl(Hot)] private static float GatherFloat(Vec4 v) => v.X;
    [MethodImpl(Hot)] private static Vec4 SpreadVec2(Vec2 v) => new(v.X, v.Y, 0f, 0f);
    [MethodImpl(Hot)] private static Vec2 GatherVec2(Vec4 v) => new(v.X, v.Y);
    [MethodImpl(Hot)] private static Vec4 SpreadVec3(Vec3 v) => new(v.X, v.Y, v.Z, 0f);
    [MethodImpl(Hot)] private static Vec3 GatherVec3(Vec4 v) => new(v.X, v.Y, v.Z);
    [MethodImpl(Hot)] private static Vec4 SpreadColor(Color v) => new(v.R, v.G, v.B, v.A);
    [MethodImpl(Hot)] private static Color GatherColor(Vec4 v) => new(v.X, v.Y, v.Z, v.W);
    [MethodImpl(Hot)] private static Vec4 SpreadQuat(Quat v) => new(v.X, v.Y, v.Z, v.W);
    [MethodImpl(Hot)] private static Quat GatherQuat(Vec4 v) => new(v.X, v.Y, v.Z, v.W);
    [MethodImpl(Hot)] private static Vec4 SpreadVec4(Vec4 v) => v;
    [MethodImpl(Hot)] private static Vec4 GatherVec4(Vec4 v) => v;

    /// <summary>
    /// Wraps the member's raw read and write, made as two small dynamic methods (cheap to make at start-up, unlike
    /// compiled expression trees), in conversions to and from the Vec4 that curves drive.
    /// </summary>
    private static AnimatedMember Create<T>(MemberInfo mi, Type type, bool keeps, Func<T, Vec4> spread, Func<Vec4, T> gather)
    {
        var read = new DynamicMethod("get_" + mi.Name, typeof(T), new[] { typeof(Component) }, typeof(AnimatedMember).Module, skipVisibility: true);
        var il = read.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, type);
        if (mi is PropertyInfo p) il.Emit(OpCodes.Callvirt, p.GetGetMethod()!);
        else il.Emit(OpCodes.Ldfld, (FieldInfo)mi);
        il.Emit(OpCodes.Ret);

        var write = new DynamicMethod("set_" + mi.Name, null, new[] { typeof(Component), typeof(T) }, typeof(AnimatedMember).Module, skipVisibility: true);
        il = write.GetILGenerator();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Ldarg_1);
        if (mi is PropertyInfo q) il.Emit(OpCodes.Callvirt, q.GetSetMethod()!);
        else il.Emit(OpCodes.Stfld, (FieldInfo)mi);
        il.Emit(OpCodes.Ret);

        var get = read.CreateDelegate<Func<Component, T>>();
        var set = write.CreateDelegate<Action<Component, T>>();
        return new AnimatedMember(mi.Name, [MethodImpl(Hot)] (c) => spread(get(c)), [MethodImpl(Hot)] (c, v) => set(c, gather(v)), keeps);
    }
}
