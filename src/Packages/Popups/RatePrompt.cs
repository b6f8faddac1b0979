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
/// The completion runs when the prompt closes.
/// </summary>
public static class RatePrompt
{
    public const int StartsBeforeAsking = 3;
    public static readonly TimeSpan WaitAfterFirstStart = TimeSpan.FromDays(1);
    public static readonly TimeSpan WaitAfterLater = TimeSpan.FromDays(1);

    internal const string StartsKey = "RatePrompt.Starts";
    internal const string FirstStartKey = "RatePrompt.FirstStart";
    internal const string AskAgainKey = "RatePrompt.AskAgainAfter";
    internal const string DoneKey = "RatePrompt.Done";

    // Preference files whose start this run has counted, and those whose prompt this run has shown.
    private static readonly HashSet<string> counted = new(StringComparer.Ordinal);
    private static readonly HashSet<string> shown = new(StringComparer.Ordinal);

    public static Func<DateTimeOffset> Clock { get; set; } = () => DateTimeOffset.UtcNow;

    /// <summary>Shows the prompt if its conditions hold; returns whether it did.</summary>
    public static bool ShowWithCompletion(Action<RatePromptResult, string> completion)
    {
        ArgumentNullException.ThrowIfNull(completion);
        var prefs = PreferenceStore.Current;
        var now = Clock();
        CountStart(prefs, now);
        if (!ShouldAsk(prefs, now)) return false;
        if (Runtime.Current.ActiveScene?.FindFirst<RatePromptView>() is not { } view) return false;
        shown.Add(prefs.FilePath);
        view.Open((result, message) =>
        {
            Record(prefs, result, Clock());
            completion(result, message);
        });
        return true;
    }

    internal static bool ShouldAsk(PreferenceStore prefs, DateTimeOffset now)
    {
        if (shown.Contains(prefs.FilePath) || prefs.Contains(DoneKey)) return false;
        if (!int.TryParse(prefs.Get(StartsKey), NumberStyles.None, CultureInfo.InvariantCulture, out var starts) || starts < StartsBeforeAsking) return false;
        if (ReadTime(prefs, FirstStartKey) is not { } first || now - first < WaitAfterFirstStart) return false;
        return ReadTime(prefs, AskAgainKey) is not { } again || now >= again;
    }

    /// <summary>Forgets which preference files this run has counted and shown (tests start new runs with it).</summary>
    internal static void ForgetThisRun()
    {
        counted.Clear();
        shown.Clear();
    }

    private static void CountStart(PreferenceStore prefs, DateTimeOffset now)
    {
        if (!counted.Add(prefs.FilePath)) return;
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
