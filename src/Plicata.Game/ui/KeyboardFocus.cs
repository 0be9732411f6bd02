using System.Numerics;
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Rendering;
using Plicata.Engine.Scene;
using Plicata.Engine.Ui;

/// <summary>
/// The keyboard's and the gamepad's focus: a ring round one thing a tap could act on now, moved with Tab and the
/// arrows (or the D-pad and the stick) and pressed with Space or Enter (or A). What can take the focus is found
/// afresh at every key, with no list kept per screen: the plates a tap on the board would fold or return, while
/// nothing covers the board, and every button a click could press now (active, interactable, and topmost at its
/// middle, so only the open panel's buttons when a panel is up). A plate is pressed through the tap's own road
/// (<see cref="LevelCreator.OnPlate"/>), a button as a click presses it. The ring hides as soon as the pointer
/// moves or presses, and comes back at the next key, where it was.
/// </summary>
public class KeyboardFocus : Component, IGuiDrawer
{
    /// <summary>The ring: a dark band with a light core, so one of them stands out on any background.</summary>
    public static readonly Color RingDark = new(0.05f, 0.06f, 0.1f, 1f);

    public static readonly Color RingLight = new(1f, 0.85f, 0.2f, 1f);

    /// <summary>The dark band's width and the light core's, in window pixels.</summary>
    public const float RingWidth = 11f;

    public const float CoreWidth = 5f;

    /// <summary>How far outside a button's rectangle its ring runs, in window pixels.</summary>
    public const float ButtonMargin = 8f;

    /// <summary>Starts the line logged, once the frame with the ring is drawn, each time a key shows or moves the focus; the name of what has it follows.</summary>
    public const string FocusLogPrefix = "Focus ";

    /// <summary>Logged when the pointer's use hides the ring, once the frame without it is drawn.</summary>
    public const string HiddenLogLine = "Focus ring hidden";

    /// <summary>One thing that can take the focus: a plate or a button, with its outline and middle in window pixels.</summary>
    public readonly record struct Target(PlateRotation? Plate, Button? Button, Vector2 Middle, float Height, Vector2[] Outline)
    {
        public string Name => Plate != null ? Plate.name : Button != null ? Button.name : "";
    }

    [NonSerialized] private PlateRotation? _plate;
    [NonSerialized] private Button? _button;
    [NonSerialized] private readonly List<Target> _targets = [];
    [NonSerialized] private readonly List<RaycastTarget> _buttons = [];
    [NonSerialized] private readonly List<Target> _buttonTargets = [];

    /// <summary>The ring is on show: a key put it there and the pointer has not been used since.</summary>
    public bool IsRingShown { get; private set; }

    /// <summary>The plate with the focus, kept while the ring is hidden; null when a button (or nothing) has it.</summary>
    public PlateRotation? FocusedPlate => _plate;

    /// <summary>The button with the focus, kept while the ring is hidden.</summary>
    public Button? FocusedButton => _button;

    protected override void Update()
    {
        var input = world.Input;
        if (IsRingShown && (input.PointerMoved || input.PointerPressed))
        {
            IsRingShown = false;
            Log.InfoWhenDrawn(HiddenLogLine);
        }
    }

    /// <summary>What can take the focus now: the plates, then the buttons, each in screen order (rows from the top, each from the left).</summary>
    public IReadOnlyList<Target> Targets()
    {
        Collect();
        return _targets;
    }

    /// <summary>
    /// Tab (<paramref name="step"/> 1) or Shift+Tab (-1): the next or the previous target in screen order, round the
    /// end. A ring that was hidden only comes back where it was; with nothing focused yet it starts at the first
    /// (or, going back, the last).
    /// </summary>
    public void Step(int step)
    {
        Collect();
        if (_targets.Count == 0)
        {
            return;
        }
        var at = FocusedIndex();
        if (at < 0)
        {
            Focus(step >= 0 ? 0 : _targets.Count - 1);
        }
        else if (!IsRingShown)
        {
            Focus(at);
        }
        else
        {
            Focus(((at + step) % _targets.Count + _targets.Count) % _targets.Count);
        }
    }

