namespace Electoral.Engine;

/// <summary>How pointer hardware maps to the input axes.</summary>
public static class InputScale
{
    /// <summary>"Mouse ScrollWheel" per wheel notch.</summary>
    public const float WheelUnitsPerNotch = 40f;

    /// <summary>"Mouse X"/"Mouse Y" per pixel of pointer movement.</summary>
    public const float AxisUnitsPerPixel = 0.28f;
}
