using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Compiles the code of the given assemblies on a background thread, so that the first time a path runs (the first
/// press, the first strike, the first result screen) its methods are ready and the frame thread does not stop
/// for the JIT. Only compiles: it runs none of the methods and no class constructor of its own accord. Where the
/// program was compiled ahead of time there is no JIT, and it does nothing.
/// </summary>
public static class CodeWarmer
{
    /// <summary>Starts compiling on a low-priority background thread; returns at once.</summary>
    public static Thread Start(params Assembly[] assemblies) => Start(null, assemblies);

    /// <summary>
    /// Starts compiling on a low-priority background thread, which first runs <paramref name="first"/> (to end a
    /// start-up JIT profile there, off the caller's thread, before the warming fills it); returns at once.
    /// </summary>
    public static Thread Start(Action? first, params Assembly[] assemblies)
    {
        var thread = new Thread(() =>
        {
            first?.Invoke();
            Warm(assemblies);
        }) { IsBackground = true, Name = "code warmer", Priority = ThreadPriority.BelowNormal };
        thread.Start();
        return thread;
    }

    /// <summary>Compiles every method of the assemblies' types that can be compiled without knowing its type arguments; returns how many.</summary>
    public static int Warm(IEnumerable<Assembly> assemblies) =>
        RuntimeFeature.IsDynamicCodeCompiled ? Warm(assemblies.SelectMany(TypesOf)) : 0;

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Warms the types there are; a type the trimmer removed needs no code.")]
    static Type[] TypesOf(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t != null).ToArray()!; }
    }

    /// <summary>
    /// Compiles every method of the types that can be compiled without knowing its type arguments, then the
    /// methods of the generic types they use closed over value types (a list of vectors, a tween of floats),
    /// whose code is made for each such instantiation; returns how many methods were compiled.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Only looks at what is there: a member or local the trimmer removed needs no code.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "As above, for fields.")]
    public static int Warm(IEnumerable<Type> types)
    {
        if (!RuntimeFeature.IsDynamicCodeCompiled) return 0;
        var closed = new HashSet<Type>();
        int n = 0;
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var field in type.GetFields(All)) NoteClosed(field.FieldType, closed);
            foreach (var method in MethodsOf(type))
            {
                if (method is MethodInfo info) NoteClosed(info.ReturnType, closed);
                foreach (var p in method.GetParameters()) NoteClosed(p.ParameterType, closed);
                try
                {
                    if (method.GetMethodBody() is { } body)
                        foreach (var local in body.LocalVariables) NoteClosed(local.LocalType, closed);
                }
                catch (Exception) { /* no body to look into */ }
                if (Prepare(method)) n++;
            }
        }
        foreach (var type in closed)
            foreach (var method in MethodsOf(type))
                if (Prepare(method, type.GetGenericArguments())) n++;
        return n;
    }

    const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Only looks at what is there: a method the trimmer removed needs no code.")]
    static IEnumerable<MethodBase> MethodsOf(Type type) =>
        type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)).Where(m =>
            !m.IsAbstract && !m.ContainsGenericParameters && m is not ConstructorInfo { IsStatic: true }
            && (m.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) == 0
            && (m.Attributes & MethodAttributes.PinvokeImpl) == 0);

    // Generic types closed over at least one value type, with their nested ones (the enumerator of a list, say).
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Only looks at what is there.")]
    [UnconditionalSuppressMessage("Trimming", "IL2055", Justification = "Only reached with a JIT (Warm checks), which makes any instantiation.")]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Only reached with a JIT (Warm checks), which makes any instantiation.")]
    static void NoteClosed(Type type, HashSet<Type> closed)
    {
        while (type.HasElementType) type = type.GetElementType()!;
        if (!type.IsConstructedGenericType || type.ContainsGenericParameters) return;
        var args = type.GetGenericArguments();
        if (args.Any(a => a.IsValueType) && closed.Add(type))
            foreach (var nested in type.GetGenericTypeDefinition().GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (nested.GetGenericArguments().Length != args.Length) continue;
                try { NoteClosed(nested.MakeGenericType(args), closed); }
                catch (ArgumentException) { /* a constraint the arguments do not meet */ }
            }
        foreach (var a in args) NoteClosed(a, closed);
    }

    static bool Prepare(MethodBase method, Type[]? typeArguments = null)
    {
        try
        {
            if (typeArguments == null) RuntimeHelpers.PrepareMethod(method.MethodHandle);
            else RuntimeHelpers.PrepareMethod(method.MethodHandle, Array.ConvertAll(typeArguments, t => t.TypeHandle));
            return true;
        }
        catch (Exception)
        {
            // A method that cannot be prepared ahead is compiled when first called, as before.
            return false;
        }
    }
}
