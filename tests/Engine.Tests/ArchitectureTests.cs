namespace Electoral.Engine.Tests;

/// <summary>The layers' arrows: only the desktop host knows the window library, and the packages never know the game.</summary>
public sealed class ArchitectureTests
{
    public static TheoryData<string, string> Forbidden => new()
    {
        { "Electoral.Engine", "Raylib-cs" },
        { "Electoral.Packages", "Raylib-cs" },
        { "Electoral.Game", "Raylib-cs" },
        { "Electoral.Engine", "Electoral.Packages" },
        { "Electoral.Engine", "Electoral.Game" },
        { "Electoral.Packages", "Electoral.Game" },
    };

    [Theory]
    [MemberData(nameof(Forbidden))]
    public void A_lower_layer_never_references_a_higher_one(string project, string forbidden)
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Electoral.sln"))) root = root.Parent;
        Assert.NotNull(root);
        var name = project.Split('.')[1];
        var projectFile = System.Xml.Linq.XDocument.Load(Path.Combine(root!.FullName, "src", name, $"{project}.csproj"));
        var references = projectFile.Descendants()
            .Where(e => e.Name.LocalName is "ProjectReference" or "PackageReference")
            .Select(e => (string?)e.Attribute("Include") ?? "")
            .ToList();
        Assert.DoesNotContain(references, r => r.Equals(forbidden, StringComparison.OrdinalIgnoreCase)
            || Path.GetFileNameWithoutExtension(r.Replace('\\', '/')).Equals(forbidden, StringComparison.OrdinalIgnoreCase));
    }
}
