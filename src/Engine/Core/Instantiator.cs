using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>Marks a plain class as copied (not shared) when the object holding it is instantiated.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct)]
public sealed class CopiedAttribute : Attribute { }

/// <summary>
/// Marks a component field as run-time state that Instantiate leaves alone: the copy keeps the value its
/// constructor gave it (for example a fresh list) instead of sharing or copying the original's.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute { }

/// <summary>
/// Deep copy of object trees. Every component field is copied (except [NotCopied] run-time state, which the
/// copy's constructor initialises afresh); references into the copied tree are remapped
/// to the copies; lists, arrays and [Serializable]/[Copied] plain objects are copied with the same remapping;
/// anything else (assets, materials, settings, strings, delegates) is shared.
/// </summary>
internal static class Instantiator
{
    sealed class RefEq : IEqualityComparer<object>
    {
        public static readonly RefEq Instance = new();
        public new bool Equals(object? a, object? b) => ReferenceEquals(a, b);
        public int GetHashCode(object o) => RuntimeHelpers.GetHashCode(o);
    }

    static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays) where T : EngineObject
    {
        GameObject srcRoot = original switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => throw new ArgumentException($"Cannot instantiate {original.GetType().Name}"),
        };
        if (srcRoot.destroyed) throw new ArgumentException("Cannot instantiate a destroyed object");
        bool inScene = parent?.gameObject.inScene ?? true;
        var map = new Dictionary<object, object>(RefEq.Instance);

        var copyRoot = CloneTree(srcRoot, inScene, map);
        copyRoot.name = srcRoot.name + "(Clone)";
        // Fields are copied after the whole tree exists so that every internal reference can be remapped.
        foreach (var (src, dst) in map.ToArray())
            if (src is Component sc && dst is Component dc && src is not Transform) CopyFields(sc, dc, map);

        var rootT = copyRoot.transform;
        if (parent != null)
        {
            if (worldPositionStays)
            {
                rootT.SetParent(parent, true);
            }
            else
            {
                var lp = rootT.localPosition; var lr = rootT.localRotation; var ls = rootT.localScale;
                rootT.SetParent(parent, false);
                rootT.localRotation = lr; rootT.localScale = ls; rootT.localPosition = lp;
                if (rootT is RectTransform rt && srcRoot.transform is RectTransform srt) rt.anchoredPosition3D = srt.anchoredPosition3D;
            }
        }
        // Creation hooks run now, parent before child, as the copy enters the scene.
        if (inScene)
        {
            copyRoot.activeCached = false;
            MarkInactive(copyRoot);
            copyRoot.world.RefreshActive(copyRoot);
        }
        return (T)map[original];
    }

    static void MarkInactive(GameObject g)
    {
        g.activeCached = false;
        foreach (var c in g.transform.children) MarkInactive(c.gameObject);
    }

    static GameObject CloneTree(GameObject src, bool inScene, Dictionary<object, object> map)
    {
        bool rect = src.transform is RectTransform;
        var dst = new GameObject(src.name, inScene, rect)
        {
            layer = src.layer,
            tag = src.tag,
        };
        dst.activeSelfFlag = src.activeSelfFlag;
        dst.activeCached = false;
        map[src] = dst;
        map[src.transform] = dst.transform;
        CopyTransform(src.transform, dst.transform);
        foreach (var c in src.components)
        {
            if (c is Transform || c.destroyed) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            copy.gameObject = dst;
            copy.enabledFlag = c.enabledFlag;
            dst.components.Add(copy);
            map[c] = copy;
        }
        foreach (var child in src.transform.children)
        {
            var cc = CloneTree(child.gameObject, inScene, map);
            if (inScene) dst.world.RemoveRoot(cc);
            cc.transform.parentT = dst.transform;
            dst.transform.children.Add(cc.transform);
            cc.transform.MarkWorldDirty();
        }
        return dst;
    }

    static void CopyTransform(Transform s, Transform d)
    {
        if (s is RectTransform sr && d is RectTransform dr)
        {
            dr.anchorMin = sr.anchorMin; dr.anchorMax = sr.anchorMax; dr.pivot = sr.pivot;
            dr.sizeDelta = sr.sizeDelta; dr.anchoredPosition3D = sr.anchoredPosition3D; dr.rootSize = sr.rootSize;
        }
        else { d.localPos = s.localPos; d.MarkWorldDirty(); }
        d.localRotation = s.localRotation;
        d.localScale = s.localScale;
    }

    static FieldInfo[] FieldsOf(Type t)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            for (var x = t; x != null && x != typeof(Component) && x != typeof(object); x = x.BaseType)
                foreach (var fi in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!fi.IsDefined(typeof(NotCopiedAttribute), false)) list.Add(fi);
            // Component's own engine state (hooks, routines) is not in the list: copies start fresh.
            f = list.ToArray();
            fieldCache[t] = f;
            return f;
        }
    }

    static void CopyFields(object src, object dst, Dictionary<object, object> map)
    {
        foreach (var fi in FieldsOf(src.GetType()))
            fi.SetValue(dst, CopyValue(fi.GetValue(src), map));
    }

    static object? CopyValue(object? v, Dictionary<object, object> map)
    {
        if (v == null) return null;
        if (map.TryGetValue(v, out var mapped)) return mapped;
        var t = v.GetType();
        if (t.IsPrimitive || t.IsEnum || v is string || v is Delegate || v is EngineObject) return v;
        if (t.IsValueType)
        {
            if (!HasReferences(t)) return v;
            var boxed = RuntimeHelpers.GetUninitializedObject(t);
            CopyPlainFields(v, boxed, t, map);
            return boxed;
        }
        if (v is Array arr)
        {
            var copy = Array.CreateInstance(t.GetElementType()!, arr.Length);
            map[v] = copy;
            for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), map), i);
            return copy;
        }
        if (v is IList list && t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var copy = (IList)Activator.CreateInstance(t, list.Count)!;
            map[v] = copy;
            foreach (var item in list) copy.Add(CopyValue(item, map));
            return copy;
        }
        if (t.IsDefined(typeof(SerializableAttribute), false) || t.IsDefined(typeof(CopiedAttribute), true))
        {
            var copy = RuntimeHelpers.GetUninitializedObject(t);
            map[v] = copy;
            CopyPlainFields(v, copy, t, map);
            return copy;
        }
        return v;
    }

    static void CopyPlainFields(object src, object dst, Type t, Dictionary<object, object> map)
    {
        for (var x = t; x != null && x != typeof(object); x = x.BaseType)
            foreach (var fi in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                fi.SetValue(dst, CopyValue(fi.GetValue(src), map));
    }

    static bool HasReferences(Type t) => !IsUnmanaged(t);

    static bool IsUnmanaged(Type t)
    {
        if (t.IsPrimitive || t.IsEnum || t.IsPointer) return true;
        if (!t.IsValueType) return false;
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (!IsUnmanaged(f.FieldType)) return false;
        return true;
    }
}
