namespace Electoral.EndpointServer;

/// <summary>
/// Takes the web server's own warnings and errors (a connection refused over the cap, a bad request, a handshake
/// that failed) into the server log's counts: one line per kind and interval, never one per connection and never a
/// stack trace.
/// </summary>
public sealed class FaultLoggerProvider(ServerLog log) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new Counting(log, categoryName);

    public void Dispose() { }

    private sealed class Counting(ServerLog log, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            var kind = string.IsNullOrEmpty(eventId.Name) ? category : eventId.Name;
            var message = formatter(state, null);
            if (exception is not null) message += " (" + exception.GetType().Name + ": " + exception.Message + ")";
            log.Fault(kind, message.ReplaceLineEndings(" "));
        }
    }
}
