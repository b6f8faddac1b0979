using System.Globalization;
using System.Text.Json;

namespace Electoral.Bench;

/// <summary>One measured figure with its target, "at most <see cref="Limit"/>" in <see cref="Unit"/> (none when null).</summary>
public sealed record Figure(string Name, string Description, double Value, string Unit, double? Limit, string? Note = null)
{
    public bool? Met => Limit is { } l ? Value <= l : null;

    public string Json() => JsonSerializer.Serialize(new
    {
        figure = Name,
        value = Math.Round(Value, 3),
        unit = Unit,
        max = Limit,
        met = Met,
        note = Note,
    });
}

/// <summary>Prints the figures as a table, then one JSON line per figure.</summary>
public static class FigureTable
{
    public static void Print(IReadOnlyList<Figure> figures, TextWriter output)
    {
        string V(double v) => v.ToString(Math.Abs(v) >= 100 ? "0" : "0.0##", CultureInfo.InvariantCulture);
        var rows = figures.Select(f => new[]
        {
            f.Description,
            $"{V(f.Value)} {f.Unit}",
            f.Limit is { } l ? $"<= {V(l)} {f.Unit}" : "-",
            f.Met switch { true => "met", false => "MISSED", null => "" },
        }).ToList();
        var header = new[] { "figure", "measured", "target", "" };
        var widths = Enumerable.Range(0, 4).Select(i => rows.Append(header).Max(r => r[i].Length)).ToArray();
        void Line(string[] r) => output.WriteLine(string.Join(" | ", r.Select((c, i) => i == 1 || i == 2 ? c.PadLeft(widths[i]) : c.PadRight(widths[i]))).TrimEnd());
        Line(header);
        output.WriteLine(string.Join("-+-", widths.Select(w => new string('-', w))));
        foreach (var r in rows) Line(r);
        foreach (var f in figures.Where(f => f.Note is not null)) output.WriteLine($"  {f.Name}: {f.Note}");
        output.WriteLine();
        foreach (var f in figures) output.WriteLine(f.Json());
    }
}
