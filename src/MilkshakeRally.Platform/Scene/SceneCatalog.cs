namespace MilkshakeRally.Platform.Scene;

/// <summary>The scenes the game can load, by build index. A scene is built by code into an empty scene.</summary>
public sealed class SceneCatalog
{
    private readonly Dictionary<int, SceneDefinition> _byIndex = new();

    public void Register(int buildIndex, string name, Action<Scene> build)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(buildIndex);
        ArgumentException.ThrowIfNullOrEmpty(name);
        _byIndex[buildIndex] = new SceneDefinition(buildIndex, name, build);
    }

    public bool TryGet(int buildIndex, out SceneDefinition definition) => _byIndex.TryGetValue(buildIndex, out definition!);

    public int Count => _byIndex.Count;
}

/// <summary>A registered scene: where it sits in the build order, its name and its builder.</summary>
public sealed record SceneDefinition(int BuildIndex, string Name, Action<Scene> Build);
