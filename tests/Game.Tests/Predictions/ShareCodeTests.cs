/*
 * Pins down the text form of a prediction map: ShareCode.Encode writes the current version 2, and
 * TryDecode reads that and the older version 1. A version 2 code is the digit 2, 23 payload
 * symbols and a check symbol, written in five groups of five; a version 1 code is 21 characters
 * without groups. The tests cover round trips, refusals with their reasons, tolerant reading of
 * new codes, and damage to single characters. The fixed codes in here are a promise to people who
 * hold such codes, so a change that breaks them breaks stored text.
 */
namespace Electoral.Game.Tests.Predictions;

public sealed class ShareCodeTests
{
    /// <summary>
    /// The 32 symbols of a version 2 code, five bits each; I, L, O and U are left out.
    /// </summary>
    private const string Alphabet = "0123456789ABCDEFGHJKMNPQRSTVWXYZ";

    [Fact]
    public void Every_region_on_every_side_and_random_maps_come_back_whole_from_a_short_code()
    {
        var maps = new List<PredictionMap> { PredictionMap.Empty };
        foreach (var key in PredictionMap.Keys)
            foreach (var side in Enum.GetValues<RegionSide>())
                maps.Add(PredictionMap.Empty.With(key, side));
        // The fixed seed gives the same 200 maps on each run, so a failure can be repeated.
        var random = new Random(11);
        for (int i = 0; i < 200; i++)
            maps.Add(PredictionMap.FromSides(Enumerable.Range(0, PredictionMap.RegionCount).Select(_ => (RegionSide)random.Next(4)).ToArray()));
        // Side 3 in all 56 regions is the largest number a map can make, 4^56 - 1, or 112 bits
        // set.
        maps.Add(PredictionMap.FromSides(Enumerable.Repeat(RegionSide.ThirdParty, PredictionMap.RegionCount).ToArray()));

        foreach (var map in maps)
        {
            var code = ShareCode.Encode(map);
            // One version digit with four symbols, then four groups of five: 25 symbols and 4
            // dashes, 29 characters in all.
            Assert.Matches("^2[0-9A-HJKMNP-TV-Z]{4}(-[0-9A-HJKMNP-TV-Z]{5}){4}$", code);
            Assert.Equal(ShareCode.WrittenLength, code.Length);
            Assert.True(ShareCode.TryDecode(" " + code + "\n", out var back, out var problem), problem);
            Assert.Equal(map, back);
        }
    }

    /// <summary>
    /// Each text fails for one reason, and the message must name it. The two zero strings miss the
    /// length by one on either side. The text with a dash has the 21 characters of an old code, but
    /// a dash is no symbol there. An old code with its first digit turned into 2 shows that version
    /// and length must agree.
    /// </summary>
    public static TheoryData<string, string> Rejected => new()
    {
        { "", "not a map code" },
        { "hello there", "not a map code" },
        { "https://example.org/?map=1", "not a map code" },
        { new string('0', ShareCode.Length - 1), "not a map code" },
        { new string('0', ShareCode.Length + 1), "not a map code" },
        { "1000000000000000000-0", "not a map code" },
        // U is no symbol of a code (nor are * ~ $ =).
        { "2U000-00000-00000-00000-00000", "not a map code" },
        { "2*000-00000-00000-00000-00000", "not a map code" },
        { "9" + ShareCode.Encode(PredictionMap.Empty)[1..], "another version" },
        { "2" + OldTexasRepublican[1..], "another version" },
        // The largest 23-symbol number is more than 56 regions can hold; so is the largest 19-character one of the old codes.
        { WithCheck("2" + new string('Z', ShareCode.PayloadLength), Alphabet), "more than a map" },
        { WithCheck("1" + new string('z', 19), OldAlphabet), "more than a map" },
    };

    [Theory]
    [MemberData(nameof(Rejected))]
    public void Text_that_is_no_code_or_of_another_version_is_refused_with_its_reason(string text, string reason)
    {
        Assert.False(ShareCode.TryDecode(text, out var map, out var problem));
        Assert.Contains(reason, problem);
        // A refused text still gives the empty map, not null.
        Assert.Equal(PredictionMap.Empty, map);
    }

    private const string OldAlphabet = "0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz";

    /// <summary>
    /// Texas alone for the Republican, in version 1 form.
    /// </summary>
    private const string OldTexasRepublican = "10003DddJfdM6s6yJEn27";

    /// <summary>Codes the program made before (version 1), with the sides they stand for in region order.</summary>
    public static TheoryData<string, string> OldCodes => new()
    {
        { "10000000000000000000z", "00000000000000000000000000000000000000000000000000000000" },
        { OldTexasRepublican, "00000000000000000000000000000000000000000000020000000000" },
        { "10001booepog3R3U9cOW5", "00000000000000000000000000000000000000000000010000000000" },
        { "10000000005K1Zypc0gKX", "00001000200000000030000000001000000000000000000000000000" },
        { "1SKiCQOM5vAG3pNoyji3d", "33333333333333333333333333333333333333333333333333333333" },
        { "18Bl79bzBTX2uzeRpxore", "11121303203100103031103302033003101303031033200223331201" },
    };

