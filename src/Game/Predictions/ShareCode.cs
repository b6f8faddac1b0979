using System.Numerics;

namespace Electoral.Game;

/// <summary>
/// A short text form of a prediction, letters and digits only: a version character, the 56 sides (two bits each)
/// as a base-62 number of 19 characters, and a check character (Luhn mod 62, which catches every single changed
/// character and most swapped neighbours). 21 characters in all.
/// </summary>
public static class ShareCode
{
    public const char Version = '1';
    public const int PayloadLength = 19;
    public const int Length = 1 + PayloadLength + 1;
    private const string Alphabet = "0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz";

    public static string Encode(PredictionMap map)
    {
        BigInteger value = BigInteger.Zero;
        var sides = map.Sides;
        for (int i = sides.Count - 1; i >= 0; i--) value = (value << 2) | (int)sides[i];
        var payload = new char[PayloadLength];
        for (int i = PayloadLength - 1; i >= 0; i--)
        {
            payload[i] = Alphabet[(int)(value % 62)];
            value /= 62;
        }
        var body = Version + new string(payload);
        return body + CheckCharacter(body);
    }

    /// <summary>Reads a code; on failure <paramref name="problem"/> says why in a sentence for the user.</summary>
    public static bool TryDecode(string? text, out PredictionMap map, out string problem)
    {
        map = PredictionMap.Empty;
        var code = (text ?? "").Trim();
        if (code.Length != Length || code.Any(c => Alphabet.IndexOf(c, StringComparison.Ordinal) < 0))
        {
            problem = $"not a map code (a code is {Length} letters and digits)";
            return false;
        }
        if (code[0] != Version)
        {
            problem = $"a map code of another version ({code[0]}); this program reads version {Version}";
            return false;
        }
        if (CheckCharacter(code[..^1]) != code[^1])
        {
            problem = "the map code is damaged (its check character does not match)";
            return false;
        }
        BigInteger value = BigInteger.Zero;
        foreach (var c in code.AsSpan(1, PayloadLength)) value = value * 62 + Alphabet.IndexOf(c, StringComparison.Ordinal);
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

    private static char CheckCharacter(string body)
    {
        const int n = 62;
        int factor = 2, sum = 0;
        for (int i = body.Length - 1; i >= 0; i--)
        {
            int addend = factor * Alphabet.IndexOf(body[i], StringComparison.Ordinal);
            factor = factor == 2 ? 1 : 2;
            sum += addend / n + addend % n;
        }
        return Alphabet[(n - sum % n) % n];
    }
}
