using System.Globalization;
using Plicata.Engine.Rendering;
using Plicata.Engine.Scene;
using Plicata.Engine.Ui;

/// <summary>The HUD over the board: the level label, the hint and theme controls, and the progress display.</summary>
public class UIGamePlay : BaseUI
{
    public Text? txtLevel;

    public Button? btnHint;

    public Button? btnTheme;

    public UIProgress? LevelNormal;

    public UIProgressTheme? LevelSpecial;

    public SceneObject? bgLevel;

    /// <summary>Builds the level again from its start.</summary>
    public Button? btnRetry;

    /// <summary>Puts the day's puzzle on the board, like the D key.</summary>
    public Button? btnDaily;

    /// <summary>Mutes and unmutes the sound effects, like the M key.</summary>
    public Button? btnSound;

    public Image? imgSound;

    /// <summary>Opens the level select, like the L key.</summary>
    public Button? btnLevels;

    /// <summary>Opens the settings screen, like the S key.</summary>
    public Button? btnSettings;

    public Sprite? soundOn;

    public Sprite? soundOff;

    public void ShowLevel(int number)
    {
        if (txtLevel != null)
        {
            txtLevel.text = string.Format(CultureInfo.InvariantCulture, "Level {0}", number);
        }
    }

    /// <summary>The label during a replay: which finished level is being played again.</summary>
    public void ShowReplay(int id)
    {
        if (txtLevel != null)
        {
            txtLevel.text = string.Format(CultureInfo.InvariantCulture, "Replay: level {0}", id);
        }
    }

    /// <summary>The label and card while the daily puzzle is on the board: its date, and no progress display.</summary>
    public void ShowDaily(DateOnly day)
    {
        if (txtLevel != null)
        {
            txtLevel.text = "Daily puzzle · " + day.ToString("d MMM", CultureInfo.InvariantCulture);
        }
        LevelNormal?.sceneObject.SetActive(false);
        LevelSpecial?.sceneObject.SetActive(false);
        bgLevel?.SetActive(true);
    }

    /// <summary>Shows the normal bar, the special row, or (in free mode) only the label's backdrop.</summary>
    public void SetLevelInfo(LevelInfo levelInfo)
    {
        LevelNormal?.sceneObject.SetActive(false);
        LevelSpecial?.sceneObject.SetActive(false);
        bgLevel?.SetActive(false);
        var game = GameManager.Instance;
        if (game == null || !game.IsTypeUnlockSkin)
        {
            bgLevel?.SetActive(true);
            return;
        }
        if (levelInfo.Type == TypeLevel.Special)
        {
            if (LevelSpecial != null)
            {
                LevelSpecial.sceneObject.SetActive(true);
                LevelSpecial.SetInfo(levelInfo.IdLevel, levelInfo.LevelSpecials.Count);
            }
            return;
        }
        bgLevel?.SetActive(true);
        if (LevelNormal != null)
        {
            LevelNormal.sceneObject.SetActive(true);
            LevelNormal.SetInfo(levelInfo);
        }
    }

    public void OnClickHint() => GamePlayController.Instance?.OnClickHint();

    public void OnClickTheme() => UIMainManager.Instance?.themePanel?.Show();

    public void OnClickLevels() => UIMainManager.Instance?.levelsPanel?.Open();

    public void OnClickRetry() => GameManager.Instance?.Retry();

    public void OnClickDaily() => DailyPuzzle.Current?.Play();

    public void OnClickSettings() => UIMainManager.Instance?.settingsPanel?.Open();

    public void OnClickSound() => Sounds?.SetMuted(!Sounds.IsMuted);

    private GameSounds? Sounds => _sounds != null && !_sounds.IsDestroyed ? _sounds : _sounds = world.FindObjectOfType<GameSounds>();

    [NonSerialized] private GameSounds? _sounds;

    protected override void LateUpdate()
    {
        // Follows the mute choice whichever way it was made, this button or the M key.
        if (imgSound != null && Sounds is { } sounds)
        {
            imgSound.sprite = sounds.IsMuted ? soundOff : soundOn;
        }
    }
}
