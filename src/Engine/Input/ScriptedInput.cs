using System.Globalization;
using System.Numerics;

namespace Electoral.Engine;

/// <summary>
/// Scripted input for tests and demos, one step a line: <c>FRAME click X Y</c>, <c>FRAME down X Y</c>,
/// <c>FRAME up X Y</c>, <c>FRAME move X Y</c>, <c>FRAME wheel NOTCHES</c>, <c>FRAME screenshot FILE</c>; blank lines
/// and lines starting with # are skipped. A click holds the button for its frame and releases it on the next.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    public readonly record struct ScriptStep(long Frame, string Action, Vector2 At, float Amount, string? Path);

    private readonly List<ScriptStep> steps;
    private readonly Queue<string> screenshots = new();
    private int next;
    private Vector2 pointer;
    private bool held;
    private bool releaseNext;

    private ScriptedInput(List<ScriptStep> steps) => this.steps = steps;

    public bool Finished => next >= steps.Count;

    /// <summary>Reads a script file; a line that cannot be read throws a <see cref="FormatException"/> naming it.</summary>
    public static ScriptedInput Load(string path) => Parse(File.ReadAllLines(path), path);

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
                    "move" or "down" or "up" or "click" => new ScriptStep(frame, action, new Vector2(F(p[2]), F(p[3])), 0, null),
                    "wheel" => new ScriptStep(frame, action, default, F(p[2]), null),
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

    public void Read(long frame, InputState input)
    {
        input.PrimaryDown = false;
        if (releaseNext) { held = false; releaseNext = false; }
        var before = pointer;
        while (next < steps.Count && steps[next].Frame <= frame)
        {
            var s = steps[next++];
            switch (s.Action)
            {
                case "move": pointer = s.At; break;
                // A press lands where it is: the jump to it is no pointer movement (as with a tap).
                case "down": pointer = before = s.At; held = true; input.PrimaryDown = true; break;
                case "up": pointer = s.At; held = false; break;
                case "click": pointer = before = s.At; held = true; input.PrimaryDown = true; releaseNext = true; break;
                case "wheel": input.Scroll = s.Amount * InputScale.WheelUnitsPerNotch; break;
                case "screenshot": screenshots.Enqueue(s.Path!); break;
            }
        }
        input.PointerPosition = pointer;
        input.PrimaryHeld = held;
        var d = pointer - before;
        input.PointerAxes = new Vector2(d.X, -d.Y) * InputScale.AxisUnitsPerPixel;
    }

    private static float F(string s) => float.Parse(s, CultureInfo.InvariantCulture);
}
