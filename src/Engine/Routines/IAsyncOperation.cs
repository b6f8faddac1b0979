namespace Electoral.Engine;

/// <summary>Work done outside the main thread that a routine can wait for; polled on the main thread.</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }
}
