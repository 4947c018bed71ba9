using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Catches a left-button press that is let go again before the next frame (one quick click, a touchpad tap).
/// raylib keeps only each button's state at the end of its event poll, so both edges inside one poll leave no
/// trace; its windowing layer reports every edge to a callback, though, and this latch sits in front of raylib's
/// own callback (which still gets every call). The windowing layer's setter is not exported: on Linux it is found
/// through the native library's symbol table. Where it cannot be found the latch stays off, and a click then has
/// to last into a frame to count.
/// </summary>
internal static unsafe class ClickLatch
{
    static delegate* unmanaged[Cdecl]<nint, int, int, int, void> previous;
    static delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> previousKey;
    static nint hookedWindow, setter = -1, keySetter = -1;
    static Task<(nint Button, nint Key)>? lookup;
    static int pressesSinceRead, screenshotPresses;
    const int KeyF12 = 301, Press = 1;

    /// <summary>Whether F12 is kept from raylib here (then <see cref="TakeScreenshotPress"/> reports it).</summary>
    public static bool HoldsScreenshotKey { get; private set; }

    /// <summary>
    /// Starts reading the native library's symbol table on the thread pool, so that <see cref="Install"/> does not
    /// read it on the main thread between the window's opening and the first frame.
    /// </summary>
    public static void BeginLookup()
    {
        if (setter == -1) lookup ??= Task.Run(FindCallbackSetters);
    }

    /// <summary>Puts the latch in front of raylib's button callback of the open window; false where it cannot.</summary>
    public static bool Install()
    {
        var window = (nint)RL.GetWindowHandle();
        if (window != 0 && window == hookedWindow) return true;
        if (setter == -1)
        {
            (setter, keySetter) = lookup != null ? lookup.GetAwaiter().GetResult() : FindCallbackSetters();
            lookup = null;
        }
        if (setter == 0 || window == 0) return false;
        var set = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)setter;
        previous = set(window, &OnButton);
        // raylib's own F12 capture reads the framebuffer times the display scale, past its end on a scaled display
        // (the process crashed on it after a resize at 2x), so F12 is kept from raylib and only the host's screenshot is taken.
        if (keySetter != 0)
        {
            var setKey = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>>)keySetter;
            previousKey = setKey(window, &OnKey);
            HoldsScreenshotKey = true;
        }
        hookedWindow = window;
        pressesSinceRead = screenshotPresses = 0;
        return true;
    }

    /// <summary>Whether F12 went down since the last read; clears it.</summary>
    public static bool TakeScreenshotPress()
    {
        if (screenshotPresses == 0) return false;
        screenshotPresses = 0;
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        if (key == KeyF12)
        {
            if (action == Press) screenshotPresses++;
            return;
        }
        if (previousKey != null) previousKey(window, key, scancode, action, mods);
    }

    /// <summary>Whether the left button went down since the last read; clears it.</summary>
    public static bool TakeLeftPress()
    {
        if (pressesSinceRead == 0) return false;
        pressesSinceRead = 0;
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnButton(nint window, int button, int action, int mods)
    {
        const int Left = 0;
        if (button == Left && action == Press) pressesSinceRead++;
        if (previous != null) previous(window, button, action, mods);
    }

    /// <summary>The addresses of the windowing layer's button- and key-callback setters inside the loaded raylib, or 0.</summary>
    static (nint Button, nint Key) FindCallbackSetters()
    {
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64) return (0, 0);
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(RL).Assembly, null, out var lib)) return (0, 0);
            if (!NativeLibrary.TryGetExport(lib, "InitWindow", out var initWindow)) return (0, 0);
            var path = MappedFileAt(initWindow);
            if (path == null) return (0, 0);
            var symbols = ElfSymbols.Read(File.ReadAllBytes(path), "InitWindow", "glfwSetMouseButtonCallback", "glfwSetKeyCallback");
            if (symbols[0] == 0) return (0, 0);
            nint At(ulong symbol) => symbol == 0 ? 0 : initWindow - (nint)symbols[0] + (nint)symbol;
            return (At(symbols[1]), At(symbols[2]));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or ArgumentException or InvalidDataException)
        {
            return (0, 0);
        }
    }

    /// <summary>The file mapped at <paramref name="address"/> in this process, from /proc/self/maps.</summary>
    static string? MappedFileAt(nint address)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int dash = line.IndexOf('-', StringComparison.Ordinal), space = line.IndexOf(' ', StringComparison.Ordinal);
            if (dash < 0 || space < dash) continue;
            ulong from = Convert.ToUInt64(line[..dash], 16), to = Convert.ToUInt64(line[(dash + 1)..space], 16);
            if ((ulong)address < from || (ulong)address >= to) continue;
            int slash = line.IndexOf('/', StringComparison.Ordinal);
            return slash < 0 ? null : line[slash..];
        }
        return null;
    }
}

/// <summary>Values of named symbols in an ELF64 little-endian file's full symbol table.</summary>
internal static class ElfSymbols
{
    const int SymbolTable = 2;

    /// <summary>The value of each name (0 where absent).</summary>
    public static ulong[] Read(ReadOnlySpan<byte> elf, params string[] names)
    {
        var found = new ulong[names.Length];
        var wanted = Array.ConvertAll(names, System.Text.Encoding.ASCII.GetBytes);
        if (elf.Length < 64 || elf[0] != 0x7f || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1)
            throw new InvalidDataException("not a 64-bit little-endian ELF file");
        long shoff = (long)BinaryPrimitives.ReadUInt64LittleEndian(elf[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3A..]);
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3C..]);
        for (int i = 0; i < shnum; i++)
        {
            var sh = elf.Slice(checked((int)(shoff + (long)i * shentsize)), 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != SymbolTable) continue;
            var symbols = Section(elf, sh);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[40..]);
            var strings = Section(elf, elf.Slice(checked((int)(shoff + (long)link * shentsize)), 64));
            for (int s = 0; s + 24 <= symbols.Length; s += 24)
            {
                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbols[s..]);
                if (nameAt <= 0 || nameAt >= strings.Length) continue;
                var rest = strings[nameAt..];
                int end = rest.IndexOf((byte)0);
                var name = end < 0 ? rest : rest[..end];
                for (int n = 0; n < names.Length; n++)
                    if (found[n] == 0 && name.SequenceEqual(wanted[n]))
                        found[n] = BinaryPrimitives.ReadUInt64LittleEndian(symbols[(s + 8)..]);
            }
        }
        return found;
    }

    static ReadOnlySpan<byte> Section(ReadOnlySpan<byte> elf, ReadOnlySpan<byte> header)
    {
        long offset = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[24..]);
        long size = (long)BinaryPrimitives.ReadUInt64LittleEndian(header[32..]);
        return elf.Slice(checked((int)offset), checked((int)size));
    }
}
