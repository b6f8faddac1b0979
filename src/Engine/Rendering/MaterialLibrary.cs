namespace Electoral.Engine;

/// <summary>A runtime's material assets, by name, shared by every scene it loads.</summary>
public sealed class MaterialLibrary
{
    private readonly Dictionary<string, Material> byName = new(StringComparer.Ordinal);

    /// <summary>The material of that name, created with <paramref name="initial"/> the first time it is asked for.</summary>
    public Material Get(string name, Color initial)
    {
        lock (byName)
        {
            if (!byName.TryGetValue(name, out var m)) byName[name] = m = new Material(name, initial);
            return m;
        }
    }

    public Material? Find(string name)
    {
        lock (byName) return byName.GetValueOrDefault(name);
    }
}
