using Plicata.Engine;
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Input;
using Plicata.Engine.Raylib;

namespace Plicata;

/// <summary>
/// What the window adds around each frame of the world's loop: the screenshot of the last frame, the per-frame
/// figures of --frame-stats, the <see cref="WindowSignals"/> lines a driver outside waits on, and the window's icon,
/// given once the first frame is on the screen so that drawing it never holds that frame back.
/// </summary>
internal sealed class WindowFrames(RaylibBackend backend, string? screenshot, FrameStats? stats, string? icon) : IFrameObserver
{
    private static readonly Key[] Keys = Enum.GetValues<Key>();

    private (int Width, int Height) _drawnAt = (backend.ScreenWidth, backend.ScreenHeight);
    private (int Width, int Height) _size;

    /// <summary>The figures being kept, or null without --frame-stats.</summary>
    public FrameStats? Stats => stats;

    public void BeforeFrame(World world, int frame, bool isLast)
    {
        if (isLast && screenshot != null)
        {
            backend.RequestScreenshot(screenshot);
        }
        // The size this frame is laid out at: the window's events, a resize among them, are read at its end.
        _size = (backend.ScreenWidth, backend.ScreenHeight);
        stats?.BeginFrame();
    }

    public void AfterFrame(World world, int frame)
    {
        stats?.EndFrame(GamePlayController.IsCanPlay);
        if (frame == 1)
        {
            Log.Info(WindowSignals.InputLogLine);
            SetIcon();
        }
        var input = world.Input;
        if (input.PointerPressed)
        {
            Log.Info(WindowSignals.PointerLogLine(WindowSignals.PressLogPrefix, input.PressPosition));
        }
        if (input.PointerReleased)
        {
            Log.Info(WindowSignals.PointerLogLine(WindowSignals.ReleaseLogPrefix, input.ReleasePosition));
        }
        foreach (var key in Keys)
        {
            if (input.WasPressed(key))
            {
                Log.Info(WindowSignals.KeyLogPrefix + key);
            }
            if (input.WasReleased(key))
            {
                Log.Info(WindowSignals.KeyUpLogPrefix + key);
            }
        }
        if (frame > 1 && _size != _drawnAt)
        {
            Log.Info(WindowSignals.SizeLogLine(_size.Width, _size.Height));
        }
        _drawnAt = _size;
    }

    private void SetIcon()
    {
        if (icon == null)
        {
            Log.Warning("The window keeps the system's icon: the content folder has no ui/icon.svg.");
        }
        else if (backend.TrySetIcon(icon, out var error))
        {
            Log.Info(WindowSignals.IconLogLine);
        }
        else
        {
            Log.Warning($"The window keeps the system's icon: {error}");
        }
    }
}
