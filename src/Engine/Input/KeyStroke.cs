namespace Electoral.Engine;

/// <summary>
/// One key going down, as the window system reported it: the key, the modifiers held at that moment, and whether it
/// is the keyboard's auto-repeat of a key held down. A typed character is a stroke of <see cref="Key.Character"/>.
/// </summary>
public readonly record struct KeyStroke(Key Key, KeyModifiers Modifiers, bool Repeat = false, char Character = '\0')
{
    public bool Control => (Modifiers & KeyModifiers.Control) != 0;

    public bool Shift => (Modifiers & KeyModifiers.Shift) != 0;
}
