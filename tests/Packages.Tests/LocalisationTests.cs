using Electoral.Engine;

namespace Electoral.Packages.Tests;

public sealed class LocalisationTests
{
    private sealed class Listener : Component, ILocalisable
    {
        public int Refreshes;

        public void Refresh() => Refreshes++;
    }

    [Theory]
    [InlineData("en", "Ad break", "Reset")]
    [InlineData("es", "Anuncio", "Reiniciar")]
    [InlineData("fr", "Pub", "Effacer")]
    public void Switching_refreshes_the_scene_and_the_choice_is_kept(string code, string adBreak, string reset)
    {
        using var world = new PackageWorld();
        var listener = world.Scene.CreateObject("Listener").Add(new Listener());
        var word = world.Word.Object.Add(new LocalisedText { WordId = "reset" });
        world.Step();

        Assert.True(world.Localisation.SetLanguage(code));

        Assert.Equal(1, listener.Refreshes);
        Assert.Equal(reset, world.Word.Text);
        Assert.Equal(adBreak, world.Localisation.Text("ad_break"));
        Assert.Equal(code, world.Preferences.Get(Localisation.PreferenceKey));
        Assert.Equal(reset, word.Text);
    }

    [Fact]
    public void Unknown_languages_and_words()
    {
        using var world = new PackageWorld();
        Assert.True(world.Localisation.SetLanguage("es"));

        Assert.False(world.Localisation.SetLanguage("de"));
        Assert.Equal("es", world.Localisation.Language);
        Assert.Contains("\"de\"", Assert.Single(world.LogLines.Errors));

        // A word the table lacks shows its identifier; a menu word without English keeps the scene's text there.
        Assert.Equal("no_such_word", world.Localisation.Text("no_such_word"));
        var menu = world.Word.Object.Add(new LocalisedText { WordId = "menu_quit" });
        world.Step();
        Assert.Equal("Pulsa Esc para salir", world.Word.Text);
        world.Localisation.SetLanguage("en");
        Assert.Equal("scene text", world.Word.Text);
        Assert.Equal("scene text", menu.Text);
    }

    [Fact]
    public void Every_word_has_Spanish_and_French_and_the_program_font_can_draw_them()
    {
        foreach (var (id, texts) in StringTable.Words)
        {
            Assert.Equal(StringTable.Languages.Length, texts.Length);
            Assert.All(texts.Skip(1), t => Assert.False(string.IsNullOrWhiteSpace(t), id));
            // The window's font holds ASCII, Latin-1 and a few punctuation marks.
            Assert.All(texts.Where(t => t is not null).SelectMany(t => t!), c => Assert.True(c < 0x100 || c is '\u2013' or '\u2014' or '\u2026', $"{id}: {c}"));
        }
    }
}
