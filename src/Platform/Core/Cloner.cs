using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace GrimGuess.Platform;

/// <summary>
/// Deep copies of object hierarchies. Each component of the copy is a fresh instance (field initialisers
/// run, [NonSerialized] runtime state starts fresh) whose other fields are copied from the original:
/// references to objects, transforms or components inside the copied hierarchy are pointed at their
/// copies, references outside stay as they are; lists and arrays are new containers copied the same
/// way; plain [Serializable] classes are copied; method delegates aimed at a copied component are
/// aimed at its copy. Assets (meshes, materials, clips) stay shared.
/// </summary>
internal static class Cloner
{
    private static readonly MethodInfo memberwiseClone = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static EngineObject Instantiate(EngineObject original, Transform? parent, bool worldPositionStays, (Vector3 p, Quaternion r)? pose)
    {
        if (original is null || original.destroyed) throw new ArgumentException("The object to copy is null or destroyed");
        var rt = Runtime.Current;
        var srcGo = original as GameObject ?? (original as Component)?.gameObject
            ?? throw new ArgumentException($"{original.GetType().Name} cannot be copied");

        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copyRoot = CopyTree(srcGo, map);
        copyRoot.name = srcGo.name + "(Clone)";

        // Fields, after every copy exists so that references can be redirected.
        var plain = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        foreach (var (src, dst) in map)
        {
            if (src is Component sc && dst is Component dc) CopyFields(sc, dc, map, plain);
        }

        // Place the copy: as a root at the original's world pose, or under the parent.
        var t = copyRoot.transform;
        var srcT = srcGo.transform;
        rt.scenes.AddRoot(copyRoot, parent?.gameObject.scene ?? rt.scenes.sceneForNewObjects);
        if (parent == null)
        {
            t.CopyLocalPose(srcT);
            t.localPosition = srcT.position;
            t.localRotation = srcT.rotation;
            t.localScale = srcT.lossyScale;
        }
        else
        {
            t.CopyLocalPose(srcT);
            if (worldPositionStays) { t.localPosition = srcT.position; t.localRotation = srcT.rotation; t.localScale = srcT.lossyScale; }
            SetParentQuiet(t, parent, worldPositionStays);
        }
        if (pose is { } ps) { t.position = ps.p; t.rotation = ps.r; }

        // Wake it up like any new object: Awake and OnEnable for what is active.
        ActivateTree(rt, copyRoot, parent == null || parent.gameObject.activeInHierarchy);

        return original is GameObject ? copyRoot : map[original];
    }

    private static void SetParentQuiet(Transform t, Transform parent, bool worldPositionStays)
    {
        // The copy is not awake yet; a plain SetParent is fine since it only recomputes flags.
        t.SetParent(parent, worldPositionStays);
    }

    private static GameObject CopyTree(GameObject src, Dictionary<EngineObject, EngineObject> map)
    {
        var dst = new GameObject(src.name, register: false, ui: false, transformType: src.transform.GetType())
        {
            tag = src.tag,
            layer = src.layer,
        };
        dst.activeSelfField = src.activeSelfField;
        dst.activeInHierarchyField = false;
        map[src] = dst;
        map[src.transform] = dst.transform;
        dst.transform.typeInfo = ComponentTypeInfo.Get(dst.transform.GetType());
        dst.transform.CopyLocalPose(src.transform);

        foreach (var c in src.components)
        {
            if (c is Transform || c.destroyed) continue;
            var cc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            cc.owner = dst;
            cc.typeInfo = ComponentTypeInfo.Get(cc.GetType());
            dst.components.Add(cc);
            map[c] = cc;
        }
        foreach (var child in src.transform.children)
        {
            var cdst = CopyTree(child.gameObject, map);
            cdst.transform.parentField = dst.transform;
            dst.transform.children.Add(cdst.transform);
        }
        return dst;
    }

