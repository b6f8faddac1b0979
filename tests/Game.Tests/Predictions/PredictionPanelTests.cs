using Electoral.Engine;

namespace Electoral.Game.Tests.Predictions;

/// <summary>Save as, the Open panel's list, open, rename, delete and the damaged file, through the map's own buttons.</summary>
public sealed class PredictionPanelTests
{
    private static SceneHarness Open()
    {
        var h = new SceneHarness();
        h.Load(SceneNames.Current);
        h.Step(2);
        return h;
    }

    private static void Assign(SceneHarness h, string button, string key)
    {
        h.ClickUi(button);
        if (button == "RepublicanButton" && ElectoralCollege.Picker != 2) h.ClickUi(button);
        if (button == "DemocratButton" && ElectoralCollege.Picker != 1) h.ClickUi(button);
        h.DoubleClickTile(key);
        h.Step(130);
    }

    private static void SaveAs(SceneHarness h, string name)
    {
        h.ClickUi("SaveAsButton");
        foreach (var c in name) h.Input.Type(c);
        h.Step();
        h.Input.PressKey(Key.Enter);
        h.Step();
    }

    private static string Text(SceneHarness h, string name) => h.Get<UiLabel>(name).Text;

    [Fact]
    public void A_named_prediction_is_saved_listed_opened_renamed_and_deleted_after_one_confirmation()
    {
        using var h = Open();
        Assign(h, "RepublicanButton", "Texas");
        SaveAs(h, "Texas first");
        Assert.False(h.Object("SaveAsPanel").ActiveSelf);
        Assert.Equal("Saved as \"Texas first\"", h.Scene.FindFirst<Notice>()!.Text);
        Assign(h, "DemocratButton", "California");
        SaveAs(h, "Both coasts");

        h.ClickUi("ResetButton");
        h.Step(3);
        h.ClickUi("OpenButton");
        var row0 = h.Object("Row0").GetRequired<PredictionRow>();
        Assert.Equal("Both coasts", row0.Name!.Text);
        Assert.Equal("Texas first", h.Object("Row1").GetRequired<PredictionRow>().Name!.Text);
        Assert.Contains("D 54 · R 40", row0.Details!.Text);
        Assert.Equal(56, row0.Picture!.Shapes.Count);
        Assert.Contains(row0.Picture.Shapes, s => s.Color == Theme.BlueColor);

        h.PressAt(row0.OpenButton!.Object.GetRequired<UiRect>().ScreenRect.Center);
        Assert.False(h.Object("OpenPanel").ActiveSelf);
        Assert.Equal(["California"], ElectoralCollege.selectedStatesBlue);
        Assert.Equal(["Texas"], ElectoralCollege.selectedStatesRed);
        h.ClickUi("UndoButton");
        Assert.Empty(ElectoralCollege.selectedStatesRed);

        h.ClickUi("OpenButton");
        var row1 = h.Object("Row1").GetRequired<PredictionRow>();
        h.PressAt(row1.RenameButton!.Object.GetRequired<UiRect>().ScreenRect.Center);
        Assert.True(h.Object("SaveAsPanel").ActiveSelf);
        Assert.Equal("Texas first", Text(h, "NameText"));
        Assert.Equal("Texas first".Length, h.Get<UiTextEdit>("NameText").Caret);
        for (int i = 0; i < "first".Length; i++) { h.Input.PressKey(Key.Backspace); h.Step(); }
        foreach (var c in "alone") h.Input.Type(c);
        h.Step();
        h.ClickUi("SaveAsSave");
        Assert.True(h.Object("OpenPanel").ActiveSelf);
        Assert.Equal("Texas alone", h.Object("Row1").GetRequired<PredictionRow>().Name!.Text);

        var delete = h.Object("Row0").GetRequired<PredictionRow>().DeleteButton!;
        h.PressAt(delete.Object.GetRequired<UiRect>().ScreenRect.Center);
        Assert.Equal("Sure?", delete.Object.FindChild("Text")!.GetRequired<UiLabel>().Text);
        Assert.Equal(2, new PredictionStore(h.DataDirectory).List().Count);
        h.PressAt(delete.Object.GetRequired<UiRect>().ScreenRect.Center);
        Assert.Equal(["Texas alone"], new PredictionStore(h.DataDirectory).List().Select(p => p.Name));
    }

