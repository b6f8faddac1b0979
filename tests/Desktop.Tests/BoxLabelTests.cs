using Electoral.Engine;
using Electoral.Game;

namespace Electoral.Desktop.Tests;

/// <summary>
/// The labels in callout and district boxes ("NE-1 · 1", "RI 4") keep inside their boxes, measured with the program's
/// own font as the window draws them: at the map's home view the smallest map text would run past the district
/// boxes into each other, so those labels are drawn smaller, never under nine pixels of a 1280x720 window.
/// </summary>
[Trait("Category", "Fast")]
public sealed class BoxLabelTests
{
    public static readonly TheoryData<int, int, string> Views = new()
    {
        { 1280, 720, SceneNames.Current }, { 2560, 1440, SceneNames.Current }, { 900, 600, SceneNames.Current },
        { 1280, 720, SceneNames.Year(1968) }, { 1280, 720, SceneNames.Year(1860) },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void Every_box_label_keeps_inside_its_box(int width, int height, string scene)
    {
        using var world = InterfaceLayoutTests.Opened(scene, width, height, 100, "en");
        var camera = world.Scene.MainCamera!;
        float unitsPerPixel = camera.WorldUnitsPerPixel();
        float smallest = WorldLabel.SmallestFitted * MathF.Min(width / 1280f, height / 720f);
        var boxed = world.Scene.FindAll<WorldLabel>().Where(l => l.MaxWidth > 0 && l.Object.ActiveInHierarchy).ToList();
        Assert.NotEmpty(boxed);
        var problems = new List<string>();
        foreach (var label in boxed)
        {
            var (size, measured) = MapDrawer.LabelExtent(InterfaceLayoutTests.Fonts.Value, label, unitsPerPixel, width, height);
            float room = label.MaxWidth / unitsPerPixel;
            if (measured.X > room + 0.5f && size > smallest + 0.01f) problems.Add($"{label.Text}: {measured.X:0.0} px in {room:0.0}");
            if (size < smallest - 0.01f) problems.Add($"{label.Text}: {size:0.0} px high, under {smallest:0.0}");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void At_the_home_view_the_district_labels_would_run_past_their_boxes_at_the_smallest_map_text()
    {
        using var world = InterfaceLayoutTests.Opened(SceneNames.Current, 1280, 720, 100, "en");
        float unitsPerPixel = world.Scene.MainCamera!.WorldUnitsPerPixel();
        var district = world.Scene.Find("Neb1")!.FindChild("Label")!.GetRequired<WorldLabel>();
        float size = WorldLabel.PixelSize(district.Size, unitsPerPixel, 1280, 720);
        float unfitted = InterfaceLayoutTests.Fonts.Value.Measure(district.Text, size, true).X;
        var (fitted, measured) = MapDrawer.LabelExtent(InterfaceLayoutTests.Fonts.Value, district, unitsPerPixel, 1280, 720);

        Assert.True(unfitted > district.MaxWidth / unitsPerPixel, $"{district.Text} fits at {size} px");
        Assert.True(fitted < size);
        Assert.True(measured.X <= district.MaxWidth / unitsPerPixel + 0.5f);
    }

    [Theory]
    [InlineData(12f, 40f, 0f, 12f)]     // no limit
    [InlineData(12f, 30f, 35f, 12f)]    // fits already
    [InlineData(12f, 48f, 36f, 9f)]     // narrowed in proportion
    [InlineData(12f, 96f, 36f, 9f)]     // never under the smallest
    [InlineData(20f, 48f, 36f, 15f)]
    public void A_text_is_narrowed_in_proportion_down_to_the_smallest_size(float size, float width, float maxWidth, float expected) =>
        Assert.Equal(expected, WorldLabel.FittedSize(size, width, maxWidth, 1280, 720), 3);
}
