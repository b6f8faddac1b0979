using Electoral.Engine;

namespace Electoral.Game.Tests.History;

public class HistoryMenuTests
{
    private static readonly (int Year, string Winner)[] Record =
    {
        (2024, "Trump"), (2020, "Biden"), (2016, "Trump"), (2012, "Obama"), (2008, "Obama"), (2004, "Bush"), (2000, "Bush"),
        (1996, "Clinton"), (1992, "Clinton"), (1988, "Bush"), (1984, "Reagan"), (1980, "Reagan"), (1976, "Carter"),
        (1972, "Nixon"), (1968, "Nixon"), (1964, "Johnson"),
    };

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void The_menu_offers_sixteen_years_newest_first_each_naming_its_winner_in_rows_inside_the_card(int width, int height)
    {
        using var h = new SceneHarness();
        h.Input.ScreenWidth = width;
        h.Input.ScreenHeight = height;
        h.Load(SceneNames.Menu);

        var card = h.Get<UiRect>("Card").ScreenRect;
        var screen = new Rect(0, 0, width, height);
        Assert.True(Inside(card, screen), $"card {card}");
        var buttons = Record.Select(r => h.Get<UiRect>("Year" + r.Year).ScreenRect).ToArray();
        for (int i = 0; i < Record.Length; i++)
        {
            var button = h.Object("Year" + Record[i].Year);
            Assert.Equal(Record[i].Winner, button.FindChild("Winner")!.GetRequired<UiLabel>().Text);
            Assert.Equal(Record[i].Year.ToString(System.Globalization.CultureInfo.InvariantCulture), button.FindChild("Year")!.GetRequired<UiLabel>().Text);
            Assert.True(Inside(buttons[i], card), $"{Record[i].Year} at {buttons[i]} leaves the card {card}");
            for (int j = 0; j < i; j++) Assert.False(Overlap(buttons[i], buttons[j]), $"{Record[i].Year} overlaps {Record[j].Year}");
            // Reading order: left to right along a row, then the next row below.
            if (i > 0)
                Assert.True(buttons[i].Y > buttons[i - 1].Y + 1 || (Math.Abs(buttons[i].Y - buttons[i - 1].Y) < 1 && buttons[i].X > buttons[i - 1].X),
                    $"{Record[i].Year} does not follow {Record[i - 1].Year}");
        }
        var history = h.Get<UiRect>("HistoryCaption").ScreenRect;
        var privacy = h.Get<UiRect>("PrivacyButton").ScreenRect;
        Assert.True(buttons.All(b => b.Y >= history.Y + history.Height && b.Y + b.Height <= privacy.Y), "the years stand between the caption and the privacy button");
    }

    [Theory]
    [InlineData(2024, "Map2024Result")]
    [InlineData(1968, "Map1968")]
    [InlineData(1964, "Map1964")]
    [InlineData(1992, "Map1992")]
    public void A_year_button_opens_that_years_history_map(int year, string scene)
    {
        using var h = new SceneHarness();
        h.Load(SceneNames.Menu);
        h.ClickUi("Year" + year.ToString(System.Globalization.CultureInfo.InvariantCulture));
        h.Step();

        Assert.Equal(scene, h.Runtime.Scenes.ActiveName);
        Assert.Equal($"{year} Presidential Election", h.Get<UiLabel>("Title").Text);
    }

    private static bool Inside(Rect inner, Rect outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.X + inner.Width <= outer.X + outer.Width + 0.5f && inner.Y + inner.Height <= outer.Y + outer.Height + 0.5f;

    private static bool Overlap(Rect a, Rect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
