using Electoral.Engine;

namespace Electoral.Game.Tests.Map;

/// <summary>Several presses of the map's keys within one frame each count, in order.</summary>
public sealed class EveryKeyPressTests
{
    [Fact]
    public void Two_presses_of_a_party_key_in_one_frame_switch_it_on_and_off_again_and_a_held_key_does_not_repeat()
    {
        using var h = new SceneHarness();
        h.Load(SceneNames.Current);
        h.Step(2);
        h.Input.PressKey(Key.Digit2);
        h.Step();
        Assert.Equal(2, ElectoralCollege.Picker);

        h.Input.PressKey(Key.Digit1);
        h.Input.PressKey(Key.Digit1);
        h.Step();
        Assert.NotEqual(1, ElectoralCollege.Picker);
        h.Input.PressKey(Key.Digit1);
        h.Input.PressKey(Key.Digit1, repeat: true);
        h.Step();
        Assert.Equal(1, ElectoralCollege.Picker);
    }

    [Fact]
    public void Two_escapes_in_one_frame_close_the_keys_list_and_then_go_back_to_the_menu()
    {
        using var h = new SceneHarness();
        h.Load(SceneNames.Current);
        h.Step(2);
        h.Input.PressKey(Key.Help);
        h.Step();
        Assert.True(h.Object("KeysHelp").ActiveSelf);

        h.Input.PressKey(Key.Escape);
        h.Input.PressKey(Key.Escape);
        h.Step(2);
        Assert.Equal("Menu", h.Scene.Name);
        Assert.False(h.Runtime.QuitRequested);
    }
}
