namespace Electoral.Engine.Tests;

/// <summary>Every key press of a frame counts, in order, with the modifiers held when it went down.</summary>
public sealed class KeyStrokeTests
{
    [Fact]
    public void Presses_of_one_frame_each_count_in_order_and_repeats_only_when_asked_for()
    {
        var input = new InputState();
        input.PressKey(Key.Undo, KeyModifiers.Control);
        input.Type('a');
        input.PressKey(Key.Undo, KeyModifiers.Control);
        input.PressKey(Key.Undo, KeyModifiers.Control, repeat: true);
        input.PressKey(Key.S, KeyModifiers.Control | KeyModifiers.Shift);

        Assert.True(input.KeyPressed(Key.Undo));
        Assert.Equal((2, 3), (input.KeyPresses(Key.Undo), input.KeyPresses(Key.Undo, withRepeats: true)));
        Assert.Equal((0, 1), (input.KeyPresses(Key.S, KeyModifiers.Control), input.KeyPresses(Key.S, KeyModifiers.Control | KeyModifiers.Shift)));
        Assert.Equal([Key.Undo, Key.Character, Key.Undo, Key.Undo, Key.S], input.Strokes.Select(s => s.Key));
        Assert.Equal('a', input.Strokes[1].Character);

        input.EndFrame();
        Assert.Empty(input.Strokes);
        Assert.False(input.KeyPressed(Key.Undo));
        Assert.Equal(0, input.Typed.Length);
    }

    [Fact]
    public void A_script_gives_keys_with_modifiers_and_every_key_of_a_frame_counts()
    {
        var script = ScriptedInput.Parse(["1 key Undo", "1 key undo", "1 key Ctrl+Shift+C", "2 key ctrl+S", "2 type ab"], "test");
        var input = new InputState();
        script.Read(1, input);
        Assert.Equal(2, input.KeyPresses(Key.Undo));
        Assert.Equal(1, input.KeyPresses(Key.C, KeyModifiers.Control | KeyModifiers.Shift));
        input.EndFrame();
        script.Read(2, input);
        Assert.Equal(1, input.KeyPresses(Key.S, KeyModifiers.Control));
        Assert.Equal("ab", new string(input.Typed));

        Assert.Throws<FormatException>(() => ScriptedInput.Parse(["1 key Hyper+S"], "test"));
        Assert.Throws<FormatException>(() => ScriptedInput.Parse(["1 key Character"], "test"));
    }
}
