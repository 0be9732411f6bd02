using System.Numerics;
using Plicata.Engine.Rendering;
using Plicata.Engine.Scene;
using Plicata.Engine.Tweening;
using Plicata.Engine.Ui;

/// <summary>
/// The animated strip along a fold edge that shows where a plate or attachment can fold. Its length runs along
/// its local x axis and its up vector is the fold normal.
/// </summary>
public class Line : Component
{
    /// <summary>Texture widths per second of the scrolling dashes.</summary>
    public float Speed = 3f;

    public SpriteRenderer? spriteRenderer;

    public DirectionRotate Direction;

    /// <summary>The strip's thickness in world units.</summary>
    public const float dy = 0.16f;

    /// <summary>The tint of the plain dashes: white, a little see-through.</summary>
    public static readonly Color PlainColor = new(1f, 1f, 1f, 0.9f);

    // High contrast's pattern: black and white dashes with no gap, so the edge reads over any paper or picture.
    private static readonly Lazy<Sprite> StrongDashes = new(() => Sprite.FromPolygon("dash strong", StrongTexture(),
        [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)], p => p + new Vector2(0.5f, 0.5f)));

    [NonSerialized] private Sprite? _plainDashes;

    /// <summary>Draws the strip in high contrast's black and white dashes, or back in the plain ones.</summary>
    public void SetStrong(bool strong)
    {
        if (spriteRenderer == null)
        {
            return;
        }
        if (spriteRenderer.sprite != StrongDashes.Value)
        {
            _plainDashes = spriteRenderer.sprite;
        }
        spriteRenderer.sprite = strong ? StrongDashes.Value : _plainDashes ?? spriteRenderer.sprite;
        spriteRenderer.color = strong ? Color.White : PlainColor;
    }

    /// <summary>True while the strip shows high contrast's dashes.</summary>
    public bool IsStrong => spriteRenderer != null && spriteRenderer.sprite == StrongDashes.Value;

    private static Texture StrongTexture()
    {
        const int width = 16;
        var pixels = new byte[width * 4];
        for (var x = 0; x < width; x++)
        {
            var light = x < width / 2 ? (byte)255 : (byte)0;
            pixels[x * 4] = light;
            pixels[x * 4 + 1] = light;
            pixels[x * 4 + 2] = light;
            pixels[x * 4 + 3] = 255;
        }
        return new Texture("dash strong", width, 1, pixels);
    }

    protected override void Awake()
    {
        if (spriteRenderer == null)
        {
            return;
        }
        // The dashes scroll for the line's whole life, shown or not, so a line never starts mid-pass when shown.
        // Under reduced motion the dashes stand still: the pattern shows the edge without drawing the eye.
        _material = spriteRenderer.material;
        world.Tweens.To(this, static line => ((Line)line)._material!.mainTextureOffset, static (line, v) => ((Line)line).Scroll(v), new Vector2(1f, 0f), Speed)
            .SetSpeedBased()
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Restart);
    }

    [NonSerialized] private Material? _material;

    // An attachment's lines are named after their directions at every level: the names are made once.
    private static readonly string[] Names = [.. Enum.GetValues<DirectionRotate>().Select(d => "Line " + d)];

    private void Scroll(Vector2 offset) => _material!.mainTextureOffset = MotionPreference.Of(world).IsReduced ? Vector2.Zero : offset;

    /// <summary>Shows or hides the strip; ignored while the current level returns or restores plates.</summary>
    public void Show(bool show)
    {
        var level = GamePlayController.CurrentLevel;
        if (level != null && level.isReturn)
        {
            return;
        }
        if (spriteRenderer != null)
        {
            spriteRenderer.enabled = show;
        }
    }

    /// <summary>Orients an attachment's line by its direction's fold normal and names it after the direction.</summary>
    public void SetInfo(DirectionRotate direct, float length)
    {
        Direction = direct;
        var n = GameManager.DirectToNormal(direct);
        SetUp(new Vector3(n.X, n.Y, 0f));
        SetSize(length);
        sceneObject.name = (uint)direct < (uint)Names.Length ? Names[(int)direct] : "Line " + direct;
    }

    /// <summary>Orients a plate's line by the plate's axis up vector.</summary>
    public void SetInfo(DirectionRotate direct, Vector3 up, float length)
    {
        Direction = direct;
        SetUp(up);
        SetSize(length);
    }

    private void SetUp(Vector3 up)
    {
        if (up.LengthSquared() < 1e-12f)
        {
            return;
        }
        up = Vector3.Normalize(up);
        transform.rotation = FromToRotation(Vector3.UnitY, up);
    }

    private void SetSize(float length)
    {
        if (spriteRenderer != null)
        {
            spriteRenderer.size = new Vector2(length, dy);
        }
    }

    /// <summary>The shortest rotation taking <paramref name="from"/> onto <paramref name="to"/> (both unit).</summary>
    internal static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        var dot = Vector3.Dot(from, to);
        if (dot > 1f - 1e-6f)
        {
            return Quaternion.Identity;
        }
        if (dot < -1f + 1e-6f)
        {
            // Opposite vectors: a half turn about the x axis made perpendicular to them, so that turning the
            // up vector straight down keeps the right vector at +x.
            var axis = Vector3.UnitX - Vector3.Dot(Vector3.UnitX, from) * from;
            if (axis.LengthSquared() < 1e-6f)
            {
                axis = Vector3.UnitY - Vector3.Dot(Vector3.UnitY, from) * from;
            }
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var cross = Vector3.Cross(from, to);
        var q = new Quaternion(cross, 1f + dot);
        return Quaternion.Normalize(q);
    }
}
