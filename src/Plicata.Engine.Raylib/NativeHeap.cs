using System.Runtime.InteropServices;

namespace Plicata.Engine.Raylib;

/// <summary>
/// The C heap's settings under glibc, where the GL driver keeps textures and Skia its drawing state. By default
/// glibc keeps what is freed for the next allocation and lets its threshold for mapping large blocks on their own
/// grow with every large block freed, so pictures that come and go leave tens of megabytes the process holds but
/// does not use. At start large blocks are set to be mapped on their own (given back the moment they are freed)
/// and the top of the heap to be trimmed early; after pictures are released the allocator is asked to give back
/// every free page it holds. Elsewhere (another C library, another system) this does nothing.
/// </summary>
internal static partial class NativeHeap
{
    // mallopt parameters, from glibc's malloc.h.
    private const int TrimThreshold = -1;
    private const int MmapThreshold = -3;

    /// <summary>Blocks from this size up are mapped on their own and returned to the system when freed.</summary>
    internal const int MapFrom = 256 * 1024;

    /// <summary>Free memory at the top of the heap beyond this is given back at once.</summary>
    internal const int TrimFrom = 1024 * 1024;

    private static bool _available = OperatingSystem.IsLinux();

    /// <summary>Sets the thresholds; call once at start, before the window opens.</summary>
    public static void Configure()
    {
        Call(() =>
        {
            MallOpt(MmapThreshold, MapFrom);
            MallOpt(TrimThreshold, TrimFrom);
        });
    }

    /// <summary>Asks the allocator to give every whole free page back to the system.</summary>
    public static void Trim() => Call(() => MallocTrim(0));

    private static void Call(Action call)
    {
        if (!_available)
        {
            return;
        }
        try
        {
            call();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc (musl, for one, has neither call): its allocator keeps its own ways.
            _available = false;
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int parameter, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
