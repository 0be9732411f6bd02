using System.Collections;
using System.Numerics;
using Corvane.Core.Runtime.Singletons;
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Rendering;
using Plicata.Engine.Routines;
using Plicata.Engine.Ui;

/// <summary>
/// A hand drawn over the game that mimics the player's touches, for recordings: it appears where a finger goes
/// down, presses with a small burst, follows the finger and lifts when it is released. Nothing in the game turns it
/// on: <see cref="isShowHand"/> is set by the build (the executable's --show-hand). Apart from that switch, the
/// first level's lesson borrows the hand to show a tap (HandController.Demo.cs). The capture-frame guide marks the
/// edges of a portrait capture on the debug overlay.
/// </summary>
public partial class HandController : Singleton<HandController>, IGuiDrawer
{
    /// <summary>Seconds between a finger notice and the picture change it causes.</summary>
    public const float PictureDelaySeconds = 0.1f;

    public const float FrameLineWidth = 10f;

    public static readonly Color FrameLineColor = new(1f, 0f, 0f, 1f);

    // The switches below are kept by the current world (HandSettings), one set per running game.

    public static bool isShowHand
    {
        get => HandSettings.Current.isShowHand;
        set => HandSettings.Current.isShowHand = value;
    }

    public static bool isHandShadow
    {
        get => HandSettings.Current.isHandShadow;
        set => HandSettings.Current.isHandShadow = value;
    }

    public static bool isHandFollowMouse
    {
        get => HandSettings.Current.isHandFollowMouse;
        set => HandSettings.Current.isHandFollowMouse = value;
    }

    public static Vector2 handOffset
    {
        get => HandSettings.Current.handOffset;
        set => HandSettings.Current.handOffset = value;
    }

    public static float handRotation
    {
        get => HandSettings.Current.handRotation;
        set => HandSettings.Current.handRotation = value;
    }

    public static bool isFrame16x9
    {
        get => HandSettings.Current.isFrame16x9;
        set => HandSettings.Current.isFrame16x9 = value;
    }

    public static Vector2Int frameSize
    {
        get => HandSettings.Current.frameSize;
        set => HandSettings.Current.frameSize = value;
    }

    public static int handTypeIndex
    {
        get => HandSettings.Current.handTypeIndex;
        set => HandSettings.Current.handTypeIndex = value;
    }

    public ParticleEffect? clickEff;

    public RectTransform? handTrans;

    public Image? handImg;

    public Shadow? handShadow;

    public List<Sprite> fingerUpSprites = [];

    public List<Sprite> fingerDownSprites = [];

    public float tapTime = 0.2f;

    [NonSerialized] public RectTransform? rectTrans;

    [NonSerialized] public bool isHolding;

    [NonSerialized] public Canvas? canvas;

    [NonSerialized] public Rect frameRect;

    [NonSerialized] private Camera? mainCamera;

    public override void Init()
    {
    }

    protected override void Start()
    {
        rectTrans = GetComponent<RectTransform>();
        canvas = FindCanvas();
        if (handTrans != null)
        {
            handTrans.sceneObject.SetActive(isHandFollowMouse);
        }
        if (handShadow != null)
        {
            handShadow.enabled = isHandShadow;
        }
        if (handImg != null)
        {
            handImg.transform.localEulerAngles = new Vector3(0f, 0f, handRotation);
        }
        SetHandType(handTypeIndex);
    }

    protected override void Update()
    {
        if (FollowDemoTarget())
        {
            return;
        }
        if (isHolding || !isShowHand || !isHandFollowMouse || handTrans == null)
        {
            return;
        }
        // The pointer goes through the main camera's viewport onto the canvas's pixel rectangle, which for a
        // screen-space canvas is the whole window.
        var viewport = ViewportPoint(world.Input.PointerPosition);
        var onCanvas = new Vector2(viewport.X * world.ScreenWidth, viewport.Y * world.ScreenHeight);
        var pixel = Camera.FlipY(onCanvas, world.ScreenHeight);
        if (TryLocalPoint(pixel, out var local))
        {
            handTrans.anchoredPosition = local + handOffset;
        }
    }

    /// <summary>A finger went down at a window pixel: the hand appears there and presses.</summary>
    public void HandDown(Vector2 screenPoint)
    {
        if (!isShowHand)
        {
            return;
        }
        isHolding = true;
        if (handTrans == null || !TryLocalPoint(screenPoint, out var local))
        {
            return;
        }
        handTrans.sceneObject.SetActive(true);
        handTrans.anchoredPosition = local + handOffset;
        StartRoutine(Press());
    }

    /// <summary>The finger moved to a window pixel.</summary>
    public void UpdateHandPos(Vector2 screenPoint)
    {
        if (isShowHand && handTrans != null && TryLocalPoint(screenPoint, out var local))
        {
            handTrans.anchoredPosition = local + handOffset;
        }
    }

    /// <summary>The finger was released at a window pixel: the hand lifts, then hides unless it follows the pointer.</summary>
    public void HandUp(Vector2 screenPoint)
    {
        if (!isShowHand)
        {
            return;
        }
        isHolding = false;
        if (handTrans == null || !TryLocalPoint(screenPoint, out var local))
        {
            return;
        }
        handTrans.anchoredPosition = local + handOffset;
        StartRoutine(Release());
    }

