using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>Marks a plain class or struct as copied (not shared) when the object holding it is instantiated.</summary>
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
/// to the copies; lists, arrays and [Serializable]/[Copied] plain objects and structs are copied with the same
/// remapping; other structs are copied as values; anything else (assets, materials, settings, strings, delegates)
/// is shared. No code is made at run time: it runs the same ahead-of-time compiled.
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
    static readonly Dictionary<Type, FieldInfo[]?> plainCache = new();

    internal static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays) where T : EngineObject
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

    // Each Component subclass keeps its constructors and fields in a trimmed build through Component's own
    // annotation, which every class between the run-time type and Component inherits.
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "The base types walked are Component subclasses, annotated through Component.")]
    static FieldInfo[] FieldsOf([DynamicallyAccessedMembers(Component.ComponentMembers)] Type t)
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

    static void CopyFields(Component src, Component dst, Dictionary<object, object> map)
    {
        foreach (var fi in FieldsOf(src.GetType()))
            fi.SetValue(dst, CopyValue(fi.GetValue(src), map));
    }

    static object? CopyValue(object? v, Dictionary<object, object> map)
    {
        if (v == null) return null;
        if (map.TryGetValue(v, out var mapped)) return mapped;
        if (v is string || v is Delegate || v is EngineObject) return v;
        var t = v.GetType();
        if (t.IsPrimitive || t.IsEnum) return v;
        if (t.IsValueType)
        {
            // v is a box of its own (every caller read it out of a field, an array or a list), so it is copied in place.
            if (PlainFieldsOf(t) is { } fields) CopyPlainFields(v, v, fields, map);
            return v;
        }
        if (v is Array arr)
        {
            var copy = (Array)arr.Clone();
            map[v] = copy;
            var element = t.GetElementType()!;
            if (element.IsPrimitive || element.IsEnum) return copy;
            for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), map), i);
            return copy;
        }
        if (v is IList list && t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var copy = NewList(t, list.Count);
            map[v] = copy;
            foreach (var item in list) copy.Add(CopyValue(item, map));
            return copy;
        }
        if (PlainFieldsOf(t) is { } plain)
        {
            var copy = NewPlain(t);
            map[v] = copy;
            CopyPlainFields(v, copy, plain, map);
            return copy;
        }
        return v;
    }

    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicConstructors, typeof(List<>))]
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "List<>'s constructors are kept for every instantiation by the dependency above; t is the type of a live list.")]
    static IList NewList(Type t, int capacity) => (IList)Activator.CreateInstance(t, capacity)!;

    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "t is the type of a live object, so its type exists; no constructor runs.")]
    static object NewPlain(Type t) => RuntimeHelpers.GetUninitializedObject(t);

    static void CopyPlainFields(object src, object dst, FieldInfo[] fields, Dictionary<object, object> map)
    {
        foreach (var fi in fields) fi.SetValue(dst, CopyValue(fi.GetValue(src), map));
    }

    /// <summary>
    /// The fields of a [Serializable] or [Copied] type, its base types' included; null for any other type (shared
    /// as it is, or for a struct copied as a value).
    /// </summary>
    // Nothing tells the trimmer which plain types get here: the release keeps the game's own assemblies whole
    // (TrimmerRootAssembly in Tacksmith.Desktop.csproj), and those are where copied types live.
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Copied plain types are in the assemblies the release roots whole.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "As above, for their base types.")]
    static FieldInfo[]? PlainFieldsOf(Type t)
    {
        lock (plainCache)
        {
            if (plainCache.TryGetValue(t, out var f)) return f;
            if (IsCopiedPlain(t))
            {
                var list = new List<FieldInfo>();
                for (var x = t; x != null && x != typeof(object) && x != typeof(ValueType); x = x.BaseType)
                    list.AddRange(x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
                f = list.ToArray();
            }
            plainCache[t] = f;
            return f;
        }
    }

    /// <summary>Whether Instantiate copies objects of this plain (non-engine) type instead of sharing them.</summary>
    internal static bool IsCopiedPlain(Type t) =>
        t.IsDefined(typeof(SerializableAttribute), false) || t.IsDefined(typeof(CopiedAttribute), true);
}
