/*
 * Populates a World with a fixed demonstration: a camera, sprites whose textures are computed
 * pixel by pixel, an SVG picture if its file is found, and a canvas with a button. Build creates
 * the scene once and hands back the same world; from then on the components act in their own
 * callbacks. DemoTurner rewrites its object's rotation in Update, DemoOverlay draws diagnostics in
 * Update and OnGUI, and DemoClickCounter reacts to the button through a call stored by method
 * name. The positions and sizes held as constants are shared by the scene, the overlay's labels
 * and ButtonCentre's callers.
 */
using System.Numerics;
using Plicata.Engine;
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Rendering;
using Plicata.Engine.Scene;
using Plicata.Engine.Ui;

namespace Plicata;

/// <summary>
/// What the window shows until the game's scenes exist: textured sprites turning in 3D and overlapping by sorting
/// order, a sprite clipped by a round mask, an SVG picture, a label and a button that counts its clicks. The
/// public positions let the end-to-end tests know where to look.
/// </summary>
public static class DemoScene
{
    public const float CameraDistance = 10f;

    public static readonly Color RedColor = new(0.9f, 0.1f, 0.1f, 1f);

    public static readonly Color GreenColor = new(0.1f, 0.8f, 0.2f, 1f);

    public static readonly Color BlueColor = new(0.15f, 0.3f, 0.95f, 1f);

    public static readonly Color ButtonColor = new(0.2f, 0.45f, 0.9f, 1f);

    public static readonly Color ButtonClickedColor = new(1f, 0.55f, 0.1f, 1f);

    /// <summary>The red square: sorting order 1, created after the green one, turning about its vertical axis.</summary>
    public static readonly Vector3 RedCentre = new(-1.2f, 2.2f, 0f);

    /// <summary>The green square: sorting order 2, so it covers the red one where they overlap, though made first.</summary>
    public static readonly Vector3 GreenCentre = new(-0.2f, 1.6f, 0f);

    /// <summary>
    /// Build does not read this: the size comes from its 64-pixel texture at 32 pixels per unit, 64
    /// / 32 = 2. Change them together.
    /// </summary>
    public const float SquareSize = 2f;

    /// <summary>The blue square drawn only inside the round mask of <see cref="MaskRadius"/> at the same centre.</summary>
    public static readonly Vector3 MaskedCentre = new(0f, -1.4f, 0f);

    /// <summary>
    /// Build divides the 64-pixel texture by this, giving about 21.3 pixels per unit, so the square
    /// spans 3 units whatever the texture holds.
    /// </summary>
    public const float MaskedSize = 3f;

    /// <summary>
    /// The mask is 2.4 units across against the square's 3, so the round edge cuts off all four
    /// sides as well as the corners.
    /// </summary>
    public const float MaskRadius = 1.2f;

    public static readonly Vector3 PictureCentre = new(1.6f, 2.4f, 0f);

    /// <summary>
    /// The logged line continues with the count in brackets, as in "Demo button clicked (1)", so
    /// match it as a prefix.
    /// </summary>
    public const string ButtonLogLine = "Demo button clicked";

    public static World Build(World world)
    {
        var camera = world.CreateObject("Main Camera").AddComponent<Camera>();
        camera.transform.position = new Vector3(0f, 0f, -CameraDistance);
        camera.fieldOfView = 60f;

        var squareTexture = Bordered(64);
        var squareSprite = Sprite.Create(squareTexture, 32f);

        // Made first but ordered above: sorting order beats creation order.
        var green = Renderer(world, "green", squareSprite, GreenColor, GreenCentre, 2);
        // A zero amplitude keeps the angle at 0, so the green square stays flat; without this it
        // would swing by the component's default of 35 degrees.
        green.sceneObject.AddComponent<DemoTurner>().amplitudeDegrees = 0f;
        var red = Renderer(world, "red", squareSprite, RedColor, RedCentre, 1);
        red.sceneObject.AddComponent<DemoTurner>();

        var masked = Renderer(world, "masked", Sprite.Create(Checker(64, 8), 64f / MaskedSize), BlueColor, MaskedCentre, 0);
        masked.maskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        var mask = world.CreateObject("mask").AddComponent<SpriteMask>();
        mask.transform.position = MaskedCentre;
        // The disc's radius is 64 of its 128 pixels, so 64 / MaskRadius pixels per unit makes it
        // exactly MaskRadius units.
        mask.sprite = Sprite.Create(Disc(128), 64f / MaskRadius);

        // A missing picture costs only a warning; the rest of the scene is still built.
        var logo = ContentFile("ui", "logo.svg");
        if (logo != null)
        {
            // 256 pixels at 128 per unit make the picture 2 units wide and high.
            var picture = Renderer(world, "picture", Sprite.Create(Texture.FromSvgFile(logo, 256, 256), 256f / 2f), Color.White, PictureCentre, 0);
            picture.sceneObject.AddComponent<DemoTurner>().speed = 0.7f;
        }
        else
        {
            Log.Warning("The demo's SVG picture (content/ui/logo.svg) was not found.");
        }

        world.CreateObject("overlay").AddComponent<DemoOverlay>();
        BuildUi(world);
        return world;
    }

