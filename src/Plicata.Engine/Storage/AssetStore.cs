using Plicata.Engine.Diagnostics;

namespace Plicata.Engine.Storage;

/// <summary>
/// The store of authored assets by name: templates, sprites, textures, configuration records.
/// Asking for an unknown name (or a name holding another kind of asset) gives nothing and logs an error naming it.
/// </summary>
public sealed class AssetStore
{
    private readonly Dictionary<string, object> _assets = new(StringComparer.Ordinal);

    public void Add(string name, object asset) => _assets[name] = asset;

    public bool Contains(string name) => _assets.ContainsKey(name);

    /// <summary>The asset under <paramref name="name"/> if it is a T; otherwise null and an error in the log.</summary>
    public T? Load<T>(string name) where T : class
    {
        if (_assets.TryGetValue(name, out var asset) && asset is T typed)
        {
            return typed;
        }
        Log.Error(asset == null
            ? $"Asset '{name}' was not found."
            : $"Asset '{name}' is a {asset.GetType().Name}, not a {typeof(T).Name}.");
        return null;
    }

    /// <summary>Like <see cref="Load{T}"/> but silent: for callers that handle the absence themselves.</summary>
    public T? TryLoad<T>(string name) where T : class => _assets.TryGetValue(name, out var a) ? a as T : null;

    /// <summary>Every asset of type T, in name order.</summary>
    public IEnumerable<KeyValuePair<string, T>> All<T>() where T : class =>
        _assets.Where(kv => kv.Value is T).OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => new KeyValuePair<string, T>(kv.Key, (T)kv.Value));
}
