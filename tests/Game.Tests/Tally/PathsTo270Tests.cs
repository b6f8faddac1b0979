using System.Numerics;

namespace Electoral.Game.Tests.Tally;

public sealed class PathsTo270Tests
{
    public static TheoryData<int, int, int[]> SmallMaps => new()
    {
        { 0, 0, [] },
        { 260, 250, [10, 5, 3] },
        { 266, 266, [3, 3] },
        { 200, 200, [40, 30, 29, 20, 10, 6, 3] },
        { 264, 264, [3, 2, 1, 1, 4] },
        { 100, 100, [54, 40, 30, 28, 19, 19, 17, 16, 16, 15, 14, 13, 12, 11, 11, 10] },
        { 269, 0, [269] },
        { 250, 250, [1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1] },
    };

    [Theory]
    [MemberData(nameof(SmallMaps))]
    public void Counts_by_vote_sums_agree_with_trying_every_way(int democrat, int republican, int[] undecided)
    {
        ulong d = 0, r = 0, tie = 0;
        for (long mask = 0; mask < 1L << undecided.Length; mask++)
        {
            int dem = democrat, rep = republican;
            for (int i = 0; i < undecided.Length; i++)
                if ((mask >> i & 1) == 1) dem += undecided[i]; else rep += undecided[i];
            if (dem >= 270) d++;
            else if (rep >= 270) r++;
            else if (dem == 269 && rep == 269) tie++;
        }

        var counted = PathsTo270.Count(democrat, republican, undecided);

        Assert.Equal((d, r, tie, 1UL << undecided.Length), (counted.Democrat, counted.Republican, counted.Tie, counted.All));
    }

    [Fact]
    public void The_empty_map_has_2_to_the_56_ways_split_evenly_between_the_sides()
    {
        var votes = RegionTable.Votes.Select(v => v.Votes).ToArray();
        var counted = PathsTo270.Count(0, 0, votes);

        // The same count by a second road: the coefficients of the product of (1 + x^v), in exact integers.
        var poly = new BigInteger[539];
        poly[0] = 1;
        foreach (var v in votes)
            for (int s = 538 - v; s >= 0; s--) poly[s + v] += poly[s];
        var atLeast270 = poly.Skip(270).Aggregate(BigInteger.Zero, (a, b) => a + b);

        Assert.Equal(1UL << 56, counted.All);
        Assert.Equal(atLeast270, (BigInteger)counted.Democrat);
        Assert.Equal(counted.Democrat, counted.Republican);
        Assert.Equal(poly[269], (BigInteger)counted.Tie);
        Assert.Equal(counted.All, counted.Democrat + counted.Republican + counted.Tie);
    }
}
