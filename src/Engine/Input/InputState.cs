using System.Numerics;

namespace Electoral.Engine;

/// <summary>
/// What the user does in one frame. Screen positions are in pixels with the origin at the top left.
/// The host (or a test script) fills it before each frame.
/// </summary>
public sealed class InputState
{
    public const string ScrollWheel = "Mouse ScrollWheel";
    public const string PointerX = "Mouse X";
    public const string PointerY = "Mouse Y";

    private readonly Touch[] touches = new Touch[10];
    private int primaryPresses;
    private readonly char[] typed = new char[64];
    private int typedCount;
    private uint keysPressed;
    private uint keysHeld;

    public int TouchCount { get; private set; }

    public Vector2 PointerPosition { get; set; }

    public bool PrimaryHeld { get; set; }

    /// <summary>The primary button went down this frame (also when it came up again within the frame).</summary>
    public bool PrimaryDown
    {
        get => primaryPresses > 0;
        set => primaryPresses = value ? Math.Max(primaryPresses, 1) : 0;
    }

    /// <summary>How often the primary button went down this frame: a fast double click can bring two presses.</summary>
    public int PrimaryPresses
    {
        get => primaryPresses;
        set => primaryPresses = Math.Max(0, value);
    }

    public float Scroll { get; set; }

    /// <summary>Pointer movement this frame in axis units (the host's scaling of pixels, y up).</summary>
    public Vector2 PointerAxes { get; set; }

    /// <summary>True from a press that a canvas element took until the button is released; the pointer axes then read 0.</summary>
    public bool PressOnUi { get; internal set; }

    public int ScreenWidth { get; set; } = 1280;

    public int ScreenHeight { get; set; } = 720;

    /// <summary>The key went down this frame (also when it came up again within the frame).</summary>
    /// <summary>The characters typed this frame (printable ones only), for a text field.</summary>
    public ReadOnlySpan<char> Typed => typed.AsSpan(0, typedCount);

    public void Type(char c)
    {
        if (char.IsControl(c) || typedCount == typed.Length) return;
        typed[typedCount++] = c;
    }

    public bool KeyPressed(Key key) => (keysPressed & Bit(key)) != 0;

    /// <summary>The key is held down.</summary>
    public bool KeyHeld(Key key) => (keysHeld & Bit(key)) != 0;

    public void PressKey(Key key) => keysPressed |= Bit(key);

    public void SetKeyHeld(Key key, bool held)
    {
        if (held) keysHeld |= Bit(key);
        else keysHeld &= ~Bit(key);
    }

    public Touch GetTouch(int index) =>
        index >= 0 && index < TouchCount ? touches[index] : throw new ArgumentOutOfRangeException(nameof(index));

    public void SetTouches(ReadOnlySpan<Touch> current)
    {
        TouchCount = Math.Min(current.Length, touches.Length);
        current[..TouchCount].CopyTo(touches);
    }

    public void ClearTouches() => TouchCount = 0;

    public float Axis(string name) => name switch
    {
        ScrollWheel => Scroll,
        PointerX => PressOnUi ? 0f : PointerAxes.X,
        PointerY => PressOnUi ? 0f : PointerAxes.Y,
        _ => 0f,
    };

    private static uint Bit(Key key) => 1u << (int)key;

    /// <summary>Clears the one-frame parts (went-down, keys pressed, wheel, movement, touch deltas) after a frame.</summary>
    public void EndFrame()
    {
        primaryPresses = 0;
        keysPressed = 0;
        typedCount = 0;
        if (!PrimaryHeld) PressOnUi = false;
        Scroll = 0;
        PointerAxes = Vector2.Zero;
        for (int i = 0; i < TouchCount; i++) touches[i] = touches[i] with { Delta = Vector2.Zero };
    }
}
