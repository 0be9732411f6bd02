using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Plicata.Engine;
using Plicata.Engine.Backend;
using Plicata.Engine.Rendering;
using Plicata.Engine.Sdk;
using Plicata.Engine.Ui;

namespace Plicata.EndToEnd;

/// <summary>
/// The game in the real window on a data folder of its own, with ads faked so a hint pays at once. Each step waits
/// on a line the game writes to its log; what it shows is read from screenshots of the window, each with the moment
/// it was taken, kept in a folder so a person can look at them.
/// </summary>
internal sealed class WatchedGame : IDisposable
{
    public const int Width = 540;
    public const int Height = 960;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private readonly Process _process;
    private readonly VirtualDisplay _display;
    private readonly string _log;
    private readonly string _shots;
    private readonly Task<string> _stderr;
    private readonly string _window;
    private int _shotCount;
    private readonly GameLog _gameLog;
    private WindowGrab? _grab;

    /// <summary>Starts the game; <paramref name="profile"/> (the stored form) is put in its preference store first.</summary>
    public WatchedGame(VirtualDisplay display, string folder, string? profile)
    {
        _display = display;
        var data = Path.Combine(folder, "data");
        Directory.CreateDirectory(data);
        var prefs = Told();
        if (profile != null)
        {
            prefs[GameManager.ProfileKey] = profile;
        }
        File.WriteAllText(Path.Combine(data, "prefs.json"), JsonSerializer.Serialize(prefs));
        _log = Path.Combine(data, "plicata.log");
        _shots = folder;
        var start = Tools.GameStartInfo();
        start.RedirectStandardError = true;
        start.RedirectStandardOutput = true;
        foreach (var a in new[] { "--data-dir", data, "--fake-ads", "--width", Width.ToString(CultureInfo.InvariantCulture), "--height", Height.ToString(CultureInfo.InvariantCulture) })
        {
            start.ArgumentList.Add(a);
        }
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment["DISPLAY"] = display.Name;
        _process = Process.Start(start)!;
        _process.StandardOutput.ReadToEndAsync();
        _stderr = _process.StandardError.ReadToEndAsync();
        _gameLog = new GameLog(data, _process, 0);
        var search = Tools.Run("xdotool", display.Name, "search", "--sync", "--onlyvisible", "--name", "^Plicata$");
        _window = search.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault() ?? "";
        Assert.True(_window.Length > 0, $"no Plicata window appeared: {search.Error}");
    }

    /// <summary>
    /// Every lesson marked as told: these tests look at the board, and the lessons' hand and captions, shown once
    /// to a new player, would lie over it.
    /// </summary>
    public static Dictionary<string, string> Told() => Enum.GetValues<Lesson>().ToDictionary(Lessons.Key, _ => "1");

    /// <summary>A profile in the stored form on Garden's normal level <paramref name="level"/>, with theme <paramref name="chosen"/> chosen (so its background shows).</summary>
    public static string GardenProfile(int level, int chosen) => JsonSerializer.Serialize(new
    {
        LevelInfo = new { Type = 0, IdLevel = level - 1, LevelNormals = new[] { 1, 2, 3, 4, 5, 6, 7, 8 }, LevelSpecials = new[] { 9, 10 }, IsDone = false },
        IdTheme = 1,
        Level = level,
        ThemesState = Enumerable.Range(0, 7).Select(i => i == 0 || i == chosen ? 1 : 0).ToArray(),
        ActivateTheme = chosen,
    });

    /// <summary>A point in the log: later waits look only at lines written after it.</summary>
    public int Mark() => ReadLog().Count;

    private List<string> ReadLog()
    {
        try
        {
            using var stream = new FileStream(_log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream);
            var lines = new List<string>();
            while (reader.ReadLine() is { } line)
            {
                lines.Add(line);
            }
            return lines;
        }
        catch (FileNotFoundException)
        {
            return [];
        }
        catch (DirectoryNotFoundException)
        {
            return [];
        }
    }

