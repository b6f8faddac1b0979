using Electoral.Engine;

namespace Electoral.Game.Tests.Predictions;

/// <summary>The prediction map keeps the user's map across Reload, the menu, a restart, undo, redo and pasted codes.</summary>
public sealed class PredictionMapSceneTests
{
    private static void Pick(SceneHarness h, string button) => h.ClickUi(button);

    private static (string Red, string Blue, string Facts) Labels(SceneHarness h) =>
        (h.Get<UiLabel>("RedScore").Text, h.Get<UiLabel>("BlueScore").Text, h.Get<UiLabel>("Facts").Text);

    private static Material? MaterialOf(SceneHarness h, string key) => h.Object(key).Get<Renderer>()!.Material;

    /// <summary>Republican Texas and Florida, Democrat California, third-party Utah.</summary>
    private static void Play(SceneHarness h)
    {
        Pick(h, "RepublicanButton");
        h.DoubleClickTile("Texas");
        h.DoubleClickTile("Florida");
        Pick(h, "DemocratButton");
        h.DoubleClickTile("California");
        Pick(h, "ThirdPartyButton");
        h.DoubleClickTile("Utah");
        h.Step(130);
    }

    private static void AssertPlayed(SceneHarness h)
    {
        Assert.Equal(["Florida", "Texas"], ElectoralCollege.selectedStatesRed.Order());
        Assert.Equal(["California"], ElectoralCollege.selectedStatesBlue);
        Assert.Equal(["Utah"], ElectoralCollege.selectedStatesGrey);
        Assert.Equal(("70", "54"), (Labels(h).Red, Labels(h).Blue));
        Assert.Same(Theme.Red(h.Runtime), MaterialOf(h, "Texas"));
        Assert.Same(Theme.Blue(h.Runtime), MaterialOf(h, "California"));
        Assert.Same(Theme.ThirdParty(h.Runtime), MaterialOf(h, "Utah"));
        Assert.Same(Theme.Land(h.Runtime), MaterialOf(h, "Ohio"));
    }

    public static TheoryData<string> Returns => new() { "reload", "menu", "history map", "restart" };

    [Theory]
    [MemberData(nameof(Returns))]
    public void The_map_comes_back_as_the_user_left_it(string how)
    {
        var dataDirectory = Directory.CreateTempSubdirectory("electoral-prediction-").FullName;
        try
        {
            using (var h = new SceneHarness(dataDirectory))
            {
                h.Load(SceneNames.Current);
                Play(h);
                AssertPlayed(h);
                switch (how)
                {
                    case "reload":
                        h.ClickUi("ReloadButton");
                        break;
                    case "menu":
                        h.ClickUi("MenuButton");
                        h.Step();
                        h.ClickUi("CurrentMapButton");
                        break;
                    case "history map":
                        h.Runtime.Scenes.Load(SceneNames.Year(1992));
                        h.Step(60);
                        h.Runtime.Scenes.Load(SceneNames.Current);
                        break;
                    default:
                        h.Runtime.Dispose();
                        break;
                }
                if (how != "restart")
                {
                    h.Step(3);
                    AssertPlayed(h);
                }
            }
            if (how != "restart") return;
            using var again = new SceneHarness(dataDirectory);
            again.Load(SceneNames.Current);
            again.Step(2);
            AssertPlayed(again);
        }
        finally
        {
            Directory.Delete(dataDirectory, recursive: true);
        }
    }

    [Fact]
    public void Undo_and_redo_step_through_assignments_and_a_reset()
    {
        using var h = new SceneHarness();
        h.Load(SceneNames.Current);
        Play(h);

        h.ClickUi("ResetButton");
        h.Step(3);
        Assert.Empty(ElectoralCollege.selectedStatesRed);
        Assert.Same(Theme.Land(h.Runtime), MaterialOf(h, "Texas"));

        h.ClickUi("UndoButton");
        AssertPlayed(h);
        h.ClickUi("UndoButton");
        Assert.Empty(ElectoralCollege.selectedStatesGrey);
        Assert.Same(Theme.Land(h.Runtime), MaterialOf(h, "Utah"));
        Assert.Equal("70", Labels(h).Red);
        h.ClickUi("RedoButton");
        AssertPlayed(h);
        h.ClickUi("RedoButton");
        Assert.Empty(ElectoralCollege.selectedStatesRed);
        Assert.Equal(("0", "0"), (Labels(h).Red, Labels(h).Blue));
        h.ClickUi("RedoButton");
        Assert.Equal("Nothing to redo", h.Scene.FindFirst<Notice>()!.Text);
    }

    [Fact]
    public void A_copied_code_pastes_back_as_one_step_and_anything_else_on_the_clipboard_changes_nothing()
    {
        using var h = new SceneHarness();
        h.Load(SceneNames.Current);
        Play(h);
        h.ClickUi("CopyCodeButton");
        var code = h.Runtime.Clipboard.GetText()!;
        Assert.Equal(ShareCode.WrittenLength, code.Length);
        var notice = h.Scene.FindFirst<Notice>()!;
        Assert.Contains(code, notice.Text);

        h.ClickUi("ResetButton");
        h.Step(3);
        notice = h.Scene.FindFirst<Notice>()!;
        foreach (var junk in new[] { "", "hello", code[..^1] + (code[^1] == 'A' ? 'B' : 'A'), new string('x', 5000) })
        {
            h.Runtime.Clipboard.SetText(junk);
            h.ClickUi("PasteCodeButton");
            Assert.Empty(ElectoralCollege.selectedStatesRed);
            Assert.StartsWith("The clipboard holds no usable map code", notice.Text);
        }

        h.Runtime.Clipboard.SetText(code);
        h.ClickUi("PasteCodeButton");
        AssertPlayed(h);
        h.ClickUi("UndoButton");
        Assert.Empty(ElectoralCollege.selectedStatesRed);
    }

    [Theory]
    [InlineData("20000-20000-00000-00000-0000T")]
    [InlineData("20000 20000 00000 00000 0000t")]
    [InlineData(" 2oooo2OOOOooooo000000000t\n")]
    [InlineData("10003DddJfdM6s6yJEn27")]
    public void A_code_typed_back_as_read_out_or_one_made_before_pastes_the_same_map(string typed)
    {
        using var h = new SceneHarness();
        h.Load(SceneNames.Current);
        h.Step(2);
        h.Runtime.Clipboard.SetText(typed);
        h.ClickUi("PasteCodeButton");
        Assert.Equal(["Texas"], ElectoralCollege.selectedStatesRed);
        Assert.Equal(40, ElectoralCollege.totalPoints_Red);
        Assert.Equal("Map code opened: 20000-20000-00000-00000-0000T", h.Scene.FindFirst<Notice>()!.Text);
    }

    [Fact]
    public void History_maps_keep_nothing_and_never_touch_the_prediction()
    {
        using var h = new SceneHarness();
        h.Load(SceneNames.Current);
        Play(h);
        h.Runtime.Scenes.Load(SceneNames.Year(2016));
        h.Step(60);
        Assert.Null(h.Scene.FindFirst<PredictionKeeper>());
        h.DoubleClickTile("Ohio");
        h.Runtime.Scenes.Load(SceneNames.Current);
        h.Step(3);
        AssertPlayed(h);
    }
}
