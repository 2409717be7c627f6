namespace CityBus.Engine.Core;

/// <summary>The builders scenes are made by, by name and by index.</summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<string, (int Index, Action<Scene> Build)> byName = new();
    private readonly Dictionary<int, string> byIndex = new();

    /// <summary>Registers a builder under a name and (optionally) an index; index 0 is the start-up scene.</summary>
    public void Register(string name, Action<Scene> build, int index = -1)
    {
        byName[name] = (index, build);
        if (index >= 0) byIndex[index] = name;
    }

    public bool Contains(string name) => byName.ContainsKey(name);

    public string? NameOf(int index) => byIndex.TryGetValue(index, out var name) ? name : null;

    public IEnumerable<string> Names => byName.Keys;

    internal bool TryGet(string name, out int index, out Action<Scene> build)
    {
        if (byName.TryGetValue(name, out var entry))
        {
            index = entry.Index;
            build = entry.Build;
            return true;
        }
        index = -1;
        build = null!;
        return false;
    }
}

/// <summary>Loads scenes by name or index at the end of the current frame.</summary>
public static class SceneLoader
{
    public static Scene? ActiveScene => EngineContext.Current.ActiveScene;

    public static void Load(string name) => EngineContext.Current.PendingSceneLoad = new SceneRequest(name, -1);

    public static void Load(int index) => EngineContext.Current.PendingSceneLoad = new SceneRequest(null, index);
}
