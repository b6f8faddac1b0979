using Electoral.Engine;

namespace Electoral.Packages;

/// <summary>
/// Holds a word identifier for its object. With <see cref="ApplyToLabel"/> it writes the word into the object's label
/// when it starts and whenever the language changes; without, others read <see cref="Text"/> when they need it.
/// </summary>
public sealed class LocalisedText : Component, ILocalisable
{
    private string? sceneText;

    public string WordId { get; set; } = "";

    public bool ApplyToLabel { get; set; } = true;

    /// <summary>What the label shows around the word ("1  {0}"), or null for the word alone.</summary>
    public string? Format { get; set; }

    /// <summary>The word in the current language; the label's text from the scene when the table has no such word.</summary>
    public string Text => Runtime.Service<Localisation>().Find(WordId) ?? sceneText ?? WordId;

    protected override void OnCreated()
    {
        sceneText = Object.Get<UiLabel>()?.Text;
        if (ApplyToLabel) Refresh();
    }

    public void Refresh()
    {
        if (ApplyToLabel && Object.Get<UiLabel>() is { } label) label.Text = Format is null ? Text : string.Format(System.Globalization.CultureInfo.InvariantCulture, Format, Text);
    }
}
