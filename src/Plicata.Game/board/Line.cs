using System.Numerics;
using Plicata.Engine.Rendering;
using Plicata.Engine.Scene;
using Plicata.Engine.Tweening;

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

    protected override void Awake()
    {
        if (spriteRenderer == null)
        {
            return;
        }
        // The dashes scroll for the line's whole life, shown or not, so a line never starts mid-pass when shown.
        var material = spriteRenderer.material;
        world.Tweens.To(this, () => material.mainTextureOffset, v => material.mainTextureOffset = v, new Vector2(1f, 0f), Speed)
            .SetSpeedBased()
            .SetEase(Ease.Linear)
            .SetLoops(-1, LoopType.Restart);
    }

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
        sceneObject.name = "Line " + direct;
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
