/*
 * Checks what PictureLayout.Enter changes in a map scene for a picture and that disposing its
 * result undoes it. Map loads a scene in a given language, and the tests then read labels, swatch
 * colours and active flags while the layout is in force. The caption depends on whether the map
 * has changed since it was saved, so the main test saves, looks, edits and looks again. No image
 * is drawn here; only the scene's objects are examined.
 */
using Electoral.Engine;
using Electoral.Packages;

namespace Electoral.Game.Tests.Predictions;

/// <summary>
/// Pictures of a map (Save picture, --export-png) are drawn in the picture-only layout: the buttons and floating
/// parts left out, a legend of the sides' colours shown, and on the prediction map its name and date.
/// </summary>
public sealed class PictureLayoutTests
{
    private static readonly string[] Sides = ["Democrat", "Republican", "Third party", "Undecided"];

    private static SceneHarness Map(string name, string language = "en")
    {
        var h = new SceneHarness();
        // The language is set before the load, so the scene opens in it.
        h.Runtime.Service<Localisation>().SetLanguage(language);
        h.Load(name);
        h.Step(3);
        return h;
    }

    private static string Text(SceneHarness h, string name) => h.Get<UiLabel>(name).Text;

    [Fact]
    public void A_picture_of_a_saved_prediction_carries_its_name_its_date_and_the_legend_and_the_window_comes_back_as_it_was()
    {
        using var h = Map(SceneNames.Current);
        h.ClickUi("RepublicanButton");
        h.DoubleClickTile("Texas");
        h.Step(130);
        var store = new PredictionStore(h.DataDirectory);
        Assert.Null(store.SaveAs("Election night", PredictionMap.FromRegister()));
        var saved = store.List().Single();
        var legend = h.Object("PictureLegend");
        Assert.False(legend.ActiveInHierarchy);

        // An edited land colour is the Undecided swatch's.
        Theme.Land(h.Runtime).Color = Color.FromBytes(0x20, 0xA0, 0x40);
        // The layout lasts as long as the using block; the checks after it need the dispose to
        // have run.
        using (PictureLayout.Enter(h.Scene, PredictionTools.NotInPictures))
        {
            Assert.True(legend.ActiveInHierarchy);
            Assert.Equal("Election night", Text(h, "PictureName"));
            Assert.Equal("Saved " + saved.Saved.ToLocalTime().ToString("yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture), Text(h, "PictureDate"));
            Assert.Equal(Sides, Enumerable.Range(0, 4).Select(i => Text(h, "LegendText" + i)));
            // The first three swatches follow the theme's side colours and the fourth must follow
            // the land colour just edited, which a legend with fixed colours would miss.
            Assert.Equal(
                new[] { Theme.Blue(h.Runtime).Color, Theme.Red(h.Runtime).Color, Theme.ThirdParty(h.Runtime).Color, Color.FromBytes(0x20, 0xA0, 0x40) },
                Enumerable.Range(0, 4).Select(i => h.Get<UiImage>("LegendSwatch" + i).Color));
            foreach (var name in new[] { "BottomBar", "PredictionTools", "MapTools", "PathsPanel", "GreyCounterCard" })
                Assert.False(h.Object(name).ActiveInHierarchy, name);
        }
        Assert.False(legend.ActiveInHierarchy);
        Assert.True(h.Object("BottomBar").ActiveInHierarchy);
        Assert.True(h.Object("PathsPanel").ActiveInHierarchy);

        // Changed since it was saved: the picture says so and gives its own moment.
        h.DoubleClickTile("Ohio");
        h.Step(130);
        using (PictureLayout.Enter(h.Scene, PredictionTools.NotInPictures))
        {
            Assert.Equal("Prediction (not saved)", Text(h, "PictureName"));
            // Just the day is compared, because the caption's time of day was taken a moment
            // before this one.
            Assert.StartsWith("Pictured " + DateTime.Now.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture), Text(h, "PictureDate"));
        }
    }

    [Theory]
    [InlineData("es", "Demócrata", "Predicción (sin guardar)")]
    [InlineData("fr", "Démocrate", "Prévision (non enregistrée)")]
    public void The_legend_and_the_caption_speak_the_map_s_language(string language, string democrat, string unsaved)
    {
        using var h = Map(SceneNames.Current, language);
        using var layout = PictureLayout.Enter(h.Scene, PredictionTools.NotInPictures);
        // Nothing is saved in this test, so the caption takes the unsaved wording.
        Assert.Equal(democrat, Text(h, "LegendText0"));
        Assert.Equal(unsaved, Text(h, "PictureName"));
    }

    [Fact]
    public void A_history_map_s_picture_has_the_legend_and_no_prediction_caption()
    {
        using var h = Map(SceneNames.Year(1968));
        using var layout = PictureLayout.Enter(h.Scene, PredictionTools.NotInPictures);
        Assert.True(h.Object("PictureLegend").ActiveInHierarchy);
        // Find gives null here, so a history map offers no caption label, while its legend rows
        // are the same four as on a prediction map.
        Assert.Null(h.Scene.Find("PictureName"));
        Assert.Equal(Sides, Enumerable.Range(0, 4).Select(i => Text(h, "LegendText" + i)));
    }
}
