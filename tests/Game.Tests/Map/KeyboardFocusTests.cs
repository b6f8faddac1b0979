using Electoral.Engine;

namespace Electoral.Game.Tests.Map;

/// <summary>
/// The map by keyboard: Tab and Ctrl+arrows walk the regions in the map's order and then the buttons, Enter or
/// Space on a region is a double press through its tile's press count, and Esc leaves the focus before the menu.
/// </summary>
public sealed class KeyboardFocusTests
{
    private static void Press(SceneHarness h, Key key, KeyModifiers modifiers = KeyModifiers.None)
    {
        h.Input.PressKey(key, modifiers);
        h.Step();
    }

    private static KeyboardFocus Focus(SceneHarness h) => h.Get<KeyboardFocus>("ScriptHolder");

    [Theory]
    [InlineData("Washington", "Oregon")]
    [InlineData("Montana", "North_Dakota")]
    [InlineData("Nebraska", "Neb1")]
    [InlineData("Neb3", "Illinois")]
    [InlineData("Maine", "Man1")]
    [InlineData("Man2", "Wyoming")]
    [InlineData("West_Virginia", "DC")]
    [InlineData("DC", "Maryland")]
    [InlineData("Texas", "Louisiana")]
    [InlineData("Florida", "Hawaii")]
    public void The_regions_follow_each_other_north_to_south_west_to_east_with_districts_after_their_state(string region, string next)
    {
        var order = RegionOrder.Of(MapAsset.Default);
        Assert.Equal(next, order[order.ToList().IndexOf(region) + 1]);
    }

    [Fact]
    public void Every_region_has_one_place_in_the_order_and_Ctrl_arrows_walk_it_both_ways_without_panning()
    {
        var order = RegionOrder.Of(MapAsset.Default);
        Assert.Equal(RegionTable.Votes.Select(v => v.Key).Order(StringComparer.Ordinal), order.Order(StringComparer.Ordinal));

        using var h = new SceneHarness();
        h.Load(SceneNames.Current);
        var camera = h.Scene.MainCamera!;
        var before = camera.Position;
        var walked = new List<string>();
        for (int i = 0; i < order.Count; i++)
        {
            Press(h, i % 2 == 0 ? Key.Right : Key.Down, KeyModifiers.Control);
            walked.Add(Focus(h).Region!.Key!);
        }
        Assert.Equal(order, walked);
        Assert.Equal(before, camera.Position);
        Press(h, Key.Right, KeyModifiers.Control);
        Assert.Equal(order[0], Focus(h).Region!.Key);
        Press(h, Key.Up, KeyModifiers.Control);
        Assert.Equal(order[^1], Focus(h).Region!.Key);
        Assert.True(h.Object(MapScene.FocusRingName).ActiveSelf);

        // Without Ctrl the arrow keys still pan.
        Press(h, Key.Right);
        Assert.NotEqual(before, camera.Position);
        Assert.Equal(order[^1], Focus(h).Region!.Key);
    }

    /// <summary>The log lines after the tiles' start, the register and the tile's look after the steps.</summary>
    private static (string[] Log, string Sides, string? Look, int Count) After(Action<SceneHarness> steps)
    {
        using var h = new SceneHarness();
        h.Load(SceneNames.Current);
        h.Run(1);
        h.AwaitStartQueries();
        h.LogLines.Clear();
        steps(h);
        var sides = string.Join(",", ElectoralCollege.GetBlueScore(), ElectoralCollege.GetRedScore(), ElectoralCollege.GetGreyScore(),
            ElectoralCollege.selectedStatesRed.Contains("Oregon"), ElectoralCollege.selectedStatesBlue.Contains("Oregon"));
        var tile = h.Get<clickit>("Oregon");
        return (h.LogLines.Lines.ToArray(), sides, tile.Object.Get<Renderer>()!.Material?.Name, tile.PressCount);
    }

    private static void FocusOregon(SceneHarness h)
    {
        Press(h, Key.Tab);
        Press(h, Key.Tab);
        Assert.Equal("Oregon", Focus(h).Region!.Key);
    }

