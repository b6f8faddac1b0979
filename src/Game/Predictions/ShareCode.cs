using System.Numerics;
using System.Text;

namespace Electoral.Game;

/// <summary>
/// A short text form of a prediction that a person can read out and type back.
/// <para>
/// Version 2 (what <see cref="Encode"/> makes): 25 symbols of Crockford's base 32 (digits and capitals without I, L,
/// O and U), written in five groups of five (<c>2XXXX-XXXXX-XXXXX-XXXXX-XXXXX</c>): the version symbol, the 56 sides
/// (two bits each) as a number of 23 symbols, and a check symbol (Luhn mod 32, which catches every single mistyped
/// symbol and most swapped neighbours). Reading ignores case, spaces and dashes, and takes i and l for 1 and o for 0.
/// </para>
/// <para>
/// Version 3 (a map with a forecast): the same alphabet, groups and check symbol, longer: the version symbol, then
/// one number in as many symbols as it needs, read from its lowest place: the 56 sides (base 4), which regions have
/// a forecast (base 2), for each of those its rating (0 for none, 1 to 9) and its exact probability to 0.1 % (0 for
/// none, 1 + thousandths) in base 10 × 1002, the four rating chances in thousandths above one half (base 501) and
/// the correlation in thousandths (base 901). A map without a forecast is still written as version 2.
/// </para>
/// <para>
/// Version 1 (the codes made before): 21 letters and digits, case-sensitive, base 62 with a Luhn mod 62 check
/// character. They are read exactly as they always were.
/// </para>
/// </summary>
public static class ShareCode
{
    public const char Version = '2';

    /// <summary>Symbols of the sides in a code.</summary>
    public const int PayloadLength = 23;

    /// <summary>Symbols in a code, without the dashes between its groups.</summary>
    public const int Length = 1 + PayloadLength + 1;

    public const int GroupLength = 5;

    /// <summary>Characters of a code as it is written, dashes included.</summary>
    public const int WrittenLength = Length + Length / GroupLength - 1;

    private const string Alphabet = "0123456789ABCDEFGHJKMNPQRSTVWXYZ";

    private const char Version1 = '1';
    private const int Version1PayloadLength = 19;
    private const int Version1Length = 1 + Version1PayloadLength + 1;
    private const string Version1Alphabet = "0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz";

    public const char ForecastVersion = '3';

    public static string Encode(PredictionMap map)
    {
        var body = map.HasForecast ? ForecastVersion + ForecastDigits(map) : Version + Digits(map, Alphabet, PayloadLength);
        var code = body + CheckCharacter(body, Alphabet);
        var written = new StringBuilder(WrittenLength);
        for (int i = 0; i < code.Length; i++)
        {
            if (i > 0 && i % GroupLength == 0) written.Append('-');
            written.Append(code[i]);
        }
        return written.ToString();
    }

    /// <summary>Reads a code of either version; on failure <paramref name="problem"/> says why in a sentence for the user.</summary>
    public static bool TryDecode(string? text, out PredictionMap map, out string problem)
    {
        map = PredictionMap.Empty;
        var symbols = WithoutSeparators(text ?? "");
        if (symbols.Length >= 3 && Normalised(symbols) is { } forecast && forecast[0] == ForecastVersion)
            return TryReadForecast(forecast, out map, out problem);
        if (symbols.Length == Version1Length && symbols.All(c => Version1Alphabet.Contains(c, StringComparison.Ordinal)))
            return TryRead(symbols, Version1, Version1Alphabet, out map, out problem);
        if (symbols.Length == Length && Normalised(symbols) is { } normalised)
            return TryRead(normalised, Version, Alphabet, out map, out problem);
        problem = $"not a map code (a code is {Length} letters and digits, in groups of {GroupLength})";
        return false;
    }

    private static bool TryRead(string code, char version, string alphabet, out PredictionMap map, out string problem)
    {
        map = PredictionMap.Empty;
        if (code[0] != version)
        {
            problem = $"a map code of another version ({code[0]}); this program reads versions {Version1} and {Version}";
            return false;
        }
        if (CheckCharacter(code[..^1], alphabet) != code[^1])
        {
            problem = "the map code is damaged (its check character does not match)";
            return false;
        }
        BigInteger value = BigInteger.Zero;
        foreach (var c in code.AsSpan(1, code.Length - 2)) value = value * alphabet.Length + alphabet.IndexOf(c, StringComparison.Ordinal);
        if (value >> (2 * PredictionMap.RegionCount) != BigInteger.Zero)
        {
            problem = "the map code is damaged (it holds more than a map)";
            return false;
        }
        var sides = new RegionSide[PredictionMap.RegionCount];
        for (int i = 0; i < sides.Length; i++)
        {
            sides[i] = (RegionSide)(int)(value & 3);
            value >>= 2;
        }
        map = PredictionMap.FromSides(sides);
        problem = "";
        return true;
    }

    private const int ValueBase = 501;
    private const int CorrelationBase = 901;
    private const int ProbabilityBase = 1002;
    private const int RegionBase = 10 * ProbabilityBase;

