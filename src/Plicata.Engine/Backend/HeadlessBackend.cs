using System.Numerics;
using Plicata.Engine.Input;
using Plicata.Engine.Time;

namespace Plicata.Engine.Backend;

/// <summary>
/// A backend with no window: a fixed frame time, a surface of a chosen size, and pointer and key events that a
/// test or a script queues for the next frame. Rendering builds the frame's draw list, the same one the window
/// backend draws, and keeps it in <see cref="LastDrawList"/> for tests; no pixel is ever produced.
/// </summary>
public sealed class HeadlessBackend : IBackend, IScriptedClicks
{
    private readonly Queue<Action<InputState>> _queued = new();
    private readonly HashSet<Rendering.Texture> _prepared = [];
    private readonly HashSet<Rendering.Texture> _held = [];
    private readonly Dictionary<Rendering.Texture, int> _loads = [];

    public HeadlessBackend(int width = 540, int height = 960, float frameSeconds = 1f / 60f)
    {
        ScreenWidth = width;
        ScreenHeight = height;
        FrameSeconds = frameSeconds;
    }

    public int ScreenWidth { get; private set; }

    public int ScreenHeight { get; private set; }

    /// <summary>The fixed real time every frame reports.</summary>
    public float FrameSeconds { get; set; }

    public bool CloseRequested { get; set; }

    public long FramesRendered { get; private set; }

    /// <summary>Called at the draw step, after the draw list is built.</summary>
    public Action<World>? OnRender { get; set; }

    /// <summary>The draw list built at the last draw step, or null before the first.</summary>
    public Rendering.DrawList? LastDrawList { get; private set; }

    public void Resize(int width, int height)
    {
        ScreenWidth = width;
        ScreenHeight = height;
    }

    public float WaitForNextFrame() => FrameSeconds;

    public void PollInput(InputState input, in FrameTime time)
    {
        input.BeginFrame();
        while (_queued.Count > 0)
        {
            _queued.Dequeue()(input);
        }
    }

    /// <summary>The textures the game asked to have ready before they are drawn; headless runs need no pixels.</summary>
    public IReadOnlyCollection<Rendering.Texture> PreparedTextures => _prepared;

    public void PrepareTexture(Rendering.Texture texture, bool keep = false)
    {
        _prepared.Add(texture);
        _held.Add(texture);
    }

    /// <summary>
    /// The textures a window would keep now, as the Raylib backend keeps them: every texture readied or drawn and
    /// not released since.
    /// </summary>
    public IReadOnlyCollection<Rendering.Texture> HeldTextures => _held;

    /// <summary>How many times the game asked for each texture's source to be read ahead.</summary>
    public IReadOnlyDictionary<Rendering.Texture, int> LoadedTextures => _loads;

    public void LoadTexture(Rendering.Texture texture) => _loads[texture] = _loads.GetValueOrDefault(texture) + 1;

    public void ReleaseTexture(Rendering.Texture texture)
    {
        _held.Remove(texture);
        _released.Add(texture);
    }

    /// <summary>Every texture the game gave back, in order.</summary>
    public IReadOnlyList<Rendering.Texture> ReleasedTextures => _released;

    private readonly List<Rendering.Texture> _released = [];

    public void Render(World world)
    {
        FramesRendered++;
        LastDrawList = world.BuildDrawList();
        foreach (ref readonly var item in LastDrawList.Items)
        {
            if (item.Texture != null)
            {
                _held.Add(item.Texture);
            }
        }
        OnRender?.Invoke(world);
    }

    /// <summary>Queues a press and a release at one pixel, both arriving before the next frame.</summary>
    public void Click(Vector2 pixel)
    {
        _queued.Enqueue(i => i.Press(pixel));
        _queued.Enqueue(i => i.Release(pixel));
    }

    public void Press(Vector2 pixel) => _queued.Enqueue(i => i.Press(pixel));

    public void Release(Vector2 pixel) => _queued.Enqueue(i => i.Release(pixel));

    public void MovePointer(Vector2 pixel) => _queued.Enqueue(i => i.MovePointer(pixel));

    /// <summary>Queues a key going down and staying held until <see cref="KeyUp"/>.</summary>
    public void KeyDown(Key key) => _queued.Enqueue(i => i.KeyDown(key));

    public void KeyUp(Key key) => _queued.Enqueue(i => i.KeyUp(key));

    public void KeyPress(Key key)
    {
        _queued.Enqueue(i => i.KeyDown(key));
        _queued.Enqueue(i => i.KeyUp(key));
    }

    /// <summary>Queues a chord: the modifiers go down, the key is pressed and let go, the modifiers come up, all before the next frame.</summary>
    public void KeyChord(Key key, params Key[] modifiers)
    {
        foreach (var m in modifiers)
        {
            _queued.Enqueue(i => i.KeyDown(m));
        }
        KeyPress(key);
        foreach (var m in modifiers)
        {
            _queued.Enqueue(i => i.KeyUp(m));
        }
    }

    /// <summary>A gamepad plugged in (or pulled out) before the next frame.</summary>
    public void ConnectGamepad(bool connected = true) => _queued.Enqueue(i => i.GamepadConnected = connected);

    /// <summary>Queues a press and a release of a gamepad button, both arriving before the next frame.</summary>
    public void GamepadPress(GamepadButton button)
    {
        _queued.Enqueue(i => i.GamepadDown(button));
        _queued.Enqueue(i => i.GamepadUp(button));
    }

    /// <summary>Leans the left stick (x right, y up, -1 to 1) from the next frame on; it stays there until moved again.</summary>
    public void GamepadStick(Vector2 stick) => _queued.Enqueue(i => i.MoveStick(stick));
}
