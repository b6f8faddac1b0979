namespace Electoral.Engine.Tests;

/// <summary>The one-line editor behind the text fields: characters as a reader counts them, words, the selection and the limit.</summary>
public sealed class TextEditorTests
{
    [Fact]
    public void The_caret_steps_over_whole_characters_accents_and_emoji_included()
    {
        var e = new TextEditor(40);
        e.SetText("ae\u0301👍b");
        Assert.Equal(4, e.Length);
        e.Move(-1, word: false, extend: false);
        Assert.Equal(e.Text.Length - 1, e.Caret);
        e.Move(-1, word: false, extend: false);
        Assert.Equal(3, e.Caret);
        e.Backspace();
        Assert.Equal(("a👍b", 1), (e.Text, e.Caret));
        e.Delete();
        Assert.Equal("ab", e.Text);
    }

    [Fact]
    public void Words_selection_and_replacing_it()
    {
        var e = new TextEditor(40);
        e.SetText("Swing  states, 2024");
        e.Move(-1, word: true, extend: true);
        Assert.Equal("2024", e.SelectedText);
        e.Move(-1, word: true, extend: true);
        Assert.Equal("states, 2024", e.SelectedText);
        e.Move(-1, word: false, extend: false);
        Assert.Equal((7, false), (e.Caret, e.HasSelection));
        e.Move(1, word: true, extend: false);
        Assert.Equal(13, e.Caret);
        e.Home(extend: true);
        e.Insert("Close");
        Assert.Equal(("Close, 2024", 5), (e.Text, e.Caret));
        e.Backspace(word: true);
        Assert.Equal(", 2024", e.Text);
    }

    [Fact]
    public void The_limit_keeps_what_fits_and_says_it_was_reached()
    {
        var e = new TextEditor(5);
        e.Insert("abc");
        Assert.False(e.AtLimit);
        e.Insert("d\te👍f");
        Assert.Equal(("abcd ", true), (e.Text, e.AtLimit));
        e.SelectAll();
        e.Insert("x\u200By");
        Assert.Equal(("xy", false), (e.Text, e.AtLimit));
        e.SetText("toolongtext");
        Assert.Equal(("toolo", false), (e.Text, e.AtLimit));
    }
}
