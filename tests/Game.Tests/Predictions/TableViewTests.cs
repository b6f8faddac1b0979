/*
 * Drives the region table in a headless scene through typed characters, key presses and clicks,
 * then compares what the table shows with the state behind it. Opened loads a scene and leaves the
 * table open, and the tests find its cells by object names built from the row and the column.
 * Shown holds the region keys of all pages after filtering and sorting, while the row objects show
 * one page of it. Input takes effect when the scene steps, so a step comes between a key and what
 * is read after it.
 */
using Electoral.Engine;
using Electoral.Packages;

namespace Electoral.Game.Tests.Predictions;

/// <summary>
/// The table of every region: opened by T or its button, sorted by a header's press (or Enter on it), filtered by
/// typing, and edited through the map's own paths, one undoable step per change.
/// </summary>
public sealed class TableViewTests
{
    private static TableView Table(SceneHarness h) => h.Get<TableView>("ScriptHolder");

    private static SceneHarness Opened(string scene = SceneNames.Current)
    {
        var h = new SceneHarness();
        h.Load(scene);
        h.Run(1);
        // The letter opens the table only once the scene has loaded and run, so the order here
        // matters.
        h.Input.Type('t');
        h.Step();
        Assert.True(Table(h).Open);
        return h;
    }

    private static void Type(SceneHarness h, string text)
    {
        // All characters are queued first and handled in one step, like fast typing.
        foreach (var c in text) h.Input.Type(c);
        h.Step();
    }

    /// <summary>
    /// Rows count from 0 at the top of the visible page, not from the start of the whole list.
    /// </summary>
    private static string RowText(SceneHarness h, int row, string cell) => h.Get<UiLabel>("TableRow" + row + cell).Text;

    private static string ButtonText(SceneHarness h, int row, string cell) =>
        h.Object("TableRow" + row + cell).FindChild("Text")!.GetRequired<UiLabel>().Text;

    /// <summary>
    /// Headers are pressed from left to right. Name order is the starting order, so one press on
    /// Name already reverses it, while Votes starts with the largest. Equal rows stay in name order
    /// in both directions: Alabama leads the untouched regions whether Chance is sorted down or up.
    /// </summary>
    [Theory]
    [InlineData("", "Alabama,Alaska,Arizona")]
    [InlineData("Name", "Wyoming,Wisconsin,West_Virginia")]
    [InlineData("Votes", "California,Texas,Florida")]
    [InlineData("Votes,Votes", "Man1,Man2,Neb1")]
    [InlineData("Code", "Alaska,Alabama,Arkansas")]
    [InlineData("Side", "California,Texas,Utah")]
    [InlineData("Chance", "California,Alabama,Alaska")]
    [InlineData("Chance,Chance", "Utah,Texas,Alabama")]
    [InlineData("Rating", "Texas,Alabama,Alaska")]
    public void A_press_on_a_header_sorts_by_its_column_and_a_second_press_the_other_way(string headers, string first)
    {
        using var h = Opened();
        var table = Table(h);
        // California for the Democrat, Texas rated Lean Republican, Utah third party.
        table.NextSide("California");
        table.NextRating("Texas");
        // With the call above this makes eight steps, from unrated through SafeD to LikelyR.
        for (int i = 0; i < 7; i++) table.NextRating("Texas");
        // Three steps lead from undecided through Democrat and Republican to third party, which
        // the register keeps in its grey list.
        foreach (var _ in new[] { 1, 2, 3 }) table.NextSide("Utah");
        Assert.Equal(Rating.LikelyR, h.Get<PredictionKeeper>("ScriptHolder").Current.RatingOf("Texas"));
        Assert.Contains("Utah", ElectoralCollege.selectedStatesGrey);

        // An empty string gives no presses, which tests the order the table opens with.
        foreach (var header in headers.Split(',', StringSplitOptions.RemoveEmptyEntries))
            h.ClickUi("TableHeader" + header);
        h.Step();

        Assert.Equal(first.Split(','), table.Shown.Take(3));
        Assert.Equal(56, table.Shown.Count);
        Assert.Equal(RegionNames.Of(table.Shown[0]), RowText(h, 0, "Name"));
    }

    /// <summary>
    /// A match may be part of a name or a code, in any case. "nuevo mexico" is typed without its
    /// accent and must still find the region. "Atlantis" matches nothing, so an empty list is
    /// expected.
    /// </summary>
    [Theory]
    [InlineData("en", "new", "New_Hampshire,New_Jersey,New_Mexico,New_York")]
    [InlineData("en", "TX", "Texas")]
    [InlineData("en", "ne-2", "Neb2")]
    [InlineData("fr", "georgie", "Georgia")]
    [InlineData("es", "nuevo mexico", "New_Mexico")]
    [InlineData("en", "Atlantis", "")]
    public void Typing_filters_the_rows_by_name_or_code_in_the_map_language(string language, string typed, string keys)
    {
        using var h = new SceneHarness();
        // Set before the scene loads, so the table is built in this language from the start.
        h.Runtime.Service<Localisation>().SetLanguage(language);
        h.Load(SceneNames.Current);
        h.Input.Type('T');
        h.Step();
        // Nothing is clicked first: an open table takes typed letters straight into its filter.
        Type(h, typed);

        var table = Table(h);
        Assert.Equal(keys.Split(',', StringSplitOptions.RemoveEmptyEntries), table.Shown);
        Assert.Equal(table.Shown.Count > 0, h.Object("TableRow0").ActiveSelf);
        // With no rows left, the line that counts them carries the message instead.
        if (table.Shown.Count == 0) Assert.Equal(h.Runtime.Service<Localisation>().Text("table_no_match"), h.Get<UiLabel>("TableShowing").Text);
        // Letters typed into the field are no shortcuts: the table stays open, the Ratings tool stays off.
        Assert.True(table.Open);
        Assert.False(h.Get<RatingTool>("ScriptHolder").On);
    }

