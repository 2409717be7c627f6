using CityBus.Engine.Core;

namespace CityBus.Engine.Services;

/// <summary>Assets by path ("VKD Assets/VKD_Settings" and the like), made by their registered factory on first load.</summary>
public sealed class ResourceRegistry
{
    private readonly Dictionary<string, Func<object?>> factories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> loaded = new(StringComparer.Ordinal);

    /// <summary>Registers how to make the asset at <paramref name="path"/>; a later registration replaces it.</summary>
    public void Register(string path, Func<object?> factory)
    {
        factories[path] = factory;
        loaded.Remove(path);
    }

    public void Register(string path, object asset) => Register(path, () => asset);

    public bool IsRegistered(string path) => factories.ContainsKey(path);

    /// <summary>The asset at <paramref name="path"/> if it is a T; null if there is none or it holds another type.</summary>
    public T? Load<T>(string path) where T : class
    {
        if (!loaded.TryGetValue(path, out var asset))
        {
            if (!factories.TryGetValue(path, out var factory)) return null;
            asset = factory();
            if (asset == null) return null;
            loaded[path] = asset;
        }
        return asset as T;
    }

    /// <summary>Forgets made assets, so the next load makes them afresh.</summary>
    public void UnloadAll() => loaded.Clear();
}

/// <summary>Static access to the current context's resources.</summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : class => EngineContext.Current.Resources.Load<T>(path);

    public static void Register(string path, Func<object?> factory) => EngineContext.Current.Resources.Register(path, factory);
}
