/*
 * Opens the game's scenes directly on a headless world and follows the splash frame by frame. Step
 * moves the world and the test's own clock together, so the timings are sums of fixed frames and
 * do not depend on the speed of the machine. The constructor has to set up the SDKs before it
 * opens the scenes.
 */
using Plicata.Engine;
using Plicata.Engine.Backend;
using Plicata.Engine.Sdk;
using Plicata.Engine.Ui;
using Plicata.Game.Tests.Board;

namespace Plicata.Game.Tests.Flow;

public sealed class SplashTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly World _world;
    private float _seconds;

    public SplashTests()
    {
        _world = new World(new HeadlessBackend(540, 960, Frame)) { RethrowHookExceptions = true };
        PlatformSdks.Reset();
        // Set after Reset, so that the reset cannot undo it.
        PlatformSdks.AdSettings = new AdSdkSettings { IsFakeAds = true };
        GameScenes.Open(_world, GameContent.Load(_world, new ContentPaths(BoardScene.ContentRoot())));
    }

    public void Dispose()
    {
        PlatformSdks.Reset();
    }

    /// <summary>
    /// Looked up afresh on each read, so it turns null once the splash has gone, while a test's
    /// local reference stays usable for its last values.
    /// </summary>
    private SplashScene? Splash => _world.FindObjectOfType<SplashScene>();

    private void Step()
    {
        _world.Step(Frame);
        _seconds += Frame;
    }

    [Fact]
    public void The_splash_fades_in_before_main_loads_behind_it_then_fades_out_and_goes()
    {
        var splash = Splash!;
        Step();
        Assert.True(_world.IsKeptAcrossLoads(splash.sceneObject));
        Assert.Equal(0f, splash.logoImg!.alpha, 3);
        Assert.Equal(0f, splash.nameImg!.color.A);

        float? mainAt = null;
        var building = 0;
        while (_seconds < 3f && Splash != null)
        {
            Step();
            // The main scene exists but its manager does not: the build is under way, and the
            // splash must still cover it fully.
            if (mainAt == null && _world.GetScene(GameScenes.MainName) != null && GameManager.Instance == null)
            {
                // Its build takes a few frames behind the splash, and nothing of it runs before the last.
                building++;
                Assert.Equal(1f, splash.canvasGroup!.alpha);
            }
            else if (mainAt == null && GameManager.Instance != null)
            {
                mainAt = _seconds;
                // The main scene runs under the splash, which starts fading only now, with both pictures shown.
                Assert.NotNull(_world.GetScene(GameScenes.MainName));
                Assert.Equal(1f, splash.canvasGroup!.alpha);
                Assert.Equal(1f, splash.logoImg.alpha, 3);
                Assert.Equal(1f, splash.nameImg.alpha, 3);
            }
            else if (mainAt != null && Splash != null)
            {
                Assert.True(splash.canvasGroup!.alpha < 1f);
            }
        }

        Assert.NotNull(mainAt);
        Assert.InRange(building, 1, 3);
        Assert.True(mainAt >= 0.75f, $"main activated at {mainAt} s, before the name had faded in");
        Assert.True(mainAt < 0.9f, $"main activated only at {mainAt} s");
        Assert.Null(Splash);
        var fade = _seconds - mainAt.Value;
        // The fade lasts 0.3 s. The lower bound allows a millisecond for the rounding of summed
        // floats, the upper one two frames, about 0.333 s.
        Assert.True(fade >= 0.3f - 1e-3f && fade < 0.3f + 2 * Frame, $"the splash went {fade} s after its fade began");
        Assert.NotNull(GamePlayController.CurrentLevel);
    }

    [Fact]
    public void Nothing_under_the_splash_takes_a_click_while_it_shows()
    {
        // Sixty frames are one second. Main starts at 0.75 s at the earliest and the fade takes
        // 0.3 s more, so the splash is still up.
        for (var i = 0; i < 60; i++)
        {
            Step();
        }
        var events = _world.FindObjectOfType<EventSystem>()!;
        var hint = UIMainManager.Instance!.mainPanel!.btnHint!;
        var center = hint.GetComponent<RectTransform>()!.screenPosition;

        // The ray must hit something that belongs to no button: the click is caught by what lies
        // on top, not merely missed.
        Assert.NotNull(events.Raycast(center));
        Assert.Null(events.Raycast(center)!.sceneObject.GetComponentInParent<Button>());
    }
}
