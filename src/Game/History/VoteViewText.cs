using System.Globalization;
using Electoral.Engine;
using Electoral.Packages;

namespace Electoral.Game;

/// <summary>
/// Writes a history map's view line ("Counted with 1992's electoral votes (1990 census)") and the label of the switch
/// to the other view, in the current language.
/// </summary>
public sealed class VoteViewText : Component, ILocalisable
{
    public int Year { get; init; }

    public VoteView View { get; init; }

    public UiLabel? Line { get; init; }

    public UiLabel? ButtonText { get; init; }

    protected override void OnCreated() => Refresh();

    public void Refresh()
    {
        var words = Runtime.Service<Localisation>();
        var year = Year.ToString(CultureInfo.InvariantCulture);
        var census = CensusVotes.CensusOf(Year).ToString(CultureInfo.InvariantCulture);
        if (Line is not null)
            Line.Text = View == VoteView.Year
                ? string.Format(CultureInfo.InvariantCulture, words.Text("votes_year"), year, census)
                : words.Text("votes_today");
        if (ButtonText is not null)
            ButtonText.Text = View == VoteView.Year
                ? words.Text("use_votes_today")
                : string.Format(CultureInfo.InvariantCulture, words.Text("use_votes_year"), year);
    }
}