    [Theory]
    [InlineData("", "a name is needed")]
    [InlineData("Mine", "exists already")]
    public void An_empty_or_taken_name_keeps_the_panel_open_with_the_reason(string name, string reason)
    {
        using var h = Open();
        SaveAs(h, "Mine");
        SaveAs(h, name);
        Assert.True(h.Object("SaveAsPanel").ActiveSelf);
        Assert.Contains(reason, Text(h, "SaveAsMessage"));
        Assert.Contains(h.LogLines.Errors, l => l.Contains(reason, StringComparison.Ordinal));
        h.Input.PressKey(Key.Escape);
        h.Step();
        Assert.False(h.Object("SaveAsPanel").ActiveSelf);
    }

    [Fact]
    public void A_damaged_file_is_listed_by_its_file_name_left_alone_and_deleted_only_after_one_confirmation()
    {
        using var h = Open();
        var folder = Path.Combine(h.DataDirectory, PredictionStore.FolderName);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "broken.json"), "{ nope");
        h.ClickUi("OpenButton");
        var row = h.Object("Row0").GetRequired<PredictionRow>();
        Assert.Equal("Damaged: broken.json", row.Name!.Text);
        Assert.False(row.OpenButton!.Object.ActiveSelf);
        Assert.False(row.RenameButton!.Object.ActiveSelf);
        Assert.True(row.DeleteButton!.Object.ActiveSelf);
        Assert.Equal("{ nope", File.ReadAllText(Path.Combine(folder, "broken.json")));

        var delete = row.DeleteButton.Object;
        h.PressAt(delete.GetRequired<UiRect>().ScreenRect.Center);
        Assert.Equal("Sure?", delete.FindChild("Text")!.GetRequired<UiLabel>().Text);
        Assert.Equal("{ nope", File.ReadAllText(Path.Combine(folder, "broken.json")));
        h.PressAt(delete.GetRequired<UiRect>().ScreenRect.Center);
        Assert.False(File.Exists(Path.Combine(folder, "broken.json")));
        Assert.Equal("Deleted \"broken.json\"", h.Scene.FindFirst<Notice>()!.Text);
        Assert.Equal("No saved predictions yet: use Save as on the map.", Text(h, "OpenMessage"));
    }

    [Fact]
    public void Previous_and_next_are_greyed_where_there_is_no_page()
    {
        using var h = Open();
        (bool, bool) Pages() => (h.Get<UiButton>("OpenPrevious").Interactable, h.Get<UiButton>("OpenNext").Interactable);

        h.ClickUi("OpenButton");
        Assert.Equal((false, false), Pages());
        h.ClickUi("OpenClose");
        for (int i = 1; i <= PredictionPanels.RowsPerPage; i++) SaveAs(h, "Map " + i);
        h.ClickUi("OpenButton");
        Assert.Equal((false, false), Pages());
        h.ClickUi("OpenNext");
        Assert.Equal("Page 1 of 1 · 5 in all, newest first", Text(h, "OpenMessage"));
        h.ClickUi("OpenClose");

        SaveAs(h, "Map 6");
        h.ClickUi("OpenButton");
        Assert.Equal((false, true), Pages());
        h.ClickUi("OpenNext");
        Assert.Equal((true, false), Pages());
        Assert.Equal("Page 2 of 2 · 6 in all, newest first", Text(h, "OpenMessage"));
        h.ClickUi("OpenPrevious");
        Assert.Equal((false, true), Pages());
    }

    [Fact]
    public void Save_picture_asks_the_host_for_a_picture_without_the_buttons_and_says_where_it_went()
    {
        using var h = Open();
        h.ClickUi("PictureButton");
        Assert.True(h.Runtime.Pictures.TryTake(out var request));
        Assert.EndsWith(".png", request.Path);
        Assert.Contains("Map2024", Path.GetFileName(request.Path));
        // A headless run keeps its pictures in its data directory, never in the user's folders.
        Assert.Equal(h.DataDirectory, Path.GetDirectoryName(request.Path));
        Assert.Contains("BottomBar", request.Hidden);
        Assert.Contains("PredictionTools", request.Hidden);
        request.Completion(null);
        Assert.Equal("Picture saved to " + request.Path, h.Scene.FindFirst<Notice>()!.Text);
    }

    [Fact]
    public void Ctrl_z_and_ctrl_y_undo_and_redo_on_the_map()
    {
        using var h = Open();
        Assign(h, "RepublicanButton", "Ohio");
        h.Input.PressKey(Key.Undo);
        h.Step();
        Assert.Empty(ElectoralCollege.selectedStatesRed);
        h.Input.PressKey(Key.Redo);
        h.Step();
        Assert.Equal(["Ohio"], ElectoralCollege.selectedStatesRed);
    }
}