    /// <summary>Chooses the hand pictures, counting from 1; numbers past the last type wrap round to the first.</summary>
    public void SetHandType(int handType)
    {
        var count = fingerUpSprites.Count;
        if (count == 0)
        {
            return;
        }
        // Wrapped into 0..count-1 even for 0 or a negative number, so no pick can fall outside the lists.
        handTypeIndex = (((handType - 1) % count) + count) % count;
        if (handImg == null || handTypeIndex >= fingerDownSprites.Count)
        {
            return;
        }
        var pressing = fingerDownSprites[handTypeIndex];
        var rect = handImg.rectTransform;
        if (pressing.rect.width > 0f && pressing.rect.height > 0f)
        {
            rect.pivot = new Vector2(pressing.pivot.X / pressing.rect.width, pressing.pivot.Y / pressing.rect.height);
        }
        rect.anchoredPosition = Vector2.Zero;
    }

    public void SetHandFollowMouse(bool isFollow)
    {
        isHandFollowMouse = isFollow;
        handTrans?.sceneObject.SetActive(isFollow);
    }

    public void SetHandShadow(bool isShadow)
    {
        isHandShadow = isShadow;
        if (handShadow != null)
        {
            handShadow.enabled = isShadow;
        }
    }

    /// <summary>Turns the hand picture to <paramref name="rotation"/> degrees; the start-up rotation setting stays as it was.</summary>
    public void SetHandRotation(int rotation)
    {
        if (handImg != null)
        {
            handImg.transform.localEulerAngles = new Vector3(0f, 0f, rotation);
        }
    }

    /// <summary>
    /// The capture frame for a screen: as many whole frame heights as fit the screen's height set the scale, and the
    /// frame is centred across (x truncated; negative when the frame is wider than the screen).
    /// </summary>
    public static Rect FrameFor(int screenWidth, int screenHeight, Vector2Int size)
    {
        var scale = size.y != 0 ? screenHeight / size.y : 0;
        var width = size.x * scale;
        var x = (screenWidth - width) / 2;
        return new Rect(x, 0, width, screenHeight);
    }

    /// <summary>
    /// Draws the capture-frame guide while the debug overlay is on: its left and right edges as red lines. Once a
    /// frame came out wider than the screen the guide is not drawn again.
    /// </summary>
    public void OnGUI(DebugOverlayGui gui)
    {
        if (!isFrame16x9 || !world.DebugOverlay.Enabled || frameRect.x < 0f)
        {
            return;
        }
        frameRect = FrameFor(world.ScreenWidth, world.ScreenHeight, frameSize);
        // The guide's edges go through the shared segment drawing, onto the layer of the pass running now.
        Drawing.DrawLine(new Vector2(frameRect.xMin, frameRect.yMin), new Vector2(frameRect.xMin, frameRect.yMax), FrameLineColor, FrameLineWidth);
        Drawing.DrawLine(new Vector2(frameRect.xMax, frameRect.yMin), new Vector2(frameRect.xMax, frameRect.yMax), FrameLineColor, FrameLineWidth);
    }

    private IEnumerator Press()
    {
        ShowPicture(fingerUpSprites);
        yield return Wait.Seconds(PictureDelaySeconds);
        ShowPicture(fingerDownSprites);
        if (clickEff != null && handTrans != null)
        {
            MoveTo(clickEff, handTrans.screenPosition);
            clickEff.Play();
        }
        yield return Wait.Seconds(tapTime);
    }

    private IEnumerator Release()
    {
        yield return Wait.Seconds(PictureDelaySeconds);
        ShowPicture(fingerUpSprites);
        yield return Wait.Seconds(tapTime);
        // A finger that went down again meanwhile keeps the hand: an earlier release must not hide a press in progress.
        if (!isHandFollowMouse && !isHolding)
        {
            handTrans?.sceneObject.SetActive(false);
        }
    }

    private void ShowPicture(List<Sprite> pictures)
    {
        if (handImg != null && handTypeIndex >= 0 && handTypeIndex < pictures.Count)
        {
            handImg.sprite = pictures[handTypeIndex];
        }
    }

    private bool TryLocalPoint(Vector2 screenPoint, out Vector2 local)
    {
        rectTrans ??= GetComponent<RectTransform>();
        local = default;
        return rectTrans != null && rectTrans.TryScreenPointToLocalPoint(screenPoint, out local);
    }

    private Vector2 ViewportPoint(Vector2 pixel)
    {
        if (mainCamera == null || mainCamera.IsDestroyed)
        {
            mainCamera = world.FindObjectsOfType<Camera>().FirstOrDefault();
        }
        return mainCamera?.ScreenToViewportPoint(pixel)
            ?? new Vector2(pixel.X / Math.Max(1, world.ScreenWidth), 1f - pixel.Y / Math.Max(1, world.ScreenHeight));
    }

    private Canvas? FindCanvas()
    {
        for (var t = transform; t != null; t = t.parent)
        {
            if (t.sceneObject.GetComponent<Canvas>() is { } found)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Shifts an effect on the same canvas so its pivot lands on a window pixel, whatever its anchors.</summary>
    private static void MoveTo(ParticleEffect effect, Vector2 screenPixel)
    {
        var rect = effect.GetComponent<RectTransform>();
        var parent = rect?.transform.parent?.sceneObject.GetComponent<RectTransform>();
        if (rect == null || parent == null
            || !parent.TryScreenPointToLocalPoint(screenPixel, out var target)
            || !parent.TryScreenPointToLocalPoint(rect.screenPosition, out var current))
        {
            return;
        }
        rect.anchoredPosition += target - current;
    }
}
