using System.Diagnostics;
using System.Numerics;
using Plicata.Engine.Backend;
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Input;
using Plicata.Engine.Rendering;
using Plicata.Engine.Time;
using Raylib_cs;
using GamepadButton = Plicata.Engine.Input.GamepadButton;
using RL = Raylib_cs.Raylib;

namespace Plicata.Engine.Raylib;

/// <summary>
/// Draws the engine's frame in a native window through Raylib: it opens the window, reads the mouse and keys into
/// the world's input, turns each frame's draw list into rlgl calls and takes screenshots. One per process.
/// </summary>
public sealed partial class RaylibBackend : IBackend, IWindowControl, IScriptedClicks, IDisposable
{
    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();

    // Raylib names the pad's buttons by where they sit: the right cluster's bottom is A, its right B, and so on.
    private static readonly (GamepadButton Button, Raylib_cs.GamepadButton Raylib)[] PadMap =
    [
        (GamepadButton.DPadUp, Raylib_cs.GamepadButton.LeftFaceUp), (GamepadButton.DPadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (GamepadButton.DPadLeft, Raylib_cs.GamepadButton.LeftFaceLeft), (GamepadButton.DPadRight, Raylib_cs.GamepadButton.LeftFaceRight),
        (GamepadButton.A, Raylib_cs.GamepadButton.RightFaceDown), (GamepadButton.B, Raylib_cs.GamepadButton.RightFaceRight),
        (GamepadButton.X, Raylib_cs.GamepadButton.RightFaceLeft), (GamepadButton.Y, Raylib_cs.GamepadButton.RightFaceUp),
        (GamepadButton.LeftShoulder, Raylib_cs.GamepadButton.LeftTrigger1), (GamepadButton.RightShoulder, Raylib_cs.GamepadButton.RightTrigger1),
        (GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight), (GamepadButton.Back, Raylib_cs.GamepadButton.MiddleLeft),
    ];

    /// <summary>The pad read: the first one Raylib sees.</summary>
    private const int Pad = 0;

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly RaylibTextures _textures;
    private readonly RaylibFonts _fonts = new();
    private readonly Queue<Vector2> _scriptedClicks = new();
    private double _lastFrameAt = -1;
    private string? _screenshotPath;
    private bool _disposed;

    private readonly SkiaSvgRasterizer _svg;

    private RaylibBackend(RaylibWindowOptions options, SkiaSvgRasterizer svg)
    {
        _svg = svg;
        _textures = new RaylibTextures(svg);
        Options = options;
    }

    /// <summary>The size in pixels the window's icon is drawn at: what window managers ask of a title bar and a task switcher.</summary>
    public const int IconSize = 64;

    /// <summary>
    /// Gives the window the picture in <paramref name="svgPath"/> as its icon, drawn at <see cref="IconSize"/>
    /// pixels; false, with the reason, when the picture cannot be drawn (the window keeps the system's icon).
    /// </summary>
    public unsafe bool TrySetIcon(string svgPath, out string? error)
    {
        byte[] pixels;
        try
        {
            pixels = _svg.Rasterize(svgPath, IconSize, IconSize);
        }
        catch (Exception e) when (e is SvgPictureException or IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return false;
        }
        fixed (byte* data = pixels)
        {
            // GLFW copies the pixels before SetWindowIcon returns.
            RL.SetWindowIcon(new Image { Data = data, Width = IconSize, Height = IconSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
        error = null;
        return true;
    }

    public RaylibWindowOptions Options { get; }

    public int ScreenWidth => RL.GetScreenWidth();

    public int ScreenHeight => RL.GetScreenHeight();

    public bool CloseRequested => RL.WindowShouldClose();

    public bool IsFullScreen => RL.IsWindowFullscreen();

    public bool IsFocused => RL.IsWindowFocused();

    /// <summary>Set when the last screenshot could not be written, with the reason.</summary>
    public string? ScreenshotError { get; private set; }

    /// <summary>
    /// Opens the window, or explains in one sentence why it cannot: no display to open it on, or one that cannot be
    /// reached (both checked before Raylib runs), or a display that refused a GL window. <paramref name="whileOpening"/>
    /// runs once the display is known to be there, just before the window is made: work started there on another
    /// thread overlaps the window's creation, the longest step of the start-up.
    /// </summary>
    public static RaylibBackend? TryOpen(RaylibWindowOptions options, out string? error, Action? whileOpening = null)
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(display) && string.IsNullOrEmpty(wayland))
        {
            error = "No display: DISPLAY (and WAYLAND_DISPLAY) is not set, so no window can be opened; run inside a desktop session or under xvfb-run, or pass --headless.";
            return null;
        }
        // A display that is named but cannot be reached: GLFW uses X whenever DISPLAY is set. The probe's connection
        // is held until Raylib has made its own.
        using var probe = OperatingSystem.IsLinux() && !string.IsNullOrEmpty(display) ? XDisplayProbe.Connect(display, 10, TimeSpan.FromMilliseconds(200)) : null;
        if (OperatingSystem.IsLinux() && !string.IsNullOrEmpty(display) && probe == null)
        {
            error = $"No window: the X display '{display}' cannot be opened (is its X server running, and may this user connect to it?).";
            return null;
        }
        SkiaSvgRasterizer svg;
        try
        {
            svg = new SkiaSvgRasterizer();
        }
        catch (InvalidOperationException e)
        {
            error = e.Message;
            return null;
        }
        NativeHeap.Configure();
        try
        {
            RaylibLogBridge.Install();
            var flags = (ConfigFlags)0;
            if (options.Resizable)
            {
                flags |= ConfigFlags.ResizableWindow;
            }
            if (options.VSync)
            {
                flags |= ConfigFlags.VSyncHint;
            }
            if (options.Msaa)
            {
                flags |= ConfigFlags.Msaa4xHint;
            }
            RL.SetConfigFlags(flags);
            whileOpening?.Invoke();
            RL.InitWindow(options.Width, options.Height, options.Title);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            error = $"No window: the native Raylib library could not be loaded ({e.Message}).";
            return null;
        }
        if (!RL.IsWindowReady())
        {
            error = $"No window: the display '{display ?? wayland}' refused to open an OpenGL window (is GLX/Mesa installed?).";
            return null;
        }
        RL.SetWindowMinSize(180, 320);
        RL.SetTargetFPS(options.TargetFps);
        // Escape belongs to the game, not to Raylib's built-in quit.
        RL.SetExitKey(KeyboardKey.Null);
        GlStencil.Load();
        GlTextures.Load();
        if (!GlStencil.Available)
        {
            Log.Warning("Stencil calls were not found in the Raylib library: sprite masks will not clip.");
        }
        error = null;
        return new RaylibBackend(options, svg);
    }

    public float WaitForNextFrame()
    {
        // Pacing itself is vsync's job, inside EndDrawing; this only measures.
        var now = _clock.Elapsed.TotalSeconds;
        var elapsed = _lastFrameAt < 0 ? 1f / 60f : (float)(now - _lastFrameAt);
        _lastFrameAt = now;
        return elapsed;
    }

    public void PollInput(InputState input, in FrameTime time)
    {
        // Raylib read the window's events at the end of the last frame; its edges since then become this frame's.
        input.BeginFrame();
        var mouse = RL.GetMousePosition();
        var position = new Vector2(mouse.X, mouse.Y);
        if (RL.IsMouseButtonPressed(MouseButton.Left))
        {
            input.Press(position);
        }
        else
        {
            input.MovePointer(position);
        }
        if (RL.IsMouseButtonReleased(MouseButton.Left))
        {
            input.Release(position);
        }
        // A script's clicks come after the mouse's own events of the frame, as one more press and release.
        while (_scriptedClicks.TryDequeue(out var click))
        {
            input.Press(click);
            input.Release(click);
        }
        foreach (var (key, raylibKey) in KeyMap)
        {
            if (RL.IsKeyPressed(raylibKey))
            {
                input.KeyDown(key);
            }
            if (RL.IsKeyReleased(raylibKey))
            {
                input.KeyUp(key);
            }
        }
        PollGamepad(input);
        if (input.WasPressed(Key.F11))
        {
            ToggleFullScreen();
        }
    }

    /// <summary>Queues a press and a release at <paramref name="pixel"/> for the next frame's input step (the windowed autoplay's taps).</summary>
    public void Click(Vector2 pixel) => _scriptedClicks.Enqueue(pixel);

    private static void PollGamepad(InputState input)
    {
        var connected = RL.IsGamepadAvailable(Pad);
        if (input.GamepadConnected != connected)
        {
            Log.Info(connected ? $"Gamepad connected: {RL.GetGamepadName_(Pad)}" : "Gamepad disconnected");
        }
        input.GamepadConnected = connected;
        if (!connected)
        {
            input.MoveStick(Vector2.Zero);
            return;
        }
        foreach (var (button, raylibButton) in PadMap)
        {
            if (RL.IsGamepadButtonPressed(Pad, raylibButton))
            {
                input.GamepadDown(button);
            }
            if (RL.IsGamepadButtonReleased(Pad, raylibButton))
            {
                input.GamepadUp(button);
            }
        }
        // Raylib's stick y grows downward; the engine's grows up.
        input.MoveStick(new Vector2(RL.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), -RL.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY)));
    }

