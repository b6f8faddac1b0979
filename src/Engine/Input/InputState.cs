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
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly char[] typed = new char[64];
    private int typedCount;
    private readonly int[] presses = new int[KeyCount];
    private readonly int[] repeats = new int[KeyCount];
    private readonly List<KeyStroke> strokes = new();
    private ulong keysHeld;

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

    /// <summary>The wheel's movement this frame, wherever the pointer is: interface elements that scroll read it here.</summary>
    public float Scroll { get; set; }

    /// <summary>
    /// True in a frame whose wheel movement happened over a canvas element (a panel, a button, a dialog's screen); the
    /// wheel's axis then reads 0, so turning the wheel over the interface does not zoom the map under it.
    /// </summary>
    public bool WheelOnUi { get; internal set; }

    /// <summary>Pointer movement this frame in axis units (the host's scaling of pixels, y up).</summary>
    public Vector2 PointerAxes { get; set; }

    /// <summary>True from a press that a canvas element took until the button is released; the pointer axes then read 0.</summary>
    public bool PressOnUi { get; internal set; }

    public int ScreenWidth { get; set; } = 1280;

    public int ScreenHeight { get; set; } = 720;

    /// <summary>The characters typed this frame (printable ones only), for a text field.</summary>
    public ReadOnlySpan<char> Typed => typed.AsSpan(0, typedCount);

    /// <summary>Every key stroke and typed character of this frame, in the order they came (a text field needs the order).</summary>
    public IReadOnlyList<KeyStroke> Strokes => strokes;

    /// <summary>A typed character; <paramref name="repeat"/> when it comes from the keyboard's auto-repeat.</summary>
    public void Type(char c, bool repeat = false)
    {
        if (char.IsControl(c) || typedCount == typed.Length) return;
        typed[typedCount++] = c;
        strokes.Add(new KeyStroke(Key.Character, KeyModifiers.None, repeat, c));
    }

    /// <summary>The key went down this frame (also when it came up again within the frame); auto-repeats do not count.</summary>
    public bool KeyPressed(Key key) => presses[(int)key] > 0;

    /// <summary>
    /// How often the key went down this frame: every press counts, also several within one frame; with
    /// <paramref name="withRepeats"/> the keyboard's auto-repeats while it is held count too.
    /// </summary>
    public int KeyPresses(Key key, bool withRepeats = false) => presses[(int)key] + (withRepeats ? repeats[(int)key] : 0);

    /// <summary>How often the key went down this frame with exactly these modifiers held (Shift, Control, Alt).</summary>
    public int KeyPresses(Key key, KeyModifiers modifiers, bool withRepeats = false)
    {
        int n = 0;
        for (int i = 0; i < strokes.Count; i++)
        {
            var s = strokes[i];
            if (s.Key == key && s.Modifiers == modifiers && (withRepeats || !s.Repeat)) n++;
        }
        return n;
    }

    /// <summary>The modifier keys held down now (a Shift+click extends a text selection).</summary>
    public KeyModifiers ModifiersHeld { get; set; }

    /// <summary>The key is held down.</summary>
    public bool KeyHeld(Key key) => (keysHeld & Bit(key)) != 0;

    /// <summary>A key went down with these modifiers held; <paramref name="repeat"/> when it is the keyboard's auto-repeat.</summary>
    public void PressKey(Key key, KeyModifiers modifiers = KeyModifiers.None, bool repeat = false)
    {
        if (key == Key.Character) return;
        if (repeat) repeats[(int)key]++;
        else presses[(int)key]++;
        strokes.Add(new KeyStroke(key, modifiers, repeat));
    }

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
        ScrollWheel => WheelOnUi ? 0f : Scroll,
        PointerX => PressOnUi ? 0f : PointerAxes.X,
        PointerY => PressOnUi ? 0f : PointerAxes.Y,
        _ => 0f,
    };

    private static ulong Bit(Key key) => 1ul << (int)key;

    /// <summary>Clears the one-frame parts (went-down, keys pressed, wheel, movement, touch deltas) after a frame.</summary>
    public void EndFrame()
    {
        primaryPresses = 0;
        Array.Clear(presses);
        Array.Clear(repeats);
        strokes.Clear();
        typedCount = 0;
        if (!PrimaryHeld) PressOnUi = false;
        Scroll = 0;
        WheelOnUi = false;
        PointerAxes = Vector2.Zero;
        for (int i = 0; i < TouchCount; i++) touches[i] = touches[i] with { Delta = Vector2.Zero };
    }
}
