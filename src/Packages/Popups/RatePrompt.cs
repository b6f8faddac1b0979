using System.Globalization;
using Electoral.Engine;

namespace Electoral.Packages;

public enum RatePromptResult
{
    Rated,
    Later,
    Never,
}

/// <summary>
/// The rate-the-app prompt. It counts program starts in the preferences store and shows the active scene's
/// <see cref="RatePromptView"/> only when all of these hold: at least <see cref="StartsBeforeAsking"/> starts, a day
/// since the first one, not rated and not refused, not within a day of "Later", and not shown already in this run.
/// The completion runs when the prompt closes. A run is the life of one runtime.
/// </summary>
public sealed class RatePrompt : IRuntimeService<RatePrompt>
{
    public const int StartsBeforeAsking = 3;
    public static readonly TimeSpan WaitAfterFirstStart = TimeSpan.FromDays(1);
    public static readonly TimeSpan WaitAfterLater = TimeSpan.FromDays(1);

    internal const string StartsKey = "RatePrompt.Starts";
    internal const string FirstStartKey = "RatePrompt.FirstStart";
    internal const string AskAgainKey = "RatePrompt.AskAgainAfter";
    internal const string DoneKey = "RatePrompt.Done";

    private readonly Runtime runtime;
    private bool counted;
    private bool shown;

    private RatePrompt(Runtime runtime) => this.runtime = runtime;

    public static RatePrompt Create(Runtime runtime) => new(runtime);

    /// <summary>The clock of the prompt's conditions (the wall clock; tests set their own).</summary>
    public Func<DateTimeOffset> Clock { get; set; } = () => DateTimeOffset.UtcNow;

    /// <summary>Shows the prompt if its conditions hold; returns whether it did.</summary>
    public bool ShowWithCompletion(Action<RatePromptResult, string> completion)
    {
        ArgumentNullException.ThrowIfNull(completion);
        // A run that shows no window is no start of the program and shows nothing.
        if (runtime.ReadOnly) return false;
        var prefs = runtime.Service<PreferenceStore>();
        var now = Clock();
        CountStart(prefs, now);
        if (!ShouldAsk(prefs, now)) return false;
        if (runtime.ActiveScene?.FindFirst<RatePromptView>() is not { } view) return false;
        shown = true;
        view.Open((result, message) =>
        {
            Record(prefs, result, Clock());
            completion(result, message);
        });
        return true;
    }

    internal bool ShouldAsk(PreferenceStore prefs, DateTimeOffset now)
    {
        if (shown || prefs.Contains(DoneKey)) return false;
        if (!int.TryParse(prefs.Get(StartsKey), NumberStyles.None, CultureInfo.InvariantCulture, out var starts) || starts < StartsBeforeAsking) return false;
        if (ReadTime(prefs, FirstStartKey) is not { } first || now - first < WaitAfterFirstStart) return false;
        return ReadTime(prefs, AskAgainKey) is not { } again || now >= again;
    }

    private void CountStart(PreferenceStore prefs, DateTimeOffset now)
    {
        if (counted) return;
        counted = true;
        int.TryParse(prefs.Get(StartsKey), NumberStyles.None, CultureInfo.InvariantCulture, out var starts);
        prefs.Set(StartsKey, (Math.Min(starts, int.MaxValue - 1) + 1).ToString(CultureInfo.InvariantCulture));
        if (ReadTime(prefs, FirstStartKey) is null) prefs.Set(FirstStartKey, now.ToString("O", CultureInfo.InvariantCulture));
    }

    private static void Record(PreferenceStore prefs, RatePromptResult result, DateTimeOffset now)
    {
        if (result == RatePromptResult.Later) prefs.Set(AskAgainKey, (now + WaitAfterLater).ToString("O", CultureInfo.InvariantCulture));
        else prefs.Set(DoneKey, result.ToString());
    }

    private static DateTimeOffset? ReadTime(PreferenceStore prefs, string key) =>
        DateTimeOffset.TryParseExact(prefs.Get(key), "O", CultureInfo.InvariantCulture, DateTimeStyles.None, out var t) ? t : null;
}
