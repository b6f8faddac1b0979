using System.Numerics;
using Electoral.Engine;
using Electoral.Packages;

namespace Electoral.Game.Tests.History;

public class ScoreHolderTests
{
    [Fact]
    public void The_score_holder_empties_the_register_on_the_first_frame_and_keeps_its_own_counts()
    {
        using var world = new HistoryWorld();
        ElectoralCollege.SelectStateRed("Texas");
        ElectoralCollege.SelectStateBlue("Ohio");
        ElectoralCollege.totalPoints_Grey = 500;
        ElectoralCollege.SelectStateGrey("Utah");

        world.Open("Map2024", scene =>
        {
            MiniMap.With(Array.Empty<string>(), scoreHolder: false, bars: true)(scene);
            scene.CreateObject("ScoreHolder").Add(new loadElection { RedScore = 232, BlueScore = 306, GreyScore = 538 });
        });

        Assert.True(ElectoralCollege.AutoAssign);
        Assert.Equal((0, 0, 0), (ElectoralCollege.totalPoints_Red, ElectoralCollege.totalPoints_Blue, ElectoralCollege.totalPoints_Grey));
        Assert.Equal("0", ElectoralCollege.GetGreyScore());
        Assert.Empty(ElectoralCollege.selectedStatesRed);
        Assert.Empty(ElectoralCollege.selectedStatesBlue);
        Assert.Empty(ElectoralCollege.selectedStatesGrey);
        var holder = world.Object("ScoreHolder").GetRequired<loadElection>();
        Assert.Equal((232, 306, 538), (holder.RedScore, holder.BlueScore, holder.GreyScore));
        Assert.Equal(0f, world.Object("BlueBar").GetRequired<SlicedFillImage>().FillAmount);
        Assert.Equal(0f, world.Object("RedBar").GetRequired<SlicedFillImage>().FillAmount);
    }

    [Fact]
    public void The_background_logs_presses_that_land_on_it_and_not_those_a_tile_takes()
    {
        using var world = new HistoryWorld();
        world.Open("Map2024", scene =>
        {
            MiniMap.With(new[] { "Texas" }, scoreHolder: false)(scene);
            var background = scene.CreateObject("Background");
            background.LocalPosition = new Vector3(0, 0, MapScene.BackgroundDepth);
            background.Add(new Collider()).Shapes.Add(Mesh2D.Box(new Rect(-50, -50, 100, 100)));
            background.Add<colorit>();
        });
        Assert.Contains("go", world.LogLines.Lines);

        var texas = world.Object("Texas").Position;
        world.LogLines.Clear();
        world.PressAt(texas);
        Assert.DoesNotContain("Game object clicked!", world.LogLines.Lines);

        world.PressAt(texas + new Vector3(3, 3, 0));
        Assert.Equal(new[] { "Game object clicked!" }, world.LogLines.Lines);

        world.Object("Background").GetRequired<colorit>().gooo();
        Assert.Equal("gommmmmmm", world.LogLines.Lines[^1]);
    }
}
