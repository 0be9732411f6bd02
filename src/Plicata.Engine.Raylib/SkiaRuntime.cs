using SkiaSharp;

namespace Plicata.Engine.Raylib;

/// <summary>
/// Checks that the native Skia library that loaded is the one the managed SkiaSharp assembly was built for: a
/// mismatched pair draws garbage or crashes much later, so the game refuses to start instead.
/// </summary>
public static class SkiaRuntime
{
    /// <summary>The managed SkiaSharp version, e.g. 4.148.0.</summary>
    public static Version ManagedVersion => typeof(SKBitmap).Assembly.GetName().Version ?? new Version(0, 0);

    /// <summary>The native library's milestone, e.g. 148.0.</summary>
    public static Version NativeVersion => SkiaSharpVersion.Native;

    /// <summary>Throws, naming both versions, unless the native milestone matches the managed assembly.</summary>
    public static void EnsureCompatible()
    {
        var managed = ManagedVersion;
        Version native;
        try
        {
            native = NativeVersion;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or TypeInitializationException)
        {
            throw new InvalidOperationException($"The native Skia library could not be loaded for SkiaSharp {managed}: {e.Message}", e);
        }
        if (native.Major != managed.Minor || !SkiaSharpVersion.CheckNativeLibraryCompatible(false))
        {
            throw new InvalidOperationException(
                $"SkiaSharp {managed} found native Skia milestone {native}; the native assets package must be the same version as SkiaSharp.");
        }
    }
}
