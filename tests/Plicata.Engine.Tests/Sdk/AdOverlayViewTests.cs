using System.Numerics;
using System.Reflection;
using Plicata.Engine.Backend;
using Plicata.Engine.Sdk;
using Plicata.Engine.Ui;

namespace Plicata.Engine.Tests.Sdk;

public sealed class AdOverlayViewTests
{
    private const float Frame = 1f / 60f;
    private const string Inter = "inter";
    private const string Reward = "reward";

    private static readonly string GoodKey = string.Concat(Enumerable.Repeat("aZ09-_", 14)) + "xy";

    /// <summary>
    /// A headless window with the stand-in, its driver and the overlay view, and beneath them a game canvas (ordered
    /// high, like the splash) holding a button on a full-window catcher, so a click that gets through shows up.
    /// </summary>
    private sealed class Stage
    {
        public readonly HeadlessBackend Backend = new(540, 960, Frame);
        public readonly World World;
        public readonly AdMediationStandIn Sdk = new(new AdSdkSettings { LoadDelaySeconds = 1f, InitDelaySeconds = 0.5f });
        public readonly AdOverlayView View;
        public readonly List<string> Calls = [];
        public Button? GameButton;
        public int GameButtonClicks;
        public ClickCounter? Catcher;

        public Stage(bool withGameUi = true)
        {
            World = new World(Backend);
            Sdk.HouseAds = [new HouseAd("Garden", null), new HouseAd("Sea", null)];
            Sdk.InterstitialHidden += u => Calls.Add("inter hidden " + u);
            Sdk.RewardedAdHidden += u => Calls.Add("reward hidden " + u);
            Sdk.RewardedAdReceivedReward += (u, r) => Calls.Add($"reward received {u} {r.Amount}");
            if (withGameUi)
            {
                var canvasObject = World.CreateObject("Game Canvas");
                // The high order makes the game canvas a real rival for clicks, so the overlay has
                // to sort above it to keep them.
                canvasObject.AddComponent<Canvas>().sortingOrder = 1000;
                canvasObject.AddComponent<EventSystem>();
                var catcher = World.CreateObject("Catcher", canvasObject.transform).AddComponent<Image>();
                catcher.rectTransform.Stretch();
                Catcher = catcher.sceneObject.AddComponent<ClickCounter>();
                var buttonImage = World.CreateObject("Button", canvasObject.transform).AddComponent<Image>();
                buttonImage.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(400f, 400f), Vector2.Zero);
                GameButton = buttonImage.sceneObject.AddComponent<Button>();
                GameButton.onClick.AddListener(() => GameButtonClicks++);
            }
            var sdkObject = World.CreateObject("Sdks");
            sdkObject.AddComponent<SdkStandInDriver>().AdMediation = Sdk;
            View = sdkObject.AddComponent<AdOverlayView>();
            View.Sdk = Sdk;
            Sdk.SetSdkKey(GoodKey);
            Sdk.InitializeSdk();
            // 36 frames pass the 0.5 s initialisation delay, so loads made by the tests are
            // accepted. They also give the view the frames it needs before it builds its canvas.
            Run(0.6f);
        }

        public void Run(float seconds)
        {
            // Rounded because the division can land just below a whole number; a plain cast would
            // then lose a frame. 1.1 s becomes 66 frames.
            var frames = (int)MathF.Round(seconds / Frame);
            for (var i = 0; i < frames; i++)
            {
                World.Step(Frame);
            }
        }

        public void ShowInterstitial()
        {
            Sdk.LoadInterstitial(Inter);
            // The load delay is 1 s, so 1.1 s leaves a few frames to spare before the show.
            Run(1.1f);
            Sdk.ShowInterstitial(Inter);
            // This step lets the view pick up the new overlay state. It also uses one frame of the
            // ad's time, which is why timed tests run for their seconds minus one frame.
            World.Step(Frame);
        }

        public void ShowRewarded()
        {
            Sdk.LoadRewardedAd(Reward);
            Run(1.1f);
            Sdk.ShowRewardedAd(Reward);
            World.Step(Frame);
        }

        public Vector2 Centre(Graphic graphic)
        {
            Span<Vector2> c = stackalloc Vector2[4];
            graphic.rectTransform.GetScreenCorners(c);
            // The corners run bottom left, bottom right, top right, top left, so 0 and 2 are
            // opposite and their midpoint is the centre.
            return (c[0] + c[2]) / 2f;
        }

        /// <summary>A real click through the event system: queued for the next frame at one window pixel.</summary>
        public void Click(Vector2 pixel)
        {
            Backend.Click(pixel);
            World.Step(Frame);
        }

