namespace Electoral.Engine;

/// <summary>Scene builders by name. A builder fills a fresh scene with its objects and components.</summary>
public sealed class SceneCatalog
{
    private readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);

    public void Add(string name, Action<Scene> build) => builders[name] = build;

    public bool Contains(string name) => builders.ContainsKey(name);

    public IEnumerable<string> Names => builders.Keys;

    internal Scene Build(string name, Runtime runtime)
    {
        var scene = new Scene(name, runtime);
        builders[name](scene);
        return scene;
    }
}
