using System.Numerics;
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Scene;
using Plicata.Engine.Tweening;
using Plicata.Engine.Ui;

/// <summary>
/// The theme picker: a sheet that slides up over the game with one cell per theme slot. It shows and hides itself
/// without a panel animator.
/// </summary>
public class PanelTheme : Component
{
    internal const float HiddenY = -1000f;
    internal const float ShownY = 102f;
    internal const float SlideSeconds = 0.5f;

    public List<ItemTheme> ItemThemes = [];

    public RectTransform? trnBg;

    /// <summary>How a locked theme is earned: its levels come in catalogue order, and finishing them earns it.</summary>
    public static string LockedCaption(string themeName) => $"Finish the {themeName} levels to earn this theme";

    /// <summary>Answers a tap on the locked theme <paramref name="id"/> with how it is earned, in the game's notice over the sheet.</summary>
    public void ShowLocked(int id)
    {
        var themes = GameManager.Instance?.GameConfig?.ThemeData;
        if (themes == null || id < 0 || id >= themes.List.Count)
        {
            return;
        }
        NoticeToast.Current?.Show(LockedCaption(themes.List[id].Name));
        Log.Info("Locked theme " + themes.List[id].Name);
    }

    /// <summary>Gives every cell its theme index, icon and enabled state; slots beyond the catalogue get the lock picture.</summary>
    public void Init()
    {
        var themes = GameManager.Instance?.GameConfig?.ThemeData;
        if (themes == null)
        {
            return;
        }
        for (var i = 0; i < ItemThemes.Count; i++)
        {
            if (i < themes.List.Count)
            {
                ItemThemes[i].Init(i, themes.List[i].Icon, true);
            }
            else
            {
                ItemThemes[i].Init(i, themes.spriteLockTheme, false);
            }
        }
    }

    /// <summary>Redraws every cell from the profile's theme states and chosen theme.</summary>
    public void SetInfo()
    {
        var profile = GameManager.Instance?.Profile;
        if (profile == null)
        {
            return;
        }
        var states = profile.ThemesState;
        for (var i = 0; i < ItemThemes.Count; i++)
        {
            var selected = i < states.Length && profile.ActivateTheme == i;
            var state = i < states.Length ? states[i] : 0;
            ItemThemes[i].SetInfo(selected, state);
        }
    }

    public void Show()
    {
        // Choosing a theme shows its background at once: the choosable ones are readied as the panel comes in.
        if (GameManager.Instance is { GameConfig.ThemeData: { } themes, Profile: { } profile })
        {
            PicturePreparer.PrepareChoosableBackgrounds(world, themes, profile.ThemesState);
        }
        transform.localPosition = Vector3.Zero;
        sceneObject.SetActive(true);
        if (trnBg != null)
        {
            var sheet = trnBg;
            world.Tweens.KillTarget(sheet);
            sheet.anchoredPosition = new Vector2(0f, HiddenY);
            world.Tweens.To(sheet, () => sheet.anchoredPosition.Y, y => sheet.anchoredPosition = sheet.anchoredPosition with { Y = y }, ShownY, MotionPreference.Of(world).Seconds(SlideSeconds))
                .OnComplete(LogShown);
        }
        else
        {
            LogShown();
        }
        SetInfo();
    }

    // Logged as the panels that come in through their animator log it: the sheet is in place and takes clicks.
    private void LogShown() => Log.InfoWhenDrawn(sceneObject.name + PanelAnimator.ShownLogSuffix);

    public void Hide()
    {
        // The backgrounds readied for the choice go back, but the one chosen.
        if (GameManager.Instance is { GameConfig.ThemeData: { } themes } game)
        {
            PicturePreparer.ReleaseBackgrounds(world, themes, game.GamePlayController?.background?.sprite);
        }
        if (trnBg == null)
        {
            sceneObject.SetActive(false);
            return;
        }
        var sheet = trnBg;
        world.Tweens.KillTarget(sheet);
        world.Tweens.To(sheet, () => sheet.anchoredPosition.Y, y => sheet.anchoredPosition = sheet.anchoredPosition with { Y = y }, HiddenY, MotionPreference.Of(world).Seconds(SlideSeconds))
            .OnComplete(() => sceneObject.SetActive(false));
    }

    public void OnClickExit() => Hide();

    /// <summary>True while the sheet is up or sliding.</summary>
    public bool IsOpen => sceneObject.activeSelf;
}