        public Graphic? TopmostAt(Vector2 pixel) => World.EventSystem!.Raycast(pixel);
    }

    /// <summary>
    /// Counts clicks that reach the full-window catcher, which sits beneath the game button and
    /// takes whatever misses it.
    /// </summary>
    private sealed class ClickCounter : Plicata.Engine.Scene.Component, IPointerClickHandler
    {
        public int Clicks;

        public void OnPointerClick(PointerEventData eventData) => Clicks++;
    }

    /// <summary>
    /// Tests the whole parent chain, since a graphic whose own flag is set is still hidden under an
    /// inactive parent.
    /// </summary>
    private static bool IsOnScreen(Graphic graphic) => graphic.sceneObject.activeInHierarchy;

    /// <summary>
    /// The countdown shows the remaining seconds rounded up: after 1.5 s, 1.5 remain and the text
    /// is "2"; after 2.9 s, 0.1 remain and it is "1". Past three seconds the button takes its place
    /// and there is no text to compare.
    /// </summary>
    [Theory]
    [InlineData(0.1f, false, "3")]
    [InlineData(1.5f, false, "2")]
    [InlineData(2.9f, false, "1")]
    [InlineData(3.1f, true, null)]
    [InlineData(10f, true, null)]
    public void An_interstitial_shows_its_house_ad_card_and_the_close_button_only_after_three_seconds(float seconds, bool closeShown, string? countdown)
    {
        var s = new Stage();
        s.ShowInterstitial();
        s.Run(seconds - Frame);

        Assert.True(IsOnScreen(s.View.Card));
        Assert.Equal("Garden", s.View.CardTitle.text);
        Assert.Equal(closeShown, IsOnScreen(s.View.CardClose.GetComponent<Image>()!));
        Assert.Equal(!closeShown, IsOnScreen(s.View.CloseCountdown));
        if (countdown != null)
        {
            Assert.Equal(countdown, s.View.CloseCountdown.text);
        }
        Assert.Equal(closeShown ? s.View.CardClose : null, s.View.ActiveCloseButton);
    }

    [Fact]
    public void With_nothing_to_show_the_overlay_is_built_after_the_first_frame_not_in_it()
    {
        var world = new World(new HeadlessBackend(540, 960, Frame));
        var view = world.CreateObject("Sdks").AddComponent<AdOverlayView>();

        world.Step(Frame);
        // Asking for the canvas before it is built throws, which is how the test tells that the
        // first frame did not build it.
        Assert.Throws<InvalidOperationException>(() => view.Canvas);

        world.Step(Frame);
        Assert.NotNull(view.Canvas);
        Assert.False(view.Blocker.sceneObject.activeSelf);
    }

    [Fact]
    public void The_next_interstitial_shows_the_next_theme()
    {
        var s = new Stage();
        s.ShowInterstitial();
        s.Run(3.1f);
        // The first card has to be closed, since a second interstitial cannot open over it.
        s.Click(s.Centre(s.View.CardClose.GetComponent<Image>()!));

        s.ShowInterstitial();

        Assert.Equal("Sea", s.View.CardTitle.text);
    }

    [Fact]
    public void The_interstitial_close_button_closes_it_only_once_it_shows()
    {
        var s = new Stage();
        s.ShowInterstitial();
        s.Run(1f);
        // Where the button will be: before its time the card is there, and takes the click for nothing.
        var closeAt = s.Centre(s.View.CardClose.GetComponent<Image>()!);
        s.Click(closeAt);
        Assert.True(s.Sdk.Overlay.IsShowing);

        // With the second already run this passes the three seconds, so the same pixel that did
        // nothing before now holds the button.
        s.Run(2.1f);
        Assert.Same(s.View.CardClose.GetComponent<Image>(), s.TopmostAt(closeAt));
        s.Click(closeAt);
        // The click makes the view close the ad, and the hidden callback comes from an SDK update,
        // so one more frame makes sure that it has arrived.
        s.World.Step(Frame);

        Assert.False(s.Sdk.Overlay.IsShowing);
        Assert.Equal(["inter hidden " + Inter], s.Calls);
        Assert.False(IsOnScreen(s.View.Card));
        Assert.False(IsOnScreen(s.View.Blocker));
        Assert.Equal((0, 0), (s.GameButtonClicks, s.Catcher!.Clicks));
    }

    /// <summary>
    /// The points take in places near the window corners, where only a blocker covering everything
    /// can catch the click, and the window centre, where the game button lies. None of them may hit
    /// the ad's close button, as the ad must still be up at the end.
    /// </summary>
    [Theory]
    [InlineData(AdOverlayKind.Interstitial, 1f, 1f)]
    [InlineData(AdOverlayKind.Interstitial, 539f, 959f)]
    [InlineData(AdOverlayKind.Interstitial, 270f, 700f)]
    [InlineData(AdOverlayKind.Rewarded, 1f, 959f)]
    [InlineData(AdOverlayKind.Rewarded, 270f, 480f)]
    public void While_an_ad_is_up_no_click_reaches_the_game(AdOverlayKind kind, float x, float y)
    {
        var s = new Stage();
        if (kind == AdOverlayKind.Interstitial)
        {
            s.ShowInterstitial();
        }
        else
        {
            s.ShowRewarded();
        }
        s.Run(0.5f);

        var hit = s.TopmostAt(new Vector2(x, y));
        s.Click(new Vector2(x, y));

        Assert.NotNull(hit);
        // Checks where the topmost graphic belongs and not which one it is, since a card, a video
        // panel or the blocker may lie under the point.
        Assert.Same(s.View.Canvas, hit!.sceneObject.GetComponentInParent<Canvas>());
        Assert.Equal((0, 0), (s.GameButtonClicks, s.Catcher!.Clicks));
        Assert.True(s.Sdk.Overlay.IsShowing);
    }

    [Fact]
    public void The_blocker_covers_the_whole_window_and_goes_with_the_ad()
    {
        var s = new Stage();
        s.ShowInterstitial();
        Span<Vector2> corners = stackalloc Vector2[4];
        s.View.Blocker.rectTransform.GetScreenCorners(corners);

        Assert.True(IsOnScreen(s.View.Blocker));
        Assert.True(s.View.Blocker.raycastTarget);
        // Screen y grows downwards, so the bottom left corner of a 540 by 960 window is (0, 960)
        // and the top right is (540, 0).
        Assert.Equal(new Vector2(0f, 960f), corners[0]);
        Assert.Equal(new Vector2(540f, 0f), corners[2]);

        s.Run(3.1f);
        s.Click(s.Centre(s.View.CardClose.GetComponent<Image>()!));
        s.World.Step(Frame);
        // With the ad gone, the centre click lands on the game button and the one near the corner
        // on the catcher, one each. This also shows that the zero counts in the other tests come
        // from the overlay and not from a game canvas that cannot be clicked.
        s.Click(new Vector2(270f, 480f));
        s.Click(new Vector2(5f, 5f));

        Assert.Equal((1, 1), (s.GameButtonClicks, s.Catcher!.Clicks));
    }

    /// <summary>
    /// Remaining time is rounded up here too: at 1.2 s, 3.8 of the five seconds are left and the
    /// text is "4". At 5.2 s the countdown is over and the text for an earned reward replaces the
    /// number.
    /// </summary>
    [Theory]
    [InlineData(0.2f, "5")]
    [InlineData(1.2f, "4")]
    [InlineData(2.2f, "3")]
    [InlineData(3.2f, "2")]
    [InlineData(4.2f, "1")]
    [InlineData(5.2f, AdOverlayView.VideoEarnedNumber)]
    public void A_rewarded_video_counts_down_its_seconds_with_the_close_button_showing(float seconds, string text)
    {
        var s = new Stage();
        s.ShowRewarded();
        s.Run(seconds - Frame);

        Assert.Equal(text, s.View.Countdown.text);
        Assert.True(IsOnScreen(s.View.VideoClose.GetComponent<Image>()!));
        Assert.Same(s.View.VideoClose, s.View.ActiveCloseButton);
        var bar = s.View.ProgressFill.rectTransform.sizeDelta.X;
        Assert.InRange(bar, 0f, 820f);
        // The full bar is 820 units wide, so after 1.2 s it should be near 0.24 of that, about
        // 197. The tolerance of 0.02 is 0.1 s of video, enough to absorb a few frames.
        Assert.Equal(MathF.Min(1f, seconds / AdMediationStandIn.RewardedVideoSeconds), bar / 820f, 0.02f);
    }

    [Theory]
    [InlineData(2f, false)]
    [InlineData(5.5f, true)]
    public void Closing_a_video_through_its_button_pays_only_after_the_countdown(float seconds, bool paid)
    {
        var s = new Stage();
        s.ShowRewarded();
        s.Run(seconds);

        s.Click(s.Centre(s.View.VideoClose.GetComponent<Image>()!));
        s.World.Step(Frame);

        // When the reward is due it must come before the hidden callback, so the order in the list
        // matters as well as its content.
        string[] expected = paid ? [$"reward received {Reward} 1", "reward hidden " + Reward] : ["reward hidden " + Reward];
        Assert.Equal(expected, s.Calls);
        Assert.False(s.Sdk.Overlay.IsShowing);
        Assert.False(IsOnScreen(s.View.Countdown));
        Assert.Equal((0, 0), (s.GameButtonClicks, s.Catcher!.Clicks));
    }

    [Fact]
    public void A_scene_without_an_event_system_still_gets_the_close_button_and_is_left_without_one_after()
    {
        var s = new Stage(withGameUi: false);
        // Proves the starting point: with no game canvas, nothing else in the world could deliver
        // the click.
        Assert.Null(s.World.EventSystem);

        s.ShowInterstitial();
        s.Run(3.1f);
        s.Click(s.Centre(s.View.CardClose.GetComponent<Image>()!));
        s.World.Step(Frame);

        Assert.Equal(["inter hidden " + Inter], s.Calls);
        // The overlay supplies an event system while it needs one and has to take it away again,
        // or it would linger in a scene that has none of its own.
        Assert.Null(s.World.EventSystem);
    }

    [Theory]
    [InlineData(AdBannerPosition.BottomCenter)]
    [InlineData(AdBannerPosition.TopCenter)]
    public void The_banner_is_a_strip_across_the_window_at_its_edge(AdBannerPosition position)
    {
        var s = new Stage();
        s.Sdk.CreateBanner("banner", position);
        s.Sdk.SetBannerBackgroundColor("banner", new Vector4(1f, 1f, 1f, 1f));
        s.World.Step(Frame);
        // Creating a banner only prepares it; the strip stays hidden until ShowBanner.
        Assert.False(IsOnScreen(s.View.BannerStrip));

        s.Sdk.ShowBanner("banner");
        s.World.Step(Frame);
        Span<Vector2> c = stackalloc Vector2[4];
        s.View.BannerStrip.rectTransform.GetScreenCorners(c);
        // BannerHeight is in canvas units, and the scale factor turns it into window pixels like
        // those of the corners.
        var height = AdOverlayView.BannerHeight * s.View.Canvas.scaleFactor;

        Assert.True(IsOnScreen(s.View.BannerStrip));
        Assert.Equal((0f, 540f), (c[0].X, c[1].X));
        // At the bottom the strip runs from 960 up to 960 minus its height, and at the top from
        // its height up to 0.
        var (bottom, top) = position == AdBannerPosition.BottomCenter ? (960f, 960f - height) : (height, 0f);
        Assert.Equal(bottom, c[0].Y, 0.01f);
        Assert.Equal(top, c[3].Y, 0.01f);
        var inStrip = new Vector2(100f, (bottom + top) / 2f);
        Assert.Same(s.View.BannerStrip, s.TopmostAt(inStrip));

        s.Sdk.HideBanner("banner");
        s.World.Step(Frame);
        Assert.False(IsOnScreen(s.View.BannerStrip));
    }

    [Fact]
    public void An_ad_covers_the_banner()
    {
        var s = new Stage();
        s.Sdk.CreateBanner("banner", AdBannerPosition.BottomCenter);
        s.Sdk.ShowBanner("banner");
        s.ShowRewarded();

        // The point lies ten pixels above the lower edge, within the banner, so the blocker must
        // sort above the strip.
        Assert.Same(s.View.Blocker, s.TopmostAt(new Vector2(100f, 950f)));
    }
}

