using System.Numerics;
using Plicata.Engine.Scene;

namespace Plicata.Engine.Tweening;

/// <summary>
/// Shakes a transform's world position about where it stood when the shake started, and puts it back there at the
/// end. The shake swings through <c>vibrato</c> offsets, evenly spaced in time: each swing heads back the way the
/// last one came, turned by a random angle of up to <c>randomness</c> degrees (0 shakes along one line, 180 in any
/// direction). No offset is longer than the strength on any axis; with fade-out the offsets shrink to nothing.
/// A single-number strength shakes in the x-y plane.
/// </summary>
public sealed class ShakeTween : Tween
{
    private readonly Transform _transform;
    private readonly Vector3 _strength;
    private readonly int _vibrato;
    private readonly float _randomnessDegrees;
    private readonly bool _snapping;
    private readonly bool _fadeOut;
    private readonly Random _random;
    private Vector3[] _points = [];
    private Vector3 _start;

    internal ShakeTween(TweenRunner runner, Transform transform, float duration, Vector3 strength, int vibrato, float randomnessDegrees, bool snapping, bool fadeOut)
        : base(runner, transform, duration)
    {
        _transform = transform;
        _strength = Vector3.Abs(strength);
        _vibrato = Math.Max(1, vibrato);
        _randomnessDegrees = Math.Clamp(randomnessDegrees, 0f, 180f);
        _snapping = snapping;
        _fadeOut = fadeOut;
        _random = runner.Random;
    }

    /// <summary>The world position the shake started from and returns to.</summary>
    public Vector3 StartPosition => _start;

    private protected override void Begin()
    {
        _start = _transform.position;
        // Point 0 and the last point are the start itself; the swings lie in between.
        _points = new Vector3[_vibrato + 2];
        var segments = _vibrato + 1;
        var planar = _strength.Z == 0f;
        var direction = planar ? PlanarDirection(NextAngle(0f, 360f)) : RandomUnit();
        for (var i = 1; i <= _vibrato; i++)
        {
            var fade = _fadeOut ? (float)(segments - i) / segments : 1f;
            _points[i] = direction * _strength * fade;
            direction = NextDirection(direction, planar);
        }
    }

    private protected override void Apply(float eased)
    {
        var segments = _points.Length - 1;
        var scaled = Math.Clamp(eased, 0f, 1f) * segments;
        var index = Math.Min((int)scaled, segments - 1);
        var offset = Vector3.Lerp(_points[index], _points[index + 1], scaled - index);
        Place(_start + offset);
    }

    private protected override void ApplyEnd() => Place(_start);

    private void Place(Vector3 worldPosition)
    {
        if (_snapping)
        {
            worldPosition = new Vector3(MathF.Round(worldPosition.X), MathF.Round(worldPosition.Y), MathF.Round(worldPosition.Z));
        }
        _transform.position = worldPosition;
    }

    private Vector3 NextDirection(Vector3 previous, bool planar)
    {
        var turn = NextAngle(-_randomnessDegrees, _randomnessDegrees) * (MathF.PI / 180f);
        var back = -previous;
        if (planar)
        {
            return Vector3.Transform(back, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, turn));
        }
        // Turn about a random axis across the reversed direction, so the stray angle is exactly the turn.
        var axis = Vector3.Cross(back, RandomUnit());
        if (axis.LengthSquared() < 1e-8f)
        {
            axis = Vector3.Cross(back, MathF.Abs(back.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
        }
        return Vector3.Normalize(Vector3.Transform(back, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), turn)));
    }

    private float NextAngle(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    private static Vector3 PlanarDirection(float degrees)
    {
        var r = degrees * (MathF.PI / 180f);
        return new Vector3(MathF.Cos(r), MathF.Sin(r), 0f);
    }

    private Vector3 RandomUnit()
    {
        var z = NextAngle(-1f, 1f);
        var a = NextAngle(0f, 360f) * (MathF.PI / 180f);
        var r = MathF.Sqrt(1f - z * z);
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }
}