    private static void BuildUi(World world)
    {
        var canvasObject = world.CreateObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<EventSystem>();

        var label = world.CreateObject("Label", canvasObject.transform).AddComponent<Text>();
        label.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(1000f, 140f), new Vector2(0f, -40f));
        label.text = "Plicata engine demo";
        label.fontSize = 64f;
        label.color = Color.White;
        label.sceneObject.AddComponent<Shadow>();

        var buttonObject = world.CreateObject("Button", canvasObject.transform);
        var image = buttonObject.AddComponent<Image>();
        image.color = ButtonColor;
        // ButtonCentre repeats this height of 170 and offset of 90, so a change here must be made
        // there too.
        image.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(640f, 170f), new Vector2(0f, 90f));
        buttonObject.AddComponent<Shadow>().effectDistance = new Vector2(8f, -8f);
        var button = buttonObject.AddComponent<Button>();
        var caption = world.CreateObject("Caption", buttonObject.transform).AddComponent<Text>();
        caption.rectTransform.Stretch();
        caption.text = "Click me";
        caption.fontSize = 64f;
        caption.color = Color.White;
        var counter = buttonObject.AddComponent<DemoClickCounter>();
        // The counter skips whichever of these references is null, so they are filled in here
        // before a click can arrive.
        counter.image = image;
        counter.caption = caption;
        var burst = world.CreateObject("Burst", buttonObject.transform).AddComponent<ParticleEffect>();
        burst.TapBurst();
        counter.burst = burst;
        // The handler is found by its name; nameof keeps that name right when the method is
        // renamed.
        button.onClick.AddStoredCall(counter, nameof(DemoClickCounter.OnClickButton));
    }

    /// <summary>The centre of the demo button in window pixels for a window of the given size.</summary>
    public static Vector2 ButtonCentre(int width, int height)
    {
        // Holds only while BuildUi leaves the canvas at its default reference resolution.
        var scale = Canvas.ScaleFor(width, height, Canvas.DefaultReferenceResolution);
        // The centre lies 90 units of offset plus 85, half the button's height, above the bottom
        // edge. Window y grows downwards, hence the subtraction: at height 1280 and scale 0.5 it
        // is 1280 - 87.5 = 1192.5.
        return new Vector2(width * 0.5f, height - (90f + 85f) * scale);
    }

    private static SpriteRenderer Renderer(World world, string name, Sprite sprite, Color color, Vector3 position, int order)
    {
        var r = world.CreateObject(name).AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.color = color;
        r.sortingOrder = order;
        r.transform.position = position;
        return r;
    }

    /// <summary>White with a thin grey border, so turning squares read as flat cards.</summary>
    private static Texture Bordered(int size)
    {
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Three pixels on each side: for size 64, columns and rows 0 to 2 and 61 to 63.
                var edge = x < 3 || y < 3 || x >= size - 3 || y >= size - 3;
                var v = (byte)(edge ? 150 : 255);
                // Rows follow one another with four bytes a pixel, alpha last: at size 64, x 2 and
                // y 1 start at byte 264.
                var i = (y * size + x) * 4;
                pixels[i] = v;
                pixels[i + 1] = v;
                pixels[i + 2] = v;
                pixels[i + 3] = 255;
            }
        }
        return Texture.FromPixels("demo square", size, size, pixels);
    }

    private static Texture Checker(int size, int cells)
    {
        var pixels = new byte[size * size * 4];
        // Whole-number division: 64 / 8 gives 8-pixel cells. Cells must not exceed size, or this
        // is 0 and the divisions below throw.
        var cell = size / cells;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Cells whose column and row add up to an even number are white: x 8, y 0 gives 1
                // and grey, x 8, y 8 gives 2 and white.
                var v = (byte)(((x / cell) + (y / cell)) % 2 == 0 ? 255 : 205);
                var i = (y * size + x) * 4;
                pixels[i] = v;
                pixels[i + 1] = v;
                pixels[i + 2] = v;
                pixels[i + 3] = 255;
            }
        }
        return Texture.FromPixels("demo checker", size, size, pixels);
    }

    private static Texture Disc(int size)
    {
        var pixels = new byte[size * size * 4];
        var r = size * 0.5f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Measures from the pixel's middle, hence the 0.5, which keeps the disc
                // symmetrical. At size 128, pixel (0, 64) gives 4032.5 against 4096 and is inside;
                // the corner (0, 0) gives 8064.5 and is outside.
                var inside = (x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r) <= r * r;
                var i = (y * size + x) * 4;
                pixels[i] = 255;
                pixels[i + 1] = 255;
                pixels[i + 2] = 255;
                // Only alpha tells inside from outside; the colour is white throughout.
                pixels[i + 3] = (byte)(inside ? 255 : 0);
            }
        }
        return Texture.FromPixels("demo mask", size, size, pixels);
    }

    private static string? ContentFile(string folder, string name)
    {
        // The program's own folder and its ancestors are searched before the working directory, so
        // a match there wins.
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            // Climbs one parent at a time until the root, whose Parent is null; the nearest match
            // is returned.
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content", folder, name);
                if (File.Exists(candidate))
                {
                    return candidate;
                }
            }
        }
        return null;
    }
}

