namespace Electoral.Engine;

/// <summary>The desktop's clipboard, as text.</summary>
public interface IClipboard
{
    /// <summary>The clipboard's text; null when it holds none (or something that is not text).</summary>
    string? GetText();

    void SetText(string text);
}
