using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.ExceptionServices;
using Plicata.Engine.Diagnostics;

namespace Plicata.Engine.Scene;

/// <summary>
/// Calls a method by name on every component of one scene object, for code that must notify components whose
/// classes it does not know. A receiver's method takes no argument, or one that the value given can be passed to.
/// </summary>
public static class SceneObjectMessages
{
    private static readonly ConcurrentDictionary<(Type Type, string Name, Type? Arg), MethodInfo?> Receivers = new();

    /// <summary>
    /// Calls <paramref name="methodName"/> on each live component of <paramref name="target"/>, in component order,
    /// disabled ones included. An inactive object receives nothing. A receiver that throws is logged and the
    /// others still run. Returns how many components received the message.
    /// </summary>
    public static int SendMessage(this SceneObject target, string methodName, object? value = null)
    {
        if (!target.activeInHierarchy)
        {
            return 0;
        }
        var received = 0;
        // Copy: a receiver may add or remove components.
        foreach (var c in target._components.ToArray())
        {
            if (c._destroyed)
            {
                continue;
            }
            var method = Receivers.GetOrAdd((c.GetType(), methodName, value?.GetType()), static key => FindReceiver(key.Type, key.Name, key.Arg));
            if (method == null)
            {
                continue;
            }
            received++;
            try
            {
                method.Invoke(c, method.GetParameters().Length == 0 ? null : [value]);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null and not OutOfMemoryException)
            {
                Log.Error($"{methodName} of {c.GetType().FullName} on '{target.name}' failed: {e.InnerException}");
                if (target.world.RethrowHookExceptions)
                {
                    ExceptionDispatchInfo.Capture(e.InnerException).Throw();
                }
            }
        }
        return received;
    }

    /// <summary>Sends the message to the object of <paramref name="component"/>.</summary>
    public static int SendMessage(this Component component, string methodName, object? value = null) =>
        component.sceneObject.SendMessage(methodName, value);

    [UnconditionalSuppressMessage(Reflected.Category, "IL2070", Justification = Reflected.GameTypesRooted)]
    [UnconditionalSuppressMessage(Reflected.Category, "IL2075", Justification = Reflected.GameTypesRooted)]
    private static MethodInfo? FindReceiver(Type type, string name, Type? argType)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        MethodInfo? withoutArgument = null;
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition)
                {
                    continue;
                }
                var parameters = m.GetParameters();
                if (parameters.Length == 1 && Accepts(parameters[0].ParameterType, argType))
                {
                    return m;
                }
                if (parameters.Length == 0)
                {
                    withoutArgument ??= m;
                }
            }
        }
        return withoutArgument;
    }

    private static bool Accepts(Type parameter, Type? argType) =>
        argType == null ? !parameter.IsValueType || Nullable.GetUnderlyingType(parameter) != null : parameter.IsAssignableFrom(argType);
}
