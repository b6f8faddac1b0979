namespace Electoral.Engine.Tests;

public sealed class ContrastTests
{
    [Fact]
    public void Every_fill_gets_a_text_colour_of_at_least_the_minimum_contrast()
    {
        var fills = new List<Color>();
        for (int r = 0; r <= 255; r += 15)
            for (int g = 0; g <= 255; g += 15)
                for (int b = 0; b <= 255; b += 15)
                    fills.Add(Color.FromBytes((byte)r, (byte)g, (byte)b));
        // The map's own fills: blue, red, the third party's grey, land and water.
        fills.AddRange([Color.FromBytes(0x2E, 0x6B, 0xD8), Color.FromBytes(0xD8, 0x3B, 0x3B), Color.FromBytes(0x8E, 0x93, 0x9B), Color.FromBytes(0xE6, 0xDF, 0xCF), Color.FromBytes(0x1C, 0x2D, 0x45)]);

        foreach (var fill in fills)
            Assert.True(Contrast.Ratio(Contrast.TextOn(fill), fill) >= Contrast.MinimumForText, $"{fill.ToHex()}: {Contrast.Ratio(Contrast.TextOn(fill), fill):0.00}");
    }

    [Theory]
    [InlineData(0x000000, 0xFFFFFF, 21.0)]
    [InlineData(0xFFFFFF, 0xFFFFFF, 1.0)]
    [InlineData(0x777777, 0xFFFFFF, 4.48)]
    public void The_ratio_is_the_usual_one(int a, int b, double expected)
    {
        static Color Of(int rgb) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
        Assert.Equal(expected, Contrast.Ratio(Of(a), Of(b)), 2);
    }

    [Fact]
    public void White_on_the_third_party_grey_is_not_chosen_any_more()
    {
        var grey = Color.FromBytes(0x8E, 0x93, 0x9B);
        Assert.True(Contrast.Ratio(Color.White, grey) < 4.5f);
        Assert.Equal(Contrast.DarkText, Contrast.TextOn(grey));
    }
}
