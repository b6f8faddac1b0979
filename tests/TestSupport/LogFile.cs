using System.Globalization;
using System.Text.RegularExpressions;

namespace Electoral.TestSupport;

/// <summary>One line of the program's log file: when, its level (INFO or ERROR) and its own text.</summary>
public readonly record struct LogEntry(DateTimeOffset At, string Level, string Text)
{
    public bool IsError => Level == "ERROR";
}

/// <summary>
/// Reads the program's log file as the lines the program logged: each line's timestamp and level taken apart from its
/// text, and a "(last line repeated N more times)" count turned back into the N lines it stands for.
/// </summary>
public static partial class LogFile
{
    [GeneratedRegex(@"^(\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z) (INFO|ERROR) (.*)$")]
    private static partial Regex Line();

    [GeneratedRegex(@"^\(last line repeated (\d+) more times?\)$")]
    private static partial Regex Repeated();

    public static IReadOnlyList<LogEntry> Read(string path) => Parse(File.ReadAllLines(path));

    public static IReadOnlyList<LogEntry> Parse(IEnumerable<string> lines)
    {
        var entries = new List<LogEntry>();
        foreach (var line in lines)
        {
            var m = Line().Match(line);
            if (!m.Success) throw new FormatException($"a log line without its timestamp and level: \"{line}\"");
            var at = DateTimeOffset.ParseExact(m.Groups[1].Value, "yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal);
            if (Repeated().Match(m.Groups[3].Value) is { Success: true } r && entries.Count > 0)
            {
                var last = entries[^1];
                for (int i = int.Parse(r.Groups[1].Value, CultureInfo.InvariantCulture); i > 0; i--) entries.Add(last with { At = at });
                continue;
            }
            entries.Add(new LogEntry(at, m.Groups[2].Value, m.Groups[3].Value));
        }
        return entries;
    }

}
