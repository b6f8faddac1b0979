using NetTopologySuite.Geometries;
using static Electoral.MapBuilder.Tests.Plane;

namespace Electoral.MapBuilder.Tests;

public class BuilderTests
{
    private static readonly GeometryFactory Factory = new();

    [Fact]
    public void Quantized_arcs_are_delta_decoded_and_a_negative_index_walks_the_arc_backwards()
    {
        // Arc 0 runs (0,0) -> (2,0) -> (2,1) in quantized steps; arc 1 closes the ring back to the start.
        const string json = """
            { "type": "Topology", "transform": { "scale": [0.5, 2], "translate": [10, 20] },
              "arcs": [ [[0,0],[2,0],[0,1]], [[2,1],[-2,0],[0,-1]] ],
              "objects": { "states": { "type": "GeometryCollection", "geometries": [
                { "type": "Polygon", "arcs": [[0, 1]], "properties": { "name": "Kansas" } },
                { "type": "MultiPolygon", "arcs": [[[-2, -1]]], "properties": { "name": "Puerto Rico" } } ] } } }
            """;

        var topology = Topology.Parse(json, "states");

        Assert.Equal([new(10, 20), new(11, 20), new(11, 22)], topology.Arcs[0]);
        Assert.Equal([new(11, 22), new(10, 22), new(10, 20)], topology.Arcs[1]);
        Assert.Equal([new(10, 20), new(11, 20), new(11, 22), new(10, 22), new(10, 20)],
            Topology.StitchRing(topology.Shapes[0].Polygons[0][0], topology.Arcs));
        Assert.Equal([new(10, 20), new(10, 22), new(11, 22), new(11, 20), new(10, 20)],
            Topology.StitchRing(topology.Shapes[1].Polygons[0][0], topology.Arcs));
    }

    [Fact]
    public void Neighbours_keep_one_shared_border_after_simplifying_and_territories_are_left_out()
    {
        // Two states on either side of a finely wiggling border, and a territory island.
        var border = Enumerable.Range(0, 201).Select(i => new Coordinate(100 + i, 200 + 0.3 * Math.Sin(i * 0.7) + 6 * Math.Sin(i / 30.0))).ToArray();
        var north = new[] { border[^1], new Coordinate(300, 100), new Coordinate(100, 100), border[0] };
        var south = new[] { border[0], new Coordinate(100, 300), new Coordinate(300, 300), border[^1] };
        var island = new[] { new Coordinate(400, 400), new Coordinate(420, 400), new Coordinate(410, 420), new Coordinate(400, 400) };
        var topology = new Topology
        {
            Arcs = [border, north, south, island],
            Shapes =
            [
                new TopoShape("Nebraska", [[[0, 1]]]),
                new TopoShape("Kansas", [[[~0, 2]]]),
                new TopoShape("Puerto Rico", [[[3]]]),
            ],
        };

        var shapes = StateShapes.Build(topology, new ShapeSettings(Tolerance: 0.016, MinPartArea: 0.0006));

        Assert.Equal(["Kansas", "Nebraska"], shapes.ByKey.Keys.Order());
        Assert.Equal(["Puerto Rico"], shapes.IgnoredNames);
        var nebraska = shapes.ByKey["Nebraska"];
        var kansas = shapes.ByKey["Kansas"];
        Assert.True(nebraska.NumPoints + kansas.NumPoints < 150, "the wiggles are simplified away");
        // No gap and no overlap: the two shapes touch along a line and together fill the 4 x 4 world-unit block.
        Assert.Equal(0, nebraska.Intersection(kansas).Area, 9);
        var union = nebraska.Union(kansas);
        Assert.Equal(16, union.Area, 6);
        Assert.IsType<Polygon>(union);
        Assert.Empty(((Polygon)union).Holes);
    }

    [Fact]
    public void Fill_mesh_of_a_polygon_with_a_hole_leaves_the_hole_open()
    {
        var shell = Factory.CreateLinearRing([new(0, 0), new(4, 0), new(4, 4), new(0, 4), new(0, 0)]);
        var hole = Factory.CreateLinearRing([new(1, 1), new(1, 2), new(2, 2), new(2, 1), new(1, 1)]);
        var shape = Factory.CreateMultiPolygon([Factory.CreatePolygon(shell, [hole])]);

        var mesh = FillMesh.FromPolygons(shape);
        var region = new MapRegion("Test", "T", 1, mesh.Vertices, mesh.Triangles, mesh.Outlines, [3, 3], null, null);

        Assert.Equal(8, mesh.Vertices.Length / 2);
        Assert.Equal(15, region.TriangleCorners().Sum(TriangleArea), 9);
        Assert.Equal(15, mesh.Outlines.Sum(RingArea), 9);
        Assert.False(InFill(region, (1.5, 1.5)), "the hole is not filled");
        Assert.True(InFill(region, (3, 3)));
    }
}
