namespace Electoral.Engine;

/// <summary>
/// The caret and the selection of the label on the same object, drawn with it while <see cref="Focused"/>: the
/// selection (from <see cref="SelectionStart"/> to <see cref="SelectionEnd"/>, indices into the label's text) behind
/// the text, the caret (before the character at <see cref="Caret"/>) over it.
/// </summary>
public sealed class UiTextEdit : Component
{
    public bool Focused { get; set { if (field == value) return; field = value; MarkVisualChange(); } }

    public int Caret { get; set { if (field == value) return; field = value; MarkVisualChange(); } }

    public int SelectionStart { get; set { if (field == value) return; field = value; MarkVisualChange(); } }

    public int SelectionEnd { get; set { if (field == value) return; field = value; MarkVisualChange(); } }

    public Color CaretColor { get; set; } = Color.White;

    public Color SelectionColor { get; set; } = new(0.25f, 0.45f, 0.85f, 0.55f);

    /// <summary>The caret's place in the label's text nearest to a point on the screen (the label aligned left).</summary>
    public int IndexAt(float screenX)
    {
        if (Object.Get<UiLabel>() is not { } label || Object.Get<UiRect>() is not { } rect) return 0;
        var text = label.Text;
        float scale = (rect.Canvas?.ScaleFactor ?? 1f) * Object.Scale.X;
        float x = screenX - rect.ScreenRect.X;
        var measure = Object.Scene.Runtime.TextMeasure;
        var stops = System.Globalization.StringInfo.ParseCombiningCharacters(text);
        int best = 0;
        float bestDistance = MathF.Abs(x);
        for (int i = 1; i <= stops.Length; i++)
        {
            int index = i < stops.Length ? stops[i] : text.Length;
            float d = MathF.Abs(x - measure.Width(text[..index], label.FontSize * scale, label.Bold));
            if (d < bestDistance) (best, bestDistance) = (index, d);
        }
        return best;
    }
}
