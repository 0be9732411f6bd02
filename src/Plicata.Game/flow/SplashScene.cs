using System.Collections;
using Plicata.Engine.Rendering;
using Plicata.Engine.Routines;
using Plicata.Engine.Scene;
using Plicata.Engine.Ui;

/// <summary>
/// Drives the splash: once its two pictures are ready (a bounded wait), fades the logo and then the name in, loads
/// "Main" behind itself once the name is shown, lets it activate, then fades itself out and goes away.
/// </summary>
public class SplashScene : Component
{
    /// <summary>The scene loaded behind the splash.</summary>
    public const string MainSceneName = "Main";

    internal const float FadeInSeconds = 0.5f;
    internal const float NameDelaySeconds = 0.25f;
    internal const float FadeOutSeconds = 0.3f;

    // Set by the splash scene's composition, as a scene file would.
    internal CanvasGroup? logoImg;

    internal Image? nameImg;

    public CanvasGroup? canvasGroup;

    /// <summary>The running load of the main scene, once it has begun.</summary>
    [NonSerialized] internal Plicata.Engine.Scene.SceneLoadOperation? loading;

    /// <summary>At most this many frames wait for the splash's pictures; then the fade-in draws them itself.</summary>
    internal const int PictureWaitFrames = 30;

    private int _waitedFrames = -1;

    // The logo's and the name's pictures, readied as the splash starts and given back as it goes.
    private Sprite?[] _pictures = [];

    protected override void Start()
    {
        world.DontDestroyOnLoad(sceneObject);
        if (logoImg != null)
        {
            logoImg.alpha = 0f;
        }
        if (nameImg != null)
        {
            nameImg.color = new Color(1f, 1f, 1f, 0f);
        }
        // The pictures are rasterized away from the frame (the very first one also starts the rasterizer up), and
        // the fade-in waits for them, so that no frame behind the splash rasterizes one itself.
        _pictures = [logoImg?.GetComponent<Image>()?.sprite, nameImg?.sprite];
        foreach (var picture in _pictures)
        {
            PicturePreparer.Prepare(world, picture);
        }
        _waitedFrames = 0;
    }

    protected override void Update()
    {
        if (_waitedFrames < 0 || (world.Backend.PendingTextures > 0 && _waitedFrames++ < PictureWaitFrames))
        {
            return;
        }
        _waitedFrames = -1;
        FadeIn();
    }

    private void FadeIn()
    {
        // Under reduced motion the fades are near cuts; the name still comes in when it would have finished.
        var fadeIn = MotionPreference.Of(world).Seconds(FadeInSeconds);
        if (logoImg != null)
        {
            var logo = logoImg;
            world.Tweens.To(logo, () => logo.alpha, a => logo.alpha = a, 1f, fadeIn);
        }
        if (nameImg != null)
        {
            var name = nameImg;
            world.Tweens.To(name, () => name.alpha, a => name.alpha = a, 1f, fadeIn)
                .SetDelay(NameDelaySeconds + FadeInSeconds - fadeIn)
                .OnComplete(() => StartRoutine(LoadMain()));
        }
        else
        {
            world.Tweens.DelayedCall(FadeInSeconds + NameDelaySeconds, () => StartRoutine(LoadMain()));
        }
    }

    private IEnumerator LoadMain()
    {
        yield return Wait.EndOfFrame;
        loading = world.LoadSceneAsync(MainSceneName, true);
        if (loading == null)
        {
            yield break;
        }
        loading.allowSceneActivation = false;
        while (true)
        {
            if (loading.isDone)
            {
                FadeOut();
                yield break;
            }
            if (loading.progress >= 0.9f)
            {
                loading.allowSceneActivation = true;
            }
            yield return Wait.EndOfFrame;
        }
    }

    private void FadeOut()
    {
        if (canvasGroup == null)
        {
            StartRoutine(DestroyAtEndOfFrame());
            return;
        }
        var group = canvasGroup;
        world.Tweens.To(group, () => group.alpha, a => group.alpha = a, 0f, MotionPreference.Of(world).Seconds(FadeOutSeconds))
            .OnComplete(() => StartRoutine(DestroyAtEndOfFrame()));
    }

    private IEnumerator DestroyAtEndOfFrame()
    {
        yield return Wait.EndOfFrame;
        Destroy(sceneObject);
    }

    // Play never shows the logo or the name again, so their pixels go now rather than once undrawn for a while.
    protected override void OnDestroy()
    {
        foreach (var picture in _pictures)
        {
            if (picture?.texture is { } texture)
            {
                world.Backend.ReleaseTexture(texture);
            }
        }
    }
}
