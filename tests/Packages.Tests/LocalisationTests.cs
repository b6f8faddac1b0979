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

    [Theory]
    [InlineData("en", 1_039_820L, "1,039,820")]
    [InlineData("es", 1_039_820L, "1.039.820")]
    [InlineData("fr", 1_039_820L, "1\u202F039\u202F820")]
    [InlineData("en", 5_000L, "5,000")]
    [InlineData("es", 5_000L, "5000")]
    [InlineData("es", 10_000L, "10.000")]
    [InlineData("fr", 5_000L, "5\u202F000")]
    [InlineData("en", 999L, "999")]
    [InlineData("en", 0L, "0")]
    [InlineData("fr", -1_234L, "-1\u202F234")]
    [InlineData("en", long.MinValue, "-9,223,372,036,854,775,808")]
    public void Numbers_are_grouped_as_each_language_writes_them(string language, long value, string written)
    {
        Assert.Equal(written, NumberText.Format(value, language));
        if (value >= 0) Assert.Equal(written, NumberText.Format((ulong)value, language));
    }

    [Theory]
    [InlineData("en", 0, "0 electoral votes · x")]
    [InlineData("en", 1, "1 electoral vote · x")]
    [InlineData("en", 2, "2 electoral votes · x")]
    [InlineData("es", 1, "1 voto electoral · x")]
    [InlineData("es", 0, "0 votos electorales · x")]
    [InlineData("fr", 0, "0 grand électeur · x")]
    [InlineData("fr", 1, "1 grand électeur · x")]
    [InlineData("fr", 2, "2 grands électeurs · x")]
    [InlineData("es", 1_039_820, "1.039.820 votos electorales · x")]
    public void A_count_takes_the_singular_or_the_plural_of_its_language(string language, long count, string text)
    {
        using var world = new PackageWorld();
        world.Localisation.SetLanguage(language);
        Assert.Equal(text, world.Localisation.Count("hover_details", count, "x"));
        // A word with no singular of its own is used for every count.
        Assert.Equal(world.Localisation.Text("reset"), world.Localisation.Count("reset", 1));
    }
}
