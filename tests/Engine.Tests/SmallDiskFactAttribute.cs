using Electoral.TestSupport;

namespace Electoral.Engine.Tests;

/// <summary>A fact skipped, with the reason, where no small disk can be mounted.</summary>
public sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute()
    {
        if (SmallDisk.Unavailable is { } why) Skip = why;
    }
}
