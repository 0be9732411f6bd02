using System.Globalization;
using System.Numerics;
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Rendering;
using Plicata.Engine.Scene;
using Plicata.Engine.Ui;

namespace Plicata.Engine.Sdk;

/// <summary>
/// Draws what the ad stand-in is showing, on its own canvas above every canvas of the game: an interstitial as a
/// house-ad card whose close button replaces a small countdown once the stand-in allows it, a rewarded video as a
/// countdown with a progress bar and a close button, and the banner as a strip along the bottom (or top) edge.
/// While an interstitial or a video is up a full-window blocker takes every click, so nothing beneath reacts.
/// The view only mirrors <see cref="Sdk"/>: it reads the overlay state after every update of the frame and its close
/// button calls <see cref="AdMediationStandIn.Close"/>.
/// </summary>
public sealed class AdOverlayView : Component
{
    /// <summary>The overlay canvas's sorting order: above the game's canvases, the splash and the hand cursor.</summary>
    public const int CanvasSortingOrder = 30000;

    /// <summary>The banner strip's height in canvas units (a 50-point banner on a phone of the reference width).</summary>
    public const float BannerHeight = 150f;

    public static readonly Color BackdropColor = new(0.09f, 0.1f, 0.13f, 0.94f);
    public static readonly Color VideoBackdropColor = new(0.05f, 0.06f, 0.08f, 1f);
    public static readonly Color CardColor = new(1f, 1f, 1f, 1f);
    public static readonly Color InkColor = new(0.17f, 0.2f, 0.25f, 1f);
    public static readonly Color MutedInkColor = new(0.45f, 0.49f, 0.55f, 1f);

    /// <summary>Quieter ink that still reads at 4.5:1 on the white card.</summary>
    public static readonly Color SubtitleInkColor = new(0.36f, 0.4f, 0.46f, 1f);
    public static readonly Color GreenColor = new(0.235f, 0.757f, 0.416f, 1f);
    public static readonly Color GreenShadeColor = new(0.165f, 0.604f, 0.318f, 1f);
    public static readonly Color RedColor = new(0.886f, 0.251f, 0.227f, 1f);
    public static readonly Color BadgeColor = new(0.949f, 0.722f, 0.141f, 1f);
    public static readonly Color TrackColor = new(0.2f, 0.22f, 0.27f, 1f);

    public const string AdBadgeText = "Ad";
    public const string CardSubtitleText = "A new theme of pictures to fold";
    public const string CardActionText = "Play";
    public const string VideoTitleText = "Rewarded video";
    public const string VideoWatchText = "Watch to the end for your reward";
    public const string VideoEarnedText = "Reward earned";
    public const string VideoEarnedNumber = "+1";
    public const string BannerText = "Plicata: fold the picture";

    private const float CloseSize = 150f;
    private const float ProgressWidth = 820f;

    [NonSerialized] private Canvas? _canvas;
    [NonSerialized] private SceneObject? _interstitialRoot;
    [NonSerialized] private SceneObject? _videoRoot;
    [NonSerialized] private SceneObject? _bannerRoot;
    [NonSerialized] private SceneObject? _ownEvents;
    [NonSerialized] private HouseAd? _shownHouseAd;
    [NonSerialized] private AdOverlayKind _loggedKind = AdOverlayKind.None;
    [NonSerialized] private bool _loggedReady;
    [NonSerialized] private Sprite? _closeSprite;
    [NonSerialized] private readonly Dictionary<string, Sprite?> _icons = new(StringComparer.Ordinal);

    /// <summary>The stand-in to mirror; when null, the platform's ad SDK if it is the stand-in.</summary>
    public AdMediationStandIn? Sdk { get; set; }

    /// <summary>The content folder holding ui/close.svg; null looks for it beside the executable or the working folder.</summary>
    public string? ContentFolder { get; set; }

    public Canvas Canvas => _canvas ?? throw new InvalidOperationException("The ad overlay is not built yet.");

    /// <summary>The full-window click blocker under an interstitial or a video.</summary>
    public Image Blocker { get; private set; } = null!;

