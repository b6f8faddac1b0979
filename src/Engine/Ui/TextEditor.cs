using System.Globalization;
using System.Text;

namespace Electoral.Engine;

/// <summary>
/// A one-line text with a caret and a selection, edited as in a desktop's text fields: the caret moves by character
/// (a character being what the reader sees as one, accents and emoji included), by word, to the start and the end;
/// Shift extends the selection; typing or pasting replaces the selection; Backspace and Delete remove it, else the
/// character before or after. The text never grows past <see cref="MaxLength"/> characters: what does not fit is
/// left out, and <see cref="AtLimit"/> says so.
/// </summary>
public sealed class TextEditor
{
    private string text = "";

    public TextEditor(int maxLength) => MaxLength = maxLength;

    public int MaxLength { get; }

    public string Text => text;

    /// <summary>Where the caret is (an index into the text, always between two characters).</summary>
    public int Caret { get; private set; }

    /// <summary>The other end of the selection; equal to the caret when nothing is selected.</summary>
    public int Anchor { get; private set; }

    public bool HasSelection => Caret != Anchor;

    public int SelectionStart => Math.Min(Caret, Anchor);

    public int SelectionEnd => Math.Max(Caret, Anchor);

    public string SelectedText => text[SelectionStart..SelectionEnd];

    /// <summary>The number of characters, as the reader counts them.</summary>
    public int Length => text.Length == 0 ? 0 : new StringInfo(text).LengthInTextElements;

    /// <summary>True when the last insertion was cut short by the limit.</summary>
    public bool AtLimit { get; private set; }

    /// <summary>A new text, with the caret at its end and nothing selected.</summary>
    public void SetText(string value)
    {
        text = "";
        Caret = Anchor = 0;
        AtLimit = false;
        Insert(value);
        AtLimit = false;
    }

    /// <summary>Types or pastes: the selection is replaced; line breaks and tabs become spaces, other control characters are dropped.</summary>
    public void Insert(string typed)
    {
        var clean = new StringBuilder(typed.Length);
        foreach (var c in typed)
        {
            if (c is '\n' or '\r' or '\t' or '\u2028' or '\u2029') clean.Append(' ');
            else if (char.GetUnicodeCategory(c) is not (UnicodeCategory.Control or UnicodeCategory.Format)) clean.Append(c);
        }
        var without = text.Remove(SelectionStart, SelectionEnd - SelectionStart);
        int at = SelectionStart;
        int room = MaxLength - (without.Length == 0 ? 0 : new StringInfo(without).LengthInTextElements);
        var adding = clean.ToString();
        var elements = StringInfo.ParseCombiningCharacters(adding);
        AtLimit = elements.Length > room;
        if (AtLimit) adding = adding[..(room <= 0 ? 0 : room < elements.Length ? elements[room] : adding.Length)];
        text = without.Insert(at, adding);
        Caret = Anchor = at + adding.Length;
    }

    /// <summary>Removes the selection, else the character (or with <paramref name="word"/> the word) before the caret.</summary>
    public void Backspace(bool word = false)
    {
        if (!HasSelection) Anchor = word ? WordStartBefore(Caret) : Previous(Caret);
        RemoveSelection();
    }

    /// <summary>Removes the selection, else the character (or with <paramref name="word"/> the word) after the caret.</summary>
    public void Delete(bool word = false)
    {
        if (!HasSelection) Anchor = word ? WordEndAfter(Caret) : Next(Caret);
        RemoveSelection();
    }

    /// <summary>
    /// One character (or word) left or right; with <paramref name="extend"/> the selection grows or shrinks, without it
    /// a selection collapses to its own edge on that side.
    /// </summary>
    public void Move(int direction, bool word, bool extend)
    {
        int to;
        if (!extend && HasSelection && !word) to = direction < 0 ? SelectionStart : SelectionEnd;
        else if (direction < 0) to = word ? WordStartBefore(Caret) : Previous(Caret);
        else to = word ? WordEndAfter(Caret) : Next(Caret);
        PlaceCaret(to, extend);
    }

    public void Home(bool extend) => PlaceCaret(0, extend);

    public void End(bool extend) => PlaceCaret(text.Length, extend);

    public void SelectAll()
    {
        Anchor = 0;
        Caret = text.Length;
    }

    /// <summary>Selects the word at an index (a double click), or the run of spaces or signs there.</summary>
    public void SelectWordAt(int index)
    {
        PlaceCaret(index, extend: false);
        if (text.Length == 0) return;
        int probe = Caret < text.Length ? Caret : Previous(Caret);
        bool word = IsWord(probe);
        int start = probe, end = Next(probe);
        while (start > 0 && IsWord(Previous(start)) == word) start = Previous(start);
        while (end < text.Length && IsWord(end) == word) end = Next(end);
        Anchor = start;
        Caret = end;
    }

    /// <summary>Puts the caret at an index (moved to the nearest character boundary at or before it); <paramref name="extend"/> keeps the anchor.</summary>
    public void PlaceCaret(int index, bool extend)
    {
        Caret = Boundary(Math.Clamp(index, 0, text.Length));
        if (!extend) Anchor = Caret;
    }

    /// <summary>The selected text removed, for Cut; "" when nothing is selected.</summary>
    public string Cut()
    {
        var cut = SelectedText;
        RemoveSelection();
        return cut;
    }

    private void RemoveSelection()
    {
        int start = SelectionStart;
        text = text.Remove(start, SelectionEnd - start);
        Caret = Anchor = start;
        AtLimit = false;
    }

    private int[] Stops() => StringInfo.ParseCombiningCharacters(text);

    private int Boundary(int index)
    {
        int best = 0;
        foreach (var s in Stops()) if (s <= index) best = s;
        return index >= text.Length ? text.Length : best;
    }

    private int Previous(int index)
    {
        int best = 0;
        foreach (var s in Stops()) if (s < index) best = s;
        return best;
    }

    private int Next(int index)
    {
        foreach (var s in Stops()) if (s > index) return s;
        return text.Length;
    }

    private int WordStartBefore(int index)
    {
        int i = index;
        while (i > 0 && !IsWord(i - 1)) i = Previous(i);
        while (i > 0 && IsWord(i - 1)) i = Previous(i);
        return i;
    }

    private int WordEndAfter(int index)
    {
        int i = index;
        while (i < text.Length && !IsWord(i)) i = Next(i);
        while (i < text.Length && IsWord(i)) i = Next(i);
        return i;
    }

    private bool IsWord(int index) => char.IsLetterOrDigit(text, index) || char.GetUnicodeCategory(text, index) is UnicodeCategory.NonSpacingMark or UnicodeCategory.ConnectorPunctuation;
}