/// <summary>Swings its object about the vertical axis, so the perspective camera shows it turning in 3D.</summary>
public class DemoTurner : Component
{
    /// <summary>
    /// The furthest turn to either side, so the full swing covers twice this.
    /// </summary>
    public float amplitudeDegrees = 35f;

    /// <summary>
    /// Multiplies the time inside the sine: one swing takes 2π / speed, about 4.8 units of
    /// Time.Time at 1.3.
    /// </summary>
    public float speed = 1.3f;

    protected override void Update()
    {
        // The angle is computed from the time rather than added up, so uneven frames cause no
        // drift. It replaces the local rotation outright, so a rotation set elsewhere is lost at
        // the next Update.
        transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, amplitudeDegrees * MathF.PI / 180f * MathF.Sin((float)Time.Time * speed));
    }
}

/// <summary>Counts the button's clicks: the caption says how many, the button turns orange, and the log says so.</summary>
public class DemoClickCounter : Component
{
    public Image? image;

    public Text? caption;

    public ParticleEffect? burst;

    public int clicks;

    public void OnClickButton()
    {
        // Raised before the caption and log use it, so the first click reads 1.
        clicks++;
        if (image != null)
        {
            image.color = DemoScene.ButtonClickedColor;
        }
        if (caption != null)
        {
            caption.text = $"Clicked {clicks}";
        }
        burst?.Play();
        Log.Info($"{DemoScene.ButtonLogLine} ({clicks})");
    }
}

/// <summary>The overlay's axes, origin and labelled squares, and a turned GUI swatch, while the overlay is on.</summary>
public class DemoOverlay : Component, IGuiDrawer
{
    protected override void Update()
    {
        var overlay = world.DebugOverlay;
        overlay.DrawLine(Vector3.Zero, new Vector3(2f, 0f, 0f), new Color(1f, 0.3f, 0.3f, 1f));
        overlay.DrawLine(Vector3.Zero, new Vector3(0f, 2f, 0f), new Color(0.3f, 1f, 0.3f, 1f));
        overlay.DrawSphere(Vector3.Zero, 0.12f, new Color(1f, 1f, 0.2f, 1f));
        // Labels sit at the same constants Build places the squares by, so they follow a change of
        // position.
        overlay.DrawIcon(DemoScene.RedCentre, "red (order 1)", Color.White);
        overlay.DrawIcon(DemoScene.GreenCentre, "green (order 2)", Color.White);
    }

    public void OnGUI(DebugOverlayGui gui)
    {
        if (!world.DebugOverlay.Enabled)
        {
            return;
        }
        gui.Label(new Rect(10f, 10f, 300f, 24f), $"frame {Time.FrameCount}  {world.ScreenWidth}x{world.ScreenHeight}");
        // The rotation stays in the gui's matrix until restored, so it is saved first and put back
        // after the swatch.
        var saved = gui.matrix;
        // The pivot (40, 70) is the middle of the 40 by 40 rectangle at (20, 50), so the swatch
        // turns in place.
        gui.RotateAroundPivot(20f, new Vector2(40f, 70f));
        gui.color = new Color(1f, 0.8f, 0.2f, 0.8f);
        gui.DrawTexture(new Rect(20f, 50f, 40f, 40f), null);
        gui.matrix = saved;
        // Puts the colour back to white, so that the swatch's tint does not carry over to later
        // drawing with this gui.
        gui.color = Color.White;
    }
}