    public Image Card { get; private set; } = null!;

    public Image CardIcon { get; private set; } = null!;

    public Text CardTitle { get; private set; } = null!;

    /// <summary>Seconds until an interstitial may be closed, where its close button will be.</summary>
    public Text CloseCountdown { get; private set; } = null!;

    /// <summary>The interstitial's close button; shown only once the stand-in allows closing.</summary>
    public Button CardClose { get; private set; } = null!;

    /// <summary>The rewarded video's whole seconds left, then <see cref="VideoEarnedNumber"/>.</summary>
    public Text Countdown { get; private set; } = null!;

    public Text VideoCaption { get; private set; } = null!;

    /// <summary>The video's progress: a bar whose width grows from nothing to <see cref="ProgressWidth"/> units.</summary>
    public Image ProgressFill { get; private set; } = null!;

    public Button VideoClose { get; private set; } = null!;

    public Image BannerStrip { get; private set; } = null!;

    /// <summary>The close button of whatever overlay is up, or null.</summary>
    public Button? ActiveCloseButton =>
        _interstitialRoot is { activeSelf: true } && CardClose.sceneObject.activeSelf ? CardClose
        : _videoRoot is { activeSelf: true } ? VideoClose
        : null;

    private AdMediationStandIn? Source => Sdk ?? world.Sdks.AdMediation as AdMediationStandIn;

    protected internal override void LateUpdate()
    {
        // Building the canvas (its cards, labels and their fonts) takes a good part of a frame. With no ad and no
        // banner to show, it waits until the window has drawn its first frame, which the building would hold up.
        if (_canvas == null && Time.FrameCount <= 1 && !NeedsShowing())
        {
            return;
        }
        Refresh();
    }

    private bool NeedsShowing() => Source is { } sdk && (sdk.Overlay.IsShowing || sdk.Banner.IsOnScreen);

    protected internal override void OnDestroy()
    {
        if (_ownEvents != null && !_ownEvents.IsDestroyed)
        {
            world.DestroyImmediate(_ownEvents);
        }
    }

    /// <summary>
    /// Brings every element in line with the stand-in's state; runs after the frame's updates. The first call builds
    /// the canvas, so <see cref="ContentFolder"/> may be set any time before the first frame.
    /// </summary>
    public void Refresh()
    {
        if (_canvas == null)
        {
            var content = ContentFolder ?? HouseAdCatalogue.LocateContentFolder();
            var closeFile = content is null ? null : Path.Combine(content, "ui", "close.svg");
            _closeSprite = closeFile != null && File.Exists(closeFile) ? Sprite.Create(Texture.FromSvgFile(closeFile, 256, 256), 256f) : null;
            Build();
        }
        var sdk = Source;
        var overlay = sdk?.Overlay ?? AdOverlayState.Hidden;
        var banner = sdk?.Banner ?? default;

        _interstitialRoot!.SetActive(overlay.Kind == AdOverlayKind.Interstitial);
        _videoRoot!.SetActive(overlay.Kind == AdOverlayKind.Rewarded);
        Blocker.sceneObject.SetActive(overlay.IsShowing);
        Blocker.color = overlay.Kind == AdOverlayKind.Rewarded ? VideoBackdropColor : BackdropColor;
        if (overlay.Kind == AdOverlayKind.Interstitial)
        {
            ShowCard(overlay);
        }
        else if (overlay.Kind == AdOverlayKind.Rewarded)
        {
            ShowVideo(overlay);
        }
        ShowBanner(banner);
        KeepClicksReachable(overlay.IsShowing);
        var ready = overlay.Kind == AdOverlayKind.Rewarded ? overlay.RewardEarned : overlay.CloseButtonVisible;
        if (overlay.Kind != _loggedKind || ready != _loggedReady)
        {
            _loggedKind = overlay.Kind;
            _loggedReady = ready;
            Log.Info(LogLine(overlay.Kind, ready));
        }
    }

