using Electoral.Engine;
using Electoral.Packages;

namespace Electoral.Game.Tests.Map;

/// <summary>The keys list names every gesture and key of the map in the chosen language; the prediction map's shortcuts only there.</summary>
public sealed class KeysListTests
{
    private static List<string> Rows(SceneHarness h, string scene)
    {
        h.Load(scene);
        h.Step(2);
        h.ClickUi("KeysButton");
        var card = h.Object("KeysCard");
        return card.Children.Where(c => c.Name != "KeysTitle").Select(c => c.Get<UiLabel>()?.Text).OfType<string>().ToList();
    }

    [Theory]
    [InlineData("en", "Double-click", "Wheel", "Right-button drag", "Ctrl+Shift+Z", "undo the last step")]
    [InlineData("es", "Doble clic", "Rueda", "Arrastrar con botón derecho", "Ctrl+Mayús+Z", "deshacer el último paso")]
    [InlineData("fr", "Double-clic", "Molette", "Glisser, bouton droit", "Ctrl+Maj+Z", "annuler la dernière étape")]
    public void Every_gesture_and_key_is_listed_in_the_language(string language, string doubleClick, string wheel, string rightDrag, string redo, string undo)
    {
        using var h = new SceneHarness();
        h.Runtime.Service<Localisation>().SetLanguage(language);
        var rows = Rows(h, SceneNames.Current);
        foreach (var expected in new[] { doubleClick, wheel, rightDrag, redo, undo, "Ctrl+Z", "Ctrl+S", "Ctrl+O", "Ctrl+E", "Ctrl+Y" })
            Assert.Contains(rows, r => r.Contains(expected, StringComparison.Ordinal));
        Assert.Contains(rows, r => r.EndsWith("+C", StringComparison.Ordinal));
        Assert.Contains(rows, r => r.EndsWith("+V", StringComparison.Ordinal));
        Assert.All(rows, r => Assert.DoesNotContain("keys_", r, StringComparison.Ordinal));

        var history = Rows(h, "Map1992");
        Assert.Contains(history, r => r.Contains(doubleClick, StringComparison.Ordinal));
        Assert.DoesNotContain(history, r => r.Contains("Ctrl+S", StringComparison.Ordinal));
    }
}
