namespace Electoral.Engine;

/// <summary>How wide a text is drawn, in pixels: the window's fonts on the desktop, an estimate without them.</summary>
public interface ITextMeasure
{
    float Width(string text, float fontSize, bool bold);
}

/// <summary>Half the font size per character: what a headless runtime uses (no fonts are loaded there).</summary>
public sealed class EstimatedTextMeasure : ITextMeasure
{
    public float Width(string text, float fontSize, bool bold) =>
        string.IsNullOrEmpty(text) ? 0 : new System.Globalization.StringInfo(text).LengthInTextElements * fontSize * 0.5f;
}
