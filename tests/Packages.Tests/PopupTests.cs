using Electoral.Engine;

namespace Electoral.Packages.Tests;

public sealed class PopupTests
{
    [Fact]
    public void Cross_promotion_reports_its_start_and_shows_the_scenes_panel()
    {
        using (var world = new PackageWorld())
        {
            (bool, string)? init = null;
            world.CrossPromotion.Initialize((ok, error) => init = (ok, error));
            Assert.Equal((true, ""), init);

            world.CrossPromotion.ForceShow();
            Assert.True(world.Promo!.Visible);
            world.Promo.Hide();
            Assert.False(world.Promo.Visible);
        }
        using (var bare = new PackageWorld(withCards: false))
        {
            (bool Ok, string Error)? init = null;
            bare.CrossPromotion.Initialize((ok, error) => init = (ok, error));
            Assert.False(init!.Value.Ok);
            Assert.NotEmpty(init.Value.Error);
            bare.CrossPromotion.ForceShow();
            Assert.Single(bare.LogLines.Errors);
        }
    }

    /// <summary>Program runs as (days after the first run, the answer given if the prompt shows).</summary>
    public static TheoryData<(double Day, RatePromptResult? Answer)[], bool[]> Runs => new()
    {
        // Shown from the third run on, a day after the first; never again once rated.
        { new (double, RatePromptResult?)[] { (0, null), (0.5, null), (0.9, null), (1, RatePromptResult.Rated), (5, null) }, new[] { false, false, false, true, false } },
        { new (double, RatePromptResult?)[] { (0, null), (2, null), (3, RatePromptResult.Never), (9, null) }, new[] { false, false, true, false } },
        // "Later" waits a day.
        { new (double, RatePromptResult?)[] { (0, null), (0, null), (1, RatePromptResult.Later), (1.5, null), (2.1, RatePromptResult.Rated) }, new[] { false, false, true, false, true } },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_rate_prompt_shows_only_when_its_conditions_hold(object runsObject, bool[] expected)
    {
        var runs = ((double Day, RatePromptResult? Answer)[])runsObject;
        using var firstRun = new PackageWorld();
        var first = firstRun.Now;
        var completions = new List<string>();
        for (int i = 0; i < runs.Length; i++)
        {
            // Each run of the program is a runtime of its own on the same data directory.
            using var world = i == 0 ? null : new PackageWorld(dataDirectory: firstRun.DataDirectory);
            var run = world ?? firstRun;
            run.Now = first.AddDays(runs[i].Day);
            bool shown = run.RatePrompt.ShowWithCompletion((r, m) => completions.Add($"{r}: {m}"));
            Assert.Equal(expected[i], shown);
            Assert.Equal(expected[i], run.Rate!.Visible);
            // A second scene start in the same run never shows it again.
            Assert.False(run.RatePrompt.ShowWithCompletion((_, _) => completions.Add("again")));
            if (!shown) continue;
            switch (runs[i].Answer)
            {
                case RatePromptResult.Rated: run.Rate.Rate(); break;
                case RatePromptResult.Later: run.Rate.Later(); break;
                default: run.Rate.Never(); break;
            }
            Assert.False(run.Rate.Visible);
            Assert.StartsWith(runs[i].Answer + ": ", completions[^1]);
        }
        Assert.Equal(expected.Count(e => e), completions.Count);
    }
}
