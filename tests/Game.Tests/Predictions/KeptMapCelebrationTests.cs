/*
 * Checks that a won map read from disk opens quietly, while a pick made on it afterwards still
 * sets off the win effects. The test writes the prediction file first and then starts the game on
 * that directory, because the scene takes its map from there on load. It asserts the restored
 * totals before the silence, so that an empty map cannot pass for a quiet one.
 */
using Electoral.Engine;
using Electoral.Packages;

namespace Electoral.Game.Tests.Predictions;

/// <summary>The kept prediction shown again is no news: a win on it starts no effects and no banner; a new pick still does.</summary>
public sealed class KeptMapCelebrationTests
{
    private static readonly string[] RedStates =
        ["Texas", "California", "Florida", "New_York", "Pennsylvania", "Illinois", "Ohio", "Georgia", "North_Carolina", "Michigan", "New_Jersey", "Virginia"];

    private static bool Effects(SceneHarness h) =>
        new[] { "pssblue", "pssred", "pssfire" }.Any(fx => h.Get<ParticleSystem>(fx).IsPlaying);

    [Theory]
    [InlineData("start")]
    [InlineData("reload")]
    public void Opening_the_map_on_a_kept_win_celebrates_nothing_and_a_new_pick_on_it_does(string how)
    {
        var data = Directory.CreateTempSubdirectory("electoral-kept-win-").FullName;
        try
        {
            // These twelve come to 281 votes, past the 270 needed to win, so the kept map is
            // already a Republican win when it opens.
            var map = RedStates.Aggregate(PredictionMap.Empty, (m, key) => m.With(key, RegionSide.Republican));
            AtomicFile.Write(Path.Combine(data, PredictionSession.FileName), PredictionFile.Write("Current map", DateTimeOffset.UtcNow, map));
            using var h = new SceneHarness(data);
            h.Load(SceneNames.Current);
            h.Step(3);
            if (how == "reload")
            {
                h.ClickUi("ReloadButton");
                h.Step(3);
            }
            Assert.Equal(281, ElectoralCollege.totalPoints_Red);
            Assert.Equal(RedStates.Length, ElectoralCollege.selectedStatesRed.Count);
            h.Run(1);
            Assert.False(Effects(h), "win effects on opening a kept map");
            Assert.False(h.Scene.FindFirst<WinnerBanner>()!.Showing, "winner banner on opening a kept map");

            h.ClickUi("RepublicanButton");
            // The pick must be made with picker 2; when the first click leaves another value, a
            // second click is sent.
            if (ElectoralCollege.Picker != 2) h.ClickUi("RepublicanButton");
            h.DoubleClickTile("Iowa");
            h.Step();
            Assert.True(Effects(h), "a pick on a won map starts the effects");
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
