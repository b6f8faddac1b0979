using System.Globalization;
using System.Numerics;

namespace Electoral.Desktop;

/// <summary>Scripted input for tests and demos: what the pointer does at given frames.</summary>
public sealed class InputScript
{
    public readonly record struct Step(long Frame, string Action, Vector2 At, float Amount, string? Path);

    private readonly List<Step> steps;
    private int next;

    private InputScript(List<Step> steps) => this.steps = steps;

    public static InputScript Load(string path)
    {
        var steps = new List<Step>();
        int lineNo = 0;
        foreach (var raw in File.ReadAllLines(path))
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
                    "move" or "down" or "up" or "click" => new Step(frame, action, new Vector2(F(p[2]), F(p[3])), 0, null),
                    "wheel" => new Step(frame, action, default, F(p[2]), null),
                    "screenshot" => new Step(frame, action, default, 0, string.Join(' ', p.Skip(2))),
                    _ => throw new FormatException($"unknown action {action}"),
                });
            }
            catch (Exception e) when (e is FormatException or IndexOutOfRangeException or OverflowException)
            {
                throw new OptionsException($"{path}:{lineNo}: cannot read \"{line}\" ({e.Message})");
            }
        }
        steps.Sort((a, b) => a.Frame.CompareTo(b.Frame));
        return new InputScript(steps);
    }

    /// <summary>The steps due at this frame.</summary>
    public IEnumerable<Step> Due(long frame)
    {
        while (next < steps.Count && steps[next].Frame <= frame) yield return steps[next++];
    }

    public bool Finished => next >= steps.Count;

    private static float F(string s) => float.Parse(s, CultureInfo.InvariantCulture);
}
