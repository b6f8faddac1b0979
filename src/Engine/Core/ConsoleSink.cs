namespace Electoral.Engine;

/// <summary>
/// Writes the debug log to the terminal. Verbose (the default) writes every line: normal lines to standard output,
/// errors to standard error. Quiet writes only the errors, to standard error; an error line that
/// <see cref="RepeatKey"/> gives a key for is written the first time that key comes and left out after that (the
/// other sinks still get every line).
/// </summary>
public sealed class ConsoleSink : ILogSink
{
    private readonly bool verbose;
    private readonly TextWriter? output;
    private readonly TextWriter? errors;
    private readonly HashSet<string> shownKeys = new(StringComparer.Ordinal);

    public ConsoleSink() : this(verbose: true) { }

    /// <param name="verbose">Every line (true) or errors only (false).</param>
    /// <param name="output">Standard output when null (read at each line, so a redirected console is followed).</param>
    /// <param name="errors">Standard error when null.</param>
    public ConsoleSink(bool verbose, TextWriter? output = null, TextWriter? errors = null)
    {
        this.verbose = verbose;
        this.output = output;
        this.errors = errors;
    }

    /// <summary>Quiet only: the key under which an error line repeats (null for a line shown every time).</summary>
    public Func<string, string?>? RepeatKey { get; init; }

    /// <summary>Quiet only: what the first line of a repeating kind is shown as (the line itself when null).</summary>
    public Func<string, string>? FirstOfKind { get; init; }

    /// <summary>Quiet only: error lines the terminal leaves out altogether (the other sinks still get them).</summary>
    public Func<string, bool>? Hidden { get; init; }

    public void Write(LogLevel level, string line)
    {
        if (verbose)
        {
            (level == LogLevel.Error ? errors ?? Console.Error : output ?? Console.Out).WriteLine(line);
            return;
        }
        if (level != LogLevel.Error || Hidden?.Invoke(line) == true) return;
        if (RepeatKey?.Invoke(line) is { } key)
        {
            lock (shownKeys)
                if (!shownKeys.Add(key)) return;
            line = FirstOfKind?.Invoke(line) ?? line;
        }
        (errors ?? Console.Error).WriteLine(line);
    }
}