    [Theory]
    [InlineData("2", "Enter")]
    [InlineData("2", "Space")]
    [InlineData("1", "Enter")]
    [InlineData("13", "Space")]
    [InlineData("", "Enter")]
    public void Enter_or_Space_on_a_region_is_the_tiles_double_press_with_its_log_lines_and_effects(string sides, string key)
    {
        void Pick(SceneHarness h)
        {
            foreach (var c in sides) Press(h, c switch { '1' => Key.Digit1, '2' => Key.Digit2, _ => Key.Digit3 });
        }
        var byMouse = After(h =>
        {
            Pick(h);
            h.DoubleClickTile("Oregon");
        });
        var byKeys = After(h =>
        {
            Pick(h);
            FocusOregon(h);
            Press(h, Enum.Parse<Key>(key));
        });

        Assert.Equal(byMouse.Log, byKeys.Log);
        Assert.Equal(byMouse.Sides, byKeys.Sides);
        Assert.Equal(byMouse.Look, byKeys.Look);
        Assert.Equal(byMouse.Count, byKeys.Count);
        if (sides.Length > 0) Assert.Contains("Oregon", byKeys.Log);
        else Assert.Equal(["4", "4"], byKeys.Log);
    }

    [Fact]
    public void A_press_already_counted_on_the_tile_makes_Enter_complete_it_and_the_resets_still_run()
    {
        using var h = new SceneHarness();
        h.Load(SceneNames.Current);
        Press(h, Key.Digit1);
        var tile = h.Get<clickit>("Oregon");
        h.PressAt(h.ScreenOf(tile.Object.Position));
        h.Step();
        Assert.Equal(1, tile.PressCount);
        FocusOregon(h);

        Press(h, Key.Enter);
        Assert.Contains("Oregon", ElectoralCollege.selectedStatesBlue);
        Assert.Equal(0, tile.PressCount);

        // One Enter on another side's turn acts once more; the prediction takes each as one undoable step.
        Press(h, Key.Digit2);
        Press(h, Key.Space);
        Assert.Contains("Oregon", ElectoralCollege.selectedStatesRed);
        Press(h, Key.Undo);
        Assert.Contains("Oregon", ElectoralCollege.selectedStatesBlue);
        Assert.DoesNotContain("Oregon", ElectoralCollege.selectedStatesRed);
    }

    [Fact]
    public void The_hover_card_shows_the_focused_region()
    {
        using var h = new SceneHarness();
        h.Load(SceneNames.Current);
        h.Input.PointerPosition = new System.Numerics.Vector2(5, 5);
        FocusOregon(h);
        h.Step();
        Assert.True(h.Object("HoverCard").ActiveSelf);
        Assert.Equal("Oregon", h.Get<HoverCard>("ScriptHolder").Region);
        // The ring is the window's, never a picture's.
        var ring = h.Object(MapScene.FocusRingName);
        using (PictureLayout.Enter(h.Scene, PredictionTools.NotInPictures))
            Assert.False(ring.ActiveSelf);
        Assert.True(ring.ActiveSelf);
        // The card beside the ring is drawn over it, not crossed by it.
        var siblings = ring.Parent!.Children.ToList();
        Assert.True(siblings.IndexOf(h.Object("HoverCard")) > siblings.IndexOf(ring), "the focus ring is drawn over the hover card");

        Press(h, Key.Escape);
        h.Step(2);
        Assert.Null(Focus(h).Region);
        Assert.False(h.Object("HoverCard").ActiveSelf);
        Assert.False(h.Object(MapScene.FocusRingName).ActiveSelf);
        Assert.Equal(SceneNames.Current, h.Runtime.Scenes.ActiveName);
    }

    [Fact]
    public void Esc_closes_the_panel_first_then_leaves_the_focus_then_goes_to_the_menu()
    {
        using var h = new SceneHarness();
        h.Load(SceneNames.Current);
        FocusOregon(h);
        Press(h, Key.Help);
        Assert.True(h.Object("KeysHelp").ActiveSelf);

        Press(h, Key.Escape);
        Assert.False(h.Object("KeysHelp").ActiveSelf);
        Assert.Equal("Oregon", Focus(h).Region?.Key);

        Press(h, Key.Escape);
        Assert.Null(Focus(h).Region);
        Assert.Equal(SceneNames.Current, h.Runtime.Scenes.ActiveName);

        Press(h, Key.Escape);
        h.Step();
        Assert.Equal(SceneNames.Menu, h.Runtime.Scenes.ActiveName);
    }

    [Fact]
    public void Tab_goes_on_from_the_last_region_to_every_button_and_Enter_presses_the_focused_one()
    {
        using var h = new SceneHarness();
        h.Load(SceneNames.Current);
        var order = RegionOrder.Of(MapAsset.Default);
        Press(h, Key.Up, KeyModifiers.Control);
        Assert.Equal(order[^1], Focus(h).Region!.Key);

        var reached = new List<string>();
        for (int i = 0; i < 80; i++)
        {
            Press(h, Key.Tab);
            if (Focus(h).Button is not { } b) break;
            reached.Add(b.Object.Name);
        }
        Assert.Equal(order[0], Focus(h).Region?.Key);
        foreach (var name in new[] { "DemocratButton", "RepublicanButton", "ThirdPartyButton", "MenuButton", "UndoButton", "RatingsButton", "FitButton", "KeysButton" })
            Assert.Contains(name, reached);
        Assert.Equal(reached.Count, reached.Distinct().Count());

        // Shift+Tab walks back: from the first region to the last button.
        Press(h, Key.Tab, KeyModifiers.Shift);
        Assert.Equal(reached[^1], Focus(h).Button?.Object.Name);

        while (Focus(h).Button?.Object.Name != "RepublicanButton") Press(h, Key.Tab, KeyModifiers.Shift);
        Assert.True(h.Object(MapScene.FocusRingName).ActiveSelf);
        Press(h, Key.Enter);
        Assert.Equal(2, ElectoralCollege.Picker);
    }

