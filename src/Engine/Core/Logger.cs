using System.Globalization;
using System.Text;

namespace Electoral.Engine;

/// <summary>
/// A debug log: one line per event, at normal or error level, fanned out to its sinks. Lines often carry text from
/// outside (a reply body, a file name, an exception's message), so every control and format character is written as
/// an escape (<c>\u001B</c>) before any sink sees it: no text can start a line of its own or reach a terminal as a
/// command. Everything printable, letters of any script included, is kept as it is.
/// </summary>
public sealed class Logger
{
    private readonly List<ILogSink> sinks;
    private readonly object gate = new();

    public Logger(params ILogSink[] sinks) => this.sinks = new List<ILogSink>(sinks);

    public void Info(object? message) => Write(LogLevel.Normal, message?.ToString() ?? "Null");

    public void Error(object? message) => Write(LogLevel.Error, message?.ToString() ?? "Null");

    public void AddSink(ILogSink sink) { lock (gate) sinks.Add(sink); }

    public void RemoveSink(ILogSink sink) { lock (gate) sinks.Remove(sink); }

    private void Write(LogLevel level, string line)
    {
        line = Escape(line);
        lock (gate)
        {
            foreach (var sink in sinks) sink.Write(level, line);
        }
    }

    /// <summary>
    /// The line with every control character (Cc), format character (Cf), line or paragraph separator (Zl, Zp) and
    /// unpaired surrogate written as <c>\uXXXX</c> (<c>\UXXXXXXXX</c> beyond the first plane). A line with none of
    /// them comes back as the same string.
    /// </summary>
    internal static string Escape(string line)
    {
        int first = FirstToEscape(line);
        if (first < 0) return line;

        var escaped = new StringBuilder(line.Length + 16);
        escaped.Append(line, 0, first);
        int i = first;
        while (i < line.Length)
        {
            if (Rune.DecodeFromUtf16(line.AsSpan(i), out var rune, out int used) != System.Buffers.OperationStatus.Done)
            {
                // An unpaired surrogate: no encoding can carry it, so it is shown by its code unit.
                escaped.Append(CultureInfo.InvariantCulture, $"\\u{(int)line[i]:X4}");
                i++;
                continue;
            }
            if (!NeedsEscape(rune)) escaped.Append(line, i, used);
            else if (rune.IsBmp) escaped.Append(CultureInfo.InvariantCulture, $"\\u{rune.Value:X4}");
            else escaped.Append(CultureInfo.InvariantCulture, $"\\U{rune.Value:X8}");
            i += used;
        }
        return escaped.ToString();
    }

    private static int FirstToEscape(string line)
    {
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            // Printable ASCII, the bulk of every line, needs no table look-up.
            if (c is >= ' ' and < '\u007F') continue;
            if (char.IsSurrogate(c))
            {
                if (char.IsHighSurrogate(c) && i + 1 < line.Length && char.IsLowSurrogate(line[i + 1])
                    && !NeedsEscape(new Rune(c, line[i + 1])))
                {
                    i++;
                    continue;
                }
                return i;
            }
            if (NeedsEscape(new Rune(c))) return i;
        }
        return -1;
    }

    private static bool NeedsEscape(Rune rune) => Rune.GetUnicodeCategory(rune) is
        UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;
}
