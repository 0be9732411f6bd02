using System.Numerics;
using Plicata.Engine.Ui;

namespace Plicata.Engine.Rendering;

/// <summary>
/// Everything one frame draws, in order: the scene's meshes sorted by (sorting group order, own sorting order,
/// creation order), then each canvas's UI in hierarchy order, then the debug overlay, then the immediate-mode GUI.
/// The engine rebuilds it in place at the draw step (no allocation once its arrays have grown); every backend
/// consumes the same list, and the headless one keeps it for tests.
/// </summary>
public sealed class DrawList
{
    private DrawItem[] _items = new DrawItem[256];
    private DrawItem[] _masks = new DrawItem[16];
    private RaycastTarget[] _targets = new RaycastTarget[64];

    public int Count { get; private set; }

    public int MaskCount { get; private set; }

    public int RaycastTargetCount { get; private set; }

    /// <summary>The frame the list was built in.</summary>
    public long Frame { get; internal set; }

    public int ScreenWidth { get; internal set; }

    public int ScreenHeight { get; internal set; }

    /// <summary>True when a camera was found; without one no scene mesh is drawn.</summary>
    public bool HasCamera { get; internal set; }

    /// <summary>The camera's world-to-clip matrix (row vectors, see <see cref="Camera.viewProjectionMatrix"/>).</summary>
    public Matrix4x4 ViewProjection { get; internal set; } = Matrix4x4.Identity;

    public Color ClearColor { get; internal set; } = Color.Black;

    /// <summary>True when the debug overlay was on for this frame.</summary>
    public bool OverlayEnabled { get; internal set; }

    public ReadOnlySpan<DrawItem> Items => _items.AsSpan(0, Count);

    /// <summary>The mask meshes of this frame, grouped by nothing in particular: each names its scope.</summary>
    public ReadOnlySpan<DrawItem> Masks => _masks.AsSpan(0, MaskCount);

    /// <summary>The UI's raycast targets in draw order (the last one is the topmost).</summary>
    public ReadOnlySpan<RaycastTarget> RaycastTargets => _targets.AsSpan(0, RaycastTargetCount);

    /// <summary>The index range of one layer within <see cref="Items"/>.</summary>
    public (int Start, int Count) Range(DrawLayer layer)
    {
        var start = 0;
        while (start < Count && _items[start].Layer < layer)
        {
            start++;
        }
        var end = start;
        while (end < Count && _items[end].Layer == layer)
        {
            end++;
        }
        return (start, end - start);
    }

    /// <summary>The window pixel of a world point through this frame's camera; false behind the camera.</summary>
    public bool WorldToScreen(Vector3 point, out Vector2 pixel)
    {
        var clip = Vector4.Transform(new Vector4(point, 1f), ViewProjection);
        pixel = default;
        if (!HasCamera || clip.W <= 1e-5f)
        {
            return false;
        }
        pixel = new Vector2((clip.X / clip.W + 1f) * 0.5f * ScreenWidth, (1f - clip.Y / clip.W) * 0.5f * ScreenHeight);
        return true;
    }

    internal void Clear()
    {
        // Drop references so destroyed objects are not kept alive by last frame's list.
        Array.Clear(_items, 0, Count);
        Array.Clear(_masks, 0, MaskCount);
        Array.Clear(_targets, 0, RaycastTargetCount);
        Count = 0;
        MaskCount = 0;
        RaycastTargetCount = 0;
        HasCamera = false;
        ViewProjection = Matrix4x4.Identity;
    }

    internal ref DrawItem Add()
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }
        ref var item = ref _items[Count++];
        item = default;
        return ref item;
    }

    internal ref DrawItem AddMask()
    {
        if (MaskCount == _masks.Length)
        {
            Array.Resize(ref _masks, _masks.Length * 2);
        }
        ref var item = ref _masks[MaskCount++];
        item = default;
        return ref item;
    }

    internal void AddTarget(in RaycastTarget target)
    {
        if (RaycastTargetCount == _targets.Length)
        {
            Array.Resize(ref _targets, _targets.Length * 2);
        }
        _targets[RaycastTargetCount++] = target;
    }

    internal DrawItem[] RawItems => _items;
}
