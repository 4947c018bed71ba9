using System.Runtime.CompilerServices;
using Engine;

namespace Engine.Tests.Core;

public class CodeWarmerTests
{
    // What ran of the warmed code (kept apart: reading a field of Warmed would run its class constructor).
    static class Ran
    {
        public static int flags;
    }

    static class Warmed
    {
        static Warmed() => Ran.flags |= 1;

        [MethodImpl(MethodImplOptions.NoInlining)]
        public static int Work(int x) { Ran.flags |= 2; return x * 3 + 1; }

        public static int Generic<T>(T x) { Ran.flags |= 4; return x!.GetHashCode(); }
    }

    [Fact]
    public void Warmed_methods_are_compiled_ahead_none_of_them_runs_and_the_first_call_compiles_nothing()
    {
        int prepared = CodeWarmer.Warm(new[] { typeof(Warmed) });
        Assert.Equal(0, Ran.flags);
        // Work only: the open generic needs its type argument, and the class constructor is left to run when due.
        Assert.Equal(1, prepared);

        long before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        int result = Warmed.Work(4);
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - before;
        Assert.Equal(13, result);
        // The class constructor (compiled now, on first use, as it would be without the warmer) is the only one.
        Assert.True(compiled <= 1, $"{compiled} methods compiled at the first call");
        Assert.Equal(3, Ran.flags);
    }
}
