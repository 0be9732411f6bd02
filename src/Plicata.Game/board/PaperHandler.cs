using System.Numerics;
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Scene;
using Plicata.Engine.Tweening;

/// <summary>
/// A clickable sheet: each click hides <see cref="subs"/> and turns the sheet to <see cref="_Rotation"/> over one
/// second, the shortest way. A second click does the same again.
/// </summary>
public class PaperHandler : Component
{
    /// <summary>Euler angles in degrees the sheet turns to.</summary>
    public Vector3 _Rotation;

    public SceneObject[] subs = [];

    /// <summary>The sheet was clicked; where is not used.</summary>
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
