namespace Electoral.Engine;

/// <summary>A debug log: one line per event, at normal or error level, fanned out to its sinks.</summary>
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
        lock (gate)
        {
            foreach (var sink in sinks) sink.Write(level, line);
        }
    }
}