    /// <summary>
    /// The line logged in the frame the overlay first shows a new state: an ad up and counting down, its close
    /// button come (interstitial) or its reward earned (video), or no ad at all.
    /// </summary>
    public static string LogLine(AdOverlayKind kind, bool ready) => kind switch
    {
        AdOverlayKind.Interstitial => ready ? "Ad overlay: interstitial closable" : "Ad overlay: interstitial up",
        AdOverlayKind.Rewarded => ready ? "Ad overlay: video reward earned" : "Ad overlay: video up",
        _ => "Ad overlay: none",
    };

    private void ShowCard(in AdOverlayState overlay)
    {
        if (!ReferenceEquals(_shownHouseAd, overlay.HouseAd))
        {
            _shownHouseAd = overlay.HouseAd;
            CardTitle.text = overlay.HouseAd?.Title ?? "Plicata";
            CardIcon.sprite = Icon(overlay.HouseAd?.PictureAsset);
            CardIcon.sceneObject.SetActive(CardIcon.sprite != null);
        }
        CardClose.sceneObject.SetActive(overlay.CloseButtonVisible);
        CloseCountdown.transform.parent!.sceneObject.SetActive(!overlay.CloseButtonVisible);
        CloseCountdown.text = WholeSeconds(overlay.SecondsLeft);
    }

    private void ShowVideo(in AdOverlayState overlay)
    {
        var progress = Math.Clamp(1f - overlay.SecondsLeft / AdMediationStandIn.RewardedVideoSeconds, 0f, 1f);
        ProgressFill.rectTransform.sizeDelta = new Vector2(ProgressWidth * progress, ProgressFill.rectTransform.sizeDelta.Y);
        ProgressFill.sceneObject.SetActive(progress > 0f);
        var disc = Countdown.transform.parent!.sceneObject.GetComponent<Image>()!;
        if (overlay.RewardEarned)
        {
            Countdown.text = VideoEarnedNumber;
            VideoCaption.text = VideoEarnedText;
            VideoCaption.color = BadgeColor;
            disc.color = BadgeColor;
        }
        else
        {
            Countdown.text = WholeSeconds(overlay.SecondsLeft);
            VideoCaption.text = VideoWatchText;
            VideoCaption.color = MutedInkColor;
            disc.color = GreenColor;
        }
    }

    private void ShowBanner(in AdBannerState banner)
    {
        _bannerRoot!.SetActive(banner.IsOnScreen);
        if (!banner.IsOnScreen)
        {
            return;
        }
        var rgba = banner.BackgroundRgba;
        BannerStrip.color = rgba.W > 0f ? new Color(rgba.X, rgba.Y, rgba.Z, rgba.W) : CardColor;
        var strip = BannerStrip.rectTransform;
        var top = banner.Position == AdBannerPosition.TopCenter;
        strip.anchorMin = new Vector2(0f, top ? 1f : 0f);
        strip.anchorMax = new Vector2(1f, top ? 1f : 0f);
        strip.pivot = new Vector2(0.5f, top ? 1f : 0f);
        strip.sizeDelta = new Vector2(0f, BannerHeight);
        strip.anchoredPosition = Vector2.Zero;
    }

    private void KeepClicksReachable(bool overlayUp)
    {
        // The close button needs an event system; a scene with none of its own gets one only while an ad is up, so
        // its own raw pointer handling is left alone the rest of the time.
        var needOwn = overlayUp && (world.EventSystem == null || (_ownEvents != null && world.EventSystem == _ownEvents.GetComponent<EventSystem>()));
        if (needOwn && _ownEvents == null)
        {
            _ownEvents = world.CreateObject("AdOverlay EventSystem", transform);
            _ownEvents.AddComponent<EventSystem>();
        }
        if (_ownEvents != null && _ownEvents.activeSelf != needOwn)
        {
            _ownEvents.SetActive(needOwn);
        }
    }

    private Sprite? Icon(string? path)
    {
        if (path is null)
        {
            return null;
        }
        if (!_icons.TryGetValue(path, out var sprite))
        {
            sprite = File.Exists(path) ? Sprite.Create(Texture.FromSvgFile(path, 512, 512), 512f) : null;
            _icons[path] = sprite;
        }
        return sprite;
    }

