using System.Globalization;
using Electoral.Engine;

namespace Electoral.Packages.Tests;

/// <summary>Whatever the countdown's own add and remove operations do to its start is read back as it is.</summary>
public sealed class CountdownShiftTests : IDisposable
{
    private const TimerButtonIDs Reward = TimerButtonIDs.RewardButton;
    private static readonly DateTimeOffset T0 = new(2024, 11, 5, 18, 0, 0, TimeSpan.Zero);

    private readonly string directory = Directory.CreateTempSubdirectory("electoral-shift-").FullName;
    private readonly CaptureSink log = new();

    private PreferenceStore Store() => new(Path.Combine(directory, PreferenceStore.FileName), new Logger(log));

    private CountdownTimers Timers(PreferenceStore store) => new(store, new Logger(log), () => T0);

    /// <summary>Minutes added then the 10 removed, as the ad timer's actions do, while the countdown runs.</summary>
    [Theory]
    [InlineData(6010, "100:15:00")]
    [InlineData(2890, "48:15:00")]
    [InlineData(10, "00:15:00")]
    [InlineData(1_000_000, "16666:45:00")]
    public void A_start_moved_ahead_by_the_add_time_operation_is_kept_now_and_at_the_next_start(int minutes, string remaining)
    {
        var store = Store();
        var timers = Timers(store);
        timers.Initialize(Reward, (_, _, _) => { });

        timers.AddTime(Reward, TimeSpan.FromMinutes(minutes));
        timers.RemoveTime(Reward, TimeSpan.FromMinutes(10));

        Assert.Equal(remaining, timers.RemainingTime(Reward));
        var again = Timers(Store());
        again.Initialize(Reward, (_, _, _) => { });
        Assert.Equal(remaining, again.RemainingTime(Reward));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Moving_the_start_back_within_range_forgets_that_it_was_far_ahead()
    {
        var store = Store();
        var timers = Timers(store);
        timers.AddTime(Reward, TimeSpan.FromDays(5));
        Assert.True(store.Contains("RewardButton" + CountdownTimers.MovedAheadSuffix));

        timers.RemoveTime(Reward, TimeSpan.FromDays(5));

        Assert.False(store.Contains("RewardButton" + CountdownTimers.MovedAheadSuffix));
        Assert.Equal(T0, Timers(Store()).StartOf(Reward));
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(3, true)]
    public void A_far_start_the_timer_did_not_write_is_still_taken_as_damaged(int daysAhead, bool markerOfAnotherStart)
    {
        var store = Store();
        store.Set("RewardButton", T0.AddDays(daysAhead).ToString("O", CultureInfo.InvariantCulture));
        if (markerOfAnotherStart) store.Set("RewardButton" + CountdownTimers.MovedAheadSuffix, T0.AddDays(daysAhead + 1).ToString("O", CultureInfo.InvariantCulture));

        Timers(store).Initialize(Reward, (_, _, _) => { });

        Assert.Equal(T0, Timers(Store()).StartOf(Reward));
        Assert.Contains("RewardButton", Assert.Single(log.Errors));
    }

    [Fact]
    public void Adding_beyond_the_calendar_stops_at_its_end_without_failing()
    {
        var timers = Timers(Store());
        timers.AddTime(Reward, TimeSpan.MaxValue);
        Assert.Equal(DateTimeOffset.MaxValue, timers.StartOf(Reward));
        Assert.Empty(log.Errors);
    }

    public void Dispose()
    {
        try { Directory.Delete(directory, recursive: true); } catch (IOException) { }
    }
}