    [Fact]
    public void In_an_open_panel_Tab_walks_its_buttons_only_and_Enter_presses_the_focused_one()
    {
        using var h = new SceneHarness();
        h.Load(SceneNames.Current);
        Press(h, Key.S, KeyModifiers.Control);
        Assert.True(h.Object("SaveAsPanel").ActiveSelf);

        var reached = new HashSet<string>();
        for (int i = 0; i < 4; i++)
        {
            Press(h, Key.Tab);
            reached.Add(Focus(h).Button!.Object.Name);
        }
        Assert.Equal(new HashSet<string> { "SaveAsSave", "SaveAsCancel" }, reached);
        Assert.True(h.Object(MapScene.PopupFocusRingName).ActiveSelf);

        // A space is typed into the name, not a press; Enter on Cancel cancels, and saves nothing.
        while (Focus(h).Button!.Object.Name != "SaveAsCancel") Press(h, Key.Tab);
        h.Input.Type('A');
        h.Input.PressKey(Key.Space);
        h.Input.Type(' ');
        h.Step();
        Assert.True(h.Object("SaveAsPanel").ActiveSelf);
        Press(h, Key.Enter);
        Assert.False(h.Object("SaveAsPanel").ActiveSelf);
        Assert.Empty(new PredictionStore(h.DataDirectory).List());
        Assert.Null(Focus(h).Button);
    }

    [Fact]
    public void On_the_menu_Tab_walks_its_buttons_Enter_opens_a_map_and_Esc_leaves_the_focus_before_quitting()
    {
        using var h = new SceneHarness();
        h.Load(SceneNames.Menu);
        Press(h, Key.Tab);
        var focus = Focus(h);
        var reached = new List<string>();
        for (int i = 0; i < 200 && focus.Button is { } b && !reached.Contains(b.Object.Name); i++)
        {
            reached.Add(b.Object.Name);
            Press(h, Key.Tab);
        }
        foreach (var name in new[] { "CurrentMapButton", "Year2024", "Year1964", "Year1788", "LookButton", "PrivacyButton" })
            Assert.Contains(name, reached);
        Assert.True(reached.IndexOf("CurrentMapButton") < reached.IndexOf("Year2024"));
        Assert.True(reached.IndexOf("Year2024") < reached.IndexOf("Year1964"));

        Press(h, Key.Escape);
        Assert.Null(focus.Button);
        Assert.False(h.Runtime.QuitRequested);

        while (Focus(h).Button?.Object.Name != "Year1992") Press(h, Key.Tab);
        Press(h, Key.Enter);
        h.Step();
        Assert.Equal(SceneNames.Year(1992), h.Runtime.Scenes.ActiveName);
    }

    /// <summary>On a map before 1964 Tab walks its buttons: Enter on » steps to the next election; Esc leaves the focus before the menu.</summary>
    [Fact]
    public void On_an_early_map_Tab_reaches_its_buttons_and_Enter_steps_to_the_next_year()
    {
        using var h = new SceneHarness();
        h.Load(SceneNames.Year(1800));
        h.Step(2);
        var reached = new List<string>();
        for (int i = 0; i < 40; i++)
        {
            Press(h, Key.Tab);
            if (Focus(h).Button is not { } b || reached.Contains(b.Object.Name)) break;
            reached.Add(b.Object.Name);
        }
        foreach (var name in new[] { "PreviousYearButton", "NextYearButton", "FitButton", "KeysButton", "MenuButton" })
            Assert.Contains(name, reached);

        Press(h, Key.Escape);
        Assert.Null(Focus(h).Button);
        Assert.Equal(SceneNames.Year(1800), h.Runtime.Scenes.ActiveName);

        while (Focus(h).Button?.Object.Name != "NextYearButton") Press(h, Key.Tab);
        Press(h, Key.Enter);
        h.Step();
        Assert.Equal(SceneNames.Year(1804), h.Runtime.Scenes.ActiveName);
    }
}
