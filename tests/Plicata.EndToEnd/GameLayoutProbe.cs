using System.Numerics;
using Corvane.Core.Runtime;
using Plicata.Engine;
using Plicata.Engine.Backend;
using Plicata.Engine.Rendering;
using Plicata.Engine.Sdk;
using Plicata.Engine.Ui;

namespace Plicata.EndToEnd;

/// <summary>
/// Where things show in the game's window on a first run, found by building the same "Main" scene on the headless
/// backend at the window's size: the plates of level 1 in solving order, and the controls the tests click.
/// </summary>
public sealed class GameLayoutProbe
{
    private GameLayoutProbe()
    {
    }

    /// <summary>Window pixels of a point inside each plate of the first level, in solving order.</summary>
    public required IReadOnlyList<Vector2> Plates { get; init; }

    public required Vector2 NextButton { get; init; }

    public required Vector2 ThemeButton { get; init; }

    /// <summary>A point on the open picker's sheet between its title and its first row of cells.</summary>
    public required Vector2 PickerSheet { get; init; }

    /// <summary>A point on the highlight ring of the chosen theme's cell (theme 0 on a first run).</summary>
    public required Vector2 ChosenCellRing { get; init; }

    /// <summary>A point on the veil of the first locked cell.</summary>
    public required Vector2 LockedCellVeil { get; init; }

    /// <summary>A point on the finished picture's white frame in the win panel.</summary>
    public required Vector2 PictureFrame { get; init; }

    public static GameLayoutProbe Measure(int width, int height)
    {
        StaticState.ResetAll();
        PlatformSdks.Reset();
        try
        {
            var world = new World(new HeadlessBackend(width, height, 1f / 60f));
            GameScenes.Register(world, GameContent.Load(world, new ContentPaths(Path.Combine(Tools.RepoRoot(), "content"))));
            world.LoadScene(GameScenes.MainName);
            for (var i = 0; i < 60; i++)
            {
                world.Step(1f / 60f);
            }
            var camera = world.FindObjectOfType<Camera>()!;
            var level = world.FindObjectOfType<LevelCreator>()!;
            var plates = level.Plates.OrderBy(p => p.Index).Select(p =>
            {
                var points = p.GetPoint();
                var centre = points.Aggregate(Vector2.Zero, (a, b) => a + b) / points.Count;
                return camera.WorldToScreenPoint(new Vector3(centre, 0f));
            }).ToList();
            var ui = UIMainManager.Instance!;
            var next = Centre(ui.winPanel!.LevelNormal!.transform.Find("btnNext")!.sceneObject.GetComponent<RectTransform>()!);
            var frame = ui.winPanel.completedImg!.transform.parent!.sceneObject.GetComponent<RectTransform>()!;
            var theme = Centre(ui.mainPanel!.btnTheme!.GetComponent<RectTransform>()!);
            ui.themePanel!.Show();
            for (var i = 0; i < 40; i++)
            {
                world.Step(1f / 60f);
            }
            var cells = ui.themePanel.ItemThemes;
            var sheet = Corners(ui.themePanel.trnBg!);
            var first = Corners(cells[0].imgBg!.rectTransform);
            var ring = Corners(cells[0].glow!.GetComponent<RectTransform>()!);
            var locked = Centre(cells[1].imgBg!.rectTransform);
            return new GameLayoutProbe
            {
                Plates = plates,
                NextButton = next,
                ThemeButton = theme,
                // Halfway between the sheet's top edge and the top of the first row, at its left quarter.
                PickerSheet = new Vector2(sheet.Min.X + (sheet.Max.X - sheet.Min.X) * 0.2f, (sheet.Min.Y + ring.Min.Y) / 2f),
                ChosenCellRing = new Vector2((first.Min.X + first.Max.X) / 2f, (ring.Min.Y + first.Min.Y) / 2f),
                LockedCellVeil = locked + new Vector2(-60f, -60f) * (width / 1080f),
                PictureFrame = Corners(frame).Min + new Vector2(6f, 60f) * (width / 1080f),
            };
        }
        finally
        {
            StaticState.ResetAll();
            PlatformSdks.Reset();
        }
    }

    private static Vector2 Centre(RectTransform rect)
    {
        var (min, max) = Corners(rect);
        return (min + max) / 2f;
    }

    private static (Vector2 Min, Vector2 Max) Corners(RectTransform rect)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetScreenCorners(corners);
        var min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
        var max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
        return (min, max);
    }
}
