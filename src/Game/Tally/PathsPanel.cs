using System.Globalization;
using Electoral.Engine;
using Electoral.Packages;

namespace Electoral.Game;

/// <summary>
/// Shows the paths to 270 from the map as it stands: how many ways the undecided regions can fall that give each
/// side 270, and the 269-269 ties, out of all ways. Counted again in the frame the register changes.
/// </summary>
public sealed class PathsPanel : Component
{
    private (int, int, int, int, int, object?) seen = (-1, -1, -1, -1, -1, null);

    public UiLabel? Democrat { get; set; }

    public UiLabel? Republican { get; set; }

    public UiLabel? Tie { get; set; }

    public UiLabel? All { get; set; }

    public PathsTo270.Result Last { get; private set; }

    protected override void OnFrame()
    {
        var now = (ElectoralCollege.totalPoints_Red, ElectoralCollege.totalPoints_Blue, ElectoralCollege.selectedStatesRed.Count,
            ElectoralCollege.selectedStatesBlue.Count, ElectoralCollege.selectedStatesGrey.Count, (object?)ElectoralCollege.CountedVotes);
        if (now == seen) return;
        seen = now;
        var figures = TrueFigures.Now();
        Last = PathsTo270.Count(figures.Democrat, figures.Republican, TrueFigures.UndecidedVotes());
        var words = Runtime.Service<Localisation>();
        if (Democrat is not null) Democrat.Text = Line(words, words.Text("held_democrat"), Last.Democrat);
        if (Republican is not null) Republican.Text = Line(words, words.Text("held_republican"), Last.Republican);
        if (Tie is not null) Tie.Text = Line(words, words.Text("paths_tie"), Last.Tie);
        if (All is not null) All.Text = Ways(words, Last.All);
    }

    private static string Line(Localisation words, string side, ulong count) => side + "  " + words.Number(count);

    /// <summary>"of 1 way", "of 1,039,820 ways": the count is at most 2^51, well inside a long.</summary>
    private static string Ways(Localisation words, ulong count) => words.Count("paths_all", (long)Math.Min(count, long.MaxValue));
}
