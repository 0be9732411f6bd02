using System.Numerics;
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Scene;
using Plicata.Engine.Tweening;
using Plicata.Engine.Ui;

/// <summary>
/// A clickable sheet: each click the event system delivers to its object hides <see cref="subs"/> and turns the
/// sheet to <see cref="_Rotation"/> over one second, the shortest way. A second click does the same again. The
/// sheet takes clicks like any control, so it needs a raycast target graphic on its object or below it.
/// </summary>
public class PaperHandler : Component, IPointerClickHandler
{
    /// <summary>Euler angles in degrees the sheet turns to.</summary>
    public Vector3 _Rotation;

    public SceneObject[] subs = [];

    /// <summary>The event system's click; where it landed is not used.</summary>
    public void OnPointerClick(PointerEventData eventData) => OnPointerClick();

    /// <summary>The sheet was clicked.</summary>
    public void OnPointerClick()
    {
        Log.Info(name);
        foreach (var sub in subs)
        {
            sub?.SetActive(false);
        }
        transform.DoRotate(_Rotation, 1f);
    }
}
