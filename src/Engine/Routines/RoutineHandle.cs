using System.Collections;

namespace Electoral.Engine;

public sealed class RoutineHandle
{
    internal RoutineHandle(Component owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    internal Component Owner { get; }

    internal IEnumerator Body { get; }

    internal double ResumeAt { get; set; }

    internal long ResumeFrame { get; set; }

    internal IAsyncOperation? Operation { get; set; }

    public bool Running { get; internal set; } = true;
}
