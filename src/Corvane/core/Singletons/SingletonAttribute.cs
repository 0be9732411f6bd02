namespace Corvane.Core.Runtime.Singletons;

/// <summary>
/// Names the template in the asset store from which a missing singleton is created, and whether the registered
/// instance survives scene loads.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class SingletonAttribute(string name, bool isDontDestroy) : Attribute
{
    public string Name { get; } = name;

    public bool IsDontDestroy { get; } = isDontDestroy;
}
