using System.Globalization;
using System.Numerics;

namespace Electoral.Engine;

/// <summary>
/// Scripted input for tests and demos, one step a line: <c>FRAME click X Y</c>, <c>FRAME tap X Y</c>,
/// <c>FRAME down X Y</c>, <c>FRAME up X Y</c>, <c>FRAME move X Y</c>, <c>FRAME wheel NOTCHES</c>,
/// <c>FRAME type TEXT</c>, <c>FRAME key NAME</c>, <c>FRAME keydown NAME</c>, <c>FRAME keyup NAME</c> (NAME a <see cref="Key"/>, any case,
/// with modifiers before it as in <c>Ctrl+Shift+C</c>; several keys in one frame each count),
/// <c>FRAME screenshot FILE</c>; blank lines and lines starting with # are skipped. A click holds the button for its
/// frame and releases it on the next; a tap and a key go down and up within their frame.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    public readonly record struct ScriptStep(long Frame, string Action, Vector2 At, float Amount, string? Path, Key Key = default, KeyModifiers Modifiers = KeyModifiers.None);

    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    private readonly List<ScriptStep> steps;
    private readonly Queue<string> screenshots = new();
    private int next;
    private Vector2 pointer;
    private bool held;
    private bool releaseNext;
    private readonly HashSet<Key> keysHeld = new();

    private ScriptedInput(List<ScriptStep> steps) => this.steps = steps;

    public bool Finished => next >= steps.Count;

    /// <summary>The largest script read: far more than hours of scripted input.</summary>
    public const int MaxScriptBytes = 4 << 20;

    /// <summary>
    /// Reads a script file; a line that cannot be read throws a <see cref="FormatException"/> naming it, a missing
    /// file a <see cref="FileNotFoundException"/>, and a file that may not be read, is no regular file or is larger
    /// than <see cref="MaxScriptBytes"/> a <see cref="FileProblemException"/>.
    /// </summary>
    public static ScriptedInput Load(string path)
    {
        var read = RegularFile.Read(path, MaxScriptBytes);
        if (read.Status == FileReadStatus.Missing) throw new FileNotFoundException($"the input script {path} does not exist", path);
        if (read.Status == FileReadStatus.Unreadable) throw new FileProblemException($"the input script {path} cannot be read ({read.Problem})");
        var text = new System.Text.UTF8Encoding(false).GetString(read.Bytes);
        return Parse(text.Split('\n').Select(l => l.TrimEnd('\r')), path);
    }

    /// <summary>The files the script's screenshot steps write.</summary>
    public IEnumerable<string> ScreenshotPaths => steps.Where(s => s.Action == "screenshot").Select(s => s.Path!);

    public static ScriptedInput Parse(IEnumerable<string> lines, string name)
    {
        var steps = new List<ScriptStep>();
        int lineNo = 0;
        foreach (var raw in lines)
        {
            lineNo++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var p = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            try
            {
                long frame = long.Parse(p[0], CultureInfo.InvariantCulture);
                var action = p[1];
                steps.Add(action switch
                {
                    "move" or "down" or "up" or "click" or "tap" => new ScriptStep(frame, action, new Vector2(F(p[2]), F(p[3])), 0, null),
                    "key" or "keydown" or "keyup" => KeyStep(frame, action, p[2]),
                    "wheel" => new ScriptStep(frame, action, default, F(p[2]), null),
                    "type" => new ScriptStep(frame, action, default, 0, string.Join(' ', p.Skip(2))),
                    "screenshot" => new ScriptStep(frame, action, default, 0, string.Join(' ', p.Skip(2))),
                    _ => throw new FormatException($"unknown action {action}"),
                });
            }
            catch (Exception e) when (e is FormatException or IndexOutOfRangeException or OverflowException)
            {
                throw new FormatException($"{name}:{lineNo}: cannot read \"{line}\" ({e.Message})", e);
            }
        }
        steps.Sort((a, b) => a.Frame.CompareTo(b.Frame));
        return new ScriptedInput(steps);
    }

    /// <summary>A screenshot the script asked for at a frame already read; the host takes it after drawing that frame.</summary>
    public bool TryTakeScreenshot(out string path) => screenshots.TryDequeue(out path!);

    /// <summary>True while a screenshot the script asked for waits to be taken: the host must draw that frame.</summary>
    public bool ScreenshotPending => screenshots.Count > 0;

    public void Read(long frame, InputState input)
    {
        input.PrimaryPresses = 0;
        if (releaseNext) { held = false; releaseNext = false; }
        var before = pointer;
        while (next < steps.Count && steps[next].Frame <= frame)
        {
            var s = steps[next++];
            switch (s.Action)
            {
                case "move": pointer = s.At; break;
                // A press lands where it is: the jump to it is no pointer movement (as with a tap).
                case "down": pointer = before = s.At; held = true; input.PrimaryPresses++; break;
                case "up": pointer = s.At; held = false; break;
                case "click": pointer = before = s.At; held = true; input.PrimaryPresses++; releaseNext = true; break;
                case "tap": pointer = before = s.At; held = false; input.PrimaryPresses++; break;
                case "key": input.PressKey(s.Key, s.Modifiers); break;
                case "type": foreach (var c in s.Path!) input.Type(c); break;
                case "keydown": input.PressKey(s.Key, s.Modifiers); keysHeld.Add(s.Key); break;
                case "keyup": keysHeld.Remove(s.Key); break;
                case "wheel": input.Scroll = s.Amount * InputScale.WheelUnitsPerNotch; break;
                case "screenshot": screenshots.Enqueue(s.Path!); break;
            }
        }
        input.PointerPosition = pointer;
        input.PrimaryHeld = held;
        foreach (var key in AllKeys) input.SetKeyHeld(key, keysHeld.Contains(key));
        var d = pointer - before;
        input.PointerAxes = new Vector2(d.X, -d.Y) * InputScale.AxisUnitsPerPixel;
    }

    private static ScriptStep KeyStep(long frame, string action, string chord)
    {
        var parts = chord.Split('+');
        var modifiers = KeyModifiers.None;
        foreach (var m in parts[..^1])
            modifiers |= m.ToUpperInvariant() switch
            {
                "CTRL" or "CONTROL" => KeyModifiers.Control,
                "SHIFT" => KeyModifiers.Shift,
                "ALT" => KeyModifiers.Alt,
                _ => throw new FormatException($"unknown modifier {m}"),
            };
        return new ScriptStep(frame, action, default, 0, null, KeyNamed(parts[^1]), modifiers);
    }

    private static Key KeyNamed(string name) =>
        Enum.TryParse<Key>(name, ignoreCase: true, out var key) && Enum.IsDefined(key) && key != Key.Character ? key : throw new FormatException($"unknown key {name}");

    private static float F(string s) => float.Parse(s, CultureInfo.InvariantCulture);
}
