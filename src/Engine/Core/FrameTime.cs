namespace Electoral.Engine;

/// <summary>Frame time as a runtime measures it: the last frame's duration and the time since the runtime started.</summary>
public sealed class FrameTime
{
    /// <summary>Duration of the last frame in seconds.</summary>
    public float Delta { get; private set; }

    /// <summary>Seconds since the runtime started, summed from frame durations.</summary>
    public double Elapsed { get; private set; }

    /// <summary>Frames run so far.</summary>
    public long Frames { get; private set; }

    internal void Advance(float deltaSeconds)
    {
        Delta = deltaSeconds;
        Elapsed += deltaSeconds;
        Frames++;
    }
}
