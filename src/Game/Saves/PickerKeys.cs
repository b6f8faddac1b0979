using Electoral.Engine;

namespace Electoral.Game;

/// <summary>Keys 1, 2 and 3 press the Democrat, Republican and third-party buttons' operations; not while a popup is open.</summary>
public sealed class PickerKeys : Component
{
    public selectcan? Picker;

    /// <summary>The popup canvas: while a popup covers the map the keys do nothing, as presses on the map do nothing.</summary>
    public SceneObject? Popups;

    protected override void OnFrame()
    {
        if (Picker is null || OpenPopups.Any(Popups)) return;
        if (Input.KeyPressed(Key.Digit1)) Picker.SetDem();
        if (Input.KeyPressed(Key.Digit2)) Picker.SetRep();
        if (Input.KeyPressed(Key.Digit3)) Picker.SetUn();
    }
}
