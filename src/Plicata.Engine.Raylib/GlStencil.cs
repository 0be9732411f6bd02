/*
 * Calls the GL stencil functions through pointers that Load fetches by name. Load must run first,
 * and the other methods may be used only when Available is true, since they call their pointers
 * unchecked. All of them change state of the GL context, which stays set until changed again.
 */
namespace Plicata.Engine.Raylib;

/// <summary>
/// The few stencil calls rlgl does not wrap, taken from the GL function pointers raylib's own loader filled in,
/// so they reach the very context raylib draws with.
/// </summary>
internal static unsafe class GlStencil
{
    /// <summary>
    /// These values are fixed by OpenGL and go to the driver as they stand.
    /// </summary>
    public const int Always = 0x0207;
    public const int Equal = 0x0202;
    public const int NotEqual = 0x0205;
    public const int Keep = 0x1E00;
    public const int Replace = 0x1E01;
    private const int StencilTest = 0x0B90;
    private const int StencilBufferBit = 0x00000400;

    private static delegate* unmanaged<int, void> _enable;
    private static delegate* unmanaged<int, void> _disable;
    private static delegate* unmanaged<int, void> _clear;
    private static delegate* unmanaged<int, void> _clearStencil;
    private static delegate* unmanaged<int, int, uint, void> _func;
    private static delegate* unmanaged<int, int, int, void> _op;
    private static delegate* unmanaged<uint, void> _mask;

    public static bool Available { get; private set; }

    /// <summary>Reads the pointers; call once the window (and so the GL context) exists.</summary>
    public static void Load()
    {
        _enable = (delegate* unmanaged<int, void>)GlProcs.Get("glad_glEnable");
        _disable = (delegate* unmanaged<int, void>)GlProcs.Get("glad_glDisable");
        _clear = (delegate* unmanaged<int, void>)GlProcs.Get("glad_glClear");
        _clearStencil = (delegate* unmanaged<int, void>)GlProcs.Get("glad_glClearStencil");
        _func = (delegate* unmanaged<int, int, uint, void>)GlProcs.Get("glad_glStencilFunc");
        _op = (delegate* unmanaged<int, int, int, void>)GlProcs.Get("glad_glStencilOp");
        _mask = (delegate* unmanaged<uint, void>)GlProcs.Get("glad_glStencilMask");
        // All or nothing: one missing pointer makes the whole set unavailable, so callers need a
        // single test.
        Available = _enable != null && _disable != null && _clear != null && _clearStencil != null && _func != null && _op != null && _mask != null;
    }

    public static void Enable() => _enable(StencilTest);

    public static void Disable() => _disable(StencilTest);

    public static void ClearToZero()
    {
        // glClear obeys the write mask, so bits masked off earlier would survive the clear. The
        // mask is left at 0xFF afterwards.
        _mask(0xFF);
        _clearStencil(0);
        _clear(StencilBufferBit);
    }

    /// <summary>
    /// The 0xFF mask compares all eight low bits: Func(Equal, 1) passes only where the stencil
    /// holds 1.
    /// </summary>
    public static void Func(int func, int reference) => _func(func, reference, 0xFF);

    /// <summary>
    /// Pixels failing the stencil or depth test keep their value; Op(Replace) writes Func's
    /// reference where both pass.
    /// </summary>
    public static void Op(int pass) => _op(Keep, Keep, pass);

    public static void WriteMask(uint mask) => _mask(mask);

}
