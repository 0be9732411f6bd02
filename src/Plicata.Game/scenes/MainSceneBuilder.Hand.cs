using System.Numerics;
using Plicata.Engine;
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Input;
using Plicata.Engine.Rendering;
using Plicata.Engine.Ui;
using static UiBuilder;

/// <summary>
/// The hand cursor's canvas: above every other one (the ad overlay included, so recordings show taps on ads),
/// fed by the mouse's finger notices, with the two hand types of content/ui and the tap burst.
/// </summary>
internal static partial class MainSceneBuilder
{
    public const int HandCanvasSortingOrder = 32000;

    public const float HandTapSeconds = 0.2f;

    /// <summary>The raised-finger and the pressing-finger picture of each hand type, in type order.</summary>
    public static readonly (string Up, string Down)[] HandPictureFiles =
    [
        ("hand-point.svg", "hand-tap.svg"),
        ("glove-point.svg", "glove-tap.svg"),
    ];

    /// <summary>Where the pressing fingertip touches in every hand picture (160 × 200, 0..1 from the bottom-left).</summary>
    public static readonly Vector2 HandFingertip = new(61f / 160f, 1f - 36f / 200f);

    /// <summary>The hand's size on the 1080 × 1920 reference.</summary>
    public static readonly Vector2 HandSize = new(192f, 240f);

    private static void BuildHand(World world, GameContent content)
    {
        // Created inactive so its editor values are in place before its creation step runs.
        var canvasObject = world.CreateObject("HandCanvas");
        canvasObject.SetActive(false);
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>().sortingOrder = HandCanvasSortingOrder;
        var hand = canvasObject.AddComponent<HandController>();
        var fingers = canvasObject.AddComponent<FingerInput>();
        fingers.onFingerDown.AddListener(hand.HandDown);
        fingers.onFingerMove.AddListener(hand.UpdateHandPos);
        fingers.onFingerUp.AddListener(hand.HandUp);

        // A point-sized container at the canvas origin: its anchored position is the local point of a touch.
        var handTrans = Node(world, "Hand", canvasObject.transform, BottomLeft, Vector2.Zero, Vector2.Zero);
        var handImg = Image(world, "HandImage", handTrans.transform, null, Color.White, Center, Vector2.Zero, HandSize);
        var shadow = handImg.sceneObject.AddComponent<Shadow>();
        shadow.effectColor = new Color(0f, 0f, 0f, 0.3f);
        shadow.effectDistance = new Vector2(10f, -10f);

        var burstRect = Node(world, "TapBurst", canvasObject.transform, BottomLeft, Vector2.Zero, Vector2.Zero);
        var burst = burstRect.sceneObject.AddComponent<ParticleEffect>();
        burst.TapBurst();
        // Warm colours read on the light papers as well as on the dark themes.
        burst.colors = [new Color(1f, 0.62f, 0.22f, 0.95f), new Color(1f, 0.82f, 0.25f, 0.95f)];
        burstRect.transform.localScale = new Vector3(2.5f, 2.5f, 1f);

        hand.handTrans = handTrans;
        hand.handImg = handImg;
        hand.handShadow = shadow;
        hand.clickEff = burst;
        hand.tapTime = HandTapSeconds;
        foreach (var (up, down) in HandPictureFiles)
        {
            if (HandPicture(content.Paths, up) is { } raised && HandPicture(content.Paths, down) is { } pressing)
            {
                hand.fingerUpSprites.Add(raised);
                hand.fingerDownSprites.Add(pressing);
                // Rasterized on the workers now, so the first tap that shows the hand does not rasterize it itself.
                PicturePreparer.Prepare(world, raised);
                PicturePreparer.Prepare(world, pressing);
            }
        }
        canvasObject.SetActive(true);
    }

    /// <summary>A hand picture with its pivot on the fingertip, or null (after an error in the log) when it cannot be read.</summary>
    private static Sprite? HandPicture(ContentPaths paths, string file)
    {
        var reference = "ui/" + file;
        try
        {
            var texture = PictureLoader.FromSvgHeader(paths.Resolve(reference, reference));
            return Sprite.Create(texture, new Rect(0f, 0f, texture.Width, texture.Height), HandFingertip, 100f, file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or LevelFormatException)
        {
            Log.Error($"The hand picture {reference} could not be read: {e.Message}");
            return null;
        }
    }
}
