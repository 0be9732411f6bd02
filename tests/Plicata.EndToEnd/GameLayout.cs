using System.Numerics;
using Plicata.Engine;
using Plicata.Engine.Backend;
using Plicata.Engine.Rendering;
using Plicata.Engine.Sdk;
using Plicata.Engine.Ui;

namespace Plicata.EndToEnd;

/// <summary>
/// Where things show in the game's window for the level a profile selects (a first run's without one), found by
/// building the same "Main" scene on the headless backend at the window's size with the profile in its preference
/// store: the level's plates in solving order, the controls the tests click and the ad overlay's close buttons.
/// </summary>
public sealed class GameLayout
{
    private const float Step = 1f / 60f;

    private GameLayout()
    {
    }

    /// <summary>A plate of the level: its log name, solving place, a window pixel inside it face up and (when it can fold on its own) folded.</summary>
    public sealed record Plate(string Name, int Index, Vector2 Open, Vector2? Folded);

    /// <summary>The plates in solving order.</summary>
    public required IReadOnlyList<Plate> Plates { get; init; }

    public required Vector2 Next { get; init; }

    /// <summary>The win panel's next button's size in window pixels.</summary>
    public required Vector2 NextSize { get; init; }

    public required Vector2 Unlock { get; init; }

    public required Vector2 Hint { get; init; }

    public required Vector2 ThemeButton { get; init; }

    public required Vector2 PickerClose { get; init; }

    /// <summary>The HUD's gear, which opens the settings screen.</summary>
    public required Vector2 SettingsButton { get; init; }

    /// <summary>The middle of each control of the open settings screen, by its object's name ("btnReducedmotion", "btnClose", ...).</summary>
    public required IReadOnlyDictionary<string, Vector2> SettingsControls { get; init; }

    /// <summary>The settings screen's card, min and max corner.</summary>
    public required (Vector2 Min, Vector2 Max) SettingsSheet { get; init; }

    /// <summary>The middle of the picker's cell of theme <c>i</c>.</summary>
    public required IReadOnlyList<Vector2> ThemeCells { get; init; }

    /// <summary>A point on the open picker's sheet between its title and its first row of cells.</summary>
    public required Vector2 PickerSheet { get; init; }

    /// <summary>A point on the highlight ring of the chosen theme's cell.</summary>
    public required Vector2 ChosenCellRing { get; init; }

    /// <summary>A point on the veil of the second cell (locked on a first run).</summary>
    public required Vector2 LockedCellVeil { get; init; }

    /// <summary>A point on the finished picture's white frame in the win panel.</summary>
    public required Vector2 PictureFrame { get; init; }

    public required Vector2 VideoClose { get; init; }

    public required Vector2 InterstitialClose { get; init; }

    /// <summary>The interstitial's close button, min and max corner: its countdown disc shows there until the button does.</summary>
    public required (Vector2 Min, Vector2 Max) InterstitialCloseArea { get; init; }

    /// <summary>A point on the rewarded video's countdown disc, clear of its number: it turns the badge colour when the reward is earned.</summary>
    public required Vector2 VideoDisc { get; init; }

    /// <summary>
    /// The level's finished picture as the win panel shows it at rest: where it lies in the window (min and max
    /// corner, the picture's own aspect fitted in its square) and the file it is drawn from.
    /// </summary>
    public required (Vector2 Min, Vector2 Max, string File) FinishedPicture { get; init; }

    /// <summary>The HUD's "Level N" label, min and max corner.</summary>
    public required (Vector2 Min, Vector2 Max) LevelLabel { get; init; }

    /// <summary>The board's extent on the screen (round the face-up plates), min and max corner.</summary>
    public required (Vector2 Min, Vector2 Max) Board { get; init; }

    /// <summary>The level's centre picture on the screen, min and max corner.</summary>
    public required (Vector2 Min, Vector2 Max) CentrePicture { get; init; }

    /// <summary>The part of the window the HUD leaves to the board, min and max corner.</summary>
    public required (Vector2 Min, Vector2 Max) BoardArea { get; init; }

