using Electoral.Packages;

namespace Electoral.Game.Tests.History;

public class VoteViewSettingTests
{
    [Theory]
    [InlineData(null, null, VoteView.Today)]
    [InlineData("year", null, VoteView.Year)]
    [InlineData("today", null, VoteView.Today)]
    [InlineData("Year", null, VoteView.Today)]
    [InlineData("banana", null, VoteView.Today)]
    [InlineData("today", VoteView.Year, VoteView.Year)]
    [InlineData("year", VoteView.Today, VoteView.Today)]
    public void The_view_is_this_runs_choice_else_the_kept_one_else_todays_votes(string? kept, VoteView? forThisRun, VoteView expected)
    {
        using var h = new SceneHarness();
        if (kept is not null) h.Runtime.Service<PreferenceStore>().Set(VoteViewSetting.PreferenceKey, kept);
        var setting = h.Runtime.Service<VoteViewSetting>();
        if (forThisRun is { } run) setting.UseForThisRun(run);

        Assert.Equal(expected, setting.View);
        // A choice for one run is never written down.
        Assert.Equal(kept, h.Runtime.Service<PreferenceStore>().Get(VoteViewSetting.PreferenceKey));
    }

    [Fact]
    public void A_choice_on_a_map_replaces_this_runs_and_is_kept()
    {
        using var h = new SceneHarness();
        var setting = h.Runtime.Service<VoteViewSetting>();
        setting.UseForThisRun(VoteView.Year);

        setting.Choose(VoteView.Today);

        Assert.Equal(VoteView.Today, setting.View);
        Assert.Equal("today", h.Runtime.Service<PreferenceStore>().Get(VoteViewSetting.PreferenceKey));
    }
}
