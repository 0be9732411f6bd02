using System.Collections;
using System.Globalization;
using System.Numerics;
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Routines;
using Plicata.Engine.Scene;

/// <summary>
/// A piece of the picture that turns on its own by half a turn about the fold axis of its record's direction, at
/// 180 degrees per second, in or out. Turns are not trimmed: a piece ends up to one frame's step past the half turn.
/// </summary>
public class LevelPiece : Component
{
    private const float DegreesPerSecond = 180f;

    public PieceInfo? pieceInfo;

    /// <summary>The fold normal in world space.</summary>
    public Vector3 axis;

    /// <summary>Child "axis" whose up direction is <see cref="axis"/>; the piece turns about its right direction.</summary>
    public SceneObject? axisGo;

    public void SetInfo(PieceInfo _pieceInfo)
    {
        pieceInfo = _pieceInfo;
        axisGo = FoldAxis.Attach(this, _pieceInfo, out axis);
    }

    public void RotateIn() => StartRoutine(CoRotateIn());

    public void RotateOut() => StartRoutine(CoRotateOut());

    public IEnumerator CoRotateIn() => CoRotate(-DegreesPerSecond);

    public IEnumerator CoRotateOut() => CoRotate(DegreesPerSecond);

    private IEnumerator CoRotate(float degreesPerSecond)
    {
        var angle = 0f;
        while (degreesPerSecond < 0f ? angle > -180f : angle < 180f)
        {
            // A piece never set up has no axis to turn about.
            if (axisGo == null || axisGo.IsDestroyed)
            {
                yield break;
            }
            var step = degreesPerSecond * Time.DeltaTime;
            angle += step;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "angle = {0}", angle));
            transform.RotateAround(transform.position, axisGo.transform.right, step);
            yield return Wait.EndOfFrame;
        }
    }
}
