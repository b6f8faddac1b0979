using Electoral.Engine;
using Electoral.Packages;

namespace Electoral.Game.Tests.Explain;

/// <summary>The words of the hover card and the paths panel in each language: names, singular and plural, numbers.</summary>
public sealed class LanguageWordsTests
{
    public static TheoryData<string, string, string, string, string, string, string> Cards => new()
    {
        { "en", "New York", "North Carolina", "New Mexico", "Nebraska 2nd district", "1 electoral vote · Undecided", "40 electoral votes · Undecided" },
        { "es", "Nueva York", "Carolina del Norte", "Nuevo México", "Nebraska, distrito 2", "1 voto electoral · Sin decidir", "40 votos electorales · Sin decidir" },
        { "fr", "New York", "Caroline du Nord", "Nouveau-Mexique", "Nebraska, 2e circonscription", "1 grand électeur · Indécis", "40 grands électeurs · Indécis" },
    };

    [Theory]
    [MemberData(nameof(Cards))]
    public void The_hover_card_names_the_region_in_the_language_and_counts_one_vote_in_the_singular(
        string language, string newYork, string northCarolina, string newMexico, string district, string oneVote, string fortyVotes)
    {
        using var h = new SceneHarness();
        h.Runtime.Service<Localisation>().SetLanguage(language);
        h.Load(SceneNames.Current);
        h.Step(2);
        string Title(string key)
        {
            h.Input.PointerPosition = h.ScreenOf(h.Object(key).Position);
            h.Step();
            return h.Get<UiLabel>("HoverTitle").Text;
        }

        Assert.Equal((newYork, northCarolina, newMexico), (Title("New_York"), Title("North_Carolina"), Title("New_Mexico")));
        Assert.Equal(district, Title("Neb2"));
        Assert.Equal(oneVote, h.Get<UiLabel>("HoverDetails").Text);
        Title("Texas");
        Assert.Equal(fortyVotes, h.Get<UiLabel>("HoverDetails").Text);

        // The paths panel's big counts grouped as the language writes them (2^56 ways on the empty map).
        var all = h.Get<UiLabel>("PathsAll").Text;
        var grouped = NumberText.Format(1UL << 56, language);
        Assert.Contains(grouped, all);
        Assert.Contains(language switch { "es" => "72.057.594.037.927.936", "fr" => "72\u202F057\u202F594\u202F037\u202F927\u202F936", _ => "72,057,594,037,927,936" }, all);
        h.Runtime.Service<Localisation>().SetLanguage("en");
    }
}