    [Theory]
    [MemberData(nameof(OldCodes))]
    public void Every_code_made_before_still_opens_as_it_did_and_stays_case_sensitive(string code, string sides)
    {
        // Each digit is the number of a side, and its position is the region's place in key order;
        // the 2 for Texas stands at index 45.
        var expected = PredictionMap.FromSides(sides.Select(c => (RegionSide)(c - '0')).ToArray());
        Assert.True(ShareCode.TryDecode(code, out var map, out var problem), problem);
        Assert.Equal(expected, map);
        Assert.True(ShareCode.TryDecode(" " + code + "\n", out map, out problem), problem);
        Assert.Equal(expected, map);
        // In the old codes a letter's case is part of it: the same letters in other cases are damage, never another map.
        var swapped = new string(code.Select(c => char.IsUpper(c) ? char.ToLowerInvariant(c) : char.ToUpperInvariant(c)).ToArray());
        // A code without letters would be unchanged by the swap and rightly still open, hence the
        // condition.
        if (swapped != code) Assert.False(ShareCode.TryDecode(swapped, out _, out _), swapped);
    }

    [Fact]
    public void A_code_reads_back_in_any_case_with_or_without_groups_and_with_look_alikes_taken_for_digits()
    {
        var map = PredictionMap.Empty.With("Texas", RegionSide.Republican);
        // Texas is region 45 with side 2, so the number is 2 * 4^45, which equals 2 * 32^18: a 2
        // followed by 18 zeros in the payload, then the check symbol T.
        var code = ShareCode.Encode(map);
        // The form a code keeps from now on (the README shows it).
        Assert.Equal("20000-20000-00000-00000-0000T", code);
        var plain = code.Replace("-", "", StringComparison.Ordinal);
        // Spaces, tabs and dashes, the en dash included, are only separators and may be missing.
        foreach (var written in new[]
        {
            code, code.ToLowerInvariant(), plain, plain.ToLowerInvariant(),
            string.Join(' ', code.Split('-')), "  " + string.Join(" - ", code.Split('-')) + "\t",
            code.Replace('-', '\u2013'),
            // Read aloud and typed back: "oh" for zero, "el" or "eye" for one.
            code.Replace('0', 'O').Replace('1', 'l'), code.Replace('0', 'o').Replace('1', 'I'),
        })
        {
            Assert.True(ShareCode.TryDecode(written, out var back, out var problem), written + ": " + problem);
            Assert.Equal(map, back);
        }
    }

    [Fact]
    public void Any_single_changed_character_is_caught_as_damage()
    {
        var map = PredictionMap.Empty.With("Texas", RegionSide.Republican).With("California", RegionSide.Democrat).With("Maine", RegionSide.ThirdParty);
        var code = ShareCode.Encode(map);
        // Starts at 1 because a changed version digit is refused as another version, not as
        // damage. That leaves 24 symbols with 31 wrong values each, 744 codes. A 4 in position 1
        // already makes the number too large for 56 regions, and the message must still say
        // damaged.
        for (int position = 1; position < code.Length; position++)
        {
            if (code[position] == '-') continue;
            foreach (var c in Alphabet)
            {
                if (c == code[position]) continue;
                var changed = code[..position] + c + code[(position + 1)..];
                Assert.False(ShareCode.TryDecode(changed, out _, out var problem), changed);
                Assert.Contains("damaged", problem);
            }
        }
    }

    [Fact]
    public void A_single_changed_character_of_a_code_made_before_is_still_caught()
    {
        // Again the version digit is left alone; the 20 characters after it are each tried with
        // the 61 others of the old alphabet.
        for (int position = 1; position < OldTexasRepublican.Length; position++)
        {
            foreach (var c in OldAlphabet)
            {
                if (c == OldTexasRepublican[position]) continue;
                var changed = OldTexasRepublican[..position] + c + OldTexasRepublican[(position + 1)..];
                Assert.False(ShareCode.TryDecode(changed, out _, out var problem), changed);
                Assert.Contains("damaged", problem);
            }
        }
    }

    /// <summary>A code body with its proper check character, found by trying each one on the decoder.</summary>
    private static string WithCheck(string body, string alphabet)
    {
        // With a wrong character the decoder's message mentions "check"; the right one either
        // decodes or fails for a later reason, such as a number too large. The search therefore
        // depends on that word in the message.
        foreach (var c in alphabet)
            if (ShareCode.TryDecode(body + c, out _, out var problem) || !problem.Contains("check", StringComparison.Ordinal))
                return body + c;
        throw new InvalidOperationException("no check character fits");
    }
}
