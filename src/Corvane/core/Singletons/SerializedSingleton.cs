namespace Corvane.Core.Runtime.Singletons;

/// <summary>
/// A singleton whose fields include dictionaries. The engine's template copy keeps those, so it behaves exactly
/// like <see cref="Singleton{T}"/>; the two stay apart because services name the base they stand on.
/// </summary>
public abstract class SerializedSingleton<T> : SingletonBase<T> where T : SerializedSingleton<T>
{
}
