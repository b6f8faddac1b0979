using Electoral.Engine;
using Electoral.Packages;

namespace Electoral.Game.Tests.History;

/// <summary>The real map scenes, built from the map asset.</summary>
public class HistoryMapSceneTests
{
    [Fact]
    public void The_1992_map_shows_its_result_half_a_second_after_it_opens_and_again_after_a_reload()
    {
        using var h = new SceneHarness();
        ElectoralCollege.Picker = 2;
        ElectoralCollege.SelectStateBlue("Texas");

        h.Load("Map1992");
        Assert.Equal((0, 0, 0), (ElectoralCollege.totalPoints_Red, ElectoralCollege.totalPoints_Blue, ElectoralCollege.totalPoints_Grey));
        h.Run(0.6);
        Assert1992(h);

        h.Scene.FindFirst<clickit>()!.ReloadCurrentScene();
        h.Step();
        Assert.Same(Theme.Land(h.Runtime), h.Get<Renderer>("Florida").Material);
        Assert.Equal((0, 0), (ElectoralCollege.totalPoints_Red, ElectoralCollege.totalPoints_Blue));
        h.Run(0.6);
        Assert1992(h);
    }

    public static TheoryData<string> MapScenes()
    {
        var data = new TheoryData<string> { SceneNames.Current };
        foreach (var year in MenuScene.Years) data.Add(SceneNames.Year(year));
        return data;
    }

    [Theory]
    [MemberData(nameof(MapScenes))]
    public void Every_map_scene_carries_the_score_holder_the_party_materials_and_the_background(string sceneName)
    {
        using var h = new SceneHarness();
        h.Load(sceneName);

        Assert.Single(h.Scene.FindAll<loadElection>());
        Assert.Single(h.Scene.FindAll<globe>());
        Assert.Same(Theme.Blue(h.Runtime), globe.BlueState);
        Assert.Same(Theme.Red(h.Runtime), globe.RedState);
        Assert.True(ElectoralCollege.AutoAssign);
        Assert.Contains("go", h.LogLines.Lines);

        var background = h.Object("Background");
        Assert.NotNull(background.Get<colorit>());
        Assert.NotNull(background.Get<Collider>());
        Assert.Null(background.Get<Renderer>());
        Assert.All(h.Scene.FindAll<clickit>(), tile => Assert.True(tile.Object.Position.Z > background.Position.Z));

        var subtitle = h.Get<UiLabel>("Subtitle").Text;
        if (sceneName == SceneNames.Current) Assert.DoesNotContain("(D)", subtitle);
        else if (sceneName == SceneNames.Year(1968)) Assert.Equal("Humphrey (D) vs Nixon (R) vs Wallace (AIP)", subtitle);
        else Assert.Matches(@"^\w+ \(D\) vs \w+ \(R\)$", subtitle);
    }

    private static void Assert1992(SceneHarness h)
    {
        Assert.Equal((185, 353, 0), (ElectoralCollege.totalPoints_Red, ElectoralCollege.totalPoints_Blue, ElectoralCollege.totalPoints_Grey));
        foreach (var red in new[] { "Florida", "Texas", "Virginia", "Neb2" })
            Assert.Same(Theme.Red(h.Runtime), h.Get<Renderer>(red).Material);
        foreach (var blue in new[] { "California", "Montana", "Georgia", "West_Virginia", "DC" })
            Assert.Same(Theme.Blue(h.Runtime), h.Get<Renderer>(blue).Material);

        Assert.Equal(("185", "353", "0"), (h.Get<UiLabel>("RedScore").Text, h.Get<UiLabel>("BlueScore").Text, h.Get<UiLabel>("Facts").Text));
        Assert.Equal("1992 Presidential Election", h.Get<UiLabel>("Title").Text);
        Assert.Equal("Clinton (D) vs Bush (R)", h.Get<UiLabel>("Subtitle").Text);

        Assert.Equal(1f, h.Get<SlicedFillImage>("BlueBar").FillAmount);
        Assert.Equal(0.68f, h.Get<SlicedFillImage>("RedBar").FillAmount, 1e-6f);
        Assert.True(h.Object("BlueWinner").ActiveSelf);
        Assert.False(h.Object("RedWinner").ActiveSelf);
        Assert.True(h.Get<ParticleSystem>("pssfire").IsPlaying);
    }
}
