using System.Reflection;
using Electoral.Engine;

namespace Electoral.Reliability.Tests.Support;

/// <summary>
/// Shortens the web request's time limit for a test, so a server that hangs costs seconds rather than the program's
/// half minute. The limit is internal to the engine; this assembly reaches it by reflection.
/// </summary>
public sealed class RequestTimeLimit : IDisposable
{
    private static readonly PropertyInfo property =
        typeof(WebRequest).GetProperty("TimeLimit", BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public)
        ?? throw new InvalidOperationException("WebRequest has no TimeLimit");

    private readonly TimeSpan previous;

    public RequestTimeLimit(TimeSpan limit)
    {
        previous = (TimeSpan)property.GetValue(null)!;
        property.SetValue(null, limit);
    }

    public void Dispose() => property.SetValue(null, previous);
}
