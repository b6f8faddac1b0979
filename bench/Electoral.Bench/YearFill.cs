using System.Diagnostics;
using Electoral.Engine;
using Electoral.Game;

namespace Electoral.Bench;

/// <summary>
/// How long a year map takes, from its load to its final totals, on simulated 60 Hz frames: the presets wait half
/// a second after the tiles start, so the target is 0.5 s plus at most one frame.
/// </summary>
public static class YearFill
{
    public sealed record Result(int Year, double SimulatedSeconds, int Frames, double WallMilliseconds, int Red, int Blue);

    public static List<Result> All(string dataDirectory)
    {
        var results = new List<Result>();
        foreach (var year in MenuScene.Years) results.Add(One(dataDirectory, year));
        return results;
    }

    public static Result One(string dataDirectory, int year)
    {
        var runtime = HeadlessFrames.NewRuntime(dataDirectory);
        var row = PresetTable.AllRows.Single(r => r.Year == year.ToString(System.Globalization.CultureInfo.InvariantCulture));
        int red = row.Red.Sum(k => ElectoralCollege.VotesOf(k) ?? 0);
        int blue = row.Blue.Sum(k => ElectoralCollege.VotesOf(k) ?? 0);

        var watch = Stopwatch.StartNew();
        runtime.LoadNow(SceneNames.Year(year));
        double simulated = 0;
        int frames = 0;
        // A generous cap: a fill that never completes shows as a missed target, not a hang.
        while (frames < 600)
        {
            runtime.Step(HeadlessFrames.Frame);
            frames++;
            simulated += HeadlessFrames.Frame;
            if (ElectoralCollege.totalPoints_Red == red && ElectoralCollege.totalPoints_Blue == blue
                && ElectoralCollege.selectedStatesRed.Count == row.Red.Count && ElectoralCollege.selectedStatesBlue.Count == row.Blue.Count)
                break;
        }
        watch.Stop();
        return new Result(year, simulated, frames, watch.Elapsed.TotalMilliseconds, ElectoralCollege.totalPoints_Red, ElectoralCollege.totalPoints_Blue);
    }
}
