using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Electoral.EndpointServer;

/// <summary>
/// A win report as the program sends it: a JSON object with exactly the four string members Event, Action, Date and
/// AppID (names as written, in any order). Each value has 1 to <see cref="MaxValueLength"/> characters and no control,
/// format or separator characters (Unicode Cc, Cf, Zl, Zp: escapes, bidirectional overrides such as U+202E,
/// zero-width characters such as U+200B, line and paragraph separators), so a stored report prints as it reads.
/// </summary>
public sealed record EventReport(string Event, string Action, string Date, string AppID)
{
    public const int MaxValueLength = 64;

    private static readonly string[] Members = ["Event", "Action", "Date", "AppID"];

    private static readonly JsonReaderOptions ReaderOptions = new()
    {
        CommentHandling = JsonCommentHandling.Disallow,
        AllowTrailingCommas = false,
        MaxDepth = 2,
    };

    /// <summary>Reads a report from UTF-8 JSON; on failure <paramref name="problem"/> says what is wrong.</summary>
    public static bool TryParse(ReadOnlySpan<byte> utf8Json, [NotNullWhen(true)] out EventReport? report, out string problem)
    {
        report = null;
        var values = new string?[Members.Length];
        try
        {
            var reader = new Utf8JsonReader(utf8Json, ReaderOptions);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                problem = "the body is not a JSON object";
                return false;
            }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var index = Array.IndexOf(Members, reader.GetString());
                if (index < 0)
                {
                    problem = "the object has a member other than Event, Action, Date and AppID";
                    return false;
                }
                var name = Members[index];
                if (values[index] is not null)
                {
                    problem = $"{name} appears twice";
                    return false;
                }
                reader.Read();
                if (reader.TokenType != JsonTokenType.String)
                {
                    problem = $"{name} is not a string";
                    return false;
                }
                var value = reader.GetString()!;
                if (value.Length is 0 or > MaxValueLength)
                {
                    problem = $"{name} must have 1 to {MaxValueLength} characters";
                    return false;
                }
                if (value.Any(char.IsControl))
                {
                    problem = $"{name} holds a control character";
                    return false;
                }
                if (HasInvisible(value, out var code))
                {
                    problem = $"{name} holds the format or separator character U+{code:X4}";
                    return false;
                }
                values[index] = value;
            }
            // Anything after the object (a second value, stray text) makes the reader throw here.
            while (reader.Read()) { }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            problem = "the body is not valid JSON";
            return false;
        }
        var missing = Array.FindIndex(values, v => v is null);
        if (missing >= 0)
        {
            problem = $"{Members[missing]} is missing";
            return false;
        }
        report = new EventReport(values[0]!, values[1]!, values[2]!, values[3]!);
        problem = "";
        return true;
    }

    /// <summary>True when the text holds a character that changes how text around it shows, or breaks a line.</summary>
    private static bool HasInvisible(string value, out int code)
    {
        foreach (var rune in value.EnumerateRunes())
        {
            if (Rune.GetUnicodeCategory(rune) is UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
            {
                code = rune.Value;
                return true;
            }
        }
        code = 0;
        return false;
    }
}
