using System.Collections.Concurrent;
using System.Reflection;

namespace GrimGuess.Platform;

/// <summary>What the runtime needs to know about a component type, worked out once per type:
/// which per-frame hooks it overrides (only those are dispatched) and which fields a copy takes.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> cache = new();

    public readonly bool hasUpdate, hasFixedUpdate, hasLateUpdate;
    public readonly FieldInfo[] copyFields;

    private ComponentTypeInfo(Type t)
    {
        hasUpdate = Overrides(t, "Update");
        hasFixedUpdate = Overrides(t, "FixedUpdate");
        hasLateUpdate = Overrides(t, "LateUpdate");
        copyFields = CollectCopyFields(t);
    }

    /// <summary>Fields marked [NonSerialized] hold runtime state that copies start fresh with. (The flag is
    /// read from the field's attributes: 0x80 is the metadata bit that attribute sets.)</summary>
    public static bool IsRuntimeState(FieldInfo f) => ((int)f.Attributes & 0x80) != 0;

    public static ComponentTypeInfo Get(Type t) => cache.GetOrAdd(t, static x => new ComponentTypeInfo(x));

    private static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, Type.EmptyTypes, null);
        return m != null && m.DeclaringType != typeof(Component);
    }

    /// <summary>Every instance field declared below the engine base classes, except [NonSerialized]
    /// ones (runtime state that a copy starts fresh with).</summary>
    private static FieldInfo[] CollectCopyFields(Type t)
    {
        var list = new List<FieldInfo>();
        for (var cur = t; cur != null && cur != typeof(Component) && cur != typeof(EngineObject) && cur != typeof(object); cur = cur.BaseType)
        {
            if (cur == typeof(Transform)) break;   // its pose is copied explicitly
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (ComponentTypeInfo.IsRuntimeState(f)) continue;
                list.Add(f);
            }
        }
        return list.ToArray();
    }
}

/// <summary>Looks methods up by name for delayed calls, animation events and UI bindings; cached per
/// type, name and argument kind.</summary>
public static class MethodCache
{
    private static readonly ConcurrentDictionary<(Type, string, Type?), MethodInfo?> cache = new();
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>A parameterless instance method (public or private, also inherited) or null.</summary>
    public static MethodInfo? Parameterless(Type type, string name) => Find(type, name, null);

    /// <summary>An instance method taking exactly one argument of <paramref name="argType"/>, or null.</summary>
    public static MethodInfo? WithArgument(Type type, string name, Type argType) => Find(type, name, argType);

    private static MethodInfo? Find(Type type, string name, Type? arg)
    {
        return cache.GetOrAdd((type, name, arg), static key =>
        {
            var (t, n, a) = key;
            for (var cur = t; cur != null; cur = cur.BaseType)
            {
                foreach (var m in cur.GetMethods(Flags | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != n || m.IsGenericMethodDefinition) continue;
                    var ps = m.GetParameters();
                    if (a == null ? ps.Length == 0 : ps.Length == 1 && ps[0].ParameterType == a) return m;
                }
            }
            return null;
        });
    }
}
