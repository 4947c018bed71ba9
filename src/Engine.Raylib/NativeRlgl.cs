using System.Runtime.InteropServices;

namespace Engine.Raylib;

/// <summary>The few native rlgl entry points the binding leaves out.</summary>
internal static partial class NativeRlgl
{
    const string Lib = "raylib";

    [LibraryImport(Lib, EntryPoint = "rlSetFramebufferWidth")]
    internal static partial void SetFramebufferWidth(int width);

    [LibraryImport(Lib, EntryPoint = "rlSetFramebufferHeight")]
    internal static partial void SetFramebufferHeight(int height);
}