    public static GameLayout Measure(int width, int height, string? profile)
    {
        PlatformSdks.Reset();
        try
        {
            var backend = new HeadlessBackend(width, height, Step);
            var world = new World(backend);
            if (profile != null)
            {
                world.Preferences.SetString(GameManager.ProfileKey, profile);
            }
            GameScenes.Register(world, GameContent.Load(world, new ContentPaths(Path.Combine(Tools.RepoRoot(), "content"))));
            world.LoadScene(GameScenes.MainName);
            var overlay = world.CreateObject("overlay").AddComponent<AdOverlayView>();
            Run(world, 90);
            var camera = world.FindObjectOfType<Camera>()!;
            var level = world.FindObjectOfType<LevelCreator>()!;
            Vector2 Screen(Vector2 p) => camera.WorldToScreenPoint(new Vector3(p, 0f));
            static Vector2 Middle(List<Vector2> points) => points.Aggregate(Vector2.Zero, (a, b) => a + b) / points.Count;

            var plates = new List<Plate>();
            foreach (var plate in level.Plates.OrderBy(p => p.Index).ToList())
            {
                var open = Screen(Middle(plate.GetPoint()));
                Vector2? folded = null;
                if (plate.IsEnable)
                {
                    // Folded on its own through a real tap, measured, and tapped back open.
                    backend.Click(open);
                    Run(world, 120);
                    if (plate.IsDone)
                    {
                        folded = Screen(Middle(plate.GetPoint()));
                        backend.Click(folded.Value);
                        Run(world, 120);
                    }
                }
                plates.Add(new Plate(plate.name, plate.Index, open, folded));
            }
            var ui = UIMainManager.Instance!;
            var hud = ui.mainPanel!;
            var outline = level.Plates.SelectMany(p => p.GetPoint()).Select(Screen).ToList();
            var boardMin = outline.Aggregate(Vector2.Min);
            var boardMax = outline.Aggregate(Vector2.Max);
            var centre = RendererExtensions.WorldOutline(level.centerImg, level.centerImg!.transform).Select(Screen).ToList();
            var area = world.FindObjectOfType<BoardFraming>()!.AreaPixels!.Value;
            var nextRect = Corners(ui.winPanel!.LevelNormal!.transform.Find("btnNext")!.sceneObject.GetComponent<RectTransform>()!);
            var next = (nextRect.Min + nextRect.Max) / 2f;
            var frame = Corners(ui.winPanel.completedImg!.transform.parent!.sceneObject.GetComponent<RectTransform>()!);
            var square = Corners(ui.winPanel.completedImg.rectTransform);
            var texture = level.completePicture!.texture!;
            var fit = MathF.Min((square.Max.X - square.Min.X) / texture.Width, (square.Max.Y - square.Min.Y) / texture.Height);
            var half = new Vector2(texture.Width, texture.Height) * fit / 2f;
            var middle = (square.Min + square.Max) / 2f;
            var picture = (middle - half, middle + half, texture.SourcePath ?? throw new InvalidOperationException($"level {level.name}'s picture {texture} has no file"));
            var unlock = Centre(ui.winPanel.ThemeUnLock!.transform.Find("btnUnlock")!.sceneObject.GetComponent<RectTransform>()!);
            var hint = Centre(hud.btnHint!.GetComponent<RectTransform>()!);
            var themeButton = Centre(hud.btnTheme!.GetComponent<RectTransform>()!);
            var label = Corners(hud.txtLevel!.rectTransform);
            var videoClose = Centre(overlay.VideoClose.GetComponent<RectTransform>()!);
            var cardClose = Centre(overlay.CardClose.GetComponent<RectTransform>()!);
            var cardCloseArea = Corners(overlay.CardClose.GetComponent<RectTransform>()!);
            var disc = Corners(overlay.Countdown.transform.parent!.sceneObject.GetComponent<RectTransform>()!);
            ui.themePanel!.Show();
            Run(world, 40);
            var sheet = Corners(ui.themePanel.trnBg!);
            var ring = Corners(ui.themePanel.ItemThemes[0].glow!.GetComponent<RectTransform>()!);
            var firstCell = Corners(ui.themePanel.ItemThemes[0].imgBg!.rectTransform);
            var secondCell = Centre(ui.themePanel.ItemThemes[1].imgBg!.rectTransform);
            var close = Centre(ui.themePanel.trnBg!.transform.Find("btnClose")!.sceneObject.GetComponent<RectTransform>()!);
            var cells = ui.themePanel.ItemThemes.Select(c => Centre(c.imgBg!.rectTransform)).ToList();
            var gear = Centre(hud.btnSettings!.GetComponent<RectTransform>()!);
            ui.settingsPanel!.Open();
            Run(world, 40);
            var settingsSheet = ui.settingsPanel.transform.Find("Sheet")!;
            var settingsControls = settingsSheet.sceneObject.GetComponentsInChildren<Button>()
                .ToDictionary(b => b.sceneObject.name, b => Centre(b.GetComponent<RectTransform>()!));
            return new GameLayout
            {
                Plates = plates,
                Next = next,
                NextSize = nextRect.Max - nextRect.Min,
                Unlock = unlock,
                Hint = hint,
                ThemeButton = themeButton,
                PickerClose = close,
                SettingsButton = gear,
                SettingsControls = settingsControls,
                SettingsSheet = Corners(settingsSheet.sceneObject.GetComponent<RectTransform>()!),
                ThemeCells = cells,
                PickerSheet = new Vector2(sheet.Min.X + (sheet.Max.X - sheet.Min.X) * 0.2f, (sheet.Min.Y + ring.Min.Y) / 2f),
                ChosenCellRing = new Vector2((firstCell.Min.X + firstCell.Max.X) / 2f, (ring.Min.Y + firstCell.Min.Y) / 2f),
                LockedCellVeil = secondCell + new Vector2(-60f, -60f) * (width / 1080f),
                FinishedPicture = picture,
                PictureFrame = frame.Min + new Vector2(6f, 60f) * (width / 1080f),
                VideoClose = videoClose,
                InterstitialClose = cardClose,
                InterstitialCloseArea = cardCloseArea,
                VideoDisc = new Vector2(disc.Min.X + (disc.Max.X - disc.Min.X) * 0.12f, (disc.Min.Y + disc.Max.Y) / 2f),
                LevelLabel = label,
                Board = (boardMin, boardMax),
                CentrePicture = (centre.Aggregate(Vector2.Min), centre.Aggregate(Vector2.Max)),
                BoardArea = (area.position, area.position + area.size),
            };
        }
        finally
        {
            PlatformSdks.Reset();
        }
    }

    private static void Run(World world, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            world.Step(Step);
        }
    }

    /// <summary>The middle of a control on the screen.</summary>
    internal static Vector2 Centre(RectTransform rect)
    {
        var (min, max) = Corners(rect);
        return (min + max) / 2f;
    }

    /// <summary>A control's extent on the screen, min and max corner.</summary>
    internal static (Vector2 Min, Vector2 Max) Corners(RectTransform rect)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetScreenCorners(corners);
        var min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
        var max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
        return (min, max);
    }
}
