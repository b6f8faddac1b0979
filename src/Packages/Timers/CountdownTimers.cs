using System.Globalization;
using Electoral.Engine;

namespace Electoral.Packages;

/// <summary>
/// Named countdowns whose start time is kept in the preferences store under the timer's name, so a countdown keeps
/// running while the program is closed. A countdown has run out once the whole seconds since its start, divided by
/// the whole seconds of its duration, exceed 0. Every operation completes before it returns.
/// </summary>
public sealed class CountdownTimers : IRuntimeService<CountdownTimers>
{
    /// <summary>
    /// A stored start further ahead than this is taken as damaged and restarted (a clock that was wrong when it was
    /// written, or an edited file), unless this service's own add and remove operations put it there.
    /// </summary>
    internal static readonly TimeSpan LatestPlausibleStart = TimeSpan.FromDays(2);

    /// <summary>Beside a timer's start: the start its own add or remove operation last moved beyond the plausible range.</summary>
    internal const string MovedAheadSuffix = ".MovedAhead";

    private readonly PreferenceStore store;
    private readonly Logger log;
    private readonly Dictionary<TimerButtonIDs, DateTimeOffset> starts = new();
    private readonly Dictionary<TimerButtonIDs, (long Seconds, string Text)> lastText = new();

    public CountdownTimers(PreferenceStore store, Logger log, Func<DateTimeOffset>? clock = null)
    {
        this.store = store;
        this.log = log;
        if (clock is not null) Clock = clock;
    }

    /// <summary>The timers of a runtime's data directory (one per runtime).</summary>
    public static CountdownTimers Create(Runtime runtime) => new(runtime.Service<PreferenceStore>(), runtime.Log);

    /// <summary>The clock of these timers (the wall clock; tests set their own).</summary>
    public Func<DateTimeOffset> Clock { get; set; } = () => DateTimeOffset.UtcNow;

    public CountdownSettings SettingsOf(TimerButtonIDs id) => CountdownSettings.For(id);

    /// <summary>Reads the timer's start (starting it now when it has none) and reports its remaining-time text, the
    /// button's interactable state and the complete text.</summary>
    public void Initialize(TimerButtonIDs id, Action<string, bool, string> completion)
    {
        var settings = SettingsOf(id);
        starts[id] = ReadStart(id);
        completion(RemainingTime(id), settings.InteractableWhileCounting, settings.CompleteText);
    }

    /// <summary>A press on the timer: a run-out countdown restarts now; the completion learns whether it had run out.</summary>
    public void Clicked(TimerButtonIDs id, Action<bool> completion)
    {
        bool hadRunOut = HasRunOut(id);
        if (hadRunOut) Store(id, Clock());
        completion(hadRunOut);
    }

    public bool HasRunOut(TimerButtonIDs id)
    {
        long duration = DurationSeconds(id);
        if (duration <= 0) return false;
        return ElapsedSeconds(id) / duration > 0;
    }

    /// <summary>"hh:mm:ss" of the time left (total hours when a day or more is left); "00:00:00" once run out.</summary>
    public string RemainingTime(TimerButtonIDs id)
    {
        long left = Math.Max(0, DurationSeconds(id) - ElapsedSeconds(id));
        // The label asks several times a second: the texts of a whole countdown are made once, so counting down
        // allocates nothing; a countdown moved further ahead than its duration makes its text when the second changes.
        if (left < CountdownTexts.Length) return CountdownTexts[left];
        if (lastText.TryGetValue(id, out var cached) && cached.Seconds == left) return cached.Text;
        var text = Format(left);
        lastText[id] = (left, text);
        return text;
    }

    /// <summary>"00:00:00" to "00:15:00", the longest countdown the timers have.</summary>
    private static readonly string[] CountdownTexts = Enumerable.Range(0, 15 * 60 + 1).Select(s => Format(s)).ToArray();

    private static string Format(long seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", seconds / 3600, seconds % 3600 / 60, seconds % 60);

    /// <summary>Moves the start later by the span (the run-out comes later), stores it and reads it back.</summary>
    public void AddTime(TimerButtonIDs id, TimeSpan span) => Move(id, span);

    /// <summary>Moves the start earlier by the span (the run-out comes sooner), stores it and reads it back.</summary>
    public void RemoveTime(TimerButtonIDs id, TimeSpan span) => Move(id, -span);

    /// <summary>
    /// Moves the start by the span (within the calendar), stores it, and notes a start this puts beyond the plausible
    /// range, so that reading it back (now or at the next start of the program) takes it as it is.
    /// </summary>
    private void Move(TimerButtonIDs id, TimeSpan span)
    {
        var from = StartOf(id);
        var start = span >= TimeSpan.Zero
            ? (DateTimeOffset.MaxValue - from < span ? DateTimeOffset.MaxValue : from + span)
            : (from - DateTimeOffset.MinValue < -span ? DateTimeOffset.MinValue : from + span);
        Store(id, start);
        var key = id + MovedAheadSuffix;
        if (start - Clock() > LatestPlausibleStart) store.Set(key, Text(start));
        else if (store.Contains(key)) store.Remove(key);
        starts[id] = ReadStart(id);
    }

    /// <summary>When the current countdown started.</summary>
    public DateTimeOffset StartOf(TimerButtonIDs id)
    {
        if (!starts.TryGetValue(id, out var start)) starts[id] = start = ReadStart(id);
        return start;
    }

    private long DurationSeconds(TimerButtonIDs id) => (long)SettingsOf(id).Duration.TotalSeconds;

    private long ElapsedSeconds(TimerButtonIDs id) => (long)(Clock() - StartOf(id)).TotalSeconds;

    private DateTimeOffset ReadStart(TimerButtonIDs id)
    {
        var now = Clock();
        var text = store.Get(id.ToString());
        if (text is not null)
        {
            if (DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var stored)
                && (stored - now <= LatestPlausibleStart || text == store.Get(id + MovedAheadSuffix)))
                return stored;
            log.Error($"The stored start of the countdown {id} (\"{Shorten(text)}\") is not usable; the countdown starts again");
        }
        var start = SettingsOf(id).StartsRunOut ? now - SettingsOf(id).Duration : now;
        Store(id, start);
        return start;
    }

    private void Store(TimerButtonIDs id, DateTimeOffset start)
    {
        starts[id] = start;
        store.Set(id.ToString(), Text(start));
    }

    private static string Text(DateTimeOffset start) => start.ToString("O", CultureInfo.InvariantCulture);

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "...";
}
