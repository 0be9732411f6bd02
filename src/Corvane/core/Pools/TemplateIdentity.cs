using System.Runtime.CompilerServices;
using Plicata.Engine.Scene;

namespace Corvane.Core.Runtime.Pools;

/// <summary>
/// A stable integer for each template, which keys the pools made from it. The numbers count down from -2 so that
/// they stay clear of the small non-negative ids authors give their own pools and of -1, the "no custom id" value.
/// </summary>
internal static class TemplateIdentity
{
    private static ConditionalWeakTable<SceneObject, object> _ids = new();
    private static int _next = -2;

    static TemplateIdentity() => StaticState.Register(static () =>
    {
        _ids = new ConditionalWeakTable<SceneObject, object>();
        _next = -2;
    });

    public static int Of(SceneObject template) => (int)_ids.GetValue(template, static _ => _next--);
}