    /// <summary>When the game wrote the first log line after <paramref name="mark"/> whose text is <paramref name="text"/>; null while it has not.</summary>
    public DateTime? LoggedAt(int mark, string text)
    {
        var line = ReadLog().Skip(mark).FirstOrDefault(l => l.EndsWith("] " + text, StringComparison.Ordinal));
        return line == null ? null : DateTime.Parse(line.Split(' ', 2)[0], CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
    }

    /// <summary>The first log line after <paramref name="mark"/> whose text (after the time and level) is <paramref name="text"/>, and when the game wrote it.</summary>
    public DateTime WaitForLog(int mark, string text)
    {
        var until = DateTime.UtcNow + Patience;
        while (true)
        {
            if (LoggedAt(mark, text) is { } at)
            {
                return at;
            }
            if (_process.HasExited)
            {
                throw new InvalidOperationException($"the game exited with {_process.ExitCode} before logging '{text}': {_stderr.Result}");
            }
            if (DateTime.UtcNow > until)
            {
                throw new TimeoutException($"the game never logged '{text}'; its last lines:\n" + string.Join('\n', ReadLog().TakeLast(30)));
            }
            Thread.Sleep(30);
        }
    }

    /// <summary>One click, each edge held until a frame of the game has read it.</summary>
    public void Click(Vector2 pixel) => Mouse.Click(_display.Name, _window, pixel, _gameLog);

    /// <summary>A key (xdotool's name, and the game's) held until a frame of the game has read it.</summary>
    public void Key(string key, Plicata.Engine.Input.Key gameKey) => Mouse.Key(_display.Name, key, gameKey, _gameLog);

    /// <summary>One screenshot of the window, with the middle of the time it took to take.</summary>
    public (DateTime At, Screenshot Shot) Shot(string name)
    {
        var path = Path.Combine(_shots, $"{++_shotCount:000}-{name}.png");
        var before = DateTime.UtcNow;
        var run = Tools.Run("import", _display.Name, "-window", _window, path);
        var after = DateTime.UtcNow;
        Assert.True(run.ExitCode == 0 && File.Exists(path), $"import could not take the window's picture: {run.Error} (apt-get install imagemagick)");
        return (before + (after - before) / 2, new Screenshot(path));
    }

    /// <summary>
    /// Screenshots until two in a row show the same picture in <paramref name="box"/> (the window can show a frame or
    /// two older than the game's log); the last one.
    /// </summary>
    public (DateTime At, Screenshot Shot) Settled(string name, (Vector2 Min, Vector2 Max) box)
    {
        var previous = Shot(name);
        for (var i = 0; i < 30; i++)
        {
            var next = Shot(name);
            if (Alike(previous.Shot, next.Shot, box))
            {
                return next;
            }
            previous = next;
        }
        throw new TimeoutException($"the window never settled for '{name}'");
    }

    /// <summary>
    /// Under one pixel in 20 of the box differs by more than a tenth: the fold lines' running dashes change up to one in
    /// 40 round a board of many plates, a plate or a panel on the move far more.
    /// </summary>
    private static bool Alike(Screenshot a, Screenshot b, (Vector2 Min, Vector2 Max) box)
    {
        var (changed, count) = (0, 0);
        for (var y = MathF.Max(0f, box.Min.Y); y < MathF.Min(Height, box.Max.Y); y += 2)
        {
            for (var x = MathF.Max(0f, box.Min.X); x < MathF.Min(Width, box.Max.X); x += 2)
            {
                var (p, q) = (a.At(new Vector2(x, y)), b.At(new Vector2(x, y)));
                changed += MathF.Max(MathF.Abs(p.R - q.R), MathF.Max(MathF.Abs(p.G - q.G), MathF.Abs(p.B - q.B))) > 0.1f ? 1 : 0;
                count++;
            }
        }
        return changed * 20 < count;
    }

    /// <summary>Screenshots until one passes <paramref name="test"/> (at most five seconds); that one, or the last taken.</summary>
    public Screenshot WaitForShot(string name, Func<Screenshot, bool> test)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(5);
        while (true)
        {
            var (_, shot) = Shot(name);
            if (test(shot) || DateTime.UtcNow > until)
            {
                return shot;
            }
        }
    }

    /// <summary>The window's picture read straight from the X server, with the middle of the time it took to read.</summary>
    public (DateTime At, Screenshot Shot) Grab()
    {
        _grab ??= new WindowGrab(_display.Name, _window);
        var before = DateTime.UtcNow;
        var shot = _grab.Take();
        return (before + (DateTime.UtcNow - before) / 2, shot);
    }

    /// <summary>Time between the starts of a burst's pictures: twice a frame's, so a motion's frames are caught without a heap of copies.</summary>
    public static readonly TimeSpan BurstSpacing = TimeSpan.FromSeconds(1.0 / 30.0);

    /// <summary>Pictures every <see cref="BurstSpacing"/> (or as fast as they come) for <paramref name="length"/>; the first is kept as <paramref name="name"/>.</summary>
    public List<(DateTime At, Screenshot Shot)> Burst(string name, TimeSpan length)
    {
        var list = new List<(DateTime, Screenshot)>();
        var until = DateTime.UtcNow + length;
        while (DateTime.UtcNow < until)
        {
            var next = DateTime.UtcNow + BurstSpacing;
            list.Add(Grab());
            var rest = next - DateTime.UtcNow;
            if (rest > TimeSpan.Zero)
            {
                Thread.Sleep(rest);
            }
        }
        list[0].Item2.Save(Path.Combine(_shots, $"{++_shotCount:000}-{name}.png"));
        return list;
    }

