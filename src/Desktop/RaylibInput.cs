using Electoral.Engine;
using Raylib_cs;

namespace Electoral.Desktop;

/// <summary>The mouse as the engine's input: the left button is the primary one, a right-button drag is a pinch.</summary>
internal sealed class RaylibInput : IInputSource
{
    private readonly PinchEmulation pinch = new();

    public void Read(long frame, InputState input)
    {
        var pointer = Raylib.GetMousePosition();
        var delta = Raylib.GetMouseDelta();
        input.PointerPosition = pointer;
        input.PrimaryDown = Raylib.IsMouseButtonPressed(MouseButton.Left);
        input.PrimaryHeld = Raylib.IsMouseButtonDown(MouseButton.Left);
        input.Scroll = Raylib.GetMouseWheelMove() * InputScale.WheelUnitsPerNotch;
        input.PointerAxes = new System.Numerics.Vector2(delta.X, -delta.Y) * InputScale.AxisUnitsPerPixel;
        pinch.Update(input, pointer, Raylib.IsMouseButtonPressed(MouseButton.Right), Raylib.IsMouseButtonDown(MouseButton.Right));
    }
}
