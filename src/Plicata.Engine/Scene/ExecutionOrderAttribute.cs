namespace Plicata.Engine.Scene;

/// <summary>
/// Per-class creation and update order: lower runs earlier, the default is 0. Inherited by subclasses.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