/// <summary>
/// Checks how theme entries in a JSON catalogue become house ads. Parse takes the text directly,
/// while Read loads it from a content folder. xUnit makes a new instance per test, so each test
/// gets a temporary folder of its own, and Dispose deletes it.
/// </summary>
public sealed class HouseAdCatalogueTests : IDisposable
{
    private readonly string _content = Directory.CreateTempSubdirectory("plicata-houseads-").FullName;

    public void Dispose() => Directory.Delete(_content, recursive: true);

    [Fact]
    public void Each_named_theme_becomes_a_card_with_its_icon_inside_the_content_folder()
    {
        Directory.CreateDirectory(Path.Combine(_content, "themes"));
        File.WriteAllText(Path.Combine(_content, "themes", "a.svg"), "<svg/>");
        // This file really exists, so the "Night" entry loses its icon because the path leaves the
        // content folder and not because nothing is there.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(_content)!, "outside.svg"), "<svg/>");
        var json = """
            { "List": [
              { "Name": "Garden", "Icon": "themes/a.svg" },
              { "Name": "Sea", "Icon": "themes/missing.svg" },
              { "Name": "Night", "Icon": "../outside.svg" },
              { "Name": "City", "Icon": "/etc/passwd" },
              { "Icon": "themes/a.svg" },
              { "Name": "  " },
              { "Name": "Forest" }
            ] }
            """;

        var ads = HouseAdCatalogue.Parse(_content, json);

        // Seven entries give five cards in their listed order. The entry with no name and the one
        // with a blank name are dropped, while a missing, outside or absent icon only leaves the
        // picture null.
        Assert.Equal(
            [new HouseAd("Garden", Path.Combine(_content, "themes", "a.svg")), new HouseAd("Sea", null), new HouseAd("Night", null), new HouseAd("City", null), new HouseAd("Forest", null)],
            ads);
    }

