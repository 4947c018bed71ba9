using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Compiles the code of the given assemblies on a background thread, so that the first time a path runs (the first
/// press, the first strike, the first result screen) its methods are ready and the frame thread does not stop
/// for the JIT. Only compiles: it runs none of the methods and no class constructor of its own accord.
/// </summary>
public static class CodeWarmer
{
    /// <summary>Starts compiling on a low-priority background thread; returns at once.</summary>
    public static Thread Start(params Assembly[] assemblies)
    {
        var thread = new Thread(() => Warm(assemblies)) { IsBackground = true, Name = "code warmer", Priority = ThreadPriority.BelowNormal };
        thread.Start();
        return thread;
    }

    /// <summary>Compiles every method of the assemblies' types that can be compiled without knowing its type arguments; returns how many.</summary>
    public static int Warm(IEnumerable<Assembly> assemblies) => Warm(assemblies.SelectMany(TypesOf));

    static Type[] TypesOf(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t != null).ToArray()!; }
    }

    /// <summary>Compiles every method of the types that can be compiled without knowing its type arguments; returns how many.</summary>
    public static int Warm(IEnumerable<Type> types)
    {
        const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        int n = 0;
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var method in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
            {
                if (method.IsAbstract || method.ContainsGenericParameters || method is ConstructorInfo { IsStatic: true }) continue;
                if ((method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) continue;
                if ((method.Attributes & MethodAttributes.PinvokeImpl) != 0) continue;
                try
                {
                    RuntimeHelpers.PrepareMethod(method.MethodHandle);
                    n++;
                }
                catch (Exception) { /* a method that cannot be prepared ahead is compiled when first called, as before */ }
            }
        }
        return n;
    }
}
