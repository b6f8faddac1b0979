using System.Globalization;
using System.Numerics;
using static Electoral.Desktop.Tests.DesktopProgram;

namespace Electoral.Desktop.Tests;

/// <summary>In the real window, what an input changes shows in the frame that read it, and a frame drawn only around a changed text equals the whole frame.</summary>
[Trait("Category", "Window")]
public sealed class InputToVisibleTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("electoral-latency-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    private static string P(Vector2 v) => string.Create(CultureInfo.InvariantCulture, $"{v.X:0} {v.Y:0}");

    [Fact]
    public void A_double_click_colours_the_region_in_the_frame_presented_right_after_the_click_completes()
    {
        var texas = ScreenOf("Map2024", "Texas") + new Vector2(30, 0);
        var democrat = ScreenOf("Map2024", "DemocratButton");
        var script = Path.Combine(dir, "input.txt");
        // A click holds the button for its frame and releases it on the next: the double press completes at 45.
        File.WriteAllLines(script, new[] { $"20 move {P(democrat)}", $"21 click {P(democrat)}", $"40 move {P(texas)}", $"41 click {P(texas)}", $"44 click {P(texas)}" });
        var environment = new Dictionary<string, string?>
        {
            ["ELECTORAL_REPORT_PIXELS"] = string.Create(CultureInfo.InvariantCulture, $"{texas.X - 3:0},{texas.Y - 3:0},7,7"),
            ["ELECTORAL_ENDPOINTS"] = "https://127.0.0.1:9",
        };

        var run = Run(TimeSpan.FromSeconds(90), environment, "--scene", "Map2024", "--input", script, "--frames", "70", "--data-dir", Path.Combine(dir, "data"), "--verbose");

        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.Contains("Selected Blue Texas", run.Output);
        var frames = run.Output.Split('\n').Select(l => l.Trim().Split(' ')).Where(w => w.Length == 4 && w[0] == "bench" && w[1] == "pixels")
            .Select(w => (Frame: long.Parse(w[2], CultureInfo.InvariantCulture), Hash: w[3])).ToList();
        var before = frames.Last(f => f.Frame < 45);
        Assert.All(frames.Where(f => f.Frame > 41 && f.Frame < 45), f => Assert.Equal(before.Hash, f.Hash));
        var shown = frames.First(f => f.Frame >= 45 && f.Hash != before.Hash);
        Assert.Equal(45, shown.Frame);
    }

    [Fact]
    public void The_first_frame_drawn_and_shown_only_around_the_countdown_equals_the_whole_frame()
    {
        // The countdown's seconds change only its text: on the test display (software GL) such a frame is drawn
        // clipped, and the first one is drawn whole as well and compared.
        var run = Run(TimeSpan.FromSeconds(90), new Dictionary<string, string?> { ["ELECTORAL_ENDPOINTS"] = "https://127.0.0.1:9" },
            "--scene", "Map2024", "--frames", "200", "--data-dir", Path.Combine(dir, "data"), "--verbose");

        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.Contains("Frames in which only a text changed are drawn only where it is", run.Output);
        Assert.DoesNotContain("the window does not keep the previous frame", run.Output);
        // Such frames are then shown without presenting the whole window; the first one is read back from the window
        // and compared with the whole frame presented after it.
        Assert.Contains("Frames in which only a text changed are shown only where it is", run.Output);
        Assert.DoesNotContain("Every frame is presented whole", run.Output);
    }
}
