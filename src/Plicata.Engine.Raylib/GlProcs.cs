using System.Runtime.InteropServices;

namespace Plicata.Engine.Raylib;

/// <summary>GL function pointers as raylib's own loader filled them in, so calls reach the very context raylib draws with.</summary>
internal static unsafe class GlProcs
{
    /// <summary>The pointer in raylib's slot <paramref name="name"/> (e.g. "glad_glEnable"), null when there is none.</summary>
    public static void* Get(string name)
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, DllImportSearchPath.SafeDirectories | DllImportSearchPath.AssemblyDirectory, out var lib))
        {
            return null;
        }
        return NativeLibrary.TryGetExport(lib, name, out var slot) ? *(void**)slot : null;
    }
}
