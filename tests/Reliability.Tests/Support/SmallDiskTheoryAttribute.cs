using Electoral.TestSupport;

namespace Electoral.Reliability.Tests.Support;

/// <summary>A theory skipped, with the reason, where no small disk can be mounted.</summary>
public sealed class SmallDiskTheoryAttribute : TheoryAttribute
{
    public SmallDiskTheoryAttribute()
    {
        if (SmallDisk.Unavailable is { } why) Skip = why;
    }
}
