namespace Corvane.Core.Runtime.Singletons;

/// <summary>Base of a game-wide service on a plain component, reached through <c>Instance</c>.</summary>
public abstract class Singleton<T> : SingletonBase<T> where T : Singleton<T>
{
}
