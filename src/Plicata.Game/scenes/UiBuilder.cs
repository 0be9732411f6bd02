using System.Numerics;
using Plicata.Engine;
using Plicata.Engine.Rendering;
using Plicata.Engine.Scene;
using Plicata.Engine.Ui;

/// <summary>
/// Small helpers for composing screens the way an editor would place them: every object gets a rect on the
/// 1080 × 1920 reference (y up), and images, labels and buttons are set up with their editor values.
/// </summary>
internal static class UiBuilder
{
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);

    /// <summary>An empty object with a rect placed at one anchor of its parent.</summary>
    public static RectTransform Node(World world, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = world.CreateObject(name, parent);
        var rect = obj.AddComponent<RectTransform>();
        rect.Place(anchor, size, position);
        return rect;
    }

    /// <summary>An empty object that fills its parent.</summary>
    public static RectTransform Fill(World world, string name, Transform parent)
    {
        var obj = world.CreateObject(name, parent);
        var rect = obj.AddComponent<RectTransform>();
        rect.Stretch();
        return rect;
    }

    public static Image Image(World world, string name, Transform parent, Sprite? sprite, Color color, Vector2 anchor, Vector2 position, Vector2 size, bool preserveAspect = false)
    {
        var rect = Node(world, name, parent, anchor, position, size);
        var image = rect.sceneObject.AddComponent<Image>();
        image.sprite = sprite;
        image.color = color;
        image.preserveAspect = preserveAspect;
        image.raycastTarget = false;
        return image;
    }

    public static Image FillImage(World world, string name, Transform parent, Sprite? sprite, Color color)
    {
        var rect = Fill(world, name, parent);
        var image = rect.sceneObject.AddComponent<Image>();
        image.sprite = sprite;
        image.color = color;
        image.raycastTarget = false;
        return image;
    }

    public static Text Label(World world, string name, Transform parent, string text, float fontSize, Color color, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = Node(world, name, parent, anchor, position, size);
        var label = rect.sceneObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.color = color;
        return label;
    }

    /// <summary>A button whose background image takes the clicks, bound to <paramref name="method"/> of <paramref name="handler"/> as a scene binds it.</summary>
    public static Button Button(World world, string name, Transform parent, Sprite? background, Color color, Vector2 anchor, Vector2 position, Vector2 size, Component handler, string method)
    {
        var image = Image(world, name, parent, background, color, anchor, position, size);
        image.raycastTarget = true;
        var button = image.sceneObject.AddComponent<Button>();
        button.targetGraphic = image;
        button.onClick.AddStoredCall(handler, method);
        return button;
    }

    /// <summary>A soft drop shadow under a graphic, as the screens use on their cards and buttons.</summary>
    public static void Shadow(Graphic graphic, float depth = 8f)
    {
        var shadow = graphic.sceneObject.AddComponent<Shadow>();
        shadow.effectColor = new Color(0f, 0f, 0f, 0.25f);
        shadow.effectDistance = new Vector2(0f, -depth);
    }
}
