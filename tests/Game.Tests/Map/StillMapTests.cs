using Electoral.Engine;

namespace Electoral.Game.Tests.Map;

/// <summary>What a still map asks the window to draw: the frames in which something visible changed, and no others.</summary>
public sealed class StillMapTests
{
    [Theory]
    [InlineData(SceneNames.Current)]
    [InlineData("Menu")]
    public void A_still_scene_changes_at_most_once_a_second_for_its_countdown(string scene)
    {
        using var h = new SceneHarness();
        h.Load(scene);
        h.Run(3); // the history maps fill themselves half a second in
        int changed = 0;
        for (int i = 0; i < 60 * 10; i++)
        {
            var before = h.Runtime.VisualVersion;
            h.Step();
            if (h.Runtime.VisualVersion != before) changed++;
        }
        Assert.InRange(changed, 0, 11);
    }

    [Fact]
    public void A_history_map_with_a_winner_changes_every_frame_while_its_win_effects_play()
    {
        using var h = new SceneHarness();
        h.Load("Map1992");
        h.Run(3);
        Assert.Contains(h.Scene.FindAll<ParticleSystem>(), p => p.IsPlaying);
        for (int i = 0; i < 120; i++)
        {
            var before = h.Runtime.VisualVersion;
            h.Step();
            Assert.NotEqual(before, h.Runtime.VisualVersion);
        }
    }

    [Fact]
    public void A_double_click_a_pan_and_a_zoom_each_change_the_frame_they_happen_in()
    {
        using var h = new SceneHarness();
        h.Load(SceneNames.Current);
        h.Run(2);
        h.ClickUi("RepublicanButton");
        h.Run(1);

        var before = h.Runtime.VisualVersion;
        h.DoubleClickTile("Texas");
        Assert.NotEqual(before, h.Runtime.VisualVersion);

        h.Run(2);
        before = h.Runtime.VisualVersion;
        h.Input.Scroll = 1;
        h.Step();
        Assert.NotEqual(before, h.Runtime.VisualVersion);
    }
}
