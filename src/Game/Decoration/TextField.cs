using System.Globalization;
using Electoral.Engine;

namespace Electoral.Game;

/// <summary>A one-line text field: while its panel is open it takes the typed characters, Backspace and Enter.</summary>
public sealed class TextField : Component
{
    private readonly System.Text.StringBuilder text = new();

    public UiLabel? Label { get; set; }

    public int MaxLength { get; set; } = PredictionNames.MaxLength;

    /// <summary>Enter pressed in the field.</summary>
    public Action? Submitted { get; set; }

    public string Text
    {
        get => text.ToString();
        set
        {
            text.Clear().Append(value);
            Show();
        }
    }

    protected override void OnFrame()
    {
        bool changed = false;
        foreach (var c in Input.Typed)
        {
            if (new StringInfo(text.ToString()).LengthInTextElements >= MaxLength) break;
            text.Append(c);
            changed = true;
        }
        if (Input.KeyPressed(Key.Backspace) && text.Length > 0)
        {
            var elements = StringInfo.ParseCombiningCharacters(text.ToString());
            text.Length = elements[^1];
            changed = true;
        }
        if (changed) Show();
        if (Input.KeyPressed(Key.Enter)) Submitted?.Invoke();
    }

    private void Show()
    {
        if (Label is not null) Label.Text = text + "|";
    }
}
