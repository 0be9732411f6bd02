using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Plicata.Engine.Diagnostics;
using Plicata.Engine.Scene;

namespace Plicata.Engine.Ui;

/// <summary>
/// An event a UI component raises (a click, a panel's animation start or end). Listeners are of two kinds:
/// stored calls (a component and the name of a method with no parameter), which a template's copy remaps to its
/// own components as a scene file would; and code listeners added at run time, which are not copied. Stored calls
/// run first, each in the order added; one that throws is logged and the rest still run.
/// </summary>
[Serializable]
public sealed class UiEvent
{
    private List<UiEventCall> _calls = [];

    [NonSerialized] private List<Action>? _listeners;

    /// <summary>Stored calls plus code listeners.</summary>
    public int ListenerCount => _calls.Count + (_listeners?.Count ?? 0);

    public void AddListener(Action listener) => (_listeners ??= []).Add(listener);

    public void RemoveListener(Action listener) => _listeners?.Remove(listener);

    /// <summary>Removes the code listeners; stored calls stay, as in a scene file.</summary>
    public void RemoveAllListeners() => _listeners?.Clear();

    /// <summary>Binds <paramref name="methodName"/> of <paramref name="target"/> the way a scene file would.</summary>
    public void AddStoredCall(Component target, string methodName)
    {
        if (FindMethod(target.GetType(), methodName) == null)
        {
            throw new ArgumentException($"{target.GetType().Name} has no method {methodName}() to bind.", nameof(methodName));
        }
        _calls.Add(new UiEventCall { target = target, methodName = methodName });
    }

    public void Invoke()
    {
        for (var i = 0; i < _calls.Count; i++)
        {
            var call = _calls[i];
            if (call.target == null || call.target.IsDestroyed)
            {
                continue;
            }
            var method = FindMethod(call.target.GetType(), call.methodName);
            try
            {
                method?.Invoke(call.target, null);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null and not OutOfMemoryException)
            {
                Log.Error($"{call.methodName} of {call.target} failed: {e.InnerException}");
            }
        }
        if (_listeners == null)
        {
            return;
        }
        // A listener may add or remove listeners; the ones present when the event fired are the ones called.
        var count = _listeners.Count;
        for (var i = 0; i < count && i < _listeners.Count; i++)
        {
            try
            {
                _listeners[i]();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Error($"A UI event listener failed: {e}");
            }
        }
    }

    [UnconditionalSuppressMessage(Reflected.Category, "IL2070", Justification = Reflected.GameTypesRooted)]
    private static MethodInfo? FindMethod(Type type, string name) =>
        type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
}

/// <summary>A stored binding of a UI event: the component to call and the method's name.</summary>
[Serializable]
public sealed class UiEventCall
{
    public Component? target;

    public string methodName = "";
}

/// <summary>A code-only event with one argument (finger positions); its listeners are not copied with templates.</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = [];

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        var count = _listeners.Count;
        for (var i = 0; i < count && i < _listeners.Count; i++)
        {
            try
            {
                _listeners[i](value);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Error($"A UI event listener failed: {e}");
            }
        }
    }
}
