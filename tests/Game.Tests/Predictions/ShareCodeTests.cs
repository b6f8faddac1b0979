namespace Electoral.Game.Tests.Predictions;

public sealed class ShareCodeTests
{
    private const string Alphabet = "0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz";

    [Fact]
    public void Every_region_on_every_side_and_random_maps_come_back_whole_from_a_short_code()
    {
        var maps = new List<PredictionMap> { PredictionMap.Empty };
        foreach (var key in PredictionMap.Keys)
            foreach (var side in Enum.GetValues<RegionSide>())
                maps.Add(PredictionMap.Empty.With(key, side));
        var random = new Random(11);
        for (int i = 0; i < 200; i++)
            maps.Add(PredictionMap.FromSides(Enumerable.Range(0, PredictionMap.RegionCount).Select(_ => (RegionSide)random.Next(4)).ToArray()));
        maps.Add(PredictionMap.FromSides(Enumerable.Repeat(RegionSide.ThirdParty, PredictionMap.RegionCount).ToArray()));

        foreach (var map in maps)
        {
            var code = ShareCode.Encode(map);
            Assert.Equal(ShareCode.Length, code.Length);
            Assert.All(code, c => Assert.True(char.IsAsciiLetterOrDigit(c)));
            Assert.True(ShareCode.TryDecode(" " + code + "\n", out var back, out var problem), problem);
            Assert.Equal(map, back);
        }
    }

    public static TheoryData<string, string> Rejected => new()
    {
        { "", "not a map code" },
        { "hello there", "not a map code" },
        { "https://example.org/?map=1", "not a map code" },
        { new string('0', ShareCode.Length - 1), "not a map code" },
        { new string('0', ShareCode.Length + 1), "not a map code" },
        { "1000000000000000000-0", "not a map code" },
        { "2" + ShareCode.Encode(PredictionMap.Empty)[1..], "another version" },
        // The largest 19-character number is more than 56 regions can hold.
        { WithCheck("1" + new string('z', ShareCode.PayloadLength)), "more than a map" },
    };

    [Theory]
    [MemberData(nameof(Rejected))]
    public void Text_that_is_no_code_or_of_another_version_is_refused_with_its_reason(string text, string reason)
    {
        Assert.False(ShareCode.TryDecode(text, out var map, out var problem));
        Assert.Contains(reason, problem);
        Assert.Equal(PredictionMap.Empty, map);
    }

    [Fact]
    public void Any_single_changed_character_is_caught_as_damage()
    {
        var map = PredictionMap.Empty.With("Texas", RegionSide.Republican).With("California", RegionSide.Democrat).With("Maine", RegionSide.ThirdParty);
        var code = ShareCode.Encode(map);
        for (int position = 1; position < code.Length; position++)
        {
            foreach (var c in Alphabet)
            {
                if (c == code[position]) continue;
                var changed = code[..position] + c + code[(position + 1)..];
                Assert.False(ShareCode.TryDecode(changed, out _, out var problem), changed);
                Assert.Contains("damaged", problem);
            }
        }
    }

    /// <summary>A code body with its proper check character, made by encoding nothing but reusing the encoder's rule.</summary>
    private static string WithCheck(string body)
    {
        foreach (var c in Alphabet)
            if (ShareCode.TryDecode(body + c, out _, out var problem) || !problem.Contains("check", StringComparison.Ordinal))
                return body + c;
        throw new InvalidOperationException("no check character fits");
    }
}
