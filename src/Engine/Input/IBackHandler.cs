namespace Electoral.Engine;

/// <summary>
/// A component that Esc can close or leave. The runtime offers Esc to the topmost open canvas element first (the
/// same order in which presses are taken), then to the other objects; Esc that none takes ends the program.
/// </summary>
public interface IBackHandler
{
    /// <summary>True when this took the Esc (it closed something, or it is open and ignores Esc for now).</summary>
    bool OnBack();
}
