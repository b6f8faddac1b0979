namespace Electoral.Engine;

/// <summary>Frame time as the engine measures it: the last frame's duration and the time since the runtime started.</summary>
public static class Time
{
    /// <summary>Duration of the last frame in seconds.</summary>
    public static float Delta { get; internal set; }

    /// <summary>Seconds since the runtime started, summed from frame durations.</summary>
    public static double Elapsed { get; internal set; }

    /// <summary>Frames run so far.</summary>
    public static long Frames { get; internal set; }
}
