using System.Runtime.CompilerServices;
using Plicata.Engine.Scene;

namespace Corvane.Core.Runtime.Pools;

/// <summary>
/// A stable integer for each template, which keys the pools made from it. The numbers count down from -2 so that
/// they stay clear of the small non-negative ids authors give their own pools and of -1, the "no custom id" value.
/// </summary>
internal static class TemplateIdentity
{
    public static int Of(SceneObject template) => template.world.State<Numbers>().Of(template);

    /// <summary>A world's numbering: its templates are its own, so each world counts from -2.</summary>
    private sealed class Numbers
    {
        private readonly ConditionalWeakTable<SceneObject, object> _ids = new();
        private int _next = -2;

        public int Of(SceneObject template) => (int)_ids.GetValue(template, _ => _next--);
    }
}
