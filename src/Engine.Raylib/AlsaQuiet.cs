using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>
/// The Linux sound library prints its own errors straight to stderr ("ALSA lib … Cannot get card index") when
/// there is no sound card. The game already says once that it runs silently, so those lines are turned off by
/// giving the library a handler that drops them. Without the library nothing is done.
/// </summary>
internal static unsafe class AlsaQuiet
{
    static bool done;

    public static void Install()
    {
        if (done || !OperatingSystem.IsLinux()) return;
        done = true;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var setHandler)) return;
        // The library keeps the handle open for the audio back end, which loads the same library later.
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>, int>)setHandler)(&Drop);
    }

    // The real handler is variadic; the extra arguments are simply not read.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Drop(IntPtr file, int line, IntPtr function, int err, IntPtr format) { }
}
