namespace Electoral.Engine;

/// <summary>A process-wide look shared by every renderer that points at it. Edits last until the process ends.</summary>
public sealed class Material
{
    internal Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }


    public string Name { get; }

    public Color Color { get; set; }

    public override string ToString() => Name;
}

/// <summary>The process-wide material assets, by name.</summary>
public static class Materials
{
    private static readonly Dictionary<string, Material> byName = new(StringComparer.Ordinal);

    /// <summary>The material of that name, created with <paramref name="initial"/> the first time it is asked for.</summary>
    public static Material Get(string name, Color initial)
    {
        lock (byName)
        {
            if (!byName.TryGetValue(name, out var m)) byName[name] = m = new Material(name, initial);
            return m;
        }
    }

    public static Material? Find(string name)
    {
        lock (byName) return byName.GetValueOrDefault(name);
    }

    /// <summary>Forgets every material (tests only: a new process starts from the scenes' colours).</summary>
    internal static void ResetAll()
    {
        lock (byName) byName.Clear();
    }
}
