namespace Plicata.Engine.Tweening;

/// <summary>
/// A tween of one value read and written through a getter and a setter, from the value it reads when it starts
/// to a fixed end value. Loops restart from that first start value. The getter and setter either close over what
/// they change or take the tween's target (static lambdas, so that starting the tween makes no closure).
/// </summary>
public sealed class ValueTween<T> : Tween where T : struct
{
    private readonly Func<T>? _getter;
    private readonly Action<T>? _setter;
    private readonly Func<object, T>? _getterOf;
    private readonly Action<object, T>? _setterOf;
    private readonly Func<T, T, T>? _resolveEnd;
    private readonly Func<T, T, float, T> _lerp;
    private readonly T _requestedEnd;
    private T _start;
    private T _end;

    internal ValueTween(TweenRunner runner, object? target, Func<T> getter, Action<T> setter, T endValue, float duration, Func<T, T, T>? resolveEnd)
        : this(runner, target, endValue, duration, resolveEnd)
    {
        _getter = getter;
        _setter = setter;
    }

    internal ValueTween(TweenRunner runner, object target, Func<object, T> getter, Action<object, T> setter, T endValue, float duration, Func<T, T, T>? resolveEnd)
        : this(runner, target, endValue, duration, resolveEnd)
    {
        _getterOf = getter;
        _setterOf = setter;
    }

    private ValueTween(TweenRunner runner, object? target, T endValue, float duration, Func<T, T, T>? resolveEnd)
        : base(runner, target, duration)
    {
        _lerp = TweenMath<T>.Lerp ?? throw new NotSupportedException($"Values of type {typeof(T).Name} cannot be tweened: register them with TweenMath<{typeof(T).Name}>.Register first.");
        _requestedEnd = endValue;
        _end = endValue;
        _resolveEnd = resolveEnd;
    }

    /// <summary>The value read when the tween started (default until then).</summary>
    public T StartValue => _start;

    /// <summary>The value the tween ends on; for a shortest-way rotation, worked out from the start.</summary>
    public T EndValue => _end;

    private protected override void Begin()
    {
        _start = _getter != null ? _getter() : _getterOf!(Target!);
        _end = _resolveEnd == null ? _requestedEnd : _resolveEnd(_start, _requestedEnd);
    }

    private protected override void Apply(float eased) => Set(_lerp(_start, _end, eased));

    private protected override void ApplyEnd() => Set(_end);

    private void Set(T value)
    {
        if (_setter != null)
        {
            _setter(value);
        }
        else
        {
            _setterOf!(Target!, value);
        }
    }

    private protected override float Distance() => TweenMath<T>.Distance!(_start, _end);
}
