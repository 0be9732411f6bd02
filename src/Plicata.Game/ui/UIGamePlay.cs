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

    /// <summary>Mutes and unmutes the sound effects, like the M key.</summary>
    public Button? btnSound;

    public Image? imgSound;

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

    public void OnClickRetry() => GameManager.Instance?.Retry();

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
