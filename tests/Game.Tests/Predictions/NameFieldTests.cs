/*
 * Drives the Save as name field through scripted input and checks the text, caret, selection,
 * counter, message and clipboard that result. Tests open the panel with OpenSaveAs, feed it
 * through Play, which runs one frame per step, and read the outcome from the TextEditor or the
 * labels drawn for it. Editor positions count over the whole name and those of UiTextEdit over the
 * shown piece, so the two differ once a long name scrolls.
 */
using Electoral.Engine;

namespace Electoral.Game.Tests.Predictions;

/// <summary>The Save as panel's name field, edited with the keys, the mouse and the clipboard as a desktop's field is.</summary>
public sealed class NameFieldTests
{
    private static SceneHarness OpenSaveAs()
    {
        var h = new SceneHarness();
        h.Load(SceneNames.Current);
        h.Step(2);
        h.ClickUi("SaveAsButton");
        return h;
    }

    /// <summary>Plays script steps (each "key CHORD", "type TEXT", "space" or a pointer step, separated by ";") in one frame each.</summary>
    private static void Play(SceneHarness h, string steps)
    {
        foreach (var step in steps.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            // The step is stamped with the number of the frame about to run, so that Read delivers
            // it and Step then handles it. A space has its own word because TrimEntries would
            // strip it from the end of a "type" step.
            long frame = h.Time.Frames + 1;
            if (step == "space") h.Input.Type(' ');
            else ScriptedInput.Parse([$"{frame} {step}"], "test").Read(frame, h.Input);
            h.Step();
        }
    }

    private static TextEditor Editor(SceneHarness h) => h.Get<TextField>("SaveAsPanel").Editor;