    public void PrepareTexture(Texture texture, bool keep = false) => _textures.Prepare(texture, keep);

    public void ReleaseTexture(Texture texture) => _textures.Release(texture);

    public int PendingTextures => _textures.Pending;

    public void LoadTexture(Texture texture) => _textures.Load(texture);

    /// <summary>
    /// Gives back what the loading left: a full, compacting collection of the managed heap (the level files' text,
    /// the pictures' documents), then the C heap's free pages, on a worker.
    /// </summary>
    public void LoadingFinished()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        _textures.TrimSoon();
    }

    /// <summary>GPU textures made and not unloaded (those in use and the spares kept for pictures to come).</summary>
    public int GpuTextures => _textures.GpuTextures;

    /// <summary>The bytes of pixels those textures hold, mipmaps included (fonts' atlases apart).</summary>
    public long GpuTextureBytes => _textures.GpuBytes;

    /// <summary>The managed bytes the picture workers have allocated since they started, all of them together.</summary>
    public long PictureWorkerBytes => _textures.WorkerBytes;

    /// <summary>The fonts' atlases: how many are loaded (one per font and size step) and the bytes of their pixels.</summary>
    public (int Count, long Bytes) FontAtlases => _fonts.Atlases;

    public void ToggleFullScreen() => RL.ToggleFullscreen();

    /// <summary>Writes the next drawn frame to <paramref name="path"/> as PNG, just before it is shown.</summary>
    public void RequestScreenshot(string path) => _screenshotPath = Path.GetFullPath(path);

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _textures.Dispose();
        _fonts.Dispose();
        UnloadMaskShader();
        RL.CloseWindow();
    }

    private void WriteScreenshot(string path)
    {
        ScreenshotError = null;
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
            var image = RL.LoadImageFromScreen();
            var ok = RL.ExportImage(image, path);
            RL.UnloadImage(image);
            if (!ok)
            {
                ScreenshotError = $"Raylib could not write '{path}'.";
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ScreenshotError = $"Could not write '{path}': {e.Message}";
        }
        if (ScreenshotError != null)
        {
            Log.Error(ScreenshotError);
        }
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Space, KeyboardKey.Space),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete), (Key.Tab, KeyboardKey.Tab),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.F1, KeyboardKey.F1), (Key.F3, KeyboardKey.F3), (Key.F11, KeyboardKey.F11),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.LeftShift, KeyboardKey.LeftShift),
            (Key.RightControl, KeyboardKey.RightControl), (Key.RightShift, KeyboardKey.RightShift),
        };
        for (var i = 0; i < 26; i++)
        {
            map.Add((Key.A + i, KeyboardKey.A + i));
        }
        for (var i = 0; i < 10; i++)
        {
            map.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        }
        return [.. map];
    }
}
