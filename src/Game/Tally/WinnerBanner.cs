using System.Globalization;
using Electoral.Engine;
using Electoral.Packages;

namespace Electoral.Game;

/// <summary>
/// Names the winner when a side reaches 270 ("Democrat wins 274-264"), for a few seconds, after which the bar's
/// badge is what remains; at 269-269 it explains the contingent election for as long as the tie lasts.
/// </summary>
public sealed class WinnerBanner : Component
{
    public const float ShowSeconds = 5f;

    private string lastState = "";
    private double hideAt = double.MaxValue;

    public SceneObject? Banner { get; set; }

    public UiLabel? Headline { get; set; }

    public UiLabel? Body { get; set; }

    public bool Showing => Banner?.ActiveSelf ?? false;

    protected override void OnStart() => lastState = State(ElectoralCollege.totalPoints_Blue, ElectoralCollege.totalPoints_Red);

    protected override void OnFrame()
    {
        int blue = ElectoralCollege.totalPoints_Blue, red = ElectoralCollege.totalPoints_Red;
        var state = State(blue, red);
        if (state != lastState)
        {
            lastState = state;
            Announce(state, blue, red);
        }
        if (Showing && Time.Elapsed >= hideAt) Banner!.SetActive(false);
    }

    /// <summary>
    /// The register's totals now are a map the user already had (the kept prediction shown again): a win on it is
    /// not announced. A tie still gets its explanation, for as long as it lasts.
    /// </summary>
    public void TakeAsKnown()
    {
        var state = State(ElectoralCollege.totalPoints_Blue, ElectoralCollege.totalPoints_Red);
        if (state is "democrat" or "republican") lastState = state;
    }

    private static string State(int blue, int red) =>
        blue >= 270 ? "democrat" : red >= 270 ? "republican" : blue == 269 && red == 269 ? "tie" : "";

    private void Announce(string state, int blue, int red)
    {
        if (Banner is null) return;
        if (state.Length == 0)
        {
            Banner.SetActive(false);
            return;
        }
        var words = Runtime.Service<Localisation>();
        if (state == "tie")
        {
            Set(words.Text("tie_headline"), words.Text("tie_body"));
            hideAt = double.MaxValue;
        }
        else
        {
            var (won, lost) = state == "democrat" ? (blue, red) : (red, blue);
            Set(string.Format(CultureInfo.InvariantCulture, words.Text(state == "democrat" ? "democrat_wins" : "republican_wins"), won, lost), "");
            hideAt = Time.Elapsed + ShowSeconds;
        }
        Banner.SetActive(true);
    }

    private void Set(string headline, string body)
    {
        if (Headline is not null) Headline.Text = headline;
        if (Body is not null) Body.Text = body;
        // A headline alone gets a slim banner; the tie's explanation a taller one.
        if (Banner?.Get<UiRect>() is { } rect) rect.Size = rect.Size with { Y = body.Length == 0 ? 48 : 78 };
    }
}
