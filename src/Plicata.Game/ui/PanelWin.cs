using System.Numerics;
using Corvane.Ads;
using Plicata.Engine.Rendering;
using Plicata.Engine.Scene;
using Plicata.Engine.Tweening;
using Plicata.Engine.Ui;

/// <summary>
/// The panel raised when a level is complete: the finished picture with a short celebration, then the next level,
/// or after a theme's last special level the offer to unlock the theme by a rewarded video.
/// </summary>
public class PanelWin : BaseUI
{
    internal const float PictureFadeSeconds = 0.5f;
    internal const float PictureStartScale = 0.3f;
    internal const float GlowSeconds = 0.3f;
    internal const float GlowDelaySeconds = 0.2f;

    public Image? completedImg;

    public Image? imgIconUnlock;

    public ParticleEffect? fireworkEff;

    public SceneObject? glow;

    public SceneObject? LevelNormal;

    public SceneObject? ThemeUnLock;

    /// <summary>The daily puzzle's line under the next control: the streak; hidden after other levels.</summary>
    public Text? txtDaily;

    /// <summary>True when the panel offers the theme instead of the next control.</summary>
    public bool IsOfferShown => ThemeUnLock != null && ThemeUnLock.activeSelf;

    /// <summary>Fills the panel with the finished picture, shows it and picks the group its controls come from.</summary>
    public void SetInfo(Sprite? picture)
    {
        if (glow != null)
        {
            glow.transform.localScale = Vector3.Zero;
        }
        if (completedImg != null)
        {
            completedImg.sprite = picture;
        }
        Show();
        var game = GameManager.Instance;
        var offer = false;
        var daily = DailyPuzzle.Current is { IsPlaying: true } puzzle ? puzzle : null;
        if (txtDaily != null)
        {
            txtDaily.sceneObject.SetActive(daily != null);
            txtDaily.text = daily?.WinText() ?? "";
        }
        // The daily puzzle stands outside the profile and a replay earns nothing (its cursor is the profile's,
        // whatever level that is on): neither offers the theme.
        if (daily == null && game != null && game.IsTypeUnlockSkin && !game.IsReplay)
        {
            offer = GamePlayController.Instance?.LevelInfo?.CheckWin() ?? false;
            if (offer && imgIconUnlock != null && game.Profile != null)
            {
                imgIconUnlock.sprite = game.GetThemeIcon(game.Profile.IdTheme);
            }
            if (offer && game.Profile != null)
            {
                // Unlocked, the theme shows its background at once: readied on the workers while the offer is read.
                PicturePreparer.Prepare(world, game.GetThemeBackground(game.Profile.IdTheme));
            }
        }
        LevelNormal?.SetActive(!offer);
        ThemeUnLock?.SetActive(offer);
    }

    public override void OnInAnimationStart()
    {
        if (completedImg == null)
        {
            return;
        }
        completedImg.color = new Color(1f, 1f, 1f, 0f);
        completedImg.transform.localScale = new Vector3(PictureStartScale);
    }

    public override void OnInAnimationFinish()
    {
        var motion = MotionPreference.Of(world);
        if (motion.IsReduced)
        {
            // No fireworks and no spring: the picture and its glow come in as a near cut.
            if (completedImg != null)
            {
                var shown = completedImg;
                shown.transform.localScale = Vector3.One;
                world.Tweens.To(shown, GetAlpha, SetAlpha, 1f, motion.Seconds(PictureFadeSeconds));
            }
            glow?.transform.DoScale(1f, motion.Seconds(GlowSeconds));
            return;
        }
        fireworkEff?.Play();
        if (completedImg != null)
        {
            var img = completedImg;
            world.Tweens.To(img, GetAlpha, SetAlpha, 1f, PictureFadeSeconds);
            img.transform.DoScale(1f, PictureFadeSeconds).SetEase(Ease.OutElastic);
        }
        glow?.transform.DoScale(1f, GlowSeconds).SetDelay(GlowDelaySeconds);
    }

    public void OnClickNext()
    {
        if (glow != null)
        {
            glow.transform.localScale = Vector3.Zero;
        }
        Hide();
        // After the daily puzzle, back to the level the profile is on; after any other, the next one.
        Action next = DailyPuzzle.Current is { IsPlaying: true } daily ? daily.Leave : () => GameManager.Instance?.NextLevel();
        if (AdManager.Instance is { } ads)
        {
            ads.ShowInterstitialAds(next);
        }
        else
        {
            next();
        }
    }

    /// <summary>Leaves the theme to be unlocked later from the picker, then moves on.</summary>
    public void OnClickNoThanks()
    {
        var game = GameManager.Instance;
        if (game?.Profile != null)
        {
            game.UnlockTheme(game.Profile.IdTheme);
        }
        OnClickNext();
    }

    public void OnClickUnlockTheme()
    {
        Hide();
        void Skip()
        {
            var game = GameManager.Instance;
            if (game?.Profile == null)
            {
                return;
            }
            game.UnlockTheme(game.Profile.IdTheme);
            game.NextLevel();
        }
        if (AdManager.Instance is { } ads)
        {
            if (!ads.ShowRewardedVideo(UnlockTheme, Skip, null))
            {
                NoticeToast.ShowNoVideo();
            }
        }
        else
        {
            Skip();
        }
    }

    /// <summary>The reward of the unlock video: the theme is unlocked and chosen, then the next level loads.</summary>
    public void UnlockTheme()
    {
        var game = GameManager.Instance;
        if (game?.Profile == null)
        {
            return;
        }
        game.ChangeTheme(game.Profile.IdTheme);
        game.NextLevel();
    }

    private static readonly Func<object, float> GetAlpha = static g => ((Graphic)g).alpha;

    private static readonly Action<object, float> SetAlpha = static (g, a) => ((Graphic)g).alpha = a;
}
