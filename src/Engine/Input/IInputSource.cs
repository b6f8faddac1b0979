namespace Electoral.Engine;

/// <summary>Fills a runtime's input before each frame: the desktop's mouse, or a script.</summary>
public interface IInputSource
{
    void Read(long frame, InputState input);
}
