namespace Electoral.Engine;

/// <summary>What a waiting routine yields: how long the runtime keeps it parked before resuming it.</summary>
public abstract class Wait
{
    /// <summary>Resume on the next frame (yielding null means the same).</summary>
    public static readonly Wait NextFrame = new NextFrameWait();

    public static Wait Seconds(float seconds) => new SecondsWait(seconds);

    /// <summary>Resume once the asynchronous operation reports that it has finished.</summary>
    public static Wait Until(IAsyncOperation operation) => new OperationWait(operation);

    internal sealed class NextFrameWait : Wait { }

    internal sealed class SecondsWait(float seconds) : Wait
    {
        public float Duration { get; } = seconds;
    }

    internal sealed class OperationWait(IAsyncOperation operation) : Wait
    {
        public IAsyncOperation Operation { get; } = operation;
    }
}
