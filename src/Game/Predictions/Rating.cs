namespace Electoral.Game;

/// <summary>How sure a forecast is of a region, from Safe for the Democrat to Safe for the Republican.</summary>
public enum Rating : byte
{
    SafeD = 1,
    LikelyD,
    LeanD,
    TiltD,
    Tossup,
    TiltR,
    LeanR,
    LikelyR,
    SafeR,
}

/// <summary>
/// The chances the four Democratic ratings stand for (Safe, Likely, Lean, Tilt; each from 1/2 to 1); the Republican
/// ratings stand for their complements and a toss-up for one half.
/// </summary>
public readonly record struct RatingValues(double Safe, double Likely, double Lean, double Tilt)
{
    public static RatingValues Default { get; } = new(0.99, 0.9, 0.75, 0.6);

    /// <summary>Why these values cannot be used, or null.</summary>
    public string? Problem() =>
        new[] { Safe, Likely, Lean, Tilt }.Any(v => !(v >= 0.5 && v <= 1)) ? "a rating's chance is from 0.5 to 1" : null;

    public double ProbabilityOf(Rating rating) => rating switch
    {
        Rating.SafeD => Safe,
        Rating.LikelyD => Likely,
        Rating.LeanD => Lean,
        Rating.TiltD => Tilt,
        Rating.Tossup => 0.5,
        Rating.TiltR => 1 - Tilt,
        Rating.LeanR => 1 - Lean,
        Rating.LikelyR => 1 - Likely,
        Rating.SafeR => 1 - Safe,
        _ => throw new ArgumentOutOfRangeException(nameof(rating)),
    };
}

/// <summary>The words for ratings and sides in files (always English).</summary>
public static class ForecastWords
{
    private static readonly string[] RatingWords = ["safe_d", "likely_d", "lean_d", "tilt_d", "tossup", "tilt_r", "lean_r", "likely_r", "safe_r"];

    public static string Word(Rating rating) => RatingWords[(int)rating - 1];

    public static Rating? RatingOf(string? word)
    {
        if (word is null) return null;
        int i = Array.IndexOf(RatingWords, word.Trim().ToLowerInvariant());
        return i < 0 ? null : (Rating)(i + 1);
    }

    public static string Word(RegionSide side) => side switch
    {
        RegionSide.Democrat => "democrat",
        RegionSide.Republican => "republican",
        RegionSide.ThirdParty => "third_party",
        _ => "undecided",
    };

    public static RegionSide? SideOf(string? word) => word?.Trim().ToLowerInvariant() switch
    {
        "democrat" => RegionSide.Democrat,
        "republican" => RegionSide.Republican,
        "third_party" => RegionSide.ThirdParty,
        "undecided" => RegionSide.Undecided,
        _ => null,
    };
}
