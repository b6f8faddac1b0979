using Electoral.Engine;

namespace Electoral.Game.Tests.Predictions;

/// <summary>The prediction map's keys: every undo and redo press counts, and the tools' shortcuts.</summary>
public sealed class PredictionKeysTests
{
    private static SceneHarness Open()
    {
        var h = new SceneHarness();
        h.Load(SceneNames.Current);
        h.Step(2);
        return h;
    }

    private static void PickRed(SceneHarness h, params string[] keys)
    {
        h.ClickUi("RepublicanButton");
        if (ElectoralCollege.Picker != 2) h.ClickUi("RepublicanButton");
        foreach (var key in keys) h.DoubleClickTile(key);
        h.Step(130);
    }

    [Fact]
    public void Every_undo_press_of_a_frame_counts_and_so_do_the_repeats_of_a_held_redo()
    {
        using var h = Open();
        PickRed(h, "Texas", "Ohio", "Utah", "Iowa");
        for (int i = 0; i < 3; i++) h.Input.PressKey(Key.Undo, KeyModifiers.Control);
        h.Step();
        Assert.Equal(["Texas"], ElectoralCollege.selectedStatesRed);

        h.Input.PressKey(Key.Redo, KeyModifiers.Control);
        h.Input.PressKey(Key.Redo, KeyModifiers.Control, repeat: true);
        h.Step();
        Assert.Equal(["Ohio", "Texas", "Utah"], ElectoralCollege.selectedStatesRed.Order());
    }

    public static TheoryData<string, string> Shortcuts => new()
    {
        { "Ctrl+S", "save as" },
        { "Ctrl+O", "open" },
        { "Ctrl+E", "picture" },
        { "Ctrl+Shift+C", "copy" },
        { "Ctrl+Shift+V", "paste" },
        { "S", "nothing" },
        { "Shift+S", "nothing" },
        { "Ctrl+Shift+S", "nothing" },
        { "Ctrl+C", "nothing" },
    };

    [Theory]
    [MemberData(nameof(Shortcuts))]
    public void A_tool_shortcut_does_what_its_button_does_and_nothing_else_does(string chord, string expected)
    {
        using var h = Open();
        PickRed(h, "Ohio");
        var code = ShareCode.Encode(PredictionMap.Empty.With("Texas", RegionSide.Democrat));
        h.Runtime.Clipboard.SetText(code);
        Press(h, chord);

        Assert.Equal(expected == "save as", h.Object("SaveAsPanel").ActiveSelf);
        Assert.Equal(expected == "open", h.Object("OpenPanel").ActiveSelf);
        Assert.Equal(expected == "picture", h.Runtime.Pictures.TryTake(out _));
        Assert.Equal(expected == "copy", h.Runtime.Clipboard.GetText() != code);
        Assert.Equal(expected == "paste", ElectoralCollege.selectedStatesBlue.Contains("Texas"));
    }

    [Fact]
    public void With_a_text_field_open_the_map_shortcuts_are_the_fields_keys()
    {
        using var h = Open();
        PickRed(h, "Ohio");
        Press(h, "Ctrl+S");
        Assert.True(h.Object("SaveAsPanel").ActiveSelf);
        Press(h, "Ctrl+O");
        Press(h, "Undo");
        Assert.False(h.Object("OpenPanel").ActiveSelf);
        Assert.Equal(["Ohio"], ElectoralCollege.selectedStatesRed);
    }

    private static void Press(SceneHarness h, string chord)
    {
        var script = ScriptedInput.Parse([$"{h.Time.Frames + 1} key {chord}"], "test");
        script.Read(h.Time.Frames + 1, h.Input);
        h.Step();
    }
}