    /// <summary>
    /// The three texts fail at different stages: not JSON, JSON whose root is not an object, and a
    /// List that is not an array. Each must give an empty result and no exception.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"List\": 3}")]
    public void An_unusable_catalogue_gives_no_cards(string text)
    {
        File.WriteAllText(Path.Combine(_content, HouseAdCatalogue.ThemesFileName), text);

        Assert.Empty(HouseAdCatalogue.Read(_content));
    }

    [Fact]
    public void The_shipped_catalogue_gives_a_card_per_theme_each_with_its_icon()
    {
        // The tests run from a build folder, so the path to the source tree comes from metadata in
        // the test assembly. Single throws if that entry is missing or doubled.
        var root = typeof(HouseAdCatalogueTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "SourceRoot").Value!;
        var content = Path.Combine(root, "content");

        var ads = HouseAdCatalogue.Read(content);

        Assert.NotEmpty(ads);
        // The title is passed as the failure message, so a failing run names the theme without a
        // usable icon.
        Assert.All(ads, a => Assert.True(a.PictureAsset != null && File.Exists(a.PictureAsset), a.Title));
        Assert.Equal(ads.Count, ads.Select(a => a.Title).Distinct().Count());
    }
}

/// <summary>
/// Checks that installing the SDKs in a world leaves exactly one driver and one overlay, and that
/// the debug option opens an ad without any game code. Dispose resets the static SDK state so that
/// it does not reach later tests.
/// </summary>
public sealed class PlatformSdksInstallTests : IDisposable
{
    public void Dispose() => PlatformSdks.Reset();

