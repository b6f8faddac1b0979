namespace Electoral.Engine;

/// <summary>A look shared by every renderer that points at it. Edits last as long as the runtime that owns it.</summary>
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
