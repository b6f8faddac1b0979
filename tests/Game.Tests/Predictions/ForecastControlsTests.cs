using Electoral.Engine;
using Electoral.Packages;

namespace Electoral.Game.Tests.Predictions;

/// <summary>
/// The forecast's controls on the map: the settings panel (the rating chances and how much states move together),
/// a region's exact chance, and the Ratings tool's hint. Each change is one undoable step and the forecast panel
/// shows it in the frame it is made.
/// </summary>
public sealed class ForecastControlsTests
{
    private static SceneHarness Opened() => SceneHarness.Opened(SceneNames.Current);

    private static PredictionMap Current(SceneHarness h) => h.Prediction;

    private static string[] Panel(SceneHarness h) =>
        new[] { "ForecastDemocrat", "ForecastRepublican", "ForecastTie", "ForecastNoMajority", "ForecastMedian" }
            .Select(n => h.Get<UiLabel>(n).Text).ToArray();

    private static string[] Expected(PredictionMap map)
    {
        var f = map.Forecast();
        string P(double p) => ForecastPanel.Percent(p, "en");
        return [P(f.DemocratWins), P(f.RepublicanWins), P(f.Tie), P(f.NoMajority),
            $"Median {f.DemocratMedian} · 80 %: {f.DemocratRange.Low}–{f.DemocratRange.High}"];
    }

    /// <summary>Replaces the focused field's text and presses Enter, in one frame.</summary>
    private static void Enter(SceneHarness h, string text)
    {
        h.Input.PressKey(Key.A, KeyModifiers.Control);
        h.Input.PressKey(Key.Backspace);
        foreach (var c in text) h.Input.Type(c);
        h.Input.PressKey(Key.Enter);
        h.Step();
    }

    private static void ClickField(SceneHarness h, string box)
    {
        h.PressAt(h.Get<UiRect>(box).ScreenRect.Center);
        h.Step();
    }

    public static TheoryData<string, double?> Percents => new()
    {
        { "25", 0.25 }, { " 97.5 % ", 0.975 }, { "97,5", 0.975 }, { "100", 1 }, { "0", 0 }, { ".5", 0.005 }, { "33%", 0.33 },
        { "150", null }, { "-5", null }, { "abc", null }, { "", null }, { "1e2", null }, { "NaN", null }, { "5.5.5", null },
        { "50%%", null }, { "1 000", null }, { "%", null },
    };

    [Theory]
    [MemberData(nameof(Percents))]
    public void A_typed_chance_is_a_per_cent_from_0_to_100_with_either_decimal_mark(string text, double? expected)
    {
        Assert.Equal(expected is not null, ForecastInput.TryPercent(text, out var fraction));
        if (expected is { } e) Assert.Equal(e, fraction, 12);
    }

    [Fact]
    public void Fields_show_values_as_the_language_writes_them_and_read_them_back()
    {
        Assert.Equal(["99", "97.5", "0.5"], new[] { ForecastInput.PercentText(0.99, "en"), ForecastInput.PercentText(0.975, "en"), ForecastInput.NumberText(0.5, "en") });
        Assert.Equal("97,5", ForecastInput.PercentText(0.975, "fr"));
        Assert.True(ForecastInput.TryNumber(ForecastInput.NumberText(0.35, "es"), out var rho));
        Assert.Equal(0.35, rho, 12);
    }

