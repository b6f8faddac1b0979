using System.Globalization;
using Electoral.Engine;
using Electoral.Packages;

namespace Electoral.Game;

/// <summary>
/// The odds of the prediction beside the map: the four chances, a histogram of the Democrat's electoral votes with
/// the 270 line, the median and 80 % range, and the tipping-point region. Worked out again in the frame the
/// prediction changes (a side, a rating, a probability, a setting, undo, redo) or the language does.
/// </summary>
public sealed class ForecastPanel : Component
{
    /// <summary>Votes per bar of the histogram: 270 falls on the edge between two bars.</summary>
    public const int VotesPerBar = 5;

    public const int Bars = (ForecastEngine.TotalVotes + VotesPerBar) / VotesPerBar;

    private readonly ForecastEngine engine = new();
    private PredictionMap? seen;
    private double? seenCorrelation;
    private string? seenLanguage;

    public UiLabel? DemocratWins { get; set; }

    public UiLabel? RepublicanWins { get; set; }

    public UiLabel? Tie { get; set; }

    public UiLabel? NoMajority { get; set; }

    public UiLabel? Median { get; set; }

    public UiLabel? TippingPoint { get; set; }

    /// <summary>The histogram's bars, one per <see cref="VotesPerBar"/> votes from 0, and their full height.</summary>
    public IReadOnlyList<UiRect> BarRects { get; set; } = [];

    public float BarHeight { get; set; } = 60;

    /// <summary>The forecast on show; null before the first frame.</summary>
    public Forecast? Last { get; private set; }

    protected override void OnFrame()
    {
        var map = Runtime.Service<PredictionSession>().Current;
        var correlation = Runtime.Service<PredictionStart>().Correlation;
        var words = Runtime.Service<Localisation>();
        if (ReferenceEquals(map, seen) && correlation == seenCorrelation && words.Language == seenLanguage) return;
        (seen, seenCorrelation, seenLanguage) = (map, correlation, words.Language);
        var (regions, third) = map.ForecastRegions();
        var forecast = engine.Compute(regions, third, correlation ?? map.Correlation);
        Last = forecast;
        Show(forecast, words);
    }

    private void Show(Forecast forecast, Localisation words)
    {
        string Chance(double p) => Percent(p, words.Language);
        if (DemocratWins is not null) DemocratWins.Text = Chance(forecast.DemocratWins);
        if (RepublicanWins is not null) RepublicanWins.Text = Chance(forecast.RepublicanWins);
        if (Tie is not null) Tie.Text = Chance(forecast.Tie);
        if (NoMajority is not null) NoMajority.Text = Chance(forecast.NoMajority);
        if (Median is not null)
            Median.Text = string.Format(CultureInfo.InvariantCulture, words.Text("forecast_median"),
                forecast.DemocratMedian, forecast.DemocratRange.Low, forecast.DemocratRange.High);
        if (TippingPoint is not null)
            TippingPoint.Text = string.Format(CultureInfo.InvariantCulture, words.Text("forecast_tipping"),
                forecast.TippingPoint is { } key ? RegionNames.Of(key, words.Language, words.Text("district_name")) : words.Text("forecast_no_tipping"));

        var bars = new double[Bars];
        for (int v = 0; v < forecast.DemocratVotes.Count; v++) bars[v / VotesPerBar] += forecast.DemocratVotes[v];
        double tallest = bars.Max();
        for (int i = 0; i < BarRects.Count && i < bars.Length; i++)
        {
            float height = tallest > 0 ? (float)(bars[i] / tallest) * BarHeight : 0;
            // A bar with any chance at all shows at least a hairline.
            if (bars[i] > 0) height = MathF.Max(height, 1);
            BarRects[i].Size = new System.Numerics.Vector2(BarRects[i].Size.X, height);
        }
    }

    /// <summary>
    /// A chance as people read it: whole per cent from 10 to 90, one decimal nearer the ends, "&lt;0.1 %" and
    /// "&gt;99.9 %" for what is possible but rounds away, and 0 % or 100 % only when it is exactly that.
    /// </summary>
    public static string Percent(double p, string language)
    {
        var culture = CultureInfo.InvariantCulture;
        string space = language == "fr" ? "\u202f" : " ";
        double percent = p * 100;
        string text = p <= 0 ? "0"
            : p >= 1 ? "100"
            : percent < 0.1 ? "<" + 0.1.ToString("0.0", culture)
            : percent > 99.9 ? ">" + 99.9.ToString("0.0", culture)
            : percent is >= 10 and <= 90 ? Math.Round(percent).ToString("0", culture)
            : percent.ToString("0.0", culture);
        // Spanish and French write a decimal comma.
        if (language is "es" or "fr") text = text.Replace('.', ',');
        return text + space + "%";
    }
}
