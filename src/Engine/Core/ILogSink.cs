namespace Electoral.Engine;

/// <summary>Receives every debug-log line.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string line);
}
