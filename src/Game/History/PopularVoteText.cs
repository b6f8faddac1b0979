using System.Globalization;
using Electoral.Engine;
using Electoral.Packages;

namespace Electoral.Game;

/// <summary>Writes a year's popular-vote line into its label, in the current language; nothing for a year without data.</summary>
public sealed class PopularVoteText : Component, ILocalisable
{
    public int Year { get; init; }

    protected override void OnCreated() => Refresh();

    public void Refresh()
    {
        if (Object.Get<UiLabel>() is not { } label) return;
        var words = Runtime.Service<Localisation>();
        var shares = PopularVote.Shares(Year, decimalComma: words.Language != "en");
        label.Text = shares is null ? "" : string.Format(CultureInfo.InvariantCulture, words.Text("popular_vote"), shares);
    }
}