    private static void CopyFields(Component src, Component dst, Dictionary<EngineObject, EngineObject> map, Dictionary<object, object> plain)
    {
        foreach (var f in src.typeInfo!.copyFields)
        {
            var v = f.GetValue(src);
            f.SetValue(dst, CloneValue(v, map, plain));
        }
    }

    private static object? CloneValue(object? v, Dictionary<EngineObject, EngineObject> map, Dictionary<object, object> plain)
    {
        switch (v)
        {
            case null: return null;
            case string: return v;
            case EngineObject o: return map.TryGetValue(o, out var n) ? n : o;
            case Delegate d: return Rebind(d, map);
        }
        var type = v.GetType();
        if (type.IsPrimitive || type.IsEnum) return v;
        if (type.IsValueType) return CloneStruct(v, type, map, plain);
        if (plain.TryGetValue(v, out var done)) return done;

        if (v is Array arr)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, arr.Length);
            plain[v] = copy;
            for (int i = 0; i < arr.Length; i++) copy.SetValue(CloneValue(arr.GetValue(i), map, plain), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)v;
            var copy = (IList)Activator.CreateInstance(type, src.Count)!;
            plain[v] = copy;
            foreach (var item in src) copy.Add(CloneValue(item, map, plain));
            return copy;
        }
        // Generic [Serializable] types are only copied when they say they are plain data (UI events):
        // others, such as dictionaries, would share their internals through a memberwise copy.
        if (type.IsDefined(typeof(SerializableAttribute), false) && (!type.IsGenericType || v is ICopiedAsData))
        {
            var copy = memberwiseClone.Invoke(v, null)!;
            plain[v] = copy;
            foreach (var f in PlainFields(type))
                f.SetValue(copy, CloneValue(f.GetValue(v), map, plain));
            return copy;
        }
        return v;   // assets and other shared data
    }

    private static object CloneStruct(object v, Type type, Dictionary<EngineObject, EngineObject> map, Dictionary<object, object> plain)
    {
        // Structs are copied by value already; only those holding references need a field pass.
        var fields = PlainFields(type);
        bool hasRefs = false;
        foreach (var f in fields) if (!f.FieldType.IsPrimitive && !f.FieldType.IsEnum && f.FieldType != typeof(string)) { hasRefs = true; break; }
        if (!hasRefs) return v;
        object boxed = v;   // already a boxed copy
        foreach (var f in fields) f.SetValue(boxed, CloneValue(f.GetValue(v), map, plain));
        return boxed;
    }

    private static readonly ConditionalWeakTable<Type, FieldInfo[]> plainFieldCache = new();

    private static FieldInfo[] PlainFields(Type t)
    {
        return plainFieldCache.GetValue(t, static type =>
        {
            var list = new List<FieldInfo>();
            for (var cur = type; cur != null && cur != typeof(object) && cur != typeof(ValueType); cur = cur.BaseType)
                foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!ComponentTypeInfo.IsRuntimeState(f)) list.Add(f);
            return list.ToArray();
        });
    }

    private static Delegate? Rebind(Delegate d, Dictionary<EngineObject, EngineObject> map)
    {
        Delegate? result = null;
        foreach (var part in d.GetInvocationList())
        {
            var piece = part;
            if (part.Target is EngineObject o && map.TryGetValue(o, out var n))
                piece = Delegate.CreateDelegate(part.GetType(), n, part.Method);
            result = Delegate.Combine(result, piece);
        }
        return result;
    }

    private static void ActivateTree(Runtime rt, GameObject root, bool parentActive)
    {
        // Flags first, then the usual activation pass that wakes components top-down.
        root.activeInHierarchyField = false;
        ClearFlags(root);
        rt.RefreshActivation(root);
        if (!parentActive) return;
    }

    private static void ClearFlags(GameObject go)
    {
        go.activeInHierarchyField = false;
        foreach (var c in go.transform.children) ClearFlags(c.owner!);
    }
}

/// <summary>Marks a generic [Serializable] class as plain data that copies take field by field, like
/// non-generic ones (a copy's UI event must not share the original's calls).</summary>
internal interface ICopiedAsData { }
