using Electoral.Engine;

namespace Electoral.Game.Tests.Map;

public sealed class CurrentMapTests
{
    [Fact]
    public void Republican_button_then_double_press_on_Texas_through_the_input_path()
    {
        using var h = new SceneHarness();
        h.Load(SceneNames.Current);
        h.ClickUi("RepublicanButton");
        Assert.Equal(2, ElectoralCollege.Picker);
        Assert.True(h.Object("RepublicanMarker").ActiveSelf);
        Assert.False(h.Object("Instruction").ActiveSelf);

        h.DoubleClickTile("Texas");

        Assert.Contains("Texas", ElectoralCollege.selectedStatesRed);
        Assert.Equal("40", h.Get<UiLabel>("RedScore").Text);
        var texas = h.Object("Texas");
        Assert.Same(Theme.Red(h.Runtime), texas.Get<Renderer>()!.Material);
        Assert.All(texas.Children.Where(c => c.Get<Renderer>() is { Mesh.Triangles.Length: > 0 }),
            c => Assert.Same(Theme.Red(h.Runtime), c.Get<Renderer>()!.Material));
    }

    [Fact]
    public void Every_region_is_a_tile_named_by_its_key_and_pressable_at_its_label()
    {
        using var h = new SceneHarness();
        h.Load(SceneNames.Current);
        ElectoralCollege.Picker = 1;
        foreach (var (key, _) in RegionTable.Votes) h.DoubleClickTile(key);
        Assert.Equal(538, ElectoralCollege.totalPoints_Blue);
        Assert.Equal(56, ElectoralCollege.selectedStatesBlue.Count);
    }

    [Fact]
    public void Navigation_buttons_and_unknown_scenes()
    {
        using var h = new SceneHarness();
        h.Load(SceneNames.Menu);
        h.ClickUi("CurrentMapButton");
        h.Step();
        Assert.Equal("Map2024", h.Runtime.Scenes.ActiveName);

        h.Scene.FindFirst<navigate>()!.GoTo("Map2032");
        h.Step();
        Assert.Equal("Map2024", h.Runtime.Scenes.ActiveName);
        Assert.Contains(h.LogLines.Errors, l => l.Contains("Map2032"));

        h.ClickUi("PrivacyButton");
        Assert.Equal(new[] { AppEndpoints.PrivacyPolicyUrl(h.Runtime.Endpoints) }, h.Platform.OpenedUrls);
        Assert.EndsWith("/privacypolicy.html", AppEndpoints.PrivacyPolicyUrl(h.Runtime.Endpoints));

        h.ClickUi("MenuButton");
        h.Step();
        Assert.Equal("Menu", h.Runtime.Scenes.ActiveName);
    }

    [Fact]
    public void The_reload_button_shows_the_scenes_look_again_and_keeps_the_register()
    {
        using var h = new SceneHarness();
        h.Load(SceneNames.Current);
        ElectoralCollege.Picker = 2;
        h.DoubleClickTile("Ohio");
        h.ClickUi("ReloadButton");
        h.Step();
        Assert.Same(Theme.Land(h.Runtime), h.Object("Ohio").Get<Renderer>()!.Material);
        Assert.Equal(2, ElectoralCollege.Picker);
    }
}
