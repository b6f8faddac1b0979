using System.Globalization;
using Electoral.Packages;

namespace Electoral.Game;

/// <summary>What the prediction map's tool buttons do, each with a short message in the window.</summary>
public sealed class PredictionTools(PredictionKeeper keeper, Notice notice)
{
    private Localisation Words => keeper.Runtime.Service<Localisation>();

    public void Undo()
    {
        if (!keeper.Undo()) notice.Show(Words.Text("nothing_to_undo"));
        else ShowProblem();
    }

    public void Redo()
    {
        if (!keeper.Redo()) notice.Show(Words.Text("nothing_to_redo"));
        else ShowProblem();
    }

    public void CopyCode()
    {
        var code = ShareCode.Encode(keeper.Current);
        keeper.Runtime.Clipboard.SetText(code);
        notice.Show(Format("code_copied", code));
    }

    public void PasteCode()
    {
        var text = keeper.Runtime.Clipboard.GetText();
        if (!ShareCode.TryDecode(text, out var map, out var problem))
        {
            keeper.Runtime.Log.Error("Paste code: " + problem);
            notice.Show(Format("code_refused", problem));
            return;
        }
        keeper.Load(map);
        if (!ShowProblem()) notice.Show(Format("code_pasted", ShareCode.Encode(map)));
    }

    /// <summary>The interface left out of a picture of the map: the buttons, the countdown and everything that floats.</summary>
    public static readonly string[] NotInPictures =
        ["BottomBar", "Effects", "PredictionTools", "MapTools", "HoverCard", "NoticePanel", "WinnerBanner", "PathsPanel", "Instruction", "VoteViewButton"];

    public void SavePicture()
    {
        var runtime = keeper.Runtime;
        var path = Path.Combine(runtime.Platform.PicturesDirectory ?? PictureFolder.For(runtime.Platform.DataDirectory),
            $"electoral-map-{runtime.Scenes.ActiveName}-{DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}.png");
        runtime.Pictures.Request(path, NotInPictures, problem =>
        {
            if (problem is null) notice.Show(Format("picture_saved", path));
            else
            {
                keeper.Runtime.Log.Error($"The picture {path} was not saved: {problem}");
                notice.Show(Format("picture_failed", problem));
            }
        });
    }

    private bool ShowProblem()
    {
        if (keeper.Problem is not { } problem) return false;
        notice.Show(Format("save_failed", problem));
        return true;
    }

    private string Format(string wordId, string value) => string.Format(CultureInfo.InvariantCulture, Words.Text(wordId), value);
}
