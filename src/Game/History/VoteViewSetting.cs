using Electoral.Engine;
using Electoral.Packages;

namespace Electoral.Game;

/// <summary>
/// The view the history maps open in. The choice is kept in the preferences store ("Votes": "today" or "year",
/// today's votes when it is missing or unreadable); a choice given for one run (the command line's --votes) stands
/// in front of it until the user picks a view on a map.
/// </summary>
public sealed class VoteViewSetting : IRuntimeService<VoteViewSetting>
{
    public const string PreferenceKey = "Votes";

    private readonly Runtime runtime;
    private VoteView? forThisRun;

    private VoteViewSetting(Runtime runtime) => this.runtime = runtime;

    public static VoteViewSetting Create(Runtime runtime) => new(runtime);

    /// <summary>The view in force: this run's choice, else the kept one, else today's votes.</summary>
    public VoteView View =>
        forThisRun ?? (TryParse(runtime.Service<PreferenceStore>().Get(PreferenceKey), out var kept) ? kept : VoteView.Today);

    /// <summary>Uses a view for this run only, leaving the kept choice as it is.</summary>
    public void UseForThisRun(VoteView view) => forThisRun = view;

    /// <summary>The user's pick on a map: used from now on and kept for later runs.</summary>
    public void Choose(VoteView view)
    {
        forThisRun = null;
        runtime.Service<PreferenceStore>().Set(PreferenceKey, NameOf(view));
    }

    /// <summary>"today" or "year", as the preference and the command line spell them.</summary>
    public static string NameOf(VoteView view) => view == VoteView.Year ? "year" : "today";

    public static bool TryParse(string? text, out VoteView view)
    {
        switch (text)
        {
            case "today": view = VoteView.Today; return true;
            case "year": view = VoteView.Year; return true;
            default: view = VoteView.Today; return false;
        }
    }

    /// <summary>
    /// The votes a map counts with: today's on the prediction map (no year) and in today's view; the votes of the
    /// year's census in the year's view.
    /// </summary>
    public static IReadOnlyDictionary<string, int> VotesFor(int? year, VoteView view) =>
        year is { } y && view == VoteView.Year ? CensusVotes.For(y) : RegionTable.Today;
}
