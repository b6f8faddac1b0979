namespace Electoral.Engine;

/// <summary>A runtime's material assets, by name, shared by every scene it loads.</summary>
public sealed class MaterialLibrary
{
    private readonly Dictionary<string, Material> byName = new(StringComparer.Ordinal);
    private long changes;

    /// <summary>How many times a colour of one of these materials has changed.</summary>
    public long Changes => Interlocked.Read(ref changes);

    internal void CountChange() => Interlocked.Increment(ref changes);

    /// <summary>The material of that name, created with <paramref name="initial"/> the first time it is asked for.</summary>
    public Material Get(string name, Color initial)
    {
        lock (byName)
        {
            if (!byName.TryGetValue(name, out var m)) byName[name] = m = new Material(name, initial, this);
            return m;
        }
    }

    public Material? Find(string name)
    {
        lock (byName) return byName.GetValueOrDefault(name);
    }
}
