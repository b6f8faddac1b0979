using System.Globalization;
using System.Numerics;
using Electoral.TestSupport;
using static Electoral.Desktop.Tests.DesktopProgram;

namespace Electoral.Desktop.Tests;

/// <summary>What the built program writes to the terminal and its log file, and how it ends without a window.</summary>
[Trait("Category", "Window")]
public sealed class StartAndTerminalTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("electoral-terminal-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>A display number with no X server behind it.</summary>
    private static string NoServer()
    {
        for (int n = 249; n > 200; n--)
            if (!File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock")) return $":{n}";
        throw new InvalidOperationException("no free display number");
    }

    [Theory]
    [InlineData("", "no display: DISPLAY is not set")]
    [InlineData(null, "no display: DISPLAY is not set")]
    [InlineData("no server", "cannot open the display")]
    public void Without_a_display_the_program_ends_with_one_plain_line_and_exit_code_1(string? display, string cause)
    {
        var value = display == "no server" ? NoServer() : display;
        var run = Run(TimeSpan.FromSeconds(60), new Dictionary<string, string?> { ["DISPLAY"] = value, ["WAYLAND_DISPLAY"] = null },
            "--scene", "Map2024", "--data-dir", Path.Combine(dir, "data"));

        Assert.Equal(1, run.ExitCode);
        Assert.Equal("", run.Output);
        var line = Assert.Single(Lines(run.Errors));
        Assert.StartsWith("electoral-map: " + cause, line);
        Assert.Contains("xvfb", line);
    }

    [Fact]
    public void A_display_without_OpenGL_3_3_ends_with_one_plain_line_naming_OpenGL()
    {
        var run = Run(TimeSpan.FromSeconds(60), new Dictionary<string, string?> { ["MESA_GL_VERSION_OVERRIDE"] = "2.1" },
            "--scene", "Map2024", "--data-dir", Path.Combine(dir, "data"));

        Assert.Equal(1, run.ExitCode);
        var line = Assert.Single(Lines(run.Errors));
        Assert.StartsWith("electoral-map: no usable OpenGL", line);
        Assert.Contains("apt-get install libgl1", line);
    }

    private static string P(Vector2 v) => string.Create(CultureInfo.InvariantCulture, $"{v.X:0} {v.Y:0}");

    /// <summary>Republican, a double click on Texas, Reload twice (each map start asks the ad-time endpoint twice).</summary>
    private string Script()
    {
        var script = Path.Combine(dir, "input.txt");
        var texas = ScreenOf("Map2024", "Texas");
        var reload = ScreenOf("Map2024", "ReloadButton");
        File.WriteAllLines(script, new[]
        {
            $"8 click {P(ScreenOf("Map2024", "RepublicanButton"))}",
            $"20 click {P(texas)}",
            $"28 tap {P(texas)}",
            $"40 click {P(reload)}",
            $"70 click {P(reload)}",
        });
        return script;
    }

    [Fact]
    public void The_terminal_shows_a_start_line_and_each_failing_endpoint_once_while_the_log_file_keeps_everything()
    {
        var data = Path.Combine(dir, "data");
        var environment = new Dictionary<string, string?> { ["ELECTORAL_ENDPOINTS"] = "https://127.0.0.1:9" };
        var run = Run(TimeSpan.FromSeconds(90), environment, "--scene", "Map2024", "--input", Script(), "--frames", "110", "--data-dir", data);

        Assert.True(run.ExitCode == 0, run.Errors);
        var start = Assert.Single(Lines(run.Output));
        Assert.Contains(Path.Combine(data, "electoral-map.log"), start);
        var error = Assert.Single(Lines(run.Errors));
        Assert.StartsWith("Error: Cannot connect to destination host", error);

        var log = LogFile.Read(Path.Combine(data, "electoral-map.log"));
        Assert.Contains("Selected Red Texas. Total Points: 40", log.Select(e => e.Text));
        // The tests' own Xvfb draws with Mesa's software renderer: the window opens without multisampling there.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Assert.Contains(log, e => e.Text.StartsWith("The window is drawn without multisampling (renderer: llvmpipe", StringComparison.Ordinal));
        var errors = log.Where(e => e.IsError).Select(e => e.Text).ToList();
        Assert.True(errors.Count(l => l.StartsWith("Error: Cannot connect", StringComparison.Ordinal)) >= 6, string.Join("\n", errors));
    }

    [Fact]
    public void With_adverts_offline_on_purpose_the_terminal_shows_no_advert_line_and_the_log_file_keeps_it()
    {
        var data = Path.Combine(dir, "data");
        var environment = new Dictionary<string, string?> { ["ELECTORAL_ENDPOINTS"] = "https://127.0.0.1:9", ["ELECTORAL_ADS_OFFLINE"] = "1" };
        var run = Run(TimeSpan.FromSeconds(90), environment, "--scene", "Map2024", "--input", Script(), "--frames", "110", "--data-dir", data);

        Assert.True(run.ExitCode == 0, run.Errors);
        var error = Assert.Single(Lines(run.Errors));
        Assert.StartsWith("Error: Cannot connect to destination host", error);
        var log = File.ReadAllLines(Path.Combine(data, "electoral-map.log"));
        Assert.Contains(log, l => l.Contains("interstitial ad failed to load an ad with error : ", StringComparison.Ordinal) && l.Contains("offline", StringComparison.Ordinal));
    }

    [Fact]
    public void With_verbose_the_terminal_mirrors_the_whole_debug_log()
    {
        var data = Path.Combine(dir, "data");
        var environment = new Dictionary<string, string?> { ["ELECTORAL_ENDPOINTS"] = "https://127.0.0.1:9" };
        var run = Run(TimeSpan.FromSeconds(90), environment, "--scene", "Map2024", "--input", Script(), "--frames", "110", "--data-dir", data, "--verbose");

        Assert.True(run.ExitCode == 0, run.Errors);
        // The file folds repeated lines into a count; read back, they are the lines the terminal shows one by one.
        var log = LogFile.Read(Path.Combine(data, "electoral-map.log"));
        var normal = log.Where(e => !e.IsError).Select(e => e.Text).ToList();
        Assert.Equal(normal, Lines(run.Output).Where(l => !l.StartsWith("raylib: ", StringComparison.Ordinal) || normal.Contains(l)));
        Assert.Equal(log.Count(e => e.IsError), Lines(run.Errors).Length);
        Assert.Contains("Selected Red Texas. Total Points: 40", Lines(run.Output));
    }

    [Fact]
    public void A_full_log_file_is_kept_as_the_old_one_and_a_new_one_begins()
    {
        var data = Directory.CreateDirectory(Path.Combine(dir, "data")).FullName;
        var path = Path.Combine(data, "electoral-map.log");
        File.WriteAllText(path, string.Concat(Enumerable.Repeat("an old line of the log file\n", 40_000)));
        var full = new FileInfo(path).Length;

        var run = Run(TimeSpan.FromSeconds(90), "--scene", "Menu", "--frames", "10", "--data-dir", data);

        Assert.True(run.ExitCode == 0, run.Errors);
        Assert.Equal(full, new FileInfo(path + ".1").Length);
        Assert.InRange(new FileInfo(path).Length, 0, 64 * 1024);
        Assert.DoesNotContain("an old line", File.ReadAllText(path));
    }
}