    [Fact]
    public void The_settings_panel_changes_the_rating_chances_and_the_correlation_one_undoable_step_each_with_the_odds_in_the_same_frame()
    {
        using var h = Opened();
        var keeper = h.Scene.FindFirst<PredictionKeeper>()!;
        keeper.Load(Current(h).WithRating("Pennsylvania", Rating.LeanR).WithRating("Georgia", Rating.TiltR).WithRating("Texas", Rating.LikelyR)
            .WithRating("Michigan", Rating.LeanD).WithRating("Arizona", Rating.Tossup));
        h.Step(2);
        var start = Current(h);
        var settings = h.Scene.FindFirst<ForecastSettings>()!;
        var camera = h.Scene.MainCamera!;
        var view = (camera.Position, camera.FieldOfView);
        h.ClickUi("ForecastSettingsButton");
        h.Step();
        Assert.True(settings.Open);
        // The panel opens beside the map: the map stays where it is. It covers the left column whole, so no part of
        // Paths to 270 shows below it.
        Assert.Equal(view, (camera.Position, camera.FieldOfView));
        var card = h.Get<UiRect>("ForecastSettingsCard").ScreenRect;
        var paths = h.Get<UiRect>("PathsPanel").ScreenRect;
        Assert.True(card.Y + card.Height >= paths.Y + paths.Height - 0.5f, $"the settings end at {card.Y + card.Height}, Paths to 270 at {paths.Y + paths.Height}");
        Assert.Equal(["99", "90", "75", "60", "0.5"], settings.Fields.Select(f => f.Text));
        Assert.Equal(0, settings.Focused);

        // Lean to 80 %: the prediction has it, and the panel's figures are its forecast in the same frame.
        ClickField(h, "SettingField2");
        Assert.Equal(2, settings.Focused);
        Enter(h, "80");
        var lean = Current(h);
        Assert.Equal(start.RatingValues with { Lean = 0.8 }, lean.RatingValues);
        Assert.Equal(Expected(lean), Panel(h));
        Assert.NotEqual(Expected(start), Panel(h));

        // A value that cannot be used is named and changes nothing.
        foreach (var bad in new[] { "45", "abc", "101", "" })
        {
            Enter(h, bad);
            Assert.Equal("Lean: from 50 to 100 %", h.Get<UiLabel>("SettingsMessage").Text);
            Assert.Same(lean, Current(h));
        }
        // Choosing another field puts a good value in first and refuses to leave a bad one.
        ClickField(h, "SettingField3");
        Assert.Equal(2, settings.Focused);
        Enter(h, "77,5");
        Assert.Equal("", h.Get<UiLabel>("SettingsMessage").Text);
        Assert.Equal(0.775, Current(h).RatingValues.Lean, 12);

        // The correlation: a named level, then an exact value; a value out of range is refused.
        h.ClickUi("CorrelationLevel2");
        Assert.Equal(0.8, Current(h).Correlation);
        Assert.Equal("0.8", settings.Fields[4].Text);
        Assert.Equal(Expected(Current(h)), Panel(h));
        Assert.Equal(Theme.Accent, h.Get<UiImage>("CorrelationLevel2").Border);
        ClickField(h, "CorrelationField");
        Enter(h, "0.95");
        Assert.Equal("Exact: a number from 0 to 0.9", h.Get<UiLabel>("SettingsMessage").Text);
        Assert.Equal(0.8, Current(h).Correlation);
        Enter(h, "0.3");
        var last = Current(h);
        Assert.Equal(0.3, last.Correlation);
        Assert.Null(h.Get<UiImage>("CorrelationLevel2").Border);
        Assert.Equal(Expected(last), Panel(h));

        // Four changes, four steps: Ctrl+Z in the panel takes them back one by one, with the fields and the odds.
        for (int i = 0; i < 4; i++)
        {
            h.Input.PressKey(Key.Undo);
            h.Step();
        }
        Assert.Equal(start, Current(h));
        Assert.Equal(["99", "90", "75", "60", "0.5"], settings.Fields.Select(f => f.Text));
        Assert.Equal(Expected(start), Panel(h));
        h.Input.PressKey(Key.Undo);
        h.Step();
        Assert.NotEqual(start, Current(h));
        h.Input.PressKey(Key.Redo);
        h.Input.PressKey(Key.Redo);
        h.Step();
        Assert.Equal(start.RatingValues with { Lean = 0.8 }, Current(h).RatingValues);
        Assert.Equal("80", settings.Fields[2].Text);

        // Esc closes, leaving out what was typed and not put in; the settings are kept with the prediction.
        Type(h, "65");
        h.Input.PressKey(Key.Escape);
        h.Step(2);
        Assert.False(settings.Open);
        Assert.Equal(0.8, Current(h).RatingValues.Lean);
        h.Runtime.Service<PredictionSession>().Flush();
        var kept = File.ReadAllBytes(h.Runtime.Service<PredictionSession>().Path);
        Assert.True(PredictionFile.TryRead(kept, out _, out _, out var read, out _));
        Assert.Equal(Current(h), read);
    }

    private static void Type(SceneHarness h, string text)
    {
        foreach (var c in text) h.Input.Type(c);
        h.Step();
    }

