using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The stencil calls rlgl leaves out, taken from the GL function pointers raylib's loader exports (Linux builds
/// export them). <see cref="Available"/> is false where they cannot be had or the window has no stencil bits; the
/// renderer then draws its fog as a translucent mesh instead.
/// </summary>
internal static unsafe class GlStencil
{
    const uint StencilTest = 0x0B90, Always = 0x0207, Equal = 0x0202, Keep = 0x1E00, Replace = 0x1E01;
    const uint DepthBufferBit = 0x0100, StencilBufferBit = 0x0400, StencilBits = 0x0D57;
    const uint DrawFramebuffer = 0x8CA9, StencilAttachment = 0x1802, StencilSize = 0x2217;

    static delegate* unmanaged<uint, void> enable, disable;
    static delegate* unmanaged<uint, int, uint, void> func;
    static delegate* unmanaged<uint, uint, uint, void> op;
    static delegate* unmanaged<uint, void> clear;
    static bool loaded;

    /// <summary>Whether stencil tests can be used; asks once, with the window's context current.</summary>
    public static bool Available
    {
        get
        {
            if (!loaded) Load();
            return enable != null;
        }
    }

    static void Load()
    {
        loaded = true;
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(RL).Assembly, null, out var lib)) return;
            nint Fn(string name) =>
                NativeLibrary.TryGetExport(lib, "glad_" + name, out var slot) ? *(nint*)slot : 0;
            nint en = Fn("glEnable"), dis = Fn("glDisable"), fn = Fn("glStencilFunc"), o = Fn("glStencilOp"),
                cl = Fn("glClear"), getInteger = Fn("glGetIntegerv"), query = Fn("glGetFramebufferAttachmentParameteriv"),
                getError = Fn("glGetError");
            if (en == 0 || dis == 0 || fn == 0 || o == 0 || cl == 0 || getInteger == 0 || query == 0 || getError == 0) return;
            var error = (delegate* unmanaged<uint>)getError;
            for (int i = 0; i < 16 && error() != 0; i++) { }
            // Mesa answers the old query and refuses the attachment query on the window's framebuffer; a strict
            // core driver may do the opposite.
            int bits = 0;
            ((delegate* unmanaged<uint, int*, void>)getInteger)(StencilBits, &bits);
            if (error() != 0)
            {
                bits = 0;
                ((delegate* unmanaged<uint, uint, uint, int*, void>)query)(DrawFramebuffer, StencilAttachment, StencilSize, &bits);
                if (error() != 0) bits = 0;
            }
            if (bits <= 0) return;
            func = (delegate* unmanaged<uint, int, uint, void>)fn;
            op = (delegate* unmanaged<uint, uint, uint, void>)o;
            clear = (delegate* unmanaged<uint, void>)cl;
            disable = (delegate* unmanaged<uint, void>)dis;
            enable = (delegate* unmanaged<uint, void>)en;
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException or EntryPointNotFoundException) { }
    }

    /// <summary>Clears depth and stencil, not colour: the caller covers every pixel.</summary>
    public static void ClearDepthAndStencil() => clear(DepthBufferBit | StencilBufferBit);

    /// <summary>Each fragment that passes the depth test writes <paramref name="value"/>.</summary>
    public static void Write(int value)
    {
        enable(StencilTest);
        func(Always, value, 0xFF);
        op(Keep, Keep, Replace);
    }

    /// <summary>Only fragments over pixels holding <paramref name="value"/> are drawn; the stencil is left as it is.</summary>
    public static void Where(int value)
    {
        enable(StencilTest);
        func(Equal, value, 0xFF);
        op(Keep, Keep, Keep);
    }

    public static void Off() => disable(StencilTest);
}
