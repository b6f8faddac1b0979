using Electoral.Engine;

namespace Electoral.Game.Tests.Tiles;

public sealed class TapCycleTests
{
    [Fact]
    public void Presses_at_zero_one_one_and_a_half_and_two_point_two_seconds()
    {
        using var f = new TileFixture();
        ElectoralCollege.Picker = 2;
        var tile = f.Tiles["Texas"];

        f.Press("Texas");
        Assert.Equal(1, tile.PressCount);
        f.Run(1.0);
        f.Press("Texas");                      // second press within 2 s acts
        Assert.Equal("40", ElectoralCollege.GetRedScore());
        Assert.Equal(0, tile.PressCount);
        f.Run(0.5);
        f.Press("Texas");                      // 1.5 s: count 1
        Assert.Equal(1, tile.PressCount);
        f.Run(0.55);                           // 2.05 s: the first press's reset clears it
        Assert.Equal(0, tile.PressCount);
        f.Run(0.15);
        f.Press("Texas");                      // 2.2 s: count 1 again, nothing more happens
        Assert.Equal(1, tile.PressCount);
        Assert.Equal("40", ElectoralCollege.GetRedScore());
    }

    [Fact]
    public void Single_presses_on_two_tiles_do_nothing()
    {
        using var f = new TileFixture();
        ElectoralCollege.Picker = 1;
        f.Press("Texas");
        f.Press("California");
        Assert.Equal("0", ElectoralCollege.GetBlueScore());
        f.Run(2.1);
        Assert.Equal(0, f.Tiles["Texas"].PressCount);
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(1, true)]
    public void APressWithExactlyTwoTouchesIsNotCounted(int touches, bool counted)
    {
        using var f = new TileFixture();
        f.Runtime.Input.SetTouches(Enumerable.Repeat(new Touch(default, default), touches).ToArray());
        f.Press("Texas");
        Assert.Equal(counted ? 1 : 0, f.Tiles["Texas"].PressCount);
    }

    [Fact]
    public void Picker_four_logs_the_mode_twice_and_changes_nothing()
    {
        using var f = new TileFixture();
        f.DoubleTap("Texas");
        Assert.Equal(new[] { "4", "4" }, f.LogLines.Lines.SkipWhile(l => l == "trigger").ToArray());
        f.Press("Texas");
        Assert.Equal(3, f.Tiles["Texas"].PressCount);
        Assert.Equal("538", ElectoralCollege.GetGreyScore());
        Assert.Same(f.Land, f.MaterialOf("Texas"));
    }

    [Fact]
    public void Side_changes_move_votes_and_recolour_tile_and_direct_children_only()
    {
        using var f = new TileFixture();
        ElectoralCollege.Picker = 2;
        f.DoubleTap("California");
        Assert.Equal(("54", "0", "484"), (f.Red.Text, f.Blue.Text, f.Grey.Text));
        Assert.Same(f.RedMat, f.MaterialOf("California"));

        ElectoralCollege.Picker = 1;
        f.DoubleTap("California");
        Assert.Equal(("0", "54", "484"), (f.Red.Text, f.Blue.Text, f.Grey.Text));
        var tile = f.Runtime.ActiveScene!.Find("California")!;
        Assert.Same(f.BlueMat, tile.Get<Renderer>()!.Material);
        Assert.Same(f.BlueMat, tile.FindChild("Child")!.Get<Renderer>()!.Material);
        Assert.Same(f.Land, tile.FindChild("Child")!.FindChild("Grandchild")!.Get<Renderer>()!.Material);
    }

    [Fact]
    public void Grey_after_Red_counts_the_votes_twice_in_Grey()
    {
        using var f = new TileFixture();
        ElectoralCollege.Picker = 2;
        f.DoubleTap("Texas");
        Assert.Equal("498", f.Grey.Text);
        ElectoralCollege.Picker = 3;
        f.DoubleTap("Texas");
        Assert.Equal(("0", "0", "578"), (f.Red.Text, f.Blue.Text, f.Grey.Text));
        Assert.Same(f.GreyMat, f.MaterialOf("Texas"));
    }

    [Fact]
    public void Grey_from_first_use_recolours_but_counts_nothing()
    {
        using var f = new TileFixture();
        ElectoralCollege.Picker = 3;
        f.DoubleTap("Utah");
        Assert.Same(f.GreyMat, f.MaterialOf("Utah"));
        Assert.Empty(ElectoralCollege.selectedStatesGrey);
        Assert.Equal("538", f.Grey.Text);
    }

    [Fact]
    public void Utah_through_Grey_Red_Blue_from_the_reset_register()
    {
        using var f = new TileFixture();
        ElectoralCollege.totalPoints_Grey = 0;
        ElectoralCollege.Picker = 3;
        f.DoubleTap("Utah");
        Assert.Equal("6", f.Grey.Text);
        ElectoralCollege.Picker = 2;
        f.DoubleTap("Utah");
        Assert.Equal(("6", "0"), (f.Red.Text, f.Grey.Text));
        Assert.Contains("Utah", ElectoralCollege.selectedStatesRed);
        Assert.Contains("Utah", ElectoralCollege.selectedStatesGrey);
        ElectoralCollege.Picker = 1;
        f.DoubleTap("Utah");
        Assert.Equal(("0", "6", "0"), (f.Red.Text, f.Blue.Text, f.Grey.Text));
        Assert.Empty(ElectoralCollege.selectedStatesRed);
    }

    [Fact]
    public void A_name_without_key_still_takes_the_look()
    {
        using var f = new TileFixture("TestMap2024", "Texas", "Lake");
        ElectoralCollege.Picker = 1;
        f.DoubleTap("Lake");
        Assert.Same(f.BlueMat, f.MaterialOf("Lake"));
        Assert.Equal("0", f.Blue.Text);
        Assert.Equal("538", f.Grey.Text);
    }
}
