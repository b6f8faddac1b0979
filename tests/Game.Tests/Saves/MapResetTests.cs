using Electoral.Engine;
using Electoral.Game.Tests.Ads;
using Electoral.Packages;

namespace Electoral.Game.Tests.Saves;

public sealed class MapResetTests
{
    private static scriptholder Holder(AdsWorld w) => w.H.Scene.FindFirst<scriptholder>()!;

    [Fact]
    public void Reset_from_the_first_use_register_writes_no_grey_lines_and_leaves_everything_at_zero()
    {
        using var w = new AdsWorld();
        w.Open();
        ElectoralCollege.ResetToFirstUse();
        w.H.LogLines.Clear();
        var before = w.H.Scene;

        w.H.ClickUi("ResetButton");

        Assert.DoesNotContain(w.H.LogLines.Lines, l => l.StartsWith("Selected Grey", StringComparison.Ordinal));
        AssertEmptied();
        Assert.True(w.H.Object("Reset").ActiveSelf);
        Assert.Equal((false, true), (w.File.FirstUse, w.File.Reload));

        // The same scene again, whose ad timer sees the reset and clears the flag.
        w.H.Step();
        Assert.NotSame(before, w.H.Scene);
        Assert.Equal(SceneNames.Current, w.H.Runtime.Scenes.ActiveName);
        Assert.False(w.H.Object("Reset").ActiveSelf);
        Assert.Contains("releaoded", w.H.LogLines.Lines);
        Assert.False(w.Overlay.ActiveSelf);
        Assert.Equal((false, false), (w.File.FirstUse, w.File.Reload));
        AssertEmptied();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void Reset_after_assignments_empties_the_register_whatever_it_held(int picker)
    {
        using var w = new AdsWorld();
        w.Open();
        ElectoralCollege.Picker = 1;
        w.H.DoubleClickTile("California");
        ElectoralCollege.Picker = 2;
        w.H.DoubleClickTile("Texas");
        ElectoralCollege.Picker = 3;
        w.H.DoubleClickTile("Utah");
        ElectoralCollege.Picker = picker;
        ElectoralCollege.autoassign = true;

        Holder(w).ReloadCurrentScene();

        AssertEmptied();
        Assert.True(ElectoralCollege.AutoAssign);
        Assert.True(w.File.Reload);
    }

    [Fact]
    public void A_year_map_fills_itself_again_after_a_reset()
    {
        using var w = new AdsWorld();
        w.Open("Map2016");
        w.H.Run(0.6);
        Assert.Equal((307, 231), (ElectoralCollege.totalPoints_Red, ElectoralCollege.totalPoints_Blue));

        w.H.ClickUi("ResetButton");
        Assert.Equal((0, 0), (ElectoralCollege.totalPoints_Red, ElectoralCollege.totalPoints_Blue));
        w.H.Step();
        w.H.Run(0.6);

        Assert.Equal("Map2016", w.H.Runtime.Scenes.ActiveName);
        Assert.Equal((307, 231, 0), (ElectoralCollege.totalPoints_Red, ElectoralCollege.totalPoints_Blue, ElectoralCollege.totalPoints_Grey));
    }

    [Fact]
    public void The_trace_keeps_its_newest_lines_over_a_long_session()
    {
        using var w = new AdsWorld();
        w.Open();
        scriptholder.logText = "";

        for (int i = 0; i < 400; i++) Holder(w).SaveGameValues();

        Assert.InRange(scriptholder.logText.Length, 1, SaveTrace.MaxLength);
        Assert.EndsWith("\nSave Started\nData Was Saved\nresult: Success, message: ", scriptholder.logText);
    }

    [Fact]
    public void Without_a_save_file_the_reset_creates_one_and_traces_both_steps()
    {
        using var w = new AdsWorld();
        w.Open();
        var path = GameValues.PathIn(w.DataDirectory);
        File.Delete(path);
        scriptholder.logText = "";

        Holder(w).ReloadCurrentScene();

        Assert.Equal(
            "\nLoad Started (File): " + path +
            "\nData Was Loaded\nresult: Error, message: File does not exists " + path +
            "\nNo Data File Found -> Creating new data..." +
            "\nSave Started\nData Was Saved\nresult: Success, message: ",
            scriptholder.logText);
        Assert.True(Holder(w).isFirst);
        Assert.Equal((true, true), (w.File.FirstUse, w.File.Reload));

        // The reloaded scene's ad timer then takes the first-run branch again: another 5 minutes off the same countdown.
        w.H.Step();
        Assert.False(w.Overlay.ActiveSelf);
        Assert.Equal(w.Now.AddMinutes(-10), w.Start);
        Assert.Equal((false, false), (w.File.FirstUse, w.File.Reload));
    }

    [Fact]
    public void A_fresh_scriptholder_save_writes_exactly_this_file()
    {
        using var w = new AdsWorld();
        w.Open();
        Holder(w).SaveGameValues();

        var bytes = File.ReadAllBytes(GameValues.PathIn(w.DataDirectory));
        Assert.Equal("{\"version\":0,\"FirstUse\":true,\"Reload\":true,\"totalCoins\":0,\"musicVolume\":1,\"randomText\":\"Random Text\"}"u8.ToArray(), bytes);
        Assert.Equal(new[] { GameValues.FileName, PreferenceStore.FileName }, Directory.GetFiles(w.DataDirectory).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void When_the_data_directory_cannot_be_written_the_reset_goes_on()
    {
        var root = Directory.CreateTempSubdirectory("electoral-unwritable-").FullName;
        var unwritable = SaveFiles.Unwritable(root);
        try
        {
            using var w = new AdsWorld(dataDirectory: unwritable);
            w.Open();
            Assert.Contains("\nresult: Error, message: File Write Error: ", TimerButtonScript.logText);
            ElectoralCollege.Picker = 2;
            w.H.DoubleClickTile("Texas");

            w.H.ClickUi("ResetButton");
            w.H.Step();

            Assert.Contains("\nresult: Error, message: File Write Error: ", scriptholder.logText);
            Assert.EndsWith("\nError saving data", scriptholder.logText);
            AssertEmptied();
            Assert.Equal(SceneNames.Current, w.H.Runtime.Scenes.ActiveName);
            Assert.Equal("0", w.H.Get<UiLabel>("RedScore").Text);
        }
        finally
        {
            SaveFiles.MakeWritable(unwritable);
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    private static void AssertEmptied()
    {
        Assert.Equal((0, 0, 0), (ElectoralCollege.totalPoints_Red, ElectoralCollege.totalPoints_Blue, ElectoralCollege.totalPoints_Grey));
        Assert.Empty(ElectoralCollege.selectedStatesRed);
        Assert.Empty(ElectoralCollege.selectedStatesBlue);
        Assert.Empty(ElectoralCollege.selectedStatesGrey);
        Assert.Equal(3, ElectoralCollege.Picker);
    }
}
