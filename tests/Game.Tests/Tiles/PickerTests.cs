using Electoral.Engine;
using Electoral.TestSupport;

namespace Electoral.Game.Tests.Tiles;

public sealed class PickerTests
{
    private static (selectcan Picker, SceneObject Dem, SceneObject Rep, SceneObject Hint) Make()
    {
        ElectoralCollege.ResetToFirstUse();
        Scene scene = null!;
        using var world = TestWorld.WithScene(s => scene = s);
        var o = scene.CreateObject("Holder");
        var dem = scene.CreateObject("dem"); dem.SetActive(false);
        var rep = scene.CreateObject("rep"); rep.SetActive(false);
        var hint = scene.CreateObject("hint");
        var picker = o.Add(new selectcan { selectdem = dem, selectrep = rep, instruction = hint });
        return (picker, dem, rep, hint);
    }

    [Theory]
    [InlineData("D", 1, true, false)]
    [InlineData("DD", 3, false, false)]
    [InlineData("DR", 2, false, true)]
    [InlineData("RR", 3, false, false)]
    [InlineData("DU", 3, true, false)]
    [InlineData("RD", 1, true, false)]
    [InlineData("U", 3, false, false)]
    public void PartyButtons(string presses, int mode, bool demShown, bool repShown)
    {
        var (picker, dem, rep, hint) = Make();
        foreach (var p in presses)
        {
            if (p == 'D') picker.SetDem();
            else if (p == 'R') picker.SetRep();
            else picker.SetUn();
        }
        Assert.Equal(mode, ElectoralCollege.Picker);
        Assert.Equal((demShown, repShown), (dem.ActiveSelf, rep.ActiveSelf));
        Assert.Equal(presses == "U", hint.ActiveSelf);
    }
}
