using Electoral.Engine;
using Electoral.Packages;

namespace Electoral.Game.Tests.History;

/// <summary>The record as the electors cast it, beside the pledged electors the maps count.</summary>
public class CastRecordTests
{
    [Fact]
    public void The_records_totals_are_the_pledged_electors_less_those_who_voted_otherwise_538_in_all()
    {
        Assert.Equal([1968, 1972, 1976, 1988, 2000, 2004, 2016], CastRecord.All.Select(r => r.Year));
        foreach (var record in CastRecord.All)
        {
            var row = PresetTable.Find(record.Year)!;
            var votes = CensusVotes.For(record.Year);
            int Left(RegionSide side, IEnumerable<string> keys) =>
                keys.Sum(k => votes[k]) - record.Departures.Where(d => d.Pledged == side).Sum(d => d.Electors);

            // Each departure left the side that carried the region, and no more electors than it has.
            foreach (var d in record.Departures)
            {
                var carried = d.Pledged == RegionSide.Democrat ? row.Blue : row.Red;
                Assert.Contains(d.Region, carried);
                Assert.InRange(d.Electors, 1, votes[d.Region]);
            }

            var tickets = YearContent.Tickets(record.Year)!;
            int Named(string suffix) => record.Totals.Single(t => !t.IsWord && tickets.Contains(t.Name + " " + suffix, StringComparison.Ordinal)).Votes;
            Assert.Equal(Left(RegionSide.Democrat, row.Blue), Named("(D)"));
            Assert.Equal(Left(RegionSide.Republican, row.Red), Named("(R)"));
            Assert.Equal(538, record.Totals.Sum(t => t.Votes));
            Assert.Equal(record.Departures.Sum(d => d.Electors) + row.Grey.Sum(k => votes[k]), record.Totals.Skip(2).Sum(t => t.Votes));
        }
    }

    [Fact]
    public void The_years_view_says_in_one_line_under_the_title_how_the_electors_voted_in_each_language()
    {
        using var h = new SceneHarness();
        h.Runtime.Service<VoteViewSetting>().UseForThisRun(VoteView.Year);
        h.Load("Map1968");
        h.Run(0.6);

        Assert.Equal("1 Nixon elector in North Carolina voted for Wallace: the record is Nixon 301, Humphrey 191, Wallace 46",
            h.Get<UiLabel>("RecordNote").Text);
        // The map and its totals keep the pledged electors.
        Assert.Equal(("191", "302"), (h.Get<UiLabel>("BlueScore").Text, h.Get<UiLabel>("RedScore").Text));
        Assert.Equal(13, ElectoralCollege.VotesOf("North_Carolina"));
        // The note sits in the strip, under the view line and the popular vote, and the banner below the strip.
        var strip = h.Get<UiRect>("HistoryStrip").ScreenRect;
        var note = h.Get<UiRect>("RecordNote").ScreenRect;
        var button = h.Get<UiRect>("VoteViewButton").ScreenRect;
        Assert.True(note.Y >= h.Get<UiRect>("PopularVote").ScreenRect.Bottom - 1 && note.Bottom <= strip.Bottom, $"note {note} in {strip}");
        Assert.True(button.Bottom <= note.Y, $"the switch {button} is over the note {note}");
        Assert.True(h.Get<UiRect>("WinnerBanner").ScreenRect.Y >= strip.Bottom);

        h.Runtime.Service<Localisation>().SetLanguage("es");
        Assert.Equal("1 elector de Nixon en Carolina del Norte votó por Wallace: el resultado oficial es Nixon 301, Humphrey 191, Wallace 46",
            h.Get<UiLabel>("RecordNote").Text);
        h.Runtime.Service<Localisation>().SetLanguage("fr");
        Assert.StartsWith("1 grand électeur de Nixon en Caroline du Nord a voté pour Wallace", h.Get<UiLabel>("RecordNote").Text);
        h.Runtime.Service<Localisation>().SetLanguage("en");

        h.Load("Map2016");
        h.Run(0.6);
        Assert.Equal("7 electors voted other than pledged (TX 2, WA 4, HI 1): the record is Trump 304, Clinton 227, others 7",
            h.Get<UiLabel>("RecordNote").Text);
        Assert.Equal(("232", "306"), (h.Get<UiLabel>("BlueScore").Text, h.Get<UiLabel>("RedScore").Text));
    }

    [Theory]
    [InlineData("Map1968", VoteView.Today)]
    [InlineData("Map2016", VoteView.Today)]
    [InlineData("Map1964", VoteView.Year)]
    [InlineData("Map1992", VoteView.Year)]
    [InlineData("Map2020", VoteView.Year)]
    public void Todays_view_and_years_whose_electors_voted_as_pledged_have_no_note_and_keep_their_strip(string scene, VoteView view)
    {
        using var h = new SceneHarness();
        h.Runtime.Service<VoteViewSetting>().UseForThisRun(view);
        h.Load(scene);
        h.Run(0.6);

        Assert.Null(h.Scene.Find("RecordNote"));
        Assert.Equal(46, h.Get<UiRect>("HistoryStrip").Size.Y);
    }
}
