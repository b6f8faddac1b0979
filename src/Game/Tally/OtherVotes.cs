using System.Globalization;
using Electoral.Engine;
using Electoral.Packages;

namespace Electoral.Game;

/// <summary>
/// Shows the votes neither party holds, from the register's sets and the votes it counts with: those of the regions
/// in the Grey set (the third party's) and those of the regions in no set (undecided). It counts again only when the
/// register's totals, set sizes or votes have changed, and writes its label only when a count has.
/// </summary>
public sealed class OtherVotes : Component
{
    private UiLabel? label;
    private string format = "";
    private int shownThird = -1, shownUndecided = -1;
    private (int, int, int, int, int, int, object?) seen;

    /// <summary>The third party's votes as last shown.</summary>
    public int Third => shownThird;

    /// <summary>The undecided votes as last shown.</summary>
    public int Undecided => shownUndecided;

    protected override void OnStart()
    {
        label = Object.Get<UiLabel>();
        format = Runtime.Service<Localisation>().Text("other_votes");
        OnFrame();
    }

    protected override void OnFrame()
    {
        var now = (ElectoralCollege.totalPoints_Red, ElectoralCollege.totalPoints_Blue, ElectoralCollege.totalPoints_Grey,
            ElectoralCollege.selectedStatesRed.Count, ElectoralCollege.selectedStatesBlue.Count, ElectoralCollege.selectedStatesGrey.Count,
            (object?)ElectoralCollege.CountedVotes);
        if (now == seen && shownThird >= 0) return;
        seen = now;
        var (third, undecided) = Count();
        if (third == shownThird && undecided == shownUndecided) return;
        shownThird = third;
        shownUndecided = undecided;
        if (label is not null) label.Text = string.Format(CultureInfo.InvariantCulture, format, third, undecided);
    }

    /// <summary>Third-party and undecided votes; a region held by a party and Grey at once counts as the party's.</summary>
    internal static (int Third, int Undecided) Count()
    {
        var figures = TrueFigures.Now();
        return (figures.ThirdParty, figures.Undecided);
    }
}
