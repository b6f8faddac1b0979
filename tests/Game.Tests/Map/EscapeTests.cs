using System.Globalization;
using Electoral.Engine;
using Electoral.Game.Tests.Ads;
using Electoral.Packages;

namespace Electoral.Game.Tests.Map;

/// <summary>Esc closes the topmost open thing of a map; with nothing open it goes to the menu; on the menu it quits.</summary>
public sealed class EscapeTests
{
    private static void Escape(SceneHarness h)
    {
        h.Input.PressKey(Key.Escape);
        h.Step();
    }

    /// <summary>Opens one kind of panel on the map and names the object that shows it.</summary>
    private static string Open(AdsWorld w, string kind)
    {
        var h = w.H;
        switch (kind)
        {
            case "colour panel":
                h.ClickUi("LandColorButton");
                h.Step(20);
                return "ColorPickerPanel";
            case "keys list":
                h.Input.PressKey(Key.Help);
                h.Step();
                return "KeysHelp";
            case "cross promotion":
                w.Timer.ShowCrossPromo();
                h.Step();
                return "CrossPromo";
            case "advert overlay":
                w.Pass(TimeSpan.FromMinutes(15));
                h.Run(0.5);
                return "Overlay";
            case "keys button":
                h.ClickUi("KeysButton");
                h.Step();
                return "KeysHelp";
            default: throw new ArgumentOutOfRangeException(nameof(kind));
        }
    }

    [Theory]
    [InlineData("colour panel")]
    [InlineData("keys list")]
    [InlineData("keys button")]
    [InlineData("cross promotion")]
    [InlineData("advert overlay")]
    public void Esc_closes_an_open_panel_and_the_map_stays(string kind)
    {
        using var w = new AdsWorld();
        w.Saved(firstUse: false, reload: false).Open();
        w.H.Step();
        var shown = Open(w, kind);
        Assert.True(w.H.Object(shown).ActiveSelf, $"{shown} did not open");

        Escape(w.H);
        w.H.Run(0.5);

        Assert.False(w.H.Object(shown).ActiveSelf, $"{shown} is still open");
        Assert.Equal(SceneNames.Current, w.H.Runtime.Scenes.ActiveName);
        Assert.False(w.H.Runtime.QuitRequested);
    }

    [Fact]
    public void Esc_on_the_advert_overlay_is_its_Later_button_a_full_interval_from_now()
    {
        using var w = new AdsWorld();
        w.Saved(firstUse: false, reload: false).Open();
        w.Pass(TimeSpan.FromMinutes(15));
        w.H.Run(0.5);
        Assert.True(w.Overlay.ActiveSelf);

        Escape(w.H);

        Assert.False(w.Overlay.ActiveSelf);
        Assert.Equal(w.Now, w.Start);
        Assert.False(w.H.Object("CrossPromo").ActiveSelf);
    }

    [Fact]
    public void Esc_on_the_colour_panel_puts_the_opening_colour_back_as_a_press_outside_does()
    {
        using var h = new SceneHarness();
        h.Load(SceneNames.Current);
        var land = Theme.Land(h.Runtime);
        var before = land.Color;
        h.ClickUi("LandColorButton");
        h.Step(20);
        h.Get<ColorPickerPanel>("ColorPickerPanel").ChangeColor(new Color(0.1f, 0.9f, 0.2f));
        h.Step();
        Assert.NotEqual(before, land.Color);

        Escape(h);

        Assert.Equal(before, land.Color);
        Assert.Null(h.Get<ColorPickerPanel>("ColorPickerPanel").ColorChange);
    }

    [Fact]
    public void Esc_on_the_rate_prompt_answers_Later()
    {
        using var w = new AdsWorld();
        var prefs = w.H.Runtime.Service<PreferenceStore>();
        prefs.Set("RatePrompt.Starts", "2");
        prefs.Set("RatePrompt.FirstStart", w.Now.AddDays(-2).ToString("O", CultureInfo.InvariantCulture));
        w.Saved(firstUse: false, reload: false).Open();
        Assert.True(w.H.Object("RatePrompt").ActiveSelf);

        Escape(w.H);

        Assert.False(w.H.Object("RatePrompt").ActiveSelf);
        Assert.Contains(w.H.LogLines.Lines, l => l.StartsWith("Popup Closed-> Result: Later", StringComparison.Ordinal));
        Assert.Equal(SceneNames.Current, w.H.Runtime.Scenes.ActiveName);
    }

    [Fact]
    public void Esc_leaves_the_advert_card_open_until_it_may_be_closed_then_closes_it()
    {
        using var w = new AdsWorld();
        w.Saved(firstUse: false, reload: false).Open();
        w.H.Run(0.5);
        w.Pass(TimeSpan.FromMinutes(15));
        w.H.Run(0.5);
        w.H.ClickUi("InterstitialButton");
        var card = w.H.Object("HouseInterstitial");
        Assert.True(card.ActiveSelf);

        w.H.Step();
        Escape(w.H);
        w.H.Step();
        Assert.True(card.ActiveSelf);
        Assert.Equal(SceneNames.Current, w.H.Runtime.Scenes.ActiveName);

        w.H.Run(5.1);
        Escape(w.H);
        Assert.False(card.ActiveSelf);
        Assert.Equal(SceneNames.Current, w.H.Runtime.Scenes.ActiveName);
    }

    [Fact]
    public void Esc_closes_the_topmost_first_then_the_next_then_goes_to_the_menu()
    {
        using var w = new AdsWorld();
        w.Saved(firstUse: false, reload: false).Open();
        Open(w, "colour panel");
        Open(w, "cross promotion");
        Open(w, "keys list");

        Escape(w.H);
        Assert.Equal((false, true, true), (w.H.Object("KeysHelp").ActiveSelf, w.H.Object("CrossPromo").ActiveSelf, w.H.Get<ColorPickerPanel>("ColorPickerPanel").ColorChange is not null));
        Escape(w.H);
        Assert.Equal((false, true), (w.H.Object("CrossPromo").ActiveSelf, w.H.Get<ColorPickerPanel>("ColorPickerPanel").ColorChange is not null));
        Escape(w.H);
        Assert.Null(w.H.Get<ColorPickerPanel>("ColorPickerPanel").ColorChange);
        Assert.Equal(SceneNames.Current, w.H.Runtime.Scenes.ActiveName);

        Escape(w.H);
        w.H.Step();
        Assert.Equal(SceneNames.Menu, w.H.Runtime.Scenes.ActiveName);
        Assert.False(w.H.Runtime.QuitRequested);
    }

    [Theory]
    [InlineData(SceneNames.Current)]
    [InlineData("Map1992")]
    public void Esc_on_a_map_with_nothing_open_goes_to_the_menu_as_the_Menu_button_does(string map)
    {
        using var byButton = new SceneHarness();
        byButton.Load(map);
        byButton.ClickUi("MenuButton");
        byButton.Step();

        using var byEscape = new SceneHarness();
        byEscape.Load(map);
        Escape(byEscape);
        byEscape.Step();

        Assert.Equal(SceneNames.Menu, byButton.Runtime.Scenes.ActiveName);
        Assert.Equal(SceneNames.Menu, byEscape.Runtime.Scenes.ActiveName);
        Assert.False(byEscape.Runtime.QuitRequested);
    }

    [Fact]
    public void Esc_on_the_menu_quits()
    {
        using var h = new SceneHarness();
        h.Load(SceneNames.Menu);
        Assert.False(h.Runtime.QuitRequested);

        Escape(h);

        Assert.True(h.Runtime.QuitRequested);
    }
}
