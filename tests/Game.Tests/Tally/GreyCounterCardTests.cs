using Electoral.Engine;
using Electoral.Packages;

namespace Electoral.Game.Tests.Tally;

/// <summary>
/// The register's Grey counter (the Facts label) is out of the top bar and out of pictures: it shows on the Third
/// party button's card, under its caption and with what it counts, in each language.
/// </summary>
public sealed class GreyCounterCardTests
{
    [Theory]
    [InlineData("en", "Grey counter", "The register's own counter")]
    [InlineData("es", "Contador gris", "El contador propio del registro")]
    [InlineData("fr", "Compteur gris", "Le compteur propre au registre")]
    public void The_card_of_the_third_party_button_shows_the_counter_with_its_explanation(string language, string caption, string explanation)
    {
        foreach (var map in new[] { SceneNames.Current, SceneNames.Year(1968) })
        {
            using var h = new SceneHarness();
            h.Runtime.Service<Localisation>().SetLanguage(language);
            h.Load(map);
            h.Step(2);
            var card = h.Object("GreyCounterCard");
            var facts = h.Get<UiLabel>("Facts");

            Assert.DoesNotContain(h.Object("TopBar").SelfAndDescendants(), o => o.Name is "Facts" or "GreyCaption");
            Assert.DoesNotContain(h.Object("TopBar").SelfAndDescendants(), o => o.Get<UiLabel>()?.Text.Contains(caption, StringComparison.Ordinal) == true);
            Assert.False(card.ActiveInHierarchy);

            h.Input.PointerPosition = h.Get<UiRect>("ThirdPartyButton").ScreenRect.Center;
            h.Step();
            Assert.True(card.ActiveInHierarchy);
            Assert.Equal(caption, h.Get<UiLabel>("GreyCaption").Text);
            Assert.Equal(ElectoralCollege.GetGreyScore(), facts.Text);
            Assert.StartsWith(explanation, h.Get<UiLabel>("GreyCounterAbout1").Text, StringComparison.Ordinal);
            Assert.All(Enumerable.Range(1, 4), i => Assert.NotEqual("", h.Get<UiLabel>("GreyCounterAbout" + i).Text));

            using (PictureLayout.Enter(h.Scene, PredictionTools.NotInPictures))
                Assert.False(facts.Object.ActiveInHierarchy);

            h.Input.PointerPosition = h.Get<UiRect>("MenuButton").ScreenRect.Center;
            h.Step();
            Assert.False(card.ActiveInHierarchy);
        }
    }

    [Fact]
    public void The_counter_keeps_counting_as_the_register_does_while_its_card_is_hidden()
    {
        using var h = new SceneHarness();
        h.Load(SceneNames.Current);
        h.Step(2);
        h.ClickUi("RepublicanButton");
        h.DoubleClickTile("Texas");
        h.Step(10);
        h.ClickUi("DemocratButton");
        h.DoubleClickTile("Texas");
        h.Step(10);
        Assert.Equal("40", h.Get<UiLabel>("Facts").Text);
        Assert.Equal(ElectoralCollege.GetGreyScore(), h.Get<UiLabel>("Facts").Text);
    }
}
