using Electoral.Engine;
using Raylib_cs;

namespace Electoral.Desktop;

/// <summary>
/// The mouse and keyboard as the engine's input: the left button is the primary one (every press counts, also one
/// released within the frame), a right-button drag is a pinch; keys come from raylib's queues of pressed keys and
/// typed characters, which keep a key pressed and released within one frame.
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    private readonly PinchEmulation pinch = new();

    public void Read(long frame, InputState input)
    {
        var pointer = Raylib.GetMousePosition();
        var delta = Raylib.GetMouseDelta();
        input.PointerPosition = pointer;
        if (GlfwButtonHook.Installed)
        {
            GlfwButtonHook.Left.ReadInto(input);
        }
        else
        {
            input.PrimaryDown = Raylib.IsMouseButtonPressed(MouseButton.Left);
            input.PrimaryHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        }
        input.Scroll = Raylib.GetMouseWheelMove() * InputScale.WheelUnitsPerNotch;
        input.PointerAxes = new System.Numerics.Vector2(delta.X, -delta.Y) * InputScale.AxisUnitsPerPixel;
        pinch.Update(input, pointer, Raylib.IsMouseButtonPressed(MouseButton.Right), Raylib.IsMouseButtonDown(MouseButton.Right));
        ReadKeys(input);
    }

    private static void ReadKeys(InputState input)
    {
        int code;
        while ((code = Raylib.GetKeyPressed()) != 0)
            if (KeyOf((KeyboardKey)code) is { } key) input.PressKey(key);
        // Printable keys by the character typed, so that + - ? and the digits work on any keyboard layout.
        int character;
        while ((character = Raylib.GetCharPressed()) != 0)
        {
            if (KeyOfCharacter(character) is { } key) input.PressKey(key);
            if (character is > 0 and < 0x10000) input.Type((char)character);
        }
        bool control = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        if (control && Raylib.IsKeyPressed(KeyboardKey.Z)) input.PressKey(shift ? Key.Redo : Key.Undo);
        if (control && Raylib.IsKeyPressed(KeyboardKey.Y)) input.PressKey(Key.Redo);
        input.SetKeyHeld(Key.Left, Raylib.IsKeyDown(KeyboardKey.Left));
        input.SetKeyHeld(Key.Right, Raylib.IsKeyDown(KeyboardKey.Right));
        input.SetKeyHeld(Key.Up, Raylib.IsKeyDown(KeyboardKey.Up));
        input.SetKeyHeld(Key.Down, Raylib.IsKeyDown(KeyboardKey.Down));
    }

    private static Key? KeyOf(KeyboardKey code) => code switch
    {
        KeyboardKey.Escape => Key.Escape,
        KeyboardKey.Left => Key.Left,
        KeyboardKey.Right => Key.Right,
        KeyboardKey.Up => Key.Up,
        KeyboardKey.Down => Key.Down,
        KeyboardKey.Home => Key.Home,
        KeyboardKey.F1 => Key.Help,
        KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
        KeyboardKey.Backspace => Key.Backspace,
        _ => null,
    };

    private static Key? KeyOfCharacter(int character) => character switch
    {
        '0' => Key.Digit0,
        '1' => Key.Digit1,
        '2' => Key.Digit2,
        '3' => Key.Digit3,
        '+' or '=' => Key.Plus,
        '-' or '_' => Key.Minus,
        '?' => Key.Help,
        _ => null,
    };
}
