using Electoral.Engine;
using Electoral.Packages;

namespace Electoral.Game;

/// <summary>
/// Writes a history map's note on the record as it was cast ("1 Nixon elector in North Carolina voted for Wallace:
/// the record is Nixon 301, Humphrey 191, Wallace 46") into its label, in the current language. Only the year's view
/// of a year whose electors did not all vote as pledged has one; the map and its totals count them as pledged.
/// </summary>
public sealed class CastRecordText : Component, ILocalisable
{
    public int Year { get; init; }

    public UiLabel? Line { get; init; }

    protected override void OnCreated() => Refresh();

    public void Refresh()
    {
        if (Line is null) return;
        var words = Runtime.Service<Localisation>();
        Line.Text = CastRecord.Note(Year, words.Text, words.Number) ?? "";
    }
}