    private static string ForecastDigits(PredictionMap map)
    {
        // Built from the highest place down: the correlation, the rating chances, the regions' forecasts, the mask, the sides.
        var v = map.RatingValues;
        BigInteger value = Thousandths(map.Correlation);
        foreach (var chance in new[] { v.Tilt, v.Lean, v.Likely, v.Safe }) value = value * ValueBase + (Thousandths(chance) - 500);
        var keys = PredictionMap.Keys;
        BigInteger mask = BigInteger.Zero;
        for (int i = keys.Count - 1; i >= 0; i--)
        {
            var rating = map.RatingOf(keys[i]);
            var exact = map.ExactProbabilityOf(keys[i]);
            if (rating is null && exact is null) continue;
            value = value * RegionBase + (rating is { } r ? (int)r : 0) * ProbabilityBase + (exact is { } p ? 1 + Thousandths(p) : 0);
            mask |= BigInteger.One << i;
        }
        value = (value << keys.Count) | mask;
        var sides = map.Sides;
        for (int i = sides.Count - 1; i >= 0; i--) value = (value << 2) | (int)sides[i];
        var digits = new StringBuilder();
        do
        {
            digits.Insert(0, Alphabet[(int)(value % Alphabet.Length)]);
            value /= Alphabet.Length;
        }
        while (value > BigInteger.Zero);
        return digits.ToString();
    }

    private static int Thousandths(double value) => (int)Math.Round(value * 1000, MidpointRounding.AwayFromZero);

    private static bool TryReadForecast(string code, out PredictionMap map, out string problem)
    {
        map = PredictionMap.Empty;
        if (CheckCharacter(code[..^1], Alphabet) != code[^1])
        {
            problem = "the map code is damaged (its check character does not match)";
            return false;
        }
        BigInteger value = BigInteger.Zero;
        foreach (var c in code.AsSpan(1, code.Length - 2)) value = value * Alphabet.Length + Alphabet.IndexOf(c, StringComparison.Ordinal);
        var keys = PredictionMap.Keys;
        var result = PredictionMap.Empty;
        for (int i = 0; i < keys.Count; i++)
        {
            result = result.With(keys[i], (RegionSide)(int)(value & 3));
            value >>= 2;
        }
        var mask = value & ((BigInteger.One << keys.Count) - 1);
        value >>= keys.Count;
        for (int i = 0; i < keys.Count; i++)
        {
            if ((mask >> i & 1) == 0) continue;
            int region = (int)(value % RegionBase);
            value /= RegionBase;
            int rating = region / ProbabilityBase, exact = region % ProbabilityBase;
            if (rating > 9 || exact > 1001 || (rating == 0 && exact == 0)) return Damaged(out problem);
            if (rating > 0) result = result.WithRating(keys[i], (Rating)rating);
            if (exact > 0) result = result.WithProbability(keys[i], (exact - 1) / 1000.0);
        }
        var chances = new double[4];
        for (int k = 0; k < 4; k++)
        {
            chances[k] = (500 + (int)(value % ValueBase)) / 1000.0;
            value /= ValueBase;
        }
        if (value >= CorrelationBase) return Damaged(out problem);
        map = result.WithRatingValues(new RatingValues(chances[0], chances[1], chances[2], chances[3])).WithCorrelation((int)value / 1000.0);
        problem = "";
        return true;
    }

    private static bool Damaged(out string problem)
    {
        problem = "the map code is damaged (it holds more than a map)";
        return false;
    }

    private static string Digits(PredictionMap map, string alphabet, int length)
    {
        BigInteger value = BigInteger.Zero;
        var sides = map.Sides;
        for (int i = sides.Count - 1; i >= 0; i--) value = (value << 2) | (int)sides[i];
        var digits = new char[length];
        for (int i = length - 1; i >= 0; i--)
        {
            digits[i] = alphabet[(int)(value % alphabet.Length)];
            value /= alphabet.Length;
        }
        return new string(digits);
    }

    /// <summary>The text without the spaces and dashes a person or a mail program puts between groups.</summary>
    private static string WithoutSeparators(string text)
    {
        var kept = new StringBuilder(text.Length);
        foreach (var c in text)
            if (!char.IsWhiteSpace(c) && c != '-' && c is not (>= '\u2010' and <= '\u2015') && c != '\u2212') kept.Append(c);
        return kept.ToString();
    }

    /// <summary>The symbols in capitals, with the look-alikes read as the digits they stand for; null when one is no symbol.</summary>
    private static string? Normalised(string symbols)
    {
        var read = new char[symbols.Length];
        for (int i = 0; i < symbols.Length; i++)
        {
            var c = char.ToUpperInvariant(symbols[i]);
            c = c switch { 'I' or 'L' => '1', 'O' => '0', _ => c };
            if (!Alphabet.Contains(c, StringComparison.Ordinal)) return null;
            read[i] = c;
        }
        return new string(read);
    }

    private static char CheckCharacter(string body, string alphabet)
    {
        int n = alphabet.Length;
        int factor = 2, sum = 0;
        for (int i = body.Length - 1; i >= 0; i--)
        {
            int addend = factor * alphabet.IndexOf(body[i], StringComparison.Ordinal);
            factor = factor == 2 ? 1 : 2;
            sum += addend / n + addend % n;
        }
        return alphabet[(n - sum % n) % n];
    }
}