    [Fact]
    public void A_rows_side_and_rating_change_the_map_as_its_own_gestures_do_one_undoable_step_each()
    {
        using var h = Opened();
        Type(h, "texas");
        var keeper = h.Get<PredictionKeeper>("ScriptHolder");
        // The queries made at the start also write to the log; they must finish before it is
        // cleared, or their lines would come before those of the click.
        h.AwaitStartQueries();
        h.LogLines.Clear();

        h.ClickUi("TableRow0Side");
        Assert.Equal(["1", "1", "Texas"], h.LogLines.Lines.Take(3));
        Assert.Contains("Texas", ElectoralCollege.selectedStatesBlue);
        Assert.Equal("40", ElectoralCollege.GetBlueScore());
        Assert.Same(Theme.Blue(h.Runtime), h.Get<Renderer>("Texas").Material);
        h.Step();
        Assert.Equal(h.Runtime.Service<Localisation>().Text("held_democrat"), ButtonText(h, 0, "Side"));

        // This second step makes Texas Republican, so the rating that follows has a side to
        // overturn: the first rating is SafeD, and it turns the region Democrat.
        h.ClickUi("TableRow0Side");
        h.ClickUi("TableRow0Rating");
        h.Step();
        Assert.Equal(Rating.SafeD, keeper.Current.RatingOf("Texas"));
        Assert.Equal(RegionSide.Democrat, keeper.Current.SideOf("Texas"));
        Assert.Equal("Safe D", ButtonText(h, 0, "Rating"));
        // The table keeps one decimal even for a whole number, unlike the forecast panel, which
        // writes 90 % without one.
        Assert.Equal("99.0 %", RowText(h, 0, "Chance"));
        // The picker was never touched: a double-click still does what it did.
        Assert.Equal(4, ElectoralCollege.Picker);

        // Three clicks, three undos, newest first. The first must bring back both the missing
        // rating and the Republican side, because the rating had changed the two together.
        Assert.True(keeper.Undo());
        Assert.Null(keeper.Current.RatingOf("Texas"));
        Assert.Equal(RegionSide.Republican, keeper.Current.SideOf("Texas"));
        Assert.True(keeper.Undo());
        Assert.Equal(RegionSide.Democrat, keeper.Current.SideOf("Texas"));
        Assert.True(keeper.Undo());
        Assert.Equal(RegionSide.Undecided, keeper.Current.SideOf("Texas"));
        Assert.Equal("0", ElectoralCollege.GetBlueScore());
    }

    [Fact]
    public void On_a_history_map_a_rows_side_changes_the_register_and_ratings_are_not_offered()
    {
        using var h = Opened(SceneNames.Year(1992));
        Type(h, "florida");
        // Florida starts out Republican on this map, so one step takes it to third party.
        Assert.Contains("Florida", ElectoralCollege.selectedStatesRed);

        h.ClickUi("TableRow0Side");
        h.Step();
        Assert.Contains("Florida", ElectoralCollege.selectedStatesGrey);
        Assert.DoesNotContain("Florida", ElectoralCollege.selectedStatesRed);
        Assert.False(h.Get<UiButton>("TableRow0Rating").Interactable);
        // A dash stands where there is no chance to show.
        Assert.Equal("\u2014", RowText(h, 0, "Chance"));
    }

    [Fact]
    public void The_table_is_reached_by_keyboard_sorted_paged_and_closed_by_keys()
    {
        using var h = Opened();
        var table = Table(h);
        void Press(Key key, KeyModifiers m = KeyModifiers.None)
        {
            h.Input.PressKey(key, m);
            h.Step();
        }
        var focus = h.Get<KeyboardFocus>("ScriptHolder");
        // The limit of 80 keeps a button that cannot be reached from looping for ever; the
        // assertions after the loop then fail instead.
        for (int i = 0; i < 80 && focus.Button?.Object.Name != "TableHeaderVotes"; i++) Press(Key.Tab);
        Press(Key.Enter);
        Assert.Equal(TableColumn.Votes, table.SortColumn);
        Assert.Equal("California", table.Shown[0]);

        for (int i = 0; i < 80 && focus.Button?.Object.Name != "TableNext"; i++) Press(Key.Tab);
        Assert.Equal("TableNext", focus.Button?.Object.Name);
        Press(Key.Enter);
        // Pages count from 0, so this is the second one.
        Assert.Equal(1, table.Page);
        // The same row objects are filled again for each page, so row 0 now shows the first region
        // after a full page.
        Assert.Equal(RegionNames.Of(table.Shown[TableView.RowsPerPage]), RowText(h, 0, "Name"));

        // A space in the field is typed, not a press of the focused button.
        h.Input.PressKey(Key.Space);
        // A real press of the space bar gives both a key and a character, so both are sent.
        h.Input.Type(' ');
        h.Step();
        Assert.Equal(" ", table.Filter!.Text);
        // A lone space filters nothing out.
        Assert.Equal(56, table.Shown.Count);
        Assert.Equal("TableNext", focus.Button?.Object.Name);

        Press(Key.Escape);
        Assert.False(table.Open);
        // Escape closes the table and goes no further: the scene behind it stays.
        Assert.Equal(SceneNames.Current, h.Runtime.Scenes.ActiveName);
    }
}
