using System.Numerics;
using Electoral.Engine;
using Color = Raylib_cs.Color;

namespace Electoral.Desktop;

/// <summary>One mesh of the map to draw: its fill or its outline, placed and scaled, in one colour.</summary>
internal readonly record struct MeshDraw(Mesh2D Mesh, bool Outline, Vector3 Position, Vector3 Scale, Color Color);

/// <summary>The map's meshes of a frame in the order they are drawn, and the camera they are seen through.</summary>
internal sealed class MapLayer
{
    private readonly List<MeshDraw> draws = new();

    public Electoral.Engine.Camera? Camera { get; private set; }

    public IReadOnlyList<MeshDraw> Draws => draws;

    public void Clear(Electoral.Engine.Camera? camera)
    {
        draws.Clear();
        Camera = camera;
    }

    public void Add(MeshDraw draw) => draws.Add(draw);
}
