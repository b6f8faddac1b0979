namespace Electoral.Engine;

/// <summary>Writes normal lines to standard output and errors to standard error.</summary>
public sealed class ConsoleSink : ILogSink
{
    public void Write(LogLevel level, string line)
    {
        if (level == LogLevel.Error) Console.Error.WriteLine(line);
        else Console.Out.WriteLine(line);
    }
}