    private static string WholeSeconds(float seconds) =>
        Math.Max(0, (int)MathF.Ceiling(seconds - 1e-4f)).ToString(CultureInfo.InvariantCulture);

    private void Build()
    {
        var canvasObject = world.CreateObject("AdOverlay", transform);
        _canvas = canvasObject.AddComponent<Canvas>();
        _canvas.sortingOrder = CanvasSortingOrder;
        var root = canvasObject.transform;

        // The banner first, so an interstitial or a video covers it.
        _bannerRoot = BuildBanner(root);

        Blocker = Fill("Blocker", root, BackdropColor);
        Blocker.raycastTarget = true;

        _interstitialRoot = BuildInterstitial(root);
        _videoRoot = BuildVideo(root);
    }

    private SceneObject BuildInterstitial(Transform root)
    {
        var group = world.CreateObject("Interstitial", root);
        group.AddComponent<RectTransform>().Stretch();

        Card = Box("Card", group.transform, new Vector2(0.5f, 0.5f), new Vector2(900f, 1280f), new Vector2(0f, 0f), CardColor, Rounded(56));
        Shade(Card, 14f);
        var card = Card.transform;

        var badge = Box("Badge", card, new Vector2(0f, 1f), new Vector2(120f, 66f), new Vector2(44f, -44f), BadgeColor, Rounded(20));
        Label("Text", badge.transform, AdBadgeText, 40f, InkColor).rectTransform.Stretch();

        CardIcon = Box("Icon", card, new Vector2(0.5f, 1f), new Vector2(560f, 560f), new Vector2(0f, -150f), Color.White, null);
        CardIcon.preserveAspect = true;
        CardIcon.raycastTarget = false;

        CardTitle = Label("Title", card, "", 104f, InkColor);
        CardTitle.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(820f, 150f), new Vector2(0f, -740f));
        var subtitle = Label("Subtitle", card, CardSubtitleText, 46f, SubtitleInkColor);
        subtitle.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(820f, 80f), new Vector2(0f, -890f));

        var action = Box("Action", card, new Vector2(0.5f, 0f), new Vector2(620f, 160f), new Vector2(0f, 80f), GreenColor, Rounded(80));
        var actionShadow = action.sceneObject.AddComponent<Shadow>();
        actionShadow.effectColor = GreenShadeColor;
        actionShadow.effectDistance = new Vector2(0f, -12f);
        Label("Text", action.transform, CardActionText, 70f, InkColor).rectTransform.Stretch();

        var pending = Box("CloseCountdown", card, new Vector2(1f, 1f), new Vector2(110f, 110f), new Vector2(-30f, -30f), new Color(0f, 0f, 0f, 0.12f), Disc(110));
        pending.raycastTarget = false;
        CloseCountdown = Label("Seconds", pending.transform, "", 54f, InkColor);
        CloseCountdown.rectTransform.Stretch();

        CardClose = CloseButton("Close", card, new Vector2(1f, 1f), new Vector2(-10f, -10f));
        return group;
    }

    private SceneObject BuildVideo(Transform root)
    {
        var group = world.CreateObject("RewardedVideo", root);
        group.AddComponent<RectTransform>().Stretch();
        var g = group.transform;

        var title = Label("Title", g, VideoTitleText, 60f, Color.White);
        title.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(900f, 100f), new Vector2(0f, 560f));

        var disc = Box("Disc", g, new Vector2(0.5f, 0.5f), new Vector2(540f, 540f), new Vector2(0f, 120f), GreenColor, Disc(540));
        disc.raycastTarget = false;
        var discShadow = disc.sceneObject.AddComponent<Shadow>();
        discShadow.effectColor = new Color(0f, 0f, 0f, 0.35f);
        discShadow.effectDistance = new Vector2(0f, -16f);
        // Dark figures read on the green disc and on the gold one alike.
        Countdown = Label("Seconds", disc.transform, "", 300f, InkColor);
        Countdown.rectTransform.Stretch();

        VideoCaption = Label("Caption", g, VideoWatchText, 50f, MutedInkColor);
        VideoCaption.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(1000f, 90f), new Vector2(0f, -270f));

        var track = Box("Progress", g, new Vector2(0.5f, 0.5f), new Vector2(ProgressWidth, 30f), new Vector2(0f, -380f), TrackColor, Rounded(15));
        track.raycastTarget = false;
        ProgressFill = Box("Fill", track.transform, new Vector2(0f, 0.5f), new Vector2(0f, 30f), Vector2.Zero, GreenColor, null);
        ProgressFill.raycastTarget = false;

        // Top-right of the window, where a video's close button sits.
        VideoClose = CloseButton("Close", g, new Vector2(1f, 1f), new Vector2(-50f, -50f));
        return group;
    }

    private SceneObject BuildBanner(Transform root)
    {
        BannerStrip = Fill("Banner", root, CardColor);
        BannerStrip.raycastTarget = true;
        var strip = BannerStrip.transform;
        var edge = Box("Edge", strip, new Vector2(0.5f, 1f), new Vector2(0f, 4f), Vector2.Zero, new Color(0f, 0f, 0f, 0.12f), null);
        edge.rectTransform.anchorMin = new Vector2(0f, 1f);
        edge.rectTransform.anchorMax = new Vector2(1f, 1f);
        edge.raycastTarget = false;

        var badge = Box("Badge", strip, new Vector2(0.5f, 0.5f), new Vector2(96f, 56f), new Vector2(-420f, 0f), BadgeColor, Rounded(16));
        badge.raycastTarget = false;
        Label("Text", badge.transform, AdBadgeText, 34f, InkColor).rectTransform.Stretch();

        var text = Label("Text", strip, BannerText, 48f, InkColor);
        text.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(660f, 110f), new Vector2(-10f, 0f));
        text.alignment = TextAnchor.MiddleLeft;
        var action = Box("Action", strip, new Vector2(0.5f, 0.5f), new Vector2(150f, 84f), new Vector2(420f, 0f), GreenColor, Rounded(42));
        action.raycastTarget = false;
        Label("Text", action.transform, CardActionText, 40f, InkColor).rectTransform.Stretch();
        return BannerStrip.sceneObject;
    }

    private Button CloseButton(string name, Transform parent, Vector2 anchor, Vector2 position)
    {
        var image = Box(name, parent, anchor, new Vector2(CloseSize, CloseSize), position, _closeSprite != null ? Color.White : RedColor, _closeSprite ?? Disc(150));
        image.raycastTarget = true;
        if (_closeSprite == null)
        {
            Label("X", image.transform, "X", 80f, Color.White).rectTransform.Stretch();
        }
        var button = image.sceneObject.AddComponent<Button>();
        button.targetGraphic = image;
        button.onClick.AddListener(() => Source?.Close());
        return button;
    }

    private Image Fill(string name, Transform parent, Color color)
    {
        var image = world.CreateObject(name, parent).AddComponent<Image>();
        image.rectTransform.Stretch();
        image.color = color;
        image.raycastTarget = false;
        return image;
    }

    private Image Box(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2 position, Color color, Sprite? sprite)
    {
        var image = world.CreateObject(name, parent).AddComponent<Image>();
        image.rectTransform.Place(anchor, size, position);
        image.color = color;
        image.sprite = sprite;
        return image;
    }

    private Text Label(string name, Transform parent, string text, float size, Color color)
    {
        var label = world.CreateObject(name, parent).AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        return label;
    }

    private static void Shade(Graphic graphic, float depth)
    {
        var shadow = graphic.sceneObject.AddComponent<Shadow>();
        shadow.effectColor = new Color(0f, 0f, 0f, 0.3f);
        shadow.effectDistance = new Vector2(0f, -depth);
    }

    private static Sprite Disc(int size) => Rounded(size / 2);

    /// <summary>A white rounded rectangle of any size, half as fine as the canvas: the corners keep their radius.</summary>
    private static Sprite Rounded(int radius) => RoundedSprite.Create($"ad overlay r{radius}", radius, 0.5f);
}
