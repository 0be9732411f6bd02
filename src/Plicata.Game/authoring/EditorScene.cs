using System.Numerics;
using Plicata.Engine;
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Rendering;
using Plicata.Engine.Ui;

/// <summary>
/// Composes the outline editor: a camera over the work area, the work area with one outline per plate of the
/// level file (or the default triangle when there is none), a slicing marker, and a strip of buttons and text.
/// Nothing of the playing game is built, so no editing can fold, complete or change a level at play.
/// </summary>
public static class EditorScene
{
    public const float FieldOfView = 60f;

    /// <summary>How much wider than the work area the view is, so its edges and labels stay clear of the window's.</summary>
    public const float ViewMargin = 1.1f;

    public const string AddButtonName = "Add outline";

    public const string SaveButtonName = "Save";

    public const string UndoButtonName = "Undo";

    public const string PlayButtonName = "Play";

    /// <summary>Where the cut starts out: straight across, below the middle of the default triangle.</summary>
    public static readonly Vector3 SliceStart = new(-3f, -2.5f, 0f);

    public static readonly Vector3 SliceEnd = new(3f, -2.5f, 0f);

    private static readonly Color ButtonColor = new(0.2f, 0.45f, 0.9f, 1f);

    private static readonly Color TextColor = new(0.92f, 0.92f, 0.95f, 1f);

    /// <summary>
    /// Builds the editor in <paramref name="world"/>. With a level file (a path as given, or relative to the
    /// content folder) its plates become the outlines; a file that cannot be opened leaves an empty work area with
    /// the default triangle, nothing to save into, and the reason on the status line and in the log.
    /// </summary>
    public static EditorController Build(World world, string? levelFile, string? contentRoot = null)
    {
        world.DebugOverlay.Enabled = true;
        var edit = world.CreateObject<LevelEdit>("LevelEdit");
        var camera = world.CreateObject<Camera>("Main Camera");
        camera.fieldOfView = FieldOfView;
        camera.transform.position = new Vector3(0f, 0f, -CameraDistance(world.ScreenWidth, world.ScreenHeight, edit.Size));

        EditorLevelFile? file = null;
        LevelDraft? draft = null;
        string? problem = null;
        var root = ContentPaths.Locate(contentRoot);
        var content = root != null ? new ContentPaths(root) : null;
        if (levelFile != null)
        {
            if (content == null)
            {
                problem = "The content folder was not found.";
            }
            else
            {
                try
                {
                    file = EditorLevelFile.Open(content, levelFile, allowNew: true);
                    draft = file.ReadDraft();
                }
                catch (LevelFormatException e)
                {
                    problem = e.Message;
                }
            }
            if (problem != null)
            {
                Log.Error($"The editor cannot open {levelFile}: {problem}");
                file = null;
                draft = null;
            }
        }
        var pictures = content != null ? Pictures(content) : [];
        if (draft == null)
        {
            // Without a file there is still a level to try out: the centre and one plate beside it.
            draft = new LevelDraft { Picture = pictures.FirstOrDefault() ?? "" };
            draft.Plates.Add(new DraftPlate { Direction = DirectionRotate.Left, Index = 1, Outline = draft.NewPlateOutline(DirectionRotate.Left) });
        }

        var pictureRenderer = world.CreateObject("Picture").AddComponent<SpriteRenderer>();
        pictureRenderer.color = new Color(1f, 1f, 1f, 0.35f);
        pictureRenderer.sortingOrder = -10;

        var slice = world.CreateObject<LineSlice>("LineSlice");
        slice.p0 = world.CreateObject("Cut start");
        slice.p0.transform.position = SliceStart;
        slice.p1 = world.CreateObject("Cut end");
        slice.p1.transform.position = SliceEnd;

        var controller = world.CreateObject<EditorController>("Editor");
        controller.edit = edit;
        controller.slice = slice;
        controller.editorCamera = camera;
        controller.file = file;
        controller.content = content;
        controller.picture = pictureRenderer;
        controller.AlignSlice();
        BuildUi(world, controller, file, levelFile, problem);
        controller.Begin(draft, pictures);
        if (file != null)
        {
            Log.Info(EditorController.EditingLogPrefix + file.DisplayName + (file.IsNew ? " (new)" : ""));
        }
        return controller;
    }

    /// <summary>The pictures a level can show: every SVG under content/pictures, as references, in name order.</summary>
    public static List<string> Pictures(ContentPaths content)
    {
        var folder = Path.Combine(content.Root, "pictures");
        return Directory.Exists(folder)
            ? [.. Directory.GetFiles(folder, "*.svg").Select(content.Display).Order(StringComparer.Ordinal)]
            : [];
    }

