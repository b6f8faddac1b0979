using Electoral.Engine;

namespace Electoral.Packages.Tests;

public sealed class CountdownTimerTests : IDisposable
{
    private const TimerButtonIDs Reward = TimerButtonIDs.RewardButton;
    private static readonly DateTimeOffset T0 = new(2024, 11, 5, 18, 0, 0, TimeSpan.Zero);

    private readonly string directory = Directory.CreateTempSubdirectory("electoral-timers-").FullName;
    private readonly CaptureSink log = new();
    private DateTimeOffset now = T0;

    public CountdownTimerTests()
    {

    }

    private PreferenceStore Store() => new(Path.Combine(directory, PreferenceStore.FileName), new Logger(log));

    private CountdownTimers Timers(PreferenceStore? store = null) => new(store ?? Store(), new Logger(log), () => now);

    public static TheoryData<double, bool, string> AfterStart => new()
    {
        { 0, false, "00:15:00" },
        { 0.999, false, "00:15:00" },
        { 61.5, false, "00:13:59" },
        { 899.999, false, "00:00:01" },
        { 900, true, "00:00:00" },
        { 5000, true, "00:00:00" },
        { -3600, false, "01:15:00" },
        { -2 * 86400, false, "48:15:00" },
    };

    [Theory]
    [MemberData(nameof(AfterStart))]
    public void Run_out_rule_and_remaining_time_text(double secondsSinceStart, bool runOut, string remaining)
    {
        var timers = Timers();
        timers.Initialize(Reward, (_, _, _) => { });
        now = T0.AddSeconds(secondsSinceStart);

        Assert.Equal(runOut, timers.HasRunOut(Reward));
        Assert.Equal(remaining, timers.RemainingTime(Reward));
    }

    [Fact]
    public void Initialise_completes_at_once_with_the_settings_and_a_start_that_survives_a_restart()
    {
        (string Remaining, bool Interactable, string Complete)? got = null;
        Timers().Initialize(Reward, (r, i, c) => got = (r, i, c));
        Assert.Equal(("00:15:00", false, "Ad break"), got);

        now = T0.AddMinutes(20);
        var later = Timers();
        later.Initialize(Reward, (_, _, _) => { });
        Assert.Equal(T0, later.StartOf(Reward));
        Assert.True(later.HasRunOut(Reward));
    }

    [Theory]
    [InlineData(true, 20, 20)]
    [InlineData(false, 6, 0)]
    public void A_press_restarts_only_a_run_out_countdown(bool expectRunOut, int minutesLater, int expectedStartMinutes)
    {
        var timers = Timers();
        timers.Initialize(Reward, (_, _, _) => { });
        now = T0.AddMinutes(minutesLater);

        bool? hadRunOut = null;
        timers.Clicked(Reward, r => hadRunOut = r);

        Assert.Equal(expectRunOut, hadRunOut);
        Assert.Equal(T0.AddMinutes(expectedStartMinutes), timers.StartOf(Reward));
        Assert.Equal(T0.AddMinutes(expectedStartMinutes), Timers().StartOf(Reward));
    }

    [Fact]
    public void Added_and_removed_minutes_move_the_stored_start()
    {
        var timers = Timers();
        timers.Initialize(Reward, (_, _, _) => { });
        timers.AddTime(Reward, TimeSpan.FromMinutes(12));
        timers.RemoveTime(Reward, TimeSpan.FromMinutes(10));

        Assert.Equal(T0.AddMinutes(2), timers.StartOf(Reward));
        Assert.Equal(T0.AddMinutes(2), Timers().StartOf(Reward));
        Assert.Equal("00:17:00", timers.RemainingTime(Reward));
    }

    [Theory]
    [InlineData("yesterday")]
    [InlineData("2024-13-45T99:00:00")]
    [InlineData("9999-12-31T00:00:00.0000000+00:00")]
    public void An_unusable_stored_start_restarts_the_countdown_with_an_error_line(string stored)
    {
        var store = Store();
        store.Set("RewardButton", stored);

        Timers(store).Initialize(Reward, (_, _, _) => { });

        Assert.Equal(T0, Timers().StartOf(Reward));
        Assert.Contains("RewardButton", Assert.Single(log.Errors));
    }

    [Fact]
    public void A_start_written_with_fewer_fraction_digits_is_still_read()
    {
        var store = Store();
        var earlier = T0.AddMinutes(-30);
        store.Set("RewardButton", earlier.ToString("yyyy-MM-ddTHH:mm:ss.ffffffzzz", System.Globalization.CultureInfo.InvariantCulture));

        Timers(store).Initialize(Reward, (_, _, _) => { });

        Assert.Equal(earlier, Timers().StartOf(Reward));
        Assert.Empty(log.Errors);
    }

    public void Dispose()
    {
        try { Directory.Delete(directory, recursive: true); } catch (IOException) { }
    }
}
