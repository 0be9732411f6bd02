using Plicata.Engine.Rendering;
using Plicata.Engine.Scene;

namespace Plicata.Engine.Ui;

/// <summary>
/// Something drawn on a canvas inside its object's rect transform (added on first use when the object has none).
/// Its colour is multiplied by the canvas groups above it and, on a button's target, by the button's tint. A
/// raycast target can be hit by the pointer and so blocks clicks to what lies behind it.
/// </summary>
public abstract class Graphic : Component
{
    [NonSerialized] private RectTransform? _rectTransform;

    private Color _color = Color.White;

    public Color color
    {
        get => _color;
        set => _color = value;
    }

    public bool raycastTarget = true;

    public RectTransform rectTransform
    {
        get
        {
            if (_rectTransform == null || _rectTransform.IsDestroyed)
            {
                _rectTransform = GetComponent<RectTransform>() ?? sceneObject.AddComponent<RectTransform>();
            }
            return _rectTransform;
        }
    }

    /// <summary>The graphic's alpha, as a tween or a fade sets it.</summary>
    public float alpha
    {
        get => _color.A;
        set => _color = _color with { A = value };
    }
}