    /// <summary>The camera's distance from the picture plane that shows the whole work area, with its margin, in a window of this size.</summary>
    public static float CameraDistance(int screenWidth, int screenHeight, Vector2 size)
    {
        var aspect = screenHeight > 0 ? (float)Math.Max(1, screenWidth) / screenHeight : 1f;
        var tan = MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f);
        // The strip of text above and the buttons below take about a quarter of the height.
        var byWidth = size.X * ViewMargin / (2f * tan * aspect);
        var byHeight = size.Y * ViewMargin / (2f * tan * 0.75f);
        return MathF.Max(byWidth, byHeight);
    }

    private static void BuildUi(World world, EditorController controller, EditorLevelFile? file, string? levelFile, string? problem)
    {
        var canvasObject = world.CreateObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<EventSystem>();
        var canvas = canvasObject.transform;

        var title = Label(world, "Title", canvas, new Vector2(0.5f, 1f), new Vector2(0f, -12f), new Vector2(1040f, 50f), 36f);
        title.text = file != null ? "Editing " + file.DisplayName + (file.IsNew ? " (new)" : "") : levelFile != null ? "Could not open " + levelFile : "New level (no file to save into)";
        controller.infoText = Label(world, "Info", canvas, new Vector2(0.5f, 1f), new Vector2(0f, -64f), new Vector2(1040f, 110f), 28f);
        controller.verdictText = Label(world, "Verdict", canvas, new Vector2(0.5f, 1f), new Vector2(0f, -178f), new Vector2(1040f, 110f), 28f);
        controller.verdictText.color = VerdictColor;
        controller.statusText = Label(world, "Status", canvas, new Vector2(0.5f, 0f), new Vector2(0f, 262f), new Vector2(1040f, 44f), 28f);
        controller.statusText.text = problem ?? (file != null ? "Ready. P plays the level, Ctrl+S saves it." : NoFileHint);
        var help = Label(world, "Help", canvas, new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(1040f, 112f), 24f);
        help.text = EditorController.HelpText;
        help.color = HelpColor;

        // Between the texts at the top and the help and buttons at the bottom.
        var play = UiBuilder.Fill(world, "Play area", canvas);
        play.Place(new Vector2(0.5f, 0.5f), new Vector2(1040f, 1200f), new Vector2(0f, 120f));
        controller.playArea = play;
        controller.canvas = canvas;

        var add = Button(world, AddButtonName, canvas, new Vector2(0f, 0f), new Vector2(20f, 30f), "Plate (A)");
        add.onClick.AddListener(() => controller.AddOutline());
        var undo = Button(world, UndoButtonName, canvas, new Vector2(0f, 0f), new Vector2(287f, 30f), "Undo");
        undo.onClick.AddListener(() => controller.UndoFromButton());
        var playButton = Button(world, PlayButtonName, canvas, new Vector2(1f, 0f), new Vector2(-287f, 30f), "Play (P)");
        playButton.onClick.AddListener(() => controller.TogglePlay());
        var save = Button(world, SaveButtonName, canvas, new Vector2(1f, 0f), new Vector2(-20f, 30f), "Save");
        save.onClick.AddListener(() => controller.Save());
        save.interactable = file != null;
    }

    private const string NoFileHint = "Try the editor here; start it with a level file to save (--editor levels/NAME.json).";

    private static readonly Color VerdictColor = new(0.75f, 0.95f, 0.8f, 1f);

    private static readonly Color HelpColor = new(0.8f, 0.8f, 0.85f, 1f);

    private static Text Label(World world, string name, Plicata.Engine.Scene.Transform parent, Vector2 anchor, Vector2 position, Vector2 size, float fontSize)
    {
        var text = world.CreateObject(name, parent).AddComponent<Text>();
        text.rectTransform.Place(anchor, size, position);
        text.fontSize = fontSize;
        text.color = TextColor;
        text.alignment = TextAnchor.UpperLeft;
        // Labels never stand between the pointer and a corner.
        text.raycastTarget = false;
        return text;
    }

    private static Button Button(World world, string name, Plicata.Engine.Scene.Transform parent, Vector2 anchor, Vector2 position, string caption)
    {
        var obj = world.CreateObject(name, parent);
        var image = obj.AddComponent<Image>();
        image.color = ButtonColor;
        image.rectTransform.Place(anchor, new Vector2(240f, 110f), position);
        var button = obj.AddComponent<Button>();
        button.targetGraphic = image;
        var label = world.CreateObject("Caption", obj.transform).AddComponent<Text>();
        label.rectTransform.Stretch();
        label.text = caption;
        label.fontSize = 34f;
        label.color = Color.White;
        label.raycastTarget = false;
        return button;
    }

    /// <summary>The centre of a button in window pixels, for tools and tests that press it.</summary>
    public static Vector2 ButtonCentre(World world, string name)
    {
        var rect = world.FindObject(name)?.GetComponent<RectTransform>();
        if (rect == null)
        {
            return new Vector2(float.NaN, float.NaN);
        }
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetScreenCorners(corners);
        return (corners[0] + corners[2]) / 2f;
    }
}
