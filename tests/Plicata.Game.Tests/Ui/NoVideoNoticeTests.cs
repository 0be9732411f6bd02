using Plicata.Engine;
using Plicata.Engine.Backend;
using Plicata.Engine.Input;
using Plicata.Engine.Sdk;
using Plicata.Engine.Storage;
using Plicata.Engine.Ui;
using System.Numerics;
using Plicata.Game.Tests.Board;

namespace Plicata.Game.Tests.Ui;

/// <summary>
/// Hints and theme unlocks on the game as it boots from the README's plain run command: the ad stand-in pays them
/// with no key at all, and when no video can be had the player is told so instead of nothing happening.
/// </summary>
public sealed class NoVideoNoticeTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly HeadlessBackend _backend = new(540, 960, Frame);
    private readonly World _world;

    public NoVideoNoticeTests()
    {
        PlatformSdks.Reset();
        _world = new World(_backend) { Preferences = new PreferenceStore(), RethrowHookExceptions = true };
    }

    public void Dispose()
    {
        PlatformSdks.Reset();
    }

    private AdMediationStandIn Boot(params string[] commandLine)
    {
        Assert.True(GameBoot.Start(_world, null, BoardScene.ContentRoot(), commandLine));
        // Splash, "Main", the SDK's start and the first loads: a few seconds of frames.
        Step(6f);
        Assert.True(GamePlayController.CurrentLevel?.IsReady(), "level 1 never became playable");
        return Assert.IsType<AdMediationStandIn>(PlatformSdks.AdMediation);
    }

    private void Step(float seconds)
    {
        for (var t = 0f; t < seconds; t += Frame)
        {
            _world.Step(Frame);
        }
    }

    private static NoticeToast Notice => UIMainManager.Instance!.notice!;

    [Fact]
    public void On_the_plain_defaults_with_no_key_H_plays_the_rewarded_video_and_pays_the_hint()
    {
        var sdk = Boot();
        Assert.Null(PlatformSdks.AdSettings.SdkKey);

        _backend.KeyPress(Key.H);
        Step(0.1f);
        Assert.Equal(AdOverlayKind.Rewarded, sdk.Overlay.Kind);
        Step(AdMediationStandIn.RewardedVideoSeconds + 0.2f);
        Assert.True(sdk.Close());
        Step(0.2f);

        Assert.True(GamePlayController.IsHint);
        Assert.False(Notice.IsShowing);
    }

    [Fact]
    public void With_no_fill_the_hint_button_says_there_is_no_video_and_the_message_fades_within_a_few_seconds()
    {
        var sdk = Boot("--ads-fill=never");
        _backend.Click(Centre(UIMainManager.Instance!.mainPanel!.btnHint!.GetComponent<RectTransform>()!));
        Step(0.1f);

        Assert.Equal(AdOverlayKind.None, sdk.Overlay.Kind);
        Assert.False(GamePlayController.IsHint);
        Assert.True(Notice.IsShowing);
        Assert.Equal(NoticeToast.NoVideoText, Notice.txtMessage!.text);
        Assert.True(Notice.sceneObject.activeInHierarchy);
        Step(1.2f);
        Assert.True(Notice.IsShowing);
        Step(1.5f);
        Assert.False(Notice.IsShowing);
        Assert.False(Notice.sceneObject.activeInHierarchy);
    }

    [Fact]
    public void With_no_fill_a_theme_earned_in_the_picker_says_there_is_no_video_and_stays_earned()
    {
        // Level 4 of the first theme, with the second theme earned but not yet paid for by a video.
        _world.Preferences.SetString(GameManager.ProfileKey,
            """{"LevelInfo":{"Type":0,"IdLevel":3,"LevelNormals":[1,2,3,4,5,6,7,8],"LevelSpecials":[9,10],"IsDone":false},"IdTheme":1,"Level":4,"ThemesState":[1,-1,0,0,0,0,0],"ActivateTheme":0}""");
        var sdk = Boot("--ads-fill=never");
        _backend.KeyPress(Key.T);
        Step(1f);
        var item = _world.FindObjectsOfType<ItemTheme>().Single(i => i.Id == 1);
        Assert.Equal(-1, item.State);
        Assert.False(Notice.IsShowing);

        _backend.Click(Centre(item.btn!.GetComponent<RectTransform>()!));
        Step(0.1f);

        Assert.Equal(AdOverlayKind.None, sdk.Overlay.Kind);
        Assert.True(Notice.IsShowing);
        Assert.Equal(NoticeToast.NoVideoText, Notice.txtMessage!.text);
        // Over the open picker, not under it.
        var canvas = Notice.transform.parent!;
        Assert.Equal(canvas.childCount - 1, Notice.transform.GetSiblingIndex());
        Assert.Equal(-1, item.State);
        Assert.Equal(-1, GameManager.Instance!.Profile!.ThemesState[1]);
    }

    private static Vector2 Centre(RectTransform rect)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetScreenCorners(corners);
        return (corners[0] + corners[2]) / 2f;
    }
}