    /// <summary>
    /// In the "red map" row the caret goes to 4, before "state", the selection runs to 9, and "map"
    /// replaces it. In the Shift+Home row, Right drops the selection and lands on its right end, 3,
    /// not one letter on from the caret at 0, which gives "abcd".
    /// </summary>
    public static TheoryData<string, string, string> Edits => new()
    {
        // steps, the text after them, then the selected text
        { "type Ohio; key Home; type North", "NorthOhio", "" },
        { "type red state; key Ctrl+Left; key Shift+End; type map", "red map", "" },
        { "type red state; key Ctrl+Left; key Ctrl+Left; key Ctrl+Shift+Right", "red state", "red" },
        { "type abc; key Left; key Shift+Left; key Backspace", "ac", "" },
        { "type abc; key Home; key Shift+Right; key Delete", "bc", "" },
        { "type abc; key Ctrl+A; type z", "z", "" },
        { "type abc; key Left; key Left; key Right; type _", "ab_c", "" },
        { "type one two; key Ctrl+Backspace", "one ", "" },
        { "type abc; key Shift+Home; key Right; type d", "abcd", "" },
        { "type éa; key Home; key Right; type x", "éxa", "" },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void Caret_selection_and_removal_keys_edit_as_on_a_desktop(string steps, string text, string selected)
    {
        using var h = OpenSaveAs();
        Play(h, steps);
        Assert.Equal(text, Editor(h).Text);
        Assert.Equal(selected, Editor(h).SelectedText);
        var shown = h.Get<UiTextEdit>("NameText");
        Assert.Equal((text, Editor(h).Caret, Editor(h).SelectionStart, Editor(h).SelectionEnd), (h.Get<UiLabel>("NameText").Text, shown.Caret, shown.SelectionStart, shown.SelectionEnd));
    }

    [Fact]
    public void Copy_cut_and_paste_go_through_the_clipboard()
    {
        using var h = OpenSaveAs();
        Play(h, "type Swing states; key Ctrl+Shift+Left; key Ctrl+C");
        Assert.Equal("states", h.Runtime.Clipboard.GetText());
        // Pasting at 0 leaves the caret after the pasted "states", so the space lands between the
        // two words.
        Play(h, "key Home; key Ctrl+V; space");
        Assert.Equal("states Swing states", Editor(h).Text);
        Play(h, "key Ctrl+A; key Ctrl+X");
        Assert.Equal(("", "states Swing states"), (Editor(h).Text, h.Runtime.Clipboard.GetText()));
        // The field holds one line: the line break becomes a space and the control character is
        // dropped.
        h.Runtime.Clipboard.SetText("two\nlines\u0007");
        Play(h, "key Ctrl+V");
        Assert.Equal("two lines", Editor(h).Text);
    }

    [Fact]
    public void The_limit_is_shown_and_typing_or_pasting_past_it_keeps_the_first_forty()
    {
        using var h = OpenSaveAs();
        Assert.Equal("0 of 40", h.Get<UiLabel>("NameCounter").Text);
        Play(h, "type " + new string('a', 38));
        Assert.Equal("38 of 40", h.Get<UiLabel>("NameCounter").Text);
        Assert.Equal(Theme.TextDim, h.Get<UiLabel>("NameCounter").Color);
        h.Runtime.Clipboard.SetText("bcdef");
        Play(h, "key Ctrl+V");
        Assert.Equal(new string('a', 38) + "bc", Editor(h).Text);
        Assert.Equal("40 of 40", h.Get<UiLabel>("NameCounter").Text);
        Assert.Equal(Theme.Accent, h.Get<UiLabel>("NameCounter").Color);
        // A full field refuses the letter even at the front; it does not push the last one out.
        Play(h, "key Home; type z");
        Assert.Equal(new string('a', 38) + "bc", Editor(h).Text);

        // A character of two halves at the limit goes in whole or not at all.
        Play(h, "key End; key Backspace");
        // With 39 places taken, the first thumb fills the fortieth although it is two chars long,
        // so the limit does not count chars; the second finds no room. The halves arrive as
        // separate input.
        foreach (var c in "👍👍") h.Input.Type(c);
        h.Step();
        Assert.Equal(new string('a', 38) + "b👍", Editor(h).Text);
    }

    [Fact]
    public void The_reason_a_name_is_refused_goes_as_soon_as_the_name_can_be_used()
    {
        using var h = OpenSaveAs();
        Play(h, "key Enter");
        Assert.Equal("a name is needed", h.Get<UiLabel>("SaveAsMessage").Text);
        Play(h, "space");
        Assert.Equal("a name is needed", h.Get<UiLabel>("SaveAsMessage").Text);
        Play(h, "type x");
        Assert.Equal("", h.Get<UiLabel>("SaveAsMessage").Text);
        Assert.True(h.Object("SaveAsPanel").ActiveSelf);
    }

    /// <summary>Every character as wide as the font size: 40 of them are wider than the field.</summary>
    private sealed class WideLetters : ITextMeasure
    {
        public float Width(string text, float fontSize, bool bold) => text.Length * fontSize;
    }

    [Fact]
    public void A_name_wider_than_the_field_scrolls_to_keep_the_caret_in_view()
    {
        using var h = OpenSaveAs();
        h.Runtime.TextMeasure = new WideLetters();
        // The letters run through the alphabet because with one repeated letter any piece would
        // pass both as the start and as the end of the name.
        var name = string.Concat(Enumerable.Range(0, 40).Select(i => (char)('a' + i % 26)));
        Play(h, "type " + name);
        var shown = h.Get<UiLabel>("NameText").Text;
        var edit = h.Get<UiTextEdit>("NameText");
        Assert.True(shown.Length < name.Length && name.EndsWith(shown, StringComparison.Ordinal), shown);
        Assert.Equal(shown.Length, edit.Caret);

        Play(h, "key Home");
        shown = h.Get<UiLabel>("NameText").Text;
        Assert.True(shown.Length < name.Length && name.StartsWith(shown, StringComparison.Ordinal), shown);
        Assert.Equal(0, edit.Caret);
        Play(h, "key Ctrl+A");
        // All 40 letters are selected, but the shown selection is cut to the visible piece.
        Assert.Equal((0, shown.Length), (edit.SelectionStart, edit.SelectionEnd));
    }

    [Fact]
    public void Two_enters_in_one_frame_save_once()
    {
        using var h = OpenSaveAs();
        Play(h, "type Twice");
        // Both presses reach the same frame; the second must neither save another prediction nor
        // leave a message.
        h.Input.PressKey(Key.Enter);
        h.Input.PressKey(Key.Enter);
        h.Step();
        Assert.False(h.Object("SaveAsPanel").ActiveSelf);
        Assert.Single(new PredictionStore(h.DataDirectory).List());
        Assert.Equal("", h.Get<UiLabel>("SaveAsMessage").Text);
    }

    [Fact]
    public void A_press_puts_the_caret_and_a_drag_selects()
    {
        using var h = OpenSaveAs();
        Play(h, "type abcdef");
        var label = h.Get<UiRect>("NameText").ScreenRect;
        var text = h.Get<UiLabel>("NameText");
        // Pointer positions are in screen pixels, so the font size is scaled by the canvas before
        // measuring; the offsets below count letters in widths of "a".
        float charWidth = h.Runtime.TextMeasure.Width("a", text.FontSize * h.Get<Canvas>("PopupCanvas").ScaleFactor, false);
        float y = label.Center.Y;
        // A press takes the nearest gap between letters: 1.9 widths gives 2 and 4.1 gives 4, which
        // selects "cd".
        Play(h, $"down {label.X + 1.9f * charWidth} {y}; move {label.X + 4.1f * charWidth} {y}; up {label.X + 4.1f * charWidth} {y}");
        Assert.Equal(("cd", 4), (Editor(h).SelectedText, Editor(h).Caret));
        Play(h, $"tap {label.X + 5.9f * charWidth} {y}");
        Assert.Equal(("", 6), (Editor(h).SelectedText, Editor(h).Caret));

        Play(h, "space; type state");
        // In "abcdef state" the second word covers 7 to 12, so two taps at 9.2 fall inside it and
        // select the whole word.
        Play(h, $"tap {label.X + 9.2f * charWidth} {y}; tap {label.X + 9.2f * charWidth} {y}");
        Assert.Equal("state", Editor(h).SelectedText);
    }
}