    [Fact]
    public void A_region_s_exact_chance_is_set_from_its_panel_refused_when_it_cannot_be_and_undone_in_one_step()
    {
        using var h = Opened();
        var chance = h.Scene.FindFirst<RegionChance>()!;
        // Nothing rated and nothing under the pointer: the button says what to do.
        h.ClickUi("ExactChanceButton");
        h.Step(2);
        Assert.False(chance.Open);
        Assert.Equal("Point at a state and press P, or rate one first", h.Scene.FindFirst<Notice>()!.Text);

        Type(h, "r");
        Type(h, "7");
        h.DoubleClickTile("Pennsylvania");
        h.Step(2);
        var rated = Current(h);
        h.Input.PointerPosition = h.ScreenOf(h.Object("Pennsylvania").Position);
        h.Step(2);
        Type(h, "p");
        h.Step();
        Assert.True(chance.Open);
        Assert.Equal("Pennsylvania", h.Get<UiLabel>("RegionChanceTitle").Text);
        Assert.Equal("Lean Republican · Democrat 25 %", h.Get<UiLabel>("RegionChanceLine").Text);
        // The key that opened the panel is not in the field; the chance in force is, selected.
        Assert.Equal("25", chance.Field!.Text);
        Assert.False(h.Get<UiButton>("RegionChanceUseRating").Interactable);

        foreach (var bad in new[] { "150", "x", "-1" })
        {
            h.Input.PressKey(Key.A, KeyModifiers.Control);
            Type(h, bad);
            h.ClickUi("RegionChanceSet");
            Assert.True(chance.Open);
            Assert.Equal("A chance from 0 to 100 %", h.Get<UiLabel>("RegionChanceMessage").Text);
            Assert.Same(rated, Current(h));
        }
        Enter(h, "33");
        Assert.False(chance.Open);
        var exact = Current(h);
        Assert.Equal(0.33, exact.ExactProbabilityOf("Pennsylvania"));
        Assert.Equal(Rating.LeanR, exact.RatingOf("Pennsylvania"));
        Assert.Equal(Expected(exact), Panel(h));
        h.Input.PointerPosition = h.ScreenOf(h.Object("Pennsylvania").Position);
        h.Step(2);
        Assert.Equal("Lean Republican · Democrat 33 %", h.Get<UiLabel>("HoverForecast").Text);

        // The forecast panel's button opens it for the region rated last; "Use the rating" takes the chance away.
        h.Input.PointerPosition = h.Get<UiRect>("ExactChanceButton").ScreenRect.Center;
        h.ClickUi("ExactChanceButton");
        h.Step(2);
        Assert.Equal("Pennsylvania", chance.Region);
        Assert.Equal("33", chance.Field!.Text);
        h.ClickUi("RegionChanceUseRating");
        Assert.Null(Current(h).ExactProbabilityOf("Pennsylvania"));
        Assert.Equal(Expected(rated), Panel(h));

        // Each was one step.
        h.Input.PressKey(Key.Undo);
        h.Step();
        Assert.Equal(exact, Current(h));
        h.Input.PressKey(Key.Undo);
        h.Step();
        Assert.Equal(rated, Current(h));
    }

    [Fact]
    public void The_ratings_tool_gives_the_message_row_its_own_hint_and_gives_the_picker_s_back()
    {
        using var h = Opened();
        var (hint, picker) = (h.Object("RatingHint"), h.Object("Instruction"));
        Assert.Equal((false, true), (hint.ActiveSelf, picker.ActiveSelf));
        Type(h, "r");
        Assert.Equal((true, false), (hint.ActiveSelf, picker.ActiveSelf));
        Assert.Equal("Choose a rating (keys 1–9), then double-click a state", hint.FindChild("Text")!.GetRequired<UiLabel>().Text);
        // Pictures of the map leave the hint and the forecast panel's buttons out.
        using (PictureLayout.Enter(h.Scene, PredictionTools.NotInPictures))
            Assert.Equal((false, false, true), (hint.ActiveInHierarchy, h.Object("ForecastButtons").ActiveInHierarchy, h.Object("ForecastPanel").ActiveInHierarchy));
        Type(h, "r");
        Assert.Equal((false, true), (hint.ActiveSelf, picker.ActiveSelf));

        // A side chosen while the tool is on puts the picker's hint away, as it always does.
        Type(h, "r");
        h.ClickUi("DemocratButton");
        Type(h, "r");
        Assert.Equal((false, false), (hint.ActiveSelf, picker.ActiveSelf));

        h.Runtime.Service<Localisation>().SetLanguage("es");
        h.Step();
        Type(h, "r");
        Assert.Equal("Elige una calificación (teclas 1–9) y haz doble clic en un estado", hint.FindChild("Text")!.GetRequired<UiLabel>().Text);
    }
}
