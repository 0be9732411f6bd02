using System.Numerics;
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Rendering;
using Plicata.Engine.Scene;
using Plicata.Engine.Ui;

// Playing the draft in the editor's own window: the level is read from the draft's file text and built as the game
// builds it, a gameplay controller and a tap catcher take the taps, the camera frames the level as the game does.
// Going back destroys what was built and puts the editor's view back.
public partial class EditorController
{
    public const string PlayingLogPrefix = "Playing ";

    public const string EditingLogPrefix = "Editing ";

    public const string PlayedLogPrefix = "Played ";

    [NonSerialized] private LevelCreator? playTemplate;

    [NonSerialized] private SceneObject? catcher;

    [NonSerialized] private BoardFraming? framing;

    [NonSerialized] private (Vector3 Position, float FieldOfView, Rect Frame) editorView;

    [NonSerialized] private readonly List<SceneObject> hiddenWhilePlaying = [];

    /// <summary>The canvas the editor's texts and buttons live on; play mode puts its tap catcher behind them.</summary>
    public Transform? canvas;

    /// <summary>The canvas rectangle the level is framed in while playing.</summary>
    public RectTransform? playArea;

    public bool IsPlaying => playTemplate != null;

    /// <summary>The level on the board while playing, or null.</summary>
    public LevelCreator? PlayedLevel => IsPlaying ? GamePlayController.CurrentLevel : null;

    /// <summary>Plays the draft as it stands; refused, with the reason on the status line, when it does not load.</summary>
    public bool StartPlaying()
    {
        if (IsPlaying || editing == null || content == null || editorCamera == null)
        {
            return false;
        }
        editing.EndDrag();
        var source = file?.DisplayName ?? "levels/unsaved.json";
        var text = file != null ? file.Text(editing.Draft) : EditorLevelFile.TextWithoutFile(editing.Draft);
        LevelCreator template;
        try
        {
            var level = LevelFileReader.Parse(content, source, text);
            if (GameConfigLookup.Get(world) == null)
            {
                world.Assets.Add(GameConfigLookup.AssetName, BoardContent.CreateConfig(world));
            }
            template = LevelBuilder.Build(world, level, PictureLoader.FromSvgHeader);
        }
        catch (LevelFormatException e)
        {
            SetStatus("Cannot play: " + e.Message);
            return false;
        }
        playTemplate = template;
        editorView = (editorCamera.transform.position, editorCamera.fieldOfView, editorCamera.frame);
        hiddenWhilePlaying.Clear();
        foreach (var obj in new[] { edit?.sceneObject, slice?.sceneObject, picture?.sceneObject })
        {
            if (obj != null && obj.activeSelf)
            {
                obj.SetActive(false);
                hiddenWhilePlaying.Add(obj);
            }
        }
        world.DebugOverlay.Clear();
        var controller = GamePlayController.Instance ?? world.CreateObject<GamePlayController>("GamePlayController");
        controller.mainCamera = editorCamera;
        if (canvas != null)
        {
            var image = UiBuilder.FillImage(world, "Play catcher", canvas, null, Color.Clear);
            image.raycastTarget = true;
            image.sceneObject.AddComponent<ClickHandler>();
            image.transform.SetSiblingIndex(0);
            catcher = image.sceneObject;
        }
        framing = editorCamera.sceneObject.AddComponent<BoardFraming>();
        framing.viewCamera = editorCamera;
        framing.boardArea = playArea;
        controller.LevelCompleted += OnPlayedLevelCompleted;
        controller.LoadLevel(template);
        var message = PlayingLogPrefix + source;
        Log.Info(message);
        SetStatus(message + ": tap the plates; P or Esc goes back to editing.");
        return true;
    }

    /// <summary>Leaves play: what was built for it goes, and the editor's view comes back as it was.</summary>
    public void StopPlaying()
    {
        if (!IsPlaying)
        {
            return;
        }
        if (GamePlayController.Instance is { } controller)
        {
            controller.LevelCompleted -= OnPlayedLevelCompleted;
            GamePlayController.IsCanPlay = false;
        }
        if (GamePlayController.CurrentLevel is { } level)
        {
            world.Destroy(level.sceneObject);
        }
        world.Destroy(playTemplate!.sceneObject);
        playTemplate = null;
        if (catcher != null)
        {
            world.Destroy(catcher);
            catcher = null;
        }
        if (framing != null)
        {
            world.Destroy(framing);
            framing = null;
        }
        if (editorCamera != null)
        {
            world.Tweens.KillTarget(editorCamera);
            editorCamera.transform.position = editorView.Position;
            editorCamera.fieldOfView = editorView.FieldOfView;
            editorCamera.frame = editorView.Frame;
        }
        foreach (var obj in hiddenWhilePlaying)
        {
            obj.SetActive(true);
        }
        hiddenWhilePlaying.Clear();
        var message = EditingLogPrefix + (file?.DisplayName ?? "new outlines");
        Log.Info(message);
        SetStatus(message);
    }

    private void OnPlayedLevelCompleted(Sprite? _)
    {
        var message = PlayedLogPrefix + (file?.DisplayName ?? "the draft") + ": complete";
        Log.Info(message);
        SetStatus(message + ". P or Esc goes back to editing.");
    }
}