    /// <summary>
    /// An arrow (a unit direction in window pixels, y down): the nearest target that way (within 45 degrees of it),
    /// where nearness counts the distance across the direction double. Nothing that way keeps the focus where it is.
    /// </summary>
    public void Toward(Vector2 direction)
    {
        Collect();
        if (_targets.Count == 0)
        {
            return;
        }
        var at = FocusedIndex();
        if (at < 0 || !IsRingShown)
        {
            Focus(at < 0 ? 0 : at);
            return;
        }
        var from = _targets[at].Middle;
        var best = -1;
        var bestScore = float.MaxValue;
        for (var i = 0; i < _targets.Count; i++)
        {
            var offset = _targets[i].Middle - from;
            var along = Vector2.Dot(offset, direction);
            var across = MathF.Abs(offset.X * direction.Y - offset.Y * direction.X);
            // Only what lies within 45 degrees of the direction is that way.
            if (i == at || along <= 1f || across > along)
            {
                continue;
            }
            var score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = i;
            }
        }
        Focus(best >= 0 ? best : at);
    }

    /// <summary>
    /// Space, Enter or A: presses what the ring is on, as a tap or a click would. False, and nothing pressed, while
    /// the ring is hidden or its target cannot be reached now (a panel came over it, the level left).
    /// </summary>
    public bool Activate()
    {
        if (!IsRingShown || Focused() is not { } target)
        {
            return false;
        }
        if (target.Plate != null)
        {
            GamePlayController.CurrentLevel?.OnPlate(target.Plate);
        }
        else
        {
            target.Button!.Press();
        }
        return true;
    }

    /// <summary>
    /// Nothing covers the board: a click at the middle of the part of the window the HUD leaves to it would reach
    /// the board's tap catcher, not a panel, its backdrop or the blocker over a finished level.
    /// </summary>
    public bool IsBoardUncovered()
    {
        var events = world.EventSystem;
        var area = world.FindObjectOfType<BoardFraming>()?.AreaPixels;
        if (events == null || area is not { } rect)
        {
            return false;
        }
        return events.HandlerAt(new Vector2(rect.x + rect.width * 0.5f, rect.y + rect.height * 0.5f)) is ClickHandler;
    }

    private void Focus(int index)
    {
        var target = _targets[index];
        _plate = target.Plate;
        _button = target.Button;
        IsRingShown = true;
        Log.InfoWhenDrawn(FocusLogPrefix + target.Name);
    }

    /// <summary>What has the focus, looked up among what can take it now; null when it is out of reach.</summary>
    private Target? Focused()
    {
        Collect();
        var at = FocusedIndex();
        return at < 0 ? null : _targets[at];
    }

    private int FocusedIndex()
    {
        for (var i = 0; i < _targets.Count; i++)
        {
            var t = _targets[i];
            if ((_plate != null && t.Plate == _plate) || (_button != null && t.Button == _button))
            {
                return i;
            }
        }
        return -1;
    }

    private void Collect()
    {
        _targets.Clear();
        var events = world.EventSystem;
        if (events == null)
        {
            return;
        }
        var level = GamePlayController.CurrentLevel;
        var camera = GamePlayController.Instance?.mainCamera;
        if (level != null && camera != null && !camera.IsDestroyed && GamePlayController.IsCanPlay)
        {
            foreach (var plate in level.Plates)
            {
                if (PlateTarget(events, level, camera, plate) is { } target)
                {
                    _targets.Add(target);
                }
            }
        }
        // The plates come first, in screen order, then the buttons in theirs: Tab reaches the board before the
        // menu controls above it.
        SortInScreenOrder(_targets);
        _buttonTargets.Clear();
        events.CollectReachableButtons(_buttons);
        foreach (var b in _buttons)
        {
            if (UiTreeButton(b) is { } button)
            {
                var outline = new[] { b.P0, b.P1, b.P2, b.P3 };
                var min = Vector2.Min(Vector2.Min(b.P0, b.P1), Vector2.Min(b.P2, b.P3));
                var max = Vector2.Max(Vector2.Max(b.P0, b.P1), Vector2.Max(b.P2, b.P3));
                _buttonTargets.Add(new Target(null, button, (b.P0 + b.P1 + b.P2 + b.P3) / 4f, max.Y - min.Y, outline));
            }
        }
        SortInScreenOrder(_buttonTargets);
        _targets.AddRange(_buttonTargets);
    }


    private static Button? UiTreeButton(RaycastTarget target)
    {
        for (var at = target.Graphic.transform; at != null; at = at.parent)
        {
            if (at.sceneObject.GetComponent<Button>() is { } button && button.isActiveAndEnabled)
            {
                return button;
            }
        }
        return null;
    }

    /// <summary>A plate a tap would fold, return or turn as the hinted one, with a click at its middle reaching the board.</summary>
    private static Target? PlateTarget(EventSystem events, LevelCreator level, Camera camera, PlateRotation plate)
    {
        if (plate.IsDestroyed || TapRouter.RoutePlate(level, plate).Outcome is not (TapOutcome.Fold or TapOutcome.Return or TapOutcome.Hint))
        {
            return null;
        }
        var points = plate.GetPoint();
        if (points.Count < 3)
        {
            return null;
        }
        var outline = new Vector2[points.Count];
        var middle = Vector2.Zero;
        var top = float.MaxValue;
        var bottom = float.MinValue;
        for (var i = 0; i < points.Count; i++)
        {
            outline[i] = camera.WorldToScreenPoint(new Vector3(points[i], 0f));
            middle += outline[i];
            top = MathF.Min(top, outline[i].Y);
            bottom = MathF.Max(bottom, outline[i].Y);
        }
        middle /= points.Count;
        return events.HandlerAt(middle) is ClickHandler ? new Target(plate, null, middle, bottom - top, outline) : null;
    }

    /// <summary>
    /// Reading order: by height on the screen, where targets whose middles lie within half the smaller one's height
    /// of a row's first make one row, and each row from the left.
    /// </summary>
    internal static void SortInScreenOrder(List<Target> targets)
    {
        SortRange(targets, 0, targets.Count, static (a, b) => a.Middle.Y.CompareTo(b.Middle.Y));
        var start = 0;
        while (start < targets.Count)
        {
            var first = targets[start];
            var end = start + 1;
            while (end < targets.Count && targets[end].Middle.Y - first.Middle.Y < 0.5f * MathF.Min(first.Height, targets[end].Height))
            {
                end++;
            }
            SortRange(targets, start, end, static (a, b) => a.Middle.X.CompareTo(b.Middle.X));
            start = end;
        }
    }

    private static void SortRange(List<Target> list, int from, int to, Comparison<Target> comparison)
    {
        for (var i = from + 1; i < to; i++)
        {
            var item = list[i];
            var j = i - 1;
            while (j >= from && comparison(list[j], item) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

    /// <summary>The ring's outline in window pixels this frame, or null when none is drawn (hidden, or its target out of reach or turning).</summary>
    public Vector2[]? RingOutline()
    {
        if (!IsRingShown || (_plate == null && _button == null))
        {
            return null;
        }
        // While a plate turns the board takes no taps: the ring waits for it to rest.
        if (_plate != null && !TapRouter.CanTakeTap(GamePlayController.CurrentLevel))
        {
            return null;
        }
        if (Focused() is not { } target)
        {
            return null;
        }
        if (target.Plate != null)
        {
            return target.Outline;
        }
        var grown = new Vector2[target.Outline.Length];
        for (var i = 0; i < grown.Length; i++)
        {
            var corner = target.Outline[i];
            var outward = corner - target.Middle;
            var length = outward.Length();
            grown[i] = length > 0f ? corner + outward / length * ButtonMargin * MathF.Sqrt(2f) : corner;
        }
        return grown;
    }

    public void OnGUI(DebugOverlayGui gui)
    {
        if (RingOutline() is not { } outline)
        {
            return;
        }
        Stroke(gui, outline, RingWidth, RingDark);
        Stroke(gui, outline, CoreWidth, RingLight);
    }

    private static void Stroke(DebugOverlayGui gui, Vector2[] outline, float width, Color color)
    {
        for (var i = 0; i < outline.Length; i++)
        {
            gui.DrawLine(outline[i], outline[(i + 1) % outline.Length], width, color);
            gui.DrawDisc(outline[i], width * 0.5f, color);
        }
    }
}