    [Fact]
    public void Installing_again_replaces_the_driver_and_its_overlay()
    {
        var world = new World(new HeadlessBackend());
        PlatformSdks.Install(world, null, new AdSdkSettings(), []);
        var second = PlatformSdks.Install(world, null, new AdSdkSettings(), []);
        world.Step(Frame);

        Assert.Same(second, Assert.Single(world.FindObjectsOfType<SdkStandInDriver>()));
        var view = Assert.Single(world.FindObjectsOfType<AdOverlayView>());
        // The one view left must be bound to the ad SDK of the second installation, or it would go
        // on showing the state of the first.
        Assert.Same(PlatformSdks.AdMediation, view.Sdk);
    }

    [Theory]
    [InlineData("--ads-debug-show=interstitial", AdOverlayKind.Interstitial)]
    [InlineData("--ads-debug-show=rewarded", AdOverlayKind.Rewarded)]
    public void The_debug_option_shows_one_ad_by_itself_in_a_scene_with_no_ads(string option, AdOverlayKind kind)
    {
        var world = new World(new HeadlessBackend());
        // The lookup function stands in for named settings and answers only for the key, returning
        // null for other names. The debug option and the shorter load delay come in as command
        // line arguments.
        var settings = AdSdkSettings.Read(null, [option, "--ads-load-delay=0.5"], name => name == AdSdkKey.SettingName ? GoodKey : null);
        PlatformSdks.Install(world, null, settings, [new HouseAd("Garden", null)]);

        // 180 frames are three seconds, well past the half-second load delay. Neither ad closes by
        // itself, so the overlay is still up when it is checked.
        for (var i = 0; i < 180; i++)
        {
            world.Step(Frame);
        }

        var sdk = (AdMediationStandIn)PlatformSdks.AdMediation;
        Assert.Equal(kind, sdk.Overlay.Kind);
        Assert.True(world.FindObjectOfType<AdOverlayView>()!.Blocker.sceneObject.activeInHierarchy);
    }

    private const float Frame = 1f / 60f;

    private static readonly string GoodKey = string.Concat(Enumerable.Repeat("aZ09-_", 14)) + "xy";
}