    public void Dispose()
    {
        _grab?.Dispose();
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit(5000);
        }
        _process.Dispose();
    }
}

/// <summary>
/// Where the level a profile selects shows in the window: each plate's outline in window pixels, the picture's
/// middle, the picker's cells and the notice's pill. Found by building the same "Main" scene on the
/// headless backend at the window's size and running it until the level takes taps.
/// </summary>
internal sealed class BoardProbe
{
    public sealed record Plate(string Name, int Index, bool CanFold, IReadOnlyList<Vector2> Outline)
    {
        public Vector2 Middle => Outline.Aggregate(Vector2.Zero, (a, b) => a + b) / Outline.Count;
    }

    public required IReadOnlyList<Plate> Plates { get; init; }

    /// <summary>The attachments, as pieces that cannot fold on their own.</summary>
    public required IReadOnlyList<Plate> Attachments { get; init; }

    /// <summary>The picture's middle, shown from the start, that the plates fold onto.</summary>
    public required IReadOnlyList<Vector2> Center { get; init; }

    public required IReadOnlyList<Vector2> ThemeCells { get; init; }

    /// <summary>Where the game's one-line notice shows.</summary>
    public required (Vector2 Min, Vector2 Max) Caption { get; init; }

    public static BoardProbe Measure(string? profile)
    {
        lock (typeof(BoardProbe))
        {
            PlatformSdks.Reset();
            try
            {
                var backend = new HeadlessBackend(WatchedGame.Width, WatchedGame.Height, 1f / 60f);
                var world = new World(backend);
                foreach (var (key, value) in WatchedGame.Told())
                {
                    world.Preferences.SetString(key, value);
                }
                if (profile != null)
                {
                    world.Preferences.SetString(GameManager.ProfileKey, profile);
                }
                GameScenes.Register(world, GameContent.Load(world, new ContentPaths(Path.Combine(Tools.RepoRoot(), "content"))));
                world.LoadScene(GameScenes.MainName);
                for (var i = 0; i < 180 && !GamePlayController.IsCanPlay; i++)
                {
                    world.Step(1f / 60f);
                }
                var camera = world.FindObjectOfType<Camera>()!;
                var level = world.FindObjectOfType<LevelCreator>()!;
                Vector2 Screen(Vector3 p) => camera.WorldToScreenPoint(p);
                var plates = level.Plates.OrderBy(p => p.Index)
                    .Select(p => new Plate(p.name, p.Index, p.IsEnable, p.GetPoint().Select(q => Screen(new Vector3(q, 0f))).ToList()))
                    .ToList();
                var attachments = level.Attachments.Where(a => a.attachment != null)
                    .Select(a => new Plate(a.attachment!.name, 0, false, a.attachment.GetPoint().Select(q => Screen(new Vector3(q, 0f))).ToList()))
                    .ToList();
                var centre = level.centerImg!;
                var toWorld = centre.transform.localToWorldMatrix;
                var middle = centre.sprite!.vertices.Select(v => Screen(Vector3.Transform(new Vector3(v, 0f), toWorld))).ToList();
                var picker = UIMainManager.Instance!.themePanel!;
                picker.Show();
                for (var i = 0; i < 40; i++)
                {
                    world.Step(1f / 60f);
                }
                return new BoardProbe
                {
                    Plates = plates,
                    Attachments = attachments,
                    Center = middle,
                    ThemeCells = picker.ItemThemes.Select(c => Corners(c.imgBg!.rectTransform)).Select(c => (c.Min + c.Max) / 2f).ToList(),
                    Caption = Corners(UIMainManager.Instance.notice!.GetComponent<RectTransform>()!),
                };
            }
            finally
            {
                PlatformSdks.Reset();
            }
        }
    }

    public static (Vector2 Min, Vector2 Max) Corners(RectTransform rect)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        rect.GetScreenCorners(c);
        return (Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3])), Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3])));
    }

    /// <summary>Whether a window pixel lies inside a polygon given in window pixels.</summary>
    public static bool Inside(IReadOnlyList<Vector2> polygon, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = polygon.Count - 1; i < polygon.Count; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X)
            {
                inside = !inside;
            }
        }
        return inside;
    }

    /// <summary>The distance from a point to the polygon's outline, in pixels.</summary>
    public static float DistanceToEdge(IReadOnlyList<Vector2> polygon, Vector2 p)
    {
        var best = float.MaxValue;
        for (int i = 0, j = polygon.Count - 1; i < polygon.Count; j = i++)
        {
            var a = polygon[j];
            var ab = polygon[i] - a;
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
        }
        return best;
    }
}
